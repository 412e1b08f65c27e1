/*
 * Holds the fixed data of the two boards (deeds, event cards and goal texts) and works out the
 * version text shown for the release. The type's static constructor turns the private row tables
 * and the rows of CardTexts into four shared catalogue lists before anything else can read them.
 * During play, GetListPlaces and GetListCards ask the match's storage which board is stored, then
 * take that board's list from the match, not from the catalogue. NewDeeds makes a separate copy of
 * the deeds, while MatchSession starts from the shared silent cards and swaps in its own through
 * BuildCards once clips are available.
 */
using MesaBank.Engine;
using static MesaBank.Core.ColorPlaceType;

namespace MesaBank.Core;

public static partial class MyUtil
{
    /// <summary>"v" and the release's version, which Directory.Build.props gives every assembly.</summary>
    public static readonly string GAME_VERSION = "v" + VersionOf(typeof(MyUtil).Assembly);

    /// <summary>The informational version without a source-revision suffix ("1.1.0+abc" reads "1.1.0").</summary>
    public static string VersionOf(System.Reflection.Assembly assembly)
    {
        // Falls through three sources: the informational attribute, then the first three parts of
        // the assembly's version number, then "0.0.0". Only null moves on to the next one, so an
        // attribute holding an empty text would be kept.
        var info = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // IndexOf gives -1 when there is no suffix, and the whole text is then returned. For
        // "1.1.0+abc" it gives 5, and the range below keeps the characters 0 to 4.
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? info : info[..plus];
    }

    /// <summary>The printed deeds of each board; a match plays on its own copy (<see cref="Match.Deeds"/>).</summary>
    public static readonly List<Place> PLACES_APP;
    /// <summary>
    /// Some names stand on both boards as different deeds: "Av. Paulista" costs 160000 here and
    /// 300000 in PLACES_APP. A search by name therefore has to settle the board first, as
    /// MatchUndo.FindDeed does.
    /// </summary>
    public static readonly List<Place> PLACES_2018;
    /// <summary>The event cards of each board, silent: a session narrates its own copies (<see cref="MatchSession.NarrateCards"/>).</summary>
    public static readonly List<CardUnexpected> CARDS_APP;
    /// <summary>
    /// Each new MatchSession points at this very list, and at CARDS_APP, until NarrateCards gives
    /// it lists of its own. Readonly fixes the reference and not the contents, so adding or
    /// removing a card here would show in every session not yet narrated.
    /// </summary>
    public static readonly List<CardUnexpected> CARDS_2018;

    // After every field initialiser of every part: the rows and the colours are there.
    static MyUtil()
    {
        // An initialiser on the field itself would run before PlacesAppRows, which is declared
        // further down, and would find it null. ToList runs the lazy BuildPlaces once, so the
        // catalogue keeps one fixed set of Place objects. An exception anywhere in this
        // constructor makes the whole type unusable for the rest of the run.
        PLACES_APP = BuildPlaces(PlacesAppRows).ToList();
        PLACES_2018 = BuildPlaces(Places2018Rows).ToList();
        // The new audio record has no clips loaded yet, but its slots must already be known by
        // name: BuildCard accepts a slot without a clip and throws for a slot that does not exist.
        // A mistyped slot in CardTexts thus shows up at the first use of this type.
        CARDS_APP = BuildCards(CardTexts.BoardApp, new AudioImprevistoApp());
        CARDS_2018 = BuildCards(CardTexts.Board2018, new AudioImprevisto2018());
    }

    /// <summary>
    /// Four groups of three, in which more building is paired with a smaller holding: 4, 8, 12
    /// houses or 1, 2, 3 hotels go with 16, 8, 4 properties or 4, 3, 2 collections.
    /// </summary>
    public static readonly List<string> GOALS =
    [
        "Construa 4 casas e acumule 16 propriedades",
        "Construa 8 casas e acumule 8 propriedades",
        "Construa 12 casas e acumule 4 propriedades",
        "Construa 4 casas e acumule 4 coleções",
        "Construa 8 casas e acumule 3 coleções",
        "Construa 12 casas e acumule 2 coleções",
        "Construa 1 hotel e acumule 16 propriedades",
        "Construa 2 hotéis e acumule 8 propriedades",
        "Construa 3 hotéis e acumule 4 propriedades",
        "Construa 1 hotel e acumule 4 coleções",
        "Construa 2 hotéis e acumule 3 coleções",
        "Construa 3 hotéis e acumule 2 coleções",
    ];

    /// <summary>The deeds of the stored board: "2018" gives <see cref="PLACES_2018"/>, anything else <see cref="PLACES_APP"/>.</summary>
    public static List<Place> GetListPlaces(Match match) => match.Deeds(IsBoard2018(match));

    /// <summary>The event cards of the stored board, chosen as in <see cref="GetListPlaces"/>, narrated by the match's session.</summary>
    public static List<CardUnexpected> GetListCards(Match match) => match.Cards(IsBoard2018(match));

    /// <summary>
    /// Storage is asked on each call, so the answer follows the stored board and not a value fixed
    /// when the match began. A match without storage throws; MatchUndo.FindDeed catches
    /// ErroException around this call and then looks in the app board first.
    /// </summary>
    internal static bool IsBoard2018(Match match) => (match.Storage ?? throw ManagerStorage.Missing()).GetTabuleiro() == "2018";

    /// <summary>
    /// A board's event cards in catalogue order, each with the clip of its slot in <paramref name="clips"/>
    /// (an empty record gives silent cards).
    /// </summary>
    public static List<CardUnexpected> BuildCards(string board, NarrationClips clips) =>
        CardTexts.Rows.Where(row => row.Board == board)
            .Select(row => BuildCard(row, clips.TryGetClip(row.Clip, out var clip), clip))
            .ToList();

    /// <summary>A match's own copy of a board's deeds, at their printed prices.</summary>
    internal static List<Place> NewDeeds(List<Place> catalogue) =>
        catalogue.Select(p => new Place(p.id, p.name, p.price, new List<long>(p.rent), p.housePrice, p.hotelPrice, p.hypothecPrice, p.colorPlace, p.colorPlaceEnum)).ToList();

    /// <summary>
    /// Keeps two cases apart: slotExists false means the slot name is unknown, while a null clip
    /// with slotExists true is a valid silent card. BuildCards can pass both in one call because
    /// arguments are evaluated left to right, so TryGetClip has set clip before it is read as the
    /// third argument.
    /// </summary>
    private static CardUnexpected BuildCard(CardTexts.Row row, bool slotExists, IAudioClip? clip)
    {
        // Thrown while ToList is still collecting, so the caller gets no list at all instead of
        // one with a card missing.
        if (!slotExists) throw new ErroException("MyUtil", "Áudio do imprevisto inexistente: " + row.Clip);
        return new CardUnexpected(row.Title, row.Message, row.Action, clip, row.Good);
    }

    /// <summary>
    /// An iterator: nothing runs until it is enumerated, and each enumeration would create new
    /// Place objects.
    /// </summary>
    private static IEnumerable<Place> BuildPlaces((string name, long price, long[] rent, long house, long hotel, long hypothec, ColorPlaceType color)[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // The id is the row's position counted from 1, so the first row gets 1 and the 28th
            // gets 28. Inserting or moving a row renumbers the deeds after it; a new row belongs
            // at the end if ids are to hold. The rents are copied into a new list, so changing a
            // Place's rents leaves the table alone. The colour is looked up from the same enum
            // value that is passed beside it, which keeps the two in step.
            yield return new Place(i + 1, r.name, r.price, new List<long>(r.rent), r.house, r.hotel, r.hypothec,
                GetPlaceColorByEnum(r.color), r.color);
        }
    }

    /// <summary>
    /// Coloured deeds carry six rising rents; the Black companies carry one, with house and hotel
    /// prices of 0, so code must check the rent count before indexing. The mortgage value is listed
    /// because it does not follow from the price: "Av. Rio Branco" costs 180000 and mortgages for
    /// 100000. Names must stay unique within a table, since a search by name stops at the first
    /// match.
    /// </summary>
    private static readonly (string name, long price, long[] rent, long house, long hotel, long hypothec, ColorPlaceType color)[] PlacesAppRows =
    [
        ("Parque da Cantareira", 100000, [6000, 30000, 90000, 270000, 400000, 500000], 50000, 50000, 50000, LightGreen),
        ("Av. Rebouças", 75000, [2000, 10000, 30000, 90000, 160000, 250000], 50000, 50000, 50000, LightGreen),
        ("Elevador Lacerda", 60000, [4000, 20000, 60000, 180000, 320000, 450000], 50000, 50000, 50000, LightGreen),
        ("Av. Santo Amaro", 240000, [20000, 100000, 300000, 750000, 925000, 1100000], 150000, 150000, 120000, Red),
        ("Av. Rio Branco", 180000, [14000, 70000, 200000, 550000, 750000, 950000], 100000, 100000, 100000, Blue),
        ("Edifício Copan", 200000, [16000, 80000, 220000, 600000, 800000, 1000000], 100000, 100000, 100000, Blue),
        ("Av. Ipiranga", 220000, [18000, 90000, 250000, 700000, 875000, 1050000], 150000, 150000, 110000, Red),
        ("Rua Teodoro Sampaio", 220000, [18000, 90000, 250000, 700000, 875000, 1050000], 150000, 150000, 110000, Red),
        ("Praça da Sé", 180000, [14000, 70000, 200000, 550000, 750000, 950000], 100000, 100000, 100000, Blue),
        ("Mercado Municipal", 350000, [50000, 200000, 600000, 1400000, 1700000, 2000000], 200000, 200000, 175000, Pink),
        ("Parque Ibirapuera", 400000, [35000, 175000, 500000, 1100000, 1300000, 1500000], 200000, 200000, 200000, Pink),
        ("Av. 9 de Julho", 120000, [6000, 30000, 90000, 270000, 400000, 500000], 50000, 50000, 50000, Purple),
        ("Rua XV de Novembro", 140000, [10000, 50000, 150000, 450000, 625000, 750000], 100000, 100000, 70000, DarkGreen),
        ("Rua Gonçalo de Carvalho", 140000, [10000, 50000, 150000, 450000, 625000, 750000], 100000, 100000, 70000, DarkGreen),
        ("Praça Vinícius de Moraes", 160000, [12000, 60000, 180000, 500000, 700000, 900000], 100000, 100000, 80000, DarkGreen),
        ("Museu Oscar Niemeyer", 100000, [8000, 40000, 100000, 300000, 450000, 600000], 50000, 50000, 60000, Purple),
        ("Chapada Diamantina", 320000, [28000, 150000, 450000, 1000000, 1200000, 1400000], 200000, 200000, 160000, Orange),
        ("Av. Paulista", 300000, [26000, 130000, 390000, 900000, 1100000, 1275000], 200000, 200000, 150000, Orange),
        ("Av. Brasil", 300000, [26000, 130000, 390000, 900000, 1100000, 1275000], 200000, 200000, 150000, Orange),
        ("Ponte Rio-Niterói", 280000, [26000, 130000, 360000, 850000, 1025000, 1200000], 150000, 150000, 140000, Yellow),
        ("Leblon", 260000, [22000, 110000, 330000, 800000, 975000, 1150000], 150000, 150000, 130000, Yellow),
        ("Pelourinho", 260000, [22000, 110000, 330000, 800000, 975000, 1150000], 150000, 150000, 130000, Yellow),
        ("Ações Aplicativo", 200000, [50000], 0, 0, 100000, Black),
        ("Rede de Restaurantes", 200000, [50000], 0, 0, 100000, Black),
        ("Central de Operações", 200000, [50000], 0, 0, 100000, Black),
        ("Companhia de Turismo", 200000, [50000], 0, 0, 100000, Black),
        ("Companhia tecnológica", 150000, [40000], 0, 0, 75000, Black),
        ("Companhia de Filmes", 150000, [40000], 0, 0, 75000, Black),
    ];

    /// <summary>
    /// Same layout as PlacesAppRows, but with the colours ending in _2018, and DarkBlue_2018 for
    /// the single-rent companies. Ids start again at 1, so an id means nothing without its board: 1
    /// is "Jd. Botânico" here and "Parque da Cantareira" there.
    /// </summary>
    private static readonly (string name, long price, long[] rent, long house, long hotel, long hypothec, ColorPlaceType color)[] Places2018Rows =
    [
        ("Jd. Botânico", 100000, [4000, 20000, 60000, 180000, 320000, 450000], 50000, 50000, 50000, Green_2018),
        ("Av. Niemeyer", 75000, [2000, 10000, 30000, 90000, 160000, 250000], 50000, 50000, 50000, Green_2018),
        ("Av. Beira Mar", 60000, [6000, 30000, 90000, 270000, 400000, 500000], 50000, 50000, 50000, Green_2018),
        ("Av. Ibirapuera", 220000, [18000, 90000, 250000, 700000, 875000, 1050000], 150000, 150000, 110000, Red_2018),
        ("Praça da Sé", 200000, [14000, 70000, 200000, 550000, 750000, 950000], 100000, 100000, 100000, Purple_2018),
        ("Rua da Consolação", 180000, [14000, 70000, 200000, 550000, 750000, 950000], 100000, 100000, 100000, Purple_2018),
        ("Av. Juscelino Kubitschek", 240000, [18000, 90000, 250000, 700000, 875000, 1050000], 150000, 150000, 110000, Red_2018),
        ("Rua Oscar Freire", 220000, [20000, 100000, 300000, 750000, 925000, 1100000], 150000, 150000, 120000, Red_2018),
        ("Viaduto do Chá", 180000, [16000, 80000, 220000, 600000, 800000, 1000000], 100000, 100000, 100000, Purple_2018),
        ("Higienópolis", 400000, [50000, 200000, 600000, 1400000, 1700000, 2000000], 200000, 200000, 175000, Pink_2018),
        ("Jardins", 350000, [35000, 175000, 500000, 1100000, 1300000, 1500000], 200000, 200000, 200000, Pink_2018),
        ("Av. São João", 120000, [8000, 40000, 100000, 300000, 450000, 600000], 50000, 50000, 60000, LightPurple_2018),
        ("Ponte do Guaíba", 140000, [10000, 50000, 150000, 450000, 625000, 750000], 100000, 100000, 70000, Blue_2018),
        ("Av. Paulista", 160000, [12000, 60000, 180000, 500000, 700000, 900000], 100000, 100000, 80000, Blue_2018),
        ("Av. Recife", 140000, [10000, 50000, 150000, 450000, 625000, 750000], 100000, 100000, 70000, Blue_2018),
        ("Av. Ipiranga", 100000, [6000, 30000, 90000, 270000, 400000, 500000], 50000, 50000, 50000, LightPurple_2018),
        ("Praça dos Três Poderes", 320000, [28000, 150000, 450000, 1000000, 1200000, 1400000], 200000, 200000, 160000, Orange_2018),
        ("Praça Castro Alves", 300000, [26000, 130000, 390000, 900000, 1100000, 1275000], 200000, 200000, 150000, Orange_2018),
        ("Av. Do Contorno", 300000, [26000, 130000, 390000, 900000, 1100000, 1275000], 200000, 200000, 150000, Orange_2018),
        ("Barra da Tijuca", 260000, [22000, 110000, 330000, 800000, 975000, 1150000], 150000, 150000, 150000, Yellow_2018),
        ("Ponte Rio-Niterói", 280000, [22000, 110000, 330000, 800000, 975000, 1150000], 150000, 150000, 130000, Yellow_2018),
        ("Marina da Glória", 260000, [26000, 130000, 360000, 850000, 1025000, 1200000], 150000, 150000, 140000, Yellow_2018),
        ("Companhia de Água e Saneamento", 200000, [50000], 0, 0, 100000, DarkBlue_2018),
        ("Central de Força e Luz", 200000, [50000], 0, 0, 100000, DarkBlue_2018),
        ("Pontocom", 150000, [40000], 0, 0, 75000, DarkBlue_2018),
        ("Créditos de Carbono", 150000, [40000], 0, 0, 75000, DarkBlue_2018),
        ("Companhia de Mineração", 200000, [50000], 0, 0, 100000, DarkBlue_2018),
        ("Companhia Petrolífera", 200000, [50000], 0, 0, 100000, DarkBlue_2018),
    ];
}

/*
 * Pins the fixed data of the game: deeds of both boards, card decks, goals, version and the table
 * the cards are read from. It also checks how that data is shared. A match works on its own deed
 * records, and a session on its own narrated cards, so the catalogues stay as printed. Card order
 * matters throughout, because the clip slots, the table rows and the decks are matched by
 * position. Most tests compare against values written out here, so a change to the data has to be
 * made in both places.
 */
using MesaBank.Tests.Support;
using System.Reflection;
using System.Text;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

public class CatalogueTests : CoreTestBase
{
    /// <summary>
    /// Selects the clip slots by reflection: the public instance fields of the two audio records.
    /// </summary>
    private const BindingFlags Slots = BindingFlags.Public | BindingFlags.Instance;

    public static TheoryData<string> Boards() => ["app", "2018"];

    /// <summary>
    /// Anything other than "2018" gives the app board, so a misspelt name would go unnoticed here.
    /// </summary>
    private static List<Place> Places(string board) => board == "2018" ? MyUtil.PLACES_2018 : MyUtil.PLACES_APP;

    [Theory]
    [MemberData(nameof(Boards))]
    public void Each_board_has_28_deeds_numbered_in_order_with_unique_names(string board)
    {
        var places = Places(board);
        // The ids run from 1 to 28 in list order, so the position of a deed is its id minus one.
        Assert.Equal(Enumerable.Range(1, 28), places.Select(p => p.id));
        Assert.Equal(28, places.Select(p => p.name).Distinct(StringComparer.Ordinal).Count());
        // The catalogue holds deeds in their starting state, with no houses and -1 for no owner.
        Assert.All(places, p => Assert.Equal((0, -1), (p.houses, p.ownerId)));
        Assert.All(places, p => Assert.Equal(MyUtil.GetPlaceColorByEnum(p.colorPlaceEnum), p.colorPlace));
        // The groups of each board form one unbroken stretch of the enum, and the range check
        // relies on that. A group inserted in the wrong place would let a deed of the other board
        // pass.
        var (low, high) = board == "2018" ? (ColorPlaceType.Green_2018, ColorPlaceType.DarkBlue_2018) : (ColorPlaceType.LightGreen, ColorPlaceType.Black);
        Assert.All(places, p => Assert.InRange(p.colorPlaceEnum, low, high));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Companies_have_one_rent_and_no_houses_and_streets_six_rents(string board)
    {
        // The companies are the last group of each board and take the ids 23 to 28.
        var company = board == "2018" ? ColorPlaceType.DarkBlue_2018 : ColorPlaceType.Black;
        var places = Places(board);
        Assert.Equal(Enumerable.Range(23, 6), places.Where(p => p.colorPlaceEnum == company).Select(p => p.id));
        foreach (var p in places)
        {
            if (p.colorPlaceEnum == company)
                Assert.Equal((1, 0L, 0L), (p.rent.Count, p.housePrice, p.hotelPrice));
            else
                Assert.Equal(6, p.rent.Count);
        }
    }

    [Fact]
    public void Four_names_occur_on_both_boards_with_their_own_values()
    {
        // Sorted by character code, so that the expected list does not depend on the machine's
        // language.
        var shared = MyUtil.PLACES_APP.Select(p => p.name).Intersect(MyUtil.PLACES_2018.Select(p => p.name)).Order(StringComparer.Ordinal);
        Assert.Equal(["Av. Ipiranga", "Av. Paulista", "Ponte Rio-Niterói", "Praça da Sé"], shared);
        // A name alone does not identify a deed: Av. Ipiranga costs 220000 on one board and 100000
        // on the other. Lookups need the board as well.
        Assert.Equal((220000L, 110000L), (Deed("Av. Ipiranga").price, Deed("Av. Ipiranga").hypothecPrice));
        Assert.Equal((100000L, 50000L), (Deed("Av. Ipiranga", "2018").price, Deed("Av. Ipiranga", "2018").hypothecPrice));
    }

    /// <summary>
    /// The mortgage value is data of its own and cannot be worked out as half the price: two deeds
    /// of 260000 have 150000 and 140000.
    /// </summary>
    [Theory]
    [InlineData("app", "Parque da Cantareira", 100000, "6000,30000,90000,270000,400000,500000", 50000, 50000, 50000, ColorPlaceType.LightGreen)]
    [InlineData("app", "Av. Santo Amaro", 240000, "20000,100000,300000,750000,925000,1100000", 150000, 150000, 120000, ColorPlaceType.Red)]
    [InlineData("app", "Mercado Municipal", 350000, "50000,200000,600000,1400000,1700000,2000000", 200000, 200000, 175000, ColorPlaceType.Pink)]
    [InlineData("app", "Companhia de Filmes", 150000, "40000", 0, 0, 75000, ColorPlaceType.Black)]
    [InlineData("2018", "Barra da Tijuca", 260000, "22000,110000,330000,800000,975000,1150000", 150000, 150000, 150000, ColorPlaceType.Yellow_2018)]
    [InlineData("2018", "Marina da Glória", 260000, "26000,130000,360000,850000,1025000,1200000", 150000, 150000, 140000, ColorPlaceType.Yellow_2018)]
    [InlineData("2018", "Companhia Petrolífera", 200000, "50000", 0, 0, 100000, ColorPlaceType.DarkBlue_2018)]
    public void Deeds_keep_the_printed_values(string board, string name, long price, string rent, long house, long hotel, long hypothec, ColorPlaceType group)
    {
        var p = Deed(name, board);
        Assert.Equal((price, rent, house, hotel, hypothec, group),
            (p.price, string.Join(",", p.rent), p.housePrice, p.hotelPrice, p.hypothecPrice, p.colorPlaceEnum));
    }

    [Fact]
    public void The_board_lists_follow_the_stored_board_and_2018_is_the_default()
    {
        // The match plays on its own records of the board's deeds, the same ones each time it asks.
        var m = TestMatch.M;
        Assert.Equal(Names(MyUtil.PLACES_2018), Names(MyUtil.GetListPlaces(m)));
        // The same list comes back on each call, so a change made to a deed during play is still
        // there the next time.
        Assert.Same(m.Deeds(board2018: true), MyUtil.GetListPlaces(m));
        // None of the match's records is a catalogue record, so changing one leaves the catalogue
        // alone.
        Assert.DoesNotContain(MyUtil.GetListPlaces(m), MyUtil.PLACES_2018.Contains);
        // This test has not chosen a board so far, yet the stored setting already reads "2018".
        Assert.Equal("2018", Prefs.GetString("TipoTabuleiro"));
        // Unlike the deeds, the cards are the catalogue's own list as long as the session has no
        // narration.
        Assert.Same(MyUtil.CARDS_2018, MyUtil.GetListCards(m));

        // The choice takes effect at the next request, within the same match, and switches deeds
        // and cards together.
        Storage.SetTabuleiro("app");
        Assert.Same(m.Deeds(board2018: false), MyUtil.GetListPlaces(m));
        Assert.Equal(Names(MyUtil.PLACES_APP), Names(MyUtil.GetListPlaces(m)));
        Assert.Same(MyUtil.CARDS_APP, MyUtil.GetListCards(m));

        // A board that is none of ours is repaired to the default, so that both lists agree on one board.
        Storage.SetTabuleiro("APP 2018");
        // The stored text contains both board names, yet deeds and cards both fall to 2018. If
        // each list judged the text for itself, they could end up on different boards.
        Assert.Same(m.Deeds(board2018: true), MyUtil.GetListPlaces(m));
        Assert.Same(MyUtil.CARDS_2018, MyUtil.GetListCards(m));
    }

    /// <summary>
    /// The 20 cards in deck order, which is also the order of the clip slots. Moving a card here
    /// without its slot would give it another card's narration.
    /// </summary>
    private static readonly (string title, bool good)[] CardsApp =
    [
        ("A praça é nossa!", false), ("Acampamento Urbano", false), ("Bom samaritanos", true), ("Contaminação", false),
        ("Dança das cadeiras", false), ("Deu a louca no gerente!", true), ("Epidemia de Mosquitos", false), ("Estourou a bolha", false),
        ("Feirão de Propriedades", true), ("Feriado nacional", true), ("Hora de viajar", true), ("Incêndio!", false),
        ("Inundação!", false), ("IPTU", false), ("Luz, câmera, ação!", false), ("Nacionalização", false),
        ("Oportunidade de negócios", false), ("Ponto de ônibus", true), ("Reformas", false), ("Vai de metrô ao meu coração", true),
    ];

    /// <summary>
    /// Only 19 cards, although this board has 20 clip slots: one slot belongs to no card.
    /// </summary>
    private static readonly (string title, bool good)[] Cards2018 =
    [
        ("Acampamento Urbano", false), ("Apagão!", false), ("Bom samaritanos", true), ("Buraco na pista", false),
        ("Contaminação", false), ("Dança das cadeiras", false), ("Deu a louca no gerente!", true), ("Epidemia de Mosquitos", false),
        ("Estourou a bolha", false), ("Feirão de Propriedades", true), ("Feriado nacional", true), ("Incêndio!", false),
        ("IPTU", false), ("Na beira da Praia", false), ("Nacionalização", false), ("Oportunidade de negócios", false),
        ("Pegada ecológica", true), ("Ponto de ônibus", true), ("Vai de metrô ao meu coração", true),
    ];

    [Fact]
    public void The_decks_hold_their_cards_in_order()
    {
        Assert.Equal(CardsApp, MyUtil.CARDS_APP.Select(c => (c.title, c.good)));
        Assert.Equal(Cards2018, MyUtil.CARDS_2018.Select(c => (c.title, c.good)));
    }

    /// <summary>
    /// IPTU and Bom samaritanos are in both decks, and each deck is checked separately, so their
    /// texts must be kept alike by hand.
    /// </summary>
    [Theory]
    [InlineData("app", "IPTU", "Chegou a época de pagar seus impostos.", "Todos jogadores jogam o dado e pagam 10000 x o número para cada propriedade que tiver ao banco.")]
    [InlineData("2018", "IPTU", "Chegou a época de pagar seus impostos.", "Todos jogadores jogam o dado e pagam 10000 x o número para cada propriedade que tiver ao banco.")]
    [InlineData("app", "Bom samaritanos", "Porquê o mundo é feito de boas ações também.", "Doe uma de suas propriedades para o jogador a sua esquerda.")]
    [InlineData("2018", "Bom samaritanos", "Porquê o mundo é feito de boas ações também.", "Doe uma de suas propriedades para o jogador a sua esquerda.")]
    [InlineData("2018", "Apagão!", "Colápso na usina hidrelétrica devido as secas.", "Companhia de força e luz devem ir a leilão.")]
    public void The_quoted_cards_have_their_texts(string board, string title, string message, string action)
    {
        var card = (board == "2018" ? MyUtil.CARDS_2018 : MyUtil.CARDS_APP).Single(c => c.title == title);
        Assert.Equal((message, action), (card.message, card.action));
    }

    [Fact]
    public void Every_card_tells_what_happened_and_what_to_do_in_one_sentence()
    {
        foreach (var card in MyUtil.CARDS_APP.Concat(MyUtil.CARDS_2018))
        {
            foreach (var text in new[] { card.message, card.action })
            {
                // One sentence: a capital at the start, its mark at the end, and no other sentence between
                // (street abbreviations aside).
                var body = text.Replace("Av. ", "Av ", StringComparison.Ordinal).Replace("Jd. ", "Jd ", StringComparison.Ordinal);
                // Tabs and line breaks are ruled out because the card table separates its columns
                // and rows with them.
                Assert.Matches(@"^\p{Lu}[^\t\n]*[.!]$", body);
                // A closing mark followed by a space would start a second sentence. The
                // abbreviations have already lost their dots, so "Av. Paulista" does not count as
                // one.
                Assert.DoesNotMatch(@"[.!?] ", body);
            }
        }
    }

    /// <summary>
    /// A clip that carries nothing but a name, so that a card's sound can be traced to its slot.
    /// </summary>
    private sealed class NamedClip(string name) : IAudioClip
    {
        public string Name => name;
        public float Length => 1;
    }

    [Fact]
    public void A_session_narrates_its_own_cards_with_the_clip_of_each_slot()
    {
        var app = new AudioImprevistoApp();
        var y2018 = new AudioImprevisto2018();
        // Each slot gets a clip named after its board and field, so a card linked to the wrong
        // slot or board shows a wrong name.
        foreach (var f in typeof(AudioImprevistoApp).GetFields(Slots)) f.SetValue(app, new NamedClip("app/" + f.Name));
        foreach (var f in typeof(AudioImprevisto2018).GetFields(Slots)) f.SetValue(y2018, new NamedClip("2018/" + f.Name));
        var session = TestMatch.Session;

        session.NarrateCards(app, y2018);

        var cardsApp = session.Cards(board2018: false);
        var cards2018 = session.Cards(board2018: true);
        Assert.Same(cards2018, MyUtil.GetListCards(session.Current));
        // The narration belongs to the session, so the next match it starts gets the same cards
        // without narrating again.
        Assert.Same(cards2018, session.StartNew().Cards(board2018: true));
        Assert.Equal("app/aPracaENossa", cardsApp[0].sound!.Name);
        // Index 1 is "Apagão!", the second card of the 2018 deck.
        Assert.Equal("2018/apagao", cards2018[1].sound!.Name);
        // Each slot serves one card, except the 2018 slot that only the narration uses.
        Assert.Equal(AudioImprevistoApp.SlotNames.Select(n => "app/" + n), cardsApp.Select(c => c.sound!.Name));
        // Leaving out the one slot without a card gives 19 names, which must line up with the 19
        // cards in order.
        Assert.Equal(AudioImprevisto2018.SlotNames.Where(n => n != "nuvemDePoeira").Select(n => "2018/" + n), cards2018.Select(c => c.sound!.Name));
        // Narration adds only the sound; title, texts and the good flag are taken over as they
        // are.
        Assert.Equal(MyUtil.CARDS_APP.Select(c => (c.title, c.message, c.action, c.good)), cardsApp.Select(c => (c.title, c.message, c.action, c.good)));
        // The catalogues and another loop's session stay silent.
        Assert.All(MyUtil.CARDS_APP.Concat(MyUtil.CARDS_2018), c => Assert.Null(c.sound));
        Assert.All(new MatchSession().Cards(board2018: true), c => Assert.Null(c.sound));
    }

    [Fact]
    public void The_clip_records_have_twenty_slots_in_field_order()
    {
        // The slot names must follow the order of the fields, since cards and clips are paired by
        // position.
        Assert.Equal(typeof(AudioImprevistoApp).GetFields(Slots).Select(f => f.Name), AudioImprevistoApp.SlotNames);
        Assert.Equal(typeof(AudioImprevisto2018).GetFields(Slots).Select(f => f.Name), AudioImprevisto2018.SlotNames);
        Assert.Equal(20, AudioImprevistoApp.SlotNames.Count);
        Assert.Equal(20, AudioImprevisto2018.SlotNames.Count);
        // This slot exists only on the 2018 board. Asking the app record for it returns false
        // instead of raising.
        Assert.False(new AudioImprevistoApp().TryGetClip("apagao", out _));
    }

    [Fact]
    public void The_card_table_keeps_the_format_the_narration_reads()
    {
        // The table is read from the assembly itself, where it is embedded, so the test sees the
        // data that ships with it.
        using var stream = typeof(MyUtil).Assembly.GetManifestResourceStream("MesaBank.Core.Data.cards.tsv")!;
        // Dropping empty entries keeps the line break at the end of the file from counting as a
        // row.
        var lines = new StreamReader(stream, Encoding.UTF8).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("board\tclip\ttitle\tgood\tmessage\taction", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToArray();
        Assert.All(rows, r => Assert.Equal(6, r.Length));
        // 20 app rows, 19 cards of 2018 and one extra row that has only a narration.
        Assert.Equal(40, rows.Length);
        // The app rows must be in slot order exactly.
        Assert.Equal(AudioImprevistoApp.SlotNames, rows.Where(r => r[0] == "app").Select(r => r[1]));
        // For 2018 both sides are sorted first, so only the set of clips is compared. The prefix
        // also takes in the "2018-extra" row, which brings the count to 20.
        Assert.Equal(AudioImprevisto2018.SlotNames.Order(StringComparer.Ordinal), rows.Where(r => r[0].StartsWith("2018", StringComparison.Ordinal)).Select(r => r[1]).Order(StringComparer.Ordinal));
        var extra = Assert.Single(rows, r => r[0] == "2018-extra");
        Assert.Equal(("nuvemDePoeira", "Nuvem de Poeira"), (extra[1], extra[2]));
    }

    [Fact]
    public void Goals_and_version()
    {
        Assert.Equal(12, MyUtil.GOALS.Count);
        // The first, eighth and last goals are spot checks that would catch an insertion or a
        // shift in the list.
        Assert.Equal("Construa 4 casas e acumule 16 propriedades", MyUtil.GOALS[0]);
        Assert.Equal("Construa 2 hotéis e acumule 8 propriedades", MyUtil.GOALS[7]);
        Assert.Equal("Construa 3 hotéis e acumule 2 coleções", MyUtil.GOALS[11]);
        // The one version of Directory.Build.props, as "v" and three numbers, without a source-revision suffix.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(Window.DesktopProcess.RepositoryRoot(), "Directory.Build.props"));
        // Single also makes the test fail if the file ever holds two versions, which would leave
        // it unclear which one counts.
        var version = props.Descendants("Version").Single().Value;
        Assert.Matches(@"^v\d+\.\d+\.\d+$", MyUtil.GAME_VERSION);
        Assert.Equal("v" + version, MyUtil.GAME_VERSION);
    }

    [Fact]
    public void A_price_paid_at_the_auction_stays_with_its_match_and_the_next_starts_from_the_printed_one()
    {
        var sold = TestMatch.M.Deeds(board2018: true)[0];
        // Stands for a price paid at an auction, written to the match's own record of the deed.
        sold.price = 1;
        var next = TestMatch.Session.StartNew();
        // Starting the next match does not reset the earlier one: its deed keeps the price of 1,
        // while the catalogue and the new match both have 100000.
        Assert.Equal(1, sold.price);
        Assert.Equal(100000, MyUtil.PLACES_2018[0].price);
        Assert.Equal(100000, next.Deeds(board2018: true)[0].price);
    }

    /// <summary>
    /// Compares boards by name, because a match's deeds are different objects from the catalogue's.
    /// </summary>
    private static string[] Names(IEnumerable<Place> places) => places.Select(p => p.name).ToArray();
}

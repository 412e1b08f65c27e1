using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace MesaBank.Core;

/// <summary>
/// Reads a saved game with the safe decoder of the binary object format, which builds records and never
/// types, and checks every value before anything of it reaches the store. Whatever does not fit raises
/// <see cref="InvalidDataException"/>.
/// </summary>
public sealed class SaveGameDecoder
{
    public const int MaxFileBytes = 32 * 1024 * 1024;
    public const int MaxStatements = 64;
    public const int MaxLinesPerStatement = 100_000;
    public const int MaxMortgages = 64;
    public const int MaxRentValues = 16;
    public const int MaxTextLength = 256;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
        UndoTruncatedTypeNames = false,
    };

    private static readonly string RootName = typeof(SaveDataModel).FullName!;
    private static readonly string PlayerName = typeof(PlayerModel).FullName!;
    private static readonly string PlaceName = typeof(PlaceModel).FullName!;
    private static readonly string TransactionName = typeof(TransactionModel).FullName!;
    private static readonly string MortgageName = typeof(MortgagedPlaceModel).FullName!;

    // Colour texts repeat in every copy of a player; each distinct text is parsed once.
    private readonly HashSet<string> readableColours = new(StringComparer.Ordinal);

    private SaveGameDecoder() { }

    /// <summary>Decodes and checks against the goal list and the most players a match can register.</summary>
    public static SaveDataModel Decode(Stream stream) => Decode(stream, MyUtil.GOALS.Count, MyUtil.amountMaxPlayers);

    public static SaveDataModel Decode(Stream stream, int goalCount, int maxPlayers) =>
        new SaveGameDecoder().Read(stream, goalCount, maxPlayers);

    private SaveDataModel Read(Stream stream, int goalCount, int maxPlayers)
    {
        if (stream.Length > MaxFileBytes) throw Bad("arquivo grande demais");
        if (!NrbfDecoder.StartsWithPayloadHeader(stream)) throw Bad("cabeçalho ausente");
        var root = NrbfDecoder.DecodeClassRecord(stream, Options, leaveOpen: true);
        Expect(root, RootName);

        var model = new SaveDataModel
        {
            players = ReadList(root.GetClassRecord("players"), maxPlayers, ReadPlayer),
            transactions = ReadList(root.GetClassRecord("transactions"), MaxStatements,
                s => ReadList(s, MaxLinesPerStatement, ReadTransaction)),
            placesMortgageds = ReadList(root.GetClassRecord("placesMortgageds"), MaxMortgages, ReadMortgage),
            playWithCards = root.GetBoolean("playWithCards"),
            date = root.GetDateTime("date"),
            goalId = root.GetInt32("goalId"),
        };
        Check(model, goalCount);
        return model;
    }

    /// <summary>What ties the parts together: ids, colours, statement entries, owners and the goal.</summary>
    private static void Check(SaveDataModel m, int goalCount)
    {
        if (m.goalId < 0 || m.goalId >= goalCount) throw Bad("objetivo fora da lista");
        var ids = new HashSet<int>();
        var colours = new HashSet<int>();
        foreach (var p in m.players)
        {
            if (!ids.Add(p.id)) throw Bad("id de jogador repetido");
            if (!colours.Add(p.pinColorEnum)) throw Bad("cor de jogador repetida");
            if (p.id >= m.transactions.Count) throw Bad("extrato ausente para o jogador " + p.id);
        }
        for (int k = 0; k < m.transactions.Count; k++)
            foreach (var line in m.transactions[k])
                if (line.player.id != k) throw Bad("linha no extrato de outro jogador");
        foreach (var e in m.placesMortgageds)
            if (!ids.Contains(e.owner.id)) throw Bad("hipoteca de jogador inexistente");
    }

    private PlayerModel ReadPlayer(ClassRecord r)
    {
        Expect(r, PlayerName);
        var p = new PlayerModel
        {
            id = r.GetInt32("id"),
            name = Text(r.GetString("name")),
            money = r.GetInt64("money"),
            pinColor = Colour(r.GetString("pinColor")),
            pinColorDisable = Colour(r.GetString("pinColorDisable")),
            pinColorEnum = r.GetInt32("pinColorEnum"),
        };
        if (p.id < 1 || p.id >= MaxStatements) throw Bad("id de jogador inválido");
        if (p.pinColorEnum < (int)ColorPinType.Yellow || p.pinColorEnum > (int)ColorPinType.Grey) throw Bad("cor de jogador inválida");
        return p;
    }

    private TransactionModel ReadTransaction(ClassRecord r)
    {
        Expect(r, TransactionName);
        var t = new TransactionModel
        {
            player = ReadPlayer(Required(r.GetClassRecord("player"))),
            transactionType = r.GetInt32("transactionType"),
            valuePrice = r.GetInt64("valuePrice"),
        };
        var destiny = r.GetClassRecord("playerDestiny");
        if (destiny != null) t.playerDestiny = ReadPlayer(destiny);
        if (t.transactionType < (int)TransactionType.InitialMoney || t.transactionType > (int)TransactionType.RetrievePlace)
            throw Bad("tipo de lançamento inválido");
        if (t.valuePrice < 0) throw Bad("valor negativo");
        return t;
    }

    private MortgagedPlaceModel ReadMortgage(ClassRecord r)
    {
        Expect(r, MortgageName);
        return new MortgagedPlaceModel
        {
            place = ReadPlace(Required(r.GetClassRecord("place"))),
            owner = ReadPlayer(Required(r.GetClassRecord("owner"))),
        };
    }

    private PlaceModel ReadPlace(ClassRecord r)
    {
        Expect(r, PlaceName);
        var p = new PlaceModel
        {
            id = r.GetInt32("id"),
            name = Text(r.GetString("name")),
            price = r.GetInt64("price"),
            rent = ReadLongs(r.GetClassRecord("rent")),
            housePrice = r.GetInt64("housePrice"),
            hotelPrice = r.GetInt64("hotelPrice"),
            hypothecPrice = r.GetInt64("hypothecPrice"),
            colorPlace = Colour(r.GetString("colorPlace")),
            colorPlaceEnum = r.GetInt32("colorPlaceEnum"),
        };
        bool app = p.colorPlaceEnum >= (int)ColorPlaceType.LightGreen && p.colorPlaceEnum <= (int)ColorPlaceType.Black;
        bool y2018 = p.colorPlaceEnum >= (int)ColorPlaceType.Green_2018 && p.colorPlaceEnum <= (int)ColorPlaceType.DarkBlue_2018;
        if (!app && !y2018) throw Bad("grupo de título inválido");
        if (p.name.Length == 0) throw Bad("título sem nome");
        if (p.hypothecPrice < 0) throw Bad("hipoteca negativa");
        return p;
    }

    private static List<T> ReadList<T>(ClassRecord? list, int max, Func<ClassRecord, T> read)
    {
        var (items, size) = ListItems(list, max);
        if (items is not SZArrayRecord<SerializationRecord> records) throw Bad("lista de tipo inesperado");
        var array = records.GetArray();
        var result = new List<T>(size);
        for (int i = 0; i < size; i++)
            result.Add(read(array[i] as ClassRecord ?? throw Bad("elemento ausente")));
        return result;
    }

    private static List<long> ReadLongs(ClassRecord? list)
    {
        var (items, size) = ListItems(list, MaxRentValues);
        if (items is not SZArrayRecord<long> values) throw Bad("aluguéis de tipo inesperado");
        var array = values.GetArray();
        var result = new List<long>(size);
        for (int i = 0; i < size; i++) result.Add(array[i]);
        return result;
    }

    private static (ArrayRecord items, int size) ListItems(ClassRecord? list, int max)
    {
        if (list == null) throw Bad("lista ausente");
        int size = list.GetInt32("_size");
        var items = list.GetArrayRecord("_items") ?? throw Bad("lista sem itens");
        // A list's array may be longer than its size, but never enough to make the decoder build a huge one.
        if (items.Rank != 1 || size < 0 || size > max || size > items.Lengths[0] || items.Lengths[0] > 2 * max + 16)
            throw Bad("tamanho de lista inválido");
        return (items, size);
    }

    private static void Expect(ClassRecord r, string fullName)
    {
        if (r.TypeName.FullName != fullName) throw Bad("tipo inesperado " + r.TypeName.FullName);
    }

    private static ClassRecord Required(ClassRecord? r) => r ?? throw Bad("registro ausente");

    private static string Text(string? s) =>
        s != null && s.Length <= MaxTextLength ? s : throw Bad("texto ausente ou longo demais");

    private string Colour(string? s)
    {
        if (s == null) throw Bad("cor ausente");
        if (readableColours.Contains(s)) return s;
        if (s.Length > MaxTextLength || !ColorText.TryParse(s, out _)) throw Bad("cor ilegível");
        readableColours.Add(s);
        return s;
    }

    private static InvalidDataException Bad(string why) => new("Partida salva ilegível: " + why);
}

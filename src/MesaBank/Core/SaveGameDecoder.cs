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
    /// <summary>
    /// Lines of all statements together. A line takes at most about 100 bytes of file, so a match this long
    /// still fits well inside <see cref="MaxFileBytes"/>: the writer never reaches a size the reader refuses.
    /// </summary>
    public const int MaxTotalLines = 200_000;
    /// <summary>No line we write takes fewer bytes than this (about 60); a file claiming more lines than its size allows shares records.</summary>
    public const int MinBytesPerLine = 32;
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
        long fileBytes = stream.Length;
        var root = NrbfDecoder.DecodeClassRecord(stream, Options, leaveOpen: true);
        Expect(root, RootName);
        var statements = root.GetClassRecord("transactions");
        // Before anything is built: records shared by reference could make a small file stand for millions of lines.
        CountLines(statements, Math.Min(MaxTotalLines, fileBytes / MinBytesPerLine));

        var model = new SaveDataModel
        {
            players = ReadList(root.GetClassRecord("players"), maxPlayers, ReadPlayer),
            transactions = ReadList(statements, MaxStatements,
                s => ReadList(s, MaxLinesPerStatement, ReadTransaction)),
            placesMortgageds = ReadList(root.GetClassRecord("placesMortgageds"), MaxMortgages, ReadMortgage),
            playWithCards = root.GetBoolean("playWithCards"),
            date = root.GetDateTime("date"),
            goalId = root.GetInt32("goalId"),
        };
        Check(model, goalCount, maxPlayers);
        return model;
    }

    /// <summary>
    /// The checks a read match must pass, for a match about to be written: the storage refuses to write
    /// what this refuses, so the app never writes a file it would not read back.
    /// </summary>
    public static void Validate(SaveDataModel m) => Validate(m, MyUtil.GOALS.Count, MyUtil.amountMaxPlayers);

    public static void Validate(SaveDataModel m, int goalCount, int maxPlayers) => new SaveGameDecoder().Check(m, goalCount, maxPlayers);

    /// <summary>The reason of a refusal without the common opening, for messages.</summary>
    public static string Reason(InvalidDataException ex) =>
        ex.Message.StartsWith(BadPrefix, StringComparison.Ordinal) ? ex.Message[BadPrefix.Length..] : ex.Message;

    /// <summary>Every value and what ties the parts together: sizes, ids, colours, statement entries, owners and the goal.</summary>
    private void Check(SaveDataModel m, int goalCount, int maxPlayers)
    {
        if (m.players == null || m.transactions == null || m.placesMortgageds == null) throw Bad("lista ausente");
        if (m.players.Count > maxPlayers || m.transactions.Count > MaxStatements || m.placesMortgageds.Count > MaxMortgages)
            throw Bad("tamanho de lista inválido");
        if (m.goalId < 0 || m.goalId >= goalCount) throw Bad("objetivo fora da lista");
        // A match of ours has two to six players; none of them can hold less than nothing.
        if (m.players.Count < MinPlayers) throw Bad("jogadores de menos");
        var names = new Dictionary<int, string>();
        var colours = new HashSet<int>();
        foreach (var p in m.players)
        {
            CheckPlayer(p);
            if (!names.TryAdd(p.id, p!.name)) throw Bad("id de jogador repetido");
            if (!colours.Add(p.pinColorEnum)) throw Bad("cor de jogador repetida");
            if (p.id >= m.transactions.Count) throw Bad("extrato ausente para o jogador " + p.id);
            if (p.money < 0) throw Bad("saldo negativo");
            var own = m.transactions[p.id];
            if (own == null || own.Count == 0 || own[0] is not { transactionType: (int)TransactionType.InitialMoney })
                throw Bad("extrato sem o saldo inicial");
        }
        long total = 0;
        for (int k = 0; k < m.transactions.Count; k++)
        {
            var statement = m.transactions[k] ?? throw Bad("lista ausente");
            if (statement.Count > MaxLinesPerStatement) throw Bad("tamanho de lista inválido");
            total += statement.Count;
            if (total > MaxTotalLines) throw Bad("lançamentos demais (mais de " + MaxTotalLines + ")");
            if (statement.Count > 0 && !names.ContainsKey(k)) throw Bad("extrato de jogador inexistente");
            for (int i = 0; i < statement.Count; i++)
            {
                var line = statement[i];
                CheckLine(line);
                if (line!.player.id != k) throw Bad("linha no extrato de outro jogador");
                if (line.player.name != names[k]) throw Bad("linha com outro nome de jogador");
                if (i > 0 && line.transactionType == (int)TransactionType.InitialMoney) throw Bad("saldo inicial repetido");
                bool betweenPlayers = line.transactionType is (int)TransactionType.PayPlayer or (int)TransactionType.ReceivePlayer;
                if (betweenPlayers != (line.playerDestiny != null)) throw Bad("lançamento sem o outro jogador");
                if (line.playerDestiny is { } other && (!names.TryGetValue(other.id, out var otherName) || otherName != other.name))
                    throw Bad("lançamento com jogador inexistente");
            }
        }
        foreach (var e in m.placesMortgageds)
        {
            if (e == null) throw Bad("elemento ausente");
            CheckPlace(e.place ?? throw Bad("registro ausente"));
            CheckPlayer(e.owner);
            if (!names.TryGetValue(e.owner.id, out var ownerName) || ownerName != e.owner.name) throw Bad("hipoteca de jogador inexistente");
        }
    }

    public const int MinPlayers = 2;

    /// <summary>
    /// The players whose balance is not what their statement adds up to, or whose receipts from another player
    /// have no payment of his to match. Not proof of damage (another version may have written the file), so the
    /// match is resumed and the players told.
    /// </summary>
    public static List<string> Disagreements(SaveDataModel m)
    {
        var pending = new Dictionary<(int from, int to, long amount), int>();
        foreach (var statement in m.transactions)
            foreach (var line in statement)
                if (line.transactionType == (int)TransactionType.PayPlayer && line.playerDestiny != null)
                    pending[(line.player.id, line.playerDestiny.id, line.valuePrice)] = pending.GetValueOrDefault((line.player.id, line.playerDestiny.id, line.valuePrice)) + 1;
        var unmatched = new HashSet<int>();
        foreach (var statement in m.transactions)
            foreach (var line in statement)
            {
                if (line.transactionType != (int)TransactionType.ReceivePlayer || line.playerDestiny == null) continue;
                var key = (line.playerDestiny.id, line.player.id, line.valuePrice);
                if (pending.GetValueOrDefault(key) > 0) pending[key]--;
                else unmatched.Add(line.player.id);
            }
        var names = new List<string>();
        foreach (var p in m.players)
            if (unmatched.Contains(p.id) || StatementSum(m.transactions[p.id]) != p.money) names.Add(p.name);
        return names;
    }

    /// <summary>What a statement adds up to; none when it does not fit in an amount.</summary>
    private static long? StatementSum(List<TransactionModel> statement)
    {
        long sum = 0;
        try
        {
            foreach (var line in statement)
            {
                bool plus = line.transactionType is (int)TransactionType.InitialMoney or (int)TransactionType.ReceiveBank
                    or (int)TransactionType.ReceivePlayer or (int)TransactionType.MortgagePlace;
                sum = checked(plus ? sum + line.valuePrice : sum - line.valuePrice);
            }
        }
        catch (OverflowException)
        {
            return null;
        }
        return sum;
    }

    private void CheckPlayer(PlayerModel? p)
    {
        if (p == null) throw Bad("registro ausente");
        Text(p.name);
        if (!IsPlainName(p.name)) throw Bad("nome com caracteres de controle");
        Colour(p.pinColor);
        Colour(p.pinColorDisable);
        if (p.id < 1 || p.id >= MaxStatements) throw Bad("id de jogador inválido");
        if (p.pinColorEnum < (int)ColorPinType.Yellow || p.pinColorEnum > (int)ColorPinType.Grey) throw Bad("cor de jogador inválida");
    }

    private void CheckLine(TransactionModel? t)
    {
        if (t == null) throw Bad("elemento ausente");
        CheckPlayer(t.player);
        if (t.playerDestiny != null) CheckPlayer(t.playerDestiny);
        if (t.transactionType < (int)TransactionType.InitialMoney || t.transactionType > (int)TransactionType.RetrievePlace)
            throw Bad("tipo de lançamento inválido");
        if (t.valuePrice < 0) throw Bad("valor negativo");
    }

    private void CheckPlace(PlaceModel p)
    {
        Text(p.name);
        Colour(p.colorPlace);
        if (p.rent == null) throw Bad("lista ausente");
        if (p.rent.Count > MaxRentValues) throw Bad("tamanho de lista inválido");
        bool app = p.colorPlaceEnum >= (int)ColorPlaceType.LightGreen && p.colorPlaceEnum <= (int)ColorPlaceType.Black;
        bool y2018 = p.colorPlaceEnum >= (int)ColorPlaceType.Green_2018 && p.colorPlaceEnum <= (int)ColorPlaceType.DarkBlue_2018;
        if (!app && !y2018) throw Bad("grupo de título inválido");
        if (p.name.Length == 0) throw Bad("título sem nome");
        if (p.hypothecPrice < 0) throw Bad("hipoteca negativa");
        // A mortgage must be retrievable: its price plus interest has to fit in an amount.
        if (!Bank.TryRetrievalPrice(p.hypothecPrice, out _)) throw Bad("hipoteca alta demais");
    }

    /// <summary>The lines of every statement together, each list counted as often as it is referenced, against a budget.</summary>
    private static void CountLines(ClassRecord? statements, long budget)
    {
        var (items, size) = ListItems(statements, MaxStatements);
        if (items is not SZArrayRecord<SerializationRecord> records) throw Bad("lista de tipo inesperado");
        var array = records.GetArray();
        long total = 0;
        for (int i = 0; i < size; i++)
        {
            var (_, lines) = ListItems(array[i] as ClassRecord ?? throw Bad("elemento ausente"), MaxLinesPerStatement);
            total += lines;
            if (total > budget) throw Bad("lançamentos demais para o tamanho do arquivo");
        }
    }

    private PlayerModel ReadPlayer(ClassRecord r)
    {
        Expect(r, PlayerName);
        var p = new PlayerModel
        {
            id = r.GetInt32("id"),
            name = r.GetString("name")!,
            money = r.GetInt64("money"),
            pinColor = r.GetString("pinColor")!,
            pinColorDisable = r.GetString("pinColorDisable")!,
            pinColorEnum = r.GetInt32("pinColorEnum"),
        };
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
            name = r.GetString("name")!,
            price = r.GetInt64("price"),
            rent = ReadLongs(r.GetClassRecord("rent")),
            housePrice = r.GetInt64("housePrice"),
            hotelPrice = r.GetInt64("hotelPrice"),
            hypothecPrice = r.GetInt64("hypothecPrice"),
            colorPlace = r.GetString("colorPlace")!,
            colorPlaceEnum = r.GetInt32("colorPlaceEnum"),
        };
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
        // A list's array may be longer than its size (its capacity), but never more than a list's doubling
        // allows, so the arrays built stay in proportion to the lines counted.
        if (items.Rank != 1 || size < 0 || size > max || size > items.Lengths[0] || items.Lengths[0] > 2L * size + 16)
            throw Bad("tamanho de lista inválido");
        return (items, size);
    }

    private static void Expect(ClassRecord r, string fullName)
    {
        if (r.TypeName.FullName != fullName) throw Bad("tipo inesperado " + r.TypeName.FullName);
    }

    private static ClassRecord Required(ClassRecord? r) => r ?? throw Bad("registro ausente");

    /// <summary>No control character, nor one that turns the text's direction round (a name could then read as another).</summary>
    public static bool IsPlainName(string name)
    {
        foreach (char c in name)
            if (char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C')
                return false;
        return true;
    }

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

    private const string BadPrefix = "Partida salva ilegível: ";

    private static InvalidDataException Bad(string why) => new(BadPrefix + why);
}

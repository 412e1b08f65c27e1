using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The match as the store holds it, saved without first copying it into the saved records: the encoder writes
/// it straight from here (the same bytes as its <see cref="SaveDataModel"/>), and <see cref="Passes"/> runs the
/// reader's checks on it.
/// </summary>
public sealed record LiveMatch(List<Player>? players, List<List<Transaction>>? transactions, List<MortgagedPlace>? placesMortgageds,
    bool playWithCards, DateTime date, int goalId)
{
    /// <summary>The saved records of this match, as the reader would build them from its file.</summary>
    public SaveDataModel ToModel() => new()
    {
        players = ManagerStorage.CastToListPlayerModel(players)!,
        transactions = ManagerStorage.CastToTransactionModel(transactions)!,
        placesMortgageds = ManagerStorage.CastToListMortgagedPlaceModel(placesMortgageds)!,
        playWithCards = playWithCards,
        date = date,
        goalId = goalId,
    };

    /// <summary>
    /// Whether the reader's checks (<see cref="SaveGameDecoder.Validate(SaveDataModel, int, int)"/>) pass on this
    /// match's file, told from the store itself: each name and colour is looked at once however many lines
    /// carry it. False means only "not sure": the saver then asks the reader's own checks, which give the reason.
    /// </summary>
    public bool Passes(int goalCount, int maxPlayers) => new Checker().Passes(this, goalCount, maxPlayers);

    private sealed class Checker
    {
        // The texts and colours already found readable, so each line's copies of its players cost a comparison.
        private readonly string?[] names = new string?[SaveGameDecoder.MaxStatements];
        private readonly List<Color4> colours = new();

        public bool Passes(LiveMatch m, int goalCount, int maxPlayers)
        {
            if (m.players == null || m.transactions == null || m.placesMortgageds == null) return false;
            if (m.players.Count > maxPlayers || m.transactions.Count > SaveGameDecoder.MaxStatements
                || m.placesMortgageds.Count > SaveGameDecoder.MaxMortgages) return false;
            if (m.goalId < 0 || m.goalId >= goalCount || m.players.Count < SaveGameDecoder.MinPlayers) return false;
            var known = new string?[SaveGameDecoder.MaxStatements];
            var pins = new HashSet<ColorPinType>();
            foreach (var p in m.players)
            {
                if (!Player(p) || known[p!.id] != null || !pins.Add(p.pinColorEnum)) return false;
                known[p.id] = p.name;
                if (p.id >= m.transactions.Count || p.money < 0) return false;
                var own = m.transactions[p.id];
                if (own == null || own.Count == 0 || own[0] is not { transactionType: TransactionType.InitialMoney }) return false;
            }
            long total = 0;
            for (int k = 0; k < m.transactions.Count; k++)
            {
                var statement = m.transactions[k];
                if (statement == null || statement.Count > SaveGameDecoder.MaxLinesPerStatement) return false;
                total += statement.Count;
                if (total > SaveGameDecoder.MaxTotalLines) return false;
                if (statement.Count == 0) continue;
                var name = known[k];
                if (name == null) return false;
                for (int i = 0; i < statement.Count; i++)
                {
                    var line = statement[i];
                    if (line == null || !Player(line.player) || (line.playerDestiny != null && !Player(line.playerDestiny))) return false;
                    if (line.transactionType is < TransactionType.InitialMoney or > TransactionType.RetrievePlace || line.valuePrice < 0) return false;
                    if (line.player.id != k || !string.Equals(line.player.name, name, StringComparison.Ordinal)) return false;
                    if (i > 0 && line.transactionType == TransactionType.InitialMoney) return false;
                    bool betweenPlayers = line.transactionType is TransactionType.PayPlayer or TransactionType.ReceivePlayer;
                    if (betweenPlayers != (line.playerDestiny != null)) return false;
                    if (line.playerDestiny is { } other && !string.Equals(known[other.id], other.name, StringComparison.Ordinal)) return false;
                }
            }
            foreach (var e in m.placesMortgageds)
            {
                if (e?.place is not { } place || !Place(place) || !Player(e.owner)) return false;
                if (!string.Equals(known[e.owner.id], e.owner.name, StringComparison.Ordinal)) return false;
            }
            return true;
        }

        /// <summary>A copy of a player the reader takes; his id is then a statement's index.</summary>
        private bool Player(Player? p)
        {
            if (p == null || p.id < 1 || p.id >= SaveGameDecoder.MaxStatements) return false;
            // The store's lines name the very players of the match: each is looked at once.
            if (ReferenceEquals(passed[p.id], p)) return true;
            if (!PlayerFields(p)) return false;
            passed[p.id] = p;
            return true;
        }

        private readonly Player?[] passed = new Player?[SaveGameDecoder.MaxStatements];

        private bool PlayerFields(Player p)
        {
            if (p.pinColorEnum is < ColorPinType.Yellow or > ColorPinType.Grey) return false;
            if (!ReferenceEquals(names[p.id], p.name))
            {
                if (!Text(p.name) || !SaveGameDecoder.IsPlainName(p.name)) return false;
                names[p.id] = p.name;
            }
            return Colour(p.pinColor) && Colour(p.pinColorDisable);
        }

        private bool Place(Place p) =>
            Text(p.name) && p.name.Length > 0 && Colour(p.colorPlace) && p.rent != null && p.rent.Count <= SaveGameDecoder.MaxRentValues
            && (p.colorPlaceEnum is >= ColorPlaceType.LightGreen and <= ColorPlaceType.Black
                or >= ColorPlaceType.Green_2018 and <= ColorPlaceType.DarkBlue_2018)
            && p.hypothecPrice >= 0 && Bank.TryRetrievalPrice(p.hypothecPrice, out _);

        private static bool Text(string? s) => s != null && s.Length <= SaveGameDecoder.MaxTextLength;

        private bool Colour(Color4 c)
        {
            if (colours.Count > 0 && SameBits(colours[^1], c)) return true;
            foreach (var seen in colours)
                if (SameBits(seen, c)) return true;
            var text = ColorText.Write(c);
            if (!Text(text) || !ColorText.TryParse(text, out _)) return false;
            if (colours.Count < 32) colours.Add(c);
            return true;
        }
    }

    /// <summary>The same colour to the bit, so that it writes the same text (0 and -0 do not).</summary>
    internal static bool SameBits(Color4 a, Color4 b) =>
        BitConverter.SingleToInt32Bits(a.R) == BitConverter.SingleToInt32Bits(b.R) && BitConverter.SingleToInt32Bits(a.G) == BitConverter.SingleToInt32Bits(b.G)
        && BitConverter.SingleToInt32Bits(a.B) == BitConverter.SingleToInt32Bits(b.B) && BitConverter.SingleToInt32Bits(a.A) == BitConverter.SingleToInt32Bits(b.A);
}

namespace MesaBank.Core;

/// <summary>A mortgaged deed a bankruptcy moved: where it stood in the mortgage list, so that an undo puts it back there.</summary>
public readonly record struct MovedDeed(int index, string place);

/// <summary>
/// One player who left the match: to whom he went (0 for the bank), the order of leaving, how long his
/// statement was once he left (a saved match that does not agree was saved before or after it), and the
/// mortgaged deeds that went with him.
/// </summary>
public sealed record Bankruptcy(int playerId, string playerName, int order, int creditorId, int lines, IReadOnlyList<MovedDeed> deeds);

/// <summary>
/// The players who left the match. The saved match has no room for them, so they live in a file of their
/// own beside it (<see cref="BankruptcyFile"/>) and are checked against the match at every load.
/// </summary>
public sealed class Bankruptcies
{
    private readonly Match match;
    private List<Bankruptcy> list = new();

    public Bankruptcies(Match match) => this.match = match;

    /// <summary>In the order they left.</summary>
    public IReadOnlyList<Bankruptcy> All => list;

    /// <summary>The same group plays again: no one has left.</summary>
    public void Clear() => list = new List<Bankruptcy>();

    public bool HasLeft(Player p) => Of(p.id) != null;

    public Bankruptcy? Of(int playerId) => list.Find(b => b.playerId == playerId);

    /// <summary>What the balances, the ranking and the table panel show in place of the money of one who left.</summary>
    public const string BANKRUPT = "FALIU";

    /// <summary>What every machine answers to the card or the colour of one who left.</summary>
    public static string LeftText(Player p) => p.name + " saiu da partida.";

    /// <summary>The players still in the match, in list order.</summary>
    public List<Player> Standing() => match.players.FindAll(p => !HasLeft(p));

    internal int NextOrder() => list.Count == 0 ? 1 : list.Max(b => b.order) + 1;

    internal void Add(Bankruptcy b) => list.Add(b);

    internal void Remove(Bankruptcy b) => list.Remove(b);

    /// <summary>
    /// A saved match was loaded: keeps of the records read beside it those that agree with it (the player is
    /// there by id and name, at a zero balance, with exactly the statement he left with, and his creditor is
    /// in the match); the others belong to a save that did not reach the match.
    /// </summary>
    public int Resume(IReadOnlyList<Bankruptcy>? read)
    {
        list = new List<Bankruptcy>();
        if (read == null) return 0;
        int dropped = 0;
        foreach (var b in read.OrderBy(b => b.order))
        {
            var p = match.players.Find(x => x.id == b.playerId);
            bool agrees = p != null && p.name == b.playerName && p.money == 0
                && b.playerId < match.transactions.Count && match.transactions[b.playerId].Count == b.lines
                && (b.creditorId == 0 || (b.creditorId != b.playerId && match.players.Exists(x => x.id == b.creditorId)))
                && Of(b.playerId) == null;
            if (agrees) list.Add(b);
            else dropped++;
        }
        return dropped;
    }
}

namespace MesaBank.Core;

/// <summary>The order of the final ranking: the richest first, unless the goal mode names who met the goal.</summary>
public static class FinalRanking
{
    /// <summary>
    /// Sorts the match's own player list by money, largest first, in place and unstable as always; the player
    /// of <paramref name="goalWinnerId"/> (0 for none) then goes first, the others staying in money order.
    /// </summary>
    public static void Order(int goalWinnerId = 0)
    {
        var players = MyUtil.players;
        players.Sort((a, b) => b.money.CompareTo(a.money));
        int at = players.FindIndex(p => p.id == goalWinnerId);
        if (at <= 0) return;
        var winner = players[at];
        players.RemoveAt(at);
        players.Insert(0, winner);
    }
}

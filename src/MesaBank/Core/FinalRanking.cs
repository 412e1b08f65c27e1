namespace MesaBank.Core;

/// <summary>The order of the final ranking: the richest first, unless the goal mode names who met the goal.</summary>
public static class FinalRanking
{
    /// <summary>
    /// Sorts the match's own player list by money, largest first, in place and unstable as always; the player
    /// of <paramref name="goalWinnerId"/> (0 for none) then goes first, the others staying in money order.
    /// Those who left the match come last, the last to leave first.
    /// </summary>
    public static void Order(Match m, int goalWinnerId = 0)
    {
        var players = m.players;
        var left = players.Where(m.bankruptcies.HasLeft).OrderByDescending(p => m.bankruptcies.Of(p.id)!.order).ToList();
        players.RemoveAll(m.bankruptcies.HasLeft);
        players.Sort((a, b) => b.money.CompareTo(a.money));
        int at = players.FindIndex(p => p.id == goalWinnerId);
        if (at > 0)
        {
            var winner = players[at];
            players.RemoveAt(at);
            players.Insert(0, winner);
        }
        players.AddRange(left);
    }
}

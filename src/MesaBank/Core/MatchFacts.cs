namespace MesaBank.Core;

/// <summary>What the history says about the match as a whole: the balances through it and a few facts for the ranking.</summary>
public static class MatchFacts
{
    /// <summary>One player's balance after the opening and after each operation that stands (undone ones left out).</summary>
    public sealed record Series(int playerId, long[] balances);

    public static List<HistoryEntry> Standing(Match m) => m.history.Entries.Where(e => e.IsBarrier || !e.undone).ToList();

    /// <summary>Every player of the match, by id, through the standing entries; a point where he was not known repeats his last balance.</summary>
    public static List<Series> Balances(Match m)
    {
        var points = Standing(m);
        var result = new List<Series>();
        foreach (var p in m.players.OrderBy(p => p.id))
        {
            var values = new long[points.Count];
            long last = points.Count > 0 ? points[0].MoneyOf(p.id) ?? p.money : p.money;
            for (int i = 0; i < points.Count; i++)
            {
                last = points[i].MoneyOf(p.id) ?? last;
                values[i] = last;
            }
            result.Add(new Series(p.id, values));
        }
        return result;
    }

    /// <summary>Each operation's number, 1, 2, ... in the order they happened, undone ones included; the opening and resumed entries have none.</summary>
    public static Dictionary<int, int> OperationNumbers(Match m)
    {
        var numbers = new Dictionary<int, int>();
        int n = 0;
        foreach (var e in m.history.Entries)
            if (!e.IsBarrier) numbers[e.order] = ++n;
        return numbers;
    }

    /// <summary>One player as the bank holds him saved: his balance after the latest operation or undo, none before the history opens.</summary>
    public readonly record struct SavedBalance(Player player, long? money);

    /// <summary>
    /// Every player of the store in its order, with the balance the latest recorded operation (or undo) left
    /// him: a charge whose operation is still open (the payer's Done before the receiver's) and the final
    /// adjustments still being typed are not in it. Without a history (registration) no balance is known yet.
    /// </summary>
    public static List<SavedBalance> SavedBalances(Match m)
    {
        var at = m.history.LatestState();
        var result = new List<SavedBalance>(m.players.Count);
        foreach (var p in m.players) result.Add(new SavedBalance(p, at?.MoneyOf(p.id)));
        return result;
    }

    /// <summary>The latest operations that stand, newest first, each with its number as HISTÓRICO gives it.</summary>
    public static List<(HistoryEntry entry, int number)> Latest(Match m, int count)
    {
        var result = new List<(HistoryEntry, int)>(count);
        int number = 0;
        foreach (var e in m.history.Entries)
            if (!e.IsBarrier) number++;
        for (int i = m.history.Entries.Count - 1; i >= 0 && result.Count < count; i--)
        {
            var e = m.history.Entries[i];
            if (e.IsBarrier) continue;
            if (!e.undone) result.Add((e, number));
            number--;
        }
        return result;
    }

    /// <summary>The operations that stand, undone ones left out.</summary>
    public static int Operations(Match m) => m.history.Entries.Count(e => !e.IsBarrier && !e.undone);

    /// <summary>From the first entry to <paramref name="end"/>; none without a history.</summary>
    public static TimeSpan? Duration(Match m, DateTime end)
    {
        var entries = m.history.Entries;
        if (entries.Count == 0) return null;
        // A long history's first line sums up its oldest operations; the match began before it.
        var d = end - (entries[0].kind == HistoryKind.Earlier ? entries[0].opened : entries[0].time);
        return d < TimeSpan.Zero ? TimeSpan.Zero : d;
    }

    /// <summary>The largest amount a player paid (to the bank, to another player, for a retrieval or at the auction).</summary>
    public static HistoryEntry? LargestPayment(Match m)
    {
        HistoryEntry? best = null;
        foreach (var e in m.history.Entries)
        {
            if (e.undone || e.kind is not (HistoryKind.PayBank or HistoryKind.PayPlayer or HistoryKind.Retrieve or HistoryKind.AuctionPurchase)) continue;
            if (best == null || e.amount > best.amount) best = e;
        }
        return best;
    }

    /// <summary>"1h05", "12 min", "menos de 1 min".</summary>
    public static string DurationText(TimeSpan d)
    {
        int minutes = (int)d.TotalMinutes;
        if (minutes < 1) return "menos de 1 min";
        if (minutes < 60) return minutes + " min";
        return (minutes / 60) + "h" + (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Round steps for an axis: 1, 2, 2.5 or 5 times a power of ten, so that about <paramref name="lines"/> lines cover the range.</summary>
    public static long NiceStep(long range, int lines)
    {
        if (range <= 0) return 1;
        double raw = (double)range / Math.Max(1, lines);
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 2.5, 5, 10 })
            if (m * power >= raw) return Math.Max(1, (long)(m * power));
        return Math.Max(1, (long)(10 * power));
    }

    /// <summary>
    /// The last <paramref name="count"/> different amounts typed in this match (payments to and from the bank and
    /// between players), newest first; an undone operation's amount was a mistake and is left out.
    /// </summary>
    public static List<long> RecentAmounts(Match m, int count = 3)
    {
        var found = new List<long>();
        var entries = m.history.Entries;
        for (int i = entries.Count - 1; i >= 0 && found.Count < count; i--)
        {
            var e = entries[i];
            if (e.undone || e.kind is not (HistoryKind.PayBank or HistoryKind.ReceiveBank or HistoryKind.PayPlayer)) continue;
            if (!found.Contains(e.amount)) found.Add(e.amount);
        }
        return found;
    }
}

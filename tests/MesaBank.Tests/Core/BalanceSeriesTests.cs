/*
 * Checks the series behind the balance chart against the full history, which serves as the
 * reference. Exact computes every balance from the history and Kept asks the series for its
 * points. While a match is short the two must be identical, through undos and a reload; once the
 * series has merged points it may hold fewer, but those must be true ones and keep the ends and
 * extremes. The last test feeds a series by hand, without a match, to cover players missing from
 * some entries.
 */
using MesaBank.Core;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Core;

/// <summary>The chart's series, kept as the history grows: what it holds against the history's own balances.</summary>
public class BalanceSeriesTests : CoreTestBase
{
    /// <summary>Every point of every player, as the whole history gives them.</summary>
    private static Dictionary<int, long[]> Exact() => MatchFacts.Balances(TestMatch.M).ToDictionary(s => s.playerId, s => s.balances);

    /// <summary>
    /// The current money is passed along because a player the series has not met yet is given his
    /// present balance.
    /// </summary>
    private static List<(int index, long value)> Kept(Player p)
    {
        var into = new List<(int, long)>();
        TestMatch.M.history.Series.Points(p.id, p.money, into);
        return into;
    }

    /// <summary>
    /// Demands every point, index and value alike, so it suits only histories short enough for the
    /// series not to have merged any.
    /// </summary>
    private static void AssertSameAsHistory()
    {
        var exact = Exact();
        Assert.Equal(exact.Values.First().Length, TestMatch.M.history.Series.Count);
        foreach (var p in TestMatch.M.players)
            Assert.Equal(exact[p.id].Select((v, i) => (i, v)), Kept(p));
    }

    /// <summary>Payments of varying amounts between the bank and the players, so the lines move both ways.</summary>
    private static void Play(int operations, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < operations; i++)
        {
            var m = TestMatch.M;
            var p = m.players[random.Next(m.players.Count)];
            long amount = 1 + random.Next(50_000);
            // Pays only when the balance covers the amount and receives otherwise, so no balance
            // drops below zero. Balance, statement line and history entry move together, as undo
            // and the reference need all three.
            if (random.Next(2) == 0 && p.money >= amount)
            {
                p.money -= amount;
                Statements.Append(m, p, TransactionType.PayBank, amount);
                m.history.Record(HistoryKind.PayBank, p, amount);
            }
            else
            {
                p.money += amount;
                Statements.Append(m, p, TransactionType.ReceiveBank, amount);
                m.history.Record(HistoryKind.ReceiveBank, p, amount);
            }
        }
    }

    [Fact]
    public void It_follows_the_history_through_operations_undos_beyond_the_points_kept_whole_and_a_resume()
    {
        Register(LongHistory.WidePlayers());
        Statements.WriteOpeningBalances(TestMatch.M);
        Play(300, 1);
        AssertSameAsHistory();
        // Undos one after another, more than the series keeps whole: it builds itself again.
        for (int i = 0; i < BalanceSeries.TailPoints + 6; i++)
        {
            Assert.True(MatchUndo.UndoLast(TestMatch.M).Applied);
            if (i % 17 == 0) AssertSameAsHistory();
        }
        AssertSameAsHistory();
        Play(40, 2);
        Assert.True(MatchUndo.UndoLast(TestMatch.M).Applied);
        Assert.True(Storage.SaveGame(TestMatch.M));
        AssertSameAsHistory();

        // Clears the match so that what follows comes from the file alone. Undone entries must
        // come back too, and the series has to be rebuilt from them before new operations are
        // added.
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Contains(TestMatch.M.history.Entries, e => e.undone);
        AssertSameAsHistory();
        Play(5, 3);
        AssertSameAsHistory();
    }

    [Fact]
    public void A_long_match_keeps_a_bounded_series_of_true_points_whose_chart_shows_each_column_s_range_or_a_pixel_aside()
    {
        var players = Register(("Ana", ColorPinType.Red, 5_000_000), ("Beto", ColorPinType.Blue, 5_000_000), ("Caio", ColorPinType.Green, 5_000_000));
        Statements.WriteOpeningBalances(TestMatch.M);
        // Enough operations to force merging whatever MaxBuckets is, which the Merged assertion
        // confirms.
        Play(4 * BalanceSeries.MaxBuckets + 500, 7);
        var exact = Exact();
        var series = TestMatch.M.history.Series;
        Assert.True(series.Merged);
        const float width = 500;
        int differing = 0;
        foreach (var p in players)
        {
            var all = exact[p.id];
            var kept = Kept(p);
            // The upper bound leaves room for two points per bucket, the whole tail and two more.
            // With 100 buckets and a tail of 50 that would be 252, however long the match.
            Assert.InRange(kept.Count, 2, 2 * BalanceSeries.MaxBuckets + BalanceSeries.TailPoints + 2);
            Assert.All(kept, q => Assert.Equal(all[q.index], q.value));
            Assert.Equal((0, all[0]), kept[0]);
            Assert.Equal((all.Length - 1, all[^1]), kept[^1]);
            Assert.Equal((all.Min(), all.Max()), (kept.Min(q => q.value), kept.Max(q => q.value)));

            // The chart's columns: what the kept points show never leaves what the whole history shows there.
            var fromAll = new List<(int index, long value)>();
            var fromKept = new List<(int index, long value)>();
            BalanceChart.Reduce(all.Select((v, i) => (i, v)).ToList(), all.Length, width, fromAll);
            // Is given the full length, not kept.Count, because the kept points carry their
            // original indexes and must fall in the same columns as the whole history.
            BalanceChart.Reduce(kept, all.Length, width, fromKept);
            var whole = Columns(fromAll, all.Length, width);
            var shown = Columns(fromKept, all.Length, width);
            Assert.Equal(whole.Keys.Order(), shown.Keys.Order());
            foreach (var (c, range) in shown)
            {
                Assert.InRange(range.low, whole[c].low, whole[c].high);
                Assert.InRange(range.high, whole[c].low, whole[c].high);
                if (range == whole[c]) continue;
                // A column whose extreme shares a bucket with its neighbour's: the neighbour shows it, a pixel aside.
                differing++;
                // Looks at columns c - 1, c and c + 1. The filter drops those that do not exist,
                // such as -1 beside column 0.
                var near = Enumerable.Range(c - 1, 3).Where(shown.ContainsKey).Select(k => shown[k]).ToList();
                Assert.True(near.Min(r => r.low) <= whole[c].low && near.Max(r => r.high) >= whole[c].high, "column " + c);
            }
        }
        // At most half of all columns may differ: 3 players times 500 columns, halved, is 750.
        Assert.InRange(differing, 0, players.Count * (int)width / 2);
    }

    private static Dictionary<int, (long low, long high)> Columns(List<(int index, long value)> line, int points, float width)
    {
        var columns = new Dictionary<int, (long low, long high)>();
        foreach (var (i, v) in line)
        {
            // Maps a point to its pixel column: with 1000 points and width 500, index 3 falls in
            // column 1 and index 999 in column 499. The cast to long comes before the product,
            // which would overflow an int past about 4.29 million points.
            int c = (int)((long)i * (int)width / points);
            columns[c] = columns.TryGetValue(c, out var r) ? (Math.Min(r.low, v), Math.Max(r.high, v)) : (v, v);
        }
        return columns;
    }

    [Fact]
    public void A_player_who_joins_the_history_late_or_misses_from_an_entry_reads_as_the_whole_history_gives_him()
    {
        // Player 3 is known from point 100 on, player 2 misses from every third point, player 4 never shows.
        var series = new BalanceSeries();
        var rows = new List<Dictionary<int, long>>();
        for (int i = 0; i < 3 * BalanceSeries.MaxBuckets; i++)
        {
            // The remainder is taken before the product, so player 1 moves between 1000 and 1360
            // in steps of 10.
            var row = new Dictionary<int, long> { [1] = 1_000 + i % 37 * 10 };
            if (i % 3 != 2) row[2] = 5_000 - i % 101;
            if (i >= 100) row[3] = 3_000 + i % 53;
            rows.Add(row);
            series.Add(new HistoryEntry
            {
                order = i + 1, kind = i == 0 ? HistoryKind.Opening : HistoryKind.PayBank,
                players = row.OrderBy(r => r.Key).Select(r => new HistoryPlayerState(r.Key, "J" + r.Key, r.Value, 1)).ToArray(),
            });
        }
        const long present = 777;
        foreach (int id in new[] { 1, 2, 3, 4 })
        {
            // As the history's balances give them: before he is known his present balance, then his last one.
            var all = new long[rows.Count];
            long last = rows[0].GetValueOrDefault(id, present);
            // Carries the last known balance over gaps. Player 2 has 4999 at index 1 and, missing
            // from index 2, keeps 4999 there; player 3 reads 777 up to index 99 and 3047 at 100;
            // player 4 reads 777 throughout. The final row also lacks player 2, so his last point
            // is a carried one.
            for (int i = 0; i < rows.Count; i++) all[i] = last = rows[i].GetValueOrDefault(id, last);
            var kept = new List<(int index, long value)>();
            series.Points(id, present, kept);
            Assert.Equal((0, all[0]), kept[0]);
            Assert.Equal((all.Length - 1, all[^1]), kept[^1]);
            Assert.All(kept, q => Assert.Equal(all[q.index], q.value));
            Assert.Equal((all.Min(), all.Max()), (kept.Min(q => q.value), kept.Max(q => q.value)));
        }
    }
}

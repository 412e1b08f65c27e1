/*
 * Checks how BalanceChart.Reduce thins a series of balances to what a given width can show, while
 * keeping its ends, extremes and order.
 */
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public class BalanceChartReduceTests
{
    /// <summary>
    /// Pairs each value with its index, so the results show which operations survived as well as
    /// their values.
    /// </summary>
    private static List<(int index, long value)> Reduce(long[] values, float width)
    {
        var into = new List<(int, long)>();
        BalanceChart.Reduce(values.Select((v, i) => (i, v)).ToList(), values.Length, width, into);
        return into;
    }

    [Fact]
    public void A_line_that_fits_its_width_keeps_every_point()
    {
        var values = new long[] { 5, 1, 9, 3 };
        Assert.Equal(values.Select((v, i) => (i, v)), Reduce(values, 600));
    }

    [Fact]
    public void A_long_match_keeps_the_ends_and_each_columns_lowest_and_highest_in_their_order()
    {
        // 10,000 operations over 100 columns: each column's extremes are planted at known places.
        var values = new long[10_000];
        for (int i = 0; i < values.Length; i++) values[i] = 1_000;
        values[0] = 700;
        values[250] = 5_000;
        // At 100 operations a column, 250 and 260 share a column, with the highest before the
        // lowest; writing lowest first would break the index order checked below.
        values[260] = -3_000;
        values[9_999] = 2_000;
        var reduced = Reduce(values, 100);
        // The upper bound is two points for each of 100 columns plus the two ends.
        Assert.InRange(reduced.Count, 100, 202);
        Assert.Equal((0, 700L), reduced[0]);
        Assert.Equal((9_999, 2_000L), reduced[^1]);
        Assert.Contains((250, 5_000L), reduced);
        Assert.Contains((260, -3_000L), reduced);
        Assert.True(reduced.Zip(reduced.Skip(1)).All(p => p.First.index < p.Second.index));
        // The drawn range is the series' own: nothing lower or higher is lost.
        Assert.Equal((values.Min(), values.Max()), (reduced.Min(p => p.value), reduced.Max(p => p.value)));
    }
}

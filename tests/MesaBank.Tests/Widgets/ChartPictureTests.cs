/*
 * Checks that a chart picture painted on a worker by ChartPicture.Start is used only when it
 * matches what the chart would paint itself. The small tests build a chart, start the worker with
 * the match, renderer, size and opacity, wait for it, hand it over through chart.Prepared and draw
 * a frame. The counters Pictures and PaintedAhead then tell which way the picture came, and
 * OnTheSpot supplies the bytes to compare with. The last test goes through the same path by
 * tapping through the real screens.
 */
using System.Numerics;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

/// <summary>
/// The chart's lines painted ahead on a worker by the screen that offers GRÁFICO: taken only when they are the
/// very picture the chart would paint, else painted on the spot; the picture the same either way.
/// </summary>
public class ChartPictureTests
{
    /// <summary>
    /// The longest a test waits for a worker; it also limits how long the gated worker below holds
    /// its painting back.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>The chart's size in the test host: its node's, at a scale and opacity of 1.</summary>
    private static Vector2 SizeOf(BalanceChart chart) => chart.Node.Size;

    /// <summary>What the same chart paints on the spot, from the same match, in a host of its own.</summary>
    private static byte[] OnTheSpot(Match match, float scale, float width = 624)
    {
        // Assigned by the host's setup callback, which has to run before FromHistory is called.
        BalanceChart chart = null!;
        using var host = new HeadlessHost(loop => chart = loop.SceneRoot.CreateChild("Chart", 0, 0, width, 484).AddComponent(new BalanceChart()));
        host.Renderer.Scale = scale;
        chart.FromHistory(match);
        host.Frame();
        Assert.Equal(0, chart.PaintedAhead);
        // The pixels are copied out because the host is disposed on return.
        return chart.Picture!.Pixels.ToArray();
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(10_000, 1f)]
    [InlineData(10_000, 0.75f)]
    [InlineData(10_000, 1.9f)]
    public void The_picture_painted_ahead_is_taken_and_is_byte_for_byte_the_one_painted_on_the_spot(int operations, float scale)
    {
        var (host, chart, match) = BalanceChartPictureTests.Chart(operations);
        using var _ = host;
        host.Renderer.Scale = scale;
        // The scale has to be set before this call: a picture started at another scale is refused,
        // as the Scale case below shows.
        var ahead = ChartPicture.Start(match, host.Renderer, SizeOf(chart), 1);
        Assert.True(ahead.Finished(Bound));
        chart.Prepared = ahead;
        host.Frame();
        host.Frame();
        // One picture after two frames, and that one painted ahead: the second frame neither
        // repaints nor takes it again.
        Assert.Equal((1, 1), (chart.Pictures, chart.PaintedAhead));
        Assert.Equal(OnTheSpot(match, scale), chart.Picture!.Pixels.ToArray());
        Assert.True(chart.DrawnPoints > 0);

        // A second chart opened from the same screen shows the same picture, never painted over.
        var first = chart.Picture;
        // Prepared is still set, so reading the same match again takes the same picture object
        // rather than painting a new one.
        chart.FromHistory(match);
        host.Frame();
        Assert.Same(first, chart.Picture);
        // A new width no longer fits the prepared picture. The chart must paint into another one,
        // because the prepared one can be shown again by a later chart; its bytes are compared
        // below to prove it was left alone.
        chart.Node.Width = 500;
        host.Frame();
        Assert.NotSame(first, chart.Picture);
        Assert.Equal(OnTheSpot(match, scale), first.Pixels.ToArray());
    }

    public enum Change { Operation, Undo, Size, Scale, Opacity }

    [Theory]
    [InlineData(Change.Operation)]
    [InlineData(Change.Undo)]
    [InlineData(Change.Size)]
    [InlineData(Change.Scale)]
    [InlineData(Change.Opacity)]
    public void A_picture_painted_ahead_of_a_change_is_not_shown(Change change)
    {
        var (host, chart, match) = BalanceChartPictureTests.Chart(10_000);
        using var _ = host;
        var (a, b) = (match.players[0], match.players[1]);
        // The payment to be undone has to be in the history before the worker starts, so that the
        // worker paints it and the chart later does not.
        if (change == Change.Undo)
        {
            a.money -= 5000;
            b.money += 5000;
            match.history.Record(HistoryKind.PayPlayer, a, 5000, b);
        }
        var size = SizeOf(chart);
        // Size and Opacity are varied in what the worker is told: one pixel narrower, or half
        // opaque. The other cases start with the right values and change the match or the renderer
        // afterwards.
        var ahead = ChartPicture.Start(match, host.Renderer, change == Change.Size ? size + new Vector2(-1, 0) : size, change == Change.Opacity ? 0.5f : 1);
        Assert.True(ahead.Finished(Bound));
        switch (change)
        {
            case Change.Operation:
                a.money -= 5000;
                b.money += 5000;
                match.history.Record(HistoryKind.PayPlayer, a, 5000, b);
                break;
            case Change.Undo:
                a.money += 5000;
                b.money -= 5000;
                // The money is moved back by hand above; this marks the last entry, the payment
                // recorded before the worker started.
                match.history.MarkUndone(match.history.Entries[^1]);
                break;
            case Change.Scale:
                host.Renderer.Scale = 0.75f;
                break;
        }
        // Read again after the change, so the chart's lines are the match's present ones while the
        // worker's are still the earlier ones.
        chart.FromHistory(match);
        chart.Prepared = ahead;
        host.Frame();
        Assert.Equal((1, 0), (chart.Pictures, chart.PaintedAhead));
        // Uses the renderer's present scale, which is 0.75 in the Scale case and 1 in the others.
        Assert.Equal(OnTheSpot(match, host.Renderer.Scale), chart.Picture!.Pixels.ToArray());
        Assert.Contains(host.Log.Lines, l => l.Contains("a pintura antecipada feita de outras linhas", StringComparison.Ordinal));
    }

    [Fact]
    public void A_worker_that_fails_leaves_the_chart_to_paint_its_own_and_says_so_in_the_log()
    {
        var (host, chart, match) = BalanceChartPictureTests.Chart(10_000);
        using var _ = host;
        // The last argument takes the place of the painting step, here to make the worker throw.
        var ahead = ChartPicture.Start(match, host.Renderer, SizeOf(chart), 1, _ => throw new OutOfMemoryException("sem memória"));
        // A failed worker counts as finished too, so the chart does not have to wait for it.
        Assert.True(ahead.Finished(Bound));
        Assert.IsType<OutOfMemoryException>(ahead.Failure);
        chart.Prepared = ahead;
        host.Frame();
        Assert.Equal((1, 0), (chart.Pictures, chart.PaintedAhead));
        Assert.Equal(OnTheSpot(match, 1), chart.Picture!.Pixels.ToArray());
        Assert.Contains(host.Log.Lines, l => l.Contains("pintura antecipada falhou (sem memória)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_worker_still_painting_is_waited_for_a_bounded_time_then_the_chart_paints_its_own()
    {
        var (host, chart, match) = BalanceChartPictureTests.Chart(10);
        using var _ = host;
        using var gate = new ManualResetEventSlim();
        var ahead = ChartPicture.Start(match, host.Renderer, SizeOf(chart), 1, input =>
        {
            // Holds the worker until the frame is over. The chart's own wait has to end well
            // before this one, or the late picture could still be taken.
            gate.Wait(Bound);
            return BalanceChart.Paint(input);
        });
        chart.Prepared = ahead;
        host.Frame();
        // Opened only after the frame, so the picture cannot have been ready while the chart was
        // drawing.
        gate.Set();
        Assert.Equal((1, 0), (chart.Pictures, chart.PaintedAhead));
        Assert.Equal(OnTheSpot(match, 1), chart.Picture!.Pixels.ToArray());
        Assert.Contains(host.Log.Lines, l => l.Contains("a pintura antecipada ainda sendo pintada", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(960)]
    public void SALDOS_then_GRÁFICO_at_six_players_shows_the_picture_painted_while_the_balances_were_open(int height)
    {
        using var g = new AccountsGame(new HeadlessOptions { Width = 720, Height = height }, true, "app", LongNamesTests.Widest("W"));
        FontWidths.Use(g.App);
        var match = TestMatch.M;
        var random = new Random(5);
        for (int i = 0; i < 3000; i++)
        {
            var a = match.players[random.Next(6)];
            // Adding 1 to 5 before the remainder never gives the payer again: id 4 plus 3 is 7,
            // which becomes player 1.
            var b = match.players[(a.id + random.Next(1, 6)) % 6];
            long amount = random.Next(1, 40) * 5000L;
            if (a.money < amount) (a, b) = (b, a);
            a.money -= amount;
            b.money += amount;
            match.history.Record(HistoryKind.PayPlayer, a, amount, b);
        }
        g.Drive.Tap("SALDOS");
        g.Drive.Frame();
        var balances = g.App.Loop.FindComponents<PopupPlayerBalances>().Single();
        // Waited for before GRÁFICO is tapped, so the result does not depend on how fast the
        // worker runs.
        Assert.True(balances.chartPicture!.Finished(Bound));
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frames(2);
        var popup = g.App.Loop.FindComponents<PopupBalanceChart>().Single();
        var chart = popup.chart;
        Assert.Equal(6, chart.lines.Count);
        Assert.Equal((1, 1), (chart.Pictures, chart.PaintedAhead));
        // On the shorter display the card is shrunk, so the balances screen must have foreseen
        // that scale for its picture to be taken.
        if (height < 1280) Assert.True(popup.card.Scale.X < 1);
        var ahead = chart.Picture!.Pixels.ToArray();
        Drawn.AssertNothingRunsTogether(g.App);

        // The same chart painting its own, on the spot: the same bytes.
        chart.Prepared = null;
        // With nothing prepared, reading the match again forces a repaint: the second picture,
        // with the count of those painted ahead still 1.
        chart.FromHistory();
        g.Drive.Frame();
        Assert.Equal((2, 1), (chart.Pictures, chart.PaintedAhead));
        Assert.Equal(ahead, chart.Picture!.Pixels.ToArray());

        // Closed and opened again from the same balances: the picture painted ahead once more.
        g.Drive.Tap("VOLTAR");
        g.Drive.Frame();
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frames(2);
        Assert.Equal(1, g.App.Loop.FindComponents<PopupBalanceChart>().Single().chart.PaintedAhead);

        // The final ranking paints its chart ahead too, with the facts below it.
        g.Drive.Tap("VOLTAR");
        g.Drive.Tap("OK");
        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frames(2);
        Assert.True(g.App.Loop.FindComponents<PopupGameOver>().Single().chartPicture!.Finished(Bound));
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frames(2);
        Assert.Equal(1, g.App.Loop.FindComponents<PopupBalanceChart>().Single().chart.PaintedAhead);
        // The refusal, failure and timeout messages all contain these words, so none of the three
        // happened on the way.
        Assert.DoesNotContain(g.App.Host.Log.Lines, l => l.Contains("pintura antecipada", StringComparison.Ordinal));
    }
}

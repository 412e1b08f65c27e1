using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

/// <summary>The chart's dashed lines as one picture: made once, made again only when what it shows changes.</summary>
public class BalanceChartPictureTests
{
    /// <summary>A chart of four players after <paramref name="operations"/> payments between them.</summary>
    internal static (HeadlessHost host, BalanceChart chart, Match match) Chart(int operations)
    {
        var session = new MatchSession();
        var players = Registration.StartMatch(session, Enumerable.Range(0, 4).Select(i => ("Jogador " + (i + 1), (ColorPinType)i, 2_558_000L)).ToArray());
        var random = new Random(3);
        for (int i = 0; i < operations; i++)
        {
            var a = players[random.Next(4)];
            var b = players[(a.id + random.Next(1, 4)) % 4];
            long amount = random.Next(1, 40) * 5000L;
            if (a.money < amount) (a, b) = (b, a);
            a.money -= amount;
            b.money += amount;
            session.Current.history.Record(HistoryKind.PayPlayer, a, amount, b);
        }
        BalanceChart chart = null!;
        var host = new HeadlessHost(loop => chart = loop.SceneRoot.CreateChild("Chart", 0, 0, 624, 484).AddComponent(new BalanceChart()));
        chart.FromHistory(session.Current);
        return (host, chart, session.Current);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(10_000)]
    public void The_lines_are_one_picture_made_once_across_frames_and_again_when_the_size_or_the_lines_change(int operations)
    {
        var (host, chart, match) = Chart(operations);
        using var _ = host;
        for (int i = 0; i < 5; i++) host.Frame();
        Assert.Equal(1, chart.Pictures);
        var frame = host.Renderer.Commands;
        Assert.Single(frame, c => c.Kind == DrawKind.Bitmap);
        // What is left of lines is the grid: one a round amount, however long the match.
        Assert.InRange(frame.Count(c => c.Kind == DrawKind.Line), 2, 8);
        var picture = chart.Picture!;
        int version = picture.Version, width = picture.Width;

        chart.Node.Width = 500;
        host.Frame();
        host.Frame();
        Assert.Equal(2, chart.Pictures);
        Assert.True(picture.Version > version);
        Assert.True(picture.Width < width);

        // Read again from the match (a closed chart opened again): made again, though nothing else changed.
        chart.FromHistory(match);
        host.Frame();
        Assert.Equal(3, chart.Pictures);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(10_000, 1f)]
    [InlineData(10, 0.5f)]
    [InlineData(10_000, 0.5f)]
    public void The_picture_shows_every_player_s_colour_solid_where_his_line_runs(int operations, float scale)
    {
        var (host, chart, _) = Chart(operations);
        using var _ = host;
        host.Renderer.Scale = scale;
        host.Frame();
        var picture = chart.Picture!;
        foreach (var (color, _, pin) in chart.lines)
        {
            var want = ((byte)MathF.Round(color.R * 255), (byte)MathF.Round(color.G * 255), (byte)MathF.Round(color.B * 255));
            int solid = 0;
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    var (r, g, b, a) = picture.At(x, y);
                    if (a == 255 && Math.Abs(r - want.Item1) <= 1 && Math.Abs(g - want.Item2) <= 1 && Math.Abs(b - want.Item3) <= 1) solid++;
                }
            // A line three pixels thick across a plot of about 500: hundreds of its pixels at the least, dashed or
            // not; a quarter of them in a window of half the size (1.5 pixels thick, half as long).
            Assert.True(solid > 300 * scale * scale, $"{pin}: {solid} pixels of its colour");
        }
    }

    [Fact]
    public void A_long_match_s_lines_are_reduced_to_the_window_s_columns_not_the_reference_display_s()
    {
        var (host, chart, _) = Chart(10_000);
        using var _ = host;
        host.Frame();
        int atReference = chart.DrawnPoints, columns = chart.Picture!.Width;
        // At most each column's lowest and highest, and the ends, a line.
        Assert.InRange(atReference, columns, 4 * (2 * columns + 2));
        host.Renderer.Scale = 0.5f;
        host.Frame();
        int half = chart.DrawnPoints;
        Assert.InRange(half, 1, 4 * (2 * chart.Picture.Width + 2));
        Assert.InRange(half, atReference * 4 / 10, atReference * 6 / 10);
        // A window as large as the reference display again: the same points as before.
        host.Renderer.Scale = 1;
        host.Frame();
        Assert.Equal(atReference, chart.DrawnPoints);
    }
}

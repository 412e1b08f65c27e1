/*
 * Runs the development build in its own process to check the chart's picture from outside. One
 * test takes a screenshot under each renderer and counts pixels in the players' colours; the other
 * opens and closes the chart repeatedly and reads the texture totals the app prints. Each works in
 * a temporary folder that is deleted even when a check fails.
 */
using MesaBank.Core;
using MesaBank.Widgets;

namespace MesaBank.Tests.Window;

/// <summary>The chart's lines drawn in the window from their picture, by OpenGL and by SDL's software renderer.</summary>
[Collection(OwnProcess.Window)]
public class ChartPictureWindowTests
{
    [Theory]
    [InlineData("opengl")]
    [InlineData("software")]
    public void The_chart_s_picture_shows_every_player_s_colour_where_the_lines_run(string driver)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-chart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "chart.png");
            var result = DesktopProcess.Run(
                new[] { "--data-dir", Path.Combine(dir, "data"), "--demo-history", "chart", "--size", "540x960", "--fixed-step", "--screenshot", png, "--frames", "300" },
                env: new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = driver }, dll: DesktopProcess.DevDll());
            Assert.True(result.ExitCode == 0, result.Output);
            // The variable only asks for a driver; this line of output confirms which one ran, so
            // a fallback cannot pass for the renderer under test.
            Assert.Contains("renderer " + driver, result.Output);
            var img = Png.Load(png);
            Assert.Equal((540, 960), (img.Width, img.Height));
            // The plot of six players' 48 operations, left of the end marks and above the legend: only lines
            // have the players' colours there, each a few hundred pixels solid even where it is dotted.
            foreach (var pin in Enumerable.Range(0, 6).Select(i => (ColorPinType)i))
            {
                var c = PlayerSymbols.Shade(pin);
                // Shades are fractions from 0 to 1 and the picture holds bytes, so they are scaled
                // by 255 and rounded. A channel may be off by 2: for 128, values from 126 to 130
                // count.
                int r = (int)MathF.Round(c.R * 255), g = (int)MathF.Round(c.G * 255), b = (int)MathF.Round(c.B * 255), solid = 0;
                for (int y = 215; y < 540; y++)
                    for (int x = 130; x < 470; x++)
                    {
                        // Four bytes per pixel, row by row: at x 130, y 215 in a 540 wide picture
                        // the index is (215 * 540 + 130) * 4 = 464920. Alpha is not compared.
                        int i = (y * img.Width + x) * 4;
                        if (Math.Abs(img.Data[i] - r) <= 2 && Math.Abs(img.Data[i + 1] - g) <= 2 && Math.Abs(img.Data[i + 2] - b) <= 2) solid++;
                    }
                Assert.True(solid > 150, $"{pin}: {solid} pixels of its colour in the plot");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_chart_opened_and_closed_50_times_is_uploaded_once_an_opening_and_leaves_no_texture_behind()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-chart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "chart-50.txt");
            var steps = new List<string> { "frames 20", "expect GRÁFICO" };
            // Each round checks that the chart is really open before closing it, so the 50 uploads
            // expected below match 50 true openings.
            for (int i = 0; i < 50; i++) steps.AddRange(new[] { "tap GRÁFICO", "expect QUEM ESTÁ GANHANDO", "frames 3", "tap VOLTAR", "frames 2" });
            File.WriteAllLines(script, steps);
            // The 252 script steps get four minutes instead of the default two.
            var result = DesktopProcess.Run(
                new[] { "--data-dir", Path.Combine(dir, "data"), "--demo-accounts", "balances", "--fixed-step", "--script", script },
                timeoutMs: 4 * 60_000, dll: DesktopProcess.DevDll());
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Contains("Pictures: 50 uploaded, 0 textures held", result.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

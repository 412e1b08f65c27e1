/*
 * Runs the desktop app once per bench flag with a short generated script that lays a card and
 * takes a screenshot. The test then checks the exit code, the picture's width and its number of
 * colours.
 */
using MesaBank.Services;
namespace MesaBank.Tests.Window;

/// <summary>The two card reader benches in the real window, each with a virtual card laid on it.</summary>
[Collection(OwnProcess.Window)]
public class CardBenchScreenshotTests
{
    [Theory]
    [InlineData("--card-test", "verde", "cardreader-bench.png")]
    [InlineData("--card-test1", "roxo", "cardreader-bench1.png")]
    public void A_bench_shows_a_laid_card_in_the_window(string flag, string colour, string shot)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "bench.txt");
            // Ten frames run before the card is laid. One folder serves as data folder, script
            // location and screenshot target, so the single delete at the end removes everything,
            // even after a failed check.
            File.WriteAllText(script, $"frames 10\ncard {colour}\nshot {shot}\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, flag, "--fixed-step", "--shots-dir", dir, "--script", script });
            Assert.True(result.ExitCode == 0, result.Output);
            var img = Png.Load(Path.Combine(dir, shot));
            Assert.Equal(540, img.Width);
            Assert.True(Png.DistinctColors(img) > 50, "the bench looks blank");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

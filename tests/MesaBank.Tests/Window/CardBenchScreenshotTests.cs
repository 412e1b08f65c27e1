using Raylib_cs;

namespace MesaBank.Tests.Window;

/// <summary>The two card reader benches in the real window, each with a virtual card laid on it.</summary>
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
            File.WriteAllText(script, $"frames 10\ncard {colour}\nshot {shot}\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, flag, "--script", script });
            Assert.True(result.ExitCode == 0, result.Output);
            var png = Path.Combine(dir, shot);
            var img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(540, img.Width);
                Assert.True(ScreenshotTests.DistinctColors(img) > 50, "the bench looks blank");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
            var docs = Path.Combine(DesktopProcess.RepositoryRoot(), "docs", "screenshots");
            if (Directory.Exists(docs)) File.Copy(png, Path.Combine(docs, shot), overwrite: true);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

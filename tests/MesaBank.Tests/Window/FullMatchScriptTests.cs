using System.Text.RegularExpressions;

namespace MesaBank.Tests.Window;

/// <summary>The whole match of the shipped script, played in the real window: setup, auction, goal, events, every operation, a restart and the ranking.</summary>
[Collection(OwnProcess.FullMatch)]
public class FullMatchScriptTests
{
    /// <summary>In the portrait window of the screenshots and in a laptop's landscape one, whose screenshots hold the table panel too.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1366, 768)]
    public void The_full_match_script_plays_to_the_ranking_in_the_window(int width, int height)
    {
        var root = DesktopProcess.RepositoryRoot();
        var script = Path.Combine(root, "scripts", "full-match.txt");
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-match-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        try
        {
            var started = DateTime.UtcNow;
            // The event deck's trigger (the space bar) shows a card without waiting minutes for the scheduler.
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--test-events", "--fixed-step", "--size", width + "x" + height, "--shots-dir", shots, "--script", script }, timeoutMs: 6 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new Regex(@"Script done: \d+ steps"), result.Output);
            // Finished: the ranking erased the saved match.
            Assert.False(File.Exists(Path.Combine(dir, "savedGameData.bkk")));
            // Every screenshot the script asks for was written by this run, and none looks blank.
            var asked = File.ReadAllLines(script).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).ToList();
            Assert.Equal(31, asked.Count);
            foreach (var name in asked)
            {
                var png = Path.Combine(shots, name);
                Assert.True(File.Exists(png), name);
                Assert.True(File.GetLastWriteTimeUtc(png) >= started.AddSeconds(-1), name);
                var img = Png.Load(png);
                Assert.Equal((width, height), (img.Width, img.Height));
                Assert.True(Png.DistinctColors(img) > 20, name + " looks blank");
            }
            // Every screen of a match came and went, and the layers never piled up (3 or 4 at once here) in their
            // one atlas, of at most 16 MiB.
            var held = new Regex(@"at most (\d+) layers \(([\d.]+) MiB\) held at once in an atlas of (\d+) x (\d+)").Match(result.Output);
            Assert.True(held.Success, result.Output);
            int Number(int group) => int.Parse(held.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(Number(1), 1, 10);
            Assert.InRange(double.Parse(held.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0, 16);
            Assert.InRange((long)Number(3) * Number(4) * 4, 1, 16L << 20);
            // The preferences of the match were on disk when the window closed.
            Assert.True(File.Exists(Path.Combine(dir, "preferences.json")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

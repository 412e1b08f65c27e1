using System.Text.RegularExpressions;

namespace MesaBank.Tests.Window;

/// <summary>The whole match of the shipped script, played in the real window: setup, auction, goal, events, every operation, a restart and the ranking.</summary>
public class FullMatchScriptTests
{
    [Fact]
    public void The_full_match_script_plays_to_the_ranking_in_the_window()
    {
        var root = DesktopProcess.RepositoryRoot();
        var script = Path.Combine(root, "scripts", "full-match.txt");
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-match-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The event deck's trigger (the space bar) shows a card without waiting minutes for the scheduler.
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--test-events", "--script", script }, timeoutMs: 15 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new Regex(@"Script done: \d+ steps"), result.Output);
            // Finished: the ranking erased the saved match.
            Assert.False(File.Exists(Path.Combine(dir, "savedGameData.bkk")));
            Assert.True(File.Exists(Path.Combine(root, "docs", "screenshots", "match-31-ranking.png")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

using System.Text.RegularExpressions;
using MesaBank.Core;

namespace MesaBank.Tests.Window;

/// <summary>The leaving-and-replay script played in the real window: the salary, a bankruptcy and its undo, the ranking and JOGAR DE NOVO.</summary>
[Collection(OwnProcess.Window)]
public class LeavingScriptTests
{
    [Fact]
    public void The_leaving_script_plays_in_the_window_and_the_next_match_starts_clean()
    {
        var root = DesktopProcess.RepositoryRoot();
        var work = Path.Combine(Path.GetTempPath(), "mesabank-leaving-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(root, "scripts", "leaving-and-replay.txt");
            var dir = Path.Combine(work, "data");
            var shots = Path.Combine(work, "shots");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--shots-dir", shots, "--script", script }, timeoutMs: 6 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new Regex(@"Script done: \d+ steps"), result.Output);
            var asked = File.ReadAllLines(script).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).ToList();
            Assert.Equal(12, asked.Count);
            foreach (var name in asked)
            {
                var img = Png.Load(Path.Combine(shots, name));
                Assert.True(Png.DistinctColors(img) > 20, name + " looks blank");
            }
            // The finished match went with its file of who left; the new one has saved nothing yet.
            Assert.False(File.Exists(Path.Combine(dir, BankruptcyFile.FILE_NAME)));
            Assert.False(File.Exists(Path.Combine(dir, ManagerStorage.SAVED_GAME_FILE)));
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }
}

using System.Text.RegularExpressions;
using MesaBank.Core;

namespace MesaBank.Tests.Window;

/// <summary>The history-and-undo script played in the real window: an undo, the history, the chart, the quick amounts, a restart.</summary>
[Collection(OwnProcess.Window)]
public class HistoryUndoScriptTests
{
    [Fact]
    public void The_history_undo_script_plays_in_the_window_and_leaves_the_history_beside_the_match()
    {
        var root = DesktopProcess.RepositoryRoot();
        var work = Path.Combine(Path.GetTempPath(), "mesabank-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(root, "scripts", "history-undo.txt");
            var dir = Path.Combine(work, "data");
            var shots = Path.Combine(work, "shots");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--shots-dir", shots, "--script", script }, timeoutMs: 6 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new Regex(@"Script done: \d+ steps"), result.Output);
            // Every screenshot the script asks for was written by this run, into its own folder, and none looks blank.
            var asked = File.ReadAllLines(script).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).ToList();
            Assert.Equal(4, asked.Count);
            foreach (var name in asked)
            {
                var img = Png.Load(Path.Combine(shots, name));
                Assert.True(Png.DistinctColors(img) > 20, name + " looks blank");
            }

            // The match and its history agree: five operations, the third undone.
            var records = HistoryFile.Read(Path.Combine(dir, HistoryFile.FILE_NAME), out var refused)!;
            Assert.Null(refused);
            var ops = records.Where(r => r.Entry is { IsBarrier: false }).Select(r => r.Entry!).ToList();
            Assert.Equal(new[] { HistoryKind.PayBank, HistoryKind.PayPlayer, HistoryKind.ReceiveBank, HistoryKind.ReceiveBank, HistoryKind.PayBank },
                ops.Select(e => e.kind));
            Assert.Equal(new[] { ops[2].order }, records.Where(r => r.Entry == null).Select(r => r.UndoOrder));
            Assert.Equal(200_000_000, ops[2].amount);
            Assert.True(File.Exists(Path.Combine(dir, "savedGameData.bkk")));
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }
}

using System.Text.RegularExpressions;
using MesaBank.Core;

namespace MesaBank.Tests.Window;

/// <summary>The history-and-undo script played in the real window: an undo, the history, the chart, the quick amounts, a restart.</summary>
public class HistoryUndoScriptTests
{
    [Fact]
    public void The_history_undo_script_plays_in_the_window_and_leaves_the_history_beside_the_match()
    {
        var root = DesktopProcess.RepositoryRoot();
        var work = Path.Combine(Path.GetTempPath(), "mesabank-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The script's screenshots go beside its copy, so this run writes only into its own folder.
            var scripts = Directory.CreateDirectory(Path.Combine(work, "scripts")).FullName;
            var script = Path.Combine(scripts, "history-undo.txt");
            File.Copy(Path.Combine(root, "scripts", "history-undo.txt"), script);
            var dir = Path.Combine(work, "data");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--script", script }, timeoutMs: 10 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new Regex(@"Script done: \d+ steps"), result.Output);
            foreach (var shot in new[] { "history-undo-question.png", "history-list.png", "history-chart-match.png", "history-quick-amounts.png" })
                Assert.True(new FileInfo(Path.Combine(work, "docs", "screenshots", shot)).Length > 10_000, shot);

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

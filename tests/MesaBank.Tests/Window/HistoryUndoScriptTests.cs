using MesaBank.Core;

namespace MesaBank.Tests.Window;

/// <summary>The history-and-undo script played in the real window: an undo, the history, the chart, the quick amounts, a restart.</summary>
[Collection(OwnProcess.Window)]
public class HistoryUndoScriptTests
{
    [Fact]
    public void The_history_undo_script_plays_in_the_window_and_leaves_the_history_beside_the_match()
    {
        // Every screenshot the script asks for is written by this run, into its own folder, and none looks blank.
        DesktopProcess.PlayScript("history-undo.txt", 4, dir =>
        {
            // The match and its history agree: five operations, the third undone.
            var records = HistoryFile.Read(Path.Combine(dir, HistoryFile.FILE_NAME), out var refused)!;
            Assert.Null(refused);
            var ops = records.Where(r => r.Entry is { IsBarrier: false }).Select(r => r.Entry!).ToList();
            Assert.Equal(new[] { HistoryKind.PayBank, HistoryKind.PayPlayer, HistoryKind.ReceiveBank, HistoryKind.ReceiveBank, HistoryKind.PayBank },
                ops.Select(e => e.kind));
            Assert.Equal(new[] { ops[2].order }, records.Where(r => r.Entry == null).Select(r => r.UndoOrder));
            Assert.Equal(200_000_000, ops[2].amount);
            Assert.True(File.Exists(Path.Combine(dir, "savedGameData.bkk")));
        });
    }
}

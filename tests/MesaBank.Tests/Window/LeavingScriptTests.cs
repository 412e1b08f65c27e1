using MesaBank.Core;

namespace MesaBank.Tests.Window;

/// <summary>The leaving-and-replay script played in the real window: the salary, a bankruptcy and its undo, the ranking and JOGAR DE NOVO.</summary>
[Collection(OwnProcess.Window)]
public class LeavingScriptTests
{
    [Fact]
    public void The_leaving_script_plays_in_the_window_and_the_next_match_starts_clean()
    {
        DesktopProcess.PlayScript("leaving-and-replay.txt", 12, dir =>
        {
            // The finished match went with its file of who left; the new one has saved nothing yet.
            Assert.False(File.Exists(Path.Combine(dir, BankruptcyFile.FILE_NAME)));
            Assert.False(File.Exists(Path.Combine(dir, ManagerStorage.SAVED_GAME_FILE)));
        });
    }
}

/*
 * Puts links, named pipes, huge files and folders where the saved match, history, preferences, log
 * and lock belong, then runs the ordinary code over them. Most tests follow one pattern: create a
 * victim file, plant the obstacle, save or load, then check that the victim still reads "precious"
 * and that a regular file stands in the right place. What was refused is expected under the same
 * name with a suffix, and the player is told through a status or a notice. The closing tests
 * separate a lock held by another process from a folder that cannot be written.
 */
using MesaBank.Core;
using MesaBank.Desktop;
using MesaBank.Engine;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Core;

/// <summary>
/// The data folder as an attacker or an unlucky machine leaves it: links planted where our files go, pipes and
/// huge files in their place. Nothing is written through a link, nothing hangs, what is refused is set aside.
/// </summary>
public class HostileFilesTests : CoreTestBase
{
    /// <summary>
    /// A subfolder of Dir, so the base class removes it together with the data files.
    /// </summary>
    private string Outside => Path.Combine(Dir, "outside");

    /// <summary>A file outside the data folder that a link points at; it must come through untouched.</summary>
    private string Victim()
    {
        Directory.CreateDirectory(Outside);
        var victim = Path.Combine(Outside, "victim.txt");
        File.WriteAllText(victim, "precious");
        return victim;
    }

    /// <summary>
    /// Leaves a saved match whose history has two entries, the opening and one payment. Tests that
    /// count entries depend on that number.
    /// </summary>
    private List<Player> Play()
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Bia", ColorPinType.Blue, 300000));
        Bank.ApplyDone(ActionType.Payment, ps[0], 1000);
        Assert.True(Bank.CompletePayBank(TestMatch.M, ps[0], 1000).Saved);
        return ps;
    }

    /// <summary>
    /// The links use the pattern ".name.processid.tmp", which can be worked out in advance. A save
    /// that opened such a name for writing would replace the victim's text.
    /// </summary>
    [Fact]
    public void A_link_planted_at_any_temporary_name_a_save_could_use_is_never_written_through()
    {
        var victim = Victim();
        // The names earlier versions used were predictable; the new ones take a random part and are created exclusively.
        foreach (var file in new[] { ManagerStorage.SAVED_GAME_FILE, HistoryFile.FILE_NAME, "preferences.json" })
            File.CreateSymbolicLink(Path.Combine(Dir, "." + file + "." + Environment.ProcessId + ".tmp"), victim);
        // The same arguments must give two different names, so the name of the next temporary file
        // cannot be known beforehand.
        Assert.NotEqual(AtomicFile.TempPath(SavePath, 1), AtomicFile.TempPath(SavePath, 1));

        Play();
        var prefs = new FilePreferences(Path.Combine(Dir, "preferences.json"));
        prefs.SetInt("x", 1);
        prefs.Flush();

        Assert.Equal("precious", File.ReadAllText(victim));
        // The victim being intact is not enough: the save must also have landed as a real file
        // that reads back as Ready.
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(SavePath).Kind);
        Assert.Equal(SavedGameStatus.Ready, Storage.ReadSavedGame().Status);
    }

    /// <summary>
    /// Opening a pipe for reading blocks until something writes to it, so the kind of file has to
    /// be found out before it is opened. A test that hangs here means that order was lost.
    /// </summary>
    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("huge")]
    public void Something_else_in_place_of_the_saved_match_is_set_aside_unopened_and_the_menu_told(string what)
    {
        var victim = Victim();
        switch (what)
        {
            case "link": File.CreateSymbolicLink(SavePath, victim); break;
            case "fifo": SpecialFiles.Fifo(SavePath); break;
            default: SpecialFiles.Sparse(SavePath, SpecialFiles.Gigabyte); break;
        }
        var read = Storage.ReadSavedGame();
        Assert.Equal(SavedGameStatus.Unreadable, read.Status);
        Assert.Equal(SavePath + ManagerStorage.CORRUPT_SUFFIX, read.KeptAt);
        // The obstacle itself is moved away under the suffix, which frees the name for the next
        // save.
        Assert.Equal(DataFileKind.Missing, DataFile.Inspect(SavePath).Kind);
        // Only the link and the pipe have their wording checked; the huge file just has to be
        // reported as Unreadable.
        if (what != "huge") Assert.Contains(what == "link" ? "atalho" : "arquivo especial", read.Detail);
        Assert.Equal("precious", File.ReadAllText(victim));
        // The next match saves in a file of its own.
        Play();
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(SavePath).Kind);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void A_history_replaced_mid_match_is_set_aside_rewritten_whole_and_the_table_told(string what)
    {
        var victim = Victim();
        var ps = Play();
        // The real history goes first, because neither a link nor a pipe can be created under a
        // name already in use.
        File.Delete(Storage.HistoryPath);
        if (what == "link") File.CreateSymbolicLink(Storage.HistoryPath, victim);
        else SpecialFiles.Fifo(Storage.HistoryPath);

        // This operation is the first to meet the replaced history. The save must still succeed,
        // with the trouble reported as a notice rather than a failure.
        Bank.ApplyDone(ActionType.Deposit, ps[1], 500);
        Assert.True(Bank.CompleteReceiveBank(TestMatch.M, ps[1], 500).Saved);

        Assert.Equal("precious", File.ReadAllText(victim));
        var kept = Storage.HistoryPath + ManagerStorage.CORRUPT_SUFFIX;
        Assert.NotEqual(DataFileKind.Missing, DataFile.Inspect(kept).Kind);
        var notice = Assert.Single(Storage.TakeNotices());
        Assert.Equal(kept, notice.KeptAt);
        Assert.Contains(Log.Lines, l => l.Contains("no lugar do histórico"));
        // Whole again: the opening and both operations, so undo still reaches back.
        Assert.Equal(3, HistoryFile.Read(Storage.HistoryPath, out var refused)!.Count);
        Assert.Null(refused);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    [InlineData("link")]
    public void A_history_that_is_not_a_file_of_ours_never_hangs_continuar_and_is_kept_aside(string what)
    {
        var victim = Victim();
        Play();
        File.Delete(Storage.HistoryPath);
        switch (what)
        {
            case "link": File.CreateSymbolicLink(Storage.HistoryPath, victim); break;
            case "fifo": SpecialFiles.Fifo(Storage.HistoryPath); break;
            default: SpecialFiles.Sparse(Storage.HistoryPath, SpecialFiles.Gigabyte); break;
        }
        // Emptying the store makes LoadGame work from the disk alone.
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.NotEqual(DataFileKind.Missing, DataFile.Inspect(Storage.HistoryPath + ManagerStorage.CORRUPT_SUFFIX).Kind);
        // Unlike the replacement during a match, no full history is left in memory to write again,
        // so the player is told that undo starts from here.
        Assert.Equal(ManagerStorage.UNDO_STARTS_HERE, Assert.Single(Storage.TakeNotices()).After);
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(Storage.HistoryPath).Kind);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("huge")]
    public void Preferences_that_are_not_a_file_of_ours_are_set_aside_unopened(string what)
    {
        var victim = Victim();
        var path = Path.Combine(Dir, "preferences.json");
        switch (what)
        {
            case "link": File.CreateSymbolicLink(path, victim); break;
            case "fifo": SpecialFiles.Fifo(path); break;
            default: SpecialFiles.Sparse(path, SpecialFiles.Gigabyte); break;
        }
        // Constructing, setting and flushing covers both reading and writing at the occupied path.
        var prefs = new FilePreferences(path, Log);
        prefs.SetInt("x", 1);
        prefs.Flush();
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.NotEqual(DataFileKind.Missing, DataFile.Inspect(path + FilePreferences.CORRUPT_SUFFIX).Kind);
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(path).Kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_in_place_of_the_log_is_not_followed(bool keepPrevious)
    {
        var victim = Victim();
        var path = Path.Combine(Dir, "mesabank.log");
        File.CreateSymbolicLink(path, victim);
        // The previous log's place is occupied too, so both settings of keepPrevious meet a link
        // there.
        File.CreateSymbolicLink(FileLog.PreviousPath(path), victim);
        // The using closes the log before the file is read below.
        using (var log = new FileLog(path, console: false, keepPrevious)) log.Info("a line");
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(path).Kind);
        Assert.Contains("a line", File.ReadAllText(path));
    }

    /// <summary>
    /// TryTake has three outcomes: null when the lock is already held, an object with a Problem
    /// when it could not be written, and an object without one when it was taken.
    /// </summary>
    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Something_else_in_place_of_the_lock_is_set_aside_and_the_lock_taken(string what)
    {
        var victim = Victim();
        var path = Path.Combine(Dir, DataDirLock.FileName);
        switch (what)
        {
            case "link": File.CreateSymbolicLink(path, victim); break;
            case "fifo": SpecialFiles.Fifo(path); break;
            default: Directory.CreateDirectory(path); break;
        }
        using (var held = DataDirLock.TryTake(Dir))
        {
            Assert.NotNull(held);
            Assert.Null(held.Problem);
            Assert.Equal(path + ".corrupt", held.SetAsideAt);
            // A second attempt fails even within the same process while the first lock is held.
            Assert.Null(DataDirLock.TryTake(Dir));
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(DataFileKind.Regular, DataFile.Inspect(path).Kind);
    }

    [Fact]
    public void A_lock_that_cannot_be_written_is_not_another_window_the_app_starts_and_says_why()
    {
        // Full: the lock is created, its process id cannot be written.
        using (Unwritable.FullDisk())
        using (var full = DataDirLock.TryTake(Dir))
            Assert.Equal("disco cheio", full?.Problem);

        // Unwritable: not even the lock can be created.
        var folder = Path.Combine(Dir, "locked");
        Directory.CreateDirectory(folder);
        Unwritable.Set(folder, true);
        // The finally makes the folder writable again even when the assertion fails, so the base
        // class can clean up.
        try
        {
            using var unwritable = DataDirLock.TryTake(folder);
            Assert.Equal("pasta sem permissão de escrita", unwritable?.Problem);
        }
        finally
        {
            Unwritable.Set(folder, false);
        }

        // The banner names it from the start, until a save succeeds.
        Storage.ReportDataFolderProblem("o disco só permite leitura");
        // The reason is placed inside a full sentence, so it is passed without a capital or a
        // final stop.
        Assert.Equal("A partida não foi salva: o disco só permite leitura.", Storage.SaveWarning);
        Play();
        // A successful save clears the warning; nothing else has to reset it.
        Assert.Null(Storage.SaveWarning);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(35, true)]
    [InlineData(30, false)]
    [InlineData(28, false)]
    [InlineData(13, false)]
    public void Only_a_lock_held_by_another_process_is_a_conflict(int errno, bool conflict)
    {
        // The numbers are Unix error codes, so on Windows the case ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(conflict, DataDirLock.HeldElsewhere(new IOException("lock", errno)));
        Assert.False(DataDirLock.HeldElsewhere(new UnauthorizedAccessException()));
    }
}

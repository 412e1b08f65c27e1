/*
 * Makes saves fail in real folders and checks the result, the warning text, the log and what is
 * left on disk. Bank operations change the match in memory and then save through the session's
 * Saver; a failure comes back as a SaveResult with a cause, and Storage.SaveWarning keeps it until
 * a save succeeds. Other tests cover matches that the writer or the reader refuses, and the moving
 * aside of files that cannot be read. The last one covers temporary copies left by ended
 * processes. Tests that break a folder or lock a file must undo it before the next save is
 * expected to work.
 */
using MesaBank.Tests.Support;
using System.Runtime.Serialization.Formatters.Binary;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

/// <summary>
/// Saves that cannot reach the disk, through the real storage on real folders: the failure is never
/// approved silently, the match goes on in memory, and the next save that succeeds holds all of it.
/// </summary>
public class SaveFailureTests : CoreTestBase
{
    public enum Fault { FolderInPlaceOfFile, DiskFull, FolderUnwritable, DataFolderIsAFile }

    /// <summary>Breaks the data folder; the returned action mends it.</summary>
    private Action Break(Fault fault)
    {
        switch (fault)
        {
            case Fault.FolderInPlaceOfFile:
                // A folder cannot be created where a file stands, so the saved file goes first.
                // Mending removes only the folder, which means no saved match exists until the
                // next successful save.
                if (File.Exists(SavePath)) File.Delete(SavePath);
                Directory.CreateDirectory(SavePath);
                return () => Directory.Delete(SavePath);
            case Fault.DiskFull:
                // The disk stays full for as long as this object lives, so disposing of it is the
                // mending step.
                var full = Unwritable.FullDisk();
                return full.Dispose;
            case Fault.FolderUnwritable:
                Unwritable.Set(Dir, true);
                return () => Unwritable.Set(Dir, false);
            default:
                throw new ArgumentException(fault.ToString());
        }
    }

    /// <summary>
    /// Pairs each fault with the exact cause the player reads; the test builds the whole warning
    /// sentence from it.
    /// </summary>
    public static TheoryData<Fault, string> Faults() => new()
    {
        { Fault.FolderInPlaceOfFile, "há uma pasta no lugar do arquivo savedGameData.bkk" },
        { Fault.DiskFull, "disco cheio" },
        { Fault.FolderUnwritable, "pasta sem permissão de escrita" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_is_reported_with_its_cause_until_a_save_succeeds_and_that_save_holds_everything(Fault fault, string cause)
    {
        // The switch with a var pattern only names the returned list, so that both players can be
        // unpacked in one expression.
        var (a, b) = (Register(("Ana", ColorPinType.Red, 500000), ("Bia", ColorPinType.Blue, 300000))) switch { var l => (l[0], l[1]) };
        Bank.ApplyDone(ActionType.Payment, a, 1000);
        // One good save comes first, so the fault strikes a match that is already on disk.
        Assert.True(Bank.CompletePayBank(TestMatch.M, a, 1000).Saved);
        var mend = Break(fault);
        try
        {
            Bank.ApplyDone(ActionType.Payment, a, 20000);
            var first = Bank.CompletePayBank(TestMatch.M, a, 20000);
            // Compared as a whole value, so both the failed state and the cause text have to
            // match.
            Assert.Equal(SaveResult.Failed(cause), first);
            Assert.Equal("A partida não foi salva: " + cause + ".", Storage.SaveWarning);
            // The game goes on in memory; every later operation tries again.
            Assert.Equal(479000, a.money);
            // A second failure, for another player, shows that the warning stays up and that
            // several unsaved operations can pile up in memory.
            Bank.ApplyDone(ActionType.Deposit, b, 7000);
            Assert.False(Bank.CompleteReceiveBank(TestMatch.M, b, 7000).Saved);
            Assert.StartsWith(ManagerStorage.NOT_SAVED, Storage.SaveWarning);
            Assert.True(Log.Contains("não foi possível salvar a partida"));
        }
        finally
        {
            // Runs even when an assertion above fails, so the fault does not outlive the test. It
            // also has to come before the save below, which is expected to succeed.
            mend();
        }
        // A failed write leaves no half copy behind.
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));

        Bank.ApplyDone(ActionType.Payment, b, 500);
        Assert.True(Bank.CompletePayBank(TestMatch.M, b, 500).Saved);
        Assert.Null(Storage.SaveWarning);
        Assert.Null(Storage.LastSaveFailure);
        var saved = Storage.GetSavedGameData()!;
        // Ana has 500000 - 1000 - 20000 = 479000 and Bia 300000 + 7000 - 500 = 306500, so both
        // operations whose saves failed are in the file.
        Assert.Equal(new[] { 479000L, 306500 }, saved.players.Select(p => p.money));
        // The opening money is the first line of a statement; the 20000 follows although its own
        // save failed.
        Assert.Equal(new[] { 500000L, 1000, 20000 }, saved.transactions[a.id].Select(l => l.valuePrice));
        Assert.Equal(new[] { 300000L, 7000, 500 }, saved.transactions[b.id].Select(l => l.valuePrice));
    }

    [Fact]
    public void A_data_folder_replaced_by_a_file_mid_match_fails_the_save_with_its_cause_and_without_a_crash()
    {
        // A separate folder below Dir is used, because this test deletes the data folder itself
        // and puts a file at its path.
        var file = Path.Combine(Dir, "data");
        Directory.CreateDirectory(file);
        var storage = new Node().AddComponent<ManagerStorage>().Init(file, Prefs, Log);
        // Bank operations save through the session's Saver, so from here on they reach this
        // storage and not the default one.
        TestMatch.Session.Saver = storage;
        var a = Register(("Ana", ColorPinType.Red, 500000), ("Bia", ColorPinType.Grey, 1))[0];
        Bank.ApplyDone(ActionType.Deposit, a, 10);
        // The folder has to work once, so that the later failure happens in the middle of a match
        // and not at start.
        Assert.True(Bank.CompleteReceiveBank(TestMatch.M, a, 10).Saved);
        // Deletion is recursive because the folder now holds the saved match.
        Directory.Delete(file, true);
        File.WriteAllText(file, "x");
        Bank.ApplyDone(ActionType.Deposit, a, 10);
        var result = Bank.CompleteReceiveBank(TestMatch.M, a, 10);
        Assert.False(result.Saved);
        // The table of causes promises one: it is said.
        Assert.Equal("A partida não foi salva: " + ManagerStorage.DATA_FOLDER_IS_A_FILE + ".", storage.SaveWarning);
        // The failed save must leave the file that took the folder's place untouched.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// The number given to IOException becomes its HResult, which is how these cases tell one I/O
    /// error from another. Two different codes, 28 and 122, lead to the same words for a full disk.
    /// The Windows value does not fit a positive int, hence the unchecked cast. An unknown error
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("unauthorized", "pasta sem permissão de escrita")]
    [InlineData("enospc", "disco cheio")]
    [InlineData("edquot", "disco cheio")]
    [InlineData("windows disk full", "disco cheio")]
    [InlineData("erofs", "o disco só permite leitura")]
    [InlineData("eacces", "pasta sem permissão de escrita")]
    [InlineData("missing folder", "a pasta de dados não existe ou não pode ser criada")]
    [InlineData("other", null)]
    public void Each_known_cause_is_named_in_the_players_words(string what, string? cause)
    {
        Exception ex = what switch
        {
            "unauthorized" => new UnauthorizedAccessException(),
            "enospc" => new IOException("No space left on device", 28),
            "edquot" => new IOException("Disk quota exceeded", 122),
            "windows disk full" => new IOException("There is not enough space on the disk", unchecked((int)0x80070070)),
            "erofs" => new IOException("Read-only file system", 30),
            "eacces" => new IOException("Permission denied", 13),
            "missing folder" => new DirectoryNotFoundException(),
            _ => new IOException("Input/output error", 5),
        };
        Assert.Equal(cause, ManagerStorage.CauseOf(ex, SavePath));
        // Without a cause the sentence ends after "salva" and has no colon.
        Assert.Equal(cause == null ? "A partida não foi salva." : "A partida não foi salva: " + cause + ".", ManagerStorage.NotSavedText(cause));
    }

    // ---- the app never writes a file it would refuse ----

    [Fact]
    public void A_negative_starting_money_is_never_written_and_the_warning_says_why()
    {
        // The balance is so far below zero that a deposit of 5000 could not bring it back, so the
        // save meets a negative amount either way.
        var a = Register(("Ana", ColorPinType.Red, -300000), ("Bia", ColorPinType.Grey, 1))[0];
        var result = Bank.CompleteReceiveBank(TestMatch.M, a, 5000);
        Assert.False(result.Saved);
        Assert.Contains("negativo", result.Cause);
        // No save had succeeded before, so a file here could only come from the refused one.
        Assert.False(File.Exists(SavePath));
        Assert.StartsWith("A partida não foi salva: a partida tem dados que o arquivo não aceita", Storage.SaveWarning);
    }

    [Fact]
    public void The_longest_match_the_writer_takes_reads_back_and_one_line_more_is_refused_at_save_time()
    {
        // Six players fill the table, and their ids 1 to 6 turn into names made of the letters B
        // to G, each at the longest text the reader accepts.
        var ps = Register(("Ana", ColorPinType.Red, 100), ("Bia", ColorPinType.Blue, 100), ("Caio", ColorPinType.Green, 100),
            ("Davi", ColorPinType.Yellow, 100), ("Eva", ColorPinType.Purple, 100), ("Rui", ColorPinType.Grey, 100));
        // Long names make the longest file; still inside the reader's limit.
        foreach (var p in ps) p.name = new string((char)('A' + p.id), SaveGameDecoder.MaxTextLength);
        // Starts at six for the opening lines already written, so the loop stops with the match at
        // exactly MaxTotalLines.
        int lines = 6;
        for (int i = 0; lines < SaveGameDecoder.MaxTotalLines; i++, lines++)
            Statements.Append(TestMatch.M, ps[i % 6], TransactionType.PayPlayer, 1, ps[(i + 1) % 6]);
        Assert.True(Storage.SaveMatch(TestMatch.M).Saved, string.Join("\n", Log.Lines));
        // Shows that the two limits agree: a match with the most lines and the longest names still
        // fits the largest file the reader takes.
        Assert.InRange(new FileInfo(SavePath).Length, 1, SaveGameDecoder.MaxFileBytes);
        Assert.Equal(SavedGameStatus.Ready, Storage.ReadSavedGame().Status);

        // Taken while the file holds the full match, to prove that the refused save does not touch
        // it.
        var before = File.ReadAllBytes(SavePath);
        // This single line takes the match to MaxTotalLines + 1.
        Statements.Append(TestMatch.M, ps[0], TransactionType.PayBank, 1);
        var refused = Storage.SaveMatch(TestMatch.M);
        Assert.False(refused.Saved);
        Assert.Contains("lançamentos demais", refused.Cause);
        // The last whole match stays on disk.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    // ---- a hostile file is refused in proportion to its size ----

#pragma warning disable SYSLIB0011 // the reference serialiser writes the shared references ours never does
    private static byte[] ReferenceWrite(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// The file stores each line once but claims it 64 times: 64 x 1000 is 64,000 lines and 64 x
    /// 20,000 is 1,280,000. Building them all would cost far more than the size of the file
    /// suggests.
    /// </summary>
    [Theory]
    [InlineData(64, 1000)]
    [InlineData(64, 20000)]
    public void Statements_shared_by_reference_are_refused_before_their_lines_are_built(int statements, int linesEach)
    {
        SampleMatch.Play();
        var m = SampleMatch.Model(Today);
        var shared = new List<TransactionModel>();
        for (int i = 0; i < linesEach; i++)
            shared.Add(new TransactionModel { player = m.players[0], transactionType = (int)TransactionType.PayBank, valuePrice = i });
        // Repeat yields the same list object each time, so the formatter writes it once and then
        // refers back to it.
        m.transactions = Enumerable.Repeat(shared, statements).ToList();
        var bytes = ReferenceWrite(m);
        File.WriteAllBytes(SavePath, bytes);

        Assert.Equal(SavedGameStatus.Unreadable, Storage.GetSavedGameStatus());
        Assert.True(Log.Contains("lançamentos demais para o tamanho do arquivo"), string.Join("\n", Log.Lines));
        // Asking for the status also sets the unreadable file aside under a new name, with its
        // bytes unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ManagerStorage.CORRUPT_SUFFIX));
    }

    [Fact]
    public void A_mortgage_whose_retrieval_would_overflow_is_refused_by_the_reader()
    {
        SampleMatch.Play();
        var m = SampleMatch.Model(Today);
        // The value itself fits a long, whose maximum is about 9.22 x 10^18, but the price for
        // taking the deed back is higher and does not.
        m.placesMortgageds[0].place.hypothecPrice = 9_000_000_000_000_000_000;
        // Written with the encoder directly, so that the reader is what has to refuse it.
        File.WriteAllBytes(SavePath, SaveGameEncoder.Encode(m));
        Assert.Equal(SavedGameStatus.Unreadable, Storage.GetSavedGameStatus());
        Assert.True(Log.Contains("hipoteca alta demais"));
    }

    [Fact]
    public void A_match_that_can_be_neither_opened_nor_moved_aside_is_never_replaced_nor_deleted()
    {
        SampleMatch.Play();
        var before = File.ReadAllBytes(SavePath);
        // Every name it could be moved to is taken.
        for (int n = 1; n < 1000; n++)
            File.WriteAllText(n == 1 ? SavePath + ManagerStorage.UNREACHABLE_SUFFIX : SavePath + "." + n + ManagerStorage.UNREACHABLE_SUFFIX, "");
        SavedGameRead read;
        // The exclusive handle makes the file exist yet fail to open. It is released before the
        // save below, so that refusal comes from what the storage remembers and not from the lock.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            read = Storage.ReadSavedGame();
        // With every other name taken, the reported path is the saved file's own: it stayed where
        // it was.
        Assert.Equal(new SavedGameRead(SavedGameStatus.Unreachable, null, SavePath), read);

        var result = Storage.SaveMatch(TestMatch.M);
        Assert.False(result.Saved);
        Assert.Contains("não será substituída", result.Cause);
        // Erasing is refused as well, since it would destroy the same unopened match.
        Assert.False(Storage.EraseGameData());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    // ---- stale temporary files ----

    [Fact]
    public void Temporary_copies_of_stopped_processes_are_removed_at_start_and_those_of_live_ones_kept()
    {
        SampleMatch.Play();
        // A temporary file carries the id of the process that wrote it, which is how a leftover is
        // told from a copy still being written. The name with "abc" holds no process id and has to
        // stay.
        int dead = DeadProcessId();
        int live = Environment.ProcessId;
        var stale = new[] { AtomicFile.TempPath(SavePath, dead), AtomicFile.TempPath(Path.Combine(Dir, "preferences.json"), dead) };
        var kept = new[] { AtomicFile.TempPath(SavePath, live), AtomicFile.TempPath(Path.Combine(Dir, "preferences.json"), live), Path.Combine(Dir, ".savedGameData.bkk.abc.tmp") };
        foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "half");

        // The next start of the app: a new storage service and preferences on the same folder.
        var restarted = new Node().AddComponent<ManagerStorage>().Init(Dir, Prefs, Log);
        // The half-written copies must not get in the way of reading the real saved match.
        Assert.Equal(SavedGameStatus.Ready, restarted.GetSavedGameStatus());
        // Built only for what its constructor does to the folder; the object itself is not needed.
        _ = new FilePreferences(Path.Combine(Dir, "preferences.json"), Log);

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    /// <summary>The id of a process that has ended: a child started and waited for.</summary>
    private static int DeadProcessId()
    {
        // The command exits at once with no output, and the Process object still gives its id
        // afterwards.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // The id may be returned only after the child has ended, or its temporary files would
        // count as live.
        Assert.True(p.WaitForExit(10_000));
        return p.Id;
    }
}

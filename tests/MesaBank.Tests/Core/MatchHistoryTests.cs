/*
 * Exercises the history file kept beside the saved match: how operations and undos add lines to
 * it, and what a load makes of it when it is missing, behind, ahead, foreign, damaged or
 * oversized. The usual path is to play operations through Bank, alter the file at HistoryPath to
 * imitate a kill or damage, then call TestMatch.Reset and Storage.LoadGame and compare entries,
 * balances and undo with the match. The saved match decides and the history is fitted to it.
 * Balances must change through ApplyDone or ChargePayer before the matching Complete call, because
 * that call saves. After a reload the tests reach players through TestMatch.M again, not through
 * references taken earlier.
 */
using System.Text;
using MesaBank.Core;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Core;

/// <summary>The match's history: its file, read as outside input, and how a load squares it with the saved match.</summary>
public class MatchHistoryTests : CoreTestBase
{
    private string HistoryPath => Storage.HistoryPath;

    /// <summary>Three operations played through the bank's rules, each saved, as the screens complete them.</summary>
    private List<Player> Played()
    {
        // Ana goes 500000, 450000, 420000 and Beto 300000, 400000, 430000. Other tests depend on
        // these closing balances and on the four history lines this leaves: the opening with order
        // 1, then one line for each operation. Changing an amount or adding an operation here
        // means changing their expected values too.
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        Bank.ApplyDone(ActionType.Payment, ps[0], 50000);
        Bank.CompletePayBank(TestMatch.M, ps[0], 50000);
        Bank.ApplyDone(ActionType.MortgageSave, ps[1], 100000);
        Bank.CompleteMortgage(TestMatch.M, ps[1], Deed("Av. Rio Branco"));
        Bank.ChargePayer(ps[0], 30000);
        Bank.ApplyDone(ActionType.Deposit, ps[1], 30000);
        Bank.CompletePayPlayer(TestMatch.M, ps[0], ps[1], 30000);
        return ps;
    }

    /// <summary>
    /// Gives the history as one short word per entry, oldest first, with a star on the undone ones.
    /// An undo adds no word of its own: it only stars the entry it took back, so "PayPlayer*" is
    /// one entry although the file holds two lines for it.
    /// </summary>
    private static string[] Kinds() => TestMatch.M.history.Entries.Select(e => e.kind + (e.undone ? "*" : "")).ToArray();

    [Fact]
    public void Each_save_is_followed_by_the_history_and_a_load_brings_it_back_whole()
    {
        Played();
        // Undoing adds a line instead of removing one: the opening, three operations and the undo
        // mark make the five lines expected below.
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        var written = File.ReadAllLines(HistoryPath);
        Assert.Equal(5, written.Length);
        Assert.DoesNotContain("$type", File.ReadAllText(HistoryPath));

        // Dropping the match in memory forces the load to rebuild the entries from disk; without
        // it the checks would only see what was already there.
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer*" }, Kinds());
        var pay = TestMatch.M.history.Entries[1];
        // The opening holds order 1, so the first payment is 2. A payment to the bank concerns no
        // deed, and its place is an empty string, not null.
        Assert.Equal((2, "Ana", 50000L, ""), (pay.order, pay.playerName, pay.amount, pay.place));
        Assert.Equal("Av. Rio Branco", TestMatch.M.history.Entries[2].place);
        // Loading a history that already agrees with the match must leave the file's lines as they
        // were.
        Assert.Equal(written, File.ReadAllLines(HistoryPath));
    }

    [Fact]
    public void The_saved_match_is_the_same_file_with_or_without_a_history()
    {
        Played();
        var withHistory = File.ReadAllBytes(SavePath);
        File.Delete(HistoryPath);
        var m = TestMatch.M;
        // Shares the players, statements and mortgages of the played match but has a history of
        // its own with none of the operations. Equal bytes after saving it therefore prove that
        // nothing of the history leaks into the match's file.
        var bare = new Match(TestMatch.Session) { players = m.players, transactions = m.transactions, placesMortgageds = m.placesMortgageds, playWithCards = m.playWithCards, goalId = m.goalId, goalDrawn = m.goalDrawn };
        Assert.True(Storage.SaveGame(bare));
        Assert.Equal(withHistory, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_match_without_a_history_file_starts_its_history_at_the_resumed_balances()
    {
        Played();
        File.Delete(HistoryPath);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // With no file there is nothing to rebuild the three operations from, so a single entry
        // stands for the balances of the loaded match, 420000 and 430000. It is a barrier: undo
        // finds nothing to take back, and the load writes the new history to disk at once.
        Assert.Equal(new[] { "Resumed" }, Kinds());
        Assert.Equal(new long[] { 420000, 430000 }, TestMatch.M.history.Entries[0].players.Select(p => p.money));
        Assert.Null(MatchUndo.Next(TestMatch.M));
        Assert.True(File.Exists(HistoryPath));
    }

    [Theory]
    [InlineData(HistoryKind.PayBank, false)]
    [InlineData(HistoryKind.ReceiveBank, true)]
    [InlineData(HistoryKind.PayPlayer, false)]
    [InlineData(HistoryKind.PayPlayer, true)]
    [InlineData(HistoryKind.Mortgage, false)]
    [InlineData(HistoryKind.Retrieve, false)]
    [InlineData(HistoryKind.Retrieve, true)]
    [InlineData(HistoryKind.AuctionPurchase, false)]
    // A player paying himself: both lines in one statement.
    [InlineData(HistoryKind.Opening, false)]
    public void A_kill_between_the_save_and_the_history_costs_no_undo_the_missing_entry_is_made_again_from_the_match(HistoryKind kind, bool lineCutShort)
    {
        // Adds a mortgage by Ana on top of the usual three operations, so the history has a known
        // entry just before the one that will be lost. The store and the history bytes are taken
        // here, after that mortgage and before the operation under test.
        var ps = Played();
        var deed = Deed("Av. Brasil");
        Bank.ApplyDone(ActionType.MortgageSave, ps[0], deed.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, ps[0], deed);
        var before = Store();
        var history = File.ReadAllBytes(HistoryPath);
        // The kind picks the operation to play. Opening is not an operation a player performs, so
        // its slot is borrowed for Beto paying himself, and the default arm is the auction
        // purchase. The small differing amounts make it easy to tell which case failed.
        Assert.True((kind switch
        {
            HistoryKind.PayBank => Done(ActionType.Payment, ps[0], 7, () => Bank.CompletePayBank(TestMatch.M, ps[0], 7)),
            HistoryKind.ReceiveBank => Done(ActionType.Deposit, ps[1], 9, () => Bank.CompleteReceiveBank(TestMatch.M, ps[1], 9)),
            HistoryKind.PayPlayer => PayPlayer(ps[1], ps[0], 11),
            HistoryKind.Opening => PayPlayer(ps[1], ps[1], 17),
            HistoryKind.Mortgage => Done(ActionType.MortgageSave, ps[1], Deed("Av. Paulista").hypothecPrice, () => Bank.CompleteMortgage(TestMatch.M, ps[1], Deed("Av. Paulista"))),
            HistoryKind.Retrieve => Done(ActionType.MortgageWithdraw, ps[1], Bank.RetrievalPrice(Deed("Av. Rio Branco").hypothecPrice), () => Bank.CompleteRetrieve(TestMatch.M, ps[1], Deed("Av. Rio Branco"))),
            _ => Done(ActionType.Payment, ps[0], 13, () => Bank.CompleteAuctionPurchase(TestMatch.M, ps[0], 13, "Av. Paulista")),
        }).Saved);
        // The kill: the match holds the operation, its history line never came, or came cut short.
        var whole = File.ReadAllBytes(HistoryPath);
        // The match file keeps the new operation while the history goes back to its earlier bytes.
        // In the cut variant 40 bytes of the new line remain, without its newline, as if the write
        // had stopped halfway; the load has to discard that stump and still rebuild the entry.
        File.WriteAllBytes(HistoryPath, lineCutShort ? whole[..(history.Length + 40)] : history);

        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // An auction purchase leaves the same line as a payment to the bank, and is undone the same way.
        Assert.Equal(kind switch { HistoryKind.AuctionPurchase => HistoryKind.PayBank, HistoryKind.Opening => HistoryKind.PayPlayer, _ => kind }, TestMatch.M.history.Entries[^1].kind);
        // The rebuilt entry must carry the balances and statement lengths the match has now, since
        // later comparisons between history and match start from them.
        Assert.Equal(TestMatch.M.history.CurrentState().players, TestMatch.M.history.Entries[^1].players);
        // The second argument is the failure message: if the undo is refused, the test output
        // shows the reason given by MatchUndo.
        Assert.True(MatchUndo.UndoLast(TestMatch.M), MatchUndo.Refusal(TestMatch.M, MatchUndo.Next(TestMatch.M)));
        // Comparing the whole store, not just balances, shows that the undo of a rebuilt entry
        // also removes its statement lines and restores the mortgages.
        Assert.Equal(before, Store());
        // And the undo before it still reaches back to the opening.
        Assert.Equal(HistoryKind.Mortgage, MatchUndo.Next(TestMatch.M)!.kind);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_after_a_player_left_brings_back_his_leaving_not_a_payment(bool toPlayer)
    {
        // Ana leaves while holding both money and a mortgaged deed, so the leaving touches
        // balances, statements and mortgages together. The load has to recognise that combination
        // as a bankruptcy, whether Beto is named as the receiver or null is passed.
        var ps = Played();
        var deed = Deed("Av. Brasil");
        Bank.ApplyDone(ActionType.MortgageSave, ps[0], deed.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, ps[0], deed);
        var before = Store();
        var history = File.ReadAllBytes(HistoryPath);
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, ps[0], toPlayer ? ps[1] : null).Saved);
        // Puts back the history from before the leaving, while the match file already holds it.
        File.WriteAllBytes(HistoryPath, history);

        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(HistoryKind.Bankruptcy, TestMatch.M.history.Entries[^1].kind);
        Assert.True(MatchUndo.UndoLast(TestMatch.M), MatchUndo.Refusal(TestMatch.M, MatchUndo.Next(TestMatch.M)));
        // Undo has to bring Ana back with her balance, lines and deed, and also empty the list of
        // bankruptcies, which Store does not cover and is checked separately.
        Assert.Equal(before, Store());
        Assert.Empty(TestMatch.M.bankruptcies.All);
    }

    /// <summary>The store as a reload keeps it: balances, lines and mortgages, by id and name.</summary>
    private static string Store() =>
        string.Join(" ", TestMatch.M.players.Select(p => $"{p.id}:{p.name}:{p.money}")) + " | " +
        string.Join(" ", TestMatch.M.transactions.SelectMany(l => l).Select(t => $"{t.player.id}:{t.transactionType}:{t.valuePrice}:{t.playerDestiny?.id}")) + " | " +
        string.Join(" ", TestMatch.M.placesMortgageds.Select(m => $"{m.place.name}:{m.owner.id}"));

    /// <summary>
    /// Changes the balance first and only then runs the completion, which saves. The completion
    /// comes in as a function for that reason: a plain SaveResult argument would be computed before
    /// this body starts, so the match would be saved with the old balance.
    /// </summary>
    private static SaveResult Done(ActionType action, Player player, long amount, Func<SaveResult> complete)
    {
        Bank.ApplyDone(action, player, amount);
        return complete();
    }

    /// <summary>
    /// Charges, credits and then records one payment between players, in the order the save needs.
    /// Payer and receiver may be the same player: an amount of 17 is then taken and given back,
    /// leaving the balance unchanged, but both statement lines are still written.
    /// </summary>
    private static SaveResult PayPlayer(Player payer, Player receiver, long amount)
    {
        Bank.ChargePayer(payer, amount);
        Bank.ApplyDone(ActionType.Deposit, receiver, amount);
        return Bank.CompletePayPlayer(TestMatch.M, payer, receiver, amount);
    }

    [Fact]
    public void A_history_two_operations_short_is_not_guessed_at_and_undo_stops_at_the_resumed_balances()
    {
        Played();
        var lines = File.ReadAllLines(HistoryPath);
        // Leaves the opening and the bank payment, so the match is ahead by a mortgage and a
        // payment between players. One missing operation can be worked out from the match, as the
        // kill tests show; with two, the load adds a Resumed entry instead.
        File.WriteAllLines(HistoryPath, lines[..^2]);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Resumed" }, Kinds());
        // The bank payment is still listed and not undone, yet undo must not reach it: the Resumed
        // entry stands between, and taking back the payment across the unknown operations would
        // give wrong balances.
        Assert.Null(MatchUndo.Next(TestMatch.M));
    }

    [Fact]
    public void A_kill_between_the_undo_save_and_its_mark_marks_the_operation_undone()
    {
        Played();
        // Taken before the undo, so writing these lines back removes only the undo mark. The match
        // file already has the payment between players taken back, and the load must see that it
        // stands one operation behind the history.
        var lines = File.ReadAllLines(HistoryPath);
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        File.WriteAllLines(HistoryPath, lines);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer*" }, Kinds());
        // Had the mark not been restored, the next undo would be offered the same payment a second
        // time.
        Assert.Equal(HistoryKind.Mortgage, MatchUndo.Next(TestMatch.M)!.kind);
    }

    [Fact]
    public void Entries_the_match_does_not_hold_are_dropped_and_another_match_s_history_is_ignored()
    {
        Played();
        // Kept for the second half of the test, where it plays the history of a different group.
        var full = File.ReadAllLines(HistoryPath);
        // Saved before the last operation, the history kept: the history is ahead of the match.
        TestMatch.Reset();
        Played();
        var match = File.ReadAllBytes(SavePath);
        // These two receipts go without ApplyDone, so they lengthen Ana's statement and the
        // history without moving her balance. Restoring the earlier match file then leaves two
        // entries that the match knows nothing about, and the load drops exactly those.
        Bank.CompleteReceiveBank(TestMatch.M, TestMatch.M.players[0], 1);
        Bank.CompleteReceiveBank(TestMatch.M, TestMatch.M.players[0], 2);
        File.WriteAllBytes(SavePath, match);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer" }, Kinds());

        // Another group's history beside this match.
        TestMatch.Reset();
        Register(("Caio", ColorPinType.Green, 100), ("Duda", ColorPinType.Grey, 100));
        Bank.CompleteReceiveBank(TestMatch.M, TestMatch.M.players[0], 5);
        // Ana and Beto's four lines now lie beside a match of Caio and Duda. None of them fits
        // this match, so the load keeps no entry and starts again from a single Resumed one.
        File.WriteAllLines(HistoryPath, full);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Resumed" }, Kinds());
    }

    [Fact]
    public void Erasing_the_match_erases_its_history_and_a_new_match_replaces_an_old_history()
    {
        Played();
        Storage.EraseGameData();
        Assert.False(File.Exists(HistoryPath));
        Played();
        File.Copy(HistoryPath, HistoryPath + ".old");
        // The old history is still on disk when the new group makes its first save. Two lines
        // afterwards, the opening and one receipt, show that it was replaced and not appended to.
        Register(("Caio", ColorPinType.Green, 100), ("Bia", ColorPinType.Grey, 1));
        Bank.CompleteReceiveBank(TestMatch.M, TestMatch.M.players[0], 5);
        Assert.Equal(2, File.ReadAllLines(HistoryPath).Length);
    }

    /// <summary>Valid lines of a small history, then one damaged line; the reader keeps what came before it.</summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "{oops" },
        { "not an object", "[1,2,3]" },
        { "a type name and nothing else", "{\"$type\":\"System.IO.FileInfo, System.IO\"}" },
        { "unknown kind", Op().Replace("\"PayBank\"", "\"Explode\"") },
        { "kind as a number", Op().Replace("\"PayBank\"", "\"3\"") },
        { "empty kind", Op().Replace("\"PayBank\"", "\"\"") },
        { "kind in other case", Op().Replace("\"PayBank\"", "\"paybank\"") },
        { "a player as a string", Op().Replace("\"player\":1", "\"player\":\"1\"") },
        { "players not a list", Op().Replace("\"players\":[[1,\"Ana\",450000,2],[2,\"Beto\",300000,1]]", "\"players\":7") },
        { "negative amount", Op().Replace("\"amount\":50000", "\"amount\":-5") },
        { "amount past 64 bits", Op().Replace("\"amount\":50000", "\"amount\":99999999999999999999") },
        { "order going back", Op().Replace("\"order\":9", "\"order\":1") },
        { "a long name", Op().Replace("\"Ana\"", "\"" + new string('a', 65) + "\"") },
        { "a line too long", Op().Replace("\"place\":\"\"", "\"place\":\"\",\"pad\":\"" + new string('x', 5000) + "\"") },
        { "seven players", Op().Replace("\"players\":[", "\"players\":[[1,\"a\",1,1],[2,\"a\",1,1],[3,\"a\",1,1],[4,\"a\",1,1],[5,\"a\",1,1],[6,\"a\",1,1],[7,\"a\",1,1],") },
        { "deep nesting", "{\"a\":" + string.Concat(Enumerable.Repeat("[", 100)) + string.Concat(Enumerable.Repeat("]", 100)) + "}" },
        { "undo of nothing", "{\"undo\":77,\"time\":\"2026-12-24T10:00:00\",\"players\":[],\"mortgages\":0}" },
        { "a missing field", Op().Replace("\"mortgageIndex\":-1,", "") },
        { "a bad time", Op().Replace("T10:00:00", "T25:00:00") },
        { "cut short", Op()[..40] },
        { "a change of an unknown player", Change("[[7,1,1]]") },
        { "a change of one player twice", Change("[[1,1,3],[1,2,4]]") },
        { "a change of a negative line count", Change("[[1,1,-1]]") },
        { "a change of the opening", Change("[]").Replace("\"PayBank\",\"p\":1", "\"Opening\",\"p\":0") },
        { "a change centuries after", Change("[]").Replace("\"s\":60", "\"s\":99999999999") },
        { "a line with no order", "{\"s\":1,\"d\":[]}" },
        { "an undo change of nothing", "{\"u\":77,\"s\":1,\"d\":[]}" },
    };

    /// <summary>
    /// Builds a line in the short form, which names only the players that changed. In each triple
    /// the first number is a player's id and the last a count of statement lines, hence 7 for the
    /// unknown player and -1 for the negative count. The cases above also edit this text by
    /// Replace, which does nothing when its pattern is absent, so a change of spelling or key order
    /// here must be followed there.
    /// </summary>
    private static string Change(string players) => "{\"n\":9,\"s\":60,\"k\":\"PayBank\",\"p\":1,\"a\":5,\"d\":" + players + "}";

    /// <summary>
    /// Builds a valid line in the whole form, with each player's id, name, balance and number of
    /// statement lines. The figures are those after the first payment: Ana at 450000 with two
    /// lines, Beto at 300000 with one. The damaged cases replace exact pieces of this string, so if
    /// its text changes and a pattern no longer matches, the case silently stops being damaged.
    /// </summary>
    private static string Op() =>
        "{\"order\":9,\"time\":\"2026-12-24T10:00:00\",\"kind\":\"PayBank\",\"player\":1,\"playerName\":\"Ana\",\"other\":0,\"otherName\":\"\"," +
        "\"amount\":50000,\"place\":\"\",\"mortgageIndex\":-1,\"players\":[[1,\"Ana\",450000,2],[2,\"Beto\",300000,1]],\"mortgages\":0}";

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_line_is_refused_without_a_crash_and_the_lines_before_it_are_kept(string what, string line)
    {
        Played();
        var good = File.ReadAllText(HistoryPath);
        // A good line follows the damaged one to show that reading stops at the first refusal
        // instead of skipping over it. The cut case gets no newline, so its 40 characters, ending
        // right after the time, run into the next object and the two form one broken line.
        var bytes = Encoding.UTF8.GetBytes(good + line + (what == "cut short" ? "" : "\n") + Op().Replace("\"order\":9", "\"order\":10") + "\n");
        var records = HistoryFile.Parse(bytes, out var refused);
        Assert.NotNull(refused);
        // The history ends with a newline, and splitting would otherwise count an empty piece
        // after it. Four records are expected: neither the damaged line nor the good one behind it
        // may be counted.
        Assert.Equal(good.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, records.Count);

        // And a load beside the match goes on from what it holds.
        File.WriteAllBytes(HistoryPath, bytes);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // The four good lines already match the saved game, so cutting off the rest loses nothing
        // and no Resumed entry is needed.
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer" }, Kinds());
    }

    [Fact]
    public void A_history_refused_in_the_middle_is_kept_aside_byte_for_byte_and_the_table_told_where_undo_starts()
    {
        Played();
        var good = File.ReadAllBytes(HistoryPath);
        // One invalid byte in the second line.
        var damaged = (byte[])good.Clone();
        // 0xC3 opens a two-byte UTF-8 sequence, and the plain character after it cannot complete
        // one. The offset of 5 from the first newline lands inside the second line, leaving the
        // opening as the only readable line before the damage.
        damaged[Array.IndexOf(good, (byte)'\n') + 5] = 0xC3;
        File.WriteAllBytes(HistoryPath, damaged);

        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // The load writes a fresh history over HistoryPath, so the damaged bytes have to be set
        // aside first or they would be lost.
        Assert.Equal(damaged, File.ReadAllBytes(HistoryPath + ManagerStorage.CORRUPT_SUFFIX));
        // Three operations lie beyond the last readable line, too many to rebuild, so undo starts
        // at the Resumed entry. The notice checked next tells the table this and where the damaged
        // copy is.
        Assert.Equal(new[] { "Opening", "Resumed" }, Kinds());
        var notice = Assert.Single(Storage.TakeNotices());
        Assert.Equal(new StorageNotice(ManagerStorage.HISTORY_DAMAGED, HistoryPath + ManagerStorage.CORRUPT_SUFFIX, ManagerStorage.UNDO_STARTS_HERE), notice);

        // A second damaged history goes beside the first, never over it.
        File.WriteAllBytes(HistoryPath, damaged);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // The first copy already has the plain name, so the second takes a number before the
        // suffix.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(Dir, HistoryFile.FILE_NAME + ".2" + ManagerStorage.CORRUPT_SUFFIX)));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_the_history_kept_whole_without_a_word()
    {
        Played();
        var good = File.ReadAllBytes(HistoryPath);
        // These three bytes are the UTF-8 byte order mark, which some editors put at the start of
        // a text file. It must not count as damage to the first line, which would cost the whole
        // history.
        File.WriteAllBytes(HistoryPath, [0xEF, 0xBB, 0xBF, .. good]);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer" }, Kinds());
        Assert.Empty(Storage.TakeNotices());
        Assert.Empty(Directory.GetFiles(Dir, "*.corrupt"));
    }

    [Fact]
    public void A_last_line_cut_short_by_a_kill_is_not_damage()
    {
        Played();
        var good = File.ReadAllBytes(HistoryPath);
        // Removes the final newline and the end of the last line, as an interrupted write would.
        // The entry is rebuilt from the match, so nothing was lost and there is neither a notice
        // nor a copy set aside.
        File.WriteAllBytes(HistoryPath, good[..^20]);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer" }, Kinds());
        Assert.Empty(Storage.TakeNotices());
        Assert.Empty(Directory.GetFiles(Dir, "*.corrupt"));
    }

    [Theory]
    [InlineData(new byte[] { 0xff, 0xfe, 0x0a })]
    [InlineData(new byte[] { 0x0a, 0x0a })]
    [InlineData(new byte[] { 0x7b, 0x22, 0xc3, 0x28, 0x22, 0x7d, 0x0a })]
    public void Garbage_bytes_are_refused(byte[] bytes)
    {
        // The cases are a byte that UTF-8 does not allow, two blank lines, and an object whose
        // string holds a broken two-byte sequence. They end in a newline, so none can pass for a
        // last line cut short by a kill; the result is an empty list with a reason, not an
        // exception.
        var records = HistoryFile.Parse(bytes, out var refused);
        Assert.Empty(records);
        Assert.NotNull(refused);
    }

    [Fact]
    public void Mangled_history_files_never_crash_a_load_and_the_history_always_ends_where_the_match_stands()
    {
        Played();
        var good = File.ReadAllBytes(HistoryPath);
        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        var random = new Random(19);
        for (int round = 0; round < 300; round++)
        {
            var bytes = (byte[])good.Clone();
            // The upper bound is exclusive, so a round makes one to five edits, which may hit
            // newlines, digits or braces alike. Every third round also cuts the file at a random
            // length, which can be zero.
            int edits = random.Next(1, 6);
            for (int i = 0; i < edits; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (round % 3 == 0) bytes = bytes[..random.Next(bytes.Length)];
            File.WriteAllBytes(HistoryPath, bytes);
            TestMatch.Reset();
            Assert.True(Storage.LoadGame(TestMatch.Session));
            // Undone entries no longer describe the match, so they are passed over; a barrier such
            // as Resumed counts as a place where the match stands. Whatever survived the damage,
            // the entry found must have the players' current state.
            var latest = TestMatch.M.history.Entries.Last(e => e.IsBarrier || !e.undone);
            Assert.Equal(TestMatch.M.history.CurrentState().players, latest.players);
            // What a load keeps, it writes back clean.
            Assert.Null(HistoryFile.Parse(File.ReadAllBytes(HistoryPath), out var refused) is { Count: > 0 } ? refused : "empty");
        }
    }

    [Fact]
    public void An_operation_costs_the_change_it_made_and_a_history_of_whole_lines_from_before_still_resumes_with_its_undo()
    {
        Played();
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        // After the opening every line names only what changed.
        var lines = File.ReadAllLines(HistoryPath);
        Assert.Contains("\"players\"", lines[0], StringComparison.Ordinal);
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain("\"players\"", l, StringComparison.Ordinal));
        // The upper bound guards the size of the file: a line that repeated the state of the whole
        // table would grow with the number of players.
        Assert.All(lines.Skip(1), l => Assert.InRange(Encoding.UTF8.GetByteCount(l), 20, 100));

        // The same history as the earlier version wrote it: every line whole.
        var e = TestMatch.M.history.Entries;
        // Rebuilds the file with whole lines only. The undo line takes the payment that was undone
        // and the mortgage before it, whose balances are the ones the match returned to.
        var old = string.Concat(e.Select(x => HistoryFile.EntryLine(x) + "\n")) + HistoryFile.UndoLine(e[^1], e[^2]) + "\n";
        File.WriteAllText(HistoryPath, old);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage", "PayPlayer*" }, Kinds());
        // The load accepts whole lines as they are and does not convert them. The next undo is
        // then appended behind them, so both forms may stand in one file and must be readable
        // together.
        Assert.Equal(old, File.ReadAllText(HistoryPath));
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.StartsWith(old, File.ReadAllText(HistoryPath), StringComparison.Ordinal);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Opening", "PayBank", "Mortgage*", "PayPlayer*" }, Kinds());
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.Equal(new[] { "Opening", "PayBank*", "Mortgage*", "PayPlayer*" }, Kinds());
    }

    [Fact]
    public void A_history_of_100_000_records_keeps_the_newest_sums_up_the_older_in_its_first_line_and_undo_goes_on_after_a_restart()
    {
        Register(LongHistory.WidePlayers());
        var clock = Today.AddHours(19);
        // The clock is read through a captured variable, so assigning to it later moves the
        // session's time.
        TestMatch.Session.Clock = () => clock;
        TestMatch.M.history.Begin();
        // The opening is at 19:00 and the operations five hours later. Asked one hour after that,
        // the duration must be six hours, even though the opening itself has by then been summed
        // up in the first line.
        clock = clock.AddHours(5);
        // Two undos where the oldest kept lines will start (line 50,002 of 100,001): an undo never outlives its entry.
        int cutLine = HistoryFile.MaxRecords + 1 - (HistoryFile.MaxRecords / 2 - 1);
        // Marks two lines just past the cut as undos. If an undo were kept while its entry was
        // summed up, it would point at an order that is no longer in the file.
        LongHistory.PayBank(HistoryFile.MaxRecords, line => line == cutLine + 1 || line == cutLine + 2);
        Assert.True(Storage.SaveGame(TestMatch.M));

        var read = HistoryFile.Read(HistoryPath, out var refused)!;
        Assert.Null(refused);
        // Trimming goes well below the limit, to between 25,000 and 50,000 records when the limit
        // is 100,000, which leaves room for many operations before the file has to be shortened
        // again.
        Assert.InRange(read.Count, HistoryFile.MaxRecords / 4, HistoryFile.MaxRecords / 2);
        Assert.True(new FileInfo(HistoryPath).Length <= HistoryFile.MaxFileBytes / 2);
        var head = read[0].Entry!;
        Assert.Equal(HistoryKind.Earlier, head.kind);
        // The summary takes the order of the last operation it covers, so the numbering goes on
        // without a gap.
        Assert.Equal(head.order + 1, read[1].Entry!.order);
        // A record without an entry is an undo; each must refer to an operation newer than the
        // summary.
        Assert.All(read.Where(r => r.Entry == null), r => Assert.True(r.UndoOrder > head.order));
        Assert.Equal(TestMatch.M.history.CurrentState().players, read[^1].State.players);
        Assert.Contains(Log.Lines, l => l.Contains("resumidas nos saldos da primeira linha", StringComparison.Ordinal));

        // Closed and opened again: the same history, not written again, and undo takes back the newest operations.
        var written = File.ReadAllBytes(HistoryPath);
        var money = TestMatch.M.players.ToDictionary(p => p.id, p => p.money);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(written, File.ReadAllBytes(HistoryPath));
        // Undo records mark entries and do not become entries themselves, so the two counts differ
        // by exactly their number.
        Assert.Equal(read.Count, TestMatch.M.history.Entries.Count + read.Count(r => r.Entry == null));
        Assert.Equal(HistoryKind.Earlier, TestMatch.M.history.Entries[0].kind);
        // The match still began at its opening.
        Assert.Equal(TimeSpan.FromHours(6), MatchFacts.Duration(TestMatch.M, clock.AddHours(1)));
        var last = MatchUndo.Next(TestMatch.M)!;
        // The file received MaxRecords + 1 lines with the opening, and two of them were undos,
        // which use up no order. With a limit of 100,000 the newest operation is therefore 99,999.
        Assert.Equal(HistoryFile.MaxRecords + 1 - 2, last.order);
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        // The operations here are payments to the bank, so taking one back returns its amount to
        // the payer.
        Assert.Equal(money[last.playerId] + last.amount, TestMatch.M.players.Single(p => p.id == last.playerId).money);
        // Only the undo was added to the file.
        var after = File.ReadAllBytes(HistoryPath);
        // The earlier bytes must be an untouched prefix with a single new line behind them: an
        // undo on a long history may not rewrite the whole file.
        Assert.Equal(written, after[..written.Length]);
        Assert.Equal(1, after.Skip(written.Length).Count(b => b == '\n'));
    }

    [Fact]
    public void Undo_stops_at_the_summed_up_operations_and_says_so()
    {
        Register(LongHistory.WidePlayers());
        Assert.True(Storage.SaveGame(TestMatch.M));
        // Makes a summary line by hand from the current state, so its balances agree with the
        // saved match and the load accepts it without adding a Resumed entry. The order only has
        // to be a plausible later number.
        var head = TestMatch.M.history.CurrentState();
        (head.order, head.kind, head.time) = (4321, HistoryKind.Earlier, Today);
        File.WriteAllText(HistoryPath, HistoryFile.EntryLine(head) + "\n");
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Earlier" }, Kinds());
        Assert.Null(MatchUndo.Next(TestMatch.M));
        // The refusal names the summed-up operations as the reason, which is different from the
        // text for a resumed history.
        Assert.Equal(MatchUndo.NOTHING_SINCE_EARLIER, MatchUndo.Refusal(TestMatch.M, null));
        Assert.Equal("Operações anteriores resumidas", MatchUndo.Describe(TestMatch.M.history.Entries[0]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Undoing_the_retrieval_of_a_deed_inside_the_list_puts_it_back_in_its_place(bool restarted)
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        string[] deeds = { "Av. Rio Branco", "Av. Brasil", "Av. Paulista" };
        for (int i = 0; i < deeds.Length; i++)
        {
            // With i % 2 the owners alternate: Ana, Beto, Ana. Beto's deed lies in the middle, the
            // one position where putting it back at either end would be noticed.
            var deed = Deed(deeds[i]);
            Bank.ApplyDone(ActionType.MortgageSave, ps[i % 2], deed.hypothecPrice);
            Bank.CompleteMortgage(TestMatch.M, ps[i % 2], deed);
        }
        var before = File.ReadAllBytes(SavePath);
        Bank.ApplyDone(ActionType.MortgageWithdraw, ps[1], Bank.RetrievalPrice(Deed(deeds[1]).hypothecPrice));
        Bank.CompleteRetrieve(TestMatch.M, ps[1], Deed(deeds[1]));
        Assert.Equal(new[] { deeds[0], deeds[2] }, TestMatch.M.placesMortgageds.Select(m => m.place.name));
        // After a restart the position of the removed deed is no longer in memory, so it has to
        // come from the history.
        if (restarted)
        {
            TestMatch.Reset();
            Assert.True(Storage.LoadGame(TestMatch.Session));
        }

        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.Equal(deeds, TestMatch.M.placesMortgageds.Select(m => m.place.name));
        Assert.Equal(new[] { 1, 2, 1 }, TestMatch.M.placesMortgageds.Select(m => m.owner.id));
        // The saved match holds the list in that order too (byte for byte while the app runs: after a restart the
        // copies of the players inside the statements hold the balances they were loaded with).
        Assert.Equal(deeds, Storage.GetSavedGameData()!.placesMortgageds.Select(m => m.place.name));
        if (!restarted) Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Undo_says_where_a_resumed_history_starts()
    {
        Played();
        File.Delete(HistoryPath);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // The undo finds nothing in both halves of this test, but the reason differs: here the
        // earlier operations are unknown, while below a newly registered match has simply had
        // none.
        Assert.Equal(MatchUndo.NOTHING_SINCE_RESUMED, MatchUndo.Refusal(TestMatch.M, MatchUndo.Next(TestMatch.M)));
        TestMatch.Reset();
        Register(("Ana", ColorPinType.Red, 1), ("Bia", ColorPinType.Grey, 1));
        Assert.Equal(MatchUndo.NOTHING_LEFT, MatchUndo.Refusal(TestMatch.M, MatchUndo.Next(TestMatch.M)));
    }

    [Fact]
    public void A_file_past_its_bound_is_not_read()
    {
        Played();
        // Lengthening the file costs no large write and puts it one byte over the limit. The four
        // good lines at its start do not help: Read returns null, unlike Parse, which returns the
        // records before the damage.
        using (var fs = new FileStream(HistoryPath, FileMode.Append)) fs.SetLength(HistoryFile.MaxFileBytes + 1);
        Assert.Null(HistoryFile.Read(HistoryPath, out var refused));
        Assert.NotNull(refused);
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(new[] { "Resumed" }, Kinds());
    }

    [Fact]
    public void Undo_takes_back_every_kind_in_the_store_exactly_and_stops_at_the_opening()
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        var snapshots = new List<StoreSnapshot>();
        // Saves and photographs the store before running the operation, so snapshot i is the state
        // that undoing operation i must give back.
        void Step(Action op)
        {
            Assert.True(Storage.SaveGame(TestMatch.M));
            snapshots.Add(StoreSnapshot.Take());
            op();
        }
        var deed = Deed("Av. Rio Branco");
        Step(() => { Bank.ApplyDone(ActionType.Payment, ps[0], 1); Bank.CompletePayBank(TestMatch.M, ps[0], 1); });
        Step(() => { Bank.ApplyDone(ActionType.Deposit, ps[1], 2); Bank.CompleteReceiveBank(TestMatch.M, ps[1], 2); });
        Step(() => { Bank.ChargePayer(ps[0], 3); Bank.ApplyDone(ActionType.Deposit, ps[1], 3); Bank.CompletePayPlayer(TestMatch.M, ps[0], ps[1], 3); });
        Step(() => { Bank.ApplyDone(ActionType.MortgageSave, ps[0], deed.hypothecPrice); Bank.CompleteMortgage(TestMatch.M, ps[0], deed); });
        var second = Deed("Av. Brasil");
        Step(() => { Bank.ApplyDone(ActionType.MortgageSave, ps[1], second.hypothecPrice); Bank.CompleteMortgage(TestMatch.M, ps[1], second); });
        Step(() => { Bank.ApplyDone(ActionType.MortgageWithdraw, ps[0], 120000); Bank.CompleteRetrieve(TestMatch.M, ps[0], deed); });
        Step(() => { Bank.ApplyDone(ActionType.Payment, ps[1], 4); Bank.CompleteAuctionPurchase(TestMatch.M, ps[1], 4, "Av. Paulista"); });
        // Undo takes the newest operation first, so the snapshots are compared from last to first,
        // each immediately after its undo. An error in one kind then shows at that kind and not
        // only at the end.
        for (int i = snapshots.Count - 1; i >= 0; i--)
        {
            Assert.True(MatchUndo.UndoLast(TestMatch.M));
            snapshots[i].AssertSame(StoreSnapshot.Take());
        }
        // With the seven operations taken back only the opening is left, which cannot be undone:
        // UndoLast returns false instead of throwing. The undone entries stay in the history,
        // starred, and are not removed.
        Assert.Null(MatchUndo.Next(TestMatch.M));
        Assert.False(MatchUndo.UndoLast(TestMatch.M));
        Assert.Equal(7, TestMatch.M.history.Entries.Count(e => e.undone));
    }
}

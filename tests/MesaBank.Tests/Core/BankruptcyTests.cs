/*
 * Follows salaries and players leaving a match through memory, the saved match and the companion
 * file that records who left. A leaving passes the balance and mortgaged deeds to the bank or to a
 * creditor, counts as one step for undo, and is written to both files. The tests take a text
 * snapshot with Store, then Restart or undo and compare snapshots, since loading creates new
 * player objects. Several tests alter the companion file between a save and a restart, to show
 * that loading checks it against the match and still loads the match when the two disagree.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

/// <summary>The salary and a player leaving the match, as the bank's rules and the files beside the match keep them.</summary>
public class BankruptcyTests : CoreTestBase
{
    private static readonly Place Copan = MyUtil.PLACES_APP.Single(p => p.name == "Edifício Copan");
    private static readonly Place Leblon = MyUtil.PLACES_APP.Single(p => p.name == "Leblon");
    private static readonly Place Paulista = MyUtil.PLACES_APP.Single(p => p.name == "Av. Paulista");

    /// <summary>
    /// Returned in the order of registration, with 500000, 300000 and 200000. The opening balances
    /// are written before any operation takes place.
    /// </summary>
    private (Player ana, Player beto, Player caio) ThreePlayers()
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 200000));
        Statements.WriteOpeningBalances(TestMatch.M);
        return (ps[0], ps[1], ps[2]);
    }

    /// <summary>
    /// Both steps are needed: the first credits the mortgage value, the second enters the deed,
    /// writes the line and saves.
    /// </summary>
    private static void Mortgage(Player p, Place place)
    {
        Bank.ApplyDone(ActionType.MortgageSave, p, place.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, p, place);
    }

    /// <summary>What the match holds, by ids (a resumed match's lines name copies of the players as they were saved).</summary>
    private static string Store() =>
        string.Join(";", TestMatch.M.players.OrderBy(p => p.id).Select(p => $"{p.id} {p.name} {p.money}")) + "|"
        + string.Join(";", TestMatch.M.transactions.Select(st => string.Join(",", st.Select(l => $"{l.transactionType} {l.valuePrice} {l.player.id} {l.playerDestiny?.id}")))) + "|"
        + string.Join(";", TestMatch.M.placesMortgageds.Select(m => m.place.name + " " + m.owner.id)) + "|"
        + string.Join(";", TestMatch.M.bankruptcies.All.Select(b => b.playerId + ">" + b.creditorId));

    /// <summary>A new storage service over the same folder reads the match back, as the next start does.</summary>
    private ManagerStorage Restart()
    {
        // Drops the match in memory, so that what the test sees afterwards can only come from the
        // files.
        TestMatch.Reset();
        var s = new Node("Storage2").AddComponent<ManagerStorage>().Init(Dir, Prefs, Log);
        // Later saves and undos go through the session's saver, so it must be the new service and
        // not the one from before the restart.
        TestMatch.Session.Saver = s;
        Assert.True(s.LoadGame(TestMatch.Session));
        return s;
    }

    [Fact]
    public void Leaving_to_the_bank_and_to_a_player_moves_the_balance_and_the_deeds_and_each_survives_a_restart_and_an_undo()
    {
        var (ana, beto, caio) = ThreePlayers();
        // Caio's two deeds lie on either side of Beto's. The snapshot joins the deeds in list
        // order, so an undo has to put them back in their old places, not just add them at the
        // end.
        Mortgage(caio, Copan);
        Mortgage(beto, Leblon);
        Mortgage(caio, Paulista);
        var start = Store();

        // Caio leaves to the bank: his deeds go back to it, his balance is paid to it.
        long caioMoney = caio.money;
        // A null creditor stands for the bank. The text is asked for before the leaving, while the
        // balance and the two deeds are still his.
        Assert.Equal("$" + MyUtil.FormatTextMoney(caioMoney) + " e 2 títulos hipotecados vão para o banco.", Bank.BankruptcyConsequence(TestMatch.M, caio, null));
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, caio, null).Saved);
        Assert.Equal(0, caio.money);
        Assert.Equal((TransactionType.PayBank, caioMoney), (StatementOf(caio)[^1].transactionType, StatementOf(caio)[^1].valuePrice));
        // Deeds that go to the bank leave the mortgage list altogether, so only Beto's entry
        // remains.
        Assert.Equal(new[] { ("Leblon", beto.id) }, TestMatch.M.placesMortgageds.Select(m => (m.place.name, m.owner.id)));
        Assert.Equal("Caio saiu da partida.", Bank.SalaryRefusal(TestMatch.M, caio, 200000));
        var afterCaio = Store();

        // Beto leaves to Ana: his balance and his deed become hers.
        long anaMoney = ana.money, betoMoney = beto.money;
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, beto, ana).Saved);
        Assert.Equal(anaMoney + betoMoney, ana.money);
        Assert.Equal((TransactionType.ReceivePlayer, betoMoney), (StatementOf(ana)[^1].transactionType, StatementOf(ana)[^1].valuePrice));
        // With a creditor the entry stays in the list, still mortgaged, and only its owner
        // changes.
        Assert.Equal(new[] { ("Leblon", ana.id) }, TestMatch.M.placesMortgageds.Select(m => (m.place.name, m.owner.id)));
        Assert.Equal(ana.id, Bank.LastStanding(TestMatch.M)?.id);
        // Ana is the only one left in the match, and the last player cannot leave it.
        Assert.Equal(Bank.LAST_STANDING, Bank.BankruptcyRefusal(TestMatch.M, ana, null));
        var afterBeto = Store();

        // The saved match and the file beside it read back into the same store.
        var files = Restart();
        Assert.Equal(afterBeto, Store());
        var beside = BankruptcyFile.Read(files.BankruptcyPath, out var refused)!;
        Assert.Null(refused);
        // In the file a creditor id of 0 means the bank, and the order counts the leavings from 1.
        Assert.Equal(new[] { (caio.id, 0, 1), (beto.id, ana.id, 2) }, beside.Select(b => (b.playerId, b.creditorId, b.order)));
        Assert.Equal(new[] { "Edifício Copan", "Av. Paulista" }, beside[0].deeds.Select(d => d.place));
        FinalRanking.Order(TestMatch.M);
        Assert.Equal(new[] { "Ana", "Beto", "Caio" }, TestMatch.M.players.Select(p => p.name));
        // Ranking reorders the match's own player list, so it is put back in id order before the
        // undos.
        TestMatch.M.players.Sort((x, y) => x.id.CompareTo(y.id));

        Assert.Equal("Beto saiu da partida e pagou $" + MyUtil.FormatTextMoney(betoMoney) + " a Ana", MatchUndo.Describe(MatchUndo.Next(TestMatch.M)!));
        // One undo takes back the whole leaving: balance, deed, statement lines and record. The
        // restart that follows shows that the undone state was saved too, and that the next undo
        // works from a loaded history.
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.Equal(afterCaio, Store());
        Restart();
        Assert.Equal(afterCaio, Store());
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.Equal(start, Store());
        Restart();
        Assert.Equal(start, Store());
        // With no leaving left to record, the companion file is gone rather than left empty.
        Assert.False(File.Exists(Path.Combine(Dir, BankruptcyFile.FILE_NAME)));
    }

    [Fact]
    public void A_companion_that_does_not_agree_with_the_saved_match_is_dropped_record_by_record()
    {
        var (ana, beto, caio) = ThreePlayers();
        Bank.DeclareBankruptcy(TestMatch.M, caio, beto);
        // As a kill after the file was written ahead of the match leaves it: Ana's leaving never reached the match.
        Bank.ReceiveSalary(TestMatch.M, ana, 1000);
        // Caio's record is the true one. Ana's claims that she left to the bank as the second,
        // while the saved match shows her still there and drawing a salary.
        var ahead = BankruptcyFile.Text(new[] { TestMatch.M.bankruptcies.All[0], new Bankruptcy(ana.id, "Ana", 2, 0, 3, []) });
        File.WriteAllText(Storage.BankruptcyPath, ahead);
        Restart();
        // Only the record that disagrees is dropped; Caio's is kept, and the log reports the rest
        // as discarded.
        Assert.Equal(new[] { caio.id }, TestMatch.M.bankruptcies.All.Select(b => b.playerId));
        Assert.Contains(Log.Lines, l => l.Contains("descartadas"));
    }

    [Fact]
    public void A_kill_after_an_undo_reached_the_match_but_not_the_file_beside_it_leaves_the_player_in_the_match()
    {
        var (_, beto, caio) = ThreePlayers();
        Bank.DeclareBankruptcy(TestMatch.M, caio, beto);
        // Before the undo's match is written, the file holds both states; a kill right after the match leaves it so.
        var both = File.ReadAllText(Storage.BankruptcyPath);
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Assert.False(File.Exists(Storage.BankruptcyPath));
        // Puts back the file that the undo has just removed, so the record of Caio's leaving
        // stands beside a match in which he never left.
        File.WriteAllText(Storage.BankruptcyPath, both);
        Restart();
        Assert.Empty(TestMatch.M.bankruptcies.All);
        // Null means no objection: Caio can draw a salary again.
        Assert.Null(Bank.SalaryRefusal(TestMatch.M, TestMatch.M.players.Single(p => p.name == "Caio"), 1000));
    }

    /// <summary>
    /// The names select the cases of the switch below. A name without its own case falls to the
    /// default and is run as the out-of-range one.
    /// </summary>
    public static TheoryData<string> BadCompanions => new()
    {
        "link", "fifo", "huge", "garbage", "out of range",
    };

    [Theory]
    [MemberData(nameof(BadCompanions))]
    public void A_companion_that_is_not_ours_is_not_trusted_and_the_match_still_loads(string kind)
    {
        var (_, beto, caio) = ThreePlayers();
        Bank.DeclareBankruptcy(TestMatch.M, caio, beto);
        var path = Storage.BankruptcyPath;
        // The valid file goes first, because the link, the pipe and FileMode.CreateNew all need a
        // free path.
        File.Delete(path);
        var target = Path.Combine(Dir, "elsewhere.json");
        switch (kind)
        {
            // The target holds a valid companion text, so if it is ignored, that is because of the
            // link and not the content.
            case "link":
                File.WriteAllText(target, BankruptcyFile.Text(TestMatch.M.bankruptcies.All));
                File.CreateSymbolicLink(path, target);
                break;
            // Opening a pipe for reading waits for a writer, so a loader that simply opened this
            // path would hang.
            case "fifo":
                using (var mk = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                    Assert.True(mk.WaitForExit(10000));
                break;
            case "huge":
                // Sets a length of 1 GiB without writing any content, so the case is quick to
                // prepare.
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(1L << 30);
                break;
            case "garbage":
                File.WriteAllText(path, "{\"version\":1,\"bankruptcies\":[{\"player\":");
                break;
            default:
                // Two values are wrong at once: no player has the id 99, and the order of 1 is
                // turned into -4 in the text itself.
                File.WriteAllText(path, BankruptcyFile.Text(new[] { TestMatch.M.bankruptcies.All[0] with { creditorId = 99 } }).Replace("\"order\":1", "\"order\":-4"));
                break;
        }
        Restart();
        Assert.Empty(TestMatch.M.bankruptcies.All);
        Assert.Equal(3, TestMatch.M.players.Count);
        // The next save replaces what stands there and never writes through a link.
        Bank.ReceiveSalary(TestMatch.M, TestMatch.M.players[0], 1000);
        // The expected text is built by hand, because the loaded match no longer holds the record.
        // The file behind the link must still read as it was written above.
        if (kind == "link") Assert.Equal(BankruptcyFile.Text(new[] { new Bankruptcy(caio.id, "Caio", 1, beto.id, 2, []) }), File.ReadAllText(target));
        Assert.False(File.Exists(path) && new FileInfo(path).LinkTarget != null);
    }

    /// <summary>
    /// Pairs each case with the reason expected for it; null means that the leaving is allowed.
    /// </summary>
    public static TheoryData<string, string?> Refusals => new()
    {
        { "left", "Caio saiu da partida." },
        { "creditor left", "Caio saiu da partida." },
        { "himself", "Quem sai da partida não pode receber o próprio saldo." },
        { "overflow", Bank.TOO_LARGE },
        { "bank", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Leaving_is_refused_with_a_reason_and_nothing_changes(string kind, string? reason)
    {
        var (ana, beto, caio) = ThreePlayers();
        if (kind is "left" or "creditor left") Bank.DeclareBankruptcy(TestMatch.M, caio, null);
        // Ana has room for 10 more, so Beto's 300000 cannot be paid to her.
        if (kind == "overflow") ana.money = long.MaxValue - 10;
        var (debtor, creditor) = kind switch
        {
            "left" => (caio, ana),
            "creditor left" => (beto, caio),
            "himself" => (beto, beto),
            "overflow" => (beto, ana),
            _ => (beto, (Player?)null),
        };
        Assert.Equal(reason, Bank.BankruptcyRefusal(TestMatch.M, debtor, creditor));
        if (reason == null) return;
        var before = Store();
        // Declaring repeats the check and raises before changing anything, so a caller that did
        // not ask first leaves the match as it was.
        Assert.Throws<ErroException>(() => Bank.DeclareBankruptcy(TestMatch.M, debtor, creditor));
        Assert.Equal(before, Store());
    }

    [Fact]
    public void The_salary_is_a_receipt_from_the_bank_in_the_statement_and_the_history_and_undo_takes_it_back()
    {
        var (ana, _, _) = ThreePlayers();
        Assert.True(Bank.ReceiveSalary(TestMatch.M, ana, 200000).Saved);
        Assert.Equal(700000, ana.money);
        Assert.Equal((TransactionType.ReceiveBank, 200000L), (StatementOf(ana)[^1].transactionType, StatementOf(ana)[^1].valuePrice));
        // The statement shows a plain ReceiveBank; only the history kind tells a salary from
        // another receipt.
        Assert.Equal(HistoryKind.Salary, TestMatch.M.history.Entries[^1].kind);
        Assert.Equal("Ana recebeu o salário de $200.000", MatchUndo.Describe(MatchUndo.Next(TestMatch.M)!));
        Restart();
        Assert.Equal(HistoryKind.Salary, TestMatch.M.history.Entries[^1].kind);
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        // Read from the match, because the restart replaced the players and the variable still
        // refers to the earlier object.
        Assert.Equal(500000, TestMatch.M.players[0].money);
        ana.money = long.MaxValue;
        Assert.Equal(Bank.TOO_LARGE, Bank.SalaryRefusal(TestMatch.M, ana, 1));
    }

    [Fact]
    public void The_ranking_puts_those_who_left_below_the_others_the_last_to_leave_first_even_when_richer()
    {
        var ps = Register(("Ana", ColorPinType.Red, 100), ("Beto", ColorPinType.Blue, 900), ("Caio", ColorPinType.Green, 50), ("Duda", ColorPinType.Yellow, 10));
        Statements.WriteOpeningBalances(TestMatch.M);
        Bank.DeclareBankruptcy(TestMatch.M, ps[1], null);
        // Ana's 100 go to Caio, who then has 150.
        Bank.DeclareBankruptcy(TestMatch.M, ps[0], ps[2]);
        FinalRanking.Order(TestMatch.M, goalWinnerId: ps[3].id);
        // Duda comes first with only 10 because she met the goal, then Caio with 150. Ana stands
        // above Beto because she left after him.
        Assert.Equal(new[] { "Duda", "Caio", "Ana", "Beto" }, TestMatch.M.players.Select(p => p.name));
    }
}

/*
 * Runs matches in landscape windows and reads back what the side panel draws, through
 * SidePanel.Balances for the rows alone or SidePanel.Read for rows, drawn commands and panel area.
 * Some tests play operations through the screens with the helpers of UndoFlowTests, others call
 * Bank directly to reach a state quickly. The first four tests follow balances, bankruptcy, long
 * operation lines and the goal; the rest cover a failed save, the time before the game and the
 * widest names. Bank calls and TestMatch act on the match that the AccountsGame or TestApp has
 * just opened, so that has to be created first.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Table;

/// <summary>The table panel beside the display of a landscape window: what the bank holds saved, as it changes.</summary>
public class TablePanelTests
{
    /// <summary>
    /// Compares the whole list, so a missing, extra or reordered player fails as well as a wrong
    /// balance.
    /// </summary>
    private static void Shows(AccountsGame g, params (string, string)[] rows) =>
        Assert.Equal(rows.ToList(), SidePanel.Balances(g.Drive.Loop));

    [Fact]
    public void The_panel_shows_each_saved_balance_never_an_open_charge_and_follows_an_undo()
    {
        using var g = new AccountsGame(SidePanel.DisplayOf(1366, 768), false, "app", ("Ana", ColorPinType.Red, 500_000), ("Beto", ColorPinType.Blue, 300_000));
        Shows(g, ("Ana", "$500.000"), ("Beto", "$300.000"));
        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        Shows(g, ("Ana", "$450.000"), ("Beto", "$300.000"));

        // Ana pays Beto: her Done takes the money in the store, but the operation is saved only at Beto's.
        g.Drive.Tap("PAGAR JOGADOR");
        // This transfer is spelled out instead of calling UndoFlowTests.PayPlayer, because the
        // panel has to be read between the payer's OK and the receiver's.
        g.Settle();
        g.TypeAmount("70000");
        g.Drive.Tap("OK");
        g.Drive.Frame();
        g.Drive.Tap("PlayerColorRed");
        g.Settle();
        g.Drive.Tap("OK");
        g.Drive.Frame();
        // 450.000 less 70.000 is 380.000 in the store, while the panel checked next must still say
        // 450.000: it follows the last save, not the live player.
        Assert.Equal(380_000, g.Player("Ana").money);
        Shows(g, ("Ana", "$450.000"), ("Beto", "$300.000"));
        g.Drive.Tap("PlayerColorBlue");
        g.Confirm();
        Shows(g, ("Ana", "$380.000"), ("Beto", "$370.000"));
        var (_, drawn, _) = SidePanel.Read(g.Drive.Loop, 1366, 768);
        // Numbered as HISTÓRICO numbers it: the second operation, the opening balances being none.
        Assert.Equal(2, MatchFacts.OperationNumbers(TestMatch.M)[TestMatch.M.history.Entries[^1].order]);
        // The space after "#2" keeps the match from accepting a number such as #20.
        Assert.True(drawn.Texts.Any(t => t.StartsWith("#2 ", StringComparison.Ordinal) && t.Contains("Ana pagou $70.000 a Beto")), string.Join(" | ", drawn.Texts));

        // The undo takes back both halves of the transfer at once: Ana returns to 450.000 and Beto
        // to 300.000, with the earlier bank payment left standing.
        g.Drive.Tap("DESFAZER");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        Shows(g, ("Ana", "$450.000"), ("Beto", "$300.000"));
        Assert.DoesNotContain(SidePanel.Read(g.Drive.Loop, 1366, 768).drawn.Texts, t => t.StartsWith("#2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void One_who_left_the_match_shows_as_bankrupt_and_comes_back_with_the_undo()
    {
        using var g = new AccountsGame(SidePanel.DisplayOf(1366, 768), false, "app", ("Ana", ColorPinType.Red, 450_000), ("Beto", ColorPinType.Blue, 300_000), ("Caio", ColorPinType.Green, 100_000));
        // Caio goes bankrupt to Ana, so his 100.000 passes to her: 450.000 becomes 550.000. His
        // row stays in the panel, with the bankrupt text where the balance was.
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, g.Player("Caio"), g.Player("Ana")).Saved);
        Shows(g, ("Ana", "$550.000"), ("Beto", "$300.000"), ("Caio", Bankruptcies.BANKRUPT));
        Assert.True(MatchUndo.UndoLast(TestMatch.M));
        Shows(g, ("Ana", "$450.000"), ("Beto", "$300.000"), ("Caio", "$100.000"));
    }

    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1024, 768)]
    public void A_latest_operation_too_long_for_its_line_cuts_the_names_never_the_amount(int width, int height)
    {
        // Two different widest names, told apart by their index, because the players are looked up
        // by name below.
        var (ana, beto) = (Accounts.LongNamesTests.WidestName("W", 0), Accounts.LongNamesTests.WidestName("W", 1));
        using var g = new AccountsGame(SidePanel.DisplayOf(width, height), false, "app", (ana, ColorPinType.Red, 500_000), (beto, ColorPinType.Blue, 300_000));
        // Two operations are built without the screens. ApplyDone or ChargePayer moves the money
        // first, and the Complete call that follows records the operation, so five calls leave the
        // two lines counted below.
        Bank.ApplyDone(ActionType.Payment, g.Player(ana), 110_000);
        Bank.CompleteAuctionPurchase(TestMatch.M, g.Player(ana), 110_000, "Central de Força e Luz");
        Bank.ChargePayer(g.Player(ana), 99_000);
        Bank.ApplyDone(ActionType.Deposit, g.Player(beto), 99_000);
        Bank.CompletePayPlayer(TestMatch.M, g.Player(ana), g.Player(beto), 99_000);
        var (_, drawn, area) = SidePanel.Read(g.Drive.Loop, width, height, fontWidths: true);
        var lines = drawn.Commands.Where(c => c.Kind == DrawKind.Text && c.Text!.StartsWith('#')).ToList();
        // The newest operation comes first: lines[0] is the payment to Beto and lines[1] the
        // earlier auction purchase. Their amounts are looked for whole, since a name may be
        // shortened but a price may not.
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("no leilão por $110.000", lines[1].Text);
        Assert.Contains("pagou $99.000 a", lines[0].Text);
        // Half a unit of slack absorbs rounding in the measured text widths.
        Assert.All(lines, l => Assert.True(l.Rect.Right <= area.W + 0.5f, l.Text + " leaves the panel"));
    }

    [Fact]
    public void The_goal_shows_once_drawn_in_a_match_that_plays_for_one()
    {
        using var g = new AccountsGame(SidePanel.DisplayOf(1920, 1080), false, "app", ("Ana", ColorPinType.Red, 500_000), ("Beto", ColorPinType.Blue, 300_000));
        // Read before the goal is set up, to show that the heading is absent from an ordinary
        // match and that its later presence comes from the three settings below.
        Assert.DoesNotContain(TablePanel.GOAL, SidePanel.Read(g.Drive.Loop, 1920, 1080).drawn.Texts);
        g.App.Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, 1);
        TestMatch.M.goalId = 2;
        TestMatch.M.goalDrawn = true;
        var (rows, drawn, area) = SidePanel.Read(g.Drive.Loop, 1920, 1080);
        Assert.Contains(TablePanel.GOAL, drawn.Texts);
        // The goal is wrapped over several text commands, so it is gathered from what lies above
        // the first player's name, leaving out the heading. Joining the pieces with spaces can
        // differ from the source text in its spacing, which the comparison ignores.
        var goal = string.Join(" ", drawn.Commands.Where(c => c.Kind == DrawKind.Text && c.Text != TablePanel.GOAL && c.Rect.Bottom < rows[0].nameRect.Y).Select(c => c.Text));
        Assert.Equal(MyUtil.GOALS[2], goal.Replace("…", ""), ignoreWhiteSpaceDifferences: true);
    }

    [Fact]
    public void A_failed_save_shows_its_warning_in_the_panel_until_a_save_succeeds()
    {
        using var g = new AccountsGame(SidePanel.DisplayOf(1366, 768), false, "app", ("Ana", ColorPinType.Red, 500_000), ("Beto", ColorPinType.Blue, 300_000));
        // The path is taken from the running match, so the obstacle is put exactly where the next
        // save will write.
        var path = TestMatch.Storage.SavedGamePath;
        // A folder in place of the file: the save fails.
        Directory.CreateDirectory(path);
        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        var texts = string.Join(" ", SidePanel.Read(g.Drive.Loop, 1366, 768).drawn.Texts);
        Assert.Contains("A partida não foi salva", texts);
        // Deleting without the recursive option works on an empty folder alone, so this line would
        // also throw if the failed save had left something inside.
        Directory.Delete(path);
        // A later operation brings the next save, and that save carries the whole match: Beto's
        // 300.000 plus 5.000 appears, and so does Ana's earlier payment, which the failed save had
        // kept off the disk.
        UndoFlowTests.ReceiveBank(g, ColorPinType.Blue, "5000");
        texts = string.Join(" ", SidePanel.Read(g.Drive.Loop, 1366, 768).drawn.Texts);
        Assert.DoesNotContain("não foi salva", texts);
        Shows(g, ("Ana", "$450.000"), ("Beto", "$305.000"));
    }

    [Fact]
    public void Before_the_game_the_panel_shows_the_art_then_the_players_registered_so_far()
    {
        // A bare TestApp is used because no match may have started: AccountsGame would register
        // its players at once.
        using var app = new TestApp(SidePanel.DisplayOf(1920, 1080));
        var (rows, drawn, _) = SidePanel.Read(app.Loop, 1920, 1080);
        Assert.Empty(rows);
        Assert.Contains("BANCO ELETRÔNICO", drawn.Texts);
        Assert.Single(drawn.Texts, t => t.Contains("Bank", StringComparison.Ordinal));
        // The players go straight into the match, without the registration screen, and the panel
        // is expected to pick them up at its next reading, in the order they were registered.
        Registration.Register(TestMatch.M, "Ana", ColorPinType.Yellow, 0);
        Registration.Register(TestMatch.M, "Beto", ColorPinType.Grey, 0);
        (rows, drawn, _) = SidePanel.Read(app.Loop, 1920, 1080);
        // Names only: the starting money may still change.
        Assert.Equal(new[] { ("Ana", ""), ("Beto", "") }, rows.Select(r => (r.name, r.balance)));
        Assert.DoesNotContain(drawn.Texts, t => t.Contains('$'));
    }

    public static TheoryData<int, int, string> WorstNames()
    {
        // Five window sizes by four letters give twenty cases.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1366, 768), (1920, 1080), (1280, 800), (1024, 768), (2560, 1080) })
            foreach (var letter in new[] { "W", "Ã", "Ç", "M" }) data.Add(w, h, letter);
        return data;
    }

    /// <summary>Six sixteen-letter names of the widest letters and the largest balances: nothing touches, nothing leaves the panel.</summary>
    [Theory]
    [MemberData(nameof(WorstNames))]
    public void Six_widest_names_and_largest_balances_keep_to_their_rows(int width, int height, string letter)
    {
        // The index makes the six names differ, so that a row can be traced to its player.
        var names = Enumerable.Range(0, 6).Select(i => Accounts.LongNamesTests.WidestName(letter, i)).ToArray();
        using var g = new AccountsGame(SidePanel.DisplayOf(width, height), true, "app",
            Enumerable.Range(0, 6).Select(i => (names[i], (ColorPinType)i, 99_999_999_999L - i)).ToArray());
        var (rows, drawn, area) = SidePanel.Read(g.Drive.Loop, width, height);
        Assert.Equal(6, rows.Count);
        // The full text size of a balance, a fixed share of the panel's height. It is demanded
        // below where width * 9 >= height * 16: 1366x768 just qualifies with 12.294 against
        // 12.288, while 1280x800 (11.520 against 12.800) and 1024x768 do not.
        float balanceSize = area.H * TablePanel.BalanceShare;
        foreach (var r in rows)
        {
            Assert.StartsWith("$99.999.999.99", r.balance);
            Assert.False(Drawn.Overlap(r.nameRect, r.balanceRect), $"{r.name} runs into {r.balance}");
            foreach (var rect in new[] { r.nameRect, r.balanceRect })
                Assert.True(rect.X >= 0 && rect.Right <= area.W && rect.Y >= 0 && rect.Bottom <= area.H, $"{rect} leaves the panel {area}");
            // A name is either drawn whole or cut with an ellipsis; one cut without a mark would
            // fail here.
            Assert.True(names.Contains(r.name) || r.name.EndsWith("…", StringComparison.Ordinal), r.name);
        }
        // The balances keep their size, whatever the names; only on a 4:3 screen do tens of billions give some up.
        if (width * 9 >= height * 16)
            Assert.All(drawn.Commands.Where(c => c.Kind == DrawKind.Text && c.Text!.StartsWith('$')), c => Assert.Equal(balanceSize, c.Size, 2));
        // Names are compared with names and balances with balances; a name against its own balance
        // was checked in the loop above.
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
                Assert.False(Drawn.Overlap(rows[i].balanceRect, rows[j].balanceRect) || Drawn.Overlap(rows[i].nameRect, rows[j].nameRect), $"rows {i} and {j} overlap");
    }
}

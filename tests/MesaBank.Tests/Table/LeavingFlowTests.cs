/*
 * Plays leaving the match and drawing the salary from the game menu, through an AccountsGame that
 * can also restart the app. LeaveFromMenu and Undo walk through the screens and check the wording
 * on the way, with Question finding the popup that is open. InStore and OnDisk write the match as
 * text in one shared format, the first from memory and the second from the files, so a restart or
 * an undo is checked by comparing it with an earlier state. Whoever leaves hands his money and
 * mortgaged deeds to the bank or to the creditor.
 */
using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Accounts;
using MesaBank.Widgets;

namespace MesaBank.Tests.Table;

/// <summary>SALÁRIO and FALÊNCIA on the game menu, played through the real screens, across restarts and undos.</summary>
public class LeavingFlowTests
{
    /// <summary>
    /// The place that UndoFlowTests.Mortgage mortgages, as the expected texts name it. Mortgaging
    /// it adds 100,000 to its owner's money.
    /// </summary>
    private const string Deed = "Av. Rio Branco";
    /// <summary>
    /// A fixed day handed to the storage, so the tests do not depend on the clock.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 24, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Ids follow the order given: Ana 1, Beto 2, Caio 3. The expected texts use these ids for deed
    /// owners and creditors.
    /// </summary>
    private static AccountsGame NewGame(bool withCards = false)
    {
        var g = new AccountsGame(withCards, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 200000));
        TestMatch.Session.Storage!.Today = () => Day;
        return g;
    }

    /// <summary>
    /// Throws when no question is open, so a popup that failed to appear is reported as such
    /// instead of as a null further on.
    /// </summary>
    private static PopupMessageTitle Question(AccountsGame g) =>
        g.App.Loop.SceneRoot.GetComponentInChildren<PopupMessageTitle>(false) ?? throw new InvalidOperationException("no question open");

    private static string ButtonText(PopupMessageTitle q, string button) =>
        q.Node.FindDeep(button)!.Require("Label").RequireComponent<Label>().Text;

    /// <summary>FALÊNCIA from the menu: the debtor on the machine, then the creditor (none: the bank), then SAIR.</summary>
    internal static void LeaveFromMenu(AccountsGame g, ColorPinType debtor, ColorPinType? creditor, string consequence)
    {
        // Must start from the menu at rest. If only one player remains, the offer to end the match
        // is left open for the caller to answer.
        g.Drive.Tap("FALÊNCIA");
        g.Settle();
        g.Identify(debtor);
        Answer(g, creditor, consequence);
    }

    /// <summary>
    /// Answers both questions, whom the player owes and whether he really leaves, and checks their
    /// texts on the way.
    /// </summary>
    private static void Answer(AccountsGame g, ColorPinType? creditor, string consequence)
    {
        // The one leaving is not passed in but found by his name in capitals in the title: "A QUEM
        // BETO DEVE?" gives Beto. The creditor is excluded, and Single fails unless exactly one
        // player matches.
        var name = g.Players.Single(p => p.pinColorEnum != creditor && Question(g).textTitle.Text.Contains(p.name.ToUpperInvariant())).name;
        Assert.Equal(name + " sai da partida devendo ao banco ou a outro jogador?", Question(g).textDescription.Text);
        // A player as creditor must be read on the machine first; the bank needs no reading.
        if (creditor is { } c)
        {
            g.Drive.Tap("A UM JOGADOR");
            g.Settle();
            g.Identify(c);
        }
        else g.Drive.Tap("AO BANCO");
        // Looked up again, because the question open now is the final one, with the consequence in
        // its text.
        var q = Question(g);
        Assert.Equal(name + " sai da partida?\n" + consequence, q.textDescription.Text);
        Assert.Equal(("SAIR", Theme.Danger), (ButtonText(q, "ButtonYes"), q.Node.FindDeep("ButtonYes")!.RequireComponent<Image>().Color));
        g.Drive.Tap("SAIR");
        g.Settle();
    }

    /// <summary>
    /// The sentence goes in without closing punctuation, since it stands in both the question and
    /// the notice that follows. The balance is given already dotted, as "300.000", and is that of
    /// the player whose operation is undone.
    /// </summary>
    private static void Undo(AccountsGame g, string what, string balance)
    {
        g.Drive.Tap("DESFAZER");
        var q = Question(g);
        Assert.Equal("Desfazer: " + what + "?", q.textDescription.Text);
        Assert.Equal(("DESFAZER", "NÃO"), (ButtonText(q, "ButtonYes"), ButtonText(q, "ButtonNo")));
        // Pressed by node name, because DESFAZER is also the text of the menu button tapped above.
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        Assert.True(g.Drive.IsShown("Desfeito: " + what + ". Saldo: $" + balance + "."));
        g.Drive.Tap("FECHAR");
    }

    /// <summary>What the saved file holds, by ids, and who left by the file beside it.</summary>
    private static string OnDisk()
    {
        // Three parts split by bars: names with money, mortgaged places with their owner's id, and
        // those who left with their creditor's id, where 0 is the bank. "Caio 0||Caio>0" means
        // Caio has nothing, no place is mortgaged and he left to the bank.
        var saved = TestMatch.Session.Storage!.GetSavedGameData()!;
        // A null list counts as nobody having left, while a refused file fails the test.
        var left = BankruptcyFile.Read(TestMatch.Session.Storage.BankruptcyPath, out var refused);
        Assert.Null(refused);
        return string.Join(";", saved.players.OrderBy(p => p.id).Select(p => p.name + " " + p.money)) + "|"
            + string.Join(";", saved.placesMortgageds.Select(m => m.place.name + " " + m.owner.id)) + "|"
            + string.Join(";", (left ?? []).Select(b => b.playerName + ">" + b.creditorId));
    }

    /// <summary>
    /// Must keep the same format as OnDisk, since the two are compared with the same expected text.
    /// Players are sorted by id, but departures stay in the order they happened.
    /// </summary>
    private static string InStore() =>
        string.Join(";", TestMatch.M.players.OrderBy(p => p.id).Select(p => p.name + " " + p.money)) + "|"
        + string.Join(";", TestMatch.M.placesMortgageds.Select(m => m.place.name + " " + m.owner.id)) + "|"
        + string.Join(";", TestMatch.M.bankruptcies.All.Select(b => b.playerName + ">" + b.creditorId));

    /// <summary>
    /// One long match: Caio leaves to the bank and is brought back, leaves again, then Beto leaves
    /// to Ana and is brought back. Each state is compared again after a restart, so the files must
    /// carry everything needed to rebuild it.
    /// </summary>
    [Fact]
    public void One_player_leaves_to_the_bank_and_one_to_another_player_each_across_a_restart_and_an_undo()
    {
        var g = NewGame();
        try
        {
            UndoFlowTests.Mortgage(g, ColorPinType.Green);
            string start = InStore();
            // The mortgage has raised Caio from 200,000 to 300,000 and the deed is his. The last
            // part is empty, as nobody has left.
            Assert.Equal("Ana 500000;Beto 300000;Caio 300000|" + Deed + " 3|", start);

            // Caio leaves to the bank from the menu: his money and his deed go back to it.
            LeaveFromMenu(g, ColorPinType.Green, null, "$300.000 e 1 título hipotecado vão para o banco.");
            string toBank = "Ana 500000;Beto 300000;Caio 0||Caio>0";
            Assert.Equal(toBank, InStore());
            Assert.Equal(toBank, OnDisk());
            Assert.Equal(HistoryKind.Bankruptcy, TestMatch.M.history.Entries[^1].kind);

            g.RestartAndResume();
            Assert.Equal(toBank, InStore());
            // His colour is refused on every machine, and the balances say he left.
            g.Drive.Tap("RECEBER DO BANCO");
            g.Settle();
            g.TypeAmount("1000");
            g.Identify(ColorPinType.Green);
            Assert.True(g.Drive.IsShown("Caio saiu da partida."));
            // Two steps back, from the machine to the keypad and from the keypad to the menu.
            g.Drive.Tap("ButtonBack");
            g.Settle();
            g.Drive.Tap("ButtonBack");
            g.Settle();
            g.Drive.Tap("SALDOS");
            g.Drive.Frame();
            var balances = g.App.Loop.FindComponents<PopupPlayerBalances>().Single();
            Assert.Equal(new[] { "$500.000", "$300.000", AccountsUi.BANKRUPT }, balances.playerBalances.Take(3).Select(l => l.Text));
            Assert.Equal("Caio", balances.playerNames[2].Text);
            // The chart's legend says so too.
            g.Drive.Tap("GRÁFICO");
            g.Drive.Frames(2);
            var legend = g.App.Loop.FindComponents<PopupBalanceChart>().Single().Node.FindDeep("Player" + g.Player("Caio").id)!;
            Assert.Equal(AccountsUi.BANKRUPT, legend.Require("PlayerBalance").RequireComponent<Label>().Text);
            g.Drive.Tap("VOLTAR");
            g.Drive.Tap("OK");

            // Undone after the restart, so the history must have been saved along with the match.
            Undo(g, "Caio saiu da partida e pagou $300.000 ao banco", "300.000");
            Assert.Equal(start, InStore());
            g.RestartAndResume();
            Assert.Equal(start, InStore());
            // With everyone back in, the file of departures is removed, not left empty.
            Assert.False(File.Exists(TestMatch.Session.Storage!.BankruptcyPath));

            // Again to the bank; then Beto, who cannot pay, leaves to Ana from the no-money receipt with his deed.
            LeaveFromMenu(g, ColorPinType.Green, null, "$300.000 e 1 título hipotecado vão para o banco.");
            // Caio's departure has put the deed back with the bank, so Beto can now mortgage it,
            // which takes him to 400,000.
            UndoFlowTests.Mortgage(g, ColorPinType.Blue);
            g.Drive.Tap("PAGAR AO BANCO");
            g.Settle();
            // Far above Beto's 400,000, to reach the no-money receipt, whose FALÊNCIA button is
            // the other way into leaving.
            g.TypeAmount("9000000");
            g.Identify(ColorPinType.Blue);
            g.Confirm("FALÊNCIA");
            // The one who leaves cannot be his own creditor.
            g.Drive.Tap("A UM JOGADOR");
            g.Settle();
            g.Identify(ColorPinType.Blue);
            Assert.True(g.Drive.IsShown("Esse é quem está saindo."));
            g.Drive.Seconds(1.1f);
            g.Identify(ColorPinType.Red);
            var q = Question(g);
            Assert.Equal("Beto sai da partida?\n$400.000 e 1 título hipotecado vão para Ana.", q.textDescription.Text);
            g.Drive.Tap("SAIR");
            g.Settle();
            // Ana's 500,000 and Beto's 400,000 make 900,000, and the deed passes to her still
            // mortgaged. The departures read in order: Caio to the bank, then Beto to id 1.
            string toAna = "Ana 900000;Beto 0;Caio 0|" + Deed + " 1|Caio>0;Beto>1";
            Assert.Equal(toAna, InStore());
            Assert.Equal(toAna, OnDisk());
            Assert.Equal((TransactionType.ReceivePlayer, 400000L), (TestMatch.M.transactions[1][^1].transactionType, TestMatch.M.transactions[1][^1].valuePrice));

            // Ana is the last one standing: she is offered the end of the match.
            Assert.Equal(MesaBank.Table.ManagerGame.LAST_STANDING_TITLE, Question(g).textTitle.Text);
            // Declining the end keeps the match open on the menu, so the departure can still be
            // undone.
            g.Drive.Tap("CONTINUAR");
            Assert.Equal(1, g.G.step);

            g.RestartAndResume();
            Assert.Equal(toAna, InStore());
            // Only the latest departure is taken back: Beto regains his money and deed while Caio
            // stays out.
            Undo(g, "Beto saiu da partida e pagou $400.000 a Ana", "400.000");
            string afterUndo = "Ana 500000;Beto 400000;Caio 0|" + Deed + " 2|Caio>0";
            Assert.Equal(afterUndo, InStore());
            g.RestartAndResume();
            Assert.Equal(afterUndo, InStore());
            Assert.Equal(afterUndo, OnDisk());
        }
        finally
        {
            g.Dispose();
        }
    }

    [Fact]
    public void The_offer_to_resume_shows_one_who_left_as_FALIU_not_as_a_player_at_nothing()
    {
        var g = NewGame();
        try
        {
            LeaveFromMenu(g, ColorPinType.Green, ColorPinType.Red, "$200.000 vai para Ana.");
            g.RestartWithoutResume();
            g.Drive.Tap("JOGAR");
            g.Drive.Frame();
            var offer = g.App.Loop.FindComponents<MesaBank.Setup.PopupSavedGameFound>().Single();
            // Pairs each name with the balance in the same place, keeps three rows for the three
            // players and sorts them, so the order in the popup does not matter.
            var rows = offer.names.Zip(offer.balances, (n, b) => n.Text + " " + b.Text).Take(3).Order(StringComparer.Ordinal);
            Assert.Equal(new[] { "Ana $700.000", "Beto $300.000", "Caio " + Bankruptcies.BANKRUPT }, rows);
            // Finds Caio's row by name, because the colour must be checked on his own balance
            // label.
            Assert.Equal(Theme.Danger, offer.balances[offer.names.FindIndex(l => l.Text == "Caio")].Color);
        }
        finally { g.Dispose(); }
    }

    /// <summary>
    /// The first Escape closes only the question; another Escape and the back button then lead to
    /// the menu. Nobody is recorded as gone and Beto keeps his 300,000.
    /// </summary>
    [Fact]
    public void A_question_of_leaving_closed_with_Escape_leaves_everyone_in_and_a_way_back_to_the_menu()
    {
        using var g = NewGame();
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("9000000");
        g.Identify(ColorPinType.Blue);
        g.Confirm("FALÊNCIA");
        Assert.True(g.Drive.IsShown("A QUEM BETO DEVE?"));
        g.Drive.PressKey(Key.Escape);
        g.Drive.Frame();
        Assert.False(g.Drive.IsShown("A QUEM BETO DEVE?"));
        g.Drive.PressKey(Key.Escape);
        g.Settle();
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(1, g.G.step);
        Assert.Empty(TestMatch.M.bankruptcies.All);
        Assert.Equal(300000, g.Player("Beto").money);
    }

    /// <summary>
    /// With two players, Beto's departure leaves Ana alone and brings the offer to end at once. It
    /// is accepted with no wait after SAIR, and the press must not be lost: the final balance opens
    /// as step 2 once the slide is over.
    /// </summary>
    [Fact]
    public void The_last_one_standing_taps_FINALIZAR_at_once_and_the_final_balance_opens_once_the_menu_stands()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        g.Drive.Tap("FALÊNCIA");
        g.Settle();
        g.Identify(ColorPinType.Blue);
        g.Drive.Tap("AO BANCO");
        g.Drive.Tap("SAIR");
        // Still sliding back to the menu.
        g.Drive.Tap("FINALIZAR");
        g.Settle();
        g.Drive.Frames(2);
        Assert.Equal(2, g.G.step);
        Assert.NotNull(g.G.popupStep2?.GetComponent<ScreenGameOver>());
    }

    [Fact]
    public void With_the_goal_mode_one_who_left_is_not_offered_as_having_met_the_goal()
    {
        using var g = NewGame();
        // Set with the match already running, but before the final balance is opened.
        g.App.Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, 1);
        LeaveFromMenu(g, ColorPinType.Green, null, "$200.000 vai para o banco.");
        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Tap("FINALIZAR");
        g.Drive.Frames(2);
        // Both the scene and the persistent root are searched, so the check does not depend on
        // which one holds the popup. Ana's red entry must be in one of them and Caio's green in
        // neither.
        Assert.NotNull(g.App.Loop.FindInScene("GoalRed") ?? g.App.Loop.PersistentRoot.FindDeep("GoalRed"));
        Assert.Null(g.App.Loop.FindInScene("GoalGreen") ?? g.App.Loop.PersistentRoot.FindDeep("GoalGreen"));
    }

    /// <summary>
    /// The salary skips the amount keypad and goes straight to the machine. With the new amount
    /// Beto rises from 300,000 to 550,000, and undoing it brings him back to 300,000.
    /// </summary>
    [Fact]
    public void The_salary_is_one_touch_and_a_card_for_the_amount_the_group_set_in_the_settings()
    {
        using var g = NewGame(withCards: true);
        Assert.True(g.Drive.IsShown("SALÁRIO $200.000"));
        g.Drive.Tap("ButtonSettings");
        // With the settings open this text opens the amount for editing, while on the menu the
        // same wording starts the payment. The menu's text must follow the new amount once the
        // settings are closed.
        g.Drive.Tap("SALÁRIO $200.000");
        g.Drive.Type("250000");
        g.Drive.Tap("CONFIRMAR");
        Assert.Equal(250000, TestMatch.Session.Storage!.GetSalary());
        g.Drive.Tap("FECHAR");
        Assert.True(g.Drive.IsShown("SALÁRIO $250.000"));

        g.Drive.Tap("SALÁRIO $250.000");
        g.Settle();
        g.Identify(ColorPinType.Blue);
        g.Confirm();
        Assert.Equal(550000, g.Player("Beto").money);
        Assert.Equal((TransactionType.ReceiveBank, 250000L), (TestMatch.M.transactions[2][^1].transactionType, TestMatch.M.transactions[2][^1].valuePrice));
        Assert.Equal(HistoryKind.Salary, TestMatch.M.history.Entries[^1].kind);
        AccountsGame.AssertFileHolds(g.Players);
        Undo(g, "Beto recebeu o salário de $250.000", "300.000");
        Assert.Equal(300000, g.Player("Beto").money);
    }

    /// <summary>
    /// Sets the salary on the screen for the starting money and checks that neither the stored
    /// starting money nor the 2,558,000 each player already holds has moved.
    /// </summary>
    [Fact]
    public void The_salary_is_set_beside_the_starting_money_without_touching_it()
    {
        using var app = new MesaBank.Tests.Support.TestApp();
        MesaBank.Tests.Support.MatchSetup.Players(false, ("Ana", ColorPinType.Red, 2558000), ("Beto", ColorPinType.Blue, 2558000));
        TestServices.Get<ManagerScene>().ChangeScene(MesaBank.Services.SceneType.ChangeInitial);
        var d = app.Drive;
        d.Frames(2);
        Assert.True(d.IsShown("Salário: $200.000"));
        d.Tap("EDITAR SALÁRIO");
        Assert.True(d.IsShown("SALÁRIO"));
        // Zero is refused with a message and the popup stays open for another try.
        d.Type("0");
        d.Tap("CONFIRMAR");
        Assert.True(d.IsShown(MesaBank.Services.PopupChangeInitialValue.REFUSED));
        d.Tap("VALOR PADRÃO ($200.000)");
        // What is typed replaces the default just filled in, so the result is 300,000 and not
        // digits added to 200,000.
        d.Type("300000");
        d.Tap("CONFIRMAR");
        Assert.True(d.IsShown("Salário: $300.000"));
        Assert.Equal(300000, TestMatch.Session.Storage!.GetSalary());
        Assert.Equal(ManagerStorage.DEFAULT_INITIAL_MONEY, TestMatch.Session.Storage.GetInitialMoney());
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, p.money));
    }
}

/*
 * Plays the game screen through simulated taps, keys and laid cards, then checks the step number,
 * the popups, the players' money, the transaction lines and the saved file. A Game starts the app,
 * puts the players in the store and presses COMEÇAR, so a test begins on the menu, step 1. An
 * operation goes on to the amount keypad (step 2), a reading machine (step 3) and, when one player
 * pays another, a second machine (step 4). Panels slide between steps, so tests wait with Settle,
 * TypeAmount or Confirm, except where an early press is the thing being checked.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Table;

/// <summary>The game screen driven as players would, with a match set up in the store.</summary>
public class GameFlowTests
{
    private sealed class Game : IDisposable
    {
        public readonly TestApp App;
        /// <summary>
        /// The live players, whose money changes as the match is played. They stand in the order
        /// given and their ids count from 1, so Players[0] has its lines in transactions[1].
        /// </summary>
        public readonly List<Player> Players;

        public Game(bool withCards, params (string, ColorPinType, long)[] players)
        {
            // The order matters: the app comes first because the services are reached through it,
            // and the players are stored before the game scene opens on them. Two frames pass
            // before the start button is pressed.
            App = new TestApp();
            Players = MatchSetup.Players(withCards, players);
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
            Drive.Frames(2);
            Drive.Tap("COMEÇAR");
        }

        public Driver Drive => App.Drive;
        /// <summary>
        /// Looked up at each use instead of being kept, so it is the manager registered at that
        /// moment.
        /// </summary>
        public ManagerGame G => TestServices.Get<ManagerGame>();
        public string SavePath => TestMatch.Session.Storage!.SavedGamePath;

        /// <summary>
        /// Runs a tenth of a second past the slide, so that the panels have come to rest and
        /// presses are accepted again.
        /// </summary>
        public void Settle() => Drive.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);

        /// <summary>
        /// Needs the amount keypad open and at rest. Each digit is a separate tap on its key, so
        /// "30000" makes five taps before OK, and the wait at the end leaves the next panel ready.
        /// </summary>
        public void TypeAmount(string digits)
        {
            foreach (var d in digits) Drive.Tap(d.ToString());
            Drive.Tap("OK");
            Settle();
        }

        /// <summary>
        /// 3 gives the first machine and any other number the second. The panel of that step must
        /// be open, or the lookup fails.
        /// </summary>
        public ScreenMachine Machine(int k) => (k == 3 ? G.popupStep3 : G.popupStep4)!.RequireComponent<ScreenMachine>();

        /// <summary>Waits for the receipt to print and presses its button.</summary>
        public void Confirm(string button = "CONCLUIR")
        {
            // The receipt's button does nothing until printing ends, hence the wait. The label
            // depends on the outcome: CONCLUIR after an accepted reading, CANCELAR when the money
            // was short.
            Drive.Seconds(2.6f);
            Drive.Tap(button);
            Settle();
        }

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Sorted by id, so two lists compare place by place whatever order their players are held in.
    /// </summary>
    private static long[] Balances(IEnumerable<Player> ps) => ps.OrderBy(p => p.id).Select(p => p.money).ToArray();

    /// <summary>
    /// Reads the saved match back from storage and compares it with the live one: first the money,
    /// then each player's transaction lines, in order, as pairs of type and amount. The live type
    /// is cast to int because the saved line holds a number.
    /// </summary>
    private static void AssertFileHolds(List<Player> live)
    {
        var saved = TestMatch.Session.Storage!.GetSavedGameData()!;
        Assert.Equal(Balances(live), saved.players.OrderBy(p => p.id).Select(p => p.money).ToArray());
        foreach (var p in live)
        {
            var lines = TestMatch.M.transactions[p.id];
            var savedLines = saved.transactions[p.id];
            Assert.Equal(lines.Select(l => ((int)l.transactionType, l.valuePrice)), savedLines.Select(l => (l.transactionType, l.valuePrice)));
        }
    }

    /// <summary>
    /// Ana pays 120,000 out of 500,000 and keeps 380,000, with a PayBank line as her newest.
    /// </summary>
    [Fact]
    public void Paying_the_bank_goes_menu_keypad_machine_and_back_writing_the_line_and_saving()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        g.Drive.Tap("PAGAR AO BANCO");
        Assert.Equal(2, g.G.step);
        Assert.True(g.G.buttonBack.ActiveSelf);
        g.Settle();
        g.TypeAmount("120000");
        Assert.Equal(3, g.G.step);
        Assert.True(g.Drive.IsShown("Jogador, encoste o seu cartão no espaço abaixo."));
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        // Once a card has been read the way back is closed, so the receipt can only be left
        // through its own button.
        Assert.False(g.G.buttonBack.ActiveSelf);
        g.Confirm();

        Assert.Equal(1, g.G.step);
        // Both panels are gone only after the slide back to the menu, which Confirm has waited
        // for.
        Assert.Null(g.G.popupStep2);
        Assert.Null(g.G.popupStep3);
        Assert.Equal(380000, g.Players[0].money);
        var last = TestMatch.M.transactions[1][^1];
        Assert.Equal((TransactionType.PayBank, 120000L), (last.transactionType, last.valuePrice));
        AssertFileHolds(g.Players);
    }

    /// <summary>
    /// The amount is one more than Ana has, 1,001 against 1,000, the smallest sum that must be
    /// refused. Her single transaction line was there before the operation, and no saved file
    /// appears because nothing was completed.
    /// </summary>
    [Fact]
    public void Too_little_money_ends_through_Cancel_with_the_machine_canvas_left_aside()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 1000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("1001");
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        g.Confirm("CANCELAR");
        Assert.Equal(1, g.G.step);
        Assert.Equal(1000, g.Players[0].money);
        Assert.Single(TestMatch.M.transactions[1]);
        Assert.False(File.Exists(g.SavePath));
        // The machine canvas is looked up through the popup manager even after the operation has
        // ended; it must rest at X -720, compared to three decimals.
        Assert.Equal(-720, TestServices.Get<ManagerPopup>().GetMainCanvasMachine().X, 3);
    }

    /// <summary>
    /// Runs once with cards laid on the machine and once with colours tapped on it. Ana goes from
    /// 90,000 to 60,000 as soon as she is read in the first pass, while Beto goes from 10,000 to
    /// 40,000 only when the receipt's button is pressed. Caio, with 500, serves as the payer who
    /// cannot pay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paying_another_player_runs_two_guided_passes(bool withCards)
    {
        using var g = new Game(withCards, ("Ana", ColorPinType.Red, 90000), ("Beto", ColorPinType.Blue, 10000), ("Caio", ColorPinType.Green, 500));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 1"));
        Assert.True(g.Drive.IsShown(withCards ? "Encoste na máquina o cartão do jogador que irá pagar $30.000" : "Escolha a cor do jogador que irá pagar $30.000"));
        if (withCards)
        {
            // The machine does not read until the guide is closed.
            MatchSetup.LayCard(g.Drive, ColorPinType.Red);
            Assert.Equal(90000, g.Players[0].money);
        }
        g.Drive.Tap("OK");
        g.Drive.Frame();
        // A payer without enough money is told so, and the operation waits for another.
        if (withCards) MatchSetup.LayCard(g.Drive, ColorPinType.Green);
        else g.Machine(3).OnClickPointGreen();
        g.Drive.Frame();
        Assert.True(g.Drive.IsShown("Saldo insuficiente"));
        // The refusal stays up for about a second, and the next reading is made after it.
        g.Drive.Seconds(1.1f);
        if (withCards) MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        else g.Drive.Tap("PlayerColorRed");
        Assert.Equal(60000, g.Players[0].money);
        Assert.Equal(4, g.G.step);
        Assert.False(g.G.buttonBack.ActiveSelf);
        g.Settle();
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 2"));
        g.Drive.Tap("OK");
        g.Drive.Frame();
        if (withCards) MatchSetup.LayCard(g.Drive, ColorPinType.Blue);
        else
        {
            // Without cards the payer's colour is hidden on the second machine, so nobody can
            // choose it as the receiver.
            Assert.False(g.Machine(4).playerColorRed.ActiveInHierarchy);
            g.Drive.Tap("PlayerColorBlue");
        }
        // The receiver has been read but not yet credited; that happens inside Confirm.
        Assert.Equal(10000, g.Players[1].money);
        g.Confirm();

        Assert.Equal(1, g.G.step);
        Assert.Equal(new long[] { 60000, 40000, 500 }, Balances(g.Players));
        var paid = TestMatch.M.transactions[1][^1];
        var got = TestMatch.M.transactions[2][^1];
        // Each side's line names the other: Ana's points to id 2 and Beto's to id 1.
        Assert.Equal((TransactionType.PayPlayer, 30000L, 2), (paid.transactionType, paid.valuePrice, paid.playerDestiny!.id));
        Assert.Equal((TransactionType.ReceivePlayer, 30000L, 1), (got.transactionType, got.valuePrice, got.playerDestiny!.id));
        AssertFileHolds(g.Players);
    }

    [Fact]
    public void Back_steps_one_panel_at_a_time_and_presses_wait_for_the_slide()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("RECEBER DO BANCO");
        // Pressed with no wait after the menu tap. Unlike the keypad's OK further down, the back
        // button is obeyed during the slide: the step returns to 1 at once, and the keypad is gone
        // when the slide ends.
        g.Drive.Tap("ButtonBack");
        Assert.Equal(1, g.G.step);
        g.Settle();
        Assert.Null(g.G.popupStep2);

        g.Drive.Tap("RECEBER DO BANCO");
        g.Settle();
        g.Drive.Tap("5");
        g.Drive.Tap("OK");
        // Pressed while the strip still slides: ignored.
        var machine = g.G.popupStep3;
        g.Drive.Tap("OK");
        // The same object is still there, so the second OK neither opened another machine nor
        // replaced the first.
        Assert.Same(machine, g.G.popupStep3);
        g.Settle();
        g.Drive.Tap("ButtonBack");
        Assert.Equal(2, g.G.step);
        g.Settle();
        Assert.Null(g.G.popupStep3);
        Assert.NotNull(g.G.popupStep2);
        // Escape does the same as the back button, here from the keypad to the menu.
        g.Drive.PressKey(Key.Escape);
        g.Settle();
        Assert.Equal(1, g.G.step);
    }

    [Fact]
    public void Events_may_appear_only_on_the_idle_menu()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        Assert.True(g.G.CanUnexpected());
        g.Drive.Tap("SALDOS");
        if (g.G.balancesPopup != null)
        {
            Assert.False(g.G.CanUnexpected());
            g.G.balancesPopup.Destroy();
            // Lets a frame pass after Destroy, so the popup is gone before the question is asked
            // again.
            g.Drive.Frame();
        }
        Assert.True(g.G.CanUnexpected());
        g.Drive.Tap("PAGAR AO BANCO");
        // Asked without waiting for the slide: leaving step 1 is enough to hold events back.
        Assert.False(g.G.CanUnexpected());
    }

    /// <summary>
    /// The first game runs with the goal preference unset and is disposed by its own block before
    /// the second app starts, as both are reached through TestServices. The second sets the
    /// preference to 1 before the scene opens and finds the button enabled.
    /// </summary>
    [Fact]
    public void The_goal_button_follows_the_goal_mode()
    {
        using (var g = new Game(true, ("Ana", ColorPinType.Red, 1)))
        {
            Assert.False(g.G.buttonGoal.RequireComponent<Button>().Interactable);
            Assert.False(g.G.imageGoal.ActiveSelf);
        }
        using var app = new TestApp();
        app.Host.Preferences.SetInt("GoalGame", 1);
        MatchSetup.Players(true, ("Ana", ColorPinType.Red, 1));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        app.Drive.Frames(2);
        Assert.True(TestServices.Get<ManagerGame>().buttonGoal.RequireComponent<Button>().Interactable);
    }

    // ---- faults found playing whole matches ----

    private static System.Numerics.Vector2 CentreOf(Game g, string name) => g.Drive.Loop.ScreenRect(g.Drive.FindNode(name)!).Center;

    /// <summary>
    /// Only Ana, touched first, pays: 90,000 becomes 60,000 while Beto stays at 90,000.
    /// </summary>
    [Fact]
    public void Two_colours_touched_in_one_frame_on_the_payers_machine_charge_only_the_first()
    {
        using var g = new Game(false, ("Ana", ColorPinType.Red, 90000), ("Beto", ColorPinType.Blue, 90000), ("Caio", ColorPinType.Green, 90000));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        g.Drive.Tap("OK");
        g.Drive.TapTogether("PlayerColorRed", "PlayerColorBlue");
        // A later touch while the machine slides away is not a reading either.
        g.Drive.TapAt(CentreOf(g, "PlayerColorBlue"));

        Assert.Equal(new long[] { 60000, 90000, 90000 }, Balances(g.Players));
        // One guide means one reading went through; a second reading would have opened another.
        Assert.Single(g.App.Loop.FindComponents<PopupHelpPayPlayer>());
        g.Settle();
        g.Drive.Tap("OK");
        g.Drive.Tap("PlayerColorBlue");
        g.Confirm();
        Assert.Equal(new long[] { 60000, 120000, 90000 }, Balances(g.Players));
        AssertFileHolds(g.Players);
    }

    /// <summary>
    /// In the second pass Ana's card brings a refusal and no receipt. Her charge from the first
    /// pass stands at 60,000, and Beto's card is then read on the same machine without starting
    /// over.
    /// </summary>
    [Fact]
    public void With_cards_the_payers_own_card_is_refused_as_the_receiver_and_reading_goes_on()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 90000), ("Beto", ColorPinType.Blue, 10000));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        g.Drive.Tap("OK");
        g.Drive.Frame();
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        g.Settle();
        g.Drive.Tap("OK");
        g.Drive.Frame();
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        Assert.True(g.Drive.IsShown(ScreenMachine.PAYER_AS_RECEIVER_A));
        Assert.False(g.Machine(4).IsPrinted);
        Assert.Equal(new long[] { 60000, 10000 }, Balances(g.Players));

        g.Drive.Seconds(1.1f);
        MatchSetup.LayCard(g.Drive, ColorPinType.Blue);
        g.Confirm();
        Assert.Equal(new long[] { 60000, 40000 }, Balances(g.Players));
        Assert.Equal(2, TestMatch.M.transactions[1][^1].playerDestiny!.id);
    }

    /// <summary>
    /// The limit itself: 30,000 out of 30,000 is accepted and leaves 0, so only a balance below the
    /// amount is refused.
    /// </summary>
    [Fact]
    public void A_payer_with_exactly_the_amount_is_accepted_in_the_first_pass()
    {
        using var g = new Game(false, ("Ana", ColorPinType.Red, 30000), ("Beto", ColorPinType.Blue, 10000));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        g.Drive.Tap("OK");
        g.Drive.Tap("PlayerColorRed");
        Assert.False(g.Drive.IsShown("Saldo insuficiente"));
        Assert.Equal(0, g.Players[0].money);
        Assert.Equal(4, g.G.step);
    }

    /// <summary>
    /// The step already reads 1 during the slide back, so the step alone cannot tell whether the
    /// menu is ready. Each tile is tried and must leave it at 1; the same kind of press works after
    /// the wait.
    /// </summary>
    [Fact]
    public void Menu_presses_are_refused_while_the_panels_slide()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.Drive.Tap("ButtonBack");
        // The menu is back in view but still sliding: none of its operations starts.
        g.Drive.Seconds(0.5f);
        foreach (var tile in new[] { "RECEBER DO BANCO", "PAGAR AO BANCO", "PAGAR JOGADOR" })
        {
            g.Drive.Tap(tile);
            Assert.Equal(1, g.G.step);
        }
        g.Settle();
        Assert.Null(g.G.popupStep2);
        g.Drive.Tap("RECEBER DO BANCO");
        Assert.Equal(2, g.G.step);
    }

    /// <summary>
    /// One Escape both closes the guide and goes back from step 3 to the keypad. The
    /// paying-a-player flag must fall as well, and a new amount must open the first guide again.
    /// </summary>
    [Fact]
    public void Going_back_from_the_first_pass_of_paying_a_player_closes_its_guide()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 90000), ("Beto", ColorPinType.Blue, 10000));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 1"));
        g.Drive.PressKey(Key.Escape);
        g.Settle();
        Assert.Equal(2, g.G.step);
        Assert.Empty(g.App.Loop.FindComponents<PopupHelpPayPlayer>());
        Assert.False(g.G.isPayingPlayer);
        // The keypad works as before.
        g.TypeAmount("1");
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 1"));
    }

    /// <summary>
    /// 251,000 asked of 1,000 leaves 250,000 missing. Amounts are shown with a dot between
    /// thousands.
    /// </summary>
    [Fact]
    public void The_no_money_receipt_says_the_balance_and_what_is_missing()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 1000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("251000");
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        g.Drive.Seconds(2.6f);
        var m = g.Machine(3);
        Assert.Equal("$1.000", m.textNoMoneyBalance.Text);
        Assert.Equal("$250.000", m.textNoMoneyMissing.Text);
        Assert.True(g.Drive.IsShown("Faltam:"));
    }

    /// <summary>
    /// Zeros from the number pad count as digits: 5, 0, 0 gives "500" and stays on the keypad.
    /// Enter then works as its OK, and later as the receipt's button, when 500,000 becomes 499,500.
    /// </summary>
    [Fact]
    public void The_keypads_zero_types_on_the_amount_keypad_and_enter_presses_the_receipts_button()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.Drive.PressKey(Key.D5);
        g.Drive.PressKey(Key.Kp0);
        g.Drive.PressKey(Key.Kp0);
        Assert.Equal(2, g.G.step);
        Assert.Equal("500", g.G.popupStep2!.RequireComponent<ScreenInputValue>().value);
        g.Drive.PressKey(Key.KpEnter);
        g.Settle();
        Assert.Equal(3, g.G.step);
        MatchSetup.LayCard(g.Drive, ColorPinType.Red);
        // Not before the receipt is out.
        g.Drive.PressKey(Key.Enter);
        Assert.Equal(500000, g.Players[0].money);
        g.Drive.Seconds(2.6f);
        g.Drive.PressKey(Key.Enter);
        g.Settle();
        Assert.Equal(1, g.G.step);
        Assert.Equal(499500, g.Players[0].money);
        Assert.Equal(TransactionType.PayBank, TestMatch.M.transactions[1][^1].transactionType);
    }

    /// <summary>
    /// Enter must act once, on the popup in front: settings close, while the keypad keeps its "5"
    /// and stays at step 2.
    /// </summary>
    [Fact]
    public void Enter_presses_the_main_button_of_the_popup_on_top_and_not_the_keypad_beneath()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.Drive.Tap("5");
        g.Drive.Tap("ButtonSettings");
        Assert.Single(g.App.Loop.FindComponents<PopupSettings>());
        g.Drive.PressKey(Key.Enter);
        Assert.Empty(g.App.Loop.FindComponents<PopupSettings>());
        Assert.Equal(2, g.G.step);
        Assert.Equal("5", g.G.popupStep2!.RequireComponent<ScreenInputValue>().value);
    }

    /// <summary>
    /// The step stays 1 with the settings open, so the check must look at open popups too. Closing
    /// the popup allows events again at once.
    /// </summary>
    [Fact]
    public void An_event_card_waits_while_any_popup_is_open_over_the_menu()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        Assert.True(g.G.CanUnexpected());
        g.Drive.Tap("ButtonSettings");
        Assert.False(g.G.CanUnexpected());
        g.Drive.Tap("FECHAR");
        Assert.True(g.G.CanUnexpected());
    }
}

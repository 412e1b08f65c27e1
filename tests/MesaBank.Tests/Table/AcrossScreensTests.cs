/*
 * Plays matches end to end through the headless app and checks that scene, store, saved file and
 * preferences still agree after a restart, a new match or two touches in one frame. The helpers
 * drive the screens by label and node name: SetUpMatch ends on the scene the chosen modes lead to,
 * BuyOneLot needs an auction just opened, and PayBank needs the game's menu. TestMatch and
 * TestServices read the loop running on the test's thread, so after a restart they show the new
 * app. A restart disposes the old app, so tests must go on with the app it returns.
 */
using MesaBank.Auction;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Setup;
using MesaBank.Table;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Table;

/// <summary>Whole matches through the real screens, across restarts and from one match to the next.</summary>
public class AcrossScreensTests
{
    /// <summary>
    /// The colours matter to the helpers: BuyOneLot identifies its buyer by red, so Ana pays for
    /// the lot, and the payments in blue are Beto's.
    /// </summary>
    private static readonly (string, ColorPinType)[] Two = { ("Ana", ColorPinType.Red), ("Beto", ColorPinType.Blue) };

    /// <summary>From the main menu through the modes and registration to the starting money kept.</summary>
    private static void SetUpMatch(Driver d, bool goal, bool auction)
    {
        d.Tap("JOGAR");
        d.Frames(2);
        // The presentation of the modes is not shown to a group that has seen it, so its button is
        // tapped if it is there.
        if (d.IsShown("ENTENDI")) d.Tap("ENTENDI");
        // These taps flip a toggle rather than set it, so they turn a mode on because a new match
        // starts with its modes off.
        if (goal) d.Tap("OBJETIVO");
        if (auction) d.Tap("LEILÃO");
        d.Tap("CONFIRMAR");
        d.Tap("SEM CARTÕES");
        d.Frames(2);
        RegistrationDriver.RegisterGroup(d, Two, Identify.Button, start: true);
        // Keeps the default starting money. The modes decide what follows: the auction if it is
        // on, else the goal, else the game itself.
        d.Tap("MANTER VALOR");
        d.Frames(2);
    }

    /// <summary>Closes the app, starts it again on the same data and takes the resume offer.</summary>
    private static TestApp RestartAndResume(TestApp app)
    {
        // Restart disposes the app passed in and boots another on the same folder. The caller must
        // assign the result to its own variable, or its finally would dispose the old app and
        // leave the new one running.
        app = app.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Tap("CONTINUAR");
        app.Drive.Frames(2);
        return app;
    }

    /// <summary>Frames enough, with room to spare, for a lot nobody buys to fall from twice the dearest printed price to that price.</summary>
    private static int AuctionEndFrames =>
        (int)(MyUtil.PLACES_APP.Concat(MyUtil.PLACES_2018).Max(p => p.price) * 2 / ConfigAuction.PRICE_STEP * ConfigAuction.PRICE_STEP_SECONDS * 60) + 1200;

    /// <summary>One lot of the auction bought by the first player at the first price he may touch.</summary>
    private static void BuyOneLot(TestApp app)
    {
        var d = app.Drive;
        // Taken from the loop on this thread; it throws if the auction is not the open screen, so
        // the caller must have reached it first.
        var c = TestServices.Get<ConfigAuction>();
        d.Tap("ButtonAmount1");
        d.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        d.Tap("ButtonNext2");
        d.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        // Two passes, each confirming with OK, touching a button and going on. The index b * 3
        // gives entry 0 in the first pass and entry 3 in the second.
        for (int b = 0; b < 2; b++)
        {
            d.Tap("OK");
            d.TapAt(app.Loop.ScreenRect(c.buttonList[b * 3].Node).Center);
            d.Tap("ButtonNext");
        }
        d.Tap("OK");
        d.Tap(ConfigAuction.WARNING_BUTTON);
        // Price buttons mean nothing until the countdown ends, so this waits for the flag, for at
        // most 400 frames, instead of a fixed time.
        d.Until(() => c.auctionRunning, 400, "the end of the countdown");
        d.Seconds(1);
        // Entry 0 again, the button touched in the first pass; the purchase it opens is then
        // identified by red, Ana's colour.
        d.TapAt(app.Loop.ScreenRect(c.buttonList[0].Node).Center);
        d.Tap("PAGAR");
        d.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        d.Tap("PlayerColorRed");
        d.Seconds(2.6f);
        d.Tap("CONCLUIR");
        d.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
    }

    /// <summary>
    /// The goal is drawn once the auction is over. The test notes the drawn id and its text on the
    /// goal screen, then restarts and expects the same id in the store.
    /// </summary>
    [Fact]
    public void The_goal_drawn_after_an_auction_purchase_is_the_goal_a_resumed_match_shows()
    {
        // Not a using declaration, since such a variable cannot be reassigned and the restart
        // below replaces the app; the finally disposes whichever one is current.
        var app = new TestApp();
        try
        {
            SetUpMatch(app.Drive, goal: true, auction: true);
            Assert.Equal("Auction", app.Loop.CurrentSceneName);
            BuyOneLot(app);
            app.Drive.Tap("OK");
            app.Drive.Tap(ConfigAuction.WARNING_BUTTON);
            // Nobody buys from here on, so the price falls until the auction ends.
            // AuctionEndFrames is a ceiling, with 1200 frames (20 seconds at 60 a second) to
            // spare; the wait stops as soon as the goal scene appears.
            app.Drive.Until(() => app.Loop.CurrentSceneName == "Goal", AuctionEndFrames, "the goal");
            app.Drive.Frames(2);
            int drawn = TestMatch.M.goalId;
            // The stored id is an index into GOALS, so finding that text on screen ties what the
            // players saw to what the store holds.
            string shown = MyUtil.GOALS[drawn];
            Assert.True(app.Drive.IsShown(shown));
            app.Drive.Tap("CONTINUAR");
            app.Drive.Frames(2);

            app = RestartAndResume(app);
            // Landing in the game and not on the goal scene shows that the resume did not draw a
            // second time.
            Assert.Equal("Game", app.Loop.CurrentSceneName);
            Assert.Equal(drawn, TestMatch.M.goalId);
        }
        finally { app.Dispose(); }
    }
    /// <summary>
    /// Restarts twice from one match: first in mid auction, where the resume has to draw the goal,
    /// then after the draw, where it has to keep it.
    /// </summary>
    [Fact]
    public void A_match_closed_during_its_auction_draws_its_goal_at_the_resume_and_keeps_it_after()
    {
        var app = new TestApp();
        try
        {
            SetUpMatch(app.Drive, goal: true, auction: true);
            BuyOneLot(app);
            Assert.Equal("Auction", app.Loop.CurrentSceneName);

            // Closed with lots still to sell: the purchase is saved, the goal not drawn yet.
            app = RestartAndResume(app);
            // The resume skips the lots left unsold and goes to the draw, not back to the auction.
            Assert.Equal("Goal", app.Loop.CurrentSceneName);
            int drawn = TestMatch.M.goalId;
            Assert.True(app.Drive.IsShown(MyUtil.GOALS[drawn]));
            app.Drive.Tap("CONTINUAR");
            app.Drive.Frames(2);
            Assert.Equal("Game", app.Loop.CurrentSceneName);
            // An auction purchase is kept as a PayBank line. Exactly one among all the players
            // means the lot was neither lost nor charged twice by the resume.
            Assert.Single(TestMatch.M.transactions.SelectMany(t => t), l => l.transactionType == TransactionType.PayBank);

            // The draw was saved with the match: the next resume goes straight to the game, with that goal.
            app = RestartAndResume(app);
            Assert.Equal("Game", app.Loop.CurrentSceneName);
            Assert.Equal(drawn, TestMatch.M.goalId);
        }
        finally { app.Dispose(); }
    }
    /// <summary>
    /// Confirming modes for a new match writes the preferences at once, while the saved file still
    /// holds the old match. The test closes the app in between and expects the resume to put back
    /// the modes of the match it loads.
    /// </summary>
    [Fact]
    public void A_restart_whose_new_modes_are_confirmed_leaves_the_saved_match_its_own_modes()
    {
        var app = new TestApp();
        try
        {
            var d = app.Drive;
            SetUpMatch(d, goal: true, auction: false);
            d.Tap("CONTINUAR");
            d.Frames(2);
            d.Tap("COMEÇAR");
            d.Tap("PAGAR AO BANCO");
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
            d.Tap("1");
            d.Tap("000");
            d.Tap("OK");
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
            d.Tap("PlayerColorRed");
            d.Seconds(2.6f);
            d.Tap("CONCLUIR");
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
            // Without a saved game there would be no resume offer below; the payment just made is
            // what the file must contain.
            Assert.True(TestMatch.Storage.HasSavedGame());

            // The table starts again and confirms other modes, then the app is closed before any operation.
            d.Tap("ButtonSettings");
            d.Tap("ButtonRestartGame");
            d.Tap("ButtonYes");
            d.Frames(2);
            if (d.IsShown("ENTENDI")) d.Tap("ENTENDI");
            // The same group starts from its match's modes: the goal is turned off, the events on.
            d.Tap("OBJETIVO");
            d.Tap("IMPREVISTOS");
            d.Tap("CONFIRMAR");
            d.Frames(2);
            // A restarted group skips registration and goes straight to the starting money. The
            // goal preference is already 0 here, so the 1 read after the resume must come from the
            // saved match.
            Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
            Assert.Equal(0, app.Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0));

            app = RestartAndResume(app);
            Assert.Equal("Game", app.Loop.CurrentSceneName);
            // The keys 1 and 000 made a payment of 1000, so Ana has 2558000 - 1000 = 2557000.
            Assert.Equal(2557000, TestMatch.M.players.Single(p => p.name == "Ana").money);
            Assert.Equal(1, app.Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0));
            Assert.Equal(0, app.Loop.Preferences.GetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 0));
            Assert.True(TestServices.Get<ManagerGame>().buttonGoal.RequireComponent<Button>().Interactable);
        }
        finally { app.Dispose(); }
    }
    /// <summary>Two fingers on the two buttons of a question in one frame: the first answer taken is the only one.</summary>
    private static void TouchBoth(Driver d, string first, string second)
    {
        d.TapTogether(first, second);
        d.Frames(2);
    }

    /// <summary>
    /// Both finger orders are run. Either answer may win, so the test branches on the scene reached
    /// and demands that file and store match that answer.
    /// </summary>
    [Theory]
    [InlineData("CONTINUAR", "NOVA PARTIDA")]
    [InlineData("NOVA PARTIDA", "CONTINUAR")]
    public void Both_answers_to_the_resume_offer_in_one_frame_resume_or_start_anew_never_both(string first, string second)
    {
        var before = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 3, 7), ("Ana", ColorPinType.Red, 100), ("Bruno", ColorPinType.Blue, 200));
        // Asserted because the whole test rests on it: with no file on disk there is no offer to
        // answer.
        Assert.True(TestMatch.Storage.SaveGame(TestMatch.M));
        using var app = before.Restart();
        app.Drive.Tap("JOGAR");
        TouchBoth(app.Drive, first, second);
        bool saved = File.Exists(TestMatch.Storage.SavedGamePath);
        if (app.Loop.CurrentSceneName == "Game")
        {
            Assert.True(saved);
            // Resumed: the file stays and the balances are the saved ones, untouched by the other
            // finger.
            Assert.Equal(new[] { 100L, 200 }, TestMatch.M.players.Select(p => p.money));
        }
        else
        {
            // A new match: the old one is gone from the disk and from the store.
            Assert.Equal("ChooseGameMode", app.Loop.CurrentSceneName);
            Assert.False(saved);
            Assert.Empty(TestMatch.M.players);
        }
    }

    /// <summary>
    /// Takes the quit question as its example; both callbacks are replaced by counters, so the
    /// answers can be counted.
    /// </summary>
    [Fact]
    public void Both_answers_to_a_question_in_one_frame_take_one()
    {
        using var app = new TestApp();
        app.Drive.PressKey(Key.Escape);
        Assert.True(app.Drive.IsShown("DESEJA SAIR?"));
        var question = app.Loop.FindComponents<PopupMessageTitle>().Single();
        int yes = 0, no = 0;
        question.ConfigurePopup("DESEJA SAIR?", "Não nos abandone!", () => yes++, () => no++);
        TouchBoth(app.Drive, "SIM", "NÃO");
        // The sum leaves open which button wins, yet fails both when the two answers are taken (2)
        // and when neither is (0).
        Assert.Equal(1, yes + no);
    }
    /// <summary>One payment to the bank through the menu, keypad and machine, identified by colour or card key.</summary>
    private static void PayBank(Driver d, string digits, ColorPinType who, bool cards)
    {
        d.Tap("PAGAR AO BANCO");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        // Each digit is its own tap on the keypad, so "9000" is entered as 9, 0, 0, 0.
        foreach (var c in digits) d.Tap(c.ToString());
        d.Tap("OK");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        if (cards) d.PressKey(MatchSetup.CardKey(who));
        else d.Tap("PlayerColor" + who);
        d.Seconds(2.6f);
        d.Tap("CONCLUIR");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
    }

    /// <summary>
    /// Plays a match with goal, auction and two payments to its end, then one with other players,
    /// cards and no modes in the same run. Anything of the first that stayed in the store, the
    /// preferences or the file would show in the checks on the second, before or after its restart.
    /// </summary>
    [Fact]
    public void A_finished_match_leaves_nothing_to_the_next_one_of_the_same_run_nor_to_its_resume()
    {
        var app = new TestApp();
        try
        {
            var d = app.Drive;
            // The first match: goal and auction, one purchase, one payment, then finished.
            SetUpMatch(d, goal: true, auction: true);
            BuyOneLot(app);
            d.Tap("OK");
            d.Tap(ConfigAuction.WARNING_BUTTON);
            d.Until(() => app.Loop.CurrentSceneName == "Goal", AuctionEndFrames, "the goal");
            d.Frames(2);
            d.Tap("CONTINUAR");
            d.Frames(2);
            d.Tap("COMEÇAR");
            PayBank(d, "5", ColorPinType.Blue, cards: false);
            d.Tap("BALANÇO FINAL");
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
            d.Tap("FINALIZAR JOGO");
            d.Tap("ButtonYes");
            d.Frames(2);
            // How many questions come before the ranking depends on the modes. The assertion
            // inside makes an unexpected screen fail with its visible texts instead of looping
            // forever.
            while (!d.IsShown("VOLTAR AO INÍCIO"))
            {
                // The goal's question, when the match had one.
                Assert.True(d.IsShown("Ninguém"), string.Join(" | ", d.VisibleTexts()));
                d.Tap("Ninguém");
                d.Frames(2);
            }
            d.Tap("VOLTAR AO INÍCIO");
            d.Frames(2);
            // Finishing a match deletes its save, so the next JOGAR leads to the modes and not to
            // a resume offer.
            Assert.False(TestMatch.Storage.HasSavedGame());

            // The next match: other players, no modes, with cards.
            d.Tap("JOGAR");
            d.Frames(2);
            if (d.IsShown("ENTENDI")) d.Tap("ENTENDI");
            d.Tap("CONFIRMAR");
            d.Tap("COM CARTÕES");
            d.Tap("ENTENDI");
            d.Frames(2);
            RegistrationDriver.RegisterGroup(d, new[] { ("Caio", ColorPinType.Green), ("Duda", ColorPinType.Yellow), ("Eva", ColorPinType.Purple) },
                Identify.Key, start: true);
            d.Tap("MANTER VALOR");
            d.Frames(2);
            Assert.Equal("Game", app.Loop.CurrentSceneName);
            d.Tap("COMEÇAR");
            // The goal button follows the mode of the match being played; the first match had a
            // goal, so an enabled button here would be a leftover.
            Assert.False(TestServices.Get<ManagerGame>().buttonGoal.RequireComponent<Button>().Interactable);
            PayBank(d, "7", ColorPinType.Yellow, cards: true);
            Assert.Empty(TestMatch.M.placesMortgageds);

            app = app.Restart();
            app.Drive.Tap("JOGAR");
            // The offer names the players of the saved match, so it shows whose match would be
            // resumed before it is taken.
            Assert.True(app.Drive.IsShown("Caio"));
            Assert.False(app.Drive.IsShown("Ana"));
            app.Drive.Tap("CONTINUAR");
            app.Drive.Frames(2);
            Assert.Equal(new[] { "Caio", "Duda", "Eva" }, TestMatch.M.players.Select(p => p.name));
            Assert.True(TestMatch.M.playWithCards);
            var duda = TestMatch.M.players.Single(p => p.name == "Duda");
            Assert.Equal(ManagerStorage.DEFAULT_INITIAL_MONEY - 7, duda.money);
            // Rebuilds each balance from the player's own statement, found by id: payments and
            // retrieved places count as minus, other lines as plus. Duda's is the starting money
            // minus 7.
            Assert.All(TestMatch.M.players, p => Assert.Equal(p.money, TestMatch.M.transactions[p.id].Sum(l => (l.transactionType is TransactionType.PayBank or TransactionType.PayPlayer or TransactionType.RetrievePlace ? -1 : 1) * l.valuePrice)));
            Assert.Equal(0, app.Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0));
            Assert.False(TestServices.Get<ManagerGame>().buttonGoal.RequireComponent<Button>().Interactable);
        }
        finally { app.Dispose(); }
    }
    /// <summary>
    /// Restarts the group from the settings after a payment of 9000, with an auction and 1000000
    /// each. Neither the old payment nor the old starting money may reach the new match or its
    /// resume.
    /// </summary>
    [Fact]
    public void A_restart_of_the_group_mid_match_plays_a_whole_new_match_that_a_resume_brings_back()
    {
        var app = new TestApp();
        try
        {
            var d = app.Drive;
            SetUpMatch(d, goal: false, auction: false);
            d.Tap("COMEÇAR");
            PayBank(d, "9000", ColorPinType.Red, cards: false);
            Assert.Equal(ManagerStorage.DEFAULT_INITIAL_MONEY - 9000, TestMatch.M.players[0].money);

            // The same group starts again, now with an auction and less money.
            d.Tap("ButtonSettings");
            d.Tap("ButtonRestartGame");
            d.Tap("ButtonYes");
            d.Frames(2);
            if (d.IsShown("ENTENDI")) d.Tap("ENTENDI");
            d.Tap("LEILÃO");
            d.Tap("CONFIRMAR");
            d.Frames(2);
            d.Tap("EDITAR VALOR");
            d.Type("1000000");
            d.Tap("CONFIRMAR");
            d.Frames(2);
            Assert.Equal("Auction", app.Loop.CurrentSceneName);
            BuyOneLot(app);
            // The price depends on the moment of the touch, so the amount paid is read from Ana's
            // balance rather than written down.
            long paid = 1_000_000 - TestMatch.M.players[0].money;
            Assert.True(paid > 0);
            d.Tap("OK");
            d.Tap(ConfigAuction.WARNING_BUTTON);
            d.Until(() => app.Loop.CurrentSceneName == "Game", AuctionEndFrames, "the game");
            d.Frames(2);
            d.Tap("COMEÇAR");
            PayBank(d, "1", ColorPinType.Blue, cards: false);

            // Ana is short of the lot's price and Beto of the 1 he paid: 1000000 - 1 = 999999.
            var expected = new[] { 1_000_000 - paid, 999_999L };
            Assert.Equal(expected, TestMatch.M.players.Select(p => p.money));
            // The first line of every statement is the new starting money, so the statements were
            // begun again and not continued.
            Assert.All(TestMatch.M.players, p => Assert.Equal(1_000_000, TestMatch.M.transactions[p.id][0].valuePrice));
            // Two operations are the lot and Beto's payment; the 9000 from before the restart
            // would make it three.
            Assert.Equal(2, TestMatch.M.transactions.Sum(t => t.Count(l => l.transactionType != TransactionType.InitialMoney)));

            app = RestartAndResume(app);
            Assert.Equal(expected, TestMatch.M.players.Select(p => p.money));
            Assert.Equal(2, TestMatch.M.transactions.Sum(t => t.Count(l => l.transactionType != TransactionType.InitialMoney)));
            Assert.Equal(1, app.Loop.Preferences.GetInt(ManagerStorage.KEY_AUCTION_GAME, 0));
        }
        finally { app.Dispose(); }
    }
    /// <summary>
    /// Leaves a panel by Escape and sends one more input while it still slides away. That late
    /// input must not open a popup, move the step or change a balance.
    /// </summary>
    [Theory]
    [InlineData("PAGAR AO BANCO")]
    [InlineData("RECEBER DO BANCO")]
    [InlineData("EXTRATO")]
    [InlineData("BALANÇO FINAL")]
    public void A_card_or_a_touch_on_a_panel_the_players_just_left_opens_nothing_and_the_way_back_stays(string operation)
    {
        using var app = new TestApp();
        MatchSetup.Players(true, ("Ana", ColorPinType.Red, 1000), ("Beto", ColorPinType.Blue, 2000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        var d = app.Drive;
        d.Frames(2);
        d.Tap("COMEÇAR");
        var g = TestServices.Get<ManagerGame>();
        d.Tap(operation);
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        // The step expected after going back. The statement and the final balance open at step 2
        // and return to 1; paying and receiving ask for an amount first, so they stand at step 3
        // and return to 2.
        int back = 1;
        if (operation is "PAGAR AO BANCO" or "RECEBER DO BANCO")
        {
            d.PressKey(Key.Kp1);
            d.PressKey(Key.KpEnter);
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
            back = 2;
        }
        Assert.Equal(back + 1, g.step);
        // Back, and at once a card key, or a touch on the panel sliding away.
        d.PressKey(Key.Escape);
        if (operation == "BALANÇO FINAL") d.Tap("PlayerFinalBalance1/ButtonPlus");
        else d.PressKey(Key.Kp5);
        // Waits out the whole slide before checking, so that a late effect of the input would have
        // had time to appear.
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.2f);
        Assert.Equal(back, g.step);
        // The back button is hidden on the menu, step 1, and must still be there on step 2, or the
        // players would be stuck.
        Assert.Equal(back > 1, g.buttonBack.ActiveSelf);
        Assert.Null(g.popupStep3);
        Assert.Equal(new[] { 1000L, 2000 }, TestMatch.M.players.Select(p => p.money));
        // The way back to the menu is open.
        if (back > 1)
        {
            d.PressKey(Key.Escape);
            d.Seconds(ManagerGame.SLIDE_SECONDS + 0.2f);
        }
        Assert.Equal(1, g.step);
        Assert.True(d.IsShown("PAGAR AO BANCO"));
    }
}

/*
 * Plays the auction from the choice of how many deeds to sell to the scene that follows, and
 * checks prices, money, buttons and popups at each stage. Screen sets up a match, opens the
 * auction and offers the moves the tests share; they are called in the order ChooseButtons,
 * StartLot, UntilPrice, then a tap on a player's button or a wait for the time-out. ConfigAuction
 * holds the state under test, with actualStep for the stage and place for the deed on offer. The
 * deeds used here have a printed price of 100000, start at 200000 and lose 5000 every half second.
 */
using System.Numerics;
using MesaBank.Auction;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Auction;

/// <summary>The auction screen driven as the players would, with a match set up in the store.</summary>
public class AuctionFlowTests
{
    private static readonly (string, ColorPinType, long)[] Two =
    {
        ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000),
    };

    private static readonly (string, ColorPinType, long)[] Six =
    {
        ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 250000),
        ("Duda", ColorPinType.Yellow, 400000), ("Eva", ColorPinType.Purple, 190000), ("Fabi", ColorPinType.Grey, 600000),
    };

    /// <summary>
    /// The first n of Six in order, so from two players up index 0 is Ana and index 1 is Beto.
    /// </summary>
    private static (string, ColorPinType, long)[] Group(int n) => Six.Take(n).ToArray();

    /// <summary>Keeps the board's order, so the lots come as the catalogue lists them.</summary>
    private sealed class KeepOrder : IRandom
    {
        /// <summary>
        /// The highest value allowed, the same on each call: Range(0, 28) gives 27.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => maxExclusive - 1;
        public float Range(float min, float max) => max;
        public IRandom CreateSeeded() => this;
    }

    private sealed class Screen : IDisposable
    {
        public readonly TestApp App;
        public readonly List<Player> Players;

        /// <summary>
        /// The match, the goal preference and the random source are set before the scene changes,
        /// so the auction opens with them already in place. Two frames then run before a test looks
        /// at the screen.
        /// </summary>
        public Screen(bool withCards, int goal, params (string, ColorPinType, long)[] players)
        {
            App = new TestApp();
            Players = MatchSetup.Players(withCards, players);
            App.Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, goal);
            TestMatch.Session.Random = new KeepOrder();
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.Auction);
            Drive.Frames(2);
        }

        public Driver Drive => App.Drive;
        /// <summary>
        /// Looked up on each use and not kept, so the same Screen can serve a second auction opened
        /// later in the same app.
        /// </summary>
        public ConfigAuction C => TestServices.Get<ConfigAuction>();
        /// <summary>
        /// Holds a deed only once the players have chosen their buttons, so read it after
        /// ChooseButtons.
        /// </summary>
        public Place Lot => C.place!;
        public string Scene => App.Loop.CurrentSceneName!;

        /// <summary>
        /// Lets a sliding panel come to rest, with a tenth of a second to spare, before the next
        /// tap or check.
        /// </summary>
        public void Settle() => Drive.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);

        /// <summary>
        /// Counts from 0 along buttonList, unlike the amount buttons, whose names count from 1.
        /// </summary>
        public Vector2 PointAt(int i) => App.Loop.ScreenRect(C.buttonList[i].Node).Center;

        /// <summary>Amount button k, the board step, then each player in turn on his button.</summary>
        public void ChooseButtons(int amount, params int[] buttons)
        {
            Drive.Tap("ButtonAmount" + amount);
            Settle();
            Drive.Tap("ButtonNext2");
            Settle();
            // The position in the array is the player's turn and the value is his button, so (1,
            // 0, 3) means the first amount button, Ana on 0 and Beto on 3. Give one different
            // button for each player, as a taken one ignores the touch and ButtonNext stays
            // hidden.
            foreach (var b in buttons)
            {
                // amountPlayersRegistereds is the index of the player whose turn it is; ButtonNext
                // moves it on.
                Assert.True(Drive.IsShown(Players[C.amountPlayersRegistereds].name));
                Drive.Tap("OK");
                Drive.TapAt(PointAt(b));
                Drive.Tap("ButtonNext");
            }
        }

        /// <summary>Closes the deed's popup and the warning, and runs the countdown to its end.</summary>
        public void StartLot()
        {
            // The deed's popup must be open when this is called, either after ChooseButtons or
            // after the previous lot has ended.
            Drive.Tap("OK");
            Assert.True(Drive.IsShown(ConfigAuction.WARNING_TITLE));
            Drive.Tap(ConfigAuction.WARNING_BUTTON);
            Drive.Until(() => C.auctionRunning, 400, "the end of the countdown");
        }

        /// <summary>
        /// Waits for an exact match, so the price must be one the fall stops at and still ahead:
        /// from 200000 it meets 195000 and 190000, but would never equal 192000.
        /// </summary>
        public void UntilPrice(long price) => Drive.Until(() => Lot.price == price, 3000, "price " + price);

        /// <summary>
        /// Null until a touch has won the lot, and null again after REFAZER.
        /// </summary>
        public PopupAuctionFinished? Result => App.Loop.SceneRoot.GetComponentInChildren<PopupAuctionFinished>(false);

        public void Dispose() => App.Dispose();
    }

    [Theory]
    [InlineData(2, new[] { "2", "4", "6", "8", "10", "Leiloar todos" })]
    [InlineData(5, new[] { "5", "10", "15", "20", "25", "Leiloar todos" })]
    [InlineData(6, new[] { "6", "12", "18", "24", "Leiloar todos", "Leiloar todos" })]
    public void The_amount_buttons_are_labelled_by_the_number_of_players(int players, string[] labels)
    {
        using var s = new Screen(false, 0, Group(players));
        Assert.Equal(labels, s.C.buttonTexts.Select(l => l.Text).ToArray());
        Assert.Equal(1, s.C.actualStep);
        Assert.False(s.C.buttonBack.ActiveSelf);
    }

    /// <summary>
    /// Two players on button 4 give 2 x 4 = 8 deeds; six players on button 5 would need 30 and get
    /// 28.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(2, 4, 8)]
    [InlineData(5, 5, 25)]
    [InlineData(6, 5, 28)]
    [InlineData(2, 6, 28)]
    public void An_amount_button_sets_how_many_deeds_go_to_auction(int players, int button, int places)
    {
        using var s = new Screen(false, 0, Group(players));
        s.Drive.Tap("ButtonAmount" + button);
        Assert.Equal(places, TestMatch.M.placesOnAuction);
        Assert.Equal(2, s.C.actualStep);
        Assert.True(s.C.buttonBack.ActiveSelf);
        s.Settle();
        Assert.Contains("Edição 2018", s.C.textBoard.PlainText);
        // Going back from step 2 returns to the choice of amount, where there is nothing earlier
        // and the back button hides again.
        s.Drive.Tap("ButtonBack");
        Assert.Equal(1, s.C.actualStep);
        Assert.False(s.C.buttonBack.ActiveSelf);
    }

    [Fact]
    public void Players_choose_free_buttons_in_turn_and_may_change_their_mind_before_Next()
    {
        using var s = new Screen(false, 0, Two);
        s.Drive.Tap("ButtonAmount1");
        s.Settle();
        s.Drive.Tap("ButtonNext2");
        s.Settle();
        Assert.True(s.Drive.IsShown("Ana"));
        // Whose turn it is, by colour and symbol.
        var turn = s.Drive.Loop.FindComponents<MesaBank.Table.PopupInstruction>().Single().iconPlayerColor;
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.PictureName(s.Players[0].pinColorEnum), turn.PictureName);
        Assert.False(s.C.buttonNext.ActiveSelf);
        s.Drive.Tap("OK");
        // A touch only marks the choice: the arrow over the button goes and ButtonNext appears,
        // but the turn does not pass until ButtonNext is tapped.
        s.Drive.TapAt(s.PointAt(0));
        Assert.Equal("Ana", s.C.players[0]!.name);
        Assert.False(s.C.buttonArrows[0].ActiveSelf);
        Assert.True(s.C.buttonNext.ActiveSelf);
        // Another free button: the first is free again.
        s.Drive.TapAt(s.PointAt(3));
        Assert.Null(s.C.players[0]);
        Assert.True(s.C.buttonArrows[0].ActiveSelf && s.C.buttonArrows[1].ActiveSelf);
        // The chosen button takes the player's colour and the one he left returns to the default.
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(s.Players[0].pinColorEnum), s.C.buttonSprites[3].Color);
        Assert.Equal(ConfigAuction.COLOR_FINGER_POINT_DEFAULT, s.C.buttonSprites[0].Color);
        s.Drive.Tap("ButtonNext");
        Assert.True(s.Drive.IsShown("Beto"));
        s.Drive.Tap("OK");
        // Ana's button is taken: Beto's touch on it does nothing.
        s.Drive.TapAt(s.PointAt(3));
        Assert.Equal("Ana", s.C.players[3]!.name);
        Assert.False(s.C.buttonNext.ActiveSelf);
        s.Drive.TapAt(s.PointAt(1));
        s.Drive.Tap("ButtonNext");

        Assert.Equal(4, s.C.actualStep);
        Assert.False(s.C.buttonBack.ActiveSelf);
        // Only the chosen buttons, 1 and 3, stay on the screen for the auction itself.
        Assert.Equal(new[] { false, true, false, true, false, false }, s.C.buttonList.Select(b => b.Node.ActiveSelf).ToArray());
        Assert.Equal(MyUtil.GetListPlaces(TestMatch.M).Count, TestMatch.M.placesGame.Count);
        // The first amount button with two players means two deeds, and this is the first of them.
        Assert.True(s.Drive.IsShown("01/02"));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(false, 6)]
    public void The_first_touch_wins_and_the_winner_pays_on_the_machine(bool withCards, int players)
    {
        using var s = new Screen(withCards, 0, Group(players));
        // Player i takes button i, so button 1 is Beto's in each of the cases.
        s.ChooseButtons(2, Enumerable.Range(0, players).ToArray());
        var deed = s.Lot;
        Assert.Equal(100000, s.C.originalPrice);
        // The lot opens at twice the printed price: 2 x 100000.
        Assert.Equal(200000, deed.price);
        Assert.True(s.Drive.IsShown("$200.000"));
        s.StartLot();
        // Ten steps down from the start: 200000 - 10 x 5000.
        s.UntilPrice(150000);
        Assert.Equal("Preço:\n$150.000", s.C.textPrice1.Text);
        Assert.Equal("Preço:\n$150.000", s.C.textPrice2.Text);
        // Two fingers in the same frame: the first delivered wins, the other finds the auction stopped.
        s.Drive.TouchDown(s.PointAt(1), 1);
        s.Drive.TouchDown(s.PointAt(0), 2);
        s.Drive.Frame();
        // Decided on the press itself: the fingers are still down.
        Assert.NotNull(s.Result);
        s.Drive.TouchUp(s.PointAt(1), 1);
        s.Drive.TouchUp(s.PointAt(0), 2);
        s.Drive.Frame();
        var result = s.Result!;
        Assert.Equal("Beto", result.player.name);
        Assert.Equal("Beto venceu o leilão fazendo uma oferta de", result.textMessage.Text);
        Assert.Equal("$150.000", result.textPrice.Text);
        Assert.False(s.C.auctionRunning);
        // The second finger must not have opened a result of its own.
        Assert.Single(s.App.Loop.SceneRoot.GetComponentsInChildren<PopupAuctionFinished>(false));

        s.Drive.Tap("PAGAR");
        s.Settle();
        Assert.True(s.Drive.IsShown("Beto, " + (withCards ? "encoste o seu cartão no espaço abaixo." : "escolha sua cor no espaço abaixo.")));
        // The machine learns who pays from a card laid on it or from a colour button, depending on
        // how the match was set up.
        if (withCards) MatchSetup.LayCard(s.Drive, ColorPinType.Blue);
        else s.Drive.Tap("PlayerColorBlue");
        // Gives the machine time to finish the payment before CONCLUIR is tapped.
        s.Drive.Seconds(2.6f);
        s.Drive.Tap("CONCLUIR");
        s.Settle();

        var beto = s.Players[1];
        // 300000 - 150000 leaves 150000, which happens to equal the price paid; the transaction
        // below tells the two apart.
        Assert.Equal(150000, beto.money);
        var last = TestMatch.M.transactions[beto.id][^1];
        Assert.Equal((TransactionType.PayBank, 150000L), (last.transactionType, last.valuePrice));
        // Read back from storage, so the payment has to be saved and not only held in the running
        // match.
        var saved = TestMatch.Session.Storage!.GetSavedGameData()!;
        Assert.Equal(150000, saved.players.Single(p => p.id == beto.id).money);
        // A sold deed keeps the price paid, not the printed 100000.
        Assert.Equal(150000, deed.price);
        Assert.Null(s.C.machine);
        // Compared to two decimals, as the popup's position is the result of a slide.
        Assert.Equal(s.C.POS_X_POPUP_FINGER_POINTS.X, s.C.popup.X, 2);
        // The next deed is offered, without the time-out notice.
        Assert.Equal(1, s.C.amountPlacesAuctioned);
        Assert.True(s.Drive.IsShown(PopupAuctionPlace.Counter(1, TestMatch.M.placesOnAuction)));
        Assert.False(s.Drive.IsShown(PopupAuctionPlace.TIME_UP_NOTICE));
    }

    [Fact]
    public void A_deed_nobody_buys_times_out_at_its_printed_price_10_5_seconds_after_the_countdown()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        // Kept here because Lot moves on to the next deed when this one times out.
        var deed = s.Lot;
        Assert.Equal(100000, deed.price / 2);
        s.StartLot();
        double start = s.App.Loop.Time.GameTime;
        s.UntilPrice(100000);
        // From 200000 to 100000 is 20 steps of half a second, 10 seconds in all. The times are
        // compared to one decimal, which leaves room for the length of a frame.
        Assert.Equal(10.0, s.App.Loop.Time.GameTime - start, 1);
        Assert.True(s.C.auctionRunning);
        // The deed stays on sale at its printed price for one more half second, which makes up the
        // 10.5.
        s.Drive.Until(() => !s.C.auctionRunning, 60, "the time-out");
        Assert.Equal(10.5, s.App.Loop.Time.GameTime - start, 1);
        Assert.Equal(100000, deed.price);
        Assert.Equal(1, s.C.amountPlacesAuctioned);
        Assert.True(s.Drive.IsShown(PopupAuctionPlace.TIME_UP_NOTICE));
        Assert.True(s.Drive.IsShown("02/02"));
        // Nobody was charged and nothing was saved.
        Assert.Equal(new long[] { 500000, 300000 }, s.Players.Select(p => p.money));
        // Each player still has a single transaction; a purchase would have added another to the
        // buyer's list.
        Assert.All(s.Players, p => Assert.Single(TestMatch.M.transactions[p.id]));
    }

    /// <summary>
    /// With no pause and with two seconds on the result popup the outcome must be the same: time
    /// spent there does not lower the price.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Redo_lets_the_price_go_on_falling_from_where_it_stopped(float pause)
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        s.StartLot();
        s.UntilPrice(170000);
        s.Drive.TapAt(s.PointAt(0));
        Assert.Equal("$170.000", s.Result!.textPrice.Text);
        s.Drive.Seconds(pause);
        Assert.Equal(170000, s.Lot.price);
        s.Drive.Tap("REFAZER");
        Assert.Null(s.Result);
        Assert.True(s.C.auctionRunning);
        Assert.Equal(170000, s.Lot.price);
        // One falling price, at its own pace: four steps in two seconds.
        s.Drive.Seconds(2.05f);
        Assert.Equal(150000, s.Lot.price);
        Assert.Equal(new long[] { 500000, 300000 }, s.Players.Select(p => p.money));
    }

    [Fact]
    public void A_player_with_exactly_the_price_cannot_touch_until_it_falls_below_his_money()
    {
        // Beto's 190000 is less than the opening 200000 and equal to the price two steps later, so
        // one lot shows both the short and the exact case.
        using var s = new Screen(false, 0, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 190000));
        s.ChooseButtons(1, 0, 3);
        // At 200000 his money is short: his button is dimmed and crossed.
        Assert.False(s.C.buttonList[3].Interactable);
        Assert.True(s.C.buttonXs[3].ActiveSelf);
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.DimShade(s.Players[1].pinColorEnum), s.C.buttonSprites[3].Color);
        Assert.True(s.C.buttonList[0].Interactable);
        Assert.False(s.C.buttonXs[0].ActiveSelf);
        s.StartLot();
        s.UntilPrice(190000);
        // Equal is not enough: a player needs more money than the price, so 190000 against 190000
        // keeps the button blocked and 185000 opens it.
        Assert.False(s.C.buttonList[3].Interactable);
        Assert.True(s.C.buttonXs[3].ActiveSelf);
        // The touch on the blocked button must neither open a result nor stop the fall.
        s.Drive.TapAt(s.PointAt(3));
        Assert.Null(s.Result);
        Assert.True(s.C.auctionRunning);
        s.UntilPrice(185000);
        Assert.True(s.C.buttonList[3].Interactable);
        Assert.False(s.C.buttonXs[3].ActiveSelf);
        s.Drive.TapAt(s.PointAt(3));
        Assert.Equal("Beto", s.Result!.player.name);
        Assert.Equal("$185.000", s.Result.textPrice.Text);
    }

    [Fact]
    public void Touches_during_the_countdown_do_nothing()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        s.Drive.Tap("OK");
        s.Drive.Tap(ConfigAuction.WARNING_BUTTON);
        // Four taps 0.9 seconds apart are spread over the countdown, in turn on Ana's button 0 and
        // Beto's button 3.
        for (int k = 0; k < 4; k++)
        {
            s.Drive.TapAt(s.PointAt(k % 2 == 0 ? 0 : 3));
            s.Drive.Seconds(0.9f);
            Assert.Null(s.Result);
        }
        // Still the opening price, so the taps have not set the fall going early either.
        Assert.Equal(200000, s.Lot.price);
        s.Drive.Until(() => s.C.auctionRunning, 120, "the end of the countdown");
        s.UntilPrice(195000);
        s.Drive.TapAt(s.PointAt(0));
        Assert.Equal("Ana", s.Result!.player.name);
    }

    /// <summary>
    /// The goal preference picks the scene that follows the auction: 0 leads to Game and 1 to Goal.
    /// </summary>
    [Theory]
    [InlineData(0, "Game")]
    [InlineData(1, "Goal")]
    public void After_the_last_deed_the_match_goes_on_by_the_goal_mode(int goal, string next)
    {
        using var s = new Screen(false, goal, Two);
        // Two players on the first amount button make two lots; Beto buys the first and nobody
        // buys the second.
        s.ChooseButtons(1, 0, 3);
        s.StartLot();
        s.UntilPrice(180000);
        s.Drive.TapAt(s.PointAt(3));
        s.Drive.Tap("PAGAR");
        s.Settle();
        s.Drive.Tap("PlayerColorBlue");
        s.Drive.Seconds(2.6f);
        s.Drive.Tap("CONCLUIR");
        // One deed is left, so paying for the first must not leave the auction.
        Assert.Equal("Auction", s.Scene);
        s.StartLot();
        // Nobody touches the second lot, so its time-out is what ends the auction.
        s.Drive.Until(() => s.Scene != "Auction", 1200, "the next screen");
        Assert.Equal(next, s.Scene);
        // 300000 - 180000, with nothing charged for the unsold deed.
        Assert.Equal(120000, s.Players[1].money);
    }

    [Fact]
    public void Settings_opens_its_popup_and_the_back_key_never_closes_the_warning()
    {
        using var s = new Screen(false, 0, Two);
        s.Drive.Tap("ButtonSettings");
        Assert.NotNull(s.Drive.FindNode("PopupSettings"));
        // With the settings open the back key closes them, which frees the screen for the steps
        // below.
        TestServices.Get<ManagerInput>().OnBackKey();
        s.Drive.Frame();
        s.ChooseButtons(1, 0, 3);
        s.Drive.Tap("OK");
        // The same key with the warning up must leave it there, since the countdown starts from
        // the warning's button.
        TestServices.Get<ManagerInput>().OnBackKey();
        s.Drive.Frame();
        Assert.True(s.Drive.IsShown(ConfigAuction.WARNING_TITLE));
    }

    [Fact]
    public void Leaving_during_a_lot_puts_the_deed_back_at_its_printed_price()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        // The reference is taken before leaving, because the check needs the deed after the
        // auction scene has gone.
        var deed = s.Lot;
        s.StartLot();
        s.UntilPrice(160000);
        // Nobody has won at 160000, so the half-fallen price must not stay on the deed.
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.MainMenu);
        s.Drive.Frames(2);
        Assert.Equal(100000, deed.price);
    }
    [Fact]
    public void A_deed_sold_in_one_match_is_offered_from_twice_its_printed_price_in_the_next()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        // Belongs to the first match and is held to the end, to be compared with the second
        // match's record of the same deed.
        var deed = s.Lot;
        s.StartLot();
        s.UntilPrice(150000);
        s.Drive.TapAt(s.PointAt(0));
        s.Drive.Tap("PAGAR");
        s.Settle();
        s.Drive.Tap("PlayerColorRed");
        s.Drive.Seconds(2.6f);
        s.Drive.Tap("CONCLUIR");
        s.Settle();
        // In its own match the deed keeps what was paid.
        Assert.Equal(150000, deed.price);
        // The second deed is left to time out, which brings the match to the Game screen.
        s.StartLot();
        s.Drive.Until(() => s.Scene == "Game", 1200, "the game screen");
        Assert.Equal(150000, deed.price);

        // The match ends and a new one is set up on the same run of the app.
        var d = s.Drive;
        // From here the app's own screens end the match and register the next one; nothing is
        // reset by the test, so anything left over from the first match would show.
        d.Frames(2);
        d.Tap("COMEÇAR");
        d.Tap("BALANÇO FINAL");
        d.Seconds(1.1f);
        d.Tap("FINALIZAR JOGO");
        d.Tap("ButtonYes");
        d.Frame();
        d.Tap("VOLTAR AO INÍCIO");
        d.Frames(2);
        d.Tap("JOGAR");
        d.Frames(2);
        d.Tap("ENTENDI");
        d.Tap("LEILÃO");
        d.Tap("CONFIRMAR");
        d.Tap("SEM CARTÕES");
        d.Frames(2);
        MesaBank.Tests.Setup.RegistrationDriver.RegisterGroup(d, new[] { ("Ana", ColorPinType.Red), ("Beto", ColorPinType.Blue) },
            MesaBank.Tests.Setup.Identify.Button, start: true);
        d.Tap("MANTER VALOR");
        Assert.Equal("Auction", s.Scene);
        d.Frames(2);
        d.Tap("ButtonAmount1");
        s.Settle();
        d.Tap("ButtonNext2");
        s.Settle();
        // Ana takes button 0 and Beto button 1, in the order they were registered.
        for (int b = 0; b < 2; b++)
        {
            d.Tap("OK");
            d.TapAt(s.PointAt(b));
            d.Tap("ButtonNext");
        }
        // The same deed, the new match's own record of it, from its printed price; the old match's record keeps what was paid.
        Assert.Equal(deed.name, s.Lot.name);
        Assert.Equal(100000, s.C.originalPrice);
        Assert.Equal(200000, s.Lot.price);
        Assert.Equal(150000, deed.price);
        Assert.True(d.IsShown("$200.000"));
    }
    [Fact]
    public void The_price_stands_still_while_a_popup_covers_the_auction_and_goes_on_when_uncovered()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        s.StartLot();
        s.UntilPrice(190000);
        var d = s.Drive;

        d.Tap("ButtonSettings");
        Assert.NotNull(d.FindNode("PopupSettings"));
        // Uncovered, three seconds would be six steps and bring the price to 160000.
        d.Seconds(3);
        Assert.Equal(190000, s.Lot.price);
        Assert.True(s.C.auctionRunning);
        // A popup over the settings, then the settings alone again: still covered.
        d.Tap("COMO JOGAR");
        d.Seconds(2);
        // Closes only the upper popup; the settings beneath still cover the table for the next two
        // seconds.
        TestServices.Get<ManagerInput>().OnBackKey();
        d.Seconds(2);
        Assert.Equal(190000, s.Lot.price);
        TestServices.Get<ManagerInput>().OnBackKey();
        d.Frame();
        Assert.Null(d.FindNode("PopupSettings"));
        // The table counts as uncovered only when the last of the popups has gone.
        Assert.False(s.C.IsTableCovered());

        // Uncovered, it falls again at its own pace, and a player can buy.
        d.Seconds(0.55f);
        Assert.Equal(185000, s.Lot.price);
        // Another second brings two more steps, 185000 - 2 x 5000 = 175000.
        d.Seconds(1.0f);
        Assert.Equal(175000, s.Lot.price);
        // The back key, with no popup open, opens the settings: covered again.
        TestServices.Get<ManagerInput>().OnBackKey();
        d.Frame();
        Assert.NotNull(d.FindNode("PopupSettings"));
        // Ten steps' worth of time, enough to reach the time-out if the cover did not hold the
        // price.
        d.Seconds(5);
        Assert.Equal(175000, s.Lot.price);
        TestServices.Get<ManagerInput>().OnBackKey();
        d.Frame();
        d.TapAt(s.PointAt(0));
        // The sale is made at the price that was held, with no step lost to the cover.
        Assert.Equal("$175.000", s.Result!.textPrice.Text);
    }

    [Fact]
    public void The_countdown_waits_under_a_popup_and_ends_once_the_table_is_uncovered()
    {
        using var s = new Screen(false, 0, Two);
        s.ChooseButtons(1, 0, 3);
        s.Drive.Tap("OK");
        s.Drive.Tap(ConfigAuction.WARNING_BUTTON);
        s.Drive.Seconds(1.5f);
        // The popup is kept in a variable so that both readings of the count come from the same
        // countdown.
        var countdown = s.App.Loop.SceneRoot.GetComponentInChildren<PopupAuctionCountdown>(false)!;
        Assert.Equal(2, countdown.countdown);
        s.Drive.Tap("ButtonSettings");
        // Long enough for the count of 2 to run out if it were not held.
        s.Drive.Seconds(6);
        Assert.Equal(2, countdown.countdown);
        Assert.False(s.C.auctionRunning);
        TestServices.Get<ManagerInput>().OnBackKey();
        s.Drive.Until(() => s.C.auctionRunning, 200, "the end of the countdown");
        // The fall begins only when the countdown ends, so the wait under the popup has cost
        // nothing of the opening price.
        Assert.Equal(200000, s.Lot.price);
    }
}

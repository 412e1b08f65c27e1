/*
 * Walks through the setup of a new match from the main menu to the game and checks what it leaves
 * in the store, the statements and the preferences. The screens come in a fixed order: modes, card
 * mode, registration, starting money, then auction and goal if they were switched on, then the
 * game. Installing SetupStubs with realRegistration makes RegisterPlayers the real screen, which
 * RegistrationDriver then fills in with SetupStubs.Group. The last tests look at when the modes
 * and the board are written, using Restart to see what had reached the disk.
 */
using MesaBank.Services;
using MesaBank.Core;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

public class SetupFlowTests
{
    /// <summary>
    /// The last column follows from the first two: the auction comes before the goal when both are
    /// on, while unexpected events and cards add no screen of their own.
    /// </summary>
    [Theory]
    // goal, auction, unexpected events, with cards, edited amount (0 keeps it), the screens after the starting money
    [InlineData(false, false, false, false, 0, new[] { "Game" })]
    [InlineData(true, false, true, true, 0, new[] { "Goal", "Game" })]
    [InlineData(false, true, false, false, 3000000, new[] { "Auction", "Game" })]
    [InlineData(true, true, true, true, 1000, new[] { "Auction", "Goal", "Game" })]
    public void A_new_match_goes_from_the_menu_to_the_game_as_the_modes_say(bool goal, bool auction, bool unexpected, bool cards, long edited, string[] after)
    {
        using var app = new TestApp();
        SetupStubs.Install(app, realRegistration: true);
        var d = app.Drive;
        // A finished match of the same run leaves nothing behind.
        TestMatch.M.playWithCards = !cards;

        d.Tap("JOGAR");
        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
        d.Frames(2);
        Assert.True(d.IsShown("MODO OBJETIVO"));
        d.Tap("ENTENDI");
        // The modes start switched off in a new app, so a tap is made only for those the row wants
        // on.
        if (goal) d.Tap("OBJETIVO");
        if (auction) d.Tap("LEILÃO");
        if (unexpected) d.Tap("IMPREVISTOS");
        d.Tap("CONFIRMAR");
        Assert.Equal("ChooseCardMode", SetupStubs.Scene(app));

        // Playing with cards first shows a warning that has to be confirmed, whereas playing
        // without them goes straight on to registration.
        if (cards)
        {
            d.Tap("COM CARTÕES");
            d.Tap("ENTENDI");
        }
        else d.Tap("SEM CARTÕES");
        Assert.Equal("RegisterPlayers", SetupStubs.Scene(app));
        // The flag was set to the opposite value before the start, so this passes only if the
        // choice was written in both cases.
        Assert.Equal(cards, TestMatch.M.playWithCards);
        RegistrationDriver.RegisterGroup(d, SetupStubs.Group, RegistrationDriver.Default(cards), start: true);
        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
        d.Frame();
        Assert.True(d.IsShown("$2.558.000"));

        if (edited == 0) d.Tap("MANTER VALOR");
        else
        {
            d.Tap("EDITAR VALOR");
            // The invariant culture keeps the typed text to plain digits on any machine, so
            // 3000000 is typed as "3000000".
            d.Type(edited.ToString(System.Globalization.CultureInfo.InvariantCulture));
            d.Tap("CONFIRMAR");
        }
        long money = edited == 0 ? 2558000 : edited;

        // Each screen before the game is left by its own button, which brings up the next name in
        // the list. The game is the last entry and is only checked.
        foreach (var scene in after)
        {
            Assert.Equal(scene, SetupStubs.Scene(app));
            if (scene == "Auction") d.Tap("FIM DO LEILÃO");
            else if (scene == "Goal")
            {
                d.Frame();
                // The goal is drawn at random here, so the expected text is looked up through the
                // drawn goalId.
                Assert.Contains(MyUtil.GOALS[TestMatch.M.goalId], d.VisibleTexts());
                d.Tap("CONTINUAR");
            }
        }
        Assert.Equal("Game", SetupStubs.Scene(app));
        // ManagerScene keeps its own record of the current screen, which has to agree with the
        // scene that is loaded.
        Assert.Equal(SceneType.Game, TestServices.Get<ManagerScene>().actualScene);

        var prefs = app.Loop.Preferences;
        Assert.Equal(goal ? 1 : 0, prefs.GetInt("GoalGame"));
        Assert.Equal(auction ? 1 : 0, prefs.GetInt("AuctionGame"));
        Assert.Equal(unexpected ? 1 : 0, prefs.GetInt("UnexpectedGame"));
        Assert.Equal(money, TestMatch.Storage.GetInitialMoney());

        Assert.Equal(new[] { 1, 2, 3 }, TestMatch.M.players.Select(p => p.id));
        Assert.Equal(SetupStubs.Group.Select(g => g.color), TestMatch.M.players.Select(p => p.pinColorEnum));
        // The colour value is stored beside the enum it derives from, so the two must match for
        // each player.
        Assert.All(TestMatch.M.players, p => Assert.Equal(MyUtil.GetColorByEnum(p.pinColorEnum), p.pinColor));
        Assert.All(TestMatch.M.players, p => Assert.Equal(money, p.money));
        // A clean table: entry 0 for no one, then one opening line per player of the money he starts with.
        Assert.Equal(4, TestMatch.M.transactions.Count);
        Assert.Empty(TestMatch.M.transactions[0]);
        foreach (var p in TestMatch.M.players)
        {
            var line = Assert.Single(TestMatch.M.transactions[p.id]);
            Assert.Equal(TransactionType.InitialMoney, line.transactionType);
            Assert.Equal(money, line.valuePrice);
            Assert.Equal(p.id, line.player.id);
        }
        Assert.Empty(TestMatch.M.placesMortgageds);
    }

    [Fact]
    public void A_second_match_of_the_same_run_starts_with_a_clean_table()
    {
        using var app = new TestApp();
        SetupStubs.Install(app, realRegistration: true);
        var d = app.Drive;
        // Leaves players in memory as an earlier match would. The payment line and the mortgaged
        // deed that follow are the remains the new match must not inherit.
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 20));
        Statements.Append(TestMatch.M, TestMatch.M.players[0], TransactionType.PayBank, 500);
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_2018[0], TestMatch.M.players[0]));
        // Erasing takes the saved match away, so JOGAR starts a new match and does not offer the
        // old one, but it leaves the players in memory.
        TestMatch.Storage.EraseGameData();

        d.Tap("JOGAR");
        d.Frame();
        // The old players are still in the store until registration, but none of their lines are.
        Assert.All(TestMatch.M.transactions, Assert.Empty);
        Assert.Empty(TestMatch.M.placesMortgageds);
        d.Tap("ENTENDI");
        d.Tap("CONFIRMAR");
        d.Tap("SEM CARTÕES");
        d.Frames(2);
        RegistrationDriver.RegisterGroup(d, SetupStubs.Group, Identify.Button, start: true);
        d.Tap("MANTER VALOR");
        Assert.Equal("Game", SetupStubs.Scene(app));
        // One line per player is the opening one. The payment of 500 noted for Ana would make a
        // second line under id 1.
        Assert.All(TestMatch.M.players, p => Assert.Single(TestMatch.M.transactions[p.id]));
    }

    [Fact]
    public void Leaving_the_card_warning_unconfirmed_changes_nothing()
    {
        using var app = new TestApp();
        SetupStubs.Install(app);
        SetupStubs.Open(app, SceneType.ChooseCardMode);
        // Set to false first, so that a tap on COM CARTÕES that wrote the flag before the warning
        // was confirmed would show up as true.
        TestMatch.M.playWithCards = false;
        app.Drive.Tap("COM CARTÕES");
        Assert.True(app.Drive.IsShown("ATENÇÃO"));
        app.Drive.Tap("VOLTAR");
        Assert.Equal("ChooseCardMode", SetupStubs.Scene(app));
        Assert.False(TestMatch.M.playWithCards);
        Assert.False(app.Drive.IsShown("ATENÇÃO"));
    }

    /// <summary>
    /// The goal mode is switched on in both rows, so the goal screen has to appear between the
    /// starting money and the game.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_match_through_the_real_registration_screen(bool cards)
    {
        using var app = new TestApp();
        SetupStubs.Install(app, realRegistration: true);
        var d = app.Drive;
        d.Tap("JOGAR");
        d.Frames(2);
        d.Tap("ENTENDI");
        d.Tap("OBJETIVO");
        d.Tap("CONFIRMAR");
        if (cards)
        {
            d.Tap("COM CARTÕES");
            d.Tap("ENTENDI");
        }
        else d.Tap("SEM CARTÕES");
        d.Frames(2);
        Assert.Equal("RegisterPlayers", SetupStubs.Scene(app));
        RegistrationDriver.RegisterGroup(d, SetupStubs.Group, RegistrationDriver.Default(cards), start: true);
        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
        d.Tap("MANTER VALOR");
        Assert.Equal("Goal", SetupStubs.Scene(app));
        d.Tap("CONTINUAR");
        Assert.Equal("Game", SetupStubs.Scene(app));

        Assert.Equal(SetupStubs.Group.Select(g => (g.name, g.color)), TestMatch.M.players.Select(p => (p.name, p.pinColorEnum)));
        Assert.Equal(new[] { 1, 2, 3 }, TestMatch.M.players.Select(p => p.id));
        // Entry 0 belongs to no player, so three players make four entries.
        Assert.Equal(4, TestMatch.M.transactions.Count);
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, Assert.Single(TestMatch.M.transactions[p.id]).valuePrice));
    }

    /// <summary>
    /// Gathers the three modes and the board into one tuple, so that a single comparison covers
    /// them. The order is goal, auction, events, board: (1, 0, 1, "app") means goal and events on,
    /// auction off, and the app board.
    /// </summary>
    private static (int goal, int auction, int events, string board) StoredModes(TestApp app)
    {
        var prefs = app.Host.Preferences;
        return (prefs.GetInt("GoalGame"), prefs.GetInt("AuctionGame"), prefs.GetInt("UnexpectedGame"), prefs.GetString("TipoTabuleiro"));
    }

    [Fact]
    public void Confirmed_modes_and_board_are_on_disk_at_once_and_a_restart_reads_them()
    {
        var first = new TestApp();
        SetupStubs.Install(first, realRegistration: true);
        var d = first.Drive;
        d.Tap("JOGAR");
        d.Frames(2);
        d.Tap("ENTENDI");
        d.Tap("OBJETIVO");
        d.Tap("IMPREVISTOS");
        d.Tap("TABULEIRO");
        d.Tap("Edição app");
        d.Tap("ESCOLHER");
        d.Tap("CONFIRMAR");
        // The app is closed here without any later write.
        using var app = first.Restart();
        // The restarted app knows only what was on disk, so CONFIRMAR itself must have written the
        // choices.
        Assert.Equal((1, 0, 1, "app"), StoredModes(app));
    }

    [Fact]
    public void Opening_the_mode_screen_and_leaving_it_changes_nothing_a_resumed_match_reads()
    {
        var first = new TestApp();
        var prefs = first.Host.Preferences;
        prefs.SetInt("GoalGame", 1);
        prefs.SetInt("UnexpectedGame", 1);
        prefs.SetString("TipoTabuleiro", "2018");
        // Puts the modes on disk before the restart, as the second app reads them from there.
        prefs.Flush();
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 20));
        using var app = first.Restart();
        var d = app.Drive;
        // From the resume offer to a new match, and back out of its mode screen without confirming.
        d.Tap("JOGAR");
        d.Tap("CONTINUAR");
        d.Seconds(1);
        app.Loop.FindByTag("ButtonSettings")!.RequireComponent<MesaBank.Engine.Button>().Press();
        d.Frame();
        d.Tap("REINICIAR PARTIDA");
        d.Tap("REINICIAR");
        d.Frames(2);
        Assert.False(d.IsShown("ENTENDI"));
        // The board is chosen and accepted in its popup, but the mode screen is then left by
        // ButtonBack. The choice was only pending until CONFIRMAR, so it has to be dropped.
        d.Tap("TABULEIRO");
        d.Tap("Edição app");
        d.Tap("ESCOLHER");
        d.Tap("ButtonBack");
        Assert.Equal("MainMenu", SetupStubs.Scene(app));
        Assert.Equal((1, 0, 1, "2018"), StoredModes(app));
        // A second restart reads the disk again, which would reveal a pending choice written late,
        // while the app was closing.
        using var again = app.Restart();
        Assert.Equal((1, 0, 1, "2018"), StoredModes(again));
    }
}

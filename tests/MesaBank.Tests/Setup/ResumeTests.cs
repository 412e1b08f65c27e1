/*
 * Checks what happens when a match saved in one run of the app is met again in the next: it is
 * resumed, declined, or found unreadable. A first TestApp writes the match, and its Restart hands
 * over a second app that is driven by tapping the captions on screen. ResumeTests installs
 * SetupStubs on the second app, while ResumeOntoTheGameScreenTests leaves them out and so reaches
 * the real game screen. TestMatch and TestServices are reached statically and follow the running
 * app, so the same expression gives the players before the restart and an empty list after it.
 */
using MesaBank.Core;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

public class ResumeTests
{
    private static readonly DateTime Day = new(2026, 3, 7);

    /// <summary>
    /// Returns the second app, which the caller has to dispose of. The goal is set after SaveMatch,
    /// so SaveGame has to write once more before the restart, or goal 5 would not reach the file.
    /// </summary>
    private static TestApp SavedAndRestarted(params (string, ColorPinType, long)[] players)
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(Day, players);
        TestMatch.M.goalId = 5;
        Assert.True(TestMatch.Storage.SaveGame(TestMatch.M));
        var app = first.Restart();
        SetupStubs.Install(app);
        return app;
    }

    [Fact]
    public void Play_offers_the_saved_match_with_its_date_and_players_and_yes_resumes_it()
    {
        using var app = SavedAndRestarted(("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 0), ("Carla", ColorPinType.Grey, 1234));
        // Nothing is in memory after the restart, so the players found after CONTINUAR can only
        // have come from the file.
        Assert.Empty(TestMatch.M.players);
        var d = app.Drive;
        d.Tap("JOGAR");
        Assert.True(d.IsShown("Encontramos uma partida do dia 07/03/2026 que não foi terminada"));
        var popup = app.Loop.FindComponents<PopupSavedGameFound>().Single();
        // The popup has six rows. Three players fill the first three, and the rest show dashes and
        // hide their pin picture.
        Assert.Equal(new[] { "Ana", "Bruno", "Carla", "- - - - - ", "- - - - - ", "- - - - - " }, popup.names.Select(l => l.Text));
        // A balance of zero reads "$0", which keeps a player without money apart from an empty
        // row.
        Assert.Equal(new[] { "$2.558.000", "$0", "$1.234", "- - - - - ", "- - - - - ", "- - - - - " }, popup.balances.Select(l => l.Text));
        Assert.Equal(new[] { true, true, true, false, false, false }, popup.playerColors.Select(i => i.Node.ActiveSelf));
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(ColorPinType.Grey), popup.playerColors[2].Color);
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.PictureName(ColorPinType.Grey), popup.playerColors[2].PictureName);

        d.Tap("CONTINUAR");
        Assert.Equal("Game", SetupStubs.Scene(app));
        Assert.Equal(new[] { 2558000L, 0, 1234 }, TestMatch.M.players.Select(p => p.money));
        Assert.Equal(new[] { "Ana", "Bruno", "Carla" }, TestMatch.M.players.Select(p => p.name));
        Assert.Equal(5, TestMatch.M.goalId);
        // Resuming leaves the file in place, unlike declining, which erases it.
        Assert.True(TestMatch.Storage.HasSavedGame());
    }

    [Fact]
    public void No_erases_the_saved_match_and_a_later_play_goes_straight_to_the_modes()
    {
        using var app = SavedAndRestarted(("Ana", ColorPinType.Red, 100), ("Bruno", ColorPinType.Blue, 200));
        var d = app.Drive;
        d.Tap("JOGAR");
        d.Tap("NOVA PARTIDA");
        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
        Assert.False(File.Exists(TestMatch.Storage.SavedGamePath));

        // Going back to the menu without a restart shows that the refusal also holds within the
        // same run, where JOGAR no longer makes the offer.
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.MainMenu);
        d.Frames(2);
        d.Tap("JOGAR");
        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
    }

    /// <summary>
    /// The first content is a file without a single byte, and the others hold bytes that do not
    /// load as a match. They must end in the same message.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1 })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x7D })]
    public void An_unreadable_saved_match_is_reported_and_leads_on_to_a_new_match(byte[] content)
    {
        using var app = new TestApp();
        SetupStubs.Install(app);
        var storage = TestMatch.Storage;
        // Written while the app is already on the menu, so it is the tap on JOGAR that has to
        // discover the bad content.
        File.WriteAllBytes(storage.SavedGamePath, content);
        var d = app.Drive;
        d.Tap("JOGAR");
        Assert.True(d.IsShown(ConfigMainMenu.MESSAGE_UNREADABLE));
        Assert.Equal("MainMenu", SetupStubs.Scene(app));
        // Kept aside, not lost, and no longer offered.
        Assert.False(File.Exists(storage.SavedGamePath));
        Assert.True(File.Exists(storage.SavedGamePath + ManagerStorage.CORRUPT_SUFFIX));
        d.Tap("NOVA PARTIDA");
        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
    }

    [Fact]
    public void The_date_is_the_short_date_of_Brazil()
    {
        Assert.Equal("23/12/2026", PopupSavedGameFound.ShortDate(new DateTime(2026, 12, 23)));
        // The day comes first, and a year below 1000 is padded to four digits: 1 February 999
        // gives 01/02/0999.
        Assert.Equal("01/02/0999", PopupSavedGameFound.ShortDate(new DateTime(999, 2, 1)));
    }
}

public class ResumeOntoTheGameScreenTests
{
    [Fact]
    public void The_resumed_match_opens_the_real_game_screen_without_a_failure()
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 12, 23), ("Ana", ColorPinType.Red, 900), ("Bruno", ColorPinType.Blue, 1800));
        using var app = first.Restart();
        // Taken as a baseline after the restart, so that only errors raised by resuming and by the
        // game screen count below.
        int errors = app.Loop.ErrorCount;
        app.Drive.Tap("JOGAR");
        app.Drive.Tap("CONTINUAR");
        // Lets the game screen run for a while, so that a failure in its later frames is counted
        // too, not only one while it opens.
        app.Drive.Seconds(1);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        Assert.NotNull(TestServices.Find<MesaBank.Table.ManagerGame>());
        Assert.Equal(errors, app.Loop.ErrorCount);
        Assert.Equal(new[] { 900L, 1800 }, TestMatch.M.players.Select(p => p.money));
    }

    [Fact]
    public void The_game_screens_settings_button_opens_these_settings_and_restart_leads_to_the_modes()
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 12, 23), ("Ana", ColorPinType.Red, 900), ("Bruno", ColorPinType.Blue, 1800));
        using var app = first.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Tap("CONTINUAR");
        app.Drive.Seconds(1);
        // Pressed as the back key would press it: the game screen may show a popup of its own over it.
        app.Loop.FindByTag("ButtonSettings")!.RequireComponent<MesaBank.Engine.Button>().Press();
        app.Drive.Frame();
        Assert.Single(app.Loop.FindComponents<PopupSettings>());
        app.Drive.Tap("REINICIAR PARTIDA");
        app.Drive.Tap("ButtonYes");
        Assert.Equal("ChooseGameMode", app.Loop.CurrentSceneName);
        // The group is kept and starts again from the starting money once the modes are confirmed.
        app.Drive.Frames(2);
        // The group saw the presentation of the modes at its first match.
        Assert.False(app.Drive.IsShown("ENTENDI"));
        app.Drive.Tap("CONFIRMAR");
        Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
        Assert.Equal(new[] { "Ana", "Bruno" }, TestMatch.M.players.Select(p => p.name));
        // The saved balances were 900 and 1800, so equal amounts here prove a reset and not a
        // leftover.
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, p.money));
    }
}

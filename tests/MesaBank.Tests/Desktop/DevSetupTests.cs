/*
 * Starts the app in a TestApp with chosen DevOptions, drives some frames and checks which screen
 * is open and which match is loaded. The loop gives the current scene, while TestMatch and
 * TestServices give access to the state of the running app, so they are used only while a TestApp
 * is alive.
 */
using MesaBank.Services;
using MesaBank.Core;
using MesaBank.Dev;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Desktop;

/// <summary>The development build's aids join the real app before its first screen, and only when asked.</summary>
public class DevSetupTests
{
    /// <summary>
    /// The scene's name is listed apart from the enum value because they can differ: ChangeInitial
    /// opens "ChangeInitialValue".
    /// </summary>
    [Theory]
    [InlineData(SceneType.ChooseGameMode, "ChooseGameMode")]
    [InlineData(SceneType.ChangeInitial, "ChangeInitialValue")]
    [InlineData(SceneType.Goal, "Goal")]
    public void The_start_screen_opens_after_the_intro_instead_of_the_main_menu(SceneType scene, string name)
    {
        using var app = new TestApp(dev: new DevOptions { StartScene = scene });
        app.Drive.Frames(3);
        Assert.Equal(name, app.Loop.CurrentSceneName);
        // The loop and ManagerScene each keep track of the current screen, and both have to agree.
        Assert.Equal(scene, TestServices.Get<ManagerScene>().actualScene);
    }

    [Fact]
    public void The_sample_match_is_saved_before_the_main_menu_opens()
    {
        using var app = new TestApp(dev: new DevOptions { SampleMatch = true });
        // No frame is driven first: the match must already be saved when the TestApp has been
        // constructed.
        var saved = TestMatch.Session.Storage!.GetSavedGameData();
        Assert.Equal(new[] { "Ana", "Bruno", "Carla" }, saved!.players.Select(p => p.name));
        Assert.Equal("MainMenu", app.Loop.CurrentSceneName);
    }

    [Theory]
    [InlineData("accounts", 3)]
    [InlineData("history", 6)]
    public void A_seeded_demo_goes_on_from_the_main_menu_to_the_game_screen_and_keeps_its_match(string demo, int players)
    {
        var dev = demo == "accounts" ? new DevOptions { DemoAccounts = "balances" } : new DevOptions { DemoHistory = "menu" };
        using var app = new TestApp(dev: dev);
        app.Drive.Frames(5);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        Assert.Equal(players, TestMatch.M.players.Count);
        // Once: a later visit to the menu is the player's own.
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.MainMenu);
        app.Drive.Frames(5);
        Assert.Equal("MainMenu", app.Loop.CurrentSceneName);
    }

    [Fact]
    public void Without_development_options_nothing_of_them_joins()
    {
        using var app = new TestApp(dev: new DevOptions());
        app.Drive.Frames(3);
        Assert.Equal("MainMenu", app.Loop.CurrentSceneName);
        // With no option set, not even the helper node is added to the scene.
        Assert.Null(app.Loop.FindInScene("DevStart"));
        Assert.Empty(TestMatch.M.players);
    }

    /// <summary>
    /// Built from the list in DemoAccounts, so a view added there gets its own case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> AccountViews() => new(DemoAccounts.Views);

    [Theory]
    [MemberData(nameof(AccountViews))]
    public void Every_accounts_view_opens_on_its_seeded_match_without_an_error(string view)
    {
        using var app = new TestApp(dev: new DevOptions { DemoAccounts = view });
        app.Drive.Seconds(4);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        Assert.NotEmpty(TestMatch.M.players);
        Assert.Equal(0, app.Loop.ErrorCount);
    }
}

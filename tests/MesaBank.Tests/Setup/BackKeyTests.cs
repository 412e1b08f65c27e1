/*
 * Follows one press of the back key, Escape or keypad 0, through its order of precedence. An open
 * popup takes it first, the topmost before the others; then the screen's back button or arrow; and
 * failing that, the settings open. The main menu asks whether to quit instead. A shared helper
 * opens each screen on stubs that count back presses, so a test can tell a press that reached the
 * screen from one a popup absorbed. The last class covers the key while a text field is being
 * edited.
 */
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

public class BackKeyTests
{
    /// <summary>
    /// The app boots into the main menu, so only other scenes are opened. Popups already open are
    /// removed, because they would take the first back press from the screen under test.
    /// </summary>
    private static TestApp At(SceneType scene)
    {
        var app = new TestApp();
        SetupStubs.Install(app);
        if (scene != SceneType.MainMenu) SetupStubs.Open(app, scene);
        // Screens that open a popup by themselves start without it here.
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        app.Drive.Frame();
        return app;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Kp0)]
    public void On_the_main_menu_it_asks_whether_to_leave_and_a_second_press_closes_the_question(Key key)
    {
        using var app = At(SceneType.MainMenu);
        app.Drive.PressKey(key);
        Assert.True(app.Drive.IsShown("DESEJA SAIR?"));
        Assert.True(app.Drive.IsShown("Não nos abandone!"));
        // The same key that opened the question closes it, which counts as neither yes nor no: the
        // app keeps running on the same screen.
        app.Drive.PressKey(key);
        Assert.False(app.Drive.IsShown("DESEJA SAIR?"));
        Assert.False(app.Host.Device.QuitRequested);
        Assert.Equal("MainMenu", SetupStubs.Scene(app));
    }

    [Theory]
    [InlineData("SIM", true)]
    [InlineData("NÃO", false)]
    public void The_quit_question_ends_the_app_only_on_yes(string answer, bool quits)
    {
        using var app = At(SceneType.MainMenu);
        app.Drive.PressKey(Key.Escape);
        app.Drive.Tap(answer);
        Assert.Equal(quits, app.Host.Device.QuitRequested);
        // The question popup does not close itself on a button, so this shows that the "no"
        // callback does it.
        if (!quits) Assert.Empty(app.Loop.FindAllByTag("PopupLevel2"));
    }

    [Theory]
    [InlineData(SceneType.RegisterPlayers)]
    [InlineData(SceneType.Auction)]
    [InlineData(SceneType.Game)]
    public void On_the_screens_with_a_back_button_it_presses_it_or_else_the_settings_button(SceneType scene)
    {
        using var app = At(scene);
        app.Drive.PressKey(Key.Escape);
        Assert.Equal(1, SetupStubs.BackPresses(app));
        // The button took the press, so the settings must not open as well.
        Assert.Empty(app.Loop.FindComponents<PopupSettings>());

        // With the button inactive, the same key falls through to the settings. The count stays at
        // 1, so a hidden button is not pressed.
        app.Drive.FindNode("ButtonBack")!.SetActive(false);
        app.Drive.PressKey(Key.Escape);
        Assert.Equal(1, SetupStubs.BackPresses(app));
        Assert.Single(app.Loop.FindComponents<PopupSettings>());
        // The next press closes the settings again.
        app.Drive.PressKey(Key.Escape);
        Assert.Empty(app.Loop.FindComponents<PopupSettings>());
    }

    [Fact]
    public void On_the_game_mode_screen_it_goes_back_to_the_main_menu()
    {
        using var app = At(SceneType.ChooseGameMode);
        app.Drive.PressKey(Key.Escape);
        Assert.Equal("MainMenu", SetupStubs.Scene(app));
    }

    /// <summary>
    /// A null backTo marks a screen without an arrow, where the scene must stay and the settings
    /// open.
    /// </summary>
    [Theory]
    [InlineData(SceneType.ChooseCardMode, "ChooseGameMode")]
    [InlineData(SceneType.Goal, null)]
    [InlineData(SceneType.ChangeInitial, null)]
    public void Every_other_screen_goes_back_by_its_arrow_or_else_opens_its_settings_and_logs_nothing(SceneType scene, string? backTo)
    {
        using var app = At(scene);
        // Measured after the screen is open, so that only errors caused by the key press count.
        int errors = app.Loop.ErrorCount;
        app.Drive.PressKey(Key.Escape);
        app.Drive.Frames(2);
        if (backTo != null)
        {
            Assert.Equal(backTo, SetupStubs.Scene(app));
        }
        else
        {
            // No arrow: the settings open, as on the game menu, and the next press closes them.
            Assert.Equal(ManagerScene.SceneName(scene), SetupStubs.Scene(app));
            Assert.Single(app.Loop.FindComponents<PopupSettings>());
            app.Drive.PressKey(Key.Escape);
            Assert.Empty(app.Loop.FindComponents<PopupSettings>());
        }
        Assert.Equal(errors, app.Loop.ErrorCount);
    }

    [Fact]
    public void The_topmost_popup_closes_first_whatever_its_level_and_only_then_the_screen_is_reached()
    {
        using var app = At(SceneType.Game);
        var popups = TestServices.Get<ManagerPopup>();
        // Opened in the order settings, credits, help, so the key must close them in reverse, one
        // for each press.
        var settings = GameLoop.Current!.InstantiatePopupCanvas(popups.templatePopupSettings);
        var credits = GameLoop.Current!.InstantiatePopupCanvas(popups.templatePopupCredits);
        var help = GameLoop.Current!.InstantiatePopupCanvas(popups.templatePopupHelp);
        app.Drive.Frame();
        // The tags differ, which makes the test meaningful: closing by level instead of by drawing
        // order could give another sequence.
        Assert.NotEqual(settings.Tag, credits.Tag);

        app.Drive.PressKey(Key.Escape);
        Assert.True(help.IsDestroyed);
        Assert.False(settings.IsDestroyed || credits.IsDestroyed);
        app.Drive.PressKey(Key.Escape);
        Assert.True(credits.IsDestroyed);
        Assert.False(settings.IsDestroyed);
        app.Drive.PressKey(Key.Escape);
        Assert.True(settings.IsDestroyed);
        // Three presses closed three popups and none leaked through to the back button; only the
        // fourth reaches it.
        Assert.Equal(0, SetupStubs.BackPresses(app));
        app.Drive.PressKey(Key.Escape);
        Assert.Equal(1, SetupStubs.BackPresses(app));
    }

    [Fact]
    public void A_popup_closed_by_the_key_runs_none_of_its_own_close_steps()
    {
        using var app = At(SceneType.Auction);
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().TemplateHelpBiggerAction);
        int started = 0;
        node.RequireComponent<PopupHelpAction>().Configure("ATENÇÃO", "Posicione o seu dedo", "COMEÇAR", () => started++);
        app.Drive.Frame();
        // Totals what the outputs have played so far, so that a click sound on closing would show
        // up as a difference.
        int sounds = app.Host.Audio.Outputs.Sum(o => o.Played.Count);
        app.Drive.PressKey(Key.Escape);
        Assert.True(node.IsDestroyed);
        // Tapping the popup's button would run the action, but the back key only removes the node.
        // Work that must happen on closing cannot rely on the button's callback alone.
        Assert.Equal(0, started);
        Assert.Equal(sounds, app.Host.Audio.Outputs.Sum(o => o.Played.Count));
        Assert.Equal(0, SetupStubs.BackPresses(app));
    }
}

public class BackKeyWhileTypingTests
{
    [Fact]
    public void The_keypad_zero_types_a_zero_in_a_text_field_and_escape_still_closes_the_popup()
    {
        using var app = new TestApp();
        SetupStubs.Install(app);
        SetupStubs.Open(app, SceneType.ChangeInitial);
        app.Drive.Tap("EDITAR VALOR");
        var editor = app.Loop.FindComponents<PopupChangeInitialValue>().Single();
        app.Drive.Type("1");
        // A real keypad press delivers a character and a key together, so both are queued for the
        // same input. The field must take the character, turning "1" into "10", and the key must
        // not count as back.
        app.Drive.Host.NextInput.TypedText = "0";
        app.Drive.PressKey(Key.Kp0);
        Assert.False(editor.Node.IsDestroyed);
        Assert.Equal("10", editor.inputInitialValue.Text);
        app.Drive.PressKey(Key.Escape);
        Assert.True(editor.Node.IsDestroyed);
        // One Escape closes the editor and goes no further, so the screen beneath stays.
        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
    }
}

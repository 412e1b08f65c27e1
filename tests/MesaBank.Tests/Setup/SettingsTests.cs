/*
 * Exercises the settings popup: the entries each screen offers, restarting and finishing a match,
 * the mute buttons and the volume sliders. Most tests begin with Open, which starts a stubbed app
 * on a given screen and lays a PopupSettings over it; the caller owns the returned app. They then
 * tap captions and read the outcome from the static TestMatch and TestServices, which follow the
 * running app. A restart runs from its question through the mode screen to the starting money, and
 * the tests follow it that far because the reset balances and statements are checked at its end.
 */
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Setup;

public class SettingsTests
{
    /// <summary>
    /// A new app already stands on the main menu, so only other scenes are opened. The frame after
    /// the popup is created lets it set itself up before its component is handed to the test.
    /// </summary>
    private static (TestApp app, PopupSettings settings) Open(SceneType scene)
    {
        var app = new TestApp();
        SetupStubs.Install(app);
        if (scene != SceneType.MainMenu) SetupStubs.Open(app, scene);
        // Popups a screen opens by itself, such as the presentation of the modes, are removed so
        // that the taps reach the settings.
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings);
        app.Drive.Frame();
        return (app, node.RequireComponent<PopupSettings>());
    }

    /// <summary>REINICIAR PARTIDA from the settings (opened first when asked), SIM, then the modes confirmed as they are.</summary>
    private static void RestartAndConfirmModes(Driver d, bool openSettings = false)
    {
        // Straight after Open the settings are already showing. Once the scene has changed they
        // are gone and have to be opened anew before the restart entry can be tapped.
        if (openSettings)
        {
            GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings);
            d.Frame();
        }
        d.Tap("REINICIAR PARTIDA");
        d.Tap("ButtonYes");
        // The mode screen needs these frames to open its presentation, otherwise the check below
        // would look too early and miss it.
        d.Frames(2);
        // Shown again only when no group is kept.
        if (d.IsShown("ENTENDI")) d.Tap("ENTENDI");
        d.Tap("CONFIRMAR");
    }

    /// <summary>
    /// An entry that is not offered stays on screen but is faded: its picture and caption drop to
    /// an opacity of 0.3 and its button stops being interactable. The opacities are floats, so they
    /// are compared to three decimals.
    /// </summary>
    private static void AssertEntry(Button button, Image sprite, Label text, bool offered)
    {
        float alpha = offered ? 1 : 0.3f;
        Assert.Equal(offered, button.Interactable);
        Assert.Equal(alpha, sprite.Color.A, 3);
        Assert.Equal(alpha, text.Color.A, 3);
    }

    /// <summary>
    /// Three groups of screens come out of the rows: the main menu offers neither entry, card mode
    /// and registration offer only finishing, and the mode screen and the screens after it offer
    /// both.
    /// </summary>
    [Theory]
    [InlineData(SceneType.MainMenu, false, false)]
    [InlineData(SceneType.ChooseCardMode, false, true)]
    [InlineData(SceneType.RegisterPlayers, false, true)]
    [InlineData(SceneType.ChooseGameMode, true, true)]
    [InlineData(SceneType.Auction, true, true)]
    [InlineData(SceneType.Game, true, true)]
    [InlineData(SceneType.Goal, true, true)]
    [InlineData(SceneType.ChangeInitial, true, true)]
    public void Restart_and_finish_are_offered_by_screen_and_help_always(SceneType scene, bool restart, bool finish)
    {
        var (app, s) = Open(scene);
        // A deconstruction cannot itself be a using declaration, so a second variable takes over
        // disposing of the app at the end of the test.
        using var _ = app;
        AssertEntry(s.buttonRestartGame, s.spriteRestartGame, s.textRestartGame, restart);
        AssertEntry(s.buttonFinishGame, s.spriteFinishGame, s.textFinishGame, finish);
        AssertEntry(s.buttonAjuda, s.spriteAjuda, s.textAjuda, true);
        // An entry not offered does not react, even to a simulated tap.
        if (!restart) s.buttonRestartGame.Press();
        if (!finish) s.buttonFinishGame.Press();
        app.Drive.Frame();
        // Both entries ask their question in a PopupMessageTitle, so finding none proves that the
        // presses above had no effect.
        Assert.Empty(app.Loop.FindComponents<PopupMessageTitle>());
        app.Drive.Tap("CRÉDITOS");
        Assert.True(app.Drive.IsShown(MyUtil.GAME_VERSION));
        app.Drive.Tap("FECHAR");
        Assert.Empty(app.Loop.FindComponents<PopupCredits>());
        app.Drive.Tap("COMO JOGAR");
        Assert.Single(app.Loop.FindComponents<PopupHelpBiggerFixed>());
        Assert.Equal(0, app.Loop.ErrorCount);
    }

    [Fact]
    public void The_settings_button_opens_one_settings_popup_and_never_fails_a_screen_without_its_template()
    {
        using var app = new TestApp();
        SetupStubs.Install(app);
        // Cleared first, so that the single popup found below is the one OpenSettings made.
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        app.Drive.Frame();
        GameLoop.Current!.OpenSettings();
        app.Drive.Frame();
        Assert.Single(app.Loop.FindComponents<PopupSettings>());

        // The first popup has to go, or it would still be found after the second call and hide
        // whether that call opened anything.
        foreach (var s in app.Loop.FindComponents<PopupSettings>()) s.Node.Destroy();
        app.Drive.Frame();
        // Without a template OpenSettings must open nothing and must not throw.
        TestServices.Get<ManagerPopup>().templatePopupSettings = null;
        GameLoop.Current!.OpenSettings();
        app.Drive.Frame();
        Assert.Empty(app.Loop.FindComponents<PopupSettings>());
    }

    [Fact]
    public void Restart_keeps_the_players_resets_their_money_and_the_same_group_plays_again()
    {
        var (app, s) = Open(SceneType.Game);
        using var _ = app;
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 5000000), ("Carla", ColorPinType.Grey, 77));
        // Bruno gets a deed and Ana a payment line, two traces of the old match that have to be
        // gone once the group plays again.
        TestMatch.M.players[1].places.Add(MyUtil.PLACES_2018[3]);
        Statements.Append(TestMatch.M, TestMatch.M.players[0], TransactionType.PayBank, 999);
        var before = TestMatch.M.players;
        var d = app.Drive;

        d.Tap("REINICIAR PARTIDA");
        Assert.True(d.IsShown("REINICIAR O JOGO?"));
        // Refusing closes only the question. The settings stay open underneath, which is why the
        // restart entry can be tapped again without reopening them.
        d.Tap("NÃO");
        Assert.False(d.IsShown("REINICIAR O JOGO?"));
        Assert.False(s.Node.IsDestroyed);
        d.Tap("REINICIAR PARTIDA");
        d.Tap("ButtonYes");

        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
        Assert.Equal(before, TestMatch.M.players);
        // Ids, names and colours survive the restart, and so does the order of the players.
        Assert.Equal(new[] { (1, "Ana", ColorPinType.Red), (2, "Bruno", ColorPinType.Blue), (3, "Carla", ColorPinType.Grey) },
            TestMatch.M.players.Select(p => (p.id, p.name, p.pinColorEnum)));

        // Past card mode and registration, straight to the starting money, everyone back to it.
        d.Frames(2);
        Assert.True(d.IsShown("Nova partida com os mesmos 3 jogadores. Ligue os modos que a mesa quer jogar."));
        // The same group saw the presentation at its first match.
        Assert.False(d.IsShown("ENTENDI"));
        d.Tap("CONFIRMAR");
        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, p.money));
        Assert.All(TestMatch.M.players, p => Assert.Empty(p.places));
        // Confirming the modes uses the flag up. Were it left on, a later new match could skip
        // registration and take over this group.
        Assert.False(app.Get<ManagerScene>().keepPlayers);
        d.Tap("MANTER VALOR");
        Assert.Equal("Game", SetupStubs.Scene(app));
        Assert.Equal(3, TestMatch.M.players.Count);
        // Assert.Single returns the one line it finds, so this checks both that the payment of 999
        // is gone and that the opening line carries the starting money.
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, Assert.Single(TestMatch.M.transactions[p.id]).valuePrice));
    }

    /// <summary>
    /// The second restart is begun once from the goal screen and once from the starting money
    /// screen, both of them reached after the first restart has already used up its flag.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Goal)]
    [InlineData(SceneType.ChangeInitial)]
    public void A_restart_after_an_earlier_one_starts_the_kept_group_again_from_the_starting_money(SceneType where)
    {
        var (app, _) = Open(SceneType.Game);
        using var __ = app;
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 20));
        var d = app.Drive;
        // A first restart, used: modes confirmed, on to the starting money.
        RestartAndConfirmModes(d);
        // The flag is off again here, so the second restart has to set it anew for the group to be
        // kept.
        Assert.False(app.Get<ManagerScene>().keepPlayers);
        // Money spent since (an auction purchase), then a second restart on a later screen.
        d.Tap("MANTER VALOR");
        // The statement line and the balance are changed separately, as Append is given only the
        // amount. Ana is left with 2558000 - 500000 = 2058000, which the restart must bring back
        // to 2558000.
        Statements.Append(TestMatch.M, TestMatch.M.players[0], TransactionType.PayBank, 500000);
        TestMatch.M.players[0].money -= 500000;
        SetupStubs.Open(app, where);
        RestartAndConfirmModes(d, openSettings: true);

        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, p.money));
        d.Tap("MANTER VALOR");
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, Assert.Single(TestMatch.M.transactions[p.id]).valuePrice));
    }

    [Fact]
    public void After_the_match_is_finished_a_restart_from_the_mode_screen_brings_no_old_group_back()
    {
        var (app, _) = Open(SceneType.Game);
        using var __ = app;
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 20));
        var d = app.Drive;
        d.Tap("ENCERRAR PARTIDA");
        d.Tap("ButtonYes");
        d.Frames(2);
        // Finishing empties the list of players, so the restart further down has no group to keep.
        Assert.Empty(TestMatch.M.players);
        d.Tap("JOGAR");
        d.Frames(2);
        // With no group kept, the presentation of the modes appears and has to be closed before
        // the settings are opened over the screen.
        d.Tap("ENTENDI");
        RestartAndConfirmModes(d, openSettings: true);
        // A new group registers.
        Assert.Equal("ChooseCardMode", SetupStubs.Scene(app));
        Assert.Empty(TestMatch.M.players);
    }

    [Theory]
    [InlineData(SceneType.RegisterPlayers)]
    [InlineData(SceneType.Game)]
    public void Finish_erases_the_saved_match_and_returns_to_the_main_menu(SceneType scene)
    {
        var (app, _) = Open(scene);
        using var __ = app;
        SetupStubs.SaveMatch(DateTime.Today, ("Ana", ColorPinType.Red, 10), ("Bruno", ColorPinType.Blue, 20));
        // Makes sure there is a file to erase, since the check after the tap would otherwise pass
        // without proving anything.
        Assert.True(TestMatch.Storage.HasSavedGame());
        app.Drive.Tap("ENCERRAR PARTIDA");
        // The title says what it ends, and its verb stands on the red button.
        Assert.True(app.Drive.IsShown("ENCERRAR PARTIDA?"));
        var question = app.Loop.FindComponents<PopupMessageTitle>().Single();
        // The confirming button is found by its node name, but its caption repeats the verb of the
        // action in place of a plain yes.
        Assert.Equal("ENCERRAR", question.Node.FindDeep("ButtonYes")!.Require("Label").RequireComponent<Label>().Text);
        Assert.Equal(Theme.Danger, question.Node.FindDeep("ButtonYes")!.RequireComponent<Image>().Color);
        Assert.Equal(Theme.CardLine, question.Node.FindDeep("ButtonNo")!.RequireComponent<Image>().Color);
        app.Drive.Tap("ENCERRAR");
        Assert.Equal("MainMenu", SetupStubs.Scene(app));
        Assert.False(TestMatch.Storage.HasSavedGame());
        // With the file gone, JOGAR leads straight to the modes and makes no offer to resume.
        app.Drive.Tap("JOGAR");
        Assert.Equal("ChooseGameMode", SetupStubs.Scene(app));
    }

    [Fact]
    public void Sound_off_is_shown_in_force_when_the_settings_open_again_and_after_a_restart_of_the_app()
    {
        var (app, s) = Open(SceneType.MainMenu);
        app.Drive.Tap("SOM MUDO");
        Assert.True(TestServices.Get<ManagerAudio>().GetMute());
        // COLOR_SOUND_ON marks the option in force, not the button called "on". With the sound
        // muted it therefore sits on the off button, and the on button takes COLOR_SOUND_OFF.
        Assert.Equal(PopupSettings.COLOR_SOUND_OFF, s.buttonSoundOnText.Color);
        Assert.Equal(PopupSettings.COLOR_SOUND_ON, s.buttonSoundOffIcon.Color);
        app.Drive.Tap("FECHAR");
        Assert.True(s.Node.IsDestroyed);

        using var again = app.Restart();
        Assert.True(TestServices.Get<ManagerAudio>().GetMute());
        // The popup is built afresh in the restarted app, so its colours have to come from the
        // stored setting and not from an earlier tap.
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings);
        again.Drive.Frame();
        var t = node.RequireComponent<PopupSettings>();
        Assert.Equal(PopupSettings.COLOR_SOUND_ON, t.buttonSoundOff.Color);
        Assert.Equal(PopupSettings.COLOR_SOUND_OFF, t.buttonSoundOn.Color);
        again.Drive.Tap("SOM LIGADO");
        Assert.False(TestServices.Get<ManagerAudio>().GetMute());
        // The fallback of 1 would mean muted, so reading 0 proves that the value was really
        // written.
        Assert.Equal(0, again.Loop.Preferences.GetInt("Mute", 1));
    }

    /// <summary>
    /// The third value is the distance to drag, counted in halves of the slider's travel from where
    /// the knob starts. The knob starts in the middle, so 0.5 leads to 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData("SliderMusic", "MusicVolume", -1f, 0f)]
    [InlineData("SliderMusic", "MusicVolume", 1f, 1f)]
    [InlineData("SliderSoundEffects", "SoundVolume", -1f, 0f)]
    [InlineData("SliderSoundEffects", "SoundVolume", 0.5f, 0.75f)]
    public void The_volume_sliders_set_and_store_the_volumes(string slider, string key, float towards, float expected)
    {
        var (app, s) = Open(SceneType.MainMenu);
        using var _ = app;
        var node = app.Drive.FindNode(slider)!;
        var knob = app.Loop.ScreenRect(node.Require("Knob")).Center;
        // PosXMax is the farthest the knob goes to one side of the middle, which makes it half of
        // the travel.
        float half = node.RequireComponent<MesaBank.Widgets.SliderGeneric>().PosXMax;
        // Far beyond an end lands on that end.
        var to = knob + new Vector2(towards * half * (MathF.Abs(towards) >= 1 ? 3 : 1), 0);
        app.Drive.Drag(knob, to);
        float volume = slider == "SliderMusic" ? TestServices.Get<ManagerAudio>().GetVolumeMusic() : TestServices.Get<ManagerAudio>().GetVolumeSoundEffects();
        Assert.Equal(expected, volume, 2);
        // The fallback of -1 lies outside the range of 0 to 1, so a volume that was never stored
        // cannot pass.
        Assert.Equal(expected, app.Loop.Preferences.GetFloat(key, -1), 2);
        Assert.Equal(expected, (slider == "SliderMusic" ? s.sliderMusic : s.sliderSoundEffects).Value, 2);
    }
}

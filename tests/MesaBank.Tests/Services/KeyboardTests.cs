using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;
using MesaBank.Tests.Table;

namespace MesaBank.Tests.Services;

/// <summary>The screens played from the keyboard: the ring, Tab and the arrows, Enter, Escape and Ctrl+Z.</summary>
public class KeyboardTests
{
    private static KeyboardFocus Focus => TestServices.Get<ManagerInput>().Focus!;

    /// <summary>The texts of the control in the ring.</summary>
    private static string Focused() =>
        string.Join(" ", Focus.Focused!.Node.GetComponentsInChildren<Label>(includeInactive: false).Select(l => l.PlainText));

    /// <summary>Tab until the ring holds a control reading the text; bounded by the controls there are.</summary>
    private static void TabTo(Driver d, string text)
    {
        int n = Focus.Candidates().Count;
        for (int i = 0; i <= n; i++)
        {
            d.PressKey(Key.Tab);
            if (Focused().Contains(text)) return;
        }
        Assert.Fail($"Tab never reached {text}: {string.Join(" | ", Focus.Candidates().Select(c => c.Node.Name))}");
    }

    [Fact]
    public void Tab_shows_a_ring_Enter_presses_and_a_touch_hides_it()
    {
        using var app = new TestApp();
        var d = app.Drive;
        Assert.False(Focus.RingShown);
        d.PressKey(Key.Tab);
        Assert.True(Focus.RingShown);
        // The ring is drawn, gold, around the control.
        var rect = app.Loop.ScreenRect(Focus.Focused!.Node);
        Assert.Contains(app.Host.Renderer.Commands, c => c.Kind == DrawKind.StrokeRoundedRect && c.Color == MesaBank.Widgets.Theme.Gold && c.Rect.X < rect.X && c.Rect.Right > rect.Right);
        // Shift+Tab from the first control goes round to the last one.
        var all = Focus.Candidates();
        while (Focus.Focused != all[0]) d.PressKey(Key.Tab);
        d.PressChord(Key.Tab, Key.Shift);
        Assert.Same(all[^1], Focus.Focused);
        TabTo(d, "JOGAR");
        d.PressKey(Key.Enter);
        d.Seconds(1);
        Assert.Equal("ChooseGameMode", app.Loop.CurrentSceneName);
        d.TapAt(new System.Numerics.Vector2(10, 10));
        Assert.False(Focus.RingShown);
    }

    /// <summary>Registration without a mouse: Tab to the name, type it, Tab to CONTINUAR and Enter; the colour by its key.</summary>
    [Fact]
    public void A_player_registers_from_the_keyboard()
    {
        using var app = MesaBank.Tests.Setup.RegistrationDriver.Open(true);
        var d = app.Drive;
        var field = MesaBank.Tests.Setup.RegistrationDriver.Popup.inputName;
        int n = Focus.Candidates().Count;
        for (int i = 0; i <= n && Focus.Focused != field; i++) d.PressKey(Key.Tab);
        Assert.Same(field, Focus.Focused);
        Assert.True(field.IsFocused);
        d.Type("Ana");
        TabTo(d, "CONTINUAR");
        Assert.False(field.IsFocused);
        d.PressKey(Key.Enter);
        d.Seconds(1.2f);
        // The cards still lay by their keys.
        d.PressKey(MatchSetup.CardKey(ColorPinType.Red));
        d.Seconds(2.8f);
        TabTo(d, "REGISTRAR OUTRO");
        d.PressKey(Key.Enter);
        d.Seconds(1);
        Assert.Contains(TestMatch.M.players, p => p.name == "Ana" && p.pinColorEnum == ColorPinType.Red);
    }

    /// <summary>The volume sliders of CONFIGURAÇÕES from the keyboard: the arrows move the knob in the ring.</summary>
    [Fact]
    public void The_arrows_move_a_slider_in_the_ring()
    {
        using var app = new TestApp();
        GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings);
        app.Drive.Frame();
        var music = app.Loop.FindComponents<PopupSettings>().Single().sliderMusic;
        int n = Focus.Candidates().Count;
        for (int i = 0; i <= n && Focus.Focused != music; i++) app.Drive.PressKey(Key.Tab);
        Assert.Same(music, Focus.Focused);
        float before = music.Value;
        app.Drive.PressKey(Key.Right);
        Assert.Equal(Math.Min(1, before + 0.1f), music.Value, 3);
        Assert.Equal(music.Value, app.Host.Preferences.GetFloat(ManagerStorage.KEY_MUSIC_VOLUME), 3);
        app.Drive.PressKey(Key.Left);
        app.Drive.PressKey(Key.Left);
        Assert.Equal(Math.Max(0, before - 0.1f), music.Value, 3);
        Assert.Same(music, Focus.Focused);
    }

    [Fact]
    public void The_game_menu_by_keyboard_arrows_Enter_Escape_and_Ctrl_Z()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500_000), ("Beto", ColorPinType.Blue, 300_000));
        var d = g.Drive;
        TabTo(d, "PAGAR AO BANCO");
        d.PressKey(Key.Right);
        Assert.Contains("RECEBER DO BANCO", Focused());
        d.PressKey(Key.Left);
        d.PressKey(Key.Space);
        g.Settle();
        Assert.Equal(2, g.G.step);
        d.PressKey(Key.Escape);
        g.Settle();
        Assert.Equal(1, g.G.step);

        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        // Z alone is no undo; Ctrl+Z opens the question of the latest operation.
        d.PressKey(Key.Z);
        Assert.False(d.IsShown("DESFAZER OPERAÇÃO?"));
        d.PressChord(Key.Z, Key.Ctrl);
        Assert.True(d.IsShown("DESFAZER OPERAÇÃO?"));
        // Under the question only its own buttons take the ring.
        TabTo(d, "DESFAZER");
        var question = d.Loop.FindComponents<PopupMessageTitle>().Single().Node;
        Assert.All(Focus.Candidates(), c => Assert.True(c.Node.IsDescendantOf(question), c.Node.Name + " lies under the question"));
        d.PressKey(Key.Enter);
        d.Frame();
        Assert.Equal(500_000, g.Player("Ana").money);
    }
}

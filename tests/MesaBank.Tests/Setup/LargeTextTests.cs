/*
 * Exercises the large-text setting in a headless app by reading font sizes out of the renderer's
 * draw commands. One test switches the setting on in the settings popup and restarts the app to
 * see the scale persist. Another stores the setting on a short display, where the scale has to
 * stay 1, and the last sets the scale directly to see how single labels take it.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

/// <summary>"Texto grande" in CONFIGURAÇÕES: the text grows about a quarter where it fits, and the setting is kept.</summary>
public class LargeTextTests
{
    /// <summary>
    /// Takes the largest drawn size of exactly this text. Max throws when nothing matches, so a
    /// text that was not drawn fails the test here.
    /// </summary>
    private static float SizeOf(TestApp app, string text) =>
        app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && c.Text == text).Max(c => c.Size);

    [Fact]
    public void Texto_grande_grows_the_text_at_once_and_stays_after_a_restart()
    {
        // Not a using declaration, because Restart replaces the variable; the finally block
        // disposes whichever app is current.
        var app = new TestApp();
        try
        {
            float normal = SizeOf(app, "JOGAR");
            GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings);
            app.Drive.Frame();
            Assert.True(app.Drive.IsShown("NÃO"));
            app.Drive.Tap(MesaBank.Services.PopupSettings.LARGE_TEXT);
            app.Drive.Frame();
            Assert.True(app.Drive.IsShown("SIM"));
            Assert.Equal(1, app.Host.Preferences.GetInt(ManagerStorage.KEY_LARGE_TEXT));
            app.Drive.Tap("FECHAR");
            app.Drive.Frames(2);
            Assert.Equal(normal * ManagerStorage.LARGE_TEXT_SCALE, SizeOf(app, "JOGAR"), 1);
            app = app.Restart();
            Assert.Equal(ManagerStorage.LARGE_TEXT_SCALE, app.Loop.TextScale);
            Assert.Equal(normal * ManagerStorage.LARGE_TEXT_SCALE, SizeOf(app, "JOGAR"), 1);
        }
        finally
        {
            app.Dispose();
        }
    }

    [Fact]
    public void On_a_short_display_the_text_stays_normal()
    {
        using var app = new TestApp(new HeadlessOptions { Width = 600, Height = 800 });
        TestMatch.Session.Storage!.SetLargeText(true);
        Assert.Equal(1f, app.Loop.TextScale);
    }

    /// <summary>A label whose box cannot hold the larger text gives the extra back, never more than its own size is lost.</summary>
    [Fact]
    public void A_label_too_small_for_the_larger_text_keeps_its_own_size()
    {
        using var app = new TestApp();
        app.Loop.TextScale = 1.25f;
        var node = app.Loop.SceneRoot.CreateChild("Tight", 0, 0, 250, 44);
        node.AddComponent(new Label { Text = "PAGAR AO BANCO", FontSize = 32, MinFontSize = 22, Wrap = false });
        var wide = app.Loop.SceneRoot.CreateChild("Roomy", 0, -200, 700, 80);
        wide.AddComponent(new Label { Text = "PAGAR AO BANCO", FontSize = 32, MinFontSize = 22, Wrap = false });
        app.Drive.Frame();
        // Matches the first word only, since the label is drawn word by word. The roomy label gets
        // 32 x 1.25 = 40, while the tight one falls back to 32 and not on towards its minimum of
        // 22.
        var sizes = app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && c.Text == "PAGAR").Select(c => c.Size).OrderBy(s => s).ToList();
        Assert.Equal(new[] { 32f, 40f }, sizes);
    }
}

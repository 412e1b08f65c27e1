/*
 * Checks that labels and buttons stay within the display at several resolutions. Two theories
 * cross display sizes with scene names or popup field names; each opens its subject in a headless
 * app, lets it run briefly and passes a root node to AssertOnDisplay. That helper collects the
 * visible controls under the node and compares their rectangles with the display in reference
 * units, leaving out what a scroll view holds.
 */
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

public class LayoutFitTests
{
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (720, 960), (720, 1280), (1080, 2340) })
            foreach (var s in new[] { "MainMenu", "ChooseGameMode", "ChooseCardMode", "ChangeInitial", "Goal" })
                data.Add(w, h, s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_and_control_of_a_screen_lies_on_the_display(int width, int height, string scene)
    {
        using var app = new TestApp(new HeadlessOptions { Width = width, Height = height });
        SetupStubs.Install(app);
        // The app starts on the main menu, so only the other scenes need opening.
        if (scene != "MainMenu") SetupStubs.Open(app, Enum.Parse<SceneType>(scene));
        // Popups have their own theory, so they are removed before the scene's Canvas is measured.
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        app.Drive.Seconds(1);
        AssertOnDisplay(app, app.Loop.SceneRoot.Find("Canvas")!);
    }

    public static TheoryData<int, int, string> Popups()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (720, 960), (1080, 2340) })
            foreach (var p in new[]
            {
                nameof(ManagerPopup.templatePopupSettings), nameof(ManagerPopup.templatePopupCredits),
                nameof(ManagerPopup.templatePopupHelpBiggerFixed), nameof(ManagerPopup.templatePopupHelpCard),
                nameof(ManagerPopup.TemplatePopupNewMod), nameof(ManagerPopup.TemplatePopupTabuleiro),
                nameof(ManagerPopup.templatePopupCardWarning), nameof(ManagerPopup.templateChangeInitialValue),
                nameof(ManagerPopup.TemplatePopupGoal),
            })
                data.Add(w, h, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void Every_popup_fits_on_a_short_or_a_tall_display(int width, int height, string field)
    {
        using var app = new TestApp(new HeadlessOptions { Width = width, Height = height });
        SetupStubs.Install(app);
        // GetField finds public fields only: a template turned into a property gives null here and
        // fails the test, though nameof would still compile.
        var template = (PopupTemplate)typeof(ManagerPopup).GetField(field)!.GetValue(TestServices.Find<ManagerPopup>())!;
        var popup = GameLoop.Current!.InstantiatePopupCanvas(template);
        app.Drive.Frames(2);
        AssertOnDisplay(app, popup.Require("Card"));
    }

    private static void AssertOnDisplay(TestApp app, Node layer)
    {
        var display = new RectF(0, 0, GameLoop.ReferenceWidth, app.Loop.ReferenceHeight);
        var shown = new List<Node>();
        layer.FindAll(n => n.ActiveInHierarchy && n.Size.X > 0 && (n.GetComponent<Label>() != null || n.GetComponent<Button>() != null), shown);
        // Without this, a layer with no visible control would pass with nothing checked.
        Assert.NotEmpty(shown);
        foreach (var n in shown)
        {
            // Text inside a scroll view may lie beyond it: it is clipped and scrolls into view.
            if (IsScrolled(n)) continue;
            var r = app.Loop.ScreenRect(n);
            // Half a unit of overhang is tolerated: a left edge at -0.4 passes, one at -0.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= display.W + 0.5f && r.Bottom <= display.H + 0.5f,
                $"{n.Path} at {r} is off the display {display.W}x{display.H}");
        }
    }

    private static bool IsScrolled(Node n)
    {
        // Starts at the parent, so a node that is itself a scroll view is still measured; only its
        // descendants are let off.
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() != null || p.GetComponent<MesaBank.Widgets.Scroll>() != null) return true;
        return false;
    }
}

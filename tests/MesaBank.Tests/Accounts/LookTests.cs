using MesaBank.Accounts;
using MesaBank.Dev;
using MesaBank.Engine;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Accounts;

/// <summary>
/// Every accounts view, opened through the screenshot flag, as a player at the table reads it: no text
/// under 22 reference pixels, none cut by the display's edge or lying on another, no button under 88 tall.
/// </summary>
public class LookTests
{
    /// <summary>Each view on the usual tall display and on a short one (4:3).</summary>
    public static TheoryData<string, int> Views()
    {
        var data = new TheoryData<string, int>();
        foreach (var v in DemoAccounts.Views)
            foreach (var h in new[] { 1280, 960 }) data.Add(v, h);
        return data;
    }

    private static List<DrawCommand> VisibleTexts(IReadOnlyList<DrawCommand> commands, float width, float height)
    {
        var result = new List<DrawCommand>();
        var clips = new Stack<RectF>();
        clips.Push(new RectF(0, 0, width, height));
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip: clips.Push(clips.Peek().Intersect(c.Rect)); break;
                case DrawKind.PopClip: clips.Pop(); break;
                case DrawKind.Text when c.Color.A > 0.01f && c.Text!.Trim().Length > 0:
                    var inClip = clips.Peek().Intersect(c.Rect);
                    // Rows scrolled out of a list are clipped away entirely: not shown.
                    if (inClip.W * inClip.H > 0) result.Add(c);
                    break;
            }
        }
        return result;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Texts_are_large_whole_and_apart_and_buttons_tall(string view, int height)
    {
        using var app = new TestApp(new HeadlessOptions { Width = 720, Height = height }, dev: new DevOptions { DemoAccounts = view });
        app.Drive.Seconds(4.5f);
        var commands = app.Host.Renderer.Commands.ToList();
        float h = app.Loop.ReferenceHeight;
        // What lies under a popup's dimmed backdrop does not count.
        int from = commands.FindLastIndex(c => c.Kind == DrawKind.Rect && c.Rect.W >= 720 && c.Rect.H >= h && c.Color.A is > 0.5f and < 0.9f) + 1;
        var texts = VisibleTexts(commands, 720, h).Where(t => commands.IndexOf(t) >= from).ToList();
        Assert.NotEmpty(texts);

        Assert.All(texts, t => Assert.True(t.Size >= 22 - 0.01f, $"'{t.Text}' at {t.Size}"));
        Assert.All(texts, t => Assert.True(t.Rect.X >= -0.5f && t.Rect.Right <= 720.5f && t.Rect.Y >= -0.5f && t.Rect.Bottom <= h + 0.5f, $"'{t.Text}' cut at {t.Rect}"));
        // The headless font is a little wider than the real one, so a sliver of shared width is allowed.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var overlap = texts[i].Rect.Intersect(texts[j].Rect);
                Assert.True(overlap.W <= 6 || overlap.H <= 4, $"'{texts[i].Text}' lies on '{texts[j].Text}'");
            }

        var panels = app.Loop.SceneRoot.GetComponentsInChildren<Component>(false)
            .Where(c => c is ScreenMortgage or ScreenMortgageStrip or ScreenBalance or ScreenBalanceMachine or ScreenGameOver or PopupPlayerBalances or PopupGameOver)
            .Select(c => c.Node).ToList();
        Assert.NotEmpty(panels);
        foreach (var b in panels.SelectMany(p => p.GetComponentsInChildren<Button>(false)).Where(b => b.IsActive && b.Interactable))
            Assert.True(app.Loop.ScreenRect(b.Node).H >= 88 - 0.01f, $"{b.Node.Path} is {app.Loop.ScreenRect(b.Node).H} tall");
    }
}

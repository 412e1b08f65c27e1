using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>Checks on what the headless renderer drew in the last frame.</summary>
public static class Drawn
{
    /// <summary>
    /// What the last frame drew on top (over the last dimmed backdrop, if any): every text apart from every
    /// other, and each small shape (dot, badge, round button, tag; not the specks of a card's art) either holding a text whole or at least
    /// <paramref name="gap"/> pixels clear of it. With <paramref name="within"/>, only what is drawn in that part of the display.
    /// </summary>
    public static void AssertNothingRunsTogether(TestApp app, float gap = 6, RectF? within = null)
    {
        var commands = app.Host.Renderer.Commands.ToList();
        float w = app.Loop.Device.ScreenWidth, h = app.Loop.Device.ScreenHeight;
        int from = commands.FindLastIndex(c => c.Kind == DrawKind.Rect && c.Rect.W >= w && c.Rect.H >= h && c.Color.A is > 0.5f and < 0.9f) + 1;
        var texts = new List<DrawCommand>();
        var shapes = new List<DrawCommand>();
        var clips = new Stack<RectF>();
        clips.Push(new RectF(0, 0, w, h));
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawKind.PushClip) { clips.Push(clips.Peek().Intersect(c.Rect)); continue; }
            if (c.Kind == DrawKind.PopClip) { clips.Pop(); continue; }
            if (i < from || c.Color.A <= 0.01f) continue;
            if (!Overlap(clips.Peek(), c.Rect)) continue;
            if (within is { } area && !Overlap(area, c.Rect)) continue;
            if (c.Kind == DrawKind.Text && c.Text!.Trim().Length > 0) texts.Add(c);
            else if (c.Kind is DrawKind.Circle or DrawKind.StrokeCircle or DrawKind.RoundedRect or DrawKind.StrokeRoundedRect
                && c.Rect.W <= 200 * w / 720 && c.Rect.H <= 120 * w / 720 && c.Rect.W >= 24 * w / 720) shapes.Add(c);
        }
        Assert.NotEmpty(texts);
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
            {
                var o = texts[i].Rect.Intersect(texts[j].Rect);
                Assert.False(Overlap(texts[i].Rect, texts[j].Rect) && o.W > 1 && o.H > 4, $"'{texts[i].Text}' {texts[i].Rect} runs into '{texts[j].Text}' {texts[j].Rect}");
            }
            var t = texts[i].Rect;
            foreach (var s in shapes)
            {
                var r = s.Rect;
                // A text's box is as tall as its size, a little above its glyphs: a few pixels of slack.
                bool inside = t.X >= r.X - 3 && t.Right <= r.Right + 3 && t.Y >= r.Y - 3 && t.Bottom <= r.Bottom + 3;
                if (inside) continue;
                Assert.False(Overlap(new RectF(r.X - gap, r.Y - gap, r.W + 2 * gap, r.H + 2 * gap), t), $"'{texts[i].Text}' {t} touches a {s.Kind} at {r}");
            }
        }
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

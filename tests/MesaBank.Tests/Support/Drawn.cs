using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>Checks on what the headless renderer drew in the last frame and on the laid-out controls.</summary>
public static class Drawn
{
    /// <summary>
    /// What the last frame drew on top (over the last dimmed backdrop, if any): every text apart from every
    /// other, and each small shape (dot, badge, key, round button, tag; not the specks of a card's art) either
    /// holding a text whole or at least <paramref name="gap"/> pixels clear of it. With <paramref name="within"/>,
    /// only what is drawn in that part of the display.
    /// </summary>
    public static void AssertNothingRunsTogether(TestApp app, float gap = 6, RectF? within = null)
    {
        var problems = RunTogether(app, gap, within).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Lines of one letter left by a wrapped text ("João Guilherme" over "P"): a one-letter run that starts a
    /// line under the run drawn just before it, at the same size, with nothing after it on its line.
    /// </summary>
    public static IEnumerable<string> Orphans(TestApp app)
    {
        var texts = app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        for (int i = 1; i < texts.Count; i++)
        {
            var (prev, t) = (texts[i - 1], texts[i]);
            if (t.Text!.Trim().Length != 1 || !char.IsLetterOrDigit(t.Text.Trim()[0]) || t.Size != prev.Size) continue;
            float dy = t.Rect.Y - prev.Rect.Y;
            if (dy < t.Size * 0.5f || dy > t.Size * 2) continue;
            bool alone = i + 1 >= texts.Count || MathF.Abs(texts[i + 1].Rect.Y - t.Rect.Y) > 0.5f;
            if (alone) yield return $"'{prev.Text}' leaves '{t.Text}' alone on the next line at {t.Rect}";
        }
    }

    public static void AssertNoOrphans(TestApp app)
    {
        var problems = Orphans(app).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static IEnumerable<string> RunTogether(TestApp app, float gap = 6, RectF? within = null, bool withShapes = true)
    {
        var commands = app.Host.Renderer.Commands.ToList();
        // The table drawn first covers the display, in the renderer's own pixels.
        var first = commands.FirstOrDefault(c => c.Kind == DrawKind.Rect);
        float w = first.Rect.W > 0 ? first.Rect.W : app.Loop.Device.ScreenWidth, h = first.Rect.H > 0 ? first.Rect.H : app.Loop.Device.ScreenHeight;
        int from = TopLayer(commands, w, h);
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
            if (c.Kind == DrawKind.Text && c.Text!.Trim().Length > 0) { if (!Hidden(commands, i)) texts.Add(c); }
            else if (c.Kind is DrawKind.Circle or DrawKind.StrokeCircle or DrawKind.RoundedRect or DrawKind.StrokeRoundedRect
                && c.Rect.W <= 200 * w / 720 && c.Rect.H <= 120 * w / 720 && c.Rect.W >= 24 * w / 720) shapes.Add(c);
        }
        if (texts.Count == 0) yield return "nothing drawn";
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
            {
                var o = texts[i].Rect.Intersect(texts[j].Rect);
                if (Overlap(texts[i].Rect, texts[j].Rect) && o.W > 1 && o.H > 4)
                    yield return $"'{texts[i].Text}' {texts[i].Rect} runs into '{texts[j].Text}' {texts[j].Rect}";
            }
            var t = texts[i].Rect;
            if (!withShapes) continue;
            foreach (var s in shapes)
            {
                var r = s.Rect;
                // A text's box is as tall as its size, a little above its glyphs: a few pixels of slack.
                bool inside = t.X >= r.X - 3 && t.Right <= r.Right + 3 && t.Y >= r.Y - 3 && t.Bottom <= r.Bottom + 3;
                if (inside) continue;
                if (Overlap(new RectF(r.X - gap, r.Y - gap, r.W + 2 * gap, r.H + 2 * gap), t))
                    yield return $"'{texts[i].Text}' {t} touches a {s.Kind} at {r}";
            }
        }
    }

    /// <summary>
    /// Every control a player can press lies whole on the display (apart from those in a scrolling list and
    /// those wholly beside it, in a panel waiting to slide in), and no two of them overlap.
    /// </summary>
    public static IEnumerable<string> OffDisplay(TestApp app)
    {
        var loop = app.Loop;
        var display = new RectF(0, 0, GameLoop.ReferenceWidth, loop.ReferenceHeight);
        var shown = new List<(Node node, RectF rect)>();
        foreach (var b in loop.SceneRoot.GetComponentsInChildren<Button>(false))
        {
            var n = b.Node;
            if (!b.IsActive || !b.Interactable || n.WorldAlpha <= 0.01f || IsScrolled(n)) continue;
            var r = loop.ScreenRect(n);
            if (r.W <= 1 || r.H <= 1 || !Overlap(r, display)) continue;
            if (r.X < -1 || r.Y < -1 || r.Right > display.W + 1 || r.Bottom > display.H + 1)
                yield return $"{n.Path} at {r} is cut by the display's edge {display.W}x{display.H}";
            shown.Add((n, r));
        }
        // Controls under a modal popup cannot be pressed: only those of the topmost layer count for overlaps.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (c, rc) = shown[j];
                if (IsAncestor(a, c) || IsAncestor(c, a) || !SameLayer(a, c)) continue;
                var o = ra.Intersect(rc);
                if (Overlap(ra, rc) && o.W > 2 && o.H > 2) yield return $"{a.Path} {ra} overlaps {c.Path} {rc}";
            }
    }

    private static bool IsAncestor(Node a, Node b)
    {
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    /// <summary>Two controls of the same popup, or both of the screen beneath every popup.</summary>
    private static bool SameLayer(Node a, Node b) => PopupOf(a) == PopupOf(b);

    private static Node? PopupOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Parent?.Name == "Canvas Popups") return p;
        return null;
    }

    public static void AssertOnDisplay(TestApp app)
    {
        var problems = OffDisplay(app).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool IsScrolled(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() != null || p.GetComponent<MesaBank.Widgets.Scroll>() != null) return true;
        return false;
    }

    /// <summary>A card machine that waits for a card shows its display and its reader whole, clear of the prompt and the cards.</summary>
    public static IEnumerable<string> Machines(TestApp app)
    {
        var loop = app.Loop;
        var display = new RectF(0, 0, GameLoop.ReferenceWidth, loop.ReferenceHeight);
        foreach (var reader in loop.SceneRoot.GetComponentsInChildren<MesaBank.CardReader.CardPosition>(false))
        {
            var panel = reader.Node;
            var body = FindMachine(panel);
            if (body == null || !body.ActiveInHierarchy) continue;
            var screen = loop.ScreenRect(body.Require("Display"));
            var area = loop.ScreenRect(body.Require("Reader"));
            // Only a machine in view and up, waiting for a card.
            if (!Overlap(screen, display) || screen.Bottom > display.H) continue;
            foreach (var (what, r) in new[] { ("display", screen), ("reader", area) })
            {
                if (r.Y < -1 || r.Bottom > display.H + 1) yield return $"{panel.Path}: the machine's {what} {r} is cut by the display's edge";
                foreach (var cover in new[] { "Prompt", "VirtualCardTray", "Error" })
                {
                    var c = panel.FindDeep(cover);
                    if (c == null || !c.ActiveInHierarchy) continue;
                    var cr = loop.ScreenRect(c);
                    if (Overlap(cr, r)) yield return $"{panel.Path}: {cover} {cr} covers the machine's {what} {r}";
                }
            }
        }
    }

    /// <summary>The prompt of a machine in view stays clear of the screen's round back and settings buttons.</summary>
    public static IEnumerable<string> PromptUnderHeader(TestApp app)
    {
        var loop = app.Loop;
        foreach (var reader in loop.SceneRoot.GetComponentsInChildren<MesaBank.CardReader.CardPosition>(false))
        {
            var prompt = reader.Node.FindDeep("Prompt");
            if (prompt == null || !prompt.ActiveInHierarchy) continue;
            var pr = loop.ScreenRect(prompt);
            if (pr.Y < 0 || pr.Bottom > loop.ReferenceHeight) continue;
            foreach (var tag in new[] { "ButtonSettings", "ButtonBack" })
                foreach (var b in loop.FindAllByTag(tag))
                {
                    if (!b.ActiveInHierarchy) continue;
                    var br = loop.ScreenRect(b);
                    if (Overlap(br, pr)) yield return $"{prompt.Path} {pr} lies under {b.Path} {br}";
                }
        }
    }

    private static Node? FindMachine(Node panel)
    {
        var list = new List<Node>();
        panel.FindAll(n => n.Find("Display") != null && n.Find("Reader") != null, list);
        return list.FirstOrDefault();
    }

    /// <summary>Whether something opaque drawn later covers the text whole (a receipt waiting inside its machine).</summary>
    private static bool Hidden(List<DrawCommand> commands, int index)
    {
        var t = commands[index].Rect;
        for (int j = index + 1; j < commands.Count; j++)
        {
            var c = commands[j];
            if (c.Kind is not (DrawKind.Rect or DrawKind.RoundedRect or DrawKind.Circle) || c.Color.A < 0.99f) continue;
            var r = c.Rect;
            if (t.X >= r.X - 1 && t.Right <= r.Right + 1 && t.Y >= r.Y - 1 && t.Bottom <= r.Bottom + 1) return true;
        }
        return false;
    }

    /// <summary>Where the top layer starts: after the last dimmed backdrop over the whole display, if any.</summary>
    private static int TopLayer(List<DrawCommand> commands, float w, float h) =>
        commands.FindLastIndex(c => c.Kind is DrawKind.Rect or DrawKind.RoundedRect && c.Rect.W >= w - 1 && c.Rect.H >= h - 1 && c.Color.A is > 0.3f and < 0.95f) + 1;

    public static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

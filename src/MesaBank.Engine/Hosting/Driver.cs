using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// Drives the app as a player would, one frame at a time: taps controls by path or visible text,
/// presses keys, types, lays touches, runs for game seconds or until a condition. Tests and the
/// desktop's script runner use it alike; every wait counts frames, never wall time.
/// </summary>
public sealed class Driver(IFrameDriver host)
{
    public IFrameDriver Host { get; } = host;
    public GameLoop Loop => Host.Loop;

    public void Frame() => Host.Frame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame();
    }

    /// <summary>Runs frames until the given seconds of game time have passed (real frames while time is frozen).</summary>
    public void Seconds(float seconds)
    {
        double end = Loop.Time.GameTime + seconds;
        int frames = (int)MathF.Ceiling(seconds / Host.FrameStep) + 1;
        for (int i = 0; i < frames * 4 && Loop.Time.GameTime + 1e-6 < end; i++) Host.Frame();
        if (Loop.Time.TimeScale == 0) Frames(frames);
    }

    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.Frame();
        }
        if (!condition()) throw new TimeoutException($"Not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    // ---- finding ----

    /// <summary>A node by path from the scene root (or the surviving root), else by name anywhere, else by its visible text.</summary>
    public Node? FindNode(string pathOrText)
    {
        if (pathOrText.Contains('/', StringComparison.Ordinal))
        {
            var byPath = Loop.SceneRoot.Find(pathOrText) ?? Loop.PersistentRoot.Find(pathOrText);
            if (byPath != null) return byPath;
            // A path may also start at any node of that name: "PlayerFinalBalance2/ButtonPlus".
            var parts = pathOrText.Split('/', 2);
            var starts = new List<Node>();
            Loop.SceneRoot.FindAll(n => n.Name == parts[0] && n.ActiveInHierarchy, starts);
            foreach (var start in starts)
                if (start.Find(parts[1]) is { } inside && inside.ActiveInHierarchy) return inside;
        }
        var found = new List<Node>();
        Loop.PersistentRoot.FindAll(n => n.Name == pathOrText && n.ActiveInHierarchy, found);
        Loop.SceneRoot.FindAll(n => n.Name == pathOrText && n.ActiveInHierarchy, found);
        if (found.Count > 0) return Topmost(found);
        var label = FindLabel(pathOrText);
        return label?.Node;
    }

    /// <summary>
    /// The visible label that reads exactly this text (markup ignored), topmost first; else one of several lines
    /// whose first line reads it, so a label of two lines can be named too.
    /// </summary>
    public Label? FindLabel(string text)
    {
        foreach (bool firstLine in new[] { false, true })
        {
            var all = new List<Node>();
            Loop.PersistentRoot.FindAll(n => IsShownLabel(n, text, firstLine), all);
            Loop.SceneRoot.FindAll(n => IsShownLabel(n, text, firstLine), all);
            if (all.Count > 0) return Topmost(all).GetComponent<Label>();
        }
        return null;
    }

    private bool IsShownLabel(Node n, string text, bool firstLine)
    {
        var l = n.GetComponent<Label>();
        if (l == null || !l.IsActive || n.WorldAlpha <= 0.01f || !OnDisplay(n)) return false;
        var plain = l.PlainText.Trim();
        if (!firstLine) return plain == text.Trim();
        int nl = plain.IndexOf('\n', StringComparison.Ordinal);
        return nl > 0 && plain[..nl].Trim() == text.Trim();
    }

    /// <summary>Whether any of the node's rectangle lies on the display (panels slid aside do not count).</summary>
    public bool OnDisplay(Node n)
    {
        var r = Loop.ScreenRect(n);
        return r.Right > 0 && r.X < GameLoop.ReferenceWidth && r.Bottom > 0 && r.Y < Loop.ReferenceHeight;
    }

    private Node Topmost(List<Node> nodes)
    {
        // Later in draw order is on top; prefer one that is not covered by a modal layer.
        foreach (var n in Enumerable.Reverse(nodes))
        {
            var target = Tappable(n);
            if (target != null && Loop.HitTest(Loop.ScreenRect(target.Node).Center) == target) return n;
        }
        return nodes[^1];
    }

    private static Component? Tappable(Node n)
    {
        // The same pick as the hit test: the last component of a node that takes presses.
        for (var cur = n; cur != null; cur = cur.Parent)
            for (int i = cur.Components.Count - 1; i >= 0; i--)
            {
                var c = cur.Components[i];
                if (c.ReceivesPointer && c.IsActive) return c;
            }
        return null;
    }

    public bool IsShown(string text) => FindLabel(text) != null;

    /// <summary>Every text drawn by an active label, markup removed.</summary>
    public List<string> VisibleTexts()
    {
        var labels = new List<Label>();
        Loop.SceneRoot.GetComponentsInChildren(false, labels);
        Loop.PersistentRoot.GetComponentsInChildren(false, labels);
        return labels.Where(l => l.IsActive && l.Node.WorldAlpha > 0.01f && l.Text.Length > 0 && OnDisplay(l.Node)).Select(l => l.PlainText).ToList();
    }

    /// <summary>
    /// Every control and text on the display now, one line each: the name a step can give and what it reads
    /// (a label's lines joined by "\\n"), controls marked, in draw order.
    /// </summary>
    public List<string> ShownNames()
    {
        var nodes = new List<Node>();
        Loop.SceneRoot.FindAll(n => OnDisplay(n), nodes);
        Loop.PersistentRoot.FindAll(n => OnDisplay(n), nodes);
        var lines = new List<string>();
        foreach (var n in nodes)
        {
            bool control = n.Components.Any(c => c.ReceivesPointer && c.IsActive);
            var label = n.GetComponent<Label>();
            bool text = label is { IsActive: true } && label.Text.Length > 0 && n.WorldAlpha > 0.01f;
            if (!control && !text) continue;
            var reads = text ? label!.PlainText : n.GetComponentsInChildren<Label>(false).FirstOrDefault(l => l.Text.Length > 0)?.PlainText;
            var shown = reads == null ? "" : " \"" + reads.Trim().Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
            lines.Add((control ? "control " : "text    ") + n.Name + shown);
        }
        return lines;
    }

    // ---- acting ----

    /// <summary>Taps the control at a node (or the control that holds a label), through the real input path.</summary>
    public void Tap(string pathOrText)
    {
        var node = FindNode(pathOrText) ?? throw new InvalidOperationException($"Nothing to tap named or reading '{pathOrText}'. Shown: {string.Join(" | ", VisibleTexts())}");
        var target = Tappable(node) ?? throw new InvalidOperationException($"'{pathOrText}' ({node.Path}) is not a control");
        var at = Loop.ScreenRect(target.Node).Center;
        var hit = Loop.HitTest(at);
        if (hit != target)
            throw new InvalidOperationException($"'{pathOrText}' ({target.Node.Path}) is covered by {(hit == null ? "nothing that takes presses" : hit.Node.Path)} or not pressable");
        TapAt(at);
    }

    /// <summary>A press and release at a point of the display in reference pixels (y down).</summary>
    public void TapAt(Vector2 refPoint, int fingerId = 0)
    {
        TouchDown(refPoint, fingerId);
        Frame();
        TouchUp(refPoint, fingerId);
        Frame();
    }

    /// <summary>
    /// Several fingers press in one frame and lift in the next, each at the centre of a control found by path
    /// or visible text (fingers 1, 2, ...): the two touches in one frame that a table makes.
    /// </summary>
    public void TapTogether(params string[] pathsOrTexts) =>
        TapTogether(pathsOrTexts.Select(t => Loop.ScreenRect(FindNode(t) ?? throw new InvalidOperationException($"Nothing named or reading '{t}'")).Center).ToArray());

    /// <summary>Several fingers press in one frame at points of the display (reference pixels, y down) and lift in the next.</summary>
    public void TapTogether(params Vector2[] refPoints)
    {
        for (int i = 0; i < refPoints.Length; i++) TouchDown(refPoints[i], i + 1);
        Frame();
        for (int i = 0; i < refPoints.Length; i++) TouchUp(refPoints[i], i + 1);
        Frame();
    }

    public void TouchDown(Vector2 refPoint, int fingerId = 0)
    {
        var px = Loop.ReferenceToPixel(refPoint);
        var input = Host.NextInput;
        input.Touches.RemoveAll(t => t.FingerId == fingerId);
        input.Touches.Add(new Touch(fingerId, px, TouchPhase.Began));
        input.Pointer = px;
    }

    public void TouchMove(Vector2 refPoint, int fingerId = 0)
    {
        var px = Loop.ReferenceToPixel(refPoint);
        var input = Host.NextInput;
        input.Touches.RemoveAll(t => t.FingerId == fingerId);
        input.Touches.Add(new Touch(fingerId, px, TouchPhase.Moved));
        input.Pointer = px;
    }

    public void TouchUp(Vector2 refPoint, int fingerId = 0)
    {
        var px = Loop.ReferenceToPixel(refPoint);
        var input = Host.NextInput;
        input.Touches.RemoveAll(t => t.FingerId == fingerId);
        input.Touches.Add(new Touch(fingerId, px, TouchPhase.Ended));
        input.Pointer = px;
    }

    /// <summary>Drags from one point to another over some frames, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12, int fingerId = 0)
    {
        TouchDown(from, fingerId);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames), fingerId);
            Frame();
        }
        TouchUp(to, fingerId);
        Frame();
    }

    /// <summary>A key pressed while others are held (Shift+Tab, Ctrl+Z): all down in the next frame, up in the one after.</summary>
    public void PressChord(Key key, params Key[] held)
    {
        var input = Host.NextInput;
        foreach (var h in held) input.KeysDown.Add(h);
        input.KeysPressed.Add(key);
        input.KeysDown.Add(key);
        Frame();
        input.KeysDown.Remove(key);
        foreach (var h in held) input.KeysDown.Remove(h);
        input.KeysReleased.Add(key);
        Frame();
    }

    /// <summary>A key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key)
    {
        var input = Host.NextInput;
        input.KeysPressed.Add(key);
        input.KeysDown.Add(key);
        Frame();
        input.KeysDown.Remove(key);
        input.KeysReleased.Add(key);
        Frame();
    }

    public void Type(string text)
    {
        foreach (var ch in text)
        {
            Host.NextInput.TypedText = ch.ToString();
            Frame();
        }
    }

    public void Wheel(float amount, Vector2 refPoint)
    {
        Host.NextInput.Wheel = amount;
        Host.NextInput.Pointer = Loop.ReferenceToPixel(refPoint);
        Frame();
    }
}

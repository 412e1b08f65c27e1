using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// The running app: one clock, one tree, the ports the host filled. A frame is
/// read input, dispatch presses, component steps, routines and tweens, apply removals and scene loads;
/// drawing is a separate call.
/// </summary>
public sealed class GameLoop
{
    [ThreadStatic] private static GameLoop? current;

    /// <summary>
    /// The loop of this thread, for code that builds nodes before they join a tree: a host sets it when it
    /// starts and on every frame, and clears it when disposed. One loop per thread; a node in a tree reaches
    /// its own loop through <see cref="Node.Loop"/>.
    /// </summary>
    public static GameLoop? Current { get => current; set => current = value; }

    public const float ReferenceWidth = 720f;

    private readonly Dictionary<string, Action<Node>> scenes = new();
    private readonly List<Routine> routines = new();
    private readonly List<Node> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<Component> updateList = new();
    private readonly Dictionary<int, Capture> captures = new();
    private readonly Dictionary<int, Touch> virtualTouches = new();
    private readonly DrawContext drawContext = new();
    private string? pendingScene;

    public GameLoop(IRenderer renderer, IAudio audio, IPreferences preferences, IDevice device, ILog log, IRandom random, string dataDirectory)
    {
        Renderer = renderer;
        Audio = audio;
        Preferences = preferences;
        Device = device;
        Log = log;
        Random = random;
        DataDirectory = dataDirectory;
        ReferenceHeight = ReferenceWidth * device.ScreenHeight / Math.Max(1, device.ScreenWidth);
        Tweens = new Tweener(this);
        SceneRoot = new Node("Scene") { owner = this };
        PersistentRoot = new Node("Persistent") { persistent = true, owner = this };
    }

    public Clock Time { get; } = new();
    public InputSnapshot Input { get; } = new();
    public IRenderer Renderer { get; set; }
    public IAudio Audio { get; }
    public IPreferences Preferences { get; }
    public IDevice Device { get; }
    public ILog Log { get; }
    public IRandom Random { get; set; }
    public string DataDirectory { get; }
    public Tweener Tweens { get; }

    /// <summary>The text field that has the keyboard, if any (see <see cref="TextInput.Focus"/>).</summary>
    internal TextInput? focusedText;

    /// <summary>The app's services and its current match, set by the composition root.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>
    /// Every label's text is drawn this many times its font size where its box holds it (a label shrinks
    /// back toward its smallest size where not); 1 is the normal text.
    /// </summary>
    public float TextScale { get; set; } = 1;

    /// <summary>Height of the display in reference pixels (720 wide), fixed at start-up.</summary>
    public float ReferenceHeight { get; }
    public Node SceneRoot { get; private set; }
    public Node PersistentRoot { get; }
    public string? CurrentSceneName { get; private set; }
    public int ErrorCount { get; private set; }
    public string? LastError { get; private set; }
    /// <summary>Raised after a scene was built.</summary>
    public event Action<string>? SceneLoaded;

    // ---- coordinates ----

    /// <summary>Display pixels (origin bottom-left, y up) to reference pixels (origin top-left, y down).</summary>
    public Vector2 PixelToReference(Vector2 px)
    {
        float k = ReferenceWidth / Math.Max(1, Device.ScreenWidth);
        return new Vector2(px.X * k, ReferenceHeight - px.Y * k);
    }

    public Vector2 ReferenceToPixel(Vector2 r)
    {
        float k = Device.ScreenWidth / ReferenceWidth;
        return new Vector2(r.X * k, (ReferenceHeight - r.Y) * k);
    }

    /// <summary>Position in the tree's coordinates (centre origin, y up) to reference pixels of the display.</summary>
    public Vector2 WorldToReference(Vector2 w) => new(w.X + ReferenceWidth / 2, ReferenceHeight / 2 - w.Y);
    public Vector2 ReferenceToWorld(Vector2 r) => new(r.X - ReferenceWidth / 2, ReferenceHeight / 2 - r.Y);

    /// <summary>The node's layout rectangle on the display.</summary>
    public RectF ScreenRect(Node n)
    {
        var c = WorldToReference(n.WorldPosition);
        var s = n.WorldScale;
        var size = new Vector2(n.Size.X * MathF.Abs(s.X), n.Size.Y * MathF.Abs(s.Y));
        return RectF.FromCenter(c, size);
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action<Node> build) => scenes[name] = build;
    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Replaces the scene at the end of the frame; nodes that survive loads stay.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'");
        pendingScene = name;
    }

    /// <summary>Builds a scene at once; used by hosts for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPending();
    }

    /// <summary>Marks a node to survive scene loads.</summary>
    public void DontDestroyOnLoad(Node node) => node.SetParent(PersistentRoot);

    // ---- lookups ----

    public Node? FindByTag(string tag)
    {
        return FindByTagIn(SceneRoot, tag) ?? FindByTagIn(PersistentRoot, tag);
    }

    private static Node? FindByTagIn(Node root, string tag)
    {
        foreach (var c in root.Children)
        {
            if (c.IsDestroyed || !c.ActiveSelf) continue;
            if (c.Tag == tag) return c;
            var f = FindByTagIn(c, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<Node> FindAllByTag(string tag)
    {
        var list = new List<Node>();
        SceneRoot.FindAll(n => n.Tag == tag, list);
        PersistentRoot.FindAll(n => n.Tag == tag, list);
        return list;
    }

    /// <summary>The first node of the current scene with the name, depth first.</summary>
    public Node? FindInScene(string name) => SceneRoot.FindDeep(name);

    public List<T> FindComponents<T>() where T : class
    {
        var list = SceneRoot.GetComponentsInChildren<T>(false);
        PersistentRoot.GetComponentsInChildren(false, list);
        return list;
    }

    // ---- failures ----

    /// <summary>Runs one step; a failure is logged and only that step is cut short.</summary>
    public void Guard(Action action, Component? owner)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportFailure(ex, owner);
        }
    }

    public void ReportFailure(Exception ex, Component? owner)
    {
        ErrorCount++;
        LastError = ex.Message;
        var where = owner == null ? "" : $" [{owner.GetType().Name} on {owner.Node.Path}]";
        Log.Error($"{ex.Message}{where}\n{ex.StackTrace}");
    }

    // ---- lifetime ----

    internal void ScheduleDestroy(Node n)
    {
        n.MarkDestroyed();
        pendingDestroy.Add(n);
        foreach (var kv in captures)
            if (kv.Value.Target.IsDestroyed || kv.Value.Target.Node.IsDestroyed) kv.Value.Dead = true;
    }

    internal void DestroyComponent(Component c)
    {
        c.destroyed = true;
        pendingComponentDestroy.Add(c);
    }

    internal void RegisterRoutine(Routine r) => routines.Add(r);

    // ---- virtual touches ----

    /// <summary>Lays a touch that lasts until removed, merged into every frame's input (the desktop's virtual cards).</summary>
    public void SetVirtualTouch(int fingerId, Vector2 pixelPosition)
    {
        var phase = virtualTouches.ContainsKey(fingerId) ? TouchPhase.Stationary : TouchPhase.Began;
        virtualTouches[fingerId] = new Touch(fingerId, pixelPosition, phase);
    }

    public void RemoveVirtualTouch(int fingerId) => virtualTouches.Remove(fingerId);
    public void ClearVirtualTouches() => virtualTouches.Clear();

    // ---- the frame ----

    /// <summary>
    /// Seconds of real time until the tree needs a frame without new input: 0 while a tween runs, a routine
    /// waits a frame or a condition, a scene load is pending or a laid touch is held; the earliest end of a
    /// wait of game seconds otherwise; none when nothing waits. What components draw from their own clocks
    /// is not known here: the host also compares what was drawn.
    /// </summary>
    public double? SecondsUntilDue()
    {
        if (Tweens.Count > 0 || pendingScene != null || virtualTouches.Count > 0 || captures.Count > 0) return 0;
        double soonest = double.PositiveInfinity;
        foreach (var r in routines)
        {
            double s = r.SecondsUntilDue(Time);
            if (s <= 0) return 0;
            soonest = Math.Min(soonest, s);
        }
        soonest = Time.TimeScale > 0 ? soonest / Time.TimeScale : double.PositiveInfinity;
        soonest = Math.Min(soonest, Math.Max(0, wakeAt - Time.RealTime));
        return double.IsPositiveInfinity(soonest) ? null : soonest;
    }

    private double wakeAt = double.PositiveInfinity;

    /// <summary>
    /// Asks for a frame at a moment of the clock's real time (a caret's next blink), for this frame's rest only:
    /// whoever needs it asks again as it updates or draws.
    /// </summary>
    public void WakeAt(double realTime) => wakeAt = Math.Min(wakeAt, realTime);

    public void Step(float realDt, InputSnapshot input) => Step(realDt, input, Clock.MaxStep);

    /// <summary>
    /// A frame whose real step may be longer than <see cref="Clock.MaxStep"/>: a host that rested while nothing
    /// moved catches up with the time that passed, so waits of game seconds still end on time.
    /// </summary>
    public void Step(float realDt, InputSnapshot input, float maxStep)
    {
        Current = this;
        wakeAt = double.PositiveInfinity;
        Time.Advance(realDt, maxStep);
        Input.CopyFrom(input);
        foreach (var kv in virtualTouches)
        {
            Input.Touches.Add(kv.Value);
        }
        foreach (var id in virtualTouches.Keys.ToArray())
            virtualTouches[id] = virtualTouches[id] with { Phase = TouchPhase.Stationary };

        DispatchPointers();
        RunComponents();
        RunRoutines();
        Tweens.Tick();
        ApplyPending();
    }

    private int listVersion = -1;

    private void RunComponents()
    {
        // The list is rebuilt only when the tree changed shape; a quiet frame only walks it.
        if (listVersion != Node.TreeVersion)
        {
            updateList.Clear();
            CollectActive(SceneRoot, updateList);
            CollectActive(PersistentRoot, updateList);
            listVersion = Node.TreeVersion;
        }
        int version = listVersion;
        var list = updateList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            bool changed = version != Node.TreeVersion;
            if (changed && !c.IsActive) continue;
            if (!c.started)
            {
                c.started = true;
                try { c.Start(); } catch (Exception ex) { ReportFailure(ex, c); }
                if (!c.IsActive) continue;
            }
            if (!c.hasUpdate) continue;
            try { c.Update(); } catch (Exception ex) { ReportFailure(ex, c); }
        }
    }

    private static void CollectActive(Node n, List<Component> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        foreach (var c in n.ComponentList)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            c.hasUpdate = c.HasUpdate;
            if (!c.started || c.hasUpdate) into.Add(c);
        }
        var ch = n.ChildList;
        for (int i = 0; i < ch.Count; i++) CollectActive(ch[i], into);
    }

    private void RunRoutines()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone) continue;
            var owner = r.Owner;
            if (owner.IsDestroyed || !owner.Node.ActiveInHierarchy) { r.Stop(); continue; }
            try
            {
                r.Tick(Time);
            }
            catch (Exception ex)
            {
                r.Stop();
                ReportFailure(ex, owner);
            }
        }
        routines.RemoveAll(r => r.IsDone);
    }

    private void ApplyPending()
    {
        // Removals first, so a scene load never sees half-destroyed nodes.
        for (int guard = 0; guard < 8 && (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0); guard++)
        {
            var nodes = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var n in nodes) n.DestroyNow();
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                c.StopAllRoutines();
                Guard(c.OnDestroy, c);
                c.Node.DetachComponent(c);
            }
        }

        if (pendingScene == null) return;
        var name = pendingScene;
        pendingScene = null;
        captures.Clear();
        SceneRoot.DestroyNow();
        SceneRoot = new Node("Scene") { owner = this };
        CurrentSceneName = name;
        var build = scenes[name];
        try
        {
            build(SceneRoot);
        }
        catch (Exception ex)
        {
            ReportFailure(ex, null);
        }
        SceneLoaded?.Invoke(name);
        // Nodes destroyed while building go now.
        if (pendingDestroy.Count > 0) ApplyPending();
    }

    // ---- pointer dispatch ----

    private sealed class Capture
    {
        public required Component Target;
        public required PointerEvent Event;
        public bool Dead;
    }

    private readonly List<int> fingerScratch = new();

    private void DispatchPointers()
    {
        fingerScratch.Clear();
        foreach (var t in Input.Touches)
        {
            fingerScratch.Add(t.FingerId);
            var pos = PixelToReference(t.Position);
            if (t.Phase == TouchPhase.Began)
            {
                if (captures.Remove(t.FingerId, out var stale)) CancelCapture(stale);
                var target = HitTest(pos);
                if (target == null) continue;
                var e = new PointerEvent { FingerId = t.FingerId, Position = pos, PressPosition = pos, Inside = true };
                captures[t.FingerId] = new Capture { Target = target, Event = e };
                Guard(() => target.OnPointerDown(e), target);
                continue;
            }
            if (!captures.TryGetValue(t.FingerId, out var cap)) continue;
            if (cap.Dead || !cap.Target.IsActive)
            {
                // The control went away under the finger: it must not stay pressed.
                captures.Remove(t.FingerId);
                var gone = cap.Target;
                Guard(gone.OnPointerCancel, gone);
                continue;
            }
            var ev = cap.Event;
            ev.Delta = pos - ev.Position;
            ev.Position = pos;
            ev.Inside = ScreenRect(cap.Target.Node).Contains(pos);
            if (t.Phase == TouchPhase.Ended)
            {
                captures.Remove(t.FingerId);
                var target = cap.Target;
                Guard(() => target.OnPointerUp(ev), target);
                if (ev.Inside && target.IsActive) Guard(() => target.OnPointerClick(ev), target);
                continue;
            }
            if (ev.Delta != Vector2.Zero)
            {
                var thief = FindDragInterceptor(cap.Target, ev);
                if (thief != null)
                {
                    var old = cap.Target;
                    Guard(old.OnPointerCancel, old);
                    cap.Target = thief;
                    var press = new PointerEvent { FingerId = ev.FingerId, Position = ev.PressPosition, PressPosition = ev.PressPosition, Inside = true };
                    Guard(() => thief.OnPointerDown(press), thief);
                }
                var tgt = cap.Target;
                Guard(() => tgt.OnPointerDrag(ev), tgt);
            }
        }
        // A finger that vanished without an end is cancelled.
        if (captures.Count > 0)
        {
            foreach (var id in captures.Keys.ToArray())
            {
                if (fingerScratch.Contains(id)) continue;
                CancelCapture(captures[id]);
                captures.Remove(id);
            }
        }
    }

    private void CancelCapture(Capture c) => Guard(c.Target.OnPointerCancel, c.Target);

    private Component? FindDragInterceptor(Component current, PointerEvent e)
    {
        for (var n = current.Node.Parent; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c != current && c.IsActive && c.WantsDrag(e)) return c;
        return null;
    }

    /// <summary>The topmost active control that takes presses at a point of the display.</summary>
    public Component? HitTest(Vector2 refPoint)
    {
        var hit = HitNode(PersistentRoot, refPoint, out bool blocked);
        if (hit != null || blocked) return hit;
        return HitNode(SceneRoot, refPoint, out _);
    }

    private Component? HitNode(Node n, Vector2 p, out bool blocked)
    {
        blocked = false;
        if (!n.ActiveSelf || n.IsDestroyed) return null;
        bool inside = false;
        bool hasRect = n.Size.X > 0 && n.Size.Y > 0;
        if (hasRect) inside = ScreenRect(n).Contains(p);
        if (!n.ClipChildren || inside)
        {
            var ch = n.Children;
            for (int i = ch.Count - 1; i >= 0; i--)
            {
                var h = HitNode(ch[i], p, out blocked);
                if (h != null || blocked) return h;
            }
        }
        if (!inside) return null;
        for (int i = n.Components.Count - 1; i >= 0; i--)
        {
            var c = n.Components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c.ReceivesPointer) return c;
            if (c.BlocksPointer) { blocked = true; return null; }
        }
        return null;
    }

    // ---- drawing ----

    public void Draw()
    {
        Current = this;
        DrawNode(SceneRoot, Vector2.Zero, Vector2.One, 1f);
        DrawNode(PersistentRoot, Vector2.Zero, Vector2.One, 1f);
    }

    /// <summary>What a landscape window shows beside the portrait display; the app sets it at boot.</summary>
    public ISidePanel? SidePanel { get; set; }

    /// <summary>
    /// Draws the side panel into an area of the given size in reference pixels (the display's own scale, so
    /// its height is <see cref="ReferenceHeight"/>), its top-left at 0, 0. A failure is reported, as a component's is.
    /// </summary>
    public void DrawSidePanel(Vector2 size)
    {
        Current = this;
        if (SidePanel == null) return;
        try { SidePanel.Draw(Renderer, new RectF(0, 0, size.X, size.Y)); }
        catch (Exception ex) { Log.Error("Side panel: " + ex); }
    }

    private void DrawNode(Node n, Vector2 parentPos, Vector2 parentScale, float parentAlpha)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var pos = parentPos + parentScale * n.Position;
        var scale = parentScale * n.Scale;
        float alpha = parentAlpha * n.Alpha;
        if (alpha <= 0.001f) return;
        var center = new Vector2(pos.X + ReferenceWidth / 2, ReferenceHeight / 2 - pos.Y);
        var rect = RectF.FromCenter(center, new Vector2(n.Size.X * MathF.Abs(scale.X), n.Size.Y * MathF.Abs(scale.Y)));
        if (!n.CachedLayer)
        {
            DrawContent(n, pos, scale, alpha, rect, center);
            return;
        }
        var outer = Renderer;
        Renderer = outer.BeginLayer(n, rect);
        try { DrawContent(n, pos, scale, alpha, rect, center); }
        finally
        {
            Renderer = outer;
            outer.EndLayer();
        }
    }

    private void DrawContent(Node n, Vector2 pos, Vector2 scale, float alpha, RectF rect, Vector2 center)
    {
        var comps = n.ComponentList;
        var ctx = drawContext;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.Draws || c.IsDestroyed) continue;
            Set(ctx, n, rect, center, scale, alpha);
            try { c.Draw(ctx); } catch (Exception ex) { ReportFailure(ex, c); }
        }
        var ch = n.ChildList;
        if (ch.Count > 0)
        {
            if (n.ClipChildren) Renderer.PushClip(rect);
            for (int i = 0; i < ch.Count; i++) DrawNode(ch[i], pos, scale, alpha);
            if (n.ClipChildren) Renderer.PopClip();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.Draws || c.IsDestroyed || !c.DrawsAfterChildren) continue;
            Set(ctx, n, rect, center, scale, alpha);
            try { c.DrawAfterChildren(ctx); } catch (Exception ex) { ReportFailure(ex, c); }
        }
    }

    private void Set(DrawContext ctx, Node n, RectF rect, Vector2 center, Vector2 scale, float alpha)
    {
        ctx.Renderer = Renderer;
        ctx.Node = n;
        ctx.Rect = rect;
        ctx.Center = center;
        ctx.Scale = scale;
        ctx.Alpha = alpha;
    }
}

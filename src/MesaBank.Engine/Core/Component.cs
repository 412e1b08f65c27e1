using System.Collections;

namespace MesaBank.Engine;

/// <summary>
/// Behaviour attached to a node: <see cref="Awake"/> when added, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> every frame while active, <see cref="OnDestroy"/> when its node goes away.
/// </summary>
public abstract class Component
{
    private Node? node;
    internal bool started;
    internal bool destroyed;
    internal List<Routine>? routines;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    private bool enabled = true;
    private static readonly Dictionary<Type, bool> updates = new();

    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; Node.TreeVersion++; } }
    }

    /// <summary>Whether this type has a per-frame step; the loop skips the others every frame.</summary>
    internal bool HasUpdate
    {
        get
        {
            var t = GetType();
            lock (updates)
            {
                if (!updates.TryGetValue(t, out var has))
                {
                    // A trimmed build may have dropped the method's description: then the step is assumed.
                    has = t.GetMethod(nameof(Update), Type.EmptyTypes)?.DeclaringType != typeof(Component);
                    updates[t] = has;
                }
                return has;
            }
        }
    }

    internal bool hasUpdate;
    private int drawsAfter = -1;

    /// <summary>Whether this type draws after its children; most do not, and the loop skips the call.</summary>
    internal bool DrawsAfterChildren
    {
        get
        {
            if (drawsAfter < 0)
                drawsAfter = GetType().GetMethod(nameof(DrawAfterChildren), new[] { typeof(DrawContext) })?.DeclaringType != typeof(Component) ? 1 : 0;
            return drawsAfter == 1;
        }
    }
    public bool IsDestroyed => destroyed;

    /// <summary>Active and enabled, on a node that is active in the tree and not destroyed.</summary>
    public bool IsActive => Enabled && !destroyed && node != null && node.ActiveInHierarchy;

    /// <summary>The loop of the tree this component's node is in; while the node is still being built, the thread's.</summary>
    protected GameLoop Loop => LoopOrNull ?? throw new InvalidOperationException("No game loop is running");
    protected Clock Time => Loop.Time;

    // A node never moves from one loop's tree to another's: once found, the loop is kept, so a step that asks
    // for it every frame does not walk up the tree every time.
    private GameLoop? treeLoop;
    protected internal GameLoop? LoopOrNull => treeLoop ?? (treeLoop = node?.Loop) ?? GameLoop.Current;

    /// <summary>The loop's one <typeparamref name="T"/> (see <see cref="ServiceSet"/>).</summary>
    protected T Service<T>() where T : class => Loop.Services.Get<T>();

    /// <summary>The loop's <typeparamref name="T"/>, or none while it is not (or no longer) there.</summary>
    protected T? FindService<T>() where T : class => Loop.Services.Find<T>();

    internal void Attach(Node n) => node = n;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDestroy() { }

    /// <summary>Draws this component; <paramref name="ctx"/> holds the node's rectangle on the display.</summary>
    public virtual void Draw(DrawContext ctx) { }
    /// <summary>Draws after the node's children, for frames and overlays.</summary>
    public virtual void DrawAfterChildren(DrawContext ctx) { }
    public virtual bool Draws => false;

    // Pointer events. A component that takes presses says so through ReceivesPointer.
    public virtual bool ReceivesPointer => false;
    /// <summary>Whether a press landing here blocks what lies beneath even if it does nothing with it.</summary>
    public virtual bool BlocksPointer => ReceivesPointer;
    public virtual void OnPointerDown(PointerEvent e) { }
    public virtual void OnPointerDrag(PointerEvent e) { }
    public virtual void OnPointerUp(PointerEvent e) { }
    public virtual void OnPointerClick(PointerEvent e) { }
    /// <summary>The press moved to another control (a scroll view took it); no click will follow.</summary>
    public virtual void OnPointerCancel() { }
    /// <summary>A drag that started on a descendant: return true to take the pointer from it.</summary>
    public virtual bool WantsDrag(PointerEvent e) => false;

    /// <summary>Starts a routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(r);
        Loop.RegisterRoutine(r);
        r.Begin(Time);
        return r;
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    public T? GetComponent<T>() where T : class => node?.GetComponent<T>();
}

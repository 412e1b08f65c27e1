namespace MesaBank.Engine;

/// <summary>
/// Takes presses in its node's rectangle; a click is a release inside it. A button that is
/// not interactable still covers what lies beneath but does nothing.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = new();

    public bool Interactable { get; set; } = true;
    /// <summary>Raised on every click before the handlers, for feedback such as a click sound.</summary>
    public event Action? Clicking;
    public bool IsPressed { get; private set; }
    /// <summary>Also fire on the press itself rather than on release (for race buttons held under a finger).</summary>
    public bool FireOnPress { get; set; }

    public override bool ReceivesPointer => Interactable;
    public override bool BlocksPointer => true;

    /// <summary>Binds a handler, run on every click in the order bound.</summary>
    public Button OnClick(Action handler)
    {
        handlers.Add(handler);
        return this;
    }

    public void ClearHandlers() => handlers.Clear();

    public override void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        if (FireOnPress) Fire();
    }

    public override void OnPointerDrag(PointerEvent e) => IsPressed = e.Inside;
    public override void OnPointerUp(PointerEvent e) => IsPressed = false;
    public override void OnPointerCancel() => IsPressed = false;

    public override void OnPointerClick(PointerEvent e)
    {
        if (!FireOnPress) Fire();
    }

    /// <summary>A simulated click: runs the handlers as a tap would.</summary>
    public void Press()
    {
        if (!IsActive) return;
        Fire();
    }

    private void Fire()
    {
        if (!Interactable) return;
        Clicking?.Invoke();
        foreach (var h in handlers.ToArray())
        {
            var loop = LoopOrNull;
            if (loop != null) loop.Guard(h, this);
            else h();
            if (!IsActive) break;
        }
    }
}

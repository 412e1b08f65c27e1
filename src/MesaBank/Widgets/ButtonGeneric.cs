using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Widgets;

/// <summary>A control whose only feedback is the click sound.</summary>
public sealed class ButtonGeneric : TouchFeedback
{
    protected override void OnClick() => ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
}

/// <summary>
/// The touch events of a control, for the components that give it feedback: press, held (once a frame
/// while the finger is down on it), release, enter and leave (the finger sliding on and off it) and click.
/// The engine hands a press to one component of a node only, so this one takes it and passes every event
/// on to the node's other feedback components and then to its other controls (its <see cref="Button"/>).
/// Add it after the node's Button; a Button that is not interactable silences it.
/// </summary>
public abstract class TouchFeedback : Component
{
    private bool isDown, isInside;
    private long lastFrame = -1;

    public override bool ReceivesPointer => Node.GetComponent<Button>() is not { Interactable: false };
    public override bool BlocksPointer => true;

    protected virtual void OnPress() { }
    protected virtual void OnHeld() { }
    protected virtual void OnRelease() { }
    protected virtual void OnEnter() { }
    protected virtual void OnLeave() { }
    protected virtual void OnClick() { }

    public sealed override void OnPointerDown(PointerEvent e)
    {
        Down();
        PassOn(f => f.Down(), c => c.OnPointerDown(e));
    }

    public sealed override void OnPointerDrag(PointerEvent e)
    {
        Drag(e.Inside);
        PassOn(f => f.Drag(e.Inside), c => c.OnPointerDrag(e));
    }

    public sealed override void OnPointerUp(PointerEvent e)
    {
        Up();
        PassOn(f => f.Up(), c => c.OnPointerUp(e));
    }

    public sealed override void OnPointerCancel()
    {
        Up();
        PassOn(f => f.Up(), c => c.OnPointerCancel());
    }

    public sealed override void OnPointerClick(PointerEvent e)
    {
        OnClick();
        PassOn(f => f.OnClick(), c => c.OnPointerClick(e));
    }

    public override void Update()
    {
        // A gap in the frames means the node was switched off while held: no release came, so make one.
        long frame = Time.FrameCount;
        if (isDown && lastFrame >= 0 && frame > lastFrame + 1) Up();
        lastFrame = frame;
        if (isDown && isInside) OnHeld();
    }

    private void Down()
    {
        isDown = true;
        isInside = true;
        OnPress();
    }

    private void Drag(bool inside)
    {
        if (!isDown || inside == isInside) return;
        isInside = inside;
        if (inside) OnEnter();
        else OnLeave();
    }

    private void Up()
    {
        if (!isDown) return;
        isDown = false;
        OnRelease();
    }

    // Feedback first, so a click sound plays before a handler that may close the screen.
    private void PassOn(Action<TouchFeedback> toFeedback, Action<Component> toControl)
    {
        var components = Node.Components.ToArray();
        foreach (var c in components)
            if (c != this && c is TouchFeedback f && f.IsActive) Loop.Guard(() => toFeedback(f), f);
        foreach (var c in components)
            if (c is not TouchFeedback && c.IsActive && c.ReceivesPointer) Loop.Guard(() => toControl(c), c);
    }
}

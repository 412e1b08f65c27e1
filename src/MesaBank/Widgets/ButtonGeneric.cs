using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>A control whose only feedback is the click sound.</summary>
public sealed class ButtonGeneric : TouchFeedback
{
    protected override void OnClick() => Loop.Services.Find<IClickSound>()?.PlayClick();
}

/// <summary>The click of the shared controls; the sound service sets itself as it on the loop.</summary>
public interface IClickSound
{
    void PlayClick();
}

/// <summary>
/// The touch events of a control, for the components that give it feedback: press (a finger goes down on it
/// or slides back onto it), held (once a frame while it is pressed), release (the finger lifts or slides off)
/// and click. With a <see cref="Button"/> on the node these follow the button, which keeps taking the presses;
/// without one the first feedback component of the node takes them and shares them with the others.
/// Either way only one component of the node takes presses, as the engine and the test driver expect.
/// </summary>
public abstract class TouchFeedback : Component
{
    private bool wasPressed;
    private Button? boundButton;
    // Pointer state, kept by the component that takes the presses when the node has no Button.
    private bool pointerDown, pointerInside;
    private long lastFrame = -1;

    public override bool ReceivesPointer => Node.GetComponent<Button>() == null && Node.GetComponent<TouchFeedback>() == this;

    protected virtual void OnPress() { }
    protected virtual void OnHeld() { }
    protected virtual void OnRelease() { }
    /// <summary>A complete tap. With a Button it comes just before the button's own handlers, whatever the order they were bound in.</summary>
    protected virtual void OnClick() { }

    public override void Awake() => BindButton();

    public override void Start() => BindButton();

    private void BindButton()
    {
        var button = Node.GetComponent<Button>();
        if (button == null || button == boundButton) return;
        boundButton = button;
        button.Clicking += () =>
        {
            if (IsActive) OnClick();
        };
    }

    public override void OnPointerDown(PointerEvent e)
    {
        pointerDown = true;
        pointerInside = true;
    }

    public override void OnPointerDrag(PointerEvent e) => pointerInside = e.Inside;
    public override void OnPointerUp(PointerEvent e) => pointerDown = false;
    public override void OnPointerCancel() => pointerDown = false;

    public override void OnPointerClick(PointerEvent e)
    {
        foreach (var c in Node.Components.ToArray())
            if (c is TouchFeedback f && f.IsActive) Loop.Guard(f.OnClick, f);
    }

    private bool IsPressedNow()
    {
        var button = Node.GetComponent<Button>();
        if (button != null) return button.IsPressed;
        var receiver = Node.GetComponent<TouchFeedback>();
        return receiver != null && receiver.pointerDown && receiver.pointerInside;
    }

    public override void Update()
    {
        // A gap in the frames means the node was switched off while held and no release came.
        long frame = Time.FrameCount;
        if (pointerDown && lastFrame >= 0 && frame > lastFrame + 1) pointerDown = false;
        lastFrame = frame;

        bool pressed = IsPressedNow();
        if (pressed && !wasPressed) OnPress();
        else if (!pressed && wasPressed) OnRelease();
        wasPressed = pressed;
        if (pressed) OnHeld();
    }
}

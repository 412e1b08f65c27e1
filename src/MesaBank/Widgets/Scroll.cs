using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>An item of a scrolled list that takes a tap passed on by <see cref="Scroll"/>.</summary>
public interface ICustomMouseUp
{
    /// <summary>A tap ended on the item; <paramref name="worldPosition"/> is in world units.</summary>
    void CustomMouseUp(Vector2 worldPosition);
}

/// <summary>
/// A vertical drag scroller: the scrolled object follows the finger, flings on release, eases back
/// onto its bounds, and passes a tap on to the list item under the finger. It takes presses in its
/// own node's rectangle and takes a drag from a button inside; the wheel moves it while the pointer is over.
/// Bounds and distances are world units of the object's local y.
/// </summary>
public sealed class Scroll : Component
{
    /// <summary>A release closer than this to the press, vertically, is a tap.</summary>
    public const float TAP_DISTANCE = 0.1f;
    /// <summary>The remaining motion under which the object stops.</summary>
    public const float STOP_DISTANCE = 0.1f;
    public const int SAMPLE_EVERY = 10;
    public const float MOTION_SPEED = 3f;
    public const float FLING_DECAY = 1.1f;

    public float posYMin;
    public float posYMax;
    /// <summary>The scrolled object; the component's own node when none is given.</summary>
    public Node? target;
    /// <summary>World units moved by one notch of the wheel.</summary>
    public float wheelStep = 0.8f;

    private Vector2 posStart;
    private Vector2 posStartMouse;
    private Vector2 posMouse;
    private int counter;
    private float posLastY;
    private float posTarget;
    private float contentHeight;
    private bool isPressed;

    /// <summary>The motion still to make, in world units.</summary>
    public float deltaY { get; private set; }
    /// <summary>The object is easing onto a bound rather than coasting.</summary>
    public bool isCorrecting { get; private set; }
    public bool IsPressed => isPressed;

    private Node Scrolled => target ?? Node;
    private float LocalY => World.ToUnits(Scrolled.Y);

    public override bool ReceivesPointer => true;

    /// <summary>The scrolled object.</summary>
    public Node Content => Scrolled;

    /// <summary>
    /// A clipping window of the given layout that scrolls a "Content" child whose origin is the window's
    /// top edge, so rows go at negative y from there; <see cref="ContentHeight"/> sets how far it goes.
    /// </summary>
    public static Scroll Build(Node parent, string name, float x, float y, float w, float h)
    {
        var window = parent.CreateChild(name, x, y, w, h);
        window.ClipChildren = true;
        var content = window.CreateChild("Content", 0, h / 2);
        var scroll = window.AddComponent(new Scroll { target = content, posYMin = World.ToUnits(h / 2), posYMax = World.ToUnits(h / 2) });
        ScrollHints.AddTo(scroll);
        return scroll;
    }

    /// <summary>Bounds for content of a given height shown in a window of a given height (reference pixels).</summary>
    public void SetBoundsForContent(float contentPixels, float windowPixels)
    {
        posYMax = posYMin + World.ToUnits(MathF.Max(0, contentPixels - windowPixels));
    }

    /// <summary>
    /// Height of the content in reference pixels; setting it sets <see cref="posYMax"/> for this window,
    /// so a content shorter than the window does not scroll.
    /// </summary>
    public float ContentHeight
    {
        get => contentHeight;
        set
        {
            contentHeight = value;
            SetBoundsForContent(value, Node.Size.Y);
        }
    }

    /// <summary>How far the list can go down from its top, in reference pixels.</summary>
    public float MaxOffset => World.ToPixels(MathF.Max(0, posYMax - posYMin));
    /// <summary>How far the list is scrolled down from its top, in reference pixels.</summary>
    public float Offset => Scrolled.Y - World.ToPixels(posYMin);

    /// <summary>Puts the list at a distance from its top at once (reference pixels, within the bounds), any motion dropped.</summary>
    public void ScrollTo(float offset)
    {
        deltaY = 0;
        isCorrecting = false;
        Scrolled.Y = World.ToPixels(posYMin) + Math.Clamp(offset, 0, MaxOffset);
    }

    private Vector2 TouchWorld(PointerEvent e) => World.ToUnits(Loop.ReferenceToWorld(e.Position));

    /// <summary>A list that fits its window neither moves nor takes presses from the buttons in it.</summary>
    private bool CanScroll => posYMax > posYMin;

    public override bool WantsDrag(PointerEvent e) =>
        CanScroll && World.ToUnits(MathF.Abs(e.Position.Y - e.PressPosition.Y)) >= TAP_DISTANCE;

    public override void OnPointerDown(PointerEvent e)
    {
        posStart = World.ToUnits(Scrolled.WorldPosition);
        posStartMouse = TouchWorld(e);
        posMouse = posStartMouse;
        deltaY = 0;
        counter = 0;
        // Sampled in local units like every later sample, so a moved or scaled parent does not skew the fling.
        posLastY = LocalY;
        isCorrecting = false;
        isPressed = true;
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (!isPressed) return;
        posMouse = TouchWorld(e);
        Follow();
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (!isPressed) return;
        isPressed = false;
        posMouse = TouchWorld(e);
        Follow();
        if (MathF.Abs(posMouse.Y - posStartMouse.Y) < TAP_DISTANCE) PassTap(e.Position, posMouse);
        deltaY = LocalY - posLastY;
        float y = LocalY;
        if (y + deltaY > posYMax) CorrectTo(posYMax);
        else if (y + deltaY < posYMin) CorrectTo(posYMin);
    }

    public override void OnPointerCancel() => isPressed = false;

    private void Follow()
    {
        if (!CanScroll) return;
        var world = Scrolled.WorldPosition;
        Scrolled.WorldPosition = new Vector2(world.X, World.ToPixels(posMouse.Y + posStart.Y - posStartMouse.Y));
    }

    /// <summary>The topmost item under the tap takes it.</summary>
    private void PassTap(Vector2 refPoint, Vector2 worldUnits)
    {
        var items = Loop.FindComponents<ICustomMouseUp>();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item is not Component c || !c.IsActive) continue;
            var n = c.Node;
            if (n.Size.X <= 0 || n.Size.Y <= 0 || !Loop.ScreenRect(n).Contains(refPoint)) continue;
            Loop.Guard(() => item.CustomMouseUp(worldUnits), c);
            return;
        }
    }

    public override void Update()
    {
        if (isPressed)
        {
            // Held: the motion of the last ten frames is the fling's speed.
            if (++counter >= SAMPLE_EVERY)
            {
                posLastY = LocalY;
                counter = 0;
            }
            return;
        }
        Wheel();
        if (MathF.Abs(deltaY) <= STOP_DISTANCE)
        {
            if (isCorrecting) Land();
            return;
        }
        float s = deltaY * Time.UnscaledDeltaTime * MOTION_SPEED;
        Scrolled.Y += World.ToPixels(s);
        if (isCorrecting) deltaY -= s;
        else deltaY /= FLING_DECAY;
    }

    private void CorrectTo(float y)
    {
        isCorrecting = true;
        posTarget = y;
        deltaY = y - LocalY;
    }

    /// <summary>What is left of a correction is made at once, so the object rests exactly on its bound.</summary>
    private void Land()
    {
        Scrolled.Y = World.ToPixels(posTarget);
        deltaY = 0;
        isCorrecting = false;
    }

    private void Wheel()
    {
        var input = Loop.Input;
        if (input.Wheel == 0 || input.Pointer is not { } p || !IsUnderPointer(p)) return;
        // A forward notch goes back towards the top of the list; a wheel turned mid-way adds to where it was going.
        float from = isCorrecting ? posTarget : LocalY;
        CorrectTo(Math.Clamp(from - input.Wheel * wheelStep, posYMin, MathF.Max(posYMin, posYMax)));
    }

    private bool IsUnderPointer(Vector2 pixel)
    {
        var hit = Loop.HitTest(Loop.PixelToReference(pixel));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }
}

using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// A horizontal slider: a knob dragged between <see cref="PosXMin"/> and <see cref="PosXMax"/> (the knob's
/// parent's units) and a fill bar that grows linearly from its minimum size to its full width. A press
/// anywhere on the slider takes the knob there; the drag ends when the finger lifts.
/// </summary>
public sealed class SliderGeneric : Component
{
    /// <summary>Height of the touch area that <see cref="Build"/> gives a slider.</summary>
    public const float TOUCH_HEIGHT = 88;

    private bool measured;
    private float deltaSliderX, statusBarMinSize, statusBarMaxSize, deltaBarX, barLeft;
    private float percentage;

    public float PosXMin { get; set; }
    public float PosXMax { get; set; }
    /// <summary>The fill bar; the child "Fill" when the template gives none.</summary>
    public Node? StatusBarGameObj { get; set; }
    /// <summary>The knob; the child "Knob" when the template gives none, else this node.</summary>
    public Node? Knob { get; set; }

    /// <summary>Raised with the new value (0 to 1) whenever a drag moves the knob.</summary>
    public event Action<float>? ValueChanged;
    /// <summary>Raised with the final value when the finger lifts.</summary>
    public event Action<float>? DragEnded;

    /// <summary>0 to 1.</summary>
    public float Value => percentage / 100;
    /// <summary>0 to 100.</summary>
    public float Percentage => percentage;

    /// <summary>The knob follows the finger. The engine keeps the pointer captured, so no wider touch area is needed.</summary>
    public bool isDrag { get; set; }

    public override bool ReceivesPointer => true;

    public override void Awake()
    {
        Knob ??= Node.Find("Knob");
        StatusBarGameObj ??= Node.Find("Fill");
    }

    public override void Start() => Measure();

    private void Measure()
    {
        if (measured) return;
        measured = true;
        Knob ??= Node;
        deltaSliderX = PosXMax - PosXMin;
        var bar = StatusBarGameObj;
        if (bar != null)
        {
            // The bar never gets narrower than its two rounded ends.
            float ends = 2 * (bar.GetComponent<Image>()?.CornerRadius ?? 0);
            statusBarMaxSize = bar.Width;
            statusBarMinSize = MathF.Min(ends, statusBarMaxSize);
            deltaBarX = statusBarMaxSize - statusBarMinSize;
            barLeft = bar.X - bar.Width / 2;
        }
        percentage = Math.Clamp(PercentAt(Knob.X), 0, 100);
    }

    /// <summary>Puts the knob and the fill at a percentage (0 to 100) without raising <see cref="ValueChanged"/>.</summary>
    public void SetPercentage(float v)
    {
        Measure();
        percentage = Math.Clamp(v, 0, 100);
        Knob!.X = PosXMin + deltaSliderX / 100 * percentage;
        SetFill(percentage);
    }

    /// <summary>A step from the keyboard (the arrows on the slider in the focus ring), as a short drag would do.</summary>
    public void Step(float deltaPercent)
    {
        float before = percentage;
        SetPercentage(percentage + deltaPercent);
        if (percentage != before) ValueChanged?.Invoke(Value);
        DragEnded?.Invoke(Value);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        isDrag = true;
        DragTo(e.Position);
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (isDrag) DragTo(e.Position);
    }

    public override void OnPointerUp(PointerEvent e) => EndDrag();
    public override void OnPointerCancel() => EndDrag();

    private void EndDrag()
    {
        if (!isDrag) return;
        isDrag = false;
        DragEnded?.Invoke(Value);
    }

    private void DragTo(Vector2 displayPoint)
    {
        Measure();
        float x = Math.Clamp(ToKnobParent(displayPoint), PosXMin, PosXMax);
        Knob!.X = x;
        float p = PercentAt(x);
        SetFill(p);
        if (p == percentage) return;
        percentage = p;
        ValueChanged?.Invoke(Value);
    }

    private float PercentAt(float x) => deltaSliderX == 0 ? 0 : (x - PosXMin) / (deltaSliderX / 100);

    private void SetFill(float p)
    {
        var bar = StatusBarGameObj;
        if (bar == null) return;
        float width = statusBarMinSize + deltaBarX / 100 * p;
        // Grows to the right from a fixed left end.
        bar.Width = width;
        bar.X = barLeft + width / 2;
    }

    private float ToKnobParent(Vector2 displayPoint)
    {
        float worldX = Loop.ReferenceToWorld(displayPoint).X;
        var parent = Knob!.Parent;
        if (parent == null) return worldX;
        float scale = parent.WorldScale.X;
        return scale == 0 ? 0 : (worldX - parent.WorldPosition.X) / scale;
    }

    /// <summary>
    /// A slider of the app's look under <paramref name="parent"/>, centred at (x, y): a rounded track,
    /// an accent fill and a round knob with a shadow, in a touch area 88 reference pixels tall.
    /// </summary>
    public static SliderGeneric Build(Node parent, string name, float x, float y, float width)
    {
        const float bar = 16, knobSize = 52;
        var root = parent.CreateChild(name, x, y, width + TOUCH_HEIGHT, TOUCH_HEIGHT);
        root.CreateChild("Track", 0, 0, width, bar).AddComponent(new Image
        {
            Color = Color4.Lerp(Theme.CardLine, Theme.InkSoft, 0.2f), CornerRadius = bar / 2,
        });
        var fill = root.CreateChild("Fill", 0, 0, width, bar);
        fill.AddComponent(new Image { Color = Theme.Accent, CornerRadius = bar / 2 });
        var k = root.CreateChild("Knob", width / 2, 0, knobSize, knobSize);
        k.AddComponent(new Image
        {
            Shape = ImageShape.Circle, Color = Color4.White, Shadow = 4, OutlineColor = Theme.Accent, OutlineWidth = 4,
        });
        return root.AddComponent(new SliderGeneric
        {
            PosXMin = -width / 2, PosXMax = width / 2, StatusBarGameObj = fill, Knob = k,
        });
    }
}

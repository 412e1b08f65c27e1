using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// A vertical scroll view: clips its children to its rectangle and moves its content child by drag,
/// with fling and a spring back onto its bounds, and by the wheel. A drag that starts on a button
/// inside takes the press from it once it moves far enough.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Movement, in reference pixels, after which a press is a drag.</summary>
    public const float DragThreshold = 14f;

    private bool dragging;
    private float velocity;

    public Node Content { get; private set; } = null!;
    /// <summary>Height of the content; when 0 it is measured from the content's children.</summary>
    public float ContentHeight { get; set; }
    /// <summary>How far the content is scrolled down from its top, in reference pixels.</summary>
    public float Offset { get; private set; }
    public float WheelStep { get; set; } = 80f;

    public override bool ReceivesPointer => true;

    public override void Awake()
    {
        Node.ClipChildren = true;
        Content = Node.Find("Content") ?? Node.CreateChild("Content");
        Place();
    }

    public float MaxOffset => MathF.Max(0, MeasureContent() - Node.Size.Y);

    public float MeasureContent()
    {
        if (ContentHeight > 0) return ContentHeight;
        float bottom = 0;
        foreach (var c in Content.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            bottom = MathF.Max(bottom, -(c.Y - c.Height * c.Scale.Y / 2));
        }
        return bottom;
    }

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        velocity = 0;
        Place();
    }

    private void Place() => Content.Position = new Vector2(0, Node.Size.Y / 2 + Offset);

    public override bool WantsDrag(PointerEvent e) =>
        MaxOffset > 0 && MathF.Abs(e.Position.Y - e.PressPosition.Y) > DragThreshold;

    public override void OnPointerDown(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (!dragging) return;
        float dy = e.Delta.Y;
        // Beyond the ends the content follows at half speed.
        if (Offset < 0 || Offset > MaxOffset) dy *= 0.5f;
        Offset -= dy;
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        velocity = -dy / dt;
        Place();
    }

    public override void OnPointerUp(PointerEvent e) => dragging = false;
    public override void OnPointerCancel() => dragging = false;

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var input = Loop.Input;
        if (input.Wheel != 0 && input.Pointer is { } p && Loop.ScreenRect(Node).Contains(Loop.PixelToReference(p)))
        {
            Offset = Math.Clamp(Offset - input.Wheel * WheelStep, 0, MaxOffset);
            velocity = 0;
        }
        if (!dragging)
        {
            float max = MaxOffset;
            if (velocity != 0)
            {
                Offset += velocity * dt;
                velocity *= MathF.Pow(0.05f, dt);
                if (MathF.Abs(velocity) < 5) velocity = 0;
            }
            if (Offset < 0 || Offset > max)
            {
                float target = Offset < 0 ? 0 : max;
                velocity = 0;
                Offset += (target - Offset) * MathF.Min(1, dt * 12);
                if (MathF.Abs(target - Offset) < 0.5f) Offset = target;
            }
        }
        Place();
    }
}

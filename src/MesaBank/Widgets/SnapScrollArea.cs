using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

public enum ScrollAxes { XAxis = 0, YAxis = 1 }

/// <summary>A component of a swipe area's node that hears the area's scroll message.</summary>
public interface ISnapScrollMessage
{
    void OnScrollMessage(string methodName, SnapScrollArea area);
}

/// <summary>
/// A swipe scroll area: its own node is the background that takes the swipes (and takes a swipe from
/// a button inside the content once it passes the threshold, which cancels the button's press), with
/// rubber-band resistance beyond the ends, inertia after release, the wheel, and an optional thin bar.
/// The offset is the content's distance from where it stood at the start, along the axis (x counted
/// negatively), in world units of the area's local space; <see cref="Value"/> is offset ÷ range.
/// </summary>
public sealed class SnapScrollArea : Component
{
    /// <summary>Local units a press must move before it is a swipe.</summary>
    public const float SWIPE_SCROLLING_FIRST_SCROLL_THRESHOLD = 0.02f;
    public const float WITHOUT_SCROLLBAR_FIXED_SCROLL_WHEEL_PERCENT = 0.1f;
    public const float SNAP_BACK_SMOOTH_TIME = 0.05f;
    /// <summary>Speeds under this share of the visible length count as stopped.</summary>
    public const float STOP_SPEED_FRACTION = 0.001f;
    public const float FLING_GAIN = 20f;
    public const float FLING_DAMPING = 2.5f;
    public const float RUBBER_BAND = 0.5f;
    public const float BAR_THICKNESS = 8f;

    public Node contentContainer = null!;
    /// <summary>The thin bar's thumb, or none; see <see cref="CreateScrollBar"/>.</summary>
    public Image? scrollBar;
    public ScrollAxes scrollAxes = ScrollAxes.YAxis;
    public bool allowSwipeScrolling = true;
    public bool allowScrollWheel = true;
    public string SendMessageOnScrollMethodName = "";
    /// <summary>Measure the content and the background every frame; off when the lengths are set directly.</summary>
    public bool measureLengths = true;

    private float contentLengthValue = 1;
    private float visibleAreaLengthValue = 1;
    private float percent;
    private Vector2 contentOrigin;
    private float pressPoint, startValue, destValue, prevPoint, pointer;
    private float swipeCurrVelocity, snapBackVelocity;
    private bool isBackgroundButtonDown, isBackgroundButtonOver, isSwipeScrollingInProgress;
    private bool following;
    private bool measureFailed;
    private long lastFrame = -1;
    private readonly Stack<Node> walk = new();

    /// <summary>Raised whenever the scroll fraction changes.</summary>
    public event Action<SnapScrollArea>? OnScroll;

    public Node backgroundUIItem => Node;
    public float Value => percent;
    public float Offset => destValue;
    public bool IsSwipeScrollingInProgress => isSwipeScrollingInProgress;
    public bool IsBackgroundButtonDown => isBackgroundButtonDown;
    public bool IsBackgroundButtonOver => isBackgroundButtonOver;
    public float SwipeVelocity => swipeCurrVelocity;
    private float Range => contentLengthValue - visibleAreaLengthValue;
    private bool CanSwipe => allowSwipeScrolling && contentLengthValue > visibleAreaLengthValue;

    public float contentLength
    {
        get => contentLengthValue;
        set => SetLengths(value, visibleAreaLengthValue);
    }

    public float visibleAreaLength
    {
        get => visibleAreaLengthValue;
        set => SetLengths(contentLengthValue, value);
    }

    public override bool ReceivesPointer => true;

    /// <summary>An area of the given layout that clips a "Content" child whose origin is its top (or left) edge.</summary>
    public static SnapScrollArea Build(Node parent, string name, float x, float y, float w, float h, ScrollAxes axes = ScrollAxes.YAxis, bool withBar = true, Color4? barColor = null)
    {
        var n = parent.CreateChild(name, x, y, w, h);
        n.ClipChildren = true;
        var area = n.AddComponent(new SnapScrollArea { scrollAxes = axes });
        area.contentContainer = axes == ScrollAxes.YAxis ? n.CreateChild("Content", 0, h / 2) : n.CreateChild("Content", -w / 2, 0);
        if (withBar) area.CreateScrollBar(barColor);
        return area;
    }

    /// <summary>A thin rounded thumb along the area's far edge; soft ink unless told (use a light one on the dark table).</summary>
    public Image CreateScrollBar(Color4? color = null)
    {
        var bar = Node.CreateChild("ScrollBar", 0, 0, BAR_THICKNESS, BAR_THICKNESS);
        scrollBar = bar.AddComponent(new Image { Color = color ?? Theme.InkSoft.Fade(0.55f), CornerRadius = BAR_THICKNESS / 2 });
        return scrollBar;
    }

    public override void Start()
    {
        contentOrigin = contentContainer.Position;
        destValue = ContentOffset();
        if (measureLengths) Measure();
        UpdateScrollBar();
    }

    // ---- units ----

    private float Along(Vector2 v) => scrollAxes == ScrollAxes.YAxis ? v.Y : -v.X;

    /// <summary>A display point in the area's local space, world units, along the axis.</summary>
    private float LocalAlong(Vector2 refPoint)
    {
        var world = Loop.ReferenceToWorld(refPoint);
        var scale = Node.WorldScale;
        var d = world - Node.WorldPosition;
        var local = new Vector2(scale.X == 0 ? 0 : d.X / scale.X, scale.Y == 0 ? 0 : d.Y / scale.Y);
        return Along(World.ToUnits(local));
    }

    private float ContentOffset() => Along(World.ToUnits(contentContainer.Position - contentOrigin));

    private void PlaceContent(float offset)
    {
        var px = World.ToPixels(offset);
        contentContainer.Position = scrollAxes == ScrollAxes.YAxis
            ? new Vector2(contentOrigin.X, contentOrigin.Y + px)
            : new Vector2(contentOrigin.X - px, contentOrigin.Y);
    }

    // ---- the background's events ----

    public override bool WantsDrag(PointerEvent e) =>
        CanSwipe && MathF.Abs(LocalAlong(e.Position) - LocalAlong(e.PressPosition)) > SWIPE_SCROLLING_FIRST_SCROLL_THRESHOLD;

    public override void OnPointerDown(PointerEvent e)
    {
        isBackgroundButtonDown = true;
        if (!CanSwipe) return;
        following = true;
        pressPoint = LocalAlong(e.Position);
        prevPoint = pressPoint;
        pointer = pressPoint;
        startValue = ContentOffset();
        destValue = startValue;
        swipeCurrVelocity = 0;
        snapBackVelocity = 0;
    }

    public override void OnPointerDrag(PointerEvent e) => pointer = LocalAlong(e.Position);

    public override void OnPointerUp(PointerEvent e)
    {
        pointer = LocalAlong(e.Position);
        // The last move before the release still counts for the swipe and its speed.
        if (following) InputUpdate();
        isBackgroundButtonDown = false;
        if (!isSwipeScrollingInProgress) following = false;
    }

    public override void OnPointerCancel() => EndSwipe();

    private void EndSwipe()
    {
        isBackgroundButtonDown = false;
        isSwipeScrollingInProgress = false;
        following = false;
        swipeCurrVelocity = 0;
        snapBackVelocity = 0;
    }

    // ---- the frame ----

    public override void Update()
    {
        // A gap in the frames means the area was disabled or hidden: that ends any swipe.
        if (lastFrame >= 0 && Time.FrameCount > lastFrame + 1) EndSwipe();
        lastFrame = Time.FrameCount;
        if (measureLengths) Measure();
        Hover();
        if (following) InputUpdate();
    }

    private void InputUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (isBackgroundButtonDown)
        {
            float drag = pointer - pressPoint;
            swipeCurrVelocity = pointer - prevPoint;
            prevPoint = pointer;
            if (!isSwipeScrollingInProgress && MathF.Abs(drag) > SWIPE_SCROLLING_FIRST_SCROLL_THRESHOLD)
                isSwipeScrollingInProgress = true;
            if (isSwipeScrollingInProgress) destValue = startValue + drag;
        }
        if (!isSwipeScrollingInProgress) return;

        float range = Range;
        float visible = visibleAreaLengthValue;
        float stop = visible * STOP_SPEED_FRACTION;
        if (isBackgroundButtonDown)
        {
            if (destValue < 0) destValue = MoveTowards(destValue, 0, RUBBER_BAND * -destValue / visible);
            else if (destValue > range) destValue = MoveTowards(destValue, range, RUBBER_BAND * (destValue - range) / visible);
        }
        else if (destValue < 0 || destValue > range)
        {
            float end = destValue < 0 ? 0 : range;
            destValue = SmoothDamp(destValue, end, ref snapBackVelocity, SNAP_BACK_SMOOTH_TIME, dt);
            if (MathF.Abs(snapBackVelocity) < stop)
            {
                destValue = end;
                snapBackVelocity = 0;
                swipeCurrVelocity = 0;
            }
        }
        else
        {
            if (swipeCurrVelocity != 0)
            {
                destValue += swipeCurrVelocity * dt * FLING_GAIN;
                swipeCurrVelocity = MathF.Abs(swipeCurrVelocity) > stop
                    ? swipeCurrVelocity + (0 - swipeCurrVelocity) * Math.Clamp(dt * FLING_DAMPING, 0, 1)
                    : 0;
            }
            if (swipeCurrVelocity == 0)
            {
                isSwipeScrollingInProgress = false;
                following = false;
            }
        }

        float next = range > float.Epsilon ? destValue / range : 0;
        if (next != percent)
        {
            percent = next;
            PlaceContent(destValue);
            Notify();
        }
        UpdateScrollBar();
        Loop.Log.Info("destValue: " + destValue);
    }

    private void Hover()
    {
        var input = Loop.Input;
        isBackgroundButtonOver = input.Pointer is { } p && IsUnderPointer(p);
        if (!isBackgroundButtonOver || !allowScrollWheel || input.Wheel == 0) return;
        // A forward notch goes towards the start; the drawn bar steps as far as the fixed step.
        float step = WITHOUT_SCROLLBAR_FIXED_SCROLL_WHEEL_PERCENT;
        SetValue(Math.Clamp(percent, 0, 1) + (input.Wheel > 0 ? -step : step));
    }

    private bool IsUnderPointer(Vector2 pixel)
    {
        var hit = Loop.HitTest(Loop.PixelToReference(pixel));
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    // ---- the value ----

    /// <summary>Scrolls to a fraction 0…1, telling the listeners when it changed; ends any press or swipe.</summary>
    public void SetValue(float value)
    {
        value = Math.Clamp(value, 0, 1);
        if (value != percent)
        {
            percent = value;
            Notify();
            EndSwipe();
        }
        Place(value);
    }

    /// <summary>As <see cref="SetValue"/>, without telling anyone.</summary>
    public void SetValueWithoutNotify(float value)
    {
        percent = Math.Clamp(value, 0, 1);
        Place(percent);
    }

    private void Place(float value)
    {
        UpdateScrollBar();
        destValue = MathF.Max(0, Range * value);
        PlaceContent(destValue);
    }

    private void Notify()
    {
        OnScroll?.Invoke(this);
        if (SendMessageOnScrollMethodName.Length == 0) return;
        foreach (var c in Node.Components.ToArray())
            if (c is ISnapScrollMessage target && !c.IsDestroyed) Loop.Guard(() => target.OnScrollMessage(SendMessageOnScrollMethodName, this), c);
    }

    // ---- lengths ----

    /// <summary>New lengths keep the content at the same absolute offset.</summary>
    public void SetLengths(float newContentLength, float newVisibleAreaLength)
    {
        float oldRange = Range;
        float oldValue = percent;
        contentLengthValue = newContentLength;
        visibleAreaLengthValue = newVisibleAreaLength;
        float newRange = Range;
        percent = newRange > float.Epsilon ? oldRange * oldValue / newRange : 0;
        UpdateScrollBar();
    }

    private void Measure()
    {
        float visible = World.ToUnits(Along(Node.Size) is var a && a < 0 ? -a : a);
        float content = MeasureContentLength(visible);
        if (content != contentLengthValue || visible != visibleAreaLengthValue) SetLengths(content, visible);
    }

    /// <summary>
    /// The extent along the axis of what the content and its descendants draw, in the content's local
    /// space and including its origin, in world units.
    /// </summary>
    public float MeasureContentLength(float visible)
    {
        float min = 0, max = 0;
        bool found = false;
        var cw = contentContainer.WorldPosition;
        var cs = contentContainer.WorldScale;
        walk.Clear();
        walk.Push(contentContainer);
        while (walk.Count > 0)
        {
            var n = walk.Pop();
            foreach (var ch in n.Children)
                if (ch.ActiveSelf && !ch.IsDestroyed) walk.Push(ch);
            if (n.Size.X <= 0 || n.Size.Y <= 0 || !IsDrawn(n)) continue;
            var ws = n.WorldScale;
            var centre = Div(n.WorldPosition - cw, cs);
            var half = Div(n.Size * new Vector2(MathF.Abs(ws.X), MathF.Abs(ws.Y)), cs) / 2;
            float c = scrollAxes == ScrollAxes.YAxis ? centre.Y : centre.X;
            float h = scrollAxes == ScrollAxes.YAxis ? half.Y : half.X;
            min = MathF.Min(min, c - h);
            max = MathF.Max(max, c + h);
            found = true;
        }
        if (!found)
        {
            if (!measureFailed) Loop.Log.Error("Unable to measure content length");
            measureFailed = true;
            return visible * 0.9f;
        }
        measureFailed = false;
        return World.ToUnits(max - min);
    }

    private static Vector2 Div(Vector2 v, Vector2 s) =>
        new(s.X == 0 ? 0 : v.X / MathF.Abs(s.X), s.Y == 0 ? 0 : v.Y / MathF.Abs(s.Y));

    private static bool IsDrawn(Node n)
    {
        foreach (var c in n.Components)
            if (c.Draws && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    // ---- the bar ----

    private void UpdateScrollBar()
    {
        if (scrollBar == null) return;
        var bar = scrollBar.Node;
        bool shown = contentLengthValue > visibleAreaLengthValue;
        bar.SetActive(shown);
        if (!shown) return;
        float fraction = Math.Clamp(percent, 0, 1);
        var size = Node.Size;
        bool vertical = scrollAxes == ScrollAxes.YAxis;
        float track = vertical ? size.Y : size.X;
        float thumb = MathF.Max(BAR_THICKNESS * 4, track * visibleAreaLengthValue / contentLengthValue);
        float travel = track - thumb;
        if (vertical)
        {
            bar.Size = new Vector2(BAR_THICKNESS, thumb);
            bar.Position = new Vector2(size.X / 2 - BAR_THICKNESS, track / 2 - thumb / 2 - travel * fraction);
        }
        else
        {
            bar.Size = new Vector2(thumb, BAR_THICKNESS);
            bar.Position = new Vector2(-track / 2 + thumb / 2 + travel * fraction, -size.Y / 2 + BAR_THICKNESS);
        }
    }

    // ---- motion ----

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>A critically damped spring towards the target (the classic game-gems smoothing).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}

/*
 * Tests SliderGeneric by pressing, dragging and setting it from code, then comparing knob, fill,
 * value and events. Make places a 400-unit slider on a moved and scaled panel, and At turns a
 * position along that slider into a touch point on the display. The knob's centre runs from -200
 * to 200 in the slider's own units, so the percentage is (x + 200) / 4.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost host = new(_ => { });
    private readonly Driver drive;

    public SliderTests() => drive = new Driver(host);

    public void Dispose() => host.Dispose();

    private GameLoop Loop => host.Loop;

    /// <summary>A point of the display over a local x of the slider's own units.</summary>
    private Vector2 At(SliderGeneric s, float localX)
    {
        var n = s.Node;
        // Only the parent's scale is applied, to the slider's position and the offset together.
        // With the panel at x 40 and scale 1.25 and the slider at x 10, a local 100 lands at 40 +
        // 1.25 * 110 = 177.5.
        var world = n.Parent!.WorldPosition + n.Parent.WorldScale * (n.Position + new Vector2(localX, 0));
        return Loop.WorldToReference(world);
    }

    private SliderGeneric Make(out Node panel)
    {
        // A panel that is moved and scaled, as a popup's would be, to check the units.
        panel = Loop.SceneRoot.CreateChild("Popup", 40, -100, 600, 400);
        panel.Scale = new Vector2(1.25f, 1.25f);
        var s = SliderGeneric.Build(panel, "Music", 10, 20, 400);
        drive.Frame();
        return s;
    }

    [Fact]
    public void Dragging_past_the_end_leaves_the_knob_at_the_end_with_the_fill_full_and_the_release_ends_the_drag()
    {
        var s = Make(out _);
        var fill = s.StatusBarGameObj!;
        // Has to be read before a percentage is set, because the fill is at its full width only as
        // built.
        float full = fill.Width;
        // The fill is placed by its centre, so its left edge is worked out here and compared
        // later: it must stay put while the width changes.
        float left = fill.X - full / 2;
        var values = new List<float>();
        var ended = new List<float>();
        s.ValueChanged += values.Add;
        s.DragEnded += ended.Add;
        s.SetPercentage(30);

        drive.TouchDown(At(s, s.Knob!.X));
        drive.Frame();
        Assert.True(s.isDrag);
        // The finger goes from 0 to 420 in steps of 60 and leaves the track after the third, so
        // the later moves test that the knob is held at 200.
        for (int i = 1; i <= 8; i++)
        {
            drive.TouchMove(At(s, -60 + i * 60));
            drive.Frame();
        }
        Assert.Equal(200f, s.Knob.X);
        Assert.Equal(full, fill.Width, 1e-3f);
        Assert.Equal(left, fill.X - fill.Width / 2, 1e-3f);
        Assert.Equal(1f, s.Value, 1e-5f);
        Assert.Equal(1f, values[^1], 1e-5f);

        drive.TouchUp(At(s, 480));
        drive.Frame();
        Assert.False(s.isDrag);
        // Expects exactly one end event, carrying the last value reported during the drag.
        Assert.Equal([values[^1]], ended);

        // A later touch elsewhere on the screen does not move it.
        drive.Drag(new Vector2(100, 100), new Vector2(50, 120), 4);
        Assert.Equal(200f, s.Knob.X);
    }

    /// <summary>
    /// A press 40 units left of the track still reaches the slider and is held at its start.
    /// Inside, the knob jumps to the finger: 150 gives 350 / 4 = 87.5 percent.
    /// </summary>
    [Theory]
    [InlineData(-240f, -200f, 0f)]
    [InlineData(-200f, -200f, 0f)]
    [InlineData(-100f, -100f, 25f)]
    [InlineData(0f, 0f, 50f)]
    [InlineData(150f, 150f, 87.5f)]
    public void A_press_takes_the_knob_there_and_the_fill_grows_linearly_from_its_rounded_ends(float pressX, float knobX, float percent)
    {
        var s = Make(out _);
        var fill = s.StatusBarGameObj!;
        float full = fill.Width;
        // At 0 percent the fill is not empty but as wide as its two rounded ends; the percentage
        // spreads over the width that remains.
        float min = 2 * fill.GetComponent<Image>()!.CornerRadius;
        drive.TouchDown(At(s, pressX));
        drive.Frame();

        Assert.Equal(knobX, s.Knob!.X, 1e-3f);
        Assert.Equal(percent, s.Percentage, 1e-3f);
        Assert.Equal(min + (full - min) * percent / 100, fill.Width, 1e-3f);
    }

    [Fact]
    public void SetPercentage_places_knob_and_fill_without_reporting_a_change()
    {
        var s = Make(out _);
        var fill = s.StatusBarGameObj!;
        float full = fill.Width, min = 2 * fill.GetComponent<Image>()!.CornerRadius;
        int changes = 0;
        s.ValueChanged += _ => changes++;

        s.SetPercentage(40);
        // Four units per percent from the left end: -200 + 160 = -40.
        Assert.Equal(-200 + 4 * 40, s.Knob!.X, 1e-3f);
        Assert.Equal(min + (full - min) * 0.4f, fill.Width, 1e-3f);
        Assert.Equal(0.4f, s.Value, 1e-6f);
        // Only a finger raises ValueChanged; setting the value from code must stay silent.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_built_slider_has_a_touch_area_for_a_finger_and_its_parts()
    {
        var s = Make(out _);
        Assert.True(s.Node.Height >= 88);
        Assert.NotNull(s.Node.Find("Track"));
        Assert.Equal(Theme.Accent, s.StatusBarGameObj!.GetComponent<Image>()!.Color);
        var knob = s.Knob!.GetComponent<Image>()!;
        Assert.Equal(ImageShape.Circle, knob.Shape);
        Assert.True(knob.Shadow > 0);
        // A press on the track, away from the knob, still lands on the slider.
        Assert.Same(s, Loop.HitTest(At(s, -150)));
    }
}

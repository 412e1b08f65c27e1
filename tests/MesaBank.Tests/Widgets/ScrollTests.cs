/*
 * Tests Scroll, which moves a content node inside a window by touch, fling and wheel. The
 * constructor builds a 4-unit window over a 12-unit list holding a tappable row and a button, so a
 * test can start sending input at once. Input goes through the Driver frame by frame, and the
 * result is read from ContentY, the content's height in units of 100 pixels, which should come to
 * rest between posYMin and posYMax. The last test builds a list of its own with Scroll.Build
 * instead.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class ScrollTests : IDisposable
{
    /// <summary>
    /// Records where each tap arrived, which shows both whether the list passed a release on as a
    /// tap and at what position.
    /// </summary>
    private sealed class Item : Component, ICustomMouseUp
    {
        public readonly List<Vector2> Taps = new();
        public void CustomMouseUp(Vector2 worldPosition) => Taps.Add(worldPosition);
    }

    private readonly HeadlessHost host = new(_ => { });
    private readonly Driver drive;
    private readonly Scroll scroll;
    private readonly Node content;
    private readonly Item item;
    private readonly Button button;
    private int clicks;

    public ScrollTests()
    {
        drive = new Driver(host);
        // A 4-unit window over a 12-unit list: the list may rise by 8 units.
        var window = host.Loop.SceneRoot.CreateChild("Window", 0, 0, 600, 400);
        window.ClipChildren = true;
        content = window.CreateChild("Content", 0, 0, 600, 1200);
        content.AddComponent(new Image { Color = Color4.White });
        scroll = window.AddComponent(new Scroll { target = content, posYMin = 0, posYMax = 8 });
        // The row covers 50 to 150 pixels above the middle and the button the same distance below
        // it, so both are visible at the start and neither covers the other.
        item = content.CreateChild("Row", 0, 100, 600, 100).AddComponent<Item>();
        var b = content.CreateChild("Button", 0, -100, 300, 100);
        button = b.AddComponent(new Button()).OnClick(() => clicks++);
        drive.Frame();
    }

    public void Dispose() => host.Dispose();

    private GameLoop Loop => host.Loop;
    private float ContentY => World.ToUnits(content.Y);
    private Vector2 Centre(Node n) => Loop.ScreenRect(n).Center;

    /// <summary>
    /// The finger jumps to the point on the first frame and rests there for the others, so more
    /// frames mean less speed left at the release.
    /// </summary>
    private void Hold(Vector2 at, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            drive.TouchMove(at);
            drive.Frame();
        }
    }

    /// <summary>
    /// The limit of 0.1 units is 10 pixels: a release 9 pixels away is still a tap, one 11 pixels
    /// away is a drag and the item hears nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(5f, 1)]
    [InlineData(9f, 1)]
    [InlineData(11f, 0)]
    [InlineData(60f, 0)]
    public void A_release_under_a_tenth_of_a_unit_from_the_press_is_a_tap_for_the_item_under_it(float moveUpPixels, int taps)
    {
        var from = Centre(item.Node);
        var to = from - new Vector2(0, moveUpPixels);
        drive.TouchDown(from);
        drive.Frame();
        if (moveUpPixels > 0) Hold(to, 3);
        drive.TouchUp(to);
        drive.Frame();

        Assert.Equal(taps, item.Taps.Count);
        // The item gets the release point, not the press point, in world units.
        if (taps > 0) Assert.Equal(World.ToUnits(Loop.ReferenceToWorld(to)), item.Taps[0]);
    }

    [Fact]
    public void The_list_follows_the_finger_vertically_only()
    {
        var from = Centre(item.Node);
        drive.TouchDown(from);
        drive.Frame();
        Hold(from + new Vector2(80, -150), 1);
        Assert.Equal(1.5f, ContentY, 1e-4f);
        // The finger also went 80 pixels sideways, which must not show in the content.
        Assert.Equal(0f, content.X);
        Assert.True(scroll.IsPressed);
    }

    [Theory]
    [InlineData(-300f, 8f)]   // the finger pushes the list 3 units up past its end
    [InlineData(250f, 0f)]    // the finger pulls it 2.5 units down past its top
    public void Released_beyond_a_bound_it_eases_back_exactly_onto_it_and_stops(float fingerDownPixels, float bound)
    {
        // The upper case has to start at the bound, since a 3-unit drag from the top would stay
        // inside the 8 units.
        if (bound > 0)
        {
            content.Y = World.ToPixels(bound);
            drive.Frame();
        }
        var from = new Vector2(360, 640);
        var to = from + new Vector2(0, fingerDownPixels);
        drive.TouchDown(from);
        drive.Frame();
        Hold(to, 1);
        // Held still long enough that no fling is left, only the correction.
        Hold(to, Scroll.SAMPLE_EVERY + 1);
        float beyond = ContentY;
        // Nothing slows the pull beyond a bound: 8 + 3 = 11 units in the first case and 0 - 2.5 =
        // -2.5 in the second.
        Assert.Equal(bound - World.ToUnits(fingerDownPixels), beyond, 1e-3f);
        drive.TouchUp(to);
        drive.Frame();
        Assert.True(scroll.isCorrecting);

        var track = new List<float>();
        // The count check forces at least one step to be recorded, and the limit of 300 keeps a
        // correction that never ends from hanging the test.
        for (int i = 0; i < 300 && (scroll.isCorrecting || track.Count == 0); i++)
        {
            drive.Frame();
            track.Add(ContentY);
        }
        Assert.False(scroll.isCorrecting);
        Assert.Equal(bound, ContentY);
        Assert.Equal(0f, scroll.deltaY);
        // Each step closes in on the bound from its side, never past it; the last one lands on it.
        float side = MathF.Sign(beyond - bound);
        for (int i = 0; i < track.Count; i++)
        {
            Assert.True((track[i] - bound) * side >= 0, $"step {i} crossed the bound: {track[i]}");
            if (i > 0) Assert.True(MathF.Abs(track[i] - bound) < MathF.Abs(track[i - 1] - bound) || track[i] == bound);
        }
        // Looks at the step before the last: the final snap onto the bound may cover only about
        // the stop distance, so it isn't seen as a jump.
        Assert.True(MathF.Abs(track[^2] - bound) <= Scroll.STOP_DISTANCE * 1.2f);
        drive.Frames(10);
        Assert.Equal(bound, ContentY);
    }

    [Fact]
    public void A_quick_drag_inside_the_bounds_flings_on_in_its_direction_and_dies_out()
    {
        var from = new Vector2(360, 700);
        drive.TouchDown(from);
        drive.Frame();
        // Six moves of 30 pixels lift the list about 1.8 units, far enough from the bound at 8 for
        // the fling to die out before it.
        for (int i = 1; i <= 6; i++) Hold(from - new Vector2(0, 30 * i), 1);
        drive.TouchUp(from - new Vector2(0, 180));
        drive.Frame();
        float released = ContentY;
        Assert.False(scroll.isCorrecting);
        Assert.True(scroll.deltaY > 0);

        drive.Frames(200);
        Assert.True(ContentY > released);
        Assert.True(ContentY < 8);
        // The speed need not reach zero. Once it is within the stop distance the list no longer
        // moves, which the next 20 frames check by exact comparison.
        Assert.True(MathF.Abs(scroll.deltaY) <= Scroll.STOP_DISTANCE);
        float rest = ContentY;
        drive.Frames(20);
        Assert.Equal(rest, ContentY);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_takes_its_press_and_scrolls_while_a_tap_clicks_it()
    {
        drive.TapAt(Centre(button.Node));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, ContentY);

        var from = Centre(button.Node);
        drive.TouchDown(from);
        drive.Frame();
        Assert.True(button.IsPressed);
        // Moving 40 pixels is beyond a tap, so the list takes the press over from the button and
        // the later release can't click it.
        Hold(from - new Vector2(0, 40), 1);
        Assert.False(button.IsPressed);
        Assert.True(scroll.IsPressed);
        // Resting here lets the speed run out, so the list stays at the finger's 100 pixels, 1
        // unit.
        Hold(from - new Vector2(0, 100), Scroll.SAMPLE_EVERY);
        drive.TouchUp(from - new Vector2(0, 100));
        drive.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(1f, ContentY, 1e-3f);
    }

    /// <summary>
    /// One wheel step is 0.8 units, and negative steps raise the list. The target is held within
    /// the bounds: 7.5 + 0.8 would be 8.3 and ends at 8, while 3 - 2 * 0.8 gives 1.4.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.8f)]
    [InlineData(0f, -3f, 2.4f)]
    [InlineData(7.5f, -1f, 8f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(3f, 2f, 1.4f)]
    public void The_wheel_over_the_list_moves_it_by_steps_within_its_bounds(float startY, float wheel, float expected)
    {
        content.Y = World.ToPixels(startY);
        drive.Wheel(wheel, new Vector2(360, 640));
        // The list takes several frames to get there, so the position is read after it has
        // settled.
        drive.Frames(300);
        Assert.Equal(expected, ContentY, 1e-3f);
    }

    [Fact]
    public void The_wheel_elsewhere_does_not_move_it()
    {
        drive.Wheel(-2, new Vector2(360, 1200));
        drive.Frames(60);
        Assert.Equal(0f, ContentY);
    }

    [Fact]
    public void Bounds_for_a_content_shorter_than_its_window_keep_it_still()
    {
        // A height of 300 is less than the window's 400, so the upper bound becomes 0 rather than
        // negative.
        scroll.ContentHeight = 300;
        Assert.Equal(0f, scroll.posYMax);
        Assert.Equal(0f, scroll.MaxOffset);
        var from = Centre(button.Node);
        drive.TouchDown(from);
        drive.Frame();
        Hold(from - new Vector2(0, 30), 2);
        Assert.Equal(0f, ContentY);
        // With nothing to scroll the list leaves the press alone, even after 30 pixels, so the
        // release back on the button still clicks.
        Assert.True(button.IsPressed);
        drive.TouchUp(from);
        drive.Frame();
        Assert.Equal(1, clicks);
        drive.Drag(new Vector2(360, 640), new Vector2(360, 440), 4);
        drive.Frames(300);
        Assert.Equal(0f, ContentY);
    }

    [Fact]
    public void A_built_list_starts_at_the_window_top_and_scrolls_as_far_as_its_content_height()
    {
        var list = Scroll.Build(Loop.SceneRoot, "List", 0, -100, 600, 500);
        var rows = list.Content;
        // Half of the 500-pixel window, which puts the content's top edge at the window's top.
        Assert.Equal(250f, rows.Y);
        for (int i = 0; i < 8; i++) rows.CreateChild("Row" + i, 0, -50 - 100 * i, 600, 100).AddComponent(new Image());
        // The height is given by the caller. It sets the upper bound to 2.5 + (800 - 500) / 100 =
        // 5.5 units; the bounds are in units, but MaxOffset, Offset and ScrollTo are in pixels
        // counted from the top.
        list.ContentHeight = 800;
        Assert.Equal(2.5f, list.posYMin);
        Assert.Equal(5.5f, list.posYMax);
        Assert.Equal(300f, list.MaxOffset, 1e-3f);
        drive.Frame();

        var at = new Vector2(360, 740);
        // Ten steps ask for 8 units, far more than the 3 available, so the list stops at 250 + 300
        // = 550 pixels.
        drive.Wheel(-10, at);
        drive.Frames(300);
        Assert.Equal(550f, rows.Y, 1e-2f);
        Assert.Equal(300f, list.Offset, 1e-2f);
        list.ScrollTo(120);
        Assert.Equal(370f, rows.Y, 1e-3f);
        // A negative offset is held at 0, and the frames that follow check that no earlier
        // movement pulls the list away again.
        list.ScrollTo(-50);
        Assert.Equal(250f, rows.Y);
        drive.Frames(5);
        Assert.Equal(250f, rows.Y);
    }
}

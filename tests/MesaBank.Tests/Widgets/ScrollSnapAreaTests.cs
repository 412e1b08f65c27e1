/*
 * Drives a SnapScrollArea through a headless game loop, with touches and wheel turns sent by a
 * Driver. A test first calls Make, which builds the area and its rows and runs one frame; it then
 * moves a finger frame by frame and reads Offset, Value and the swipe flag. Lengths and offsets
 * are in world units of 100 pixels, while touch points are in pixels with y growing downwards, so
 * a finger going up has a falling y and gives a rising Offset. With 10 rows in a 4-unit window the
 * content can travel 6 units, the span behind many of the expected numbers.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class ScrollSnapAreaTests : IDisposable
{
    /// <summary>
    /// Sits on the area's own node and records the method name that comes with a scroll message, so
    /// a test can check both how many were sent and under which name.
    /// </summary>
    private sealed class Listener : Component, ISnapScrollMessage
    {
        public readonly List<string> Messages = new();
        public void OnScrollMessage(string methodName, SnapScrollArea area) => Messages.Add(methodName);
    }

    private readonly HeadlessHost host = new(_ => { });
    private readonly Driver drive;
    /// <summary>
    /// Null until Make runs; Content and Offset can't be read before that.
    /// </summary>
    private SnapScrollArea area = null!;
    /// <summary>
    /// Set by Make only when there are at least two rows, so ButtonCentre can't be used after
    /// Make(0).
    /// </summary>
    private Button button = null!;
    private int clicks;

    public ScrollSnapAreaTests() => drive = new Driver(host);

    public void Dispose() => host.Dispose();

    private GameLoop Loop => host.Loop;
    private Node Content => area.contentContainer;
    /// <summary>The content's offset from its start, world units (up is positive).</summary>
    private float Offset => World.ToUnits(Content.Y - 200);

    /// <summary>A 4-unit tall area over a list of rows 1 unit tall each; row 1 is a button.</summary>
    private void Make(int rows, ScrollAxes axes = ScrollAxes.YAxis)
    {
        area = SnapScrollArea.Build(Loop.SceneRoot, "Area", 0, 0, 600, 400, axes);
        for (int i = 0; i < rows; i++)
        {
            // Rows are placed by their centres from the content's leading edge: row 2 has its
            // centre 250 pixels in and covers 200 to 300.
            var row = axes == ScrollAxes.YAxis
                ? area.contentContainer.CreateChild("Row" + i, 0, -50 - 100 * i, 600, 100)
                : area.contentContainer.CreateChild("Row" + i, 50 + 100 * i, 0, 100, 400);
            row.AddComponent(new Image { Color = Color4.White });
            if (i == 1) button = row.AddComponent(new Button()).OnClick(() => clicks++);
        }
        // Lengths are measured during a frame, so the area is ready to be checked only after this
        // one.
        drive.Frame();
    }

    private Vector2 ButtonCentre => Loop.ScreenRect(button.Node).Center;

    /// <summary>
    /// One move and one frame go together, so a series of calls looks like a finger with a steady
    /// speed per frame.
    /// </summary>
    private void Move(Vector2 to)
    {
        drive.TouchMove(to);
        drive.Frame();
    }

    [Theory]
    [InlineData(10, 10f)]
    [InlineData(3, 3f)]
    public void It_measures_its_content_and_its_visible_area_in_world_units(int rows, float length)
    {
        Make(rows);
        Assert.Equal(length, area.contentLength, 1e-4f);
        Assert.Equal(4f, area.visibleAreaLength, 1e-4f);
    }

    /// <summary>
    /// With no rows there is no picture to measure, and the length falls back to nine tenths of the
    /// window: 0.9 * 4 = 3.6.
    /// </summary>
    [Fact]
    public void A_content_with_nothing_drawn_is_reported_and_taken_as_most_of_the_visible_area()
    {
        Make(0);
        Assert.Contains(host.Log.Lines, l => l.Contains("Unable to measure content length"));
        Assert.Equal(3.6f, area.contentLength, 1e-4f);
    }

    /// <summary>
    /// The limit of 0.02 units is 2 pixels. One pixel (0.01) leaves the button pressed and the
    /// release clicks it; three pixels (0.03) start a swipe, which takes the press away, so the
    /// release clicks nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(3f, true, 0)]
    public void A_drag_past_two_hundredths_is_a_swipe_that_cancels_the_press_of_a_button_inside(float pixels, bool swipe, int clicksAfter)
    {
        Make(10);
        var from = ButtonCentre;
        drive.TouchDown(from);
        drive.Frame();
        Move(from - new Vector2(0, pixels));
        Assert.Equal(swipe, area.IsSwipeScrollingInProgress);
        Assert.Equal(!swipe, button.IsPressed);
        drive.TouchUp(from - new Vector2(0, pixels));
        drive.Frame();
        Assert.Equal(clicksAfter, clicks);
    }

    /// <summary>
    /// Three units of rows fit in the 4-unit window, so there is nowhere to scroll and a 150-pixel
    /// drag must leave the offset at exactly 0.
    /// </summary>
    [Fact]
    public void A_content_shorter_than_the_area_ignores_swipes_and_hides_its_bar()
    {
        Make(3);
        Assert.False(area.scrollBar!.Node.ActiveSelf);
        var from = ButtonCentre;
        drive.Drag(from, from - new Vector2(0, 150), 6);
        drive.Frames(30);
        Assert.Equal(0f, Offset);
        Assert.False(area.IsSwipeScrollingInProgress);
        // The button kept its press, so the release on it was a click.
        drive.TapAt(ButtonCentre);
        // The count covers the drag and the tap together: one click in all.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_bar_shows_while_the_content_is_longer_and_runs_down_its_track_with_the_value()
    {
        Make(10);
        var bar = area.scrollBar!.Node;
        Assert.True(bar.ActiveSelf);
        float top = bar.Y;
        area.SetValue(1);
        drive.Frame();
        // The two end positions mirror each other around the parent's zero, so going from value 0
        // to 1 only flips the sign.
        Assert.Equal(-top, bar.Y, 1e-3f);
        // The bar takes the same share of the 400 pixels as the window takes of the content: 4 of
        // 10 units gives 160 pixels.
        Assert.Equal(400 * 4f / 10f, bar.Height, 1e-3f);
    }

    [Fact]
    public void The_content_follows_the_swipe_and_stays_where_it_was_let_go_after_a_pause()
    {
        Make(10);
        var from = new Vector2(360, 700);
        drive.TouchDown(from);
        drive.Frame();
        // Ten moves of 20 pixels add up to 200 pixels, so the content rises 2 units, one for one
        // with the finger.
        for (int i = 1; i <= 10; i++) Move(from - new Vector2(0, 20 * i));
        Assert.Equal(2f, Offset, 1e-3f);
        // Repeats the last position, which gives a frame without movement before the release.
        // Without that pause the release would count as a quick swipe and the content would coast
        // on.
        Move(from - new Vector2(0, 200));
        drive.TouchUp(from - new Vector2(0, 200));
        drive.Frame();
        drive.Frames(30);
        Assert.Equal(2f, Offset, 1e-3f);
        // Value is the offset over the free travel, here 2 of 10 - 4 = 6 units.
        Assert.Equal(2f / 6f, area.Value, 1e-4f);
        Assert.False(area.IsSwipeScrollingInProgress);
    }

    [Fact]
    public void Pulled_past_the_start_it_resists_then_springs_back_exactly_to_it()
    {
        Make(10);
        var from = new Vector2(360, 500);
        drive.TouchDown(from);
        drive.Frame();
        Move(from + new Vector2(0, 150));
        Move(from + new Vector2(0, 300));
        // Resisted: less than the finger's 3 units, still beyond the start.
        Assert.InRange(Offset, -3f + 1e-3f, -0.01f);
        // The 3-unit pull is reduced by half of its share of the 4-unit window: 0.5 * 3 / 4 =
        // 0.375, which leaves the content 2.625 units before the start.
        Assert.Equal(-3f + 0.5f * 3f / 4f, Offset, 1e-3f);
        drive.TouchUp(from + new Vector2(0, 300));
        drive.Frame();
        var track = new List<float>();
        // Stops as soon as the spring has finished; the limit of 120 frames turns a spring that
        // never settles into a failed assertion instead of an endless loop.
        for (int i = 0; i < 120 && area.IsSwipeScrollingInProgress; i++)
        {
            drive.Frame();
            track.Add(Offset);
        }
        Assert.False(area.IsSwipeScrollingInProgress);
        // Compared without a tolerance: the spring has to land on the start itself, not merely
        // near it.
        Assert.Equal(0f, Offset);
        // Offsets before the start are negative, so a positive one here would mean the spring had
        // overshot into the content.
        Assert.All(track, o => Assert.True(o <= 0));
        Assert.Equal(0f, area.Value);
    }

    [Fact]
    public void A_quick_swipe_coasts_on_after_the_release_and_comes_to_rest()
    {
        Make(10);
        var from = new Vector2(360, 700);
        drive.TouchDown(from);
        drive.Frame();
        for (int i = 1; i <= 4; i++) Move(from - new Vector2(0, 15 * i));
        // The finger is still moving when it lifts, 15 pixels beyond the last move, so there is
        // speed left to coast with. The swipe flag stays set while the content coasts, not just
        // while it is touched.
        drive.TouchUp(from - new Vector2(0, 75));
        drive.Frame();
        float released = Offset;
        Assert.True(area.IsSwipeScrollingInProgress);
        drive.Frames(400);
        Assert.False(area.IsSwipeScrollingInProgress);
        Assert.True(Offset > released + 0.5f);
        Assert.InRange(Offset, 0f, 6f);
        Assert.Contains(host.Log.Lines, l => l.Contains("destValue: "));
    }

    [Fact]
    public void A_swipe_past_the_end_comes_back_onto_the_end()
    {
        Make(10);
        // Starts at the end, offset 6, so the 160-pixel swipe pulls entirely beyond it.
        area.SetValue(1);
        var from = new Vector2(360, 700);
        drive.TouchDown(from);
        drive.Frame();
        for (int i = 1; i <= 4; i++) Move(from - new Vector2(0, 40 * i));
        Assert.True(Offset > 6f);
        drive.TouchUp(from - new Vector2(0, 160));
        drive.Frames(200);
        Assert.Equal(6f, Offset, 1e-4f);
        Assert.Equal(1f, area.Value, 1e-5f);
    }

    /// <summary>
    /// A negative wheel goes towards the end and a positive one towards the start, by 0.1 of the
    /// value per step. Results are held within 0 and 1, so 0.95 goes to 1 and not 1.05.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.1f)]
    [InlineData(0.5f, -1f, 0.6f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.95f, -1f, 1f)]
    public void The_wheel_over_the_area_steps_a_tenth_towards_the_start_or_the_end(float start, float wheel, float expected)
    {
        Make(10);
        area.SetValue(start);
        drive.Wheel(wheel, new Vector2(360, 640));
        Assert.True(area.IsBackgroundButtonOver);
        Assert.Equal(expected, area.Value, 1e-4f);
        Assert.Equal(6f * expected, Offset, 1e-3f);
    }

    [Fact]
    public void The_wheel_outside_the_area_or_when_not_allowed_does_nothing()
    {
        Make(10);
        drive.Wheel(-1, new Vector2(360, 1200));
        Assert.False(area.IsBackgroundButtonOver);
        area.allowScrollWheel = false;
        drive.Wheel(-1, new Vector2(360, 640));
        Assert.Equal(0f, area.Value);
    }

    /// <summary>
    /// Listeners hear a call only if the value really changes: the second 0.5 is silent. A value
    /// out of range is clamped first, so 7 becomes 1 and counts as the second change.
    /// </summary>
    [Fact]
    public void Setting_the_value_places_the_content_and_tells_the_listeners_only_of_a_change()
    {
        Make(10);
        var listener = area.Node.AddComponent<Listener>();
        area.SendMessageOnScrollMethodName = "OnListScrolled";
        int heard = 0;
        area.OnScroll += _ => heard++;
        area.SetValue(0.5f);
        area.SetValue(0.5f);
        Assert.Equal(1, heard);
        Assert.Equal(["OnListScrolled"], listener.Messages);
        Assert.Equal(3f, Offset, 1e-4f);
        area.SetValue(7f);
        Assert.Equal(1f, area.Value);
        Assert.Equal(6f, Offset, 1e-4f);
        // Moves the content to 0.25 * 6 = 1.5 units but leaves the count at 2.
        area.SetValueWithoutNotify(0.25f);
        Assert.Equal(2, heard);
        Assert.Equal(1.5f, Offset, 1e-4f);
    }

    [Fact]
    public void New_lengths_keep_the_content_at_the_same_offset()
    {
        Make(10);
        // Measuring has to be off, or the lengths set by hand below could be replaced by measured
        // ones.
        area.measureLengths = false;
        area.SetValue(0.5f);
        // The offset of 3 units is kept and the value is worked out again: 3 / (16 - 4) = 0.25,
        // and with a window of 7 below, 3 / (16 - 7) = 1/3.
        area.contentLength = 16;
        Assert.Equal(0.25f, area.Value, 1e-5f);
        Assert.Equal(3f, Offset, 1e-4f);
        area.visibleAreaLength = 7;
        Assert.Equal(1f / 3f, area.Value, 1e-5f);
    }

    [Fact]
    public void Rows_added_to_the_content_are_measured_on_the_next_frame()
    {
        Make(10);
        // Continues the spacing used by Make: -50 - 100 * 10 = -1050.
        var row = area.contentContainer.CreateChild("Row10", 0, -1050, 600, 100);
        row.AddComponent(new Image());
        drive.Frame();
        Assert.Equal(11f, area.contentLength, 1e-4f);
    }

    [Fact]
    public void Across_a_horizontal_area_a_swipe_to_the_left_moves_the_content_left()
    {
        Make(10, ScrollAxes.XAxis);
        Assert.Equal(10f, area.contentLength, 1e-4f);
        Assert.Equal(6f, area.visibleAreaLength, 1e-4f);
        var from = new Vector2(500, 640);
        drive.TouchDown(from);
        drive.Frame();
        for (int i = 1; i <= 10; i++) Move(from - new Vector2(15 * i, 0));
        // Holding still for 15 frames uses up the swipe speed, so the content stays exactly 150
        // pixels from its start at -300.
        drive.Frames(15);
        drive.TouchUp(from - new Vector2(150, 0));
        drive.Frames(60);
        Assert.Equal(-300 - 150, Content.X, 1e-2f);
        // The window is 6 units wide here, so the free travel is 10 - 6 = 4 units and 150 pixels
        // are 1.5 of them.
        Assert.Equal(1.5f / 4f, area.Value, 1e-4f);
    }

    [Fact]
    public void Disabled_between_frames_it_drops_the_swipe()
    {
        Make(10);
        var from = new Vector2(360, 700);
        drive.TouchDown(from);
        drive.Frame();
        Move(from - new Vector2(0, 50));
        Assert.True(area.IsSwipeScrollingInProgress);
        // The finger is never lifted: switching the area off has to end the swipe and clear its
        // speed, or it would carry on once switched back on.
        area.Enabled = false;
        drive.Frames(2);
        area.Enabled = true;
        drive.Frame();
        Assert.False(area.IsSwipeScrollingInProgress);
        Assert.Equal(0f, area.SwipeVelocity);
    }
}

/*
 * Runs tween components in a headless scene, frame by frame, and checks what the node, image or
 * label shows. The usual order is to add the component, Configure it, let a frame pass, call Play
 * and collect the frames with RunToEnd. A tween stays on its curve while the elapsed time is
 * within the duration, and the first frame beyond that sets the end value and calls the end
 * action. Further tests cover delays, destroyed nodes, frozen time, replays and the clamping of
 * scales and alphas.
 */
using System.Numerics;
using MesaBank.Animation;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Driver drive;

    /// <summary>
    /// The test framework builds a new instance for each test case, so every case starts with its
    /// own empty scene and clock. Drawing is off because the tests read component values, not
    /// pixels.
    /// </summary>
    public TweenTests()
    {
        host = new HeadlessHost(_ => { }, new HeadlessOptions { Draw = false });
        drive = new Driver(host);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private Node Root => host.Loop.SceneRoot;
    private double Now => host.Loop.Time.GameTime;

    /// <summary>Frames until the tween is over; returns, per frame, the elapsed game time and what it showed.</summary>
    private List<(float e, T shown)> RunToEnd<T>(TweenBase tween, Func<T> shown)
    {
        // The elapsed time counts from this call, so it matches the tween's own time only if
        // RunToEnd directly follows a Play without delay.
        double started = Now;
        var frames = new List<(float, T)>();
        // The limit of 1000 frames turns a tween that never ends into a failed assertion instead
        // of an endless loop. The last entry is the landing frame and the one before it the last
        // running frame.
        for (int i = 0; i < 1000 && !tween.IsOver; i++)
        {
            drive.Frame();
            frames.Add(((float)(Now - started), shown()));
        }
        Assert.True(tween.IsOver, "the tween never ended");
        return frames;
    }

    [Theory]
    [InlineData(TweenType.None)]
    [InlineData(TweenType.EaseOut)]
    [InlineData(TweenType.ElasticOut)]
    [InlineData(TweenType.BounceIn)]
    public void The_last_running_frame_is_on_the_curve_and_the_next_lands_on_the_end_and_calls_the_end_action_once(TweenType type)
    {
        var node = Root.CreateChild("Paper", 5, 5);
        var tween = node.AddComponent<TweenPosition>();
        var from = new Vector3(-120, 40, 0);
        var to = new Vector3(260, -75.5f, 0);
        int ends = 0;
        Vector2 atEnd = default;
        tween.Configure(type, from, to, 0.5f, false, () => { ends++; atEnd = node.Position; });
        drive.Frames(2);
        // The node was created at (5, 5), away from the start value, to show that Configure alone
        // does not move it.
        Assert.Equal(new Vector2(5, 5), node.Position);

        tween.Play(0);
        var frames = RunToEnd(tween, () => node.Position);

        var (lastE, lastShown) = frames[^2];
        // An elapsed time of exactly the duration still counts as running; the end needs a frame
        // strictly beyond it.
        Assert.True(lastE <= 0.5f);
        var onCurve = TweenStatic.ChangeVector(type, lastE, 0.5f, from, to - from);
        // Compared without tolerance: the tween has to evaluate the same curve with the same
        // elapsed time as the test.
        Assert.Equal(new Vector2(onCurve.X, onCurve.Y), lastShown);
        Assert.True(frames[^1].e > 0.5f);
        Assert.Equal(new Vector2(to.X, to.Y), frames[^1].shown);
        Assert.Equal(1, ends);
        // The end action already sees the final position, so code started from it can rely on the
        // node being in place.
        Assert.Equal(new Vector2(to.X, to.Y), atEnd);

        drive.Frames(20);
        Assert.Equal(1, ends);
        // IsPlaying stays true after the end. IsOver is the property that tells whether a tween
        // has finished.
        Assert.True(tween.IsPlaying);
        Assert.Equal(new Vector2(to.X, to.Y), node.Position);
    }

    [Fact]
    public void With_destroy_on_end_the_end_action_runs_first_and_the_node_goes_in_the_same_frame()
    {
        var node = Root.CreateChild("Popup");
        var tween = node.AddComponent<TweenPosition>();
        bool aliveInAction = false;
        // Records whether the node still exists while the action runs; the assertions below then
        // find it destroyed without another frame having passed.
        tween.Configure(TweenType.EaseIn, Vector3.Zero, new Vector3(0, 300, 0), 0.2f, true, () => aliveInAction = !node.IsDestroyed);
        drive.Frame();
        tween.Play(0);
        RunToEnd(tween, () => 0);
        Assert.True(aliveInAction);
        Assert.True(node.IsDestroyed);
        Assert.Null(node.Parent);
    }

    [Fact]
    public void A_tween_of_zero_duration_lands_on_its_end_in_its_first_frame()
    {
        var node = Root.CreateChild("Paper");
        var tween = node.AddComponent<TweenPosition>();
        int ends = 0;
        tween.Configure(TweenType.EaseOut, Vector3.Zero, new Vector3(50, 60, 0), 0, false, () => ends++);
        drive.Frame();
        tween.Play(0);
        // Frames beyond the first would reveal an end action that is called again.
        drive.Frames(3);
        Assert.Equal(new Vector2(50, 60), node.Position);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Going from 1 to 0 the scale is 1 minus the curve. BackOut reaches about 1.088 halfway, which
    /// would give -0.088, so it must be held at 0. BackIn dips below 0 instead, which makes the
    /// scale exceed 1 and never turn negative; hence its false.
    /// </summary>
    [Theory]
    [InlineData("node", TweenType.BackIn, false)]
    [InlineData("node", TweenType.BackOut, true)]
    [InlineData("node", TweenType.ElasticOut, true)]
    [InlineData("image", TweenType.BackOut, true)]
    [InlineData("label", TweenType.ElasticOut, true)]
    public void A_shrinking_scale_never_shows_a_negative_size_and_ends_exactly_at_zero(string what, TweenType type, bool curveGoesNegative)
    {
        var node = Root.CreateChild("Button", 0, 0, 200, 90);
        Func<Vector2> shown;
        TweenBase tween;
        // The three tween classes drive different properties: the scale of the node itself, or the
        // ContentScale of an Image or a Label on it. Each branch supplies the matching reader.
        switch (what)
        {
            case "node":
                var ts = node.AddComponent<TweenScale>();
                ts.Configure(type, Vector3.One, Vector3.Zero, 0.6f, false, null);
                (tween, shown) = (ts, () => node.Scale);
                break;
            case "image":
                var image = node.AddComponent(new Image());
                var tis = node.AddComponent<TweenSpriteScale>();
                tis.Configure(type, Vector3.One, Vector3.Zero, 0.6f, false, null);
                (tween, shown) = (tis, () => image.ContentScale);
                break;
            default:
                var label = node.AddComponent(new Label { Text = "Ok" });
                var tls = node.AddComponent<TweenSpriteScaleText>();
                tls.Configure(type, Vector3.One, Vector3.Zero, 0.6f, false, null);
                (tween, shown) = (tls, () => label.ContentScale);
                break;
        }
        drive.Frame();
        tween.Play(0);
        var frames = RunToEnd(tween, shown);

        Assert.All(frames, f => Assert.True(f.shown.X >= 0 && f.shown.Y >= 0, $"scale {f.shown} at {f.e}"));
        // The landing frame is zero in any case, so it is left out; an exact zero before it proves
        // that the clamp was at work.
        if (curveGoesNegative)
            Assert.Contains(frames.SkipLast(1), f => f.shown == Vector2.Zero);
        Assert.Equal(Vector2.Zero, frames[^1].shown);
    }

    [Fact]
    public void A_scale_tween_sets_its_end_value_unclamped()
    {
        var node = Root.CreateChild("Card");
        var tween = node.AddComponent<TweenScale>();
        tween.Configure(TweenType.None, Vector3.One, new Vector3(-1, 1, 1), 0.2f, false, null);
        drive.Frame();
        tween.Play(0);
        var frames = RunToEnd(tween, () => node.Scale);
        // The line from 1 to -1 crosses zero at half the duration, so X is held at 0 from then on
        // and jumps to -1 in the landing frame. A mirrored end value is therefore possible, but it
        // is not animated.
        Assert.All(frames.SkipLast(1), f => Assert.True(f.shown.X >= 0));
        Assert.Equal(new Vector2(-1, 1), node.Scale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_elastic_fade_in_never_shows_an_alpha_above_one_and_keeps_the_colour(bool text)
    {
        var node = Root.CreateChild("Logo", 0, 0, 100, 100);
        // Three different colour channels, so that a tween which overwrites or mixes them up is
        // noticed when the colour is compared with only its alpha replaced.
        var start = new Color4(0.2f, 0.4f, 0.6f, 0);
        TweenBase tween;
        Func<Color4> shown;
        if (text)
        {
            var label = node.AddComponent(new Label { Text = "Banco", Color = start });
            var t = node.AddComponent<TweenSpriteAlphaText>();
            t.Configure(TweenType.ElasticOut, 0, 1, 1f, false, null);
            (tween, shown) = (t, () => label.Color);
        }
        else
        {
            var image = node.AddComponent(new Image { Color = start });
            var t = node.AddComponent<TweenSpriteAlpha>();
            t.Configure(TweenType.ElasticOut, 0, 1, 1f, false, null);
            (tween, shown) = (t, () => image.Color);
        }
        drive.Frame();
        tween.Play(0);
        var frames = RunToEnd(tween, shown);

        Assert.All(frames, f => Assert.InRange(f.shown.A, 0f, 1f));
        Assert.All(frames, f => Assert.Equal(start.WithAlpha(f.shown.A), f.shown));
        // The curve overshoots early on, so the clamp must have held it at exactly 1 while running.
        Assert.Contains(frames.SkipLast(1), f => f.shown.A == 1f);
        Assert.Equal(1f, frames[^1].shown.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_with_a_delay_starts_after_that_many_game_seconds(bool withTimerService)
    {
        // The delay has to work the same whether or not the scene has a ManagerTime component.
        if (withTimerService) Root.CreateChild("Services").AddComponent<ManagerTime>();
        var node = Root.CreateChild("Machine");
        var tween = node.AddComponent<TweenPosition>();
        tween.Configure(TweenType.None, Vector3.Zero, new Vector3(100, 0, 0), 1f, false, null);
        drive.Frame();
        double asked = Now;
        tween.Play(0.5f);

        drive.Until(() => tween.IsPlaying, 120);
        // The start may come up to one and a half frames of 1/60 second late, but not early; 1e-6
        // allows for rounding in the summed clock.
        Assert.InRange(Now - asked, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        // The frame in which the delay runs out only starts the tween; the next one is the first
        // to move the node.
        Assert.Equal(Vector2.Zero, node.Position);
        drive.Frame();
        Assert.True(node.Position.X > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_play_never_starts_when_the_node_is_destroyed_before_the_delay(bool withTimerService)
    {
        if (withTimerService) Root.CreateChild("Services").AddComponent<ManagerTime>();
        var node = Root.CreateChild("Machine");
        var tween = node.AddComponent<TweenPosition>();
        int ends = 0;
        tween.Configure(TweenType.None, Vector3.Zero, new Vector3(100, 0, 0), 0.2f, false, () => ends++);
        drive.Frame();
        tween.Play(0.5f);
        drive.Seconds(0.3f);
        node.Destroy();
        // Runs well past the remaining 0.2 seconds of delay and the 0.2 seconds of duration, so a
        // start that was left pending would show up as a call of the end action or as a logged
        // error.
        drive.Seconds(1.5f);

        Assert.False(tween.IsPlaying);
        Assert.Equal(0, ends);
        Assert.Equal(0, host.Loop.ErrorCount);
    }

    [Fact]
    public void Play_on_a_finished_tween_replays_it_from_the_start_value()
    {
        var node = Root.CreateChild("Paper");
        var tween = node.AddComponent<TweenPosition>();
        int ends = 0;
        tween.Configure(TweenType.EaseInOut, new Vector3(0, -400, 0), new Vector3(0, 100, 0), 0.3f, false, () => ends++);
        drive.Frame();
        tween.Play(0);
        RunToEnd(tween, () => 0);
        drive.Frames(5);

        tween.Play(0);
        // Play clears IsOver at once, without waiting for a frame. RunToEnd depends on this, since
        // it would otherwise return an empty list.
        Assert.False(tween.IsOver);
        var frames = RunToEnd(tween, () => node.Position);
        // The change is 100 - (-400) = 500. One frame of 1/60 second is about 0.056 of the
        // duration, which puts Y near -399.7, so a replay starting from the old end value would
        // miss the limit of -390.
        var first = TweenStatic.ChangeVector(TweenType.EaseInOut, frames[0].e, 0.3f, new Vector3(0, -400, 0), new Vector3(0, 500, 0));
        Assert.Equal(first.Y, frames[0].shown.Y);
        Assert.True(frames[0].shown.Y < -390);
        Assert.Equal(new Vector2(0, 100), node.Position);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void A_template_tween_plays_by_itself_after_its_delay_even_if_played_earlier()
    {
        var node = Root.CreateChild("Logo", 7, 7);
        // The fields are set directly instead of through Configure. IsPlaying = true asks for the
        // automatic start, which sets it back to false in the first frame and raises it again
        // after the delay.
        var tween = node.AddComponent(new TweenPosition
        {
            TweenType = TweenType.None, PosLocalInitial = new Vector3(0, 0, 0), PosLocalFinal = new Vector3(0, 200, 0),
            Duration = 0.5f, IsPlaying = true, Delay = 0.25f,
        });
        // A Play before the first frame is absorbed by the automatic start: it still waits the delay.
        tween.Play(0);
        double created = Now;
        drive.Frame();
        Assert.False(tween.IsPlaying);

        drive.Until(() => tween.IsPlaying, 60);
        // Allows one frame more than the test of a delayed Play, since the automatic start takes
        // place in the first frame and not at creation.
        Assert.InRange(Now - created, 0.25 - 1e-6, 0.25 + 2.5 / 60);
        Assert.Equal(new Vector2(7, 7), node.Position);
        RunToEnd(tween, () => 0);
        Assert.Equal(new Vector2(0, 200), node.Position);
    }

    [Fact]
    public void A_running_tween_stands_still_while_game_time_is_frozen()
    {
        var node = Root.CreateChild("Paper");
        var tween = node.AddComponent<TweenPosition>();
        tween.Configure(TweenType.None, Vector3.Zero, new Vector3(300, 0, 0), 1f, false, null);
        drive.Frame();
        tween.Play(0);
        drive.Frames(10);
        var held = node.Position;

        // Frames keep running at a time scale of 0 but add no game time, so 120 of them must leave
        // the position exactly as it was.
        host.Loop.Time.TimeScale = 0;
        drive.Frames(120);
        Assert.Equal(held, node.Position);
        Assert.False(tween.IsOver);

        host.Loop.Time.TimeScale = 1;
        drive.Frame();
        Assert.True(node.Position.X > held.X);
    }

    [Fact]
    public void A_rotation_from_0_to_270_degrees_turns_three_quarters_forward()
    {
        var node = Root.CreateChild("Arrow");
        var tween = node.AddComponent<TweenRotation>();
        tween.Configure(TweenType.EaseInOut, Vector3.Zero, new Vector3(0, 0, 270), 0.5f, false, null);
        drive.Frame();
        tween.Play(0);
        var frames = RunToEnd(tween, () => node.Rotation);
        // The angle is eased as a plain number. Turning the short way round, 90 degrees backwards,
        // would break the rising order and skip the values around 135.
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i].shown >= frames[i - 1].shown);
        Assert.Contains(frames, f => f.shown is > 120 and < 150);
        Assert.Equal(270f, node.Rotation);
    }

    [Fact]
    public void An_integer_count_from_0_to_10_shows_0_first_then_9_and_10_only_at_the_end()
    {
        var node = Root.CreateChild("Amount", 0, 0, 300, 80);
        var label = node.AddComponent(new Label { Text = "-" });
        var tween = node.AddComponent<TweenNumber>();
        tween.Configure(TweenType.None, 0, 10, 1f, true, false, false, null);
        drive.Frame();
        // The label keeps its old text until Play; Configure does not write the start value.
        Assert.Equal("-", label.Text);
        tween.Play(0);
        var frames = RunToEnd(tween, () => label.Text);

        // The fraction is dropped, so 10 shows only once the elapsed time has reached the whole second.
        Assert.Equal("0", frames[0].shown);
        // A frame at exactly 1 second is still running but has already reached 10 on the curve, so
        // the limit includes equality.
        Assert.All(frames.Where(f => f.shown == "10"), f => Assert.True(f.e >= 1f));
        Assert.Equal("9", frames.Last(f => f.e < 1f).shown);
        Assert.Equal("10", frames[^1].shown);
        var numbers = frames.Select(f => int.Parse(f.shown, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equal to its own sorted copy means that the count never goes back.
        Assert.Equal(numbers.Order(), numbers);
    }

    /// <summary>
    /// A null stands for the time format, which takes precedence when both flags are set. Whole
    /// numbers are cut towards zero, so -2.7 gives -2, and are written without a thousands
    /// separator; decimals get a comma and two places.
    /// </summary>
    [Theory]
    [InlineData(true, false, 9.99f, "9")]
    [InlineData(true, false, -2.7f, "-2")]
    [InlineData(true, false, 12345.6f, "12345")]
    [InlineData(false, false, 2.5f, "2,50")]
    [InlineData(false, true, 125.9f, null)]
    [InlineData(true, true, 125.9f, null)]
    public void A_number_is_shown_as_a_time_a_whole_number_or_a_decimal(bool isInt, bool isTime, float v, string? expected)
    {
        // Format depends just on the flags and the value, so the component needs no node or
        // running scene here.
        var tween = new TweenNumber { IsInteger = isInt, IsTime = isTime };
        // A time drops the fraction and is written by the shared minutes-and-seconds rule.
        Assert.Equal(expected ?? MyUtil.ChangeTimeString(125), tween.Format(v));
    }
}

/*
 * Runs the frame loop on a headless host to check handler errors, component starts, pointer
 * presses, tweens and routines. Host registers one scene and loads it inside the host's
 * constructor, so nodes captured by the build callback can be used as soon as the host exists. A
 * Driver then taps, drags or steps frames, and the tests read counters, node positions and the
 * log. Waits are counted in stepped game time, which is why ranges allow for a frame or so of
 * overshoot.
 */
using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

public class FrameTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int Starts;
        public bool Throw;
        public override void Start() => Starts++;
        public override void Update()
        {
            // Counted before the throw, so a frame whose update fails still adds one; the
            // comparison with FrameCount relies on this order.
            Updates++;
            if (Throw) throw new InvalidOperationException("!!! ERRO !!! Counter - falhou");
        }
    }

    private static HeadlessHost Host(Action<Node> build) =>
        new(loop => { loop.RegisterScene("S", build); loop.LoadSceneNow("S"); });

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_frames_run_normally()
    {
        Counter? counter = null;
        int clicks = 0;
        using var host = Host(root =>
        {
            counter = root.CreateChild("Counter").AddComponent<Counter>();
            var b = root.CreateChild("B", 0, 0, 200, 100).AddComponent<Button>();
            b.OnClick(() => throw new InvalidOperationException("!!! ERRO !!! Teste - botão"));
            b.OnClick(() => clicks++);
        });
        var drive = new Driver(host);
        drive.Tap("B");
        // Throw is set for a single frame, so Counter adds one error to the one from the button's
        // first handler: two in all.
        counter!.Throw = true;
        drive.Frame();
        counter.Throw = false;
        drive.Frames(3);

        Assert.Equal(2, host.Loop.ErrorCount);
        Assert.True(host.Log.Contains("!!! ERRO !!! Teste - botão"));
        Assert.True(host.Log.Contains("!!! ERRO !!! Counter - falhou"));
        // Only the raising handler was cut short: the next one ran, and every frame went on.
        Assert.Equal(1, clicks);
        Assert.Equal(1, counter.Starts);
        // Equality holds because the counter was in the scene before the first frame and its
        // failing update did not stop later ones.
        Assert.Equal((int)host.Loop.Time.FrameCount, counter.Updates);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_update_in_the_next()
    {
        Counter? late = null;
        using var host = Host(root =>
        {
            var b = root.CreateChild("B", 0, 0, 200, 100).AddComponent<Button>();
            // The node is created inside a click handler, while a frame is already running, so its
            // Start cannot belong to the scene's own loading.
            b.OnClick(() => late = root.CreateChild("Late").AddComponent<Counter>());
        });
        var drive = new Driver(host);
        drive.Tap("B");
        Assert.NotNull(late);
        drive.Frame();
        Assert.Equal(1, late!.Starts);
        Assert.True(late.Updates >= 1);
    }

    [Fact]
    public void Presses_go_to_the_topmost_control_and_a_modal_layer_blocks_what_lies_beneath()
    {
        var hits = new List<string>();
        Node? modal = null;
        using var host = Host(root =>
        {
            // Both buttons are centred on the screen, at (360, 640). Over reaches 50 px to each
            // side and Under 150 px, so a tap at the centre hits both, and one 120 px to the right
            // hits Under alone.
            root.CreateChild("Under", 0, 0, 300, 300).AddComponent<Button>().OnClick(() => hits.Add("under"));
            root.CreateChild("Over", 0, 0, 100, 100).AddComponent<Button>().OnClick(() => hits.Add("over"));
            modal = root.CreateChild("Modal", 0, 0, 720, 1280);
            modal.AddComponent(new Image { RaycastTarget = true });
            modal.SetActive(false);
        });
        var drive = new Driver(host);
        var center = new Vector2(360, 640);
        drive.TapAt(center);
        drive.TapAt(center + new Vector2(120, 0));
        modal!.SetActive(true);
        // Both buttons lie below this point, yet the modal image has no click handler: the press
        // must be swallowed, leaving hits at two entries.
        drive.TapAt(center);
        Assert.Equal(new[] { "over", "under" }, hits);
    }

    [Fact]
    public void A_click_needs_the_release_inside_the_control_that_took_the_press()
    {
        int clicks = 0;
        using var host = Host(root => root.CreateChild("B", 0, 0, 100, 100).AddComponent<Button>().OnClick(() => clicks++));
        var drive = new Driver(host);
        // The button spans 310 to 410 in x. A release at 600 is outside it and gives no click; the
        // next one, at (380, 650), is inside.
        drive.Drag(new Vector2(360, 640), new Vector2(600, 640));
        Assert.Equal(0, clicks);
        drive.Drag(new Vector2(360, 640), new Vector2(380, 650));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tween_lands_exactly_on_its_end_values_and_runs_its_end_action_once()
    {
        Node? n = null;
        int ends = 0;
        using var host = Host(root => n = root.CreateChild("N"));
        var drive = new Driver(host);
        host.Loop.Tweens.Move(n!, new Vector2(-720, 12.5f), 1f, Ease.QuadOut, onComplete: () => ends++);
        Assert.True(host.Loop.Tweens.IsTweening(n!));
        drive.Seconds(0.5f);
        // QuadOut is ahead of linear: at half time it has covered 1 - 0.5² = 0.75 of the way,
        // about -540.
        Assert.InRange(n!.X, -720f, -500f);
        // Brings the total to 1.1 s, past the 1 s duration, so an overshoot or rounding error
        // would show in the exact comparison.
        drive.Seconds(0.6f);
        Assert.Equal(new Vector2(-720, 12.5f), n.Position);
        Assert.False(host.Loop.Tweens.IsTweening(n));
        drive.Frames(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_new_tween_on_a_property_replaces_the_running_one()
    {
        Node? n = null;
        var ends = new List<string>();
        using var host = Host(root => n = root.CreateChild("N"));
        var drive = new Driver(host);
        var tweens = host.Loop.Tweens;
        tweens.Move(n!, new Vector2(-720, 0), 1f, Ease.Linear, onComplete: () => ends.Add("first"));
        tweens.Fade(n!, 0, 2f, Ease.Linear, onComplete: () => ends.Add("fade"));
        drive.Seconds(0.5f);
        float x = n!.X;
        // Half of a linear second towards -720 is about -360; the margin absorbs frame rounding.
        Assert.InRange(x, -400f, -320f);

        // The second move starts where the first stood and alone decides the end; the first never ends.
        tweens.Move(n, new Vector2(300, 100), 1f, Ease.Linear, onComplete: () => ends.Add("second"));
        drive.Frame();
        // One frame covers about 660 / 60 = 11 px, so a restart from 0 or a jump to the target
        // would fall outside this range.
        Assert.InRange(n.X, x, x + 40);
        drive.Seconds(1.1f);
        Assert.Equal(new Vector2(300, 100), n.Position);
        // Runs past the moments when the replaced move and the 2 s fade would end, so a surviving
        // first move would pull the node away or add its name to ends.
        drive.Seconds(1);
        Assert.Equal(new Vector2(300, 100), n.Position);
        // Another property was not touched by it.
        Assert.Equal(0f, n.Alpha);
        Assert.Equal(new[] { "second", "fade" }, ends);
        Assert.False(tweens.IsTweening(n));
    }

    [Fact]
    public void A_tween_of_one_axis_takes_that_axis_from_a_running_move_and_leaves_it_the_other()
    {
        Node? n = null;
        int moveEnds = 0;
        using var host = Host(root => n = root.CreateChild("N"));
        var drive = new Driver(host);
        var tweens = host.Loop.Tweens;
        tweens.Move(n!, new Vector2(-720, 400), 2f, Ease.Linear, onComplete: () => moveEnds++);
        drive.Seconds(0.5f);
        // The move stands near (-180, 100) here. It loses x to this tween but keeps y and its own
        // end action.
        tweens.MoveX(n!, 50, 0.5f, Ease.Linear);
        drive.Seconds(0.6f);
        Assert.Equal(50f, n!.X);
        // After the short one ends, the move goes on in y only: x never jumps back.
        drive.Seconds(0.5f);
        Assert.Equal(50f, n.X);
        // The total is now 2.2 s, past the move's 2 s, so y has arrived and the end action has run
        // once.
        drive.Seconds(0.6f);
        Assert.Equal(new Vector2(50, 400), n.Position);
        Assert.Equal(1, moveEnds);
    }

    [Fact]
    public void Routines_wait_game_seconds_and_stop_with_their_component()
    {
        Counter? owner = null;
        var log = new List<double>();
        using var host = Host(root => owner = root.CreateChild("Owner").AddComponent<Counter>());
        var drive = new Driver(host);
        IEnumerator<object?> Body()
        {
            // Even a zero wait holds the body until a frame runs: the log is empty right after
            // StartRoutine and has one entry a frame later.
            yield return new WaitSeconds(0);
            log.Add(host.Loop.Time.GameTime);
            yield return new WaitSeconds(1);
            log.Add(host.Loop.Time.GameTime);
            yield return new WaitSeconds(5);
            log.Add(-1);
        }
        double start = host.Loop.Time.GameTime;
        owner!.StartRoutine(Body());
        Assert.Empty(log);
        drive.Frame();
        Assert.Single(log);
        drive.Seconds(1.05f);
        Assert.Equal(2, log.Count);
        Assert.InRange(log[1] - log[0], 1.0, 1.0 + 1.5 / 60);
        // Destroyed during the 5 s wait; the 6 s that follow would otherwise let the routine log
        // -1.
        owner.Node.Destroy();
        drive.Seconds(6);
        Assert.Equal(2, log.Count);
        _ = start;
    }
}

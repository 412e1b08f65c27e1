/*
 * Tests GameLoop.SecondsUntilDue, which answers null when nothing is pending, 0 when the next
 * frame is needed, and otherwise the real seconds until the nearest wait or wake. Host returns a
 * loop with an empty scene, and the tests add tweens, Waiter components or wakes before asking.
 * The last test covers the other half of resting: the single long step taken on waking.
 */
using System.Collections;
using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

/// <summary>What a resting window asks the tree: whether anything needs the next frame, and when the next wait ends.</summary>
public class RestTests
{
    private sealed class Waiter : Component
    {
        public float Seconds = 2;
        public bool Done;
        public bool EveryFrame;
        /// <summary>
        /// Runs in a frame after AddComponent, so a test can still set Seconds or EveryFrame on the
        /// component it has just added.
        /// </summary>
        public override void Start() => StartRoutine(EveryFrame ? Frames() : Wait());

        private IEnumerator Wait()
        {
            yield return new WaitSeconds(Seconds);
            Done = true;
        }

        private IEnumerator Frames()
        {
            while (true) yield return null;
        }
    }

    private static (HeadlessHost host, Node root) Host()
    {
        Node? r = null;
        // The scene is loaded within the constructor, so r is set before the return. The caller
        // owns the host and must dispose of it.
        var host = new HeadlessHost(loop => { loop.RegisterScene("S", n => r = n); loop.LoadSceneNow("S"); });
        return (host, r!);
    }

    [Fact]
    public void A_still_tree_needs_no_frame_a_tween_or_a_frame_routine_needs_the_next_one()
    {
        var (host, root) = Host();
        using (host)
        {
            host.Frame();
            Assert.Null(host.Loop.SecondsUntilDue());

            var n = root.CreateChild("N");
            host.Loop.Tweens.Move(n, new Vector2(100, 0), 0.5f);
            Assert.Equal(0, host.Loop.SecondsUntilDue());
            new Driver(host).Seconds(0.6f);
            Assert.Null(host.Loop.SecondsUntilDue());

            root.CreateChild("F").AddComponent<Waiter>().EveryFrame = true;
            host.Frame();
            Assert.Equal(0, host.Loop.SecondsUntilDue());
        }
    }

    [Theory]
    [InlineData(1f, 2.0)]
    [InlineData(0.5f, 4.0)]
    public void A_wait_of_game_seconds_is_due_in_real_seconds_after_the_time_scale(float scale, double expected)
    {
        var (host, root) = Host();
        using (host)
        {
            host.Loop.Time.TimeScale = scale;
            root.CreateChild("W").AddComponent<Waiter>();
            host.Frame();
            host.Frame();
            var due = host.Loop.SecondsUntilDue();
            Assert.NotNull(due);
            // A 2 s wait at half speed lasts 4 real seconds; the lower bound allows for what the
            // two frames have already used up.
            Assert.InRange(due!.Value, expected - 2 * host.FrameStep / scale, expected);
            host.Loop.Time.TimeScale = 0;
            // With game time stopped the wait can never end, so there is no moment to wake for.
            Assert.Null(host.Loop.SecondsUntilDue());
        }
    }

    [Fact]
    public void A_wake_asked_for_is_due_at_its_moment_of_real_time_and_is_forgotten_at_the_next_step()
    {
        var (host, _) = Host();
        using (host)
        {
            host.Frame();
            Assert.Null(host.Loop.SecondsUntilDue());
            host.Loop.Time.TimeScale = 0;
            host.Loop.WakeAt(host.Loop.Time.RealTime + 0.3);
            host.Loop.WakeAt(host.Loop.Time.RealTime + 0.7);
            // The earlier of the two wakes counts, and the zero time scale does not delay it,
            // because wakes are set in real time.
            Assert.Equal(0.3, host.Loop.SecondsUntilDue()!.Value, 6);
            host.Frame();
            // Neither moment has come yet, but one step drops both; whoever still needs a wake has
            // to ask again.
            Assert.Null(host.Loop.SecondsUntilDue());
        }
    }

    [Fact]
    public void After_a_rest_one_long_step_ends_a_wait_on_time_where_a_clamped_step_would_not()
    {
        var (host, root) = Host();
        using (host)
        {
            var w = root.CreateChild("W").AddComponent<Waiter>();
            w.Seconds = 5;
            host.Frame();
            host.Frame();
            var input = new InputSnapshot();
            host.Loop.Step(5f, input);
            Assert.False(w.Done, "a normal frame's step is clamped");
            // The same 5 s now pass whole, because maxStep raises the limit for this one step.
            host.Loop.Step(5f, input, maxStep: 3600f);
            Assert.True(w.Done);
        }
    }
}

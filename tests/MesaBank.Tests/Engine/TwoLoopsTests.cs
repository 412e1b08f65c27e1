using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

/// <summary>One loop per thread: two loops running at once on two threads share none of the engine's run state.</summary>
[Collection(OwnProcess.Threads)]
public class TwoLoopsTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    /// <summary>A bare host with a text field that has the keyboard and a component that counts its frames.</summary>
    private static (HeadlessHost host, TextInput field, Counter counter) Open()
    {
        var host = new HeadlessHost(_ => { }, new HeadlessOptions { Draw = false });
        var field = host.Loop.SceneRoot.CreateChild("Field", 0, 0, 200, 60).AddComponent(new TextInput());
        var counter = host.Loop.SceneRoot.CreateChild("Counter").AddComponent(new Counter());
        field.Focus();
        return (host, field, counter);
    }

    [Fact]
    public void Each_thread_keeps_its_own_loop_focus_and_tree()
    {
        var ready = new Barrier(2);
        var failures = new List<string>();
        void Run(int frames)
        {
            try
            {
                var (host, field, counter) = Open();
                using var _ = host;
                // Both loops exist now, each with a focused field and a fresh tree.
                if (!ready.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other thread never came");
                for (int i = 0; i < frames; i++)
                {
                    host.Frame();
                    // A node added on this thread only rebuilds this loop's lists.
                    if (i == 2) host.Loop.SceneRoot.CreateChild("Late").AddComponent(new Counter());
                }
                if (GameLoop.Current != host.Loop) throw new InvalidOperationException("the thread's loop is another one");
                if (TextInput.FocusedIn(host.Loop) != field || !field.IsFocused) throw new InvalidOperationException("the field lost its focus");
                if (counter.Updates != frames) throw new InvalidOperationException($"{counter.Updates} updates in {frames} frames");
                if (counter.Node.Loop != host.Loop) throw new InvalidOperationException("the node reaches another loop");
            }
            catch (Exception ex)
            {
                lock (failures) failures.Add(ex.Message);
            }
        }
        var a = new Thread(() => Run(40));
        var b = new Thread(() => Run(25));
        a.Start();
        b.Start();
        Assert.True(a.Join(TimeSpan.FromSeconds(60)) && b.Join(TimeSpan.FromSeconds(60)), "a loop's thread did not end");
        Assert.Empty(failures);
    }

    [Fact]
    public void A_node_reaches_its_tree_loop_and_none_before_it_joins_one()
    {
        using var host = new HeadlessHost(_ => { }, new HeadlessOptions { Draw = false });
        var loose = new Node("Loose");
        var child = loose.CreateChild("Child");
        Assert.Null(child.Loop);
        host.Loop.SceneRoot.AddChild(loose);
        Assert.Same(host.Loop, child.Loop);
        host.Loop.DontDestroyOnLoad(loose);
        Assert.Same(host.Loop, child.Loop);
    }
}

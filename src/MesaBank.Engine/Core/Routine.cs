using System.Collections;

namespace MesaBank.Engine;

/// <summary>Waits a number of seconds of game time; a wait of 0 lasts until the next frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A routine over frames, owned by the component that started it; it stops with it.
/// Yield null for the next frame, a <see cref="WaitSeconds"/>, a <see cref="WaitUntil"/> or a nested enumerator.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private double resumeAt;
    private long resumeFrame;
    private Func<bool>? until;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Game seconds until the routine runs again: 0 when it waits a frame or a condition.</summary>
    internal double SecondsUntilDue(Clock clock)
    {
        if (IsDone) return double.PositiveInfinity;
        if (until != null || resumeAt <= 0 || clock.FrameCount < resumeFrame) return 0;
        return Math.Max(0, resumeAt - clock.GameTime);
    }

    /// <summary>Runs the routine up to its next wait if that wait is over.</summary>
    internal void Tick(Clock clock)
    {
        if (IsDone) return;
        if (clock.FrameCount < resumeFrame) return;
        // A small tolerance keeps repeated waits from drifting by a frame through rounding.
        if (clock.GameTime + 1e-6 < resumeAt) return;
        if (until != null)
        {
            if (!until()) return;
            until = null;
        }
        Advance(clock);
    }

    private void Advance(Clock clock)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                IsDone = true;
                throw;
            }
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitSeconds w:
                    resumeAt = clock.GameTime + w.Seconds;
                    resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitUntil u:
                    until = u.Condition;
                    resumeAt = 0;
                    resumeFrame = clock.FrameCount + 1;
                    if (until()) { until = null; resumeFrame = clock.FrameCount + 1; }
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    resumeAt = 0;
                    resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        IsDone = true;
    }

    /// <summary>Runs the first step at once, as the caller expects when it starts a routine.</summary>
    internal void Begin(Clock clock)
    {
        resumeFrame = 0;
        resumeAt = 0;
        Advance(clock);
    }
}

using System.Numerics;

namespace MesaBank.Engine;

/// <summary>Easing curves of the tweening facility: each maps progress 0..1 to eased progress.</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> QuadIn = t => t * t;
    public static readonly Func<float, float> QuadOut = t => t * (2 - t);
    public static readonly Func<float, float> QuadInOut = t => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
    public static readonly Func<float, float> CubicOut = t => { var u = t - 1; return u * u * u + 1; };
    public static readonly Func<float, float> BackOut = t => { const float s = 1.70158f; var u = t - 1; return u * u * ((s + 1) * u + s) + 1; };
    public static readonly Func<float, float> BackIn = t => { const float s = 1.70158f; return t * t * ((s + 1) * t - s); };
    /// <summary>The facility's default when a caller names none.</summary>
    public static readonly Func<float, float> Default = QuadInOut;
}

/// <summary>The properties of a node that a tween drives; a new tween takes over the ones it drives.</summary>
[Flags]
internal enum TweenChannels
{
    None = 0,
    X = 1,
    Y = 2,
    Scale = 4,
    Alpha = 8,
}

/// <summary>One running animation. It keeps its start time and applies by elapsed time.</summary>
public sealed class Tween
{
    internal Node? target;
    /// <summary>What it still drives: a newer tween on the same node takes the channels it shares.</summary>
    internal TweenChannels channels;
    internal double startTime;
    internal float duration;
    internal Func<float, float> ease = Ease.Default;
    internal Action? begin;
    internal Action<float> apply = _ => { };
    internal Action? onComplete;
    internal bool begun;
    internal bool killed;

    public Node? Target => target;
    public bool IsDone => killed;

    public void Kill() => killed = true;
}

/// <summary>Moves, scales, fades and counts over game time.</summary>
public sealed class Tweener
{
    private readonly List<Tween> tweens = new();
    private readonly GameLoop loop;

    internal Tweener(GameLoop loop) { this.loop = loop; }

    public int Count => tweens.Count;

    public bool IsTweening(Node node)
    {
        foreach (var t in tweens)
            if (!t.killed && t.target == node) return true;
        return false;
    }

    public void Kill(Node node)
    {
        foreach (var t in tweens)
            if (t.target == node) t.killed = true;
    }

    public Tween Move(Node node, Vector2 to, float duration, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null)
    {
        Vector2 from = default;
        Tween? tw = null;
        tw = Add(node, TweenChannels.X | TweenChannels.Y, duration, ease, delay, onComplete, () => from = node.Position, p =>
        {
            var v = Vector2.Lerp(from, to, p);
            // A newer tween of one axis has taken it over; this one goes on with the other.
            if ((tw!.channels & TweenChannels.X) != 0) node.X = v.X;
            if ((tw.channels & TweenChannels.Y) != 0) node.Y = v.Y;
        });
        return tw;
    }

    public Tween MoveX(Node node, float to, float duration, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null)
    {
        float from = 0;
        return Add(node, TweenChannels.X, duration, ease, delay, onComplete, () => from = node.Position.X,
            p => node.X = from + (to - from) * p);
    }

    public Tween MoveY(Node node, float to, float duration, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null)
    {
        float from = 0;
        return Add(node, TweenChannels.Y, duration, ease, delay, onComplete, () => from = node.Position.Y,
            p => node.Y = from + (to - from) * p);
    }

    public Tween ScaleTo(Node node, Vector2 to, float duration, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null)
    {
        Vector2 from = default;
        return Add(node, TweenChannels.Scale, duration, ease, delay, onComplete, () => from = node.Scale,
            p => node.Scale = Vector2.Lerp(from, to, p));
    }

    public Tween Fade(Node node, float to, float duration, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null)
    {
        float from = 0;
        return Add(node, TweenChannels.Alpha, duration, ease, delay, onComplete, () => from = node.Alpha,
            p => node.Alpha = from + (to - from) * p);
    }

    /// <summary>Animates any value; <paramref name="node"/> ties the tween's life to a node when given.</summary>
    public Tween Value(Node? node, float from, float to, float duration, Action<float> set, Func<float, float>? ease = null, float delay = 0, Action? onComplete = null) =>
        Add(node, TweenChannels.None, duration, ease, delay, onComplete, null, p => set(from + (to - from) * p));

    private Tween Add(Node? node, TweenChannels channels, float duration, Func<float, float>? ease, float delay, Action? onComplete, Action? begin, Action<float> apply)
    {
        // A new animation of a property replaces the running one; one left with nothing to drive stops,
        // without its end action.
        if (node != null && channels != TweenChannels.None)
            foreach (var t in tweens)
            {
                if (t.killed || t.target != node || (t.channels & channels) == 0) continue;
                t.channels &= ~channels;
                if (t.channels == TweenChannels.None) t.killed = true;
            }
        var tw = new Tween
        {
            target = node, channels = channels, duration = MathF.Max(0, duration), ease = ease ?? Ease.Default,
            startTime = loop.Time.GameTime + delay, begin = begin, apply = apply, onComplete = onComplete,
        };
        tweens.Add(tw);
        return tw;
    }

    internal void Tick()
    {
        double now = loop.Time.GameTime;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.killed) continue;
            if (t.target != null && t.target.IsDestroyed) { t.killed = true; continue; }
            if (now + 1e-6 < t.startTime) continue;
            if (!t.begun)
            {
                t.begun = true;
                t.begin?.Invoke();
            }
            float p = t.duration <= 0 ? 1 : (float)Math.Clamp((now - t.startTime) / t.duration, 0, 1);
            if (p >= 1 - 1e-6f) p = 1;
            t.apply(p >= 1 ? 1 : t.ease(p));
            if (p >= 1)
            {
                t.killed = true;
                if (t.onComplete != null) loop.Guard(t.onComplete, null);
            }
        }
        tweens.RemoveAll(t => t.killed);
    }

    internal void Clear() => tweens.Clear();
}

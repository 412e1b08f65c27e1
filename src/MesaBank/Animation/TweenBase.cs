using System.Collections;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>
/// What every tween component shares: the curve, the duration, playing by itself after a delay,
/// <c>Play</c> with an optional delay, and the end (exact final value, end action, optional destroy).
/// Elapsed time is game time, so a paused game holds every tween where it is.
/// </summary>
public abstract class TweenBase : Component
{
    private double timeStarted;
    private bool isOver;
    private Action? callbackFunction;

    public TweenType TweenType { get; set; }
    /// <summary>Seconds.</summary>
    public float Duration { get; set; }
    /// <summary>Set in a template: play by itself once started. At run time: the animation has been started.</summary>
    public bool IsPlaying { get; set; }
    /// <summary>Seconds of game time before the automatic start.</summary>
    public float Delay { get; set; }
    /// <summary>Destroy the whole node when the animation ends.</summary>
    public bool destroyOnEnd;

    /// <summary>The running animation has reached its end value.</summary>
    public bool IsOver => isOver;

    /// <summary>Finds what the tween drives on its node.</summary>
    protected virtual void Bind() { }
    protected abstract void ComputeDelta();
    /// <summary>Shows the curve's value at <paramref name="elapsed"/> seconds.</summary>
    protected abstract void Apply(float elapsed);
    /// <summary>Shows exactly the final value.</summary>
    protected abstract void ApplyFinal();

    protected void ConfigureCommon(TweenType type, float duration, bool destroy, Action? callback)
    {
        TweenType = type;
        Duration = duration;
        destroyOnEnd = destroy;
        callbackFunction = callback;
        ComputeDelta();
    }

    public override void Start()
    {
        Bind();
        ComputeDelta();
        if (!IsPlaying) return;
        // A Play made before this point is absorbed: the animation is timed from the end of the wait.
        IsPlaying = false;
        StartRoutine(StartAfter(Delay));
    }

    /// <summary>Starts the animation after <paramref name="timeDelay"/> game seconds, or at once for 0; replays a finished one.</summary>
    public void Play(float timeDelay)
    {
        if (timeDelay != 0)
        {
            // The wait runs on this component, on game time, so destroying the node cancels the start and the pause holds it.
            StartRoutine(StartAfter(timeDelay));
            return;
        }
        Begin();
    }

    private IEnumerator StartAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Begin();
    }

    private void Begin()
    {
        isOver = false;
        timeStarted = Time.GameTime;
        IsPlaying = true;
    }

    public override void Update()
    {
        if (!IsPlaying || isOver) return;
        float e = (float)(Time.GameTime - timeStarted);
        // A zero duration goes straight to the end rather than showing the curve's 0/0 for a frame.
        if (e <= Duration && Duration > 0)
        {
            Apply(e);
            return;
        }
        isOver = true;
        ApplyFinal();
        callbackFunction?.Invoke();
        if (destroyOnEnd) Node.Destroy();
    }

    protected static float AtLeastZero(float v) => v > 0 ? v : 0;
}

namespace MesaBank.Engine;

/// <summary>
/// The one clock of the app. The host feeds real elapsed time; game time is that time
/// multiplied by the global time scale, so everything that waits stands still at scale 0.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest real step taken in one frame, so a stall does not jump animations.</summary>
    public const float MaxStep = 0.1f;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the app started.</summary>
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float realDt, float maxStep = MaxStep)
    {
        realDt = Math.Clamp(realDt, 0f, maxStep);
        UnscaledDeltaTime = realDt;
        DeltaTime = realDt * TimeScale;
        GameTime += DeltaTime;
        RealTime += realDt;
        FrameCount++;
    }
}

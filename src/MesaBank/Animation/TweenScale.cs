/*
 * Drives the scale of the node itself, so there is no component to bind, and TweenBase decides
 * when each eased or final value is written.
 */
using System.Numerics;

namespace MesaBank.Animation;

/// <summary>Scales its node. Back and elastic curves dip below zero; those frames show 0, never a mirrored node.</summary>
public sealed class TweenScale : TweenBase
{
    private Vector3 ScaleDelta;

    public Vector3 ScaleInitial { get; set; }
    public Vector3 ScaleFinal { get; set; }

    public void Configure(TweenType type, Vector3 scaleInitial, Vector3 scaleFinal, float duration, bool destroy, Action? callback)
    {
        ScaleInitial = scaleInitial;
        ScaleFinal = scaleFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void ComputeDelta() => ScaleDelta = ScaleFinal - ScaleInitial;

    protected override void Apply(float elapsed)
    {
        var s = TweenStatic.ChangeVector(TweenType, elapsed, Duration, ScaleInitial, ScaleDelta);
        // From 0 to 1, BackIn is about -0.088 at half time, so this writes 0 until the curve turns
        // positive at roughly 63% of the duration.
        Node.Scale = new Vector2(AtLeastZero(s.X), AtLeastZero(s.Y));
    }

    protected override void ApplyFinal() => Node.Scale = new Vector2(ScaleFinal.X, ScaleFinal.Y);
}

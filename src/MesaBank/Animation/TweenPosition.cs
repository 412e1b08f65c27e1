/*
 * Writes an eased X and Y to the node's position on each running frame, then the exact end point
 * once the duration has passed.
 */
using System.Numerics;

namespace MesaBank.Animation;

/// <summary>Moves its node from <see cref="PosLocalInitial"/> to <see cref="PosLocalFinal"/> (parent's units; z is unused).</summary>
public sealed class TweenPosition : TweenBase
{
    private Vector3 PosDelta;

    public Vector3 PosLocalInitial { get; set; }
    public Vector3 PosLocalFinal { get; set; }

    public void Configure(TweenType type, Vector3 posLocalInitial, Vector3 posLocalFinal, float duration, bool destroy, Action? callback)
    {
        PosLocalInitial = posLocalInitial;
        PosLocalFinal = posLocalFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    /// <summary>
    /// Runs only from Configure and Start. If PosLocalFinal goes from 100 to 200 after that, frames
    /// still ease towards 100 and the last one jumps to 200.
    /// </summary>
    protected override void ComputeDelta() => PosDelta = PosLocalFinal - PosLocalInitial;

    protected override void Apply(float elapsed) =>
        Set(TweenStatic.ChangeVector(TweenType, elapsed, Duration, PosLocalInitial, PosDelta));

    protected override void ApplyFinal() => Set(PosLocalFinal);

    private void Set(Vector3 p) => Node.Position = new Vector2(p.X, p.Y);
}

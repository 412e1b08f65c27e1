using System.Numerics;

namespace MesaBank.Animation;

/// <summary>
/// Turns its node through Euler angles in degrees. The angles are eased, not the orientation,
/// so 0 to 270 turns three quarters forward rather than a quarter back. Only z shows in 2D.
/// </summary>
public sealed class TweenRotation : TweenBase
{
    private Vector3 RotDelta;

    public Vector3 RotLocalInitial { get; set; }
    public Vector3 RotLocalFinal { get; set; }

    public void Configure(TweenType type, Vector3 rotLocalInitial, Vector3 rotLocalFinal, float duration, bool destroy, Action? callback)
    {
        RotLocalInitial = rotLocalInitial;
        RotLocalFinal = rotLocalFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void ComputeDelta() => RotDelta = RotLocalFinal - RotLocalInitial;

    protected override void Apply(float elapsed) =>
        Node.Rotation = TweenStatic.ChangeVector(TweenType, elapsed, Duration, RotLocalInitial, RotDelta).Z;

    protected override void ApplyFinal() => Node.Rotation = RotLocalFinal.Z;
}

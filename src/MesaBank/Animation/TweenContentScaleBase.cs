/*
 * Eases a scale on the clock of TweenBase and passes its X and Y to SetScale, which a subclass
 * applies to what it found in Bind.
 */
using System.Numerics;

namespace MesaBank.Animation;

/// <summary>The drawn-scale tweens: a scale eased, never below 0 while running; what it drives is the member's.</summary>
public abstract class TweenContentScaleBase : TweenBase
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

    protected abstract void SetScale(Vector2 scale);

    protected override void ComputeDelta() => ScaleDelta = ScaleFinal - ScaleInitial;

    protected override void Apply(float elapsed)
    {
        var s = TweenStatic.ChangeVector(TweenType, elapsed, Duration, ScaleInitial, ScaleDelta);
        // Overshoot is cut per axis: BackOut from 1 to 0 is near -0.09 at half time and shows as
        // 0. ApplyFinal does not clamp, so a negative ScaleFinal reaches SetScale unchanged.
        SetScale(new Vector2(AtLeastZero(s.X), AtLeastZero(s.Y)));
    }

    protected override void ApplyFinal() => SetScale(new Vector2(ScaleFinal.X, ScaleFinal.Y));
}

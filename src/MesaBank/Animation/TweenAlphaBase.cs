namespace MesaBank.Animation;

/// <summary>The opacity tweens: an alpha eased and kept within 0 to 1 while running; what it drives is the member's.</summary>
public abstract class TweenAlphaBase : TweenBase
{
    private float AlphaDelta;

    public float AlphaInitial { get; set; }
    public float AlphaFinal { get; set; }

    public void Configure(TweenType type, float alphaInitial, float alphaFinal, float duration, bool destroy, Action? callback)
    {
        AlphaInitial = alphaInitial;
        AlphaFinal = alphaFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected abstract void SetAlpha(float alpha);

    protected override void ComputeDelta() => AlphaDelta = AlphaFinal - AlphaInitial;

    protected override void Apply(float elapsed) =>
        SetAlpha(Math.Clamp(TweenStatic.ChangeFloat(TweenType, elapsed, Duration, AlphaInitial, AlphaDelta), 0f, 1f));

    protected override void ApplyFinal() => SetAlpha(AlphaFinal);
}

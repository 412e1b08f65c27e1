using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Fades the image on its node; its red, green and blue stay as they are.</summary>
public sealed class TweenSpriteAlpha : TweenBase
{
    private float AlphaDelta;
    private Image? sprite;

    public float AlphaInitial { get; set; }
    public float AlphaFinal { get; set; }

    public void Configure(TweenType type, float alphaInitial, float alphaFinal, float duration, bool destroy, Action? callback)
    {
        AlphaInitial = alphaInitial;
        AlphaFinal = alphaFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void Bind() => sprite = Node.RequireComponent<Image>();

    protected override void ComputeDelta() => AlphaDelta = AlphaFinal - AlphaInitial;

    protected override void Apply(float elapsed)
    {
        float a = TweenStatic.ChangeFloat(TweenType, elapsed, Duration, AlphaInitial, AlphaDelta);
        sprite!.Color = sprite.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
    }

    protected override void ApplyFinal() => sprite!.Color = sprite.Color.WithAlpha(AlphaFinal);
}

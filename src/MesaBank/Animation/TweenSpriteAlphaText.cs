using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Fades the text of the label on its node; its red, green and blue stay as they are.</summary>
public sealed class TweenSpriteAlphaText : TweenBase
{
    private float AlphaDelta;
    private Label? textMesh;

    public float AlphaInitial { get; set; }
    public float AlphaFinal { get; set; }

    public void Configure(TweenType type, float alphaInitial, float alphaFinal, float duration, bool destroy, Action? callback)
    {
        AlphaInitial = alphaInitial;
        AlphaFinal = alphaFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void Bind() => textMesh = Node.RequireComponent<Label>();

    protected override void ComputeDelta() => AlphaDelta = AlphaFinal - AlphaInitial;

    protected override void Apply(float elapsed)
    {
        float a = TweenStatic.ChangeFloat(TweenType, elapsed, Duration, AlphaInitial, AlphaDelta);
        textMesh!.Color = textMesh.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
    }

    protected override void ApplyFinal() => textMesh!.Color = textMesh.Color.WithAlpha(AlphaFinal);
}

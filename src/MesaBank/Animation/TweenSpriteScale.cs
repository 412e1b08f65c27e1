using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Scales the image drawn on its node (its content scale), leaving the node and its children alone.</summary>
public sealed class TweenSpriteScale : TweenBase
{
    private Vector3 ScaleDelta;
    private Image? sprite;

    public Vector3 ScaleInitial { get; set; }
    public Vector3 ScaleFinal { get; set; }

    public void Configure(TweenType type, Vector3 scaleInitial, Vector3 scaleFinal, float duration, bool destroy, Action? callback)
    {
        ScaleInitial = scaleInitial;
        ScaleFinal = scaleFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void Bind() => sprite = Node.RequireComponent<Image>();

    protected override void ComputeDelta() => ScaleDelta = ScaleFinal - ScaleInitial;

    protected override void Apply(float elapsed)
    {
        var s = TweenStatic.ChangeVector(TweenType, elapsed, Duration, ScaleInitial, ScaleDelta);
        sprite!.ContentScale = new Vector2(AtLeastZero(s.X), AtLeastZero(s.Y));
    }

    protected override void ApplyFinal() => sprite!.ContentScale = new Vector2(ScaleFinal.X, ScaleFinal.Y);
}

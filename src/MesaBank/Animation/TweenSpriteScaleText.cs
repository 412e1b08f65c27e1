using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Scales the text drawn by the label on its node (its content scale).</summary>
public sealed class TweenSpriteScaleText : TweenBase
{
    private Vector3 ScaleDelta;
    private Label? textMesh;

    public Vector3 ScaleInitial { get; set; }
    public Vector3 ScaleFinal { get; set; }

    public void Configure(TweenType type, Vector3 scaleInitial, Vector3 scaleFinal, float duration, bool destroy, Action? callback)
    {
        ScaleInitial = scaleInitial;
        ScaleFinal = scaleFinal;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void Bind() => textMesh = Node.RequireComponent<Label>();

    protected override void ComputeDelta() => ScaleDelta = ScaleFinal - ScaleInitial;

    protected override void Apply(float elapsed)
    {
        var s = TweenStatic.ChangeVector(TweenType, elapsed, Duration, ScaleInitial, ScaleDelta);
        textMesh!.ContentScale = new Vector2(AtLeastZero(s.X), AtLeastZero(s.Y));
    }

    protected override void ApplyFinal() => textMesh!.ContentScale = new Vector2(ScaleFinal.X, ScaleFinal.Y);
}

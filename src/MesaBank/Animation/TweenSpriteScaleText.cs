using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Scales the text drawn by the label on its node (its content scale).</summary>
public sealed class TweenSpriteScaleText : TweenContentScaleBase
{
    private Label? textMesh;

    protected override void Bind() => textMesh = Node.RequireComponent<Label>();
    protected override void SetScale(Vector2 scale) => textMesh!.ContentScale = scale;
}

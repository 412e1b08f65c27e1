using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Scales the image drawn on its node (its content scale), leaving the node and its children alone.</summary>
public sealed class TweenSpriteScale : TweenContentScaleBase
{
    private Image? sprite;

    protected override void Bind() => sprite = Node.RequireComponent<Image>();
    protected override void SetScale(Vector2 scale) => sprite!.ContentScale = scale;
}

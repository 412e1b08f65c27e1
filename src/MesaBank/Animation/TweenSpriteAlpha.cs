using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Fades the image on its node; its red, green and blue stay as they are.</summary>
public sealed class TweenSpriteAlpha : TweenAlphaBase
{
    private Image? sprite;

    protected override void Bind() => sprite = Node.RequireComponent<Image>();
    protected override void SetAlpha(float alpha) => sprite!.Color = sprite.Color.WithAlpha(alpha);
}

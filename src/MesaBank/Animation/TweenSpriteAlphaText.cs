using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Fades the text of the label on its node; its red, green and blue stay as they are.</summary>
public sealed class TweenSpriteAlphaText : TweenAlphaBase
{
    private Label? textMesh;

    protected override void Bind() => textMesh = Node.RequireComponent<Label>();
    protected override void SetAlpha(float alpha) => textMesh!.Color = textMesh.Color.WithAlpha(alpha);
}

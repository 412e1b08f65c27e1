using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// Presses its control in: the image and the label shrink one step per held frame down to
/// <see cref="SCALE_MAX_DOWN"/> of their size, and grow back one step per frame once the finger is off.
/// </summary>
public sealed class ButtonSpriteScale : TouchFeedback
{
    public const float SCALE_MAX_DOWN = 0.9f;
    public const int SCALE_STEPS = 4;

    private Image? sprite;
    private bool isMouseOver;
    private Vector2 spriteShape = Vector2.One, textMeshShape = Vector2.One;
    private float scaleSpriteOriginal, scaleSpriteMin, scaleSpriteStep;
    private float scaleTextMeshOriginal, scaleTextMeshMin, scaleTextMeshStep;

    /// <summary>The button's label; the first label at or below the node when the template gives none.</summary>
    public Label? textMesh { get; set; }

    public override void Start()
    {
        sprite = GetComponent<Image>();
        textMesh ??= Node.GetComponentInChildren<Label>();
        if (sprite != null) Measure(sprite.ContentScale, out spriteShape, out scaleSpriteOriginal, out scaleSpriteMin, out scaleSpriteStep);
        if (textMesh != null) Measure(textMesh.ContentScale, out textMeshShape, out scaleTextMeshOriginal, out scaleTextMeshMin, out scaleTextMeshStep);
    }

    private static void Measure(Vector2 scale, out Vector2 shape, out float original, out float min, out float step)
    {
        original = scale.X;
        min = original * SCALE_MAX_DOWN;
        step = (original - min) / SCALE_STEPS;
        // y follows x in proportion, so a uniform scale stays uniform and lands exactly on its ends.
        shape = original == 0 ? Vector2.One : scale / original;
    }

    protected override void OnHeld()
    {
        isMouseOver = true;
        if (sprite != null && sprite.ContentScale.X > scaleSpriteMin)
            sprite.ContentScale = spriteShape * MathF.Max(sprite.ContentScale.X - scaleSpriteStep, scaleSpriteMin);
        if (textMesh != null && textMesh.ContentScale.X > scaleTextMeshMin)
            textMesh.ContentScale = textMeshShape * MathF.Max(textMesh.ContentScale.X - scaleTextMeshStep, scaleTextMeshMin);
    }

    protected override void OnEnter() => isMouseOver = true;
    protected override void OnLeave() => isMouseOver = false;
    protected override void OnRelease() => isMouseOver = false;

    public override void Update()
    {
        base.Update();
        if (isMouseOver) return;
        if (sprite != null && sprite.ContentScale.X < scaleSpriteOriginal)
            sprite.ContentScale = spriteShape * MathF.Min(sprite.ContentScale.X + scaleSpriteStep, scaleSpriteOriginal);
        if (textMesh != null && textMesh.ContentScale.X < scaleTextMeshOriginal)
            textMesh.ContentScale = textMeshShape * MathF.Min(textMesh.ContentScale.X + scaleTextMeshStep, scaleTextMeshOriginal);
    }
}

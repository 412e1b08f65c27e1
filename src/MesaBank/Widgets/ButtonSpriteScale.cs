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
        base.Start();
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
        // y follows x in proportion, so a uniform scale stays uniform.
        shape = original == 0 ? Vector2.One : scale / original;
    }

    protected override void OnHeld()
    {
        isMouseOver = true;
        if (sprite != null && sprite.ContentScale.X > scaleSpriteMin)
            sprite.ContentScale = spriteShape * StepTo(sprite.ContentScale.X, scaleSpriteMin, scaleSpriteStep);
        if (textMesh != null && textMesh.ContentScale.X > scaleTextMeshMin)
            textMesh.ContentScale = textMeshShape * StepTo(textMesh.ContentScale.X, scaleTextMeshMin, scaleTextMeshStep);
    }

    protected override void OnRelease() => isMouseOver = false;

    public override void Update()
    {
        base.Update();
        if (isMouseOver) return;
        if (sprite != null && sprite.ContentScale.X < scaleSpriteOriginal)
            sprite.ContentScale = spriteShape * StepTo(sprite.ContentScale.X, scaleSpriteOriginal, scaleSpriteStep);
        if (textMesh != null && textMesh.ContentScale.X < scaleTextMeshOriginal)
            textMesh.ContentScale = textMeshShape * StepTo(textMesh.ContentScale.X, scaleTextMeshOriginal, scaleTextMeshStep);
    }

    // One step towards the target; the last step lands on it exactly, as float steps drift by an ulp or so.
    private static float StepTo(float x, float target, float step) =>
        MathF.Abs(target - x) <= step * 1.5f ? target : x + MathF.CopySign(step, target - x);
}

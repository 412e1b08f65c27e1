/*
 * Recolours the image on its own node from the press and release events of its base class.
 */
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>Tints the image of its control while a finger is down on it.</summary>
public sealed class ButtonSpriteColor : TouchFeedback
{
    private Color4 originalColor;
    private Image? sprite;

    public Color4 ColorOnPressed { get; set; } = Theme.AccentDark;

    public override void Awake()
    {
        base.Awake();
        sprite = GetComponent<Image>();
        if (sprite != null) originalColor = sprite.Color;
    }

    public override void Start()
    {
        base.Start();
        sprite ??= GetComponent<Image>();
        // Read again, so a colour given to the image between Awake and Start is the one a release
        // puts back.
        if (sprite != null) originalColor = sprite.Color;
    }

    protected override void OnPress() => Tint(ColorOnPressed);
    protected override void OnRelease() => Tint(originalColor);

    private void Tint(Color4 color)
    {
        if (sprite != null) sprite.Color = color;
    }
}

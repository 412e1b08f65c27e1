using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>Switches the picture of its control between two named pictures on every click.</summary>
public class ButtonSpriteSwitch : TouchFeedback
{
    private Image? sprite;

    public string spriteNameOn = "";
    public string spriteNameOff = "";

    // Pictures are known by name, so a picture's id is its name.
    protected string spriteIdOn = "";
    protected string SpriteIdOff = "";

    public override void Awake()
    {
        base.Awake();
        Resolve();
    }

    // Again at start, for names set after the component was added.
    public override void Start()
    {
        base.Start();
        Resolve();
    }

    private void Resolve()
    {
        sprite = GetComponent<Image>();
        spriteIdOn = spriteNameOn;
        SpriteIdOff = spriteNameOff;
    }

    protected override void OnClick()
    {
        if (sprite == null) return;
        sprite.PictureName = sprite.PictureName == spriteIdOn ? SpriteIdOff : spriteIdOn;
    }
}

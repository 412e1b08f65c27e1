using System.Numerics;

namespace MesaBank.Engine;

public enum ImageShape { Rectangle, Circle }

/// <summary>
/// A filled shape in its node's rectangle: colour, rounded corners, outline, soft shadow,
/// and an optional picture drawn by code on top.
/// </summary>
public sealed class Image : Component
{
    public Color4 Color { get; set; } = Color4.White;
    public float CornerRadius { get; set; }
    public ImageShape Shape { get; set; }
    public Color4 OutlineColor { get; set; } = Color4.Transparent;
    public float OutlineWidth { get; set; }
    /// <summary>Offset of a soft shadow below the shape, 0 for none.</summary>
    public float Shadow { get; set; }
    /// <summary>Drawn over the fill, inside the rectangle, with the image's tint.</summary>
    public Action<IRenderer, RectF, Color4>? Picture { get; set; }
    /// <summary>A picture of the shared library, used when <see cref="Picture"/> is unset.</summary>
    public string? PictureName { get; set; }
    /// <summary>Scale of the drawn shape about its centre, apart from the node's own scale.</summary>
    public Vector2 ContentScale { get; set; } = Vector2.One;
    /// <summary>Fill drawn at all; an image may be only its picture.</summary>
    public bool Fill { get; set; } = true;
    /// <summary>Takes presses, so that nothing beneath it gets them (the backdrop of a modal popup).</summary>
    public bool RaycastTarget { get; set; }

    private Button? button;
    private bool buttonLooked;

    public override bool Draws => true;
    public override bool BlocksPointer => RaycastTarget;

    public override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        if (ContentScale != Vector2.One)
            rect = RectF.FromCenter(rect.Center, new Vector2(rect.W * MathF.Abs(ContentScale.X), rect.H * MathF.Abs(ContentScale.Y)));
        float s = MathF.Abs(ctx.Scale.Y * ContentScale.Y);
        if (!buttonLooked)
        {
            // Looked up once: the builders add a button beside its image before the first frame is drawn.
            button = Node.GetComponent<Button>();
            buttonLooked = true;
        }
        var color = Color;
        if (button != null && button.IsPressed) color = color.Darker(0.18f);
        color = color.Fade(ctx.Alpha);
        if (Shadow > 0 && color.A > 0)
        {
            var sh = new Color4(0, 0, 0, 0.28f * color.A);
            var sr = rect.Offset(0, Shadow * s);
            if (Shape == ImageShape.Circle) r.FillCircle(sr.Center, MathF.Min(sr.W, sr.H) / 2, sh);
            else r.FillRoundedRect(sr, CornerRadius * s, sh);
        }
        if (Fill && color.A > 0)
        {
            if (Shape == ImageShape.Circle) r.FillCircle(rect.Center, MathF.Min(rect.W, rect.H) / 2, color);
            else if (CornerRadius > 0) r.FillRoundedRect(rect, CornerRadius * s, color);
            else r.FillRect(rect, color);
        }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = OutlineColor.Fade(ctx.Alpha);
            if (Shape == ImageShape.Circle) r.StrokeCircle(rect.Center, MathF.Min(rect.W, rect.H) / 2, OutlineWidth * s, oc);
            else r.StrokeRoundedRect(rect, CornerRadius * s, OutlineWidth * s, oc);
        }
        var picture = Picture ?? (PictureName != null ? Pictures.Get(PictureName) : null);
        if (picture != null)
        {
            var tint = Color.WithAlpha(1).Fade(ctx.Alpha * Color.A);
            if (button != null && button.IsPressed) tint = tint.Darker(0.18f);
            picture(r, rect, tint);
        }
    }
}

/// <summary>
/// Pictures drawn by code, shared by name: a catalogue of the process, which every boot fills with the same
/// drawings, so loops on other threads may register and draw at the same time.
/// </summary>
public static class Pictures
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<IRenderer, RectF, Color4>> library = new();

    public static void Register(string name, Action<IRenderer, RectF, Color4> draw) => library[name] = draw;
    public static Action<IRenderer, RectF, Color4>? Get(string name) => library.TryGetValue(name, out var d) ? d : null;
    public static bool Has(string name) => library.ContainsKey(name);
}

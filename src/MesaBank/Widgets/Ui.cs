using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>Builders for the pieces every screen is made of. Positions are reference pixels, y up, from the parent's centre.</summary>
public static class Ui
{
    public static Node Node(Node parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) =>
        parent.CreateChild(name, x, y, w, h);

    public static Image Panel(Node parent, string name, float x, float y, float w, float h, Color4 color, float radius = Theme.Radius, float shadow = 8)
    {
        var n = parent.CreateChild(name, x, y, w, h);
        return n.AddComponent(new Image { Color = color, CornerRadius = radius, Shadow = shadow });
    }

    public static Label Text(Node parent, string name, string text, float x, float y, float w, float h,
        float size = Theme.BodySize, Color4? color = null, bool bold = false, HAlign align = HAlign.Center, VAlign valign = VAlign.Middle)
    {
        var n = parent.CreateChild(name, x, y, w, h);
        return n.AddComponent(new Label
        {
            Text = text, FontSize = size, Color = color ?? Theme.Ink, Bold = bold, Align = align, VAlign = valign,
            MinFontSize = MathF.Min(size, 22),
        });
    }

    /// <summary>A rounded button with a label child named "Label".</summary>
    public static Button Button(Node parent, string name, string text, float x, float y, float w, float h, Action? onClick,
        Color4? color = null, Color4? textColor = null, float fontSize = 34, float radius = Theme.Radius)
    {
        var n = parent.CreateChild(name, x, y, w, h);
        n.AddComponent(new Image { Color = color ?? Theme.Accent, CornerRadius = radius, Shadow = 6 });
        var b = n.AddComponent(new Button());
        if (onClick != null) b.OnClick(onClick);
        var l = n.CreateChild("Label", 0, 0, w - 24, h - 8).AddComponent(new Label
        {
            Text = text, FontSize = fontSize, Bold = true, Color = textColor ?? Color4.White, MinFontSize = 22,
        });
        _ = l;
        return b;
    }

    /// <summary>The dimmed layer behind a popup; it takes every press so nothing beneath reacts.</summary>
    public static Image Backdrop(Node parent, float height)
    {
        var n = parent.CreateChild("Backdrop", 0, 0, GameLoop.ReferenceWidth, height + 4);
        return n.AddComponent(new Image { Color = Theme.Dim, RaycastTarget = true });
    }

    /// <summary>The table the screens lie on: a soft light from the top fading into a darker edge below.</summary>
    public static Node TableBackground(Node root, float height)
    {
        var n = root.CreateChild("Background", 0, 0, GameLoop.ReferenceWidth, height);
        // Under every animation of its screen and never changing: drawn once into a texture.
        n.CachedLayer = true;
        n.AddComponent(new Image
        {
            Color = Theme.Table,
            Picture = (r, rect, tint) =>
            {
                const int bands = 32;
                float bh = rect.H / bands;
                for (int i = 0; i < bands; i++)
                {
                    float t = i / (float)(bands - 1);
                    var c = Color4.Lerp(Theme.TableLight, Theme.TableDark, t * t * 0.9f + t * 0.1f).Fade(tint.A);
                    r.FillRect(new RectF(rect.X, rect.Y + i * bh, rect.W, bh + 1), c);
                }
            },
        });
        return n;
    }
}

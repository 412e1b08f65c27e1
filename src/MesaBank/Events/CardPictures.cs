using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Events;

/// <summary>The event card drawn by code: its back, its green and red faces and the badges of good and bad news.</summary>
public static class CardPictures
{
    public const float CORNER = 36;

    public static readonly Color4 Green = Color4.FromBytes(38, 150, 96);
    public static readonly Color4 Red = Color4.FromBytes(200, 66, 60);
    public static readonly Color4 BackNavy = Color4.FromBytes(22, 44, 86);
    public static readonly Color4 BackGold = Color4.FromBytes(236, 184, 64);

    /// <summary>The colour of a face, for the texts and the button that go with it.</summary>
    public static Color4 FaceColor(bool good) => good ? Green : Red;

    public static void Back(IRenderer r, RectF rect, Color4 tint)
    {
        float u = rect.H / 960f;
        r.FillRoundedRect(rect, CORNER * u, Mul(BackNavy, tint));
        // A lattice of faint diagonals, kept inside the gold frame.
        var inner = Inset(rect, 34 * u);
        var line = Mul(BackNavy.Lighter(0.12f), tint);
        r.PushClip(inner);
        float step = 56 * u;
        for (float d = -inner.H; d < inner.W; d += step)
        {
            r.Line(new(inner.X + d, inner.Y), new(inner.X + d + inner.H, inner.Bottom), 3 * u, line);
            r.Line(new(inner.X + d + inner.H, inner.Y), new(inner.X + d, inner.Bottom), 3 * u, line);
        }
        r.PopClip();
        r.StrokeRoundedRect(Inset(rect, 18 * u), (CORNER - 10) * u, 6 * u, Mul(BackGold, tint));
        r.StrokeRoundedRect(Inset(rect, 30 * u), (CORNER - 16) * u, 2 * u, Mul(BackGold.WithAlpha(0.7f), tint));
        // The medallion that carries the question mark.
        var c = rect.Center;
        float rad = MathF.Min(rect.W, rect.H) * 0.27f;
        r.FillCircle(c, rad + 14 * u, Mul(BackNavy.Darker(0.3f), tint));
        r.FillCircle(c, rad, Mul(BackGold, tint));
        r.StrokeCircle(c, rad - 14 * u, 4 * u, Mul(BackGold.Darker(0.25f), tint));
        foreach (var corner in new[] { At(inner, 0.1f, 0.07f), At(inner, 0.9f, 0.07f), At(inner, 0.1f, 0.93f), At(inner, 0.9f, 0.93f) })
            Diamond(r, corner, 16 * u, Mul(BackGold, tint));
    }

    public static void FaceGreen(IRenderer r, RectF rect, Color4 tint) => Face(r, rect, tint, Green);
    public static void FaceRed(IRenderer r, RectF rect, Color4 tint) => Face(r, rect, tint, Red);

    private static void Face(IRenderer r, RectF rect, Color4 tint, Color4 color)
    {
        float u = rect.H / 960f;
        r.FillRoundedRect(rect, CORNER * u, Mul(color, tint));
        r.StrokeRoundedRect(Inset(rect, 14 * u), (CORNER - 8) * u, 3 * u, Mul(Color4.White.WithAlpha(0.55f), tint));
    }

    /// <summary>Good news: a five-pointed star.</summary>
    public static void BadgeGood(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float outer = rect.W * 0.34f, inner = outer * 0.45f;
        var col = Mul(Theme.Gold.Darker(0.05f), tint);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++) pts[i] = PictureShapes.OnCircle(c, i % 2 == 0 ? outer : inner, 90 + 36 * i);
        for (int i = 0; i < 10; i++) r.FillTriangle(c, pts[i], pts[(i + 1) % 10], col);
    }

    /// <summary>Bad news: a lightning bolt.</summary>
    public static void BadgeBad(IRenderer r, RectF rect, Color4 tint)
    {
        var s = PictureShapes.Square(rect, rect.W * 0.2f);
        var col = Mul(Red, tint);
        // Two wedges that meet in the middle.
        r.FillTriangle(At(s, 0.64f, 0.0f), At(s, 0.2f, 0.58f), At(s, 0.54f, 0.58f), col);
        r.FillTriangle(At(s, 0.36f, 1.0f), At(s, 0.46f, 0.42f), At(s, 0.8f, 0.42f), col);
    }

    private static void Diamond(IRenderer r, Vector2 c, float s, Color4 col)
    {
        r.FillTriangle(new(c.X, c.Y - s), new(c.X - s, c.Y), new(c.X + s, c.Y), col);
        r.FillTriangle(new(c.X, c.Y + s), new(c.X + s, c.Y), new(c.X - s, c.Y), col);
    }

    private static RectF Inset(RectF r, float d) => new(r.X + d, r.Y + d, r.W - 2 * d, r.H - 2 * d);
    private static Vector2 At(RectF r, float fx, float fy) => PictureShapes.At(r, fx, fy);

    /// <summary>A colour darkened and faded by the image's tint (pressed, group opacity).</summary>
    private static Color4 Mul(Color4 c, Color4 tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
}

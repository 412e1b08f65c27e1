using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>The filled shape each player colour carries, so that no player is known by colour alone.</summary>
public enum PlayerSymbol { Star, Square, Triangle, Circle, Diamond, Cross }

/// <summary>
/// A player's mark: the colour's disc with its own symbol inside. The drawn shades are picked to stay apart
/// in normal vision (the pin colours of the match's data stay as they are: the cards and the saved file keep
/// them); the symbols keep the six apart where the shades do not, as in colour-blind vision.
/// </summary>
public static class PlayerSymbols
{
    public static PlayerSymbol Of(ColorPinType c) => c switch
    {
        ColorPinType.Yellow => PlayerSymbol.Star,
        ColorPinType.Blue => PlayerSymbol.Square,
        ColorPinType.Green => PlayerSymbol.Triangle,
        ColorPinType.Red => PlayerSymbol.Circle,
        ColorPinType.Purple => PlayerSymbol.Diamond,
        ColorPinType.Grey => PlayerSymbol.Cross,
        _ => throw new ErroException("PlayerSymbols", "Tipo da cor inexistente"),
    };

    /// <summary>
    /// The drawn shade of a player colour: a clear yellow (not olive) and shades that stay at least about ΔE 28
    /// apart in normal, protanope and deuteranope vision alike (the symbols carry the rest).
    /// </summary>
    public static Color4 Shade(ColorPinType c) => c switch
    {
        ColorPinType.Yellow => Color4.FromBytes(240, 190, 30),
        ColorPinType.Blue => Color4.FromBytes(40, 138, 245),
        ColorPinType.Green => Color4.FromBytes(4, 175, 90),
        ColorPinType.Red => Color4.FromBytes(210, 40, 9),
        ColorPinType.Purple => Color4.FromBytes(121, 40, 155),
        ColorPinType.Grey => Color4.FromBytes(118, 122, 128),
        _ => throw new ErroException("PlayerSymbols", "Tipo da cor inexistente"),
    };

    /// <summary>The shade of a colour whose player may not act now (the auction's buttons).</summary>
    public static Color4 DimShade(ColorPinType c) => Shade(c).Darker(0.5f);

    /// <summary>The symbol's own colour over the disc: ink over the light yellow, white over the others.</summary>
    public static Color4 SymbolInk(ColorPinType c) => c == ColorPinType.Yellow ? Color4.FromBytes(40, 34, 20) : Color4.White;

    /// <summary>The picture name of a colour's symbol, for <see cref="Image.PictureName"/>.</summary>
    public static string PictureName(ColorPinType c) => "PlayerSymbol" + c;

    public static void Register()
    {
        for (int i = 0; i < 6; i++)
        {
            var c = (ColorPinType)i;
            MesaBank.Engine.Pictures.Register(PictureName(c), (r, rect, tint) => Draw(r, Of(c), Inset(rect, 0.2f), SymbolInk(c).Fade(tint.A)));
            // Over a name in the lower half of the disc: the symbol smaller, in the upper half.
            MesaBank.Engine.Pictures.Register(PictureName(c) + "Named", (r, rect, tint) =>
            {
                float s = MathF.Min(rect.W, rect.H) * 0.36f;
                Draw(r, Of(c), RectF.FromCenter(new Vector2(rect.Center.X, rect.Center.Y - rect.H * 0.2f), new Vector2(s, s)), SymbolInk(c).Fade(tint.A));
            });
        }
    }

    /// <summary>Makes an image a player's mark: the colour's shade with its symbol (dimmed when the player may not act).</summary>
    public static void Mark(Image image, ColorPinType c, bool dim = false)
    {
        image.Color = dim ? DimShade(c) : Shade(c);
        image.PictureName = PictureName(c);
    }

    /// <summary>A colour button that carries its player's name under the symbol.</summary>
    public static void MarkNamed(Image image, ColorPinType c, bool named)
    {
        Mark(image, c);
        if (named) image.PictureName = PictureName(c) + "Named";
    }

    /// <summary>A whole mark drawn in place: the disc, its white rim and the symbol.</summary>
    public static void DrawMark(IRenderer r, ColorPinType c, Vector2 centre, float size, float alpha = 1)
    {
        r.FillCircle(centre, size / 2, Color4.White.Fade(alpha));
        r.FillCircle(centre, size / 2 - MathF.Max(2, size / 14), Shade(c).Fade(alpha));
        var box = RectF.FromCenter(centre, new Vector2(size, size));
        Draw(r, Of(c), Inset(box, 0.2f), SymbolInk(c).Fade(alpha));
    }

    private static RectF Inset(RectF rect, float margin)
    {
        float s = MathF.Min(rect.W, rect.H) * (1 - 2 * margin);
        return RectF.FromCenter(rect.Center, new Vector2(s, s));
    }

    /// <summary>The symbol filled in a square box (y down).</summary>
    public static void Draw(IRenderer r, PlayerSymbol symbol, RectF box, Color4 color)
    {
        var c = box.Center;
        float h = box.W / 2;
        switch (symbol)
        {
            case PlayerSymbol.Circle:
                r.FillCircle(c, h * 0.62f, color);
                break;
            case PlayerSymbol.Square:
                r.FillRect(RectF.FromCenter(c, new Vector2(h * 1.6f, h * 1.6f)), color);
                break;
            case PlayerSymbol.Triangle:
                r.FillTriangle(new Vector2(c.X, c.Y - h * 0.92f), new Vector2(c.X + h * 0.95f, c.Y + h * 0.7f), new Vector2(c.X - h * 0.95f, c.Y + h * 0.7f), color);
                break;
            case PlayerSymbol.Diamond:
            {
                var top = new Vector2(c.X, c.Y - h);
                var right = new Vector2(c.X + h * 0.62f, c.Y);
                var bottom = new Vector2(c.X, c.Y + h);
                var left = new Vector2(c.X - h * 0.62f, c.Y);
                r.FillTriangle(top, right, bottom, color);
                r.FillTriangle(top, bottom, left, color);
                break;
            }
            case PlayerSymbol.Cross:
            {
                float arm = h * 0.36f;
                r.FillRect(new RectF(c.X - h * 0.95f, c.Y - arm, h * 1.9f, arm * 2), color);
                r.FillRect(new RectF(c.X - arm, c.Y - h * 0.95f, arm * 2, h * 1.9f), color);
                break;
            }
            case PlayerSymbol.Star:
            {
                // Five points, the inner pentagon filled as a fan from the centre.
                float outer = h * 1.02f, inner = outer * 0.45f;
                var pts = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float rad = i % 2 == 0 ? outer : inner;
                    pts[i] = new Vector2(c.X + rad * MathF.Cos(a), c.Y + 0.06f * h + rad * MathF.Sin(a));
                }
                var centre = new Vector2(c.X, c.Y + 0.06f * h);
                for (int i = 0; i < 10; i++) r.FillTriangle(centre, pts[i], pts[(i + 1) % 10], color);
                break;
            }
        }
    }
}

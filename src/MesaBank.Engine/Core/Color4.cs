/*
 * An immutable colour value whose methods return changed copies; none of them clamps, so an
 * argument outside 0 to 1 can push components out of range.
 */
namespace MesaBank.Engine;

/// <summary>A colour of four single-precision components, each from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Transparent = new(0, 0, 0, 0);

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Multiplies the alpha, used for inherited group opacity.</summary>
    public Color4 Fade(float factor) => new(R, G, B, A * factor);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Alpha blends apart from the colour, so White to Transparent at 0.5 is half-clear grey, not
    /// half-clear white.
    /// </summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color4 Darker(float f) => new(R * (1 - f), G * (1 - f), B * (1 - f), A);
    /// <summary>
    /// Closes the fraction f of each component's gap to 1: 0.6 at 0.5 gives 0.8.
    /// </summary>
    public Color4 Lighter(float f) => new(R + (1 - R) * f, G + (1 - G) * f, B + (1 - B) * f, A);
}

/*
 * Immutable rectangle arithmetic: edges and centre are derived from the top-left corner and size,
 * and operations return new values.
 */
using System.Numerics;

namespace MesaBank.Engine;

/// <summary>A rectangle in reference pixels of the display, y growing downwards from the top-left corner.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    /// <summary>
    /// All four edges count as inside, so rectangles sharing an edge both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public RectF Inset(float d) => new(X + d, Y + d, W - 2 * d, H - 2 * d);
    public RectF Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
    public Vector2 Size => new(W, H);

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        // Disjoint spans clamp to zero: 0..10 against 20..30 gives x 20, r 10, width 0.
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

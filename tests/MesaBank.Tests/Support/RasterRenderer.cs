/*
 * Turns each shape call into a bounding box and an inside test, which Fill runs for the pixels of
 * the box within the current clip, blending the colour into Pixels. Nothing here clears the
 * buffer, so shapes pile up in call order and a later one covers or tints those before it.
 * PushClip and PopClip work on a shared stack and must be paired around the draws they limit. Text
 * is measured for layout but leaves no pixels.
 */
using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>
/// A plain software renderer of the shapes (no text, no anti-aliasing) into an RGB buffer of reference pixels,
/// so a headless test can look at what a frame shows as pixels: the colour-blind checks read it.
/// </summary>
public sealed class RasterRenderer(int width, int height) : IRenderer
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Linear-free sRGB values 0..1, three a pixel, row by row from the top.</summary>
    public float[] Pixels { get; } = new float[width * height * 3];
    private readonly Stack<RectF> clips = new();

    /// <summary>
    /// Expects x in 0..Width-1 and y in 0..Height-1; x equal to Width would land on the first pixel
    /// of the next row.
    /// </summary>
    public Vector3 At(int x, int y) => new(Pixels[(y * Width + x) * 3], Pixels[(y * Width + x) * 3 + 1], Pixels[(y * Width + x) * 3 + 2]);

    private void Fill(RectF bounds, Color4 c, Func<float, float, bool> inside)
    {
        if (c.A <= 0) return;
        var clip = clips.Count > 0 ? clips.Peek() : new RectF(0, 0, Width, Height);
        // Bounds are rounded outwards to whole pixels, with the end exclusive: 10.2 to 12.5 visits
        // columns 10, 11 and 12. An empty range simply skips the loops.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(bounds.X, clip.X))), y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(bounds.Y, clip.Y)));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Min(bounds.Right, clip.Right))), y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Min(bounds.Bottom, clip.Bottom)));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // A pixel is judged by its centre and is either in or out, hence the hard edges.
                if (!inside(x + 0.5f, y + 0.5f)) continue;
                int i = (y * Width + x) * 3;
                // Moves each channel towards the new colour by its alpha: 0.2 under 1.0 at alpha
                // 0.5 becomes 0.6.
                Pixels[i] += (c.R - Pixels[i]) * c.A;
                Pixels[i + 1] += (c.G - Pixels[i + 1]) * c.A;
                Pixels[i + 2] += (c.B - Pixels[i + 2]) * c.A;
            }
    }

    public void FillRect(RectF r, Color4 c) => Fill(r, c, (_, _) => true);

    public void FillRoundedRect(RectF r, float radius, Color4 c) => Fill(r, c, (x, y) => InRounded(r, radius, x, y));

    /// <summary>
    /// The band lies wholly within r: inside the outer shape but outside one inset by the
    /// thickness, whose radius shrinks equally to keep the corners even.
    /// </summary>
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c) =>
        Fill(r, c, (x, y) => InRounded(r, radius, x, y) && !InRounded(Inset(r, thickness), MathF.Max(0, radius - thickness), x, y));

    public void FillCircle(Vector2 center, float radius, Color4 c) =>
        Fill(RectF.FromCenter(center, new Vector2(radius * 2)), c, (x, y) => Vector2.DistanceSquared(new(x, y), center) <= radius * radius);

    /// <summary>
    /// Unlike the rounded stroke, this one straddles its radius: radius 20 and thickness 4 paint
    /// distances 18 to 22, so the box is 44 wide.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c) =>
        Fill(RectF.FromCenter(center, new Vector2(radius * 2 + thickness)), c, (x, y) => MathF.Abs(Vector2.Distance(new(x, y), center) - radius) <= thickness / 2);

    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c)
    {
        var box = new RectF(MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness, MathF.Abs(a.X - b.X) + 2 * thickness, MathF.Abs(a.Y - b.Y) + 2 * thickness);
        var d = b - a;
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a dot.
        float len2 = MathF.Max(1e-6f, d.LengthSquared());
        Fill(box, c, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Clamping to the segment measures pixels beyond an end from that end, which rounds
            // the caps.
            float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0, 1);
            return Vector2.Distance(p, a + d * t) <= thickness / 2;
        });
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col)
    {
        var box = new RectF(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), 0, 0);
        box = new RectF(box.X, box.Y, MathF.Max(a.X, MathF.Max(b.X, c.X)) - box.X, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - box.Y);
        static float Side(Vector2 p, Vector2 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        Fill(box, col, (x, y) =>
        {
            float s1 = Side(a, b, x, y), s2 = Side(b, c, x, y), s3 = Side(c, a, x, y);
            // Accepting all signs alike, either way, lets the corners come in clockwise or
            // anticlockwise order; zero keeps the edges.
            return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        });
    }

    public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color4 c) { }
    /// <summary>
    /// Width depends only on the character count: four bold letters at size 20 measure 48.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * (bold ? 0.6f : 0.55f), size);
    /// <summary>
    /// Intersecting with the enclosing clip means a nested one can only narrow the area.
    /// </summary>
    public void PushClip(RectF r) => clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), r) : r);
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }

    private static RectF Inset(RectF r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.W - 2 * d), MathF.Max(0, r.H - 2 * d));

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    private static bool InRounded(RectF r, float radius, float x, float y)
    {
        if (!r.Contains(new Vector2(x, y))) return false;
        // Capping at half the shorter side keeps each Clamp's minimum from passing its maximum,
        // which would throw; 40x20 with radius 50 uses 10.
        radius = MathF.Min(radius, MathF.Min(r.W, r.H) / 2);
        // Finds the nearest point of the rectangle shrunk by the radius; away from the corners at
        // most one axis differs, so only corners are cut.
        float cx = Math.Clamp(x, r.X + radius, r.Right - radius), cy = Math.Clamp(y, r.Y + radius, r.Bottom - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }
}

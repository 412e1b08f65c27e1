using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets.Pictures;

/// <summary>Small drawing helpers for the pictures the app draws: arcs, thick polylines, centred text.</summary>
public static class PictureShapes
{
    /// <summary>An arc of a circle as short thick segments; angles in degrees, counter-clockwise, 0 to the right.</summary>
    public static void Arc(IRenderer r, Vector2 c, float radius, float fromDeg, float toDeg, float thickness, Color4 color)
    {
        int steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        var prev = OnCircle(c, radius, fromDeg);
        for (int i = 1; i <= steps; i++)
        {
            var p = OnCircle(c, radius, fromDeg + (toDeg - fromDeg) * i / steps);
            r.Line(prev, p, thickness, color);
            r.FillCircle(p, thickness / 2, color);
            prev = p;
        }
    }

    /// <summary>A point on a circle; y grows downwards on the display, so the angle is flipped.</summary>
    public static Vector2 OnCircle(Vector2 c, float radius, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(c.X + radius * MathF.Cos(a), c.Y - radius * MathF.Sin(a));
    }

    /// <summary>A thick line with round ends.</summary>
    public static void RoundLine(IRenderer r, Vector2 a, Vector2 b, float thickness, Color4 color)
    {
        r.Line(a, b, thickness, color);
        r.FillCircle(a, thickness / 2, color);
        r.FillCircle(b, thickness / 2, color);
    }

    public static void Polyline(IRenderer r, float thickness, Color4 color, params Vector2[] points)
    {
        for (int i = 1; i < points.Length; i++) RoundLine(r, points[i - 1], points[i], thickness, color);
    }

    /// <summary>Text centred on a point.</summary>
    public static void TextCentered(IRenderer r, string text, Vector2 center, float size, bool bold, Color4 color)
    {
        var m = r.MeasureText(text, size, bold);
        r.DrawText(text, new Vector2(center.X - m.X / 2, center.Y - size / 2), size, bold, color);
    }

    /// <summary>The largest square centred in a rectangle, shrunk by a margin on each side.</summary>
    public static RectF Square(RectF rect, float margin = 0)
    {
        float s = MathF.Min(rect.W, rect.H) - 2 * margin;
        return RectF.FromCenter(rect.Center, new Vector2(s, s));
    }

    /// <summary>A point of a rectangle given in fractions of its width and height.</summary>
    public static Vector2 At(RectF r, float fx, float fy) => new(r.X + r.W * fx, r.Y + r.H * fy);

    public static RectF Sub(RectF r, float fx, float fy, float fw, float fh) => new(r.X + r.W * fx, r.Y + r.H * fy, r.W * fw, r.H * fh);
}

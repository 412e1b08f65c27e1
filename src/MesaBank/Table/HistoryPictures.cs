using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Table;

/// <summary>The icons of the history and undo tiles, drawn in the tint of their image.</summary>
public static class HistoryPictures
{
    public const string History = "IconHistory";
    public const string Undo = "IconUndo";

    public static void Register()
    {
        Pictures.Register(History, (r, rect, c) =>
        {
            float side = MathF.Min(rect.W, rect.H) * 0.62f;
            var centre = rect.Center;
            float t = side * 0.1f;
            r.StrokeCircle(centre, side / 2, t, c);
            // The hands at ten past ten, each with a round end.
            Hand(r, centre, centre + new Vector2(0, -side * 0.32f), t, c);
            Hand(r, centre, centre + new Vector2(side * 0.24f, side * 0.1f), t, c);
        });
        Pictures.Register(Undo, (r, rect, c) =>
        {
            float side = MathF.Min(rect.W, rect.H) * 0.6f;
            var centre = rect.Center + new Vector2(side * 0.06f, side * 0.06f);
            float radius = side * 0.4f, t = side * 0.11f;
            // Three quarters of a circle, open at the left, with the arrow's head at its upper end.
            Vector2? prev = null;
            for (float a = -150; a <= 150.01f; a += 15)
            {
                float rad = a * MathF.PI / 180;
                var p = centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius;
                if (prev is { } q) Hand(r, q, p, t, c);
                prev = p;
            }
            float start = -150 * MathF.PI / 180;
            var tip = centre + new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius;
            r.FillTriangle(tip + new Vector2(-t * 1.9f, -t * 0.2f), tip + new Vector2(t * 1.1f, -t * 1.7f), tip + new Vector2(t * 0.9f, t * 1.3f), c);
        });
    }

    private static void Hand(IRenderer r, Vector2 a, Vector2 b, float t, Color4 c)
    {
        r.Line(a, b, t, c);
        r.FillCircle(a, t / 2, c);
        r.FillCircle(b, t / 2, c);
    }
}

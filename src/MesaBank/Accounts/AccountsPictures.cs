/*
 * Puts two vector drawings, a crown and a ring of rays, into the shared picture library, from
 * which an Image fetches them by name. Both fit the shorter side of the rectangle they are given,
 * centred in it. They take only the alpha from the tint, so a picture fades with its image but
 * keeps its own colours.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>The pictures the accounts screens draw by code.</summary>
public static class AccountsPictures
{
    public const string Crown = "AccountsCrown";
    public const string Rays = "AccountsRays";

    public static void Register()
    {
        MesaBank.Engine.Pictures.Register(Crown, DrawCrown);
        MesaBank.Engine.Pictures.Register(Rays, DrawRays);
    }

    /// <summary>A gold crown with five points, jewels and a band.</summary>
    private static void DrawCrown(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        float s = MathF.Min(rect.W, rect.H);
        var o = new Vector2(rect.Center.X - s / 2, rect.Center.Y - s / 2);
        // Maps fractions of the centred square to the display, with y growing downwards. In a
        // rectangle 200 by 100 at the origin, s is 100, o is (50, 0) and P(0.5, 0.16) gives (100,
        // 16).
        Vector2 P(float x, float y) => new(o.X + x * s, o.Y + y * s);
        var gold = Theme.Gold.Fade(a);
        var dark = Color4.FromBytes(201, 140, 22).Fade(a);
        var light = Color4.FromBytes(255, 222, 120).Fade(a);
        // The body: a base and five points rising from it.
        float baseTop = 0.58f, baseBottom = 0.82f;
        r.FillRoundedRect(new RectF(P(0.12f, baseTop).X, P(0, baseTop).Y, 0.76f * s, (baseBottom - baseTop) * s), 0.04f * s, gold);
        float[] xs = { 0.12f, 0.31f, 0.5f, 0.69f, 0.88f };
        float[] tops = { 0.26f, 0.36f, 0.16f, 0.36f, 0.26f };
        // Three triangles per gap meet at the valley's floor, y 0.5; for i = 0 that is x 0.215.
        // Their feet reach 0.01 into the base, so no seam shows.
        for (int i = 0; i < 4; i++)
        {
            // Each valley between two points.
            r.FillTriangle(P(xs[i], baseTop + 0.01f), P(xs[i], tops[i]), P((xs[i] + xs[i + 1]) / 2, 0.5f), gold);
            r.FillTriangle(P(xs[i + 1], baseTop + 0.01f), P(xs[i + 1], tops[i + 1]), P((xs[i] + xs[i + 1]) / 2, 0.5f), gold);
            r.FillTriangle(P(xs[i], baseTop + 0.01f), P(xs[i + 1], baseTop + 0.01f), P((xs[i] + xs[i + 1]) / 2, 0.5f), gold);
        }
        for (int i = 0; i < 5; i++)
        {
            r.FillTriangle(P(xs[i] - 0.05f, 0.48f), P(xs[i], tops[i]), P(xs[i] + 0.05f, 0.48f), gold);
            r.FillCircle(P(xs[i], tops[i] - 0.02f), 0.045f * s, light);
        }
        // A darker band with jewels.
        r.FillRect(new RectF(P(0.12f, 0.66f).X, P(0, 0.66f).Y, 0.76f * s, 0.08f * s), dark);
        var ruby = Color4.FromBytes(208, 52, 64).Fade(a);
        var emerald = Color4.FromBytes(40, 160, 110).Fade(a);
        // Jewels sit on the band's middle line, 0.7; the ruby's radius of 0.05 passes the band's
        // edges by 0.01.
        r.FillCircle(P(0.5f, 0.7f), 0.05f * s, ruby);
        r.FillCircle(P(0.3f, 0.7f), 0.035f * s, emerald);
        r.FillCircle(P(0.7f, 0.7f), 0.035f * s, emerald);
        r.FillRect(new RectF(P(0.16f, 0.6f).X, P(0, 0.6f).Y, 0.68f * s, 0.018f * s), light);
    }

    /// <summary>Soft gold rays behind the crown.</summary>
    private static void DrawRays(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float radius = MathF.Min(rect.W, rect.H) / 2;
        var ray = Theme.Gold.WithAlpha(0.22f * tint.A);
        for (int i = 0; i < 12; i++)
        {
            // Wedges 12 degrees wide start every 30: the first spans -6 to 6, the next 24 to 36,
            // leaving gaps of 18, and twelve close the circle.
            float a0 = (i * 30 - 6) * MathF.PI / 180, a1 = (i * 30 + 6) * MathF.PI / 180;
            r.FillTriangle(c, c + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), ray);
        }
        r.FillCircle(c, radius * 0.45f, Theme.Gold.WithAlpha(0.18f * tint.A));
    }
}

using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Auction;

/// <summary>The auction's pictures, drawn by code: a fingertip, the X of a player who cannot bid, arrows, the step 2 scene.</summary>
public static class AuctionPictures
{
    public const string Finger = "AuctionFinger";
    public const string Cross = "AuctionCross";
    public const string ArrowLeft = "AuctionArrowLeft";
    public const string ArrowRight = "AuctionArrowRight";
    public const string HowItWorks = "AuctionHowItWorks";

    public static void Register()
    {
        Pictures.Register(Finger, DrawFinger);
        Pictures.Register(Cross, DrawCross);
        Pictures.Register(ArrowLeft, (r, rect, tint) => DrawArrow(r, rect, tint, -1));
        Pictures.Register(ArrowRight, (r, rect, tint) => DrawArrow(r, rect, tint, 1));
        Pictures.Register(HowItWorks, DrawHowItWorks);
    }

    /// <summary>A fingerprint: nested arcs open at the bottom, in the tint.</summary>
    private static void DrawFinger(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float u = MathF.Min(rect.W, rect.H) / 100f;
        float t = 4.2f * u;
        for (int k = 0; k < 5; k++)
        {
            float rx = (9 + k * 9) * u, ry = (12 + k * 10.5f) * u;
            // Each ridge breaks at its own place, as the lines of a real fingertip do.
            float gapAt = 270 + (k % 2 == 0 ? -28 : 30) + k * 4, gap = 48 - k * 5;
            Arc(r, new Vector2(c.X, c.Y + 4 * u), rx, ry, gapAt + gap / 2, gapAt + 360 - gap / 2, t, tint);
        }
        r.Line(new Vector2(c.X, c.Y - 5 * u), new Vector2(c.X, c.Y + 12 * u), t, tint);
    }

    /// <summary>An arc on the display (y down), from and to in degrees counter-clockwise as seen on the screen.</summary>
    private static void Arc(IRenderer r, Vector2 c, float rx, float ry, float from, float to, float thick, Color4 col, int steps = 22)
    {
        Vector2 Pt(float deg) => new(c.X + rx * MathF.Cos(deg * MathF.PI / 180), c.Y - ry * MathF.Sin(deg * MathF.PI / 180));
        var prev = Pt(from);
        r.FillCircle(prev, thick / 2, col);
        for (int i = 1; i <= steps; i++)
        {
            var p = Pt(from + (to - from) * i / steps);
            r.Line(prev, p, thick, col);
            r.FillCircle(p, thick / 2, col);
            prev = p;
        }
    }

    /// <summary>A heavy X on a dark disc: this player's money does not cover the price.</summary>
    private static void DrawCross(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float s = MathF.Min(rect.W, rect.H) / 2;
        r.FillCircle(c, s, new Color4(0.05f, 0.07f, 0.1f, 0.55f * tint.A));
        float d = s * 0.52f, t = s * 0.22f;
        var col = Theme.Danger.Lighter(0.15f).Fade(tint.A);
        r.Line(new Vector2(c.X - d, c.Y - d), new Vector2(c.X + d, c.Y + d), t, col);
        r.Line(new Vector2(c.X - d, c.Y + d), new Vector2(c.X + d, c.Y - d), t, col);
        foreach (var p in new[] { new Vector2(c.X - d, c.Y - d), new Vector2(c.X + d, c.Y + d), new Vector2(c.X - d, c.Y + d), new Vector2(c.X + d, c.Y - d) })
            r.FillCircle(p, t / 2, col);
    }

    private static void DrawArrow(IRenderer r, RectF rect, Color4 tint, int dir)
    {
        var c = rect.Center;
        float w = rect.W / 2, h = rect.H / 2;
        r.FillTriangle(new Vector2(c.X + dir * w, c.Y), new Vector2(c.X - dir * w, c.Y - h), new Vector2(c.X - dir * w, c.Y + h), tint);
    }

    /// <summary>A title deed whose price tag falls, between two player buttons with a finger over one.</summary>
    private static void DrawHowItWorks(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float u = rect.H / 100f;
        // The deed.
        var card = RectF.FromCenter(c, new Vector2(56 * u, 80 * u));
        r.FillRoundedRect(card.Offset(0, 2 * u), 5 * u, new Color4(0, 0, 0, 0.25f * tint.A));
        r.FillRoundedRect(card, 5 * u, Theme.Card.Fade(tint.A));
        r.FillRoundedRect(new RectF(card.X + 4 * u, card.Y + 4 * u, card.W - 8 * u, 18 * u), 3 * u, Color4.FromBytes(224, 39, 43).Fade(tint.A));
        for (int i = 0; i < 4; i++)
            r.FillRect(new RectF(card.X + 8 * u, card.Y + (32 + i * 9) * u, card.W - 16 * u, 3 * u), Theme.CardLine.Fade(tint.A));
        // The falling price: a tag and a downward arrow beside the deed.
        var ink = Theme.Gold.Fade(tint.A);
        float ax = card.Right + 12 * u;
        r.Line(new Vector2(ax, c.Y - 30 * u), new Vector2(ax, c.Y + 18 * u), 4 * u, ink);
        r.FillTriangle(new Vector2(ax, c.Y + 32 * u), new Vector2(ax - 9 * u, c.Y + 16 * u), new Vector2(ax + 9 * u, c.Y + 16 * u), ink);
        r.FillCircle(new Vector2(ax, c.Y - 36 * u), 7 * u, ink);
        var dark = Color4.FromBytes(120, 84, 10).Fade(tint.A);
        r.DrawText("$", new Vector2(ax - r.MeasureText("$", 11 * u, true).X / 2, c.Y - 42.5f * u), 11 * u, true, dark);
        // Two player buttons, one with a finger held over it.
        var left = new Vector2(card.X - 44 * u, c.Y);
        var right = new Vector2(card.Right + 44 * u, c.Y + 22 * u);
        Button(r, left, u, Color4.FromBytes(226, 87, 66), tint);
        Button(r, new Vector2(right.X + 8 * u, c.Y - 20 * u), u, Color4.FromBytes(30, 120, 147), tint);
        // The fingertip, hovering above the red button: a rounded bar with a nail.
        var tip = new Vector2(left.X, left.Y - 30 * u);
        var skin = Color4.FromBytes(238, 196, 160).Fade(tint.A);
        r.FillRoundedRect(new RectF(tip.X - 8 * u, tip.Y - 40 * u, 16 * u, 44 * u), 8 * u, skin);
        r.FillRoundedRect(new RectF(tip.X - 5 * u, tip.Y - 6 * u, 10 * u, 8 * u), 3 * u, Color4.FromBytes(250, 228, 214).Fade(tint.A));
        var air = Theme.OnDark.Fade(0.8f * tint.A);
        for (int i = 0; i < 3; i++)
            r.FillCircle(new Vector2(tip.X + (i - 1) * 9 * u, tip.Y + 11 * u), 1.6f * u, air);
    }

    private static void Button(IRenderer r, Vector2 c, float u, Color4 color, Color4 tint)
    {
        var rect = RectF.FromCenter(c, new Vector2(26 * u, 26 * u));
        r.FillRoundedRect(rect.Offset(0, 2 * u), 6 * u, new Color4(0, 0, 0, 0.25f * tint.A));
        r.FillRoundedRect(rect, 6 * u, color.Fade(tint.A));
        r.StrokeRoundedRect(rect, 6 * u, 2 * u, Color4.White.Fade(0.7f * tint.A));
    }
}

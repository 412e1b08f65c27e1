/*
 * Registers a set of vector-drawn icons with Pictures, each under a string name and with a
 * callback that takes the renderer, the target rectangle and a tint. Most callbacks shrink the
 * rectangle to a centred square with Square, then place shapes by fractions of it through At and
 * Sub, so an icon scales with its rectangle. Shapes are painted in call order, so details and
 * cut-outs have to come after the bodies they lie on. The callbacks share no state, and darker
 * details multiply their alpha by the tint's so that they fade with the icon.
 */
using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Table;

/// <summary>The icons of the operation menu, drawn in the tint of their image.</summary>
public static class GamePictures
{
    public const string Bank = "IconBank";
    public const string Receive = "IconReceive";
    public const string Transfer = "IconTransfer";
    public const string Mortgage = "IconMortgage";
    public const string Balances = "IconBalances";
    public const string Statement = "IconStatement";
    public const string FinalBalance = "IconFinalBalance";
    public const string Goal = "IconGoal";
    public const string Lock = "IconLock";
    public const string Back = "IconGameBack";
    public const string Gear = "IconGameGear";
    public const string Help = "IconGameHelp";

    public static void Register()
    {
        Pictures.Register(Back, (r, rect, c) =>
        {
            // In a 100 by 100 rectangle the margin is 28, which leaves a square of side 44 and
            // strokes about 7 thick.
            var s = Square(rect, rect.H * 0.28f);
            float t = s.W * 0.16f;
            RoundLine(r, At(s, 0.5f, 0.05f), At(s, 0.08f, 0.5f), t, c);
            RoundLine(r, At(s, 0.08f, 0.5f), At(s, 0.5f, 0.95f), t, c);
            RoundLine(r, At(s, 0.1f, 0.5f), At(s, 0.95f, 0.5f), t, c);
        });
        Pictures.Register(Gear, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.24f);
            var centre = s.Center;
            float radius = s.W * 0.34f;
            // Eight teeth, 45 degrees apart. Each starts inside the disc, at 0.8 of its radius, so
            // the disc painted afterwards hides the inner ends.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                RoundLine(r, centre + dir * radius * 0.8f, centre + dir * radius * 1.42f, s.W * 0.17f, c);
            }
            r.FillCircle(centre, radius, c);
            // The hole is painted over the disc in a theme colour, not cut out, so it only looks
            // like a hole on a background of that colour.
            r.FillCircle(centre, radius * 0.42f, Theme(c));
        });
        Pictures.Register(Help, (r, rect, c) =>
        {
            float size = rect.H * 0.6f;
            var m = r.MeasureText("?", size, true);
            r.DrawText("?", new Vector2(rect.Center.X - m.X / 2, rect.Center.Y - size / 2), size, true, c);
        });
        Pictures.Register(Bank, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.2f);
            float t = s.W * 0.09f;
            r.FillTriangle(At(s, 0.5f, 0.02f), At(s, 0.02f, 0.3f), At(s, 0.98f, 0.3f), c);
            // The columns start at 0.1, 0.34, 0.58 and 0.82 of the width, each 0.1 wide with gaps
            // of 0.14.
            for (int i = 0; i < 4; i++) r.FillRect(Sub(s, 0.1f + i * 0.24f, 0.36f, 0.1f, 0.44f), c);
            r.FillRect(Sub(s, 0.02f, 0.86f, 0.96f, 0.12f), c);
            _ = t;
        });
        Pictures.Register(Receive, (r, rect, c) => CoinWithArrow(r, rect, c, down: true));
        Pictures.Register(Transfer, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.2f);
            float t = s.W * 0.11f;
            // The shaft ends at 0.8, inside the head that starts at 0.72, so the head covers the
            // round end.
            RoundLine(r, At(s, 0.05f, 0.32f), At(s, 0.8f, 0.32f), t, c);
            r.FillTriangle(At(s, 1f, 0.32f), At(s, 0.72f, 0.12f), At(s, 0.72f, 0.52f), c);
            RoundLine(r, At(s, 0.95f, 0.72f), At(s, 0.2f, 0.72f), t, c);
            r.FillTriangle(At(s, 0f, 0.72f), At(s, 0.28f, 0.52f), At(s, 0.28f, 0.92f), c);
        });
        Pictures.Register(Mortgage, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.2f);
            r.FillTriangle(At(s, 0.5f, 0f), At(s, 0.02f, 0.45f), At(s, 0.98f, 0.45f), c);
            r.FillRect(Sub(s, 0.14f, 0.44f, 0.72f, 0.54f), c);
            r.FillRect(Sub(s, 0.42f, 0.66f, 0.16f, 0.32f), new Color4(0, 0, 0, 0.35f * c.A));
        });
        Pictures.Register(Balances, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.2f);
            // The three bars share a baseline: top plus height is 0.98 in each, as in 0.55 + 0.43.
            r.FillRect(Sub(s, 0.05f, 0.55f, 0.22f, 0.43f), c);
            r.FillRect(Sub(s, 0.39f, 0.3f, 0.22f, 0.68f), c);
            r.FillRect(Sub(s, 0.73f, 0.05f, 0.22f, 0.93f), c);
        });
        Pictures.Register(Statement, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.18f);
            var paper = Sub(s, 0.15f, 0f, 0.7f, 1f);
            r.FillRoundedRect(paper, paper.W * 0.08f, c);
            var ink = new Color4(0, 0, 0, 0.4f * c.A);
            // These fractions are of the paper, not of the square; the fourth line is shorter,
            // like the end of a paragraph.
            for (int i = 0; i < 4; i++) r.FillRect(Sub(paper, 0.15f, 0.18f + i * 0.18f, i == 3 ? 0.4f : 0.7f, 0.07f), ink);
        });
        Pictures.Register(FinalBalance, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.2f);
            float t = s.W * 0.1f;
            RoundLine(r, At(s, 0.2f, 0.02f), At(s, 0.2f, 0.98f), t, c);
            r.FillRect(Sub(s, 0.22f, 0.04f, 0.7f, 0.46f), c);
            var dark = new Color4(0, 0, 0, 0.35f * c.A);
            // The lower dark cells are shifted by one cell width, 0.12, against the upper ones,
            // which gives the chequered pattern.
            for (int i = 0; i < 3; i++)
            {
                r.FillRect(Sub(s, 0.22f + i * 0.24f, 0.04f, 0.12f, 0.23f), dark);
                r.FillRect(Sub(s, 0.34f + i * 0.24f, 0.27f, 0.12f, 0.23f), dark);
            }
        });
        Pictures.Register(Goal, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.18f);
            var centre = s.Center;
            r.StrokeCircle(centre, s.W * 0.48f, s.W * 0.1f, c);
            r.StrokeCircle(centre, s.W * 0.3f, s.W * 0.1f, c);
            r.FillCircle(centre, s.W * 0.11f, c);
        });
        Pictures.Register(Lock, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.22f);
            // Y grows downwards, so 180 to 360 degrees is the upper half of the circle. Its ends
            // lie on the body's top edge at 0.42, and the body is painted last to cover their
            // lower halves.
            Arc(r, At(s, 0.5f, 0.42f), s.W * 0.26f, 180, 360, s.W * 0.1f, c);
            r.FillRoundedRect(Sub(s, 0.15f, 0.42f, 0.7f, 0.56f), s.W * 0.08f, c);
        });
    }

    // Small drawing helpers in the icon's own square.
    private static Color4 Theme(Color4 c) => MesaBank.Widgets.Theme.TableLight.Fade(c.A);

    /// <summary>
    /// The margin is taken from both sides of the shorter dimension: 200 by 100 with a margin of 20
    /// gives a side of 60. Nothing clamps the result, so the shorter dimension must exceed twice
    /// the margin.
    /// </summary>
    private static RectF Square(RectF rect, float margin)
    {
        float side = MathF.Min(rect.W, rect.H) - 2 * margin;
        return RectF.FromCenter(rect.Center, new Vector2(side, side));
    }

    private static Vector2 At(RectF s, float fx, float fy) => new(s.X + s.W * fx, s.Y + s.H * fy);
    private static RectF Sub(RectF s, float fx, float fy, float fw, float fh) => new(s.X + s.W * fx, s.Y + s.H * fy, s.W * fw, s.H * fh);

    /// <summary>
    /// The circles at both ends make the stroke t longer than the distance from a to b, and close
    /// the corner where two strokes meet.
    /// </summary>
    private static void RoundLine(IRenderer r, Vector2 a, Vector2 b, float t, Color4 c)
    {
        r.Line(a, b, t, c);
        r.FillCircle(a, t / 2, c);
        r.FillCircle(b, t / 2, c);
    }

    /// <summary>
    /// Joins points 15 degrees apart with round strokes; the first pass only stores its point. From
    /// 180 to 360 that makes 13 points and 12 strokes. The span should be a multiple of 15, or the
    /// arc stops short of toDeg; the 0.01 allows for rounding in the loop variable.
    /// </summary>
    private static void Arc(IRenderer r, Vector2 centre, float radius, float fromDeg, float toDeg, float t, Color4 c)
    {
        Vector2? prev = null;
        for (float a = fromDeg; a <= toDeg + 0.01f; a += 15)
        {
            float rad = a * MathF.PI / 180;
            var p = centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius;
            if (prev is { } q) RoundLine(r, q, p, t, c);
            prev = p;
        }
    }

    private static void TextCentered(IRenderer r, string text, Vector2 centre, float size, bool bold, Color4 c)
    {
        var m = r.MeasureText(text, size, bold);
        r.DrawText(text, new Vector2(centre.X - m.X / 2, centre.Y - size / 2), size, bold, c);
    }

    /// <summary>
    /// The coin's top is at 0.66 - 0.32 = 0.34, just below the arrow's tip at 0.3. When down is
    /// false only the coin is drawn.
    /// </summary>
    private static void CoinWithArrow(IRenderer r, RectF rect, Color4 c, bool down)
    {
        var s = Square(rect, rect.H * 0.2f);
        r.FillCircle(At(s, 0.5f, 0.66f), s.W * 0.32f, c);
        TextCentered(r, "$", At(s, 0.5f, 0.66f), s.W * 0.42f, true, new Color4(0, 0, 0, 0.45f * c.A));
        float t = s.W * 0.1f;
        var top = At(s, 0.5f, 0.0f);
        var tip = At(s, 0.5f, 0.3f);
        if (down)
        {
            // The shaft stops t before the tip, so its round end stays within the head and the
            // point remains sharp.
            RoundLine(r, top, new Vector2(tip.X, tip.Y - t), t, c);
            r.FillTriangle(tip, new Vector2(tip.X - t * 1.4f, tip.Y - t * 1.6f), new Vector2(tip.X + t * 1.4f, tip.Y - t * 1.6f), c);
        }
    }
}

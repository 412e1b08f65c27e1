/*
 * Draws the small button symbols in code and files them by name in the engine's picture library.
 * Register hands over one drawing callback per name, and nothing is painted until a callback runs
 * with a renderer, a rectangle and a tint. The callbacks mostly cut a centred square out of the
 * rectangle and place their strokes by fractions of it, so a symbol scales with its control. No
 * state is kept between draws. Star is also called directly by SetupPictures.
 */
using System.Numerics;
using MesaBank.Engine;
using static MesaBank.Widgets.Pictures.PictureShapes;
using Library = MesaBank.Engine.Pictures;

namespace MesaBank.Widgets.Pictures;

/// <summary>The line icons of the buttons, drawn in the image's tint.</summary>
public static class IconPictures
{
    public const string Gear = "IconGear";
    public const string Back = "IconBack";
    public const string Help = "IconHelp";
    public const string Close = "IconClose";
    public const string Next = "IconNext";
    public const string Prev = "IconPrev";
    public const string SoundOn = "IconSoundOn";
    public const string SoundOff = "IconSoundOff";
    public const string Restart = "IconRestart";
    public const string Finish = "IconFinish";
    public const string Credits = "IconCredits";
    public const string Book = "IconBook";
    public const string Music = "IconMusic";
    public const string Check = "IconCheck";
    /// <summary>
    /// Unlike the line icons, the two toggles bring their own colours and take only the opacity
    /// from the tint.
    /// </summary>
    public const string ToggleOn = "ToggleOn";
    public const string ToggleOff = "ToggleOff";
    public const string Board = "IconBoard";

    /// <summary>
    /// SetupPictures.Register calls this, so a caller of that one needs no second call here.
    /// </summary>
    public static void Register()
    {
        Library.Register(Gear, DrawGear);
        Library.Register(Back, (r, rect, c) =>
        {
            // The margin comes off both sides: on a rectangle 100 high and at least as wide, 26
            // each way leaves a square of 48.
            var s = Square(rect, rect.H * 0.26f);
            float t = s.W * 0.16f;
            Polyline(r, t, c, At(s, 0.55f, 0.05f), At(s, 0.1f, 0.5f), At(s, 0.55f, 0.95f));
            // The shaft starts just inside the head's tip (0.12 against 0.1), so its round end
            // does not stick out in front.
            RoundLine(r, At(s, 0.12f, 0.5f), At(s, 0.95f, 0.5f), t, c);
        });
        Library.Register(Help, (r, rect, c) => TextCentered(r, "?", rect.Center, rect.H * 0.62f, true, c));
        Library.Register(Close, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.3f);
            float t = s.W * 0.2f;
            RoundLine(r, At(s, 0, 0), At(s, 1, 1), t, c);
            RoundLine(r, At(s, 1, 0), At(s, 0, 1), t, c);
        });
        Library.Register(Next, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.28f);
            Polyline(r, s.W * 0.2f, c, At(s, 0.3f, 0), At(s, 0.75f, 0.5f), At(s, 0.3f, 1));
        });
        Library.Register(Prev, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.28f);
            // The points of Next mirrored, x becoming 1 - x: 0.3 turns into 0.7 and 0.75 into
            // 0.25. Change both together.
            Polyline(r, s.W * 0.2f, c, At(s, 0.7f, 0), At(s, 0.25f, 0.5f), At(s, 0.7f, 1));
        });
        Library.Register(SoundOn, (r, rect, c) =>
        {
            var s = Speaker(r, rect, c);
            // Both waves are centred on the middle of the cone's wide edge; the outer one reaches
            // 0.48 further right, to 0.98 of the square.
            var mouth = At(s, 0.5f, 0.5f);
            Arc(r, mouth, s.W * 0.28f, -45, 45, s.W * 0.08f, c);
            Arc(r, mouth, s.W * 0.48f, -45, 45, s.W * 0.08f, c);
        });
        Library.Register(SoundOff, (r, rect, c) =>
        {
            var s = Speaker(r, rect, c);
            float t = s.W * 0.09f;
            // The cross stays right of the cone, which ends at 0.5, and is centred on the same
            // height.
            RoundLine(r, At(s, 0.7f, 0.33f), At(s, 0.98f, 0.67f), t, c);
            RoundLine(r, At(s, 0.98f, 0.33f), At(s, 0.7f, 0.67f), t, c);
        });
        Library.Register(Restart, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.24f);
            float t = s.W * 0.14f, radius = s.W * 0.4f;
            const float end = -30;
            // Runs counter-clockwise from 60 to 330 degrees, three quarters of a turn, leaving the
            // gap at the right for the head.
            Arc(r, s.Center, radius, 60, 360 + end, t, c);
            // The head points along the arc where it ends.
            var p = OnCircle(s.Center, radius, end);
            float a = end * MathF.PI / 180;
            // The derivative of OnCircle by its angle, with y growing downwards: at -30 degrees it
            // is (0.5, -0.87), up and to the right.
            var dir = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X);
            float h = s.W * 0.28f;
            r.FillTriangle(p + dir * h * 0.8f, p + side * h * 0.6f, p - side * h * 0.6f, c);
        });
        Library.Register(Finish, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.24f);
            RoundLine(r, At(s, 0.18f, 0.02f), At(s, 0.18f, 1f), s.W * 0.1f, c);
            // A chequered flag: every other square left open.
            var flag = Sub(s, 0.24f, 0.04f, 0.7f, 0.52f);
            r.StrokeRoundedRect(flag, 2, s.W * 0.05f, c);
            // Four columns by three rows over a flag of 0.7 by 0.52 give cells of about 0.175 by
            // 0.173, nearly square.
            float cw = flag.W / 4, ch = flag.H / 3;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 3; j++)
                    if ((i + j) % 2 == 0) r.FillRect(new RectF(flag.X + i * cw, flag.Y + j * ch, cw, ch), c);
        });
        Library.Register(Credits, (r, rect, c) => Star(r, Square(rect, rect.H * 0.22f), c));
        Library.Register(Book, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.24f);
            float t = s.W * 0.08f;
            var left = Sub(s, 0.02f, 0.12f, 0.47f, 0.76f);
            var right = Sub(s, 0.51f, 0.12f, 0.47f, 0.76f);
            r.StrokeRoundedRect(left, s.W * 0.05f, t, c);
            r.StrokeRoundedRect(right, s.W * 0.05f, t, c);
            for (int i = 1; i <= 3; i++)
            {
                // Dividing by 4.2 puts the text lines at about 0.24, 0.48 and 0.71 of the page
                // height. The right page can use the same y because both pages share top and
                // height.
                float y = left.Y + left.H * i / 4.2f;
                r.Line(new Vector2(left.X + left.W * 0.2f, y), new Vector2(left.Right - left.W * 0.2f, y), t * 0.6f, c);
                r.Line(new Vector2(right.X + right.W * 0.2f, y), new Vector2(right.Right - right.W * 0.2f, y), t * 0.6f, c);
            }
        });
        Library.Register(Music, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.22f);
            float t = s.W * 0.1f;
            r.FillCircle(At(s, 0.25f, 0.82f), s.W * 0.16f, c);
            r.FillCircle(At(s, 0.78f, 0.7f), s.W * 0.16f, c);
            r.Line(At(s, 0.37f, 0.82f), At(s, 0.37f, 0.12f), t, c);
            r.Line(At(s, 0.9f, 0.7f), At(s, 0.9f, 0.02f), t, c);
            // This triangle and the next share a diagonal and together fill the slanted beam,
            // which covers the tops of both stems.
            r.FillTriangle(At(s, 0.32f, 0.12f), At(s, 0.95f, 0f), At(s, 0.95f, 0.2f), c);
            r.FillTriangle(At(s, 0.32f, 0.12f), At(s, 0.95f, 0.2f), At(s, 0.32f, 0.3f), c);
        });
        Library.Register(Check, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.24f);
            Polyline(r, s.W * 0.17f, c, At(s, 0.05f, 0.55f), At(s, 0.38f, 0.88f), At(s, 0.95f, 0.15f));
        });
        Library.Register(ToggleOn, (r, rect, c) =>
        {
            var s = Square(rect, 2);
            r.FillRoundedRect(s, s.W * 0.22f, Theme.Accent.Fade(c.A));
            // The tick gets the inner 60% of the box and repeats the points of the Check icon.
            var i = Square(s, s.W * 0.2f);
            Polyline(r, i.W * 0.17f, Color4.White.Fade(c.A), At(i, 0.05f, 0.55f), At(i, 0.38f, 0.88f), At(i, 0.95f, 0.15f));
        });
        Library.Register(ToggleOff, (r, rect, c) =>
        {
            var s = Square(rect, 2);
            r.FillRoundedRect(s, s.W * 0.22f, Color4.White.Fade(c.A));
            // The border is never thinner than 3, which takes over once the box is less than about
            // 43 wide.
            r.StrokeRoundedRect(s, s.W * 0.22f, MathF.Max(3, s.W * 0.07f), Theme.InkSoft.Fade(c.A * 0.7f));
        });
        Library.Register(Board, (r, rect, c) =>
        {
            var s = Square(rect, rect.H * 0.22f);
            float t = s.W * 0.09f;
            r.StrokeRoundedRect(s, s.W * 0.08f, t, c);
            r.StrokeRoundedRect(Square(s, s.W * 0.26f), 2, t * 0.7f, c);
        });
    }

    private static void DrawGear(IRenderer r, RectF rect, Color4 c)
    {
        var s = Square(rect, rect.H * 0.2f);
        var center = s.Center;
        float outer = s.W * 0.5f, ring = s.W * 0.33f;
        for (int i = 0; i < 8; i++)
        {
            // The half step of 22.5 degrees puts gaps, not teeth, at the top, bottom and sides.
            float deg = i * 45 + 22.5f;
            r.Line(OnCircle(center, ring, deg), OnCircle(center, outer, deg), s.W * 0.2f, c);
        }
        // Drawn after the teeth, which start on this circle, so the ring joins their inner ends.
        r.StrokeCircle(center, ring, s.W * 0.2f, c);
    }

    /// <summary>
    /// Draws the loudspeaker shared by both sound icons and returns its square, so the caller can
    /// place the waves or the cross in the same fractions. The right half is left free for them.
    /// </summary>
    private static RectF Speaker(IRenderer r, RectF rect, Color4 c)
    {
        var s = Square(rect, rect.H * 0.22f);
        var box = Sub(s, 0.02f, 0.34f, 0.2f, 0.32f);
        r.FillRoundedRect(box, 2, c);
        // Two triangles make the cone, 0.32 high at the box and 0.88 at the mouth. It starts at
        // 0.18, inside the box that ends at 0.22, so no seam shows.
        r.FillTriangle(At(s, 0.18f, 0.34f), At(s, 0.5f, 0.06f), At(s, 0.5f, 0.94f), c);
        r.FillTriangle(At(s, 0.18f, 0.34f), At(s, 0.5f, 0.94f), At(s, 0.18f, 0.66f), c);
        return s;
    }

    /// <summary>
    /// Fills a five-pointed star, one tip up, sized by the width of s alone and with no margin of
    /// its own, so the caller passes a square already cut to size.
    /// </summary>
    public static void Star(IRenderer r, RectF s, Color4 c)
    {
        var center = s.Center;
        float outer = s.W * 0.5f, inner = s.W * 0.21f;
        for (int i = 0; i < 5; i++)
        {
            float a = 90 + i * 72;
            var tip = OnCircle(center, outer, a);
            // The notches lie halfway between tips, so neighbours share them: the tip at 90
            // degrees uses 54 and 126, and the next, at 162, starts from 126 again.
            var l = OnCircle(center, inner, a - 36);
            var rr = OnCircle(center, inner, a + 36);
            r.FillTriangle(tip, l, rr, c);
            // Fills the wedge between the arm and the centre; the five wedges close into the
            // star's body.
            r.FillTriangle(center, l, rr, c);
        }
    }
}

/*
 * Paints the illustrations of the setup screens from plain shapes and registers them by name with
 * the engine's picture library. Register also brings in the button icons and the player symbols,
 * so one call covers all three sets. When a picture is drawn, its callback fits a square or a
 * strip into the given rectangle and lays shapes over each other from back to front, so the order
 * of the drawing calls decides what covers what. MiniBoard serves the three board pictures, and
 * the colour tables are shared between drawings.
 */
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using static MesaBank.Widgets.Pictures.PictureShapes;
using Library = MesaBank.Engine.Pictures;

namespace MesaBank.Widgets.Pictures;

/// <summary>
/// The larger pictures of the setup screens: the logo, the game modes, the boards and the ways of
/// identifying a player. Colours are their own; the tint only brings the opacity.
/// </summary>
public static class SetupPictures
{
    public const string Logo = "Logo";
    public const string ModeGoal = "ModeGoal";
    public const string ModeAuction = "ModeAuction";
    public const string ModeUnexpected = "ModeUnexpected";
    public const string ModeBoards = "ModeBoards";
    public const string Board2018 = "Board2018";
    public const string BoardApp = "BoardApp";
    public const string WithCards = "WithCards";
    public const string WithoutCards = "WithoutCards";
    public const string Trophy = "Trophy";

    /// <summary>
    /// The order counts: DrawWithoutCards lays these out row by row and rings index 4, the red one.
    /// Its loop reads six entries, so the table must not get shorter.
    /// </summary>
    private static readonly Color4[] PinColors =
    {
        MyUtil.COLOR_PIN_PURPLE, MyUtil.COLOR_PIN_BLUE, MyUtil.COLOR_PIN_GREEN,
        MyUtil.COLOR_PIN_YELLOW, MyUtil.COLOR_PIN_RED, MyUtil.COLOR_PIN_GREY,
    };

    public static void Register()
    {
        IconPictures.Register();
        PlayerSymbols.Register();
        Library.Register(Logo, DrawLogo);
        Library.Register(ModeGoal, DrawGoal);
        Library.Register(ModeAuction, DrawAuction);
        Library.Register(ModeUnexpected, DrawUnexpected);
        Library.Register(ModeBoards, (r, rect, c) =>
        {
            // Each board gets one half of the picture, less a margin of 8 on each side.
            var left = Square(Sub(rect, 0, 0, 0.5f, 1), 8);
            var right = Square(Sub(rect, 0.5f, 0, 0.5f, 1), 8);
            // One board goes up and the other down by 4% of their height, so the pair looks
            // staggered. Both halves are equally large, so left.H serves for both.
            MiniBoard(r, left.Offset(0, -left.H * 0.04f), "2018", Board2018Colors, c.A);
            MiniBoard(r, right.Offset(0, left.H * 0.04f), "app", BoardAppColors, c.A);
        });
        Library.Register(Board2018, (r, rect, c) => MiniBoard(r, Square(rect, 4), "2018", Board2018Colors, c.A));
        Library.Register(BoardApp, (r, rect, c) => MiniBoard(r, Square(rect, 4), "app", BoardAppColors, c.A));
        Library.Register(WithCards, DrawWithCards);
        Library.Register(WithoutCards, DrawWithoutCards);
        Library.Register(Trophy, DrawTrophy);
    }

    /// <summary>
    /// Colours pass through this on their way to the renderer; a shape drawn without it would
    /// ignore the opacity of the tint and stay visible while the rest fades.
    /// </summary>
    private static Color4 F(Color4 c, float a) => c.Fade(a);

    /// <summary>
    /// DrawLogo joins this table with BoardAppColors and reads sixteen entries, so the two must
    /// hold at least sixteen together. MiniBoard wraps around and takes any length but zero.
    /// </summary>
    private static readonly Color4[] Board2018Colors =
    {
        MyUtil.COLOR_PLACE_2018_GREEN, MyUtil.COLOR_PLACE_2018_RED, MyUtil.COLOR_PLACE_2018_PURPLE, MyUtil.COLOR_PLACE_2018_PINK,
        MyUtil.COLOR_PLACE_2018_LIGHT_PURPLE, MyUtil.COLOR_PLACE_2018_BLUE, MyUtil.COLOR_PLACE_2018_ORANGE, MyUtil.COLOR_PLACE_2018_YELLOW,
    };

    private static readonly Color4[] BoardAppColors =
    {
        MyUtil.COLOR_PLACE_APP_LIGHT_GREEN, MyUtil.COLOR_PLACE_APP_RED, MyUtil.COLOR_PLACE_APP_BLUE, MyUtil.COLOR_PLACE_APP_PINK,
        MyUtil.COLOR_PLACE_APP_PURPLE, MyUtil.COLOR_PLACE_APP_DARK_GREEN, MyUtil.COLOR_PLACE_APP_ORANGE, MyUtil.COLOR_PLACE_APP_YELLOW,
    };

    /// <summary>The logo: a gold coin inside a ring of title-deed colours, as a board seen from above.</summary>
    private static void DrawLogo(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        // The coin takes the top 62% of the rectangle; the name below starts at 64%.
        var coinArea = Square(Sub(rect, 0, 0, 1, 0.62f), 4);
        var center = coinArea.Center;
        float radius = coinArea.W * 0.5f;
        // The board's edge: sixteen little houses around the coin.
        var colors = Board2018Colors.Concat(BoardAppColors).ToArray();
        for (int i = 0; i < 16; i++)
        {
            // Steps of 22.5 degrees close the circle in sixteen. Starting at the top and going
            // counter-clockwise, the first table's eight colours fall on the left and the second's
            // on the right.
            var p = OnCircle(center, radius * 0.9f, 90 + i * 22.5f);
            r.FillRoundedRect(RectF.FromCenter(p, new Vector2(radius * 0.2f)), radius * 0.05f, F(colors[i], a));
        }
        // A shadow, shifted down by a twentieth of the radius; it must come before the coin, which
        // leaves only its lower rim in sight.
        r.FillCircle(center + new Vector2(0, radius * 0.05f), radius * 0.66f, F(new Color4(0, 0, 0, 0.25f), a));
        r.FillCircle(center, radius * 0.66f, F(Theme.Gold.Darker(0.15f), a));
        r.FillCircle(center, radius * 0.58f, F(Theme.Gold, a));
        r.StrokeCircle(center, radius * 0.5f, radius * 0.03f, F(Theme.Gold.Darker(0.2f), a));
        TextCentered(r, "$", center + new Vector2(0, radius * 0.02f), radius * 0.8f, true, F(Theme.Gold.Darker(0.45f), a));
        var textArea = Sub(rect, 0, 0.64f, 1, 0.36f);
        // The tighter of height and width sets the size. In a picture of 400 by 300 the strip is
        // 108 high, which allows 67, but the width allows only 64, so 64 is used.
        float size = MathF.Min(textArea.H * 0.62f, rect.W * 0.16f);
        var mesa = r.MeasureText("Mesa", size, true);
        var bank = r.MeasureText("Bank", size, true);
        // The two words are measured apart because they differ in colour, then centred as one: the
        // second starts exactly where the first ends.
        float x = textArea.Center.X - (mesa.X + bank.X) / 2;
        float y = textArea.Y + textArea.H * 0.05f;
        r.DrawText("Mesa", new Vector2(x, y), size, true, F(Theme.OnDark, a));
        r.DrawText("Bank", new Vector2(x + mesa.X, y), size, true, F(Theme.Gold, a));
        // The caption is at least 22 high, which applies while the name's size is below about 73:
        // a name of 64 would give only 19.
        TextCentered(r, "BANCO ELETRÔNICO", new Vector2(textArea.Center.X, y + size * 1.25f), MathF.Max(22, size * 0.3f), true, F(Theme.OnDarkSoft, a));
    }

    /// <summary>A target with an arrow in its centre and a little flag.</summary>
    private static void DrawGoal(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 8);
        // Moved left and down from the middle to make room for the arrow, which comes in from the
        // upper right.
        var c = s.Center + new Vector2(-s.W * 0.06f, s.H * 0.04f);
        float rad = s.W * 0.4f;
        r.FillCircle(c + new Vector2(0, 6), rad, F(new Color4(0, 0, 0, 0.18f), a));
        Color4 red = Theme.Danger, white = Color4.White;
        // Discs from large to small, at 100, 80, 60, 40 and 20% of the radius, each leaving a ring
        // of the one before. Even steps are red, so the edge and the bull's-eye both are.
        for (int i = 0; i < 5; i++) r.FillCircle(c, rad * (1 - i * 0.2f), F(i % 2 == 0 ? red : white, a));
        var tail = c + new Vector2(s.W * 0.42f, -s.H * 0.38f);
        RoundLine(r, tail, c, s.W * 0.035f, F(Theme.Ink, a));
        // This triangle and the next share the arrow's tail point and one edge, and together form
        // the flag.
        r.FillTriangle(tail, tail + new Vector2(s.W * 0.1f, s.W * 0.02f), tail + new Vector2(-s.W * 0.02f, -s.W * 0.1f), F(Theme.Gold, a));
        r.FillTriangle(tail, tail + new Vector2(-s.W * 0.02f, -s.W * 0.1f), tail + new Vector2(-s.W * 0.09f, -s.W * 0.04f), F(Theme.Gold, a));
    }

    /// <summary>A gavel over a falling price.</summary>
    private static void DrawAuction(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 8);
        // The falling price: a descending line of price tags.
        var tags = new[] { "300", "250", "200" };
        for (int i = 0; i < 3; i++)
        {
            // Each tag sits 0.2 further right and 0.17 lower than the one before, which makes the
            // price fall like a staircase.
            var tagRect = new RectF(s.X + s.W * (0.02f + i * 0.2f), s.Y + s.H * (0.08f + i * 0.17f), s.W * 0.3f, s.H * 0.14f);
            r.FillRoundedRect(tagRect, tagRect.H * 0.3f, F(i == 2 ? Theme.Accent : Theme.Secondary, a));
            // Digits under 14 are replaced by a plain bar. The text is 0.55 of a tag that is 0.14
            // of the square, so this happens when the square is below about 182.
            if (tagRect.H * 0.55f >= 14) TextCentered(r, "$" + tags[i], tagRect.Center, tagRect.H * 0.55f, true, F(Color4.White, a));
            else r.Line(At(tagRect, 0.25f, 0.5f), At(tagRect, 0.75f, 0.5f), tagRect.H * 0.25f, F(Color4.White, a));
        }
        // The falling line and, after it, the triangle that gives it an arrowhead.
        Polyline(r, s.W * 0.03f, F(Theme.Gold, a), At(s, 0.15f, 0.62f), At(s, 0.62f, 0.78f));
        r.FillTriangle(At(s, 0.66f, 0.8f), At(s, 0.56f, 0.84f), At(s, 0.6f, 0.7f), F(Theme.Gold, a));
        // The gavel.
        var wood = Color4.FromBytes(150, 96, 52);
        var woodDark = Color4.FromBytes(110, 66, 34);
        // The handle starts at the middle of the head and is drawn first, so the head covers its
        // upper end.
        RoundLine(r, At(s, 0.62f, 0.2f), At(s, 0.95f, 0.62f), s.W * 0.06f, F(woodDark, a));
        var head0 = At(s, 0.5f, 0.32f);
        var head1 = At(s, 0.74f, 0.1f);
        r.Line(head0, head1, s.W * 0.16f, F(wood, a));
        // The discs' radius is half the head's thickness, which rounds off both ends.
        r.FillCircle(head0, s.W * 0.08f, F(wood, a));
        r.FillCircle(head1, s.W * 0.08f, F(wood, a));
        r.FillRoundedRect(new RectF(s.X + s.W * 0.52f, s.Y + s.H * 0.86f, s.W * 0.44f, s.H * 0.1f), 6, F(woodDark, a));
    }

    /// <summary>An event card turning up with an exclamation mark.</summary>
    private static void DrawUnexpected(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 8);
        // The rear card spans 0.12 to 0.62 of the width and the front one 0.38 to 0.88, so the
        // front card, drawn later, hides about half of it.
        var back = new RectF(s.X + s.W * 0.12f, s.Y + s.H * 0.12f, s.W * 0.5f, s.H * 0.72f);
        r.FillRoundedRect(back.Offset(0, 6), 16, F(new Color4(0, 0, 0, 0.2f), a));
        r.FillRoundedRect(back, 16, F(Theme.Secondary, a));
        r.StrokeRoundedRect(back.Inset(10), 10, 3, F(Color4.White.WithAlpha(0.5f), a));
        var front = new RectF(s.X + s.W * 0.38f, s.Y + s.H * 0.18f, s.W * 0.5f, s.H * 0.72f);
        r.FillRoundedRect(front.Offset(0, 6), 16, F(new Color4(0, 0, 0, 0.22f), a));
        r.FillRoundedRect(front, 16, F(Color4.White, a));
        r.FillRoundedRect(new RectF(front.X, front.Y, front.W, front.H * 0.24f), 16, F(Theme.Danger, a));
        // Squares off the lower half of the red header: the rounded shape above gives the card's
        // top corners, while the header's bottom edge should run straight across.
        r.FillRect(new RectF(front.X, front.Y + front.H * 0.12f, front.W, front.H * 0.12f), F(Theme.Danger, a));
        TextCentered(r, "!", new Vector2(front.Center.X, front.Y + front.H * 0.6f), front.H * 0.5f, true, F(Theme.Danger, a));
        // Sparks around the card.
        foreach (var (fx, fy, k) in new[] { (0.93f, 0.12f, 0.09f), (0.1f, 0.9f, 0.07f), (0.95f, 0.85f, 0.06f) })
            IconPictures.Star(r, RectF.FromCenter(At(s, fx, fy), new Vector2(s.W * k * 1.6f)), F(Theme.Gold, a));
    }

    /// <summary>A board seen from above: its coloured edge, a dark middle and the edition's name.</summary>
    private static void MiniBoard(IRenderer r, RectF s, string name, Color4[] colors, float a)
    {
        // Sizes are given for a board 200 wide and scaled from there: at 100 wide k is 0.5, so the
        // corners shrink from 14 to 7. Only the width is used, so s has to be a square.
        float k = s.W / 200;
        r.FillRoundedRect(s.Offset(0, 6 * k), 14 * k, F(new Color4(0, 0, 0, 0.22f), a));
        r.FillRoundedRect(s, 14 * k, F(Color4.White, a));
        // Six cells to a side; the loop below runs from 1 to 4 and leaves the corner cells white.
        float cell = s.W / 6, m = 4 * k;
        int n = 0;
        for (int i = 1; i < 5; i++)
        {
            // One place on each side per step, in the order top, bottom, left, right, with n
            // running on through all sixteen. With eight colours the top row gets 0, 4, 0, 4 and
            // the bottom row 1, 5, 1, 5.
            r.FillRect(new RectF(s.X + i * cell + m / 2, s.Y + m, cell - m, cell * 0.32f), F(colors[n++ % colors.Length], a));
            r.FillRect(new RectF(s.X + i * cell + m / 2, s.Bottom - m - cell * 0.32f, cell - m, cell * 0.32f), F(colors[n++ % colors.Length], a));
            r.FillRect(new RectF(s.X + m, s.Y + i * cell + m / 2, cell * 0.32f, cell - m), F(colors[n++ % colors.Length], a));
            r.FillRect(new RectF(s.Right - m - cell * 0.32f, s.Y + i * cell + m / 2, cell * 0.32f, cell - m), F(colors[n++ % colors.Length], a));
        }
        // Inset by a whole cell, while the coloured strips are only 0.32 of a cell deep, so a
        // white band stays between them and the middle.
        var middle = s.Inset(cell);
        r.FillRoundedRect(middle, 8 * k, F(Theme.Table, a));
        // Too small to read is better left out.
        if (middle.H * 0.32f >= 14) TextCentered(r, name, middle.Center, middle.H * 0.32f, true, F(Theme.Gold, a));
    }

    /// <summary>A player card laid on the marked area of a card machine.</summary>
    private static void DrawWithCards(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 6);
        // The machine's body; the display and the reader are placed in fractions of it, so they
        // move along when it is changed.
        var body = new RectF(s.X + s.W * 0.18f, s.Y + s.H * 0.08f, s.W * 0.64f, s.H * 0.88f);
        r.FillRoundedRect(body.Offset(0, 6), 18, F(new Color4(0, 0, 0, 0.25f), a));
        r.FillRoundedRect(body, 18, F(Color4.FromBytes(40, 44, 52), a));
        var display = new RectF(body.X + body.W * 0.1f, body.Y + body.H * 0.08f, body.W * 0.8f, body.H * 0.22f);
        r.FillRoundedRect(display, 8, F(Color4.FromBytes(150, 190, 140), a));
        var reader = new RectF(body.X + body.W * 0.14f, body.Y + body.H * 0.4f, body.W * 0.72f, body.H * 0.5f);
        r.StrokeRoundedRect(reader, 10, 3, F(Color4.White.WithAlpha(0.6f), a));
        // Placed in the square and not in the body: it lies over the reader's outline and reaches
        // 0.9 of the width, past the body's edge at 0.82, so it looks laid on top.
        var card = new RectF(s.X + s.W * 0.3f, s.Y + s.H * 0.5f, s.W * 0.6f, s.H * 0.36f);
        r.FillRoundedRect(card.Offset(0, 5), 10, F(new Color4(0, 0, 0, 0.3f), a));
        r.FillRoundedRect(card, 10, F(MyUtil.COLOR_PIN_RED, a));
        r.FillCircle(At(card, 0.25f, 0.35f), card.H * 0.1f, F(Color4.White, a));
        r.FillCircle(At(card, 0.75f, 0.7f), card.H * 0.1f, F(Color4.White, a));
    }

    /// <summary>The six pin colours as buttons, one of them touched.</summary>
    private static void DrawWithoutCards(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 6);
        for (int i = 0; i < 6; i++)
        {
            // The remainder gives the column and the whole-number division the row: index 4 is
            // column 1, row 1, at (0.5, 0.66).
            var p = At(s, 0.22f + (i % 3) * 0.28f, 0.3f + (i / 3) * 0.36f);
            float rad = s.W * 0.12f;
            r.FillCircle(p + new Vector2(0, 4), rad, F(new Color4(0, 0, 0, 0.25f), a));
            r.FillCircle(p, rad, F(PinColors[i], a));
            // The ring stands 6 outside the pin and marks it as the chosen one. The fingertip
            // below has a fixed place next to this pin, so choosing another index means moving
            // both.
            if (i == 4) r.StrokeCircle(p, rad + 6, 4, F(Color4.White, a));
        }
        // A fingertip on the chosen colour.
        var tip = At(s, 0.6f, 0.8f);
        r.FillCircle(tip, s.W * 0.07f, F(Color4.FromBytes(240, 200, 170), a));
        // The finger is as wide as the tip's circle and runs from its centre down to the bottom of
        // the square.
        r.FillRect(new RectF(tip.X - s.W * 0.07f, tip.Y, s.W * 0.14f, s.H * 0.2f), F(Color4.FromBytes(240, 200, 170), a));
    }

    private static void DrawTrophy(IRenderer r, RectF rect, Color4 tint)
    {
        float a = tint.A;
        var s = Square(rect, 6);
        var gold = Theme.Gold;
        var cup = new RectF(s.X + s.W * 0.25f, s.Y + s.H * 0.08f, s.W * 0.5f, s.H * 0.42f);
        // The handles are half circles centred on the cup's two sides, the left one from 90 to 270
        // degrees and the right one from -90 to 90. They come first, so the cup covers their inner
        // ends.
        Arc(r, At(s, 0.25f, 0.24f), s.W * 0.12f, 90, 270, s.W * 0.05f, F(gold.Darker(0.1f), a));
        Arc(r, At(s, 0.75f, 0.24f), s.W * 0.12f, -90, 90, s.W * 0.05f, F(gold.Darker(0.1f), a));
        r.FillRoundedRect(cup, s.W * 0.2f, F(gold, a));
        // Fills out the rounded upper corners to give the cup a straight rim; the bottom stays
        // round.
        r.FillRect(new RectF(cup.X, cup.Y, cup.W, cup.H * 0.4f), F(gold, a));
        // Stem, plate and base are stacked without gaps, starting at 0.5, 0.7 and 0.8 of the
        // height, each where the part above ends. Changing one height means moving the parts below
        // it.
        r.FillRect(new RectF(s.X + s.W * 0.45f, s.Y + s.H * 0.5f, s.W * 0.1f, s.H * 0.2f), F(gold.Darker(0.15f), a));
        r.FillRoundedRect(new RectF(s.X + s.W * 0.3f, s.Y + s.H * 0.7f, s.W * 0.4f, s.H * 0.1f), 6, F(gold.Darker(0.2f), a));
        r.FillRoundedRect(new RectF(s.X + s.W * 0.24f, s.Y + s.H * 0.8f, s.W * 0.52f, s.H * 0.12f), 6, F(Color4.FromBytes(110, 66, 34), a));
        IconPictures.Star(r, RectF.FromCenter(cup.Center, new Vector2(s.W * 0.22f)), F(Color4.White, a));
    }
}

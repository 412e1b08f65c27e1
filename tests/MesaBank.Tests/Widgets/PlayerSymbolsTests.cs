/*
 * Checks that the six player marks can be told apart by shape, and their shades by colour, in
 * normal and two colour-blind visions. The shape test drives the app to the colour buttons and
 * then to SALDOS, draws each into a raster with Render, turns each mark into a grid with Shape and
 * compares the pairs in AllDiffer. The shade test skips the drawing and measures distances between
 * PlayerSymbols.Shade colours. Both go through Simulate, which gives linear RGB as the vision sees
 * it, and then Lab.
 */
using System.Numerics;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Terminal;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

/// <summary>
/// Six players told apart without colour: the colour buttons and SALDOS are drawn as pixels, seen through
/// protanope and deuteranope eyes, and every two marks still differ in shape; the drawn shades stay apart.
/// </summary>
public class PlayerSymbolsTests
{
    private static readonly (string, ColorPinType, long)[] Six =
    {
        ("WWWWWWWWWWWWWWWW", ColorPinType.Yellow, 2_000_000), ("ÃÃÃÃÃÃÃÃÃÃÃÃÃÃÃÃ", ColorPinType.Blue, 1_900_000),
        ("ÇÇÇÇÇÇÇÇÇÇÇÇÇÇÇÇ", ColorPinType.Green, 1_800_000), ("MMMMMMMMMMMMMMMM", ColorPinType.Red, 1_700_000),
        ("Vovó Conceição", ColorPinType.Purple, 1_600_000), ("João Guilherme P", ColorPinType.Grey, 1_500_000),
    };

    // Machado, Oliveira and Fernandes (2009), full severity, on linear RGB.
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// Each row makes one output channel from linear red, green and blue. The rows add up to 1
    /// within rounding, so greys come through unchanged.
    /// </summary>
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
    private static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    public static TheoryData<string> Visions() => new() { "normal", "protanopia", "deuteranopia" };

    private static float[,] Matrix(string vision) => vision switch { "protanopia" => Protanopia, "deuteranopia" => Deuteranopia, _ => Normal };

    [Theory]
    [MemberData(nameof(Visions))]
    public void The_colour_buttons_and_SALDOS_differ_in_symbol_in_every_vision(string vision)
    {
        using var g = new AccountsGame(false, "app", Six);
        var loop = g.Drive.Loop;
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("1000");
        var machine = g.View<ScreenMachine>(3);
        // AllDiffer names a mark by casting its place in the list to ColorPinType, so this order
        // has to follow the enum for its messages to name the right colours.
        var buttons = new[] { machine.playerColorYellow, machine.playerColorBlue, machine.playerColorGreen, machine.playerColorRed, machine.playerColorPurple, machine.playerColorGrey };
        var raster = Render(loop);
        var marks = buttons.Select(b => Shape(raster, loop.ScreenRect(b), Matrix(vision), named: true)).ToList();
        AllDiffer(marks, "colour buttons, " + vision);
        // Every shown button names its player.
        foreach (var b in buttons) Assert.NotEqual("", b.Require("Name").RequireComponent<Label>().Text);

        // Back from the machine to the keypad and to the menu.
        for (int i = 0; i < 2; i++)
        {
            g.Drive.Tap("ButtonBack");
            g.Settle();
        }
        g.Drive.Tap("SALDOS");
        g.Drive.Seconds(1);
        var popup = loop.FindComponents<PopupPlayerBalances>().Single();
        raster = Render(loop);
        AllDiffer(popup.playerColors.Select(i => Shape(raster, loop.ScreenRect(i.Node), Matrix(vision), named: false)).ToList(), "SALDOS, " + vision);
    }

    [Fact]
    public void The_six_shades_stay_apart_and_yellow_reads_yellow()
    {
        var colours = Enumerable.Range(0, 6).Select(i => (ColorPinType)i).ToList();
        foreach (var m in new[] { Normal, Protanopia, Deuteranopia })
            for (int i = 0; i < 6; i++)
                for (int j = i + 1; j < 6; j++)
                {
                    // The distance is the straight line between two L*a*b* points, taken for all
                    // 15 pairs in each vision.
                    float de = Vector3.Distance(Lab(Simulate(PlayerSymbols.Shade(colours[i]), m)), Lab(Simulate(PlayerSymbols.Shade(colours[j]), m)));
                    Assert.True(de >= 20, $"{colours[i]} and {colours[j]} are ΔE {de:F1} apart");
                }
        // Light, as a yellow is: the olive of before had a lightness of about 53.
        Assert.True(Lab(Simulate(PlayerSymbols.Shade(ColorPinType.Yellow), Normal)).X > 70);
        Assert.Equal(6, colours.Select(PlayerSymbols.Of).Distinct().Count());
    }

    /// <summary>
    /// Draws the loop once into a raster of the reference size, so that ScreenRect positions can be
    /// used as pixel positions. The loop's own renderer is put back even if drawing throws.
    /// </summary>
    private static RasterRenderer Render(GameLoop loop)
    {
        var raster = new RasterRenderer((int)GameLoop.ReferenceWidth, (int)loop.ReferenceHeight);
        var was = loop.Renderer;
        loop.Renderer = raster;
        try { loop.Draw(); }
        finally { loop.Renderer = was; }
        return raster;
    }

    /// <summary>
    /// Cells along each side of a shape; Shape and AllDiffer must use the same number.
    /// </summary>
    private const int Grid = 24;

    /// <summary>
    /// The symbol inside a mark as a grid of cells: the pixels of the inner disc whose lightness, as the
    /// vision sees it, stands apart from the disc's own. A named button's symbol is in its upper half.
    /// </summary>
    private static bool[,] Shape(RasterRenderer raster, RectF rect, float[,] vision, bool named)
    {
        var centre = rect.Center;
        // Stops at 86% of the radius, so the mark's rim is not taken for part of its symbol.
        float radius = MathF.Min(rect.W, rect.H) / 2 * 0.86f;
        // y grows downwards here, so subtracting moves the box up. A named button 100 by 100 gives
        // a box 42 wide centred at y = 30, which leaves out the lower part.
        var box = named ? RectF.FromCenter(centre - new Vector2(0, rect.H * 0.2f), new Vector2(rect.W * 0.42f)) : RectF.FromCenter(centre, new Vector2(radius * 2));
        var light = new List<float>();
        var cells = new float[Grid, Grid];
        var counts = new int[Grid, Grid];
        for (int y = (int)box.Y; y < (int)box.Bottom; y++)
            for (int x = (int)box.X; x < (int)box.Right; x++)
            {
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) > radius) continue;
                var p = raster.At(x, y);
                float l = Lab(Simulate(new Color4(p.X, p.Y, p.Z), vision)).X;
                light.Add(l);
                // In a box 48 pixels wide each cell covers two pixels, and the pixel 24 from the
                // left falls in cell 12. The clamp keeps rounding at the edges inside the grid.
                int cx = Math.Clamp((int)((x - box.X) / box.W * Grid), 0, Grid - 1), cy = Math.Clamp((int)((y - box.Y) / box.H * Grid), 0, Grid - 1);
                cells[cx, cy] += l;
                counts[cx, cy]++;
            }
        Assert.True(light.Count > 100, $"the mark at {rect} is drawn");
        light.Sort();
        // The 5th and 95th percentiles rather than the extremes, so a few stray pixels do not set
        // the range: of 1000 pixels, those at 50 and 950.
        float lo = light[light.Count / 20], hi = light[light.Count * 19 / 20];
        Assert.True(hi - lo > 25, $"the symbol at {rect} stands out of its disc (lightness {lo:F0} to {hi:F0})");
        // The disc's lightness is whichever end lies nearer the median, which relies on the disc
        // covering more of the sample than the symbol. With 30, 80 and a median of 35 the disc is
        // 30, and a cell belongs to the symbol when its mean is above 55.
        float disc = Math.Abs(light[light.Count / 2] - lo) < Math.Abs(light[light.Count / 2] - hi) ? lo : hi;
        var shape = new bool[Grid, Grid];
        // Cells that received no pixels, such as corners outside the disc, stay false.
        for (int i = 0; i < Grid; i++)
            for (int j = 0; j < Grid; j++)
                shape[i, j] = counts[i, j] > 0 && MathF.Abs(cells[i, j] / counts[i, j] - disc) > (hi - lo) / 2;
        return shape;
    }

    /// <summary>
    /// Compares each pair once and fails when two shapes differ in too few cells.
    /// </summary>
    private static void AllDiffer(List<bool[,]> shapes, string what)
    {
        for (int a = 0; a < shapes.Count; a++)
            for (int b = a + 1; b < shapes.Count; b++)
            {
                int differ = 0, on = 0;
                for (int i = 0; i < Grid; i++)
                    for (int j = 0; j < Grid; j++)
                    {
                        if (shapes[a][i, j] != shapes[b][i, j]) differ++;
                        if (shapes[a][i, j] || shapes[b][i, j]) on++;
                    }
                // The measure is a fifth of the cells set in either shape, so small symbols are
                // judged by their own size: with 150 cells set, at least 31 must differ. Two empty
                // shapes fail, since 0 is not above 0.
                Assert.True(differ > on / 5, $"{what}: marks {(ColorPinType)a} and {(ColorPinType)b} look alike ({differ} of {on} cells differ)");
            }
    }

    /// <summary>
    /// Undoes the sRGB curve, because the vision matrices work on linear light.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static Vector3 Simulate(Color4 c, float[,] m)
    {
        var l = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        // The matrices have negative terms and can leave the range a display can show, so each
        // channel is cut to 0 to 1.
        float V(int i) => Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0, 1);
        return new Vector3(V(0), V(1), V(2));
    }

    /// <summary>CIE L*a*b* of linear RGB (D65), as x = L, y = a, z = b.</summary>
    private static Vector3 Lab(Vector3 rgb)
    {
        float x = 0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z, y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z, z = 0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        // x and z are divided by the white point; y needs no division because white's is 1. White
        // therefore gets a lightness of 116 - 16 = 100.
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}

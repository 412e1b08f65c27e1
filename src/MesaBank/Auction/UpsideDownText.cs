using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Auction;

/// <summary>
/// A short text turned half a circle, for the players across the table. The renderer only draws upright
/// text, so the glyphs are strokes of their own: digits, "$", ".", ":" and the letters of "Preço".
/// Each line is centred in the node's rectangle.
/// </summary>
public sealed class UpsideDownText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line as a font of that size would set it; the digits are drawn about 0.72 of it.</summary>
    public float FontSize { get; set; } = 64;
    public Color4 Color { get; set; } = Color4.White;
    public float LineSpacing { get; set; } = 1.18f;

    public override bool Draws => true;

    private const float CapHeight = 0.72f;
    private const float Stroke = 0.17f;
    private const float Gap = 0.16f;

    public override void Draw(DrawContext ctx)
    {
        if (Text.Length == 0) return;
        float scale = MathF.Abs(ctx.Scale.Y);
        float cap = FontSize * CapHeight * scale;
        float lineH = FontSize * LineSpacing * scale;
        var lines = Text.Split('\n');
        float totalH = lineH * (lines.Length - 1) + FontSize * scale;
        var color = Color.Fade(ctx.Alpha);
        var c = ctx.Center;
        float thick = MathF.Max(1.5f, cap * Stroke);
        // Laid out upright about the centre, then each point turned: p' = 2c − p.
        float top = c.Y - totalH / 2;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = 0;
            foreach (var ch in line) width += Advance(ch) * cap;
            float x = c.X - width / 2;
            float baseline = top + li * lineH + FontSize * scale * 0.82f;
            foreach (var ch in line)
            {
                var glyph = Glyph(ch);
                foreach (var stroke in glyph)
                {
                    Vector2 Map(Vector2 g) => Turn(new Vector2(x + g.X * cap, baseline - g.Y * cap), c);
                    if (stroke.Length == 1)
                    {
                        ctx.Renderer.FillCircle(Map(stroke[0]), thick * 0.75f, color);
                        continue;
                    }
                    for (int k = 0; k + 1 < stroke.Length; k++)
                    {
                        var a = Map(stroke[k]);
                        var b = Map(stroke[k + 1]);
                        ctx.Renderer.Line(a, b, thick, color);
                        // Round joints, so the curves made of short segments stay smooth.
                        ctx.Renderer.FillCircle(b, thick / 2, color);
                    }
                    ctx.Renderer.FillCircle(Map(stroke[0]), thick / 2, color);
                }
                x += Advance(ch) * cap;
            }
        }
    }

    private static Vector2 Turn(Vector2 p, Vector2 c) => 2 * c - p;

    private static float Advance(char ch) => Width(ch) + Gap;

    private static float Width(char ch) => ch switch
    {
        '.' or ':' => 0.16f,
        ' ' => 0.3f,
        '$' => 0.56f,
        'P' => 0.58f,
        'r' => 0.36f,
        'e' or 'o' or 'ç' => 0.52f,
        '1' => 0.42f,
        _ => 0.6f,
    };

    private static readonly Dictionary<char, Vector2[][]> glyphs = BuildGlyphs();

    private static Vector2[][] Glyph(char ch) => glyphs.TryGetValue(ch, out var g) ? g : Array.Empty<Vector2[]>();

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Points of an elliptic arc, angles in degrees counter-clockwise from the right.</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int steps = 16)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    private static Dictionary<char, Vector2[][]> BuildGlyphs()
    {
        // Upright strokes in units of the digit height, baseline at y = 0, x from the glyph's left edge.
        var g = new Dictionary<char, Vector2[][]>
        {
            ['0'] = [Arc(0.3f, 0.5f, 0.27f, 0.5f, 0, 360, 28)],
            ['1'] = [[P(0.06f, 0.78f), P(0.3f, 1f), P(0.3f, 0)]],
            ['2'] = [Join(Arc(0.3f, 0.71f, 0.27f, 0.29f, 165, -25), [P(0.02f, 0), P(0.6f, 0)])],
            ['3'] = [Arc(0.29f, 0.76f, 0.24f, 0.24f, 160, -90), Arc(0.29f, 0.27f, 0.28f, 0.27f, 90, -165)],
            ['4'] = [[P(0.44f, 0), P(0.44f, 1f), P(0.02f, 0.32f), P(0.6f, 0.32f)]],
            ['5'] = [Join([P(0.55f, 1f), P(0.1f, 1f), P(0.06f, 0.56f)], Arc(0.3f, 0.32f, 0.28f, 0.32f, 125, -150))],
            ['6'] = [Join(Arc(0.32f, 0.55f, 0.27f, 0.45f, 60, 180, 10), Arc(0.3f, 0.3f, 0.27f, 0.3f, 180, 540, 28))],
            ['7'] = [[P(0.02f, 1f), P(0.6f, 1f), P(0.2f, 0)]],
            ['8'] = [Arc(0.3f, 0.76f, 0.22f, 0.24f, 0, 360, 24), Arc(0.3f, 0.27f, 0.27f, 0.27f, 0, 360, 26)],
            ['9'] = [Join(Arc(0.3f, 0.7f, 0.27f, 0.3f, 0, 360, 28), Arc(0.28f, 0.45f, 0.27f, 0.45f, 0, -120, 10))],
            ['$'] = [Join(Arc(0.28f, 0.73f, 0.24f, 0.22f, 25, 270, 14), Arc(0.28f, 0.29f, 0.26f, 0.22f, 90, -155, 14)),
                [P(0.28f, -0.12f), P(0.28f, 1.1f)]],
            ['.'] = [[P(0.08f, 0.04f)]],
            [':'] = [[P(0.08f, 0.04f)], [P(0.08f, 0.56f)]],
            ['P'] = [Join([P(0.05f, 0), P(0.05f, 1f), P(0.3f, 1f)], Arc(0.3f, 0.74f, 0.26f, 0.26f, 90, -90, 14), [P(0.05f, 0.48f)])],
            ['r'] = [[P(0.05f, 0), P(0.05f, 0.6f)], Join(Arc(0.3f, 0.3f, 0.25f, 0.28f, 180, 95, 8), [P(0.36f, 0.58f)])],
            ['e'] = [Join([P(0.02f, 0.3f), P(0.5f, 0.3f)], Arc(0.26f, 0.3f, 0.24f, 0.3f, 0, 320, 22))],
            ['o'] = [Arc(0.26f, 0.3f, 0.24f, 0.3f, 0, 360, 24)],
            ['ç'] = [Arc(0.27f, 0.3f, 0.25f, 0.3f, 45, 315, 20), [P(0.26f, 0), P(0.3f, -0.12f), P(0.2f, -0.22f)]],
        };
        return g;
    }
}

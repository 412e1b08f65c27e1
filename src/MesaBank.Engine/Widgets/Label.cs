using System.Numerics;
using System.Text;

namespace MesaBank.Engine;

public enum HAlign { Left, Center, Right }
public enum VAlign { Top, Middle, Bottom }

/// <summary>
/// Text inside its node's rectangle: wraps at word boundaries, understands &lt;b&gt;…&lt;/b&gt;,
/// and shrinks down to <see cref="MinFontSize"/> rather than spill out of its rectangle.
/// </summary>
public sealed class Label : Component
{
    private string text = "";
    private Layout? layout;
    private float layoutWidth = -1, layoutHeight = -1, layoutSize = -1;

    public string Text
    {
        get => text;
        set { if (text != value) { text = value ?? ""; layout = null; } }
    }

    public float FontSize { get; set; } = 32;
    /// <summary>Smallest size the text may shrink to in order to fit; 0 never shrinks.</summary>
    public float MinFontSize { get; set; } = 22;
    public Color4 Color { get; set; } = Color4.White;
    public bool Bold { get; set; }
    public HAlign Align { get; set; } = HAlign.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;
    public bool Wrap { get; set; } = true;
    /// <summary>Whether the text follows the loop's larger text; off where the box runs under a neighbour's.</summary>
    public bool Grows { get; set; } = true;
    public float LineSpacing { get; set; } = 1.18f;
    /// <summary>Scale of the drawn text about the node's centre, apart from the node's own scale.</summary>
    public Vector2 ContentScale { get; set; } = Vector2.One;

    public override bool Draws => true;

    /// <summary>The text without markup, as a player reads it.</summary>
    public string PlainText => StripMarkup(text);

    public static string StripMarkup(string s) => s.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal);

    /// <summary>Width of the text on one line at its font size, in the node's own units.</summary>
    public float MeasureWidth(IRenderer r)
    {
        float w = 0, max = 0;
        foreach (var line in PlainText.Split('\n'))
        {
            w = r.MeasureText(line, FontSize, Bold).X;
            max = MathF.Max(max, w);
        }
        return max;
    }

    /// <summary>Height the text takes when wrapped to a width, at its font size, in the node's own units.</summary>
    public float MeasureHeight(IRenderer r, float width)
    {
        if (text.Length == 0) return 0;
        var lay = Build(r, width, FontSize);
        return FontSize * LineSpacing * (lay.Lines.Count - 1) + FontSize;
    }

    private static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Max(MathF.Abs(b), 100);

    public override void Draw(DrawContext ctx)
    {
        if (text.Length == 0) return;
        var r = ctx.Renderer;
        float scale = MathF.Abs(ctx.Scale.Y * ContentScale.Y);
        if (scale <= 0.001f) return;
        // Lay out in the node's own units, then scale to the display.
        float w = ctx.Rect.W / MathF.Max(0.001f, MathF.Abs(ctx.Scale.X));
        float h = ctx.Rect.H / MathF.Max(0.001f, MathF.Abs(ctx.Scale.Y));
        float wanted = Grows ? FontSize * (LoopOrNull?.TextScale ?? 1) : FontSize;
        // The node's size comes back through its scale with a rounding error that varies while the scale
        // animates; a ten-thousandth is no change of room, and a new layout every frame costs a lot.
        if (layout == null || !Same(w, layoutWidth) || !Same(h, layoutHeight) || wanted != layoutSize)
        {
            layout = Fit(r, w, h, wanted);
            layoutWidth = w; layoutHeight = h; layoutSize = wanted;
        }
        var lay = layout;
        float lineH = lay.Size * LineSpacing * scale;
        float totalH = lineH * (lay.Lines.Count - 1) + lay.Size * scale;
        float y = VAlign switch
        {
            VAlign.Top => ctx.Rect.Y,
            VAlign.Bottom => ctx.Rect.Bottom - totalH,
            _ => ctx.Center.Y - totalH / 2,
        };
        var color = Color.Fade(ctx.Alpha);
        foreach (var line in lay.Lines)
        {
            float lw = line.Width * scale;
            float x = Align switch
            {
                HAlign.Left => ctx.Rect.X,
                HAlign.Right => ctx.Rect.Right - lw,
                _ => ctx.Center.X - lw / 2,
            };
            foreach (var run in line.Runs)
            {
                r.DrawText(run.Text, new Vector2(x + run.X * scale, y), lay.Size * scale, run.Bold || Bold, color);
            }
            y += lineH;
        }
    }

    private sealed record Run(string Text, bool Bold, float X);
    private sealed class Line { public List<Run> Runs = new(); public float Width; }
    private sealed class Layout { public List<Line> Lines = new(); public float Size; }

    private Layout Fit(IRenderer r, float width, float height, float wanted)
    {
        float size = wanted;
        while (true)
        {
            var lay = Build(r, width, size);
            float total = size * LineSpacing * (lay.Lines.Count - 1) + size;
            // A wrap that leaves one letter alone on the last line ("João Guilherme" over "P") reads as a
            // fault: a smaller size is tried as for a text too large.
            bool fits = total <= height + 0.5f && lay.Lines.All(l => l.Width <= width + 0.5f) && !Orphaned(lay);
            if (fits || height <= 0 || width <= 0) return lay;
            // A text larger than its own size gives the extra back first, down to the size it was given.
            if (size > FontSize)
            {
                size = MathF.Max(FontSize, size - 2);
                continue;
            }
            if (MinFontSize <= 0 || size <= MinFontSize) return lay;
            size = MathF.Max(MinFontSize, size - 2);
        }
    }

    private static bool Orphaned(Layout lay)
    {
        if (lay.Lines.Count < 2) return false;
        var last = lay.Lines[^1];
        return last.Runs.Count == 1 && last.Runs[0].Text.Length == 1 && lay.Lines[^2].Runs.Count > 0;
    }

    private Layout Build(IRenderer r, float width, float size)
    {
        var lay = new Layout { Size = size };
        bool bold = false;
        foreach (var para in text.Split('\n'))
        {
            var line = new Line();
            lay.Lines.Add(line);
            float spaceW = r.MeasureText(" ", size, false).X;
            foreach (var word in para.Split(' '))
            {
                // A word is made of runs that may switch weight inside it.
                var pieces = new List<(string t, bool b)>();
                var sb = new StringBuilder();
                for (int i = 0; i < word.Length; i++)
                {
                    if (string.CompareOrdinal(word, i, "<b>", 0, 3) == 0) { Flush(); bold = true; i += 2; continue; }
                    if (string.CompareOrdinal(word, i, "</b>", 0, 4) == 0) { Flush(); bold = false; i += 3; continue; }
                    sb.Append(word[i]);
                }
                Flush();
                void Flush()
                {
                    if (sb.Length > 0) pieces.Add((sb.ToString(), bold));
                    sb.Clear();
                }
                float wordW = 0;
                foreach (var p in pieces) wordW += r.MeasureText(p.t, size, p.b || Bold).X;
                bool empty = line.Runs.Count == 0;
                float startX = empty ? 0 : line.Width + spaceW;
                if (Wrap && !empty && startX + wordW > width)
                {
                    line = new Line();
                    lay.Lines.Add(line);
                    startX = 0;
                }
                float x = startX;
                foreach (var p in pieces)
                {
                    line.Runs.Add(new Run(p.t, p.b, x));
                    x += r.MeasureText(p.t, size, p.b || Bold).X;
                }
                if (pieces.Count > 0 || !empty) line.Width = pieces.Count > 0 ? x : line.Width;
            }
        }
        return lay;
    }
}

using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// Draws the winner's title on one line keeping the gap of spaces after the comma, where the winner's colour
/// dot sits. The node's label holds the same text for finding it, drawn clear: labels fold runs of spaces.
/// </summary>
public sealed class WinnerTitle : Component
{
    public const string PREFIX = "PARABÉNS,";
    public Label label = null!;
    public Node icon = null!;
    public float fontSize = 46;
    public Color4 color = Theme.Ink;

    private float size;
    private float prefixWidth, gapWidth, nameWidth;

    public override bool Draws => true;

    public override void Update()
    {
        var r = Loop.Renderer;
        if (r == null) return;
        string text = label.Text;
        string rest = text.StartsWith(PREFIX, StringComparison.Ordinal) ? text[PREFIX.Length..] : text;
        string name = rest.TrimStart(' ');
        int spaces = rest.Length - name.Length;
        // Shrinks to fit the line, never under the smallest size the screens use.
        for (size = fontSize; ; size -= 2)
        {
            prefixWidth = r.MeasureText(PREFIX, size, true).X;
            gapWidth = r.MeasureText(new string(' ', Math.Max(spaces, 1)), size, true).X;
            // The dot needs a little more room than five spaces of a narrow font give.
            gapWidth = MathF.Max(gapWidth, size * 1.3f);
            nameWidth = r.MeasureText(name, size, true).X;
            if (prefixWidth + gapWidth + nameWidth <= Node.Width - 8 || size <= 22) break;
        }
        float start = -(prefixWidth + gapWidth + nameWidth) / 2;
        icon.Position = new Vector2(start + prefixWidth + gapWidth / 2, 0);
        float d = size * 0.9f;
        icon.Size = new Vector2(d, d);
    }

    public override void Draw(DrawContext ctx)
    {
        if (size <= 0) return;
        var r = ctx.Renderer;
        string text = label.Text;
        string name = (text.StartsWith(PREFIX, StringComparison.Ordinal) ? text[PREFIX.Length..] : text).TrimStart(' ');
        float scale = MathF.Abs(ctx.Scale.Y);
        float total = (prefixWidth + gapWidth + nameWidth) * scale;
        float x = ctx.Center.X - total / 2;
        float y = ctx.Center.Y - size * scale / 2;
        var c = color.Fade(ctx.Alpha);
        r.DrawText(PREFIX, new Vector2(x, y), size * scale, true, c);
        r.DrawText(name, new Vector2(x + (prefixWidth + gapWidth) * scale, y), size * scale, true, c);
    }
}

using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>Names that must stay on one line: shortened with "…" rather than run over what stands beside them.</summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// The text as it stands when it fits the width at the size; else its longest start that fits with "…";
    /// else, when fewer than <paramref name="minChars"/> letters would be left, the initial alone.
    /// </summary>
    public static string Shorten(string text, float width, float size, bool bold, int minChars = 1, IRenderer? renderer = null)
    {
        var r = renderer ?? GameLoop.Current?.Renderer;
        if (r == null || string.IsNullOrEmpty(text) || r.MeasureText(text, size, bold).X <= width) return text;
        var trimmed = text.TrimEnd();
        for (int n = trimmed.Length - 1; n >= minChars; n--)
        {
            var s = trimmed[..n].TrimEnd() + Ellipsis;
            if (r.MeasureText(s, size, bold).X <= width) return s;
        }
        return trimmed[..1];
    }

    /// <summary>A path in lines that break after a folder, so that a long one wraps inside a card.</summary>
    public static string BreakPath(string path, int maxChars = 34)
    {
        var lines = new System.Text.StringBuilder();
        int lineLength = 0;
        bool first = true;
        foreach (var part in path.Split('/'))
        {
            var piece = first ? part : "/" + part;
            first = false;
            if (lineLength > 0 && lineLength + piece.Length > maxChars)
            {
                lines.Append('\n');
                lineLength = 0;
            }
            lines.Append(piece);
            lineLength += piece.Length;
        }
        return lines.ToString();
    }
}

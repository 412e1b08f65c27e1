using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// A player's name and an amount side by side on one row, so that a sixteen-character name never runs
/// into the amount: the amount takes the width its text needs (and shrinks when even that leaves the name
/// too little), the name takes the rest, wrapping to a second line or shrinking as its label does; a word
/// too wide for that rest even at the label's smallest size (sixteen "W") is shortened with "…".
/// </summary>
public static class RowFit
{
    public const float GAP = 16;
    /// <summary>The least the name keeps, so that a very long amount shrinks rather than crowd the name out.</summary>
    public const float MIN_NAME_WIDTH = 220;

    /// <summary>Lays the two labels between <paramref name="left"/> and <paramref name="right"/> of their common parent.</summary>
    public static void NameThenAmount(Label name, Label amount, float left, float right, float minName = MIN_NAME_WIDTH)
    {
        amount.Wrap = false;
        float room = right - left - GAP;
        float amountWidth = MathF.Min(TextWidth(amount) + 2, room - minName);
        amount.Node.Width = amountWidth;
        amount.Node.X = right - amountWidth / 2;
        float nameWidth = room - amountWidth;
        name.Node.Width = nameWidth;
        name.Node.X = left + nameWidth / 2;
        FitWords(name, nameWidth);
    }

    /// <summary>A label cannot break inside a word: one wider than the box at the smallest size runs out of it.</summary>
    private static void FitWords(Label name, float width)
    {
        var r = GameLoop.Current?.Renderer;
        if (r == null || name.Text.Contains('<', StringComparison.Ordinal)) return;
        float size = name.MinFontSize > 0 ? MathF.Min(name.MinFontSize, name.FontSize) : name.FontSize;
        foreach (var word in name.Text.Split(' '))
        {
            if (r.MeasureText(word, size, name.Bold).X <= width) continue;
            name.Text = TextFit.Shorten(name.Text, width, size, name.Bold);
            return;
        }
    }

    /// <summary>The width of a label's text at its own size, or its node's width where nothing can measure.</summary>
    public static float TextWidth(Label label)
    {
        var r = GameLoop.Current?.Renderer;
        return r == null ? label.Node.Width : label.MeasureWidth(r);
    }
}

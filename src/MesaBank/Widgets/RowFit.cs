using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// A player's name and an amount side by side on one row, so that a sixteen-character name never runs
/// into the amount: the amount takes the width its text needs (and shrinks when even that leaves the name
/// too little), the name takes the rest, wrapping to a second line or shrinking as its label does.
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
    }

    /// <summary>The width of a label's text at its own size, or its node's width where nothing can measure.</summary>
    public static float TextWidth(Label label)
    {
        var r = GameLoop.Current?.Renderer;
        return r == null ? label.Node.Width : label.MeasureWidth(r);
    }
}

using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>The frame of a modal popup: a dimmed backdrop over the whole display and a light card in its centre.</summary>
public static class PopupFrame
{
    public const string Level1 = "PopupLevel1";
    public const string Level2 = "PopupLevel2";

    /// <summary>Builds the popup root (named as the popup, tagged for the back key) and returns it with its card.</summary>
    public static (Node root, Node card) Build(string name, float width, float height, string? tag = Level1)
    {
        float screenH = GameLoop.Current?.ReferenceHeight ?? 1280;
        var root = new Node(name) { Tag = tag, Size = new System.Numerics.Vector2(GameLoop.ReferenceWidth, screenH) };
        Ui.Backdrop(root, screenH);
        var card = Ui.Panel(root, "Card", 0, 0, width, height, Theme.Card, Theme.Radius, 10).Node;
        return (root, card);
    }

    /// <summary>The title line at the top of a popup card.</summary>
    public static Label Title(Node card, string text, float fromTop = 70, float size = Theme.TitleSize)
    {
        return Ui.Text(card, "Title", text, 0, card.Height / 2 - fromTop, card.Width - 60, 80, size, Theme.Ink, bold: true);
    }
}

using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// The layers every screen has: the table, "Canvas" with the screen's content, and "Canvas Popups" above it,
/// where the popup service places popups.
/// </summary>
public static class ScreenRoot
{
    public static (Node canvas, Node popups) Build(Node root)
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        Ui.TableBackground(root, h);
        var canvas = root.CreateChild("Canvas", 0, 0, GameLoop.ReferenceWidth, h);
        var popups = root.CreateChild("Canvas Popups", 0, 0, GameLoop.ReferenceWidth, h);
        return (canvas, popups);
    }
}

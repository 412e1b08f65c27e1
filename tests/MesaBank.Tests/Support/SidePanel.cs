using MesaBank.Desktop;
using MesaBank.Engine;
using MesaBank.Table;

namespace MesaBank.Tests.Support;

/// <summary>The table panel of a landscape window drawn beside a headless display, and what it showed.</summary>
public static class SidePanel
{
    /// <summary>The headless display a landscape window of that size stands its 9:16 display in.</summary>
    public static HeadlessOptions DisplayOf(int windowW, int windowH) =>
        new() { Width = (int)WindowFit.Layout(windowW, windowH, 9, 16).display.W, Height = windowH };

    /// <summary>Draws the panel as that window would, into a recording renderer (measuring text at the font's own widths when asked); the rows it drew and every command.</summary>
    public static (List<TablePanel.Row> rows, RecordingRenderer drawn, RectF area) Read(GameLoop loop, int windowW, int windowH, bool fontWidths = false)
    {
        var (display, panel) = WindowFit.Layout(windowW, windowH, 9, 16);
        Assert.NotNull(panel);
        float scale = display.W / GameLoop.ReferenceWidth;
        var size = panel!.Value.Size / scale;
        var rec = new RecordingRenderer { Advance = fontWidths ? FontWidths.Advance : null };
        var was = loop.Renderer;
        loop.Renderer = rec;
        try { loop.DrawSidePanel(size); }
        finally { loop.Renderer = was; }
        var tp = (TablePanel)loop.SidePanel!;
        return (tp.Drawn.ToList(), rec, new RectF(0, 0, size.X, size.Y));
    }

    /// <summary>Each player's name and balance as the panel shows them.</summary>
    public static List<(string name, string balance)> Balances(GameLoop loop, int windowW = 1366, int windowH = 768) =>
        Read(loop, windowW, windowH).rows.Select(r => (r.name, r.balance)).ToList();
}

/*
 * Opens a one-player game on a 720-wide display at three heights and measures the game menu as it
 * is laid out on screen. The tiles are the children of "Menu" whose names start with "Button",
 * each kept with its screen rectangle. They are then checked against the logo above, the foot of
 * the display, a least height of 88 and one another.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Accounts;

namespace MesaBank.Tests.Table;

/// <summary>The game menu's tiles, the history and undo ones included, all lie on the display without touching.</summary>
public class MenuFitTests
{
    [Theory]
    [InlineData(1280)]
    [InlineData(1100)]
    [InlineData(960)]
    public void Every_tile_of_the_menu_is_in_view_below_the_logo(int height)
    {
        using var g = new AccountsGame(new HeadlessOptions { Width = 720, Height = height }, false, "app", ("Ana", ColorPinType.Red, 1000));
        var loop = g.Drive.Loop;
        var menu = g.G.tweenMain.Require("Menu");
        var tiles = menu.Children.Where(c => c.Name.StartsWith("Button", StringComparison.Ordinal)).Select(c => (c.Name, rect: loop.ScreenRect(c))).ToList();
        // Naming two tiles here keeps the loops below from passing on an empty list.
        Assert.Contains(tiles, t => t.Name == "ButtonHistory");
        Assert.Contains(tiles, t => t.Name == "ButtonUndo");
        var logo = loop.ScreenRect(loop.FindInScene("LogoGame")!);
        foreach (var (name, rect) in tiles)
        {
            Assert.True(rect.Y >= logo.Bottom && rect.Bottom <= height, $"{name} at {rect.Y}..{rect.Bottom} on a display {height} high");
            Assert.True(rect.H >= 88, $"{name} is {rect.H} high");
        }
        // Starting j after i compares each pair once and no tile with itself.
        for (int i = 0; i < tiles.Count; i++)
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(Overlap(tiles[i].rect, tiles[j].rect), $"{tiles[i].Name} touches {tiles[j].Name}");
    }

    /// <summary>
    /// The comparisons are strict, so edges may meet: a tile ending at 100 and one starting at 100
    /// do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Bottom && b.Y < a.Bottom;
}

using MesaBank.Core;
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>Shared pieces of the accounts panels: titles, pin dots, scrolling lists of deed strips.</summary>
public static class AccountsUi
{
    /// <summary>What the balances and the ranking show in place of the money of one who left the match.</summary>
    public const string BANKRUPT = Bankruptcies.BANKRUPT;

    /// <summary>Distance between two rows of a list: 2.1 world units.</summary>
    public const float ROW_STEP = 210f;
    /// <summary>The band at the top of the display that holds the back button, the logo and the settings.</summary>
    public const float HEADER_BAND = 132f;

    public static float ScreenHeight => GameLoop.Current?.ReferenceHeight ?? 1280;

    /// <summary>A full-display panel of the game screen's strip.</summary>
    public static Node PanelRoot(string name) =>
        new(name) { Size = new Vector2(GameLoop.ReferenceWidth, ScreenHeight) };

    /// <summary>The light title of a panel, just below the header band.</summary>
    public static Label PanelTitle(Node root, string text)
    {
        float h = ScreenHeight;
        return Ui.Text(root, "Title", text, 0, h / 2 - HEADER_BAND - 34, 660, 64, Theme.TitleSize, Theme.OnDark, bold: true);
    }

    /// <summary>A round pin marker with a white rim.</summary>
    public static Image PinDot(Node parent, string name, float x, float y, float size)
    {
        return parent.CreateChild(name, x, y, size, size).AddComponent(new Image
        {
            Shape = ImageShape.Circle, Color = Color4.White, OutlineColor = Color4.White, OutlineWidth = MathF.Max(3, size / 14), Shadow = 3,
        });
    }

    /// <summary>A scroll view whose content receives rows at −<see cref="ROW_STEP"/>·k from its top.</summary>
    /// <summary>A list that scrolls by drag, with fling and bounds correction, and by the wheel.</summary>
    public static Scroll List(Node parent, string name, float x, float top, float bottom, float width = 680) =>
        Scroll.Build(parent, name, x, (top + bottom) / 2, width, top - bottom);

    /// <summary>Content height for rows placed up to index <paramref name="lastIndex"/>, with a margin below the last.</summary>
    public static float ContentFor(int lastIndex) => lastIndex < 0 ? 0 : (lastIndex + 1) * ROW_STEP + 12;

    /// <summary>Dark ink on light colours, white on dark ones, so a name reads on any group colour.</summary>
    public static Color4 InkOn(Color4 c)
    {
        float lum = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return lum > 0.62f ? Theme.Ink : Color4.White;
    }

    // Called from the screens' builders, before their nodes join the tree: the thread's loop.
    public static void Play(SoundEffectTypes s) => GameLoop.Current?.PlaySound(s);
}

using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>The one look of every screen: a dark table, light cards, one accent for the main action.</summary>
public static class Theme
{
    public static readonly Color4 Table = Color4.FromBytes(14, 46, 77);
    public static readonly Color4 TableDark = Color4.FromBytes(9, 31, 53);
    public static readonly Color4 TableLight = Color4.FromBytes(24, 66, 104);
    public static readonly Color4 Card = Color4.FromBytes(246, 242, 233);
    public static readonly Color4 CardLine = Color4.FromBytes(220, 212, 196);
    public static readonly Color4 Ink = Color4.FromBytes(29, 39, 51);
    public static readonly Color4 InkSoft = Color4.FromBytes(92, 104, 118);
    public static readonly Color4 Accent = Color4.FromBytes(47, 163, 107);
    public static readonly Color4 AccentDark = Color4.FromBytes(31, 122, 79);
    public static readonly Color4 Gold = Color4.FromBytes(242, 182, 50);
    public static readonly Color4 Secondary = Color4.FromBytes(43, 95, 138);
    public static readonly Color4 Danger = Color4.FromBytes(208, 79, 72);
    public static readonly Color4 OnDark = Color4.FromBytes(240, 245, 250);
    public static readonly Color4 OnDarkSoft = Color4.FromBytes(166, 188, 209);
    public static readonly Color4 Dim = new(0.02f, 0.06f, 0.1f, 0.72f);

    public const float TitleSize = 44;
    public const float BodySize = 30;
    public const float SmallSize = 24;
    public const float ButtonHeight = 96;
    public const float Radius = 26;
}

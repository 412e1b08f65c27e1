using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Terminal;

/// <summary>
/// The drawn payment terminal every card machine shares: a dark body with a printer slot, a greenish
/// display, a marked reader area and a row of keys. Sizes are the body's own units (scaled as a whole).
/// </summary>
public static class MachinePictures
{
    public const float BodyWidth = 680;
    public const float BodyHeight = 1100;
    public const float DisplayY = 330;
    public const float ReaderY = -130;
    public static readonly Vector2 ReaderSize = new(540, 360);

    public static readonly Color4 BodyColor = Color4.FromBytes(30, 36, 46);
    public static readonly Color4 BodyEdge = Color4.FromBytes(58, 68, 84);
    public static readonly Color4 DisplayColor = Color4.FromBytes(168, 201, 158);
    public static readonly Color4 DisplayInk = Color4.FromBytes(24, 52, 30);

    /// <summary>
    /// Builds the body under <paramref name="parent"/>; its shell, display, reader and keys are children named
    /// "Shell", "Display", "Reader" and "Keys". A child moved to the front of the body draws behind the shell.
    /// </summary>
    public static Node BuildBody(Node parent, string name = "Machine")
    {
        var body = parent.CreateChild(name, 0, 0, BodyWidth, BodyHeight);
        // The shell is a child, so a receipt placed before it stays hidden behind the machine.
        body.CreateChild("Shell", 0, 0, BodyWidth, BodyHeight)
            .AddComponent(new Image { Color = BodyColor, CornerRadius = 70, Shadow = 18, OutlineColor = BodyEdge, OutlineWidth = 6 });
        // The printer slot the receipt comes out of.
        var slot = body.CreateChild("Slot", 0, BodyHeight / 2 - 40, 520, 22);
        slot.AddComponent(new Image { Color = Color4.FromBytes(8, 10, 14), CornerRadius = 11 });

        var display = body.CreateChild("Display", 0, DisplayY, 580, 300);
        display.AddComponent(new Image { Color = DisplayColor, CornerRadius = 26, OutlineColor = Color4.FromBytes(12, 16, 22), OutlineWidth = 10 });

        var reader = body.CreateChild("Reader", 0, ReaderY, ReaderSize.X, ReaderSize.Y);
        reader.AddComponent(new Image
        {
            Color = Color4.FromBytes(40, 48, 61), CornerRadius = 30, OutlineColor = Theme.Gold.WithAlpha(0.75f), OutlineWidth = 5,
            Picture = DrawContactless,
        });
        var hint = Ui.Text(reader, "Hint", "APROXIME O CARTÃO", 0, -ReaderSize.Y / 2 + 46, ReaderSize.X - 20, 50, 32, Theme.Gold, bold: true);
        _ = hint;

        var keys = body.CreateChild("Keys", 0, -430, 560, 150);
        for (int i = 0; i < 8; i++)
        {
            int col = i % 4, row = i / 4;
            var color = i == 7 ? Theme.Accent : i == 3 ? Theme.Danger : Color4.FromBytes(70, 80, 96);
            keys.CreateChild("Key" + i, -210 + col * 140, 38 - row * 76, 112, 58)
                .AddComponent(new Image { Color = color, CornerRadius = 14, Shadow = 4 });
        }
        return body;
    }

    /// <summary>
    /// The help on laying a card, opened from a machine's help button with its sound. It goes over everything
    /// of the screen, the machine canvases included.
    /// </summary>
    public static void OpenCardHelp()
    {
        var loop = GameLoop.Current;
        if (loop == null) return;
        loop.PlaySound(SoundEffectTypes.Help);
        var help = loop.Popups()?.templatePopupHelpCard;
        if (help == null) return;
        loop.InstantiatePopupCanvas(help).SetParent(loop.SceneRoot);
    }

    /// <summary>Size of a colour button over the reader, for a group without cards.</summary>
    public const float ColorButtonSize = 130;

    /// <summary>
    /// The six colour buttons over the reader, for a group without cards, in a group named "Colors" that covers
    /// the contactless mark; each button is named "PlayerColor" + the given name of its colour.
    /// </summary>
    public static (Node group, Dictionary<ColorPinType, Node> buttons) BuildColorButtons(Node body, Func<ColorPinType, Action> onClick, Func<ColorPinType, string>? name = null)
    {
        var group = body.CreateChild("Colors", 0, ReaderY, ReaderSize.X, ReaderSize.Y);
        group.SetSiblingIndex(body.Require("Reader").SiblingIndex + 1);
        group.AddComponent(new Image { Color = Color4.FromBytes(40, 48, 61), CornerRadius = 30 });
        Ui.Text(group, "Hint", "TOQUE NA SUA COR", 0, 146, 500, 50, 32, Theme.Gold, bold: true);
        var buttons = new Dictionary<ColorPinType, Node>();
        // One reading is one player: of the colours touched in one frame the first is taken, the rest ignored.
        long takenFrame = -1;
        for (int i = 0; i < 6; i++)
        {
            var c = (ColorPinType)i;
            var node = group.CreateChild("PlayerColor" + (name?.Invoke(c) ?? c.ToString()), 0, 0, ColorButtonSize, ColorButtonSize);
            var disc = node.AddComponent(new Image { Shape = ImageShape.Circle, OutlineColor = Color4.White, OutlineWidth = 6, Shadow = 6 });
            PlayerSymbols.Mark(disc, c);
            var label = Ui.Text(node, "Name", "", 0, -30, ColorButtonSize - 24, 40, 26, PlayerSymbols.SymbolInk(c), bold: true);
            label.Wrap = false;
            label.Node.SetActive(false);
            var read = onClick(c);
            node.AddComponent(new Button()).OnClick(() =>
            {
                long frame = node.Loop?.Time.FrameCount ?? -2;
                if (frame == takenFrame) return;
                takenFrame = frame;
                read();
            });
            buttons[c] = node;
        }
        CloseUp(buttons.Values);
        return (group, buttons);
    }

    /// <summary>
    /// Each shown colour button of a registered player carries the player's name under its symbol: shortened
    /// with "…" where it does not fit, the initial alone where not even three letters do.
    /// </summary>
    /// <param name="buttons">The six buttons in the colours' order, yellow first.</param>
    public static void NameColorButtons(IReadOnlyList<Node> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var c = (ColorPinType)i;
            var label = b.Require("Name").RequireComponent<Label>();
            var player = Matches.Current.GetPlayerByColorEnum(c);
            bool named = b.ActiveSelf && player != null;
            label.Node.SetActive(named);
            PlayerSymbols.MarkNamed(b.RequireComponent<Image>(), c, named);
            if (!named) continue;
            label.Text = TextFit.Shorten(player!.name, label.Node.Width, label.FontSize, true, minChars: 3);
        }
    }

    /// <summary>The shown colour buttons close up in centred rows of three, in their fixed order, inside the reader area.</summary>
    public static void CloseUp(IEnumerable<Node> buttons)
    {
        const float dx = 172, dy = 146, middle = -34;
        var shown = buttons.Where(b => b.ActiveSelf).ToList();
        int rows = (shown.Count + 2) / 3;
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / 3, inRow = Math.Min(3, shown.Count - row * 3);
            shown[i].Position = new Vector2((i % 3 - (inRow - 1) / 2f) * dx, middle + (rows - 1) * dy / 2 - row * dy);
        }
    }

    /// <summary>The contactless mark of the reader area: a card outline with three waves.</summary>
    public static void DrawContactless(IRenderer r, RectF rect, Color4 tint)
    {
        var c = new Vector2(rect.Center.X, rect.Center.Y - rect.H * 0.06f);
        float u = rect.H / 360f;
        var gold = Theme.Gold.Fade(tint.A);
        for (int i = 0; i < 3; i++)
        {
            float radius = (46 + i * 34) * u;
            // Arcs drawn as short line segments, opening to the right.
            Vector2? prev = null;
            for (int a = -50; a <= 50; a += 10)
            {
                float rad = a * MathF.PI / 180;
                var p = new Vector2(c.X - 40 * u + MathF.Cos(rad) * radius, c.Y + MathF.Sin(rad) * radius);
                if (prev is { } q) r.Line(q, p, 7 * u, gold);
                prev = p;
            }
        }
        r.FillCircle(new Vector2(c.X - 40 * u, c.Y), 12 * u, gold);
    }

    /// <summary>A paper receipt: white with a torn top and bottom edge.</summary>
    public static Image Paper(Node parent, string name, float x, float y, float w, float h)
    {
        var n = parent.CreateChild(name, x, y, w, h);
        return n.AddComponent(new Image
        {
            Color = Color4.FromBytes(252, 251, 247), Shadow = 10,
            Picture = (r, rect, tint) =>
            {
                // Teeth of the torn edges, in the colour of what lies behind.
                float tooth = rect.W / 18;
                var behind = Theme.Table.Fade(tint.A);
                for (int i = 0; i < 18; i++)
                {
                    float x0 = rect.X + i * tooth;
                    r.FillTriangle(new Vector2(x0, rect.Bottom + 1), new Vector2(x0 + tooth / 2, rect.Bottom - tooth * 0.45f), new Vector2(x0 + tooth, rect.Bottom + 1), behind);
                    r.FillTriangle(new Vector2(x0, rect.Y - 1), new Vector2(x0 + tooth / 2, rect.Y + tooth * 0.45f), new Vector2(x0 + tooth, rect.Y - 1), behind);
                }
            },
        });
    }

    /// <summary>A dashed rule across a receipt.</summary>
    public static void Rule(Node parent, string name, float y, float w)
    {
        var n = parent.CreateChild(name, 0, y, w, 4);
        n.AddComponent(new Image
        {
            Fill = false,
            Picture = (r, rect, tint) =>
            {
                var c = Theme.InkSoft.WithAlpha(0.5f * tint.A);
                for (float x = rect.X; x < rect.Right; x += 18) r.FillRect(new RectF(x, rect.Y, 10, rect.H), c);
            },
        });
    }
}

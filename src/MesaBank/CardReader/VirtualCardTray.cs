using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.CardReader;

/// <summary>
/// Six virtual player cards beside a card reader, for desktops without player cards. A card dragged onto
/// the reader lays its two dots as touches, so <see cref="CardPosition"/> reads it by its own rules.
/// Shown only while the group plays with cards.
/// </summary>
public sealed class VirtualCardTray : Component
{
    /// <summary>In the order of the keypad keys 1 to 6, which the cards show.</summary>
    public static readonly ColorPinType[] Colors =
    {
        ColorPinType.Purple, ColorPinType.Blue, ColorPinType.Green,
        ColorPinType.Yellow, ColorPinType.Red, ColorPinType.Grey,
    };

    private const float Gap = 16f;
    private const float Padding = 18f;
    private const float CaptionHeight = 44f;

    private readonly Dictionary<ColorPinType, VirtualCard> cards = new();
    private Node readerArea = null!;
    private Node content = null!;

    public Node ReaderArea => readerArea;

    /// <summary>Whether the cards can be used now: the tray is in view and the group plays with cards.</summary>
    public bool IsUsable => IsActive && Matches.Current.playWithCards;

    public VirtualCard Card(ColorPinType color) => cards[color];

    /// <summary>Size of a tray whose cards stand in rows of <paramref name="columns"/>.</summary>
    public static Vector2 SizeFor(int columns)
    {
        int rows = (Colors.Length + columns - 1) / columns;
        return new Vector2(
            columns * VirtualCard.WIDTH + (columns - 1) * Gap + 2 * Padding,
            CaptionHeight + rows * VirtualCard.HEIGHT + (rows - 1) * Gap + 2 * Padding);
    }

    /// <summary>
    /// Builds the tray under <paramref name="parent"/> at (x, y), with cards that go to
    /// <paramref name="readerArea"/> (a node with a layout rectangle, usually the reader's marked area).
    /// </summary>
    public static VirtualCardTray Build(Node parent, Node readerArea, float x, float y, int columns = 3)
    {
        columns = Math.Clamp(columns, 1, Colors.Length);
        var size = SizeFor(columns);
        var node = parent.CreateChild("VirtualCardTray", x, y, size.X, size.Y);
        var tray = node.AddComponent(new VirtualCardTray());
        tray.readerArea = readerArea;

        tray.content = node.CreateChild("Content", 0, 0, size.X, size.Y);
        tray.content.AddComponent(new Image
        {
            Color = Theme.TableDark.WithAlpha(0.85f), CornerRadius = 22, Shadow = 6,
            OutlineColor = Theme.TableLight, OutlineWidth = 2,
        });
        Ui.Text(tray.content, "Caption", "Arraste o cartão até a leitora", 0, size.Y / 2 - Padding - CaptionHeight / 2 + 4,
            size.X - 2 * Padding, CaptionHeight, 24, Theme.OnDarkSoft);

        float top = size.Y / 2 - Padding - CaptionHeight;
        float left = -size.X / 2 + Padding;
        for (int i = 0; i < Colors.Length; i++)
        {
            int col = i % columns, row = i / columns;
            float cx = left + col * (VirtualCard.WIDTH + Gap) + VirtualCard.WIDTH / 2;
            float cy = top - row * (VirtualCard.HEIGHT + Gap) - VirtualCard.HEIGHT / 2;
            var slot = tray.content.CreateChild("Slot" + (i + 1), cx, cy, VirtualCard.WIDTH, VirtualCard.HEIGHT);
            slot.AddComponent(new Image
            {
                Color = Color4.Transparent, CornerRadius = 14,
                OutlineColor = Theme.OnDarkSoft.WithAlpha(0.35f), OutlineWidth = 2,
            });
            tray.cards[Colors[i]] = BuildCard(tray, slot, Colors[i], i + 1);
        }
        tray.content.SetActive(Matches.Current.playWithCards);
        return tray;
    }

    private static VirtualCard BuildCard(VirtualCardTray tray, Node slot, ColorPinType color, int key)
    {
        var pin = MyUtil.GetColorByEnum(color);
        var n = slot.CreateChild("Card" + color, 0, 0, VirtualCard.WIDTH, VirtualCard.HEIGHT);
        n.AddComponent(new Image
        {
            Color = pin, CornerRadius = 14, Shadow = 5,
            Picture = (r, rect, tint) =>
            {
                // A lighter sheen over the top half, as on a laminated card.
                var sheen = new RectF(rect.X, rect.Y, rect.W, rect.H * 0.45f);
                r.FillRoundedRect(sheen, 14 * rect.H / VirtualCard.HEIGHT, Color4.White.WithAlpha(0.1f * tint.A));
            },
        });
        Ui.Text(n, "Name", VirtualCard.ColorName(color), -14, 26, VirtualCard.WIDTH - 48, 34, 24, Color4.White, bold: true, align: HAlign.Left);
        var badge = n.CreateChild("Key", VirtualCard.WIDTH / 2 - 20, 26, 30, 30);
        badge.AddComponent(new Image { Color = Color4.White.WithAlpha(0.22f), CornerRadius = 8 });
        Ui.Text(badge, "Label", key.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 30, 30, 22, Color4.White, bold: true);

        var (low, high) = CardDots.OnCard(color);
        var dotLow = Dot(n, "DotLow", low);
        var dotHigh = Dot(n, "DotHigh", high);
        var card = n.AddComponent(new VirtualCard());
        card.Init(tray, slot, color, dotLow, dotHigh);
        return card;
    }

    private static Node Dot(Node card, string name, Vector2 at)
    {
        var d = card.CreateChild(name, at.X, at.Y, 18, 18);
        d.AddComponent(new Image
        {
            Shape = ImageShape.Circle, Color = Color4.FromBytes(214, 219, 226),
            OutlineColor = Color4.FromBytes(70, 76, 86), OutlineWidth = 2,
        });
        return d;
    }

    /// <summary>The first tray in view, for scripts that lay a card without dragging.</summary>
    public static VirtualCardTray? FindShown()
    {
        var loop = GameLoop.Current;
        if (loop == null) return null;
        foreach (var t in loop.FindComponents<VirtualCardTray>())
            if (t.IsUsable) return t;
        return null;
    }

    /// <summary>Lays a card of that colour on the first tray in view; false when no tray is shown.</summary>
    public static bool TryLayCard(ColorPinType color)
    {
        var tray = FindShown();
        if (tray == null) return false;
        tray.LayCard(color);
        return true;
    }

    /// <summary>Lays the card of a colour on the reader, as if it had been dragged there.</summary>
    public void LayCard(ColorPinType color)
    {
        if (!IsUsable) return;
        cards[color].Lay();
    }

    public override void Update()
    {
        bool shown = Matches.Current.playWithCards;
        if (content.ActiveSelf != shown) content.SetActive(shown);
    }

    internal bool IsOverReader(Vector2 refPoint) => ReaderRect().Contains(refPoint);

    internal Vector2 ReaderWorldCenter() => Loop.ReferenceToWorld(ReaderRect().Center);

    private RectF ReaderRect()
    {
        var r = Loop.ScreenRect(readerArea);
        // A reader without a layout rectangle takes drops around its centre.
        return r.W > 0 && r.H > 0 ? r : RectF.FromCenter(r.Center, new Vector2(VirtualCard.WIDTH * 1.6f, VirtualCard.HEIGHT * 1.6f));
    }

    public override void OnDestroy()
    {
        // Cards out of their slots live above everything else; they go with the tray.
        foreach (var c in cards.Values)
            if (!c.Node.IsDestroyed && !c.Node.IsDescendantOf(Node)) c.Node.Destroy();
    }
}

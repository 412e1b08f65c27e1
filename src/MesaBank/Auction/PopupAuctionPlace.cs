/*
 * Announces the next lot before its price starts to fall. Build lays out the card, Configure fills
 * it, and the OK button replaces it with a warning popup whose own button makes ConfigAuction
 * start the countdown. The price stands on the card twice, upright and turned round by
 * UpsideDownText, for players on both sides of the table.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Auction;

/// <summary>The title deed now offered, its place in the auction and its starting price; closing it warns the players.</summary>
public sealed class PopupAuctionPlace : Component
{
    public const string TIME_UP_NOTICE = "Ninguém comprou o título anterior: ele continua com o banco.";
    public const string READY_NOTICE = "Prepare o dedo: o preço vai começar a cair.";

    public Label textPlaceSold1 = null!;
    public Label textName1 = null!;
    public Label textPrice1a = null!;
    public UpsideDownText textPrice2a = null!;
    public Image spriteStrip = null!;
    public Label textTitle = null!;
    public Label textReady = null!;

    /// <summary>"01/12": the deed's number and the total, each with at least two digits.</summary>
    public static string Counter(int totalSold, int total) => $"{totalSold + 1:00}/{total:00}";

    /// <summary>
    /// totalSold counts from zero, so 0 with 12 places on auction reads "01/12". The total comes
    /// from the current match, not from the caller.
    /// </summary>
    public void Configure(int totalSold, string name, long price, Color4 placeColor, bool timesUp)
    {
        textPlaceSold1.Text = Counter(totalSold, Matches.Current.placesOnAuction);
        textName1.Text = name;
        textPrice1a.Text = "$" + MyUtil.FormatTextMoney(price);
        textPrice2a.Text = "$" + MyUtil.FormatTextMoney(price);
        spriteStrip.Color = placeColor;
        // The caption is found by the node name "Label" given in Build. If the names differ,
        // nothing fails, but the caption keeps its white ink whatever the strip's colour.
        var band = spriteStrip.Node.Find("Label")?.GetComponent<Label>();
        if (band != null) band.Color = ConfigAuction.InkOn(placeColor);
        // One notice is active at a time, because both occupy the same spot on the card. Switching
        // the node rather than the label also hides the box drawn behind the time-up text.
        textTitle.Node.SetActive(timesUp);
        textReady.Node.SetActive(!timesUp);
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        var warning = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplateHelpBiggerAction);
        // The back key must not close the warning: its button is the only way on to the countdown.
        warning.Tag = null;
        // The countdown hangs on this callback, so closing the card alone does not start it.
        warning.RequireComponent<PopupHelpAction>().Configure(ConfigAuction.WARNING_TITLE, ConfigAuction.WARNING_TEXT, ConfigAuction.WARNING_BUTTON,
            () => Loop.OpenScreen<ConfigAuction>()?.StartCountdown());
        Node.Destroy();
    }

    public static Node Build()
    {
        // Not closed by the back key: the auction goes on only through its button.
        var (root, card) = PopupFrame.Build("PopupAuctionPlace", 620, 920, tag: null);
        var c = root.AddComponent<PopupAuctionPlace>();
        c.textPrice2a = card.CreateChild("TextPrice2a", 0, 376, 560, 96).AddComponent(new UpsideDownText { FontSize = 60, Color = Theme.Ink });
        card.CreateChild("Rule1", 0, 318, 540, 3).AddComponent(new Image { Color = Theme.CardLine });
        Ui.Text(card, "Caption", "TÍTULO EM LEILÃO", 0, 272, 540, 44, 26, Theme.InkSoft, bold: true);
        c.textPlaceSold1 = Ui.Text(card, "TextPlaceSold1", "", 0, 216, 300, 70, 58, Theme.Ink, bold: true);

        // Image and Label sit on the same node, which lets Configure hide box and text together.
        // Its centre, y = 118, is also that of textReady.
        var notice = card.CreateChild("TextTitle", 0, 118, 560, 100);
        notice.AddComponent(new Image { Color = Color4.FromBytes(253, 236, 200), CornerRadius = 18, OutlineColor = Theme.Gold, OutlineWidth = 3 });
        c.textTitle = notice.AddComponent(new Label { Text = TIME_UP_NOTICE, FontSize = 27, MinFontSize = 22, Bold = true, Color = Color4.FromBytes(122, 78, 8) });
        c.textReady = Ui.Text(card, "TextReady", READY_NOTICE, 0, 118, 540, 90, 27, Theme.InkSoft);

        var deed = Ui.Panel(card, "Deed", 0, -38, 480, 190, Color4.White, 16, 6).Node;
        deed.GetComponent<Image>()!.OutlineColor = Theme.CardLine;
        deed.GetComponent<Image>()!.OutlineWidth = 2;
        // Centred at 52 and 66 high, the strip ends at 85, which leaves 10 below the deed's top
        // edge at 95; the sides keep 12 each.
        c.spriteStrip = Ui.Panel(deed, "Strip", 0, 52, 456, 66, Theme.Secondary, 10, 0);
        Ui.Text(c.spriteStrip.Node, "Label", "TÍTULO DE POSSE", 0, 0, 420, 40, 24, Color4.White, bold: true);
        c.textName1 = Ui.Text(deed, "TextName1", "", 0, -38, 440, 90, 38, Theme.Ink, bold: true);

        Ui.Text(card, "StartPrice", "Lance inicial", 0, -180, 540, 40, 28, Theme.InkSoft);
        c.textPrice1a = Ui.Text(card, "TextPrice1a", "", 0, -240, 540, 80, 62, Theme.Ink, bold: true);
        Ui.Button(card, "ButtonClose", "OK", 0, -375, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent, fontSize: 40).AsMain();
        return root;
    }
}

/*
 * Shows the outcome of a sale and offers two ways on. Build makes the node tree and wires the
 * buttons, Configure then fills in the winner and the price, and a click hands the decision to the
 * ConfigAuction screen before the popup destroys itself. Configure has to run before a click,
 * since paying passes on the player stored there.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Auction;

/// <summary>Who won the title deed and at which price: pay it on the card machine, or redo from that price.</summary>
public sealed class PopupAuctionFinished : Component
{
    /// <summary>
    /// Configure swaps the run of # for the player's name, so its literal must match this one
    /// exactly or the marks stay on screen. The price follows in its own label.
    /// </summary>
    public const string MESSAGE = "############### venceu o leilão fazendo uma oferta de";

    public Label textMessage = null!;
    public Label textPrice = null!;
    public Image spritePlayer = null!;
    public Player player = null!;
    /// <summary>
    /// Shared by both buttons: the first click sets it, so a second tap on either one does nothing
    /// and the auction gets a single answer.
    /// </summary>
    private bool answered;

    public void Configure(Player player, long price)
    {
        this.player = player;
        textMessage.Text = MESSAGE.Replace("###############", player.name, StringComparison.Ordinal);
        textPrice.Text = "$" + MyUtil.FormatTextMoney(price);
        PlayerSymbols.Mark(spritePlayer, player.pinColorEnum);
    }

    public void OnClickPay()
    {
        if (answered) return;
        answered = true;
        // If no screen comes back the call is skipped, yet the popup still goes away.
        Loop.OpenScreen<ConfigAuction>()?.BuyAuctionedPlace(player);
        Node.Destroy();
    }

    public void OnClickRedo()
    {
        if (answered) return;
        answered = true;
        Loop.OpenScreen<ConfigAuction>()?.RemakeAuction();
        Node.Destroy();
    }

    public static Node Build()
    {
        // Not closed by the back key: the lot goes on only by paying or redoing.
        var (root, card) = PopupFrame.Build("PopupAuctionFinished", 620, 720, tag: null);
        var c = root.AddComponent<PopupAuctionFinished>();
        PopupFrame.Title(card, "VENDIDO!", 60, 48);
        var disc = card.CreateChild("PlayerColor", 0, 190, 120, 120);
        c.spritePlayer = disc.AddComponent(new Image { Shape = ImageShape.Circle, Color = Theme.Secondary, OutlineColor = Color4.White, OutlineWidth = 6, Shadow = 6 });
        disc.CreateChild("Finger", 0, 0, 84, 84).AddComponent(new Image { Fill = false, PictureName = AuctionPictures.Finger, Color = Color4.White });
        c.textMessage = Ui.Text(card, "TextMessage", "", 0, 56, 560, 100, 34, Theme.Ink);
        c.textPrice = Ui.Text(card, "TextPrice", "", 0, -40, 560, 90, 72, Theme.AccentDark, bold: true);
        Ui.Text(card, "Hint", "Tocou sem querer? Em REFAZER o preço volta a cair de onde parou.", 0, -140, 540, 80, 26, Theme.InkSoft);
        // Centres at -140 and 140 with a width of 260 leave a gap of 20 between the two buttons.
        Ui.Button(card, "ButtonRedo", "REFAZER", -140, -270, 260, Theme.ButtonHeight, c.OnClickRedo, Theme.Secondary, fontSize: 36);
        Ui.Button(card, "ButtonPay", "PAGAR", 140, -270, 260, Theme.ButtonHeight, c.OnClickPay, Theme.Accent, fontSize: 36);
        return root;
    }
}

using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// One title deed as a touchable row that looks like a small title deed: a white card with the group's
/// colour band and the name across the top, and below it the mortgage price or the player who mortgaged it.
/// </summary>
public sealed class Strip : Component
{
    public const float CARD_WIDTH = 640;
    public const float CARD_HEIGHT = 196;
    private const float BAND_HEIGHT = 84;

    public Image spriteBackground = null!;
    public Label textPlaceName1 = null!;
    public Label textPlacePrice1 = null!;
    public Label textPriceCaption = null!;
    public Label textPlayerName1 = null!;
    public Image spritePlayerColor = null!;
    public Label textOwner = null!;
    /// <summary>What the owner pays to take the deed back, beside his name.</summary>
    public Label textRetrieveCaption = null!;
    public Label textRetrievePrice = null!;
    public Button button = null!;
    public Place place = null!;
    public Player? player;

    /// <summary>
    /// Builds a row whose node sits at the row's slot in a list; the card hangs below that point so the
    /// slot's top is the card's top. A row that is not <paramref name="touchable"/> only shows the deed.
    /// </summary>
    public static Strip Build(Node parent, float y, bool touchable = true)
    {
        var root = parent.CreateChild("Strip", 0, y);
        var s = root.AddComponent<Strip>();
        var card = root.CreateChild("Card", 0, -CARD_HEIGHT / 2 - 6, CARD_WIDTH, CARD_HEIGHT);
        card.AddComponent(new Image
        {
            Color = Color4.FromBytes(253, 252, 248), CornerRadius = 18, Shadow = 7,
            OutlineColor = Color4.FromBytes(206, 198, 182), OutlineWidth = 2,
        });
        s.button = card.AddComponent(new Button());
        s.button.Interactable = touchable;
        if (touchable) s.button.OnClick(s.OnClickStrip);

        // The colour band of a printed deed, inset from the card's edge.
        float bandY = CARD_HEIGHT / 2 - 10 - BAND_HEIGHT / 2;
        s.spriteBackground = card.CreateChild("Band", 0, bandY, CARD_WIDTH - 20, BAND_HEIGHT)
            .AddComponent(new Image { Color = Color4.White, CornerRadius = 12, OutlineColor = Color4.FromBytes(40, 40, 40).WithAlpha(0.35f), OutlineWidth = 2 });
        s.textPlaceName1 = Ui.Text(card, "PlaceName", "", 0, bandY, CARD_WIDTH - 60, BAND_HEIGHT - 12, 36, Color4.White, bold: true);

        float lowerY = (bandY - BAND_HEIGHT / 2 + -CARD_HEIGHT / 2) / 2;
        s.textPriceCaption = Ui.Text(card, "PriceCaption", "HIPOTECA", -150, lowerY, 280, 44, 26, Theme.InkSoft, bold: true, align: HAlign.Left);
        s.textPlacePrice1 = Ui.Text(card, "PlacePrice", "", 130, lowerY, 320, 70, 44, Theme.Ink, bold: true, align: HAlign.Right);

        s.spritePlayerColor = AccountsUi.PinDot(card, "PlayerColor", -CARD_WIDTH / 2 + 52, lowerY, 52);
        s.textOwner = Ui.Text(card, "Owner", "Hipotecado por", -CARD_WIDTH / 2 + 96 + 130, lowerY + 20, 260, 32, 24, Theme.InkSoft, align: HAlign.Left);
        s.textPlayerName1 = Ui.Text(card, "PlayerName", "", -74, lowerY - 16, 300, 46, 36, Theme.Ink, bold: true, align: HAlign.Left);
        s.textRetrieveCaption = Ui.Text(card, "RetrieveCaption", "RECUPERAR POR", 180, lowerY + 20, 240, 32, 24, Theme.InkSoft, bold: true, align: HAlign.Right);
        s.textRetrievePrice = Ui.Text(card, "RetrievePrice", "", 180, lowerY - 16, 240, 50, 40, Theme.Ink, bold: true, align: HAlign.Right);
        return s;
    }

    public void Configure(Place place, Player? player)
    {
        this.place = place;
        this.player = player;
        var color = MyUtil.GetPlaceColorByEnum(place.colorPlaceEnum);
        spriteBackground.Color = color;
        textPlaceName1.Text = place.name;
        textPlaceName1.Color = AccountsUi.InkOn(color);
        bool owned = player != null;
        textPlacePrice1.Node.SetActive(!owned);
        textPriceCaption.Node.SetActive(!owned);
        textOwner.Node.SetActive(owned);
        textPlayerName1.Node.SetActive(owned);
        spritePlayerColor.Node.SetActive(owned);
        textRetrieveCaption.Node.SetActive(owned);
        textRetrievePrice.Node.SetActive(owned);
        if (owned)
        {
            textPlayerName1.Text = player!.name;
            PlayerSymbols.Mark(spritePlayerColor, player.pinColorEnum);
            textRetrievePrice.Text = "$" + MyUtil.FormatTextMoney(Bank.RetrievalPrice(place.hypothecPrice));
        }
        else
        {
            textPlacePrice1.Text = "$" + MyUtil.FormatTextMoney(place.hypothecPrice);
        }
    }

    public void OnClickStrip()
    {
        AccountsUi.Play(SoundEffectTypes.Click1);
        var game = Loop.OpenScreen<ManagerGame>();
        // A second touch while the machine slides in would open a second machine in the next panel.
        if (game == null || game.IsSliding) return;
        game.CreateMachinePopup(player != null ? ActionType.MortgageWithdraw : ActionType.MortgageSave, place, player);
    }
}

/*
 * Build lays out the whole panel, and Start then adapts it to the match: with cards it shows the
 * help button and the card tray and starts the reader, without them it shows the colour buttons of
 * the registered players. Both ways of identifying a player end in OnReadCard, which looks him up
 * by pin colour and has ManagerGame open his balance popup. The reader is stopped before that
 * popup opens, so StartRead has to be called before another card can be read. The callback on
 * cardPosition must be in place before reading begins, which is why Start assigns it first.
 */
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// A simplified card machine on which one player identifies himself, by card or by colour, to see his
/// own statement. It lives as the game screen's second panel.
/// </summary>
public sealed class ScreenBalanceMachine : Component, IBalanceMachine
{
    /// <summary>
    /// The run of # is a slot that Start replaces, so the player reads "Jogador, encoste o seu
    /// cartão...". Start searches for exactly this run, so changing its length here means changing
    /// it there too, or marks stay on the screen.
    /// </summary>
    public const string PROMPT_WITH_CARDS = "###############, encoste o seu cartão no espaço abaixo.";
    public const string PROMPT_WITHOUT_CARDS = "###############, escolha sua cor no espaço abaixo.";

    public CardPosition cardPosition = null!;
    public Node buttonHelp = null!;
    public Node playerColorsWithoutCards = null!;
    /// <summary>
    /// playerColorWhite holds the purple pin's button and playerColorBlack the grey pin's.
    /// </summary>
    public Node playerColorYellow = null!, playerColorBlue = null!, playerColorGreen = null!,
        playerColorRed = null!, playerColorWhite = null!, playerColorBlack = null!;
    public Label textMessageMachine = null!;
    public Node machineTransform = null!;
    public Node? virtualCards;

    private CardReading? reading;
    /// <summary>
    /// Created on first use and then kept, so StartRead and the delayed retry in OnReadCard work
    /// through the same CardReading.
    /// </summary>
    private CardReading Reading => reading ??= new CardReading(this);

    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenBalanceMachine");
        var m = root.AddComponent<ScreenBalanceMachine>();
        // The logo leaves while this machine is in view.
        root.CreateChild("MachineChecker", 0, h / 2).AddComponent<MachineChecker>();
        m.cardPosition = root.AddComponent<CardPosition>();

        float promptHeight = MachineFit.PromptHeight(h);
        var prompt = Ui.Panel(root, "Prompt", 0, MachineFit.PromptY(h), 660, promptHeight, Theme.Card, 28, 8).Node;
        // Clear of the help button at the right.
        m.textMessageMachine = Ui.Text(prompt, "Text", "", -54, 0, 520, promptHeight - 26, 30, Theme.Ink, bold: true);
        // The text, 520 wide around -54, ends at x 206 and this button, 92 wide around 272, begins
        // at 226, which leaves 20 units between them.
        m.buttonHelp = Ui.Button(prompt, "ButtonHelp", "?", 272, 0, 92, 92, m.OnClickMachineHelp, Theme.Secondary, fontSize: 48, radius: 46).Node;

        var body = MachinePictures.BuildBody(root);
        m.machineTransform = body;
        body.Scale = new Vector2(0.7f);
        // 0.7 × 185.71429 is 130, so the body is first placed at -350. Start overwrites both this
        // and the scale with what MachineFit returns, so a lasting change of size or place belongs
        // there.
        body.Y = 0.7f * 185.71429f - 480;
        Ui.Text(body, "TextOperation", "EXTRATO", 0, MachinePictures.DisplayY + 70, 520, 60, 48, MachinePictures.DisplayInk, bold: true);
        Ui.Text(body, "TextHint", "Consulta de saldo e\núltimas operações", 0, MachinePictures.DisplayY - 40, 560, 120, 34, MachinePictures.DisplayInk);

        BuildColorButtons(body, m);
        // The tray is given the body's "Reader" node, so the body has to be built before it.
        m.virtualCards = VirtualCardTray.Build(root, body.Require("Reader"), 0, MachineFit.TrayY(h)).Node;
        return root;
    }

    /// <summary>
    /// Each button's handler captures its own colour and passes it to OnReadCard, so a touch is
    /// handled just like a card of that colour.
    /// </summary>
    private static void BuildColorButtons(Node body, ScreenBalanceMachine m)
    {
        // Purple and grey keep the names their buttons always had on this machine.
        var (group, b) = MachinePictures.BuildColorButtons(body, c => () => m.OnReadCard(c),
            c => c switch { ColorPinType.Purple => "White", ColorPinType.Grey => "Black", _ => c.ToString() });
        m.playerColorsWithoutCards = group;
        (m.playerColorYellow, m.playerColorBlue, m.playerColorGreen) = (b[ColorPinType.Yellow], b[ColorPinType.Blue], b[ColorPinType.Green]);
        (m.playerColorRed, m.playerColorWhite, m.playerColorBlack) = (b[ColorPinType.Red], b[ColorPinType.Purple], b[ColorPinType.Grey]);
    }

    public override void Start()
    {
        cardPosition.callback = OnReadCard;
        if (Matches.Current.playWithCards)
        {
            textMessageMachine.Text = PROMPT_WITH_CARDS.Replace("###############", "Jogador", StringComparison.Ordinal);
            buttonHelp.SetActive(true);
            playerColorsWithoutCards.SetActive(false);
            StartRead();
        }
        else
        {
            textMessageMachine.Text = PROMPT_WITHOUT_CARDS.Replace("###############", "Jogador", StringComparison.Ordinal);
            buttonHelp.SetActive(false);
            // The prompt takes the help button's room.
            textMessageMachine.Node.X = 0;
            // Centred at 0, a width of 620 runs from -310 to 310, 20 units inside each edge of the
            // 660 wide prompt.
            textMessageMachine.Node.Width = 620;
            playerColorsWithoutCards.SetActive(true);
            // All six are hidden first, so only the ones the next loop turns on remain: with a
            // yellow and a red player, two buttons are seen.
            foreach (var b in new[] { playerColorYellow, playerColorBlue, playerColorGreen, playerColorRed, playerColorWhite, playerColorBlack })
                b.SetActive(false);
            foreach (var p in Matches.Current.players) ColorButton(p.pinColorEnum).SetActive(true);
            MachinePictures.CloseUp(new[] { playerColorYellow, playerColorBlue, playerColorGreen, playerColorRed, playerColorWhite, playerColorBlack });
            MachinePictures.NameColorButtons(new[] { playerColorYellow, playerColorBlue, playerColorGreen, playerColorRed, playerColorWhite, playerColorBlack });
        }
        virtualCards?.SetActive(Matches.Current.playWithCards);
        var (s, y) = MachineFit.InPanel(Loop.ReferenceHeight, Matches.Current.playWithCards, Loop.MachineScale());
        machineTransform.Scale = new Vector2(s, s);
        machineTransform.Y = y;
        MachineFit.KeepReadable(machineTransform, s, null);
    }

    /// <summary>
    /// Must agree with the assignments in BuildColorButtons, or Start would show another colour's
    /// button. A colour outside these six throws instead of being skipped.
    /// </summary>
    private Node ColorButton(ColorPinType c) => c switch
    {
        ColorPinType.Yellow => playerColorYellow,
        ColorPinType.Blue => playerColorBlue,
        ColorPinType.Green => playerColorGreen,
        ColorPinType.Red => playerColorRed,
        ColorPinType.Purple => playerColorWhite,
        ColorPinType.Grey => playerColorBlack,
        _ => throw new ErroException("ScreenBalanceMachine", "Tipo de cor inexistente"),
    };

    /// <summary>Reads again: when the panel opens with cards, and when the players step back to it from a statement.</summary>
    public void StartRead() => Reading.StartNow(cardPosition);

    /// <summary>
    /// Reached from the card reader's callback and from the colour buttons. The early return
    /// matters: without it the retry below would start the reader again while the player's
    /// statement is open.
    /// </summary>
    public void OnReadCard(ColorPinType pinColor)
    {
        var player = Matches.Current.GetPlayerByColorEnum(pinColor);
        if (player != null)
        {
            cardPosition.StopRead();
            Loop.OpenScreen<ManagerGame>()?.CreateBalancePopup(player);
            return;
        }
        // A card of no registered player: nothing is shown, the reader listens again a second later.
        Reading.After(1, cardPosition.StartRead);
    }

    public void OnClickMachineHelp() => MachinePictures.OpenCardHelp();

    public void OnClickPointYellow() => OnReadCard(ColorPinType.Yellow);
    public void OnClickPointBlue() => OnReadCard(ColorPinType.Blue);
    public void OnClickPointGreen() => OnReadCard(ColorPinType.Green);
    public void OnClickPointRed() => OnReadCard(ColorPinType.Red);
    public void OnClickPointPurple() => OnReadCard(ColorPinType.Purple);
    public void OnClickPointGrey() => OnReadCard(ColorPinType.Grey);
}

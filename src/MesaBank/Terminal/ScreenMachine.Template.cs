/*
 * Builds the node tree of the card machine panel and stores the parts that the rest of
 * ScreenMachine drives in its fields. Build makes the prompt and error views, the machine body
 * with its display texts, and the answer buttons, while BuildPaper and BuildColorButtons fill the
 * body. Those fields start as null, so Build has to run before Configure, which writes into the
 * labels at once. Most texts are created empty, and positions set here are only a starting state:
 * Configure, Start and PrintPaper later move, show or hide the parts.
 */
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Terminal;

public sealed partial class ScreenMachine
{
    /// <summary>
    /// Configure moves the label and the value to these heights for an action other than
    /// MortgageWithdraw. With the mortgage and interest rows hidden, the pair drops from +110 and
    /// +40 to +62 and -28 around DisplayY, so it doesn't leave the lower half of the display empty.
    /// </summary>
    private const float CenteredLabelY = MachinePictures.DisplayY + 62;
    private const float CenteredValueY = MachinePictures.DisplayY - 28;

    /// <summary>Builds a card machine panel the size of the display, with its parts named as the machine expects.</summary>
    public static Node Build()
    {
        // Without a running game loop the panel is laid out for a height of 1280. Heights here
        // count from the centre, so h / 2 is the top edge.
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        var root = new Node("ScreenMachine") { Size = new Vector2(GameLoop.ReferenceWidth, h) };
        var m = root.AddComponent<ScreenMachine>();
        // Shares the root node with the machine. Start sets its callback to OnReadCard, so a card
        // and a colour button end in the same method.
        m.cardPosition = root.AddComponent<CardPosition>();
        // At the panel's top edge, so that the panel in view stands above the centre line and the logo leaves.
        root.CreateChild("MachineChecker", 0, h / 2).AddComponent<MachineChecker>();

        // The prompt and the error view share the top of the panel.
        float promptHeight = MachineFit.PromptHeight(h);
        // Prompt and error lie on the same spot, so one has to be hidden whenever the other is
        // shown; ShowError and ShowMessage swap them, and PrintPaper hides both.
        var prompt = Ui.Panel(root, "Prompt", 0, MachineFit.PromptY(h), 660, promptHeight, Theme.Card, 28, 8).Node;
        m.stepMachine1 = prompt;
        // Clear of the help button at the right.
        m.textHelpMessage = Ui.Text(prompt, "Text", "", -54, 0, 520, promptHeight - 26, 30, Theme.Ink, bold: true);
        var error = Ui.Panel(root, "Error", 0, MachineFit.PromptY(h), 660, promptHeight, Color4.FromBytes(251, 228, 224), 28, 8).Node;
        error.GetComponent<Image>()!.OutlineColor = Theme.Danger;
        error.GetComponent<Image>()!.OutlineWidth = 4;
        m.stepMachine2 = error;
        // The two error lines stand a fifth of the panel's height above and below its centre, so
        // they close up with the panel: a height of 200 would give 40 and -40.
        float line = promptHeight / 5;
        m.textMessageMachine2a = Ui.Text(error, "Line1", "", 0, line, 600, 56, 32, Theme.Danger, bold: true);
        m.textMessageMachine2b = Ui.Text(error, "Line2", "", 0, -line, 600, 56, 28, Theme.Ink);
        error.SetActive(false);
        // Spans 226 to 318 across the prompt, while the text ends at 206 (-54 + 260), which leaves
        // 20 between them. Start hides the button in a match without cards and gives its room to
        // the text.
        var help = Ui.Button(prompt, "ButtonHelp", "?", 272, 0, 92, 92, m.OnClickMachineHelp, Theme.Secondary, fontSize: 48, radius: 46);
        m.buttonHelp = help.Node;

        // The machine, with the receipt behind it, ready to come out of the slot.
        var body = MachinePictures.BuildBody(root);
        m.rectTransMachine = body;
        // Comes to 130 - 480 = -350. This height and the 0.7 scale last only until Start, which
        // sets both from MachineFit.InPanel.
        body.Y = 0.7f * 185.71429f - 480;
        body.Scale = new Vector2(0.7f);
        var display = body.Require("Display");
        m.textPayOrReceive = Ui.Text(body, "TextPayOrReceive", "", 0, MachinePictures.DisplayY + 110, 520, 56, 40, MachinePictures.DisplayInk, bold: true);
        m.textValue = Ui.Text(body, "TextValue", "", 0, MachinePictures.DisplayY + 40, 540, 84, 66, MachinePictures.DisplayInk, bold: true);
        // The mortgage and interest rows are shown only for MortgageWithdraw. Their captions are
        // fixed text, the 20% included, while the amounts come from Bank.SplitRetrievalPrice, so a
        // changed rate needs a new caption here too.
        m.textMortgagePrice = Ui.Text(body, "TextMortgagePrice", "Hipoteca:", -130, MachinePictures.DisplayY - 40, 260, 48, 34, MachinePictures.DisplayInk, align: HAlign.Left);
        m.textMortgagePriceAmount = Ui.Text(body, "TextMortgagePriceAmount", "", 130, MachinePictures.DisplayY - 40, 260, 48, 34, MachinePictures.DisplayInk, bold: true, align: HAlign.Right);
        m.textJuros = Ui.Text(body, "TextJuros", "Juros (20%):", -130, MachinePictures.DisplayY - 96, 260, 48, 34, MachinePictures.DisplayInk, align: HAlign.Left);
        m.textJurosAmount = Ui.Text(body, "TextJurosAmount", "", 130, MachinePictures.DisplayY - 96, 260, 48, 34, MachinePictures.DisplayInk, bold: true, align: HAlign.Right);
        _ = display;

        var paper = BuildPaper(body, m);
        // The paper is created after the display texts; moving it to the first place among the
        // body's children keeps it behind them.
        paper.SetSiblingIndex(0);
        m.rectTransPaper = paper;

        BuildColorButtons(body, m);

        m.virtualCards = VirtualCardTray.Build(root, body.Require("Reader"), 0, MachineFit.TrayY(h)).Node;

        var buttons = root.CreateChild("Buttons", 0, -h / 2 + 104, 680, 110);
        // Scaled to nothing until PrintPaper grows the row, 1.5 seconds after the receipt starts
        // to print.
        buttons.Scale = Vector2.Zero;
        m.rectTransButtons = buttons;
        // Done and Cancel share one place, as each receipt activates just one of them.
        m.buttonDone = Ui.Button(buttons, "Done", "CONCLUIR", 0, 0, 420, 100, m.OnClickDone, Theme.Accent, fontSize: 38).AsMain().Node;
        m.buttonCancel = Ui.Button(buttons, "Cancel", "CANCELAR", 0, 0, 420, 100, m.OnClickCancel, Theme.Danger, fontSize: 38).AsMain().Node;
        // Stays hidden until ShowBankruptButton offers it. Cancel then shrinks to 300 and moves to
        // -165, so it ends at -15 and this button begins at 15.
        m.buttonBankrupt = Ui.Button(buttons, "Bankrupt", "FALÊNCIA", 165, 0, 300, 100, m.OnClickBankrupt, Theme.CardLine, Theme.Ink, fontSize: 34).Node;
        m.buttonBankrupt.SetActive(false);
        return root;
    }

    /// <summary>
    /// Stacks three receipts on one sheet; the receipt methods activate one and hide the other two.
    /// PaperRest counts on the sheet's height of 960 and its half, 480, so a change of size must be
    /// made there as well.
    /// </summary>
    private static Node BuildPaper(Node body, ScreenMachine m)
    {
        var paper = MachinePictures.Paper(body, "Paper", 0, 20, 600, 960).Node;
        var ink = Theme.Ink;
        var soft = Theme.InkSoft;

        // The normal receipt.
        var ok = paper.CreateChild("PaperOk", 0, 0, 600, 960);
        m.paperOk = ok;
        Ui.Text(ok, "Title", "COMPROVANTE", 0, 400, 520, 56, 42, ink, bold: true);
        Ui.Text(ok, "Bank", "MesaBank", 0, 352, 520, 40, 28, soft);
        MachinePictures.Rule(ok, "Rule1", 316, 520);
        m.spritePlayerColor = ok.CreateChild("PlayerColor", -230, 252, 58, 58).AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, OutlineColor = Color4.White, OutlineWidth = 4 });
        m.textPlayerName = Ui.Text(ok, "PlayerName", "", 36, 252, 452, 60, 40, ink, bold: true, align: HAlign.Left);
        m.textPlayerName.Wrap = false;
        Ui.Text(ok, "BalanceOld", "Saldo anterior:", -120, 160, 280, 50, 30, soft, align: HAlign.Left);
        m.textBalanceOldAmount = Ui.Text(ok, "BalanceOldAmount", "", 130, 160, 300, 50, 34, ink, align: HAlign.Right);
        // SetOperation writes the same label and signed amount here as on the machine's display.
        m.textPayOrReceivePaper = Ui.Text(ok, "PayOrReceive", "", -120, 84, 280, 50, 30, soft, align: HAlign.Left);
        m.textPayOrReceivePaperAmount = Ui.Text(ok, "PayOrReceiveAmount", "", 130, 84, 300, 50, 36, ink, bold: true, align: HAlign.Right);
        MachinePictures.Rule(ok, "Rule2", 30, 520);
        // The receipt's labels share their rows with the amounts: they keep their size.
        Ui.Text(ok, "BalanceNew", "Novo saldo:", -120, -40, 280, 60, 34, ink, bold: true, align: HAlign.Left).Grows = false;
        m.textBalanceNewAmount = Ui.Text(ok, "BalanceNewAmount", "", 120, -40, 320, 70, 48, ink, bold: true, align: HAlign.Right);
        // Only the two mortgage operations pass a note; NormalReceipt hides this label otherwise.
        m.textMessage = Ui.Text(ok, "Message", "", 0, -170, 520, 110, 30, Theme.Secondary, bold: true);
        Ui.Text(ok, "Approved", "OPERAÇÃO APROVADA", 0, -330, 520, 50, 28, Theme.AccentDark, bold: true);

        // Not enough money.
        var no = paper.CreateChild("PaperNoMoney", 0, 0, 600, 960);
        m.paperNoMoney = no;
        // PrepareReceipt looks up "Title" and "Missing" by name to reword this receipt when a
        // balance would overflow. After a rename that lookup would find nothing and skip the
        // change without an error.
        Ui.Text(no, "Title", "SALDO INSUFICIENTE", 0, 400, 540, 56, 40, Theme.Danger, bold: true);
        MachinePictures.Rule(no, "Rule1", 350, 520);
        // The box reaches from 330 down to -250, between the rules at 350 and -262, and the text
        // starts at its top.
        m.textNoMoney = Ui.Text(no, "TextNoMoney", "", 0, 40, 530, 580, 30, ink, align: HAlign.Left, valign: VAlign.Top);
        m.textNoMoney.MinFontSize = 24;
        // How far the player is from the amount, below the advice.
        MachinePictures.Rule(no, "Rule2", -262, 520);
        Ui.Text(no, "Balance", "Seu saldo:", -120, -318, 280, 50, 30, soft, align: HAlign.Left).Grows = false;
        m.textNoMoneyBalance = Ui.Text(no, "BalanceAmount", "", 130, -318, 300, 50, 34, ink, align: HAlign.Right);
        Ui.Text(no, "Missing", "Faltam:", -120, -390, 280, 60, 34, Theme.Danger, bold: true, align: HAlign.Left);
        m.textNoMoneyMissing = Ui.Text(no, "MissingAmount", "", 120, -390, 320, 70, 44, Theme.Danger, bold: true, align: HAlign.Right);
        no.SetActive(false);

        // A payment between two players.
        var pp = paper.CreateChild("PaperPayPlayer", 0, 0, 600, 960);
        m.paperPayPlayer = pp;
        Ui.Text(pp, "Title", "TRANSFERÊNCIA", 0, 400, 520, 56, 42, ink, bold: true);
        Ui.Text(pp, "Value", "Valor:", -150, 320, 220, 56, 32, soft, align: HAlign.Left);
        m.textPPBalance = Ui.Text(pp, "TextPPBalance", "", 110, 320, 340, 64, 48, ink, bold: true, align: HAlign.Right);
        MachinePictures.Rule(pp, "Rule1", 270, 520);
        (m.spritePPPlayer1Color, m.textPPPlayer1Name, m.textPPPlayer1OldBalance, m.textPPPlayer1NewBalance) = PlayerBlock(pp, "Payer", "PAGOU", 200);
        MachinePictures.Rule(pp, "Rule2", -20, 520);
        (m.spritePPPlayer2Color, m.textPPPlayer2Name, m.textPPPlayer2OldBalance, m.textPPPlayer2NewBalance) = PlayerBlock(pp, "Receiver", "RECEBEU", -80);
        Ui.Text(pp, "Approved", "OPERAÇÃO APROVADA", 0, -370, 520, 50, 28, Theme.AccentDark, bold: true);
        pp.SetActive(false);
        return paper;
    }

    /// <summary>
    /// Lays out one player's rows downwards from top, the last at top - 160. The payer's block runs
    /// from 200 to 40 and the receiver's from -80 to -240, on either side of the rule at -20. The
    /// name prefix keeps the node names of the two blocks apart under their common parent.
    /// </summary>
    private static (Image color, Label name, Label oldBalance, Label newBalance) PlayerBlock(Node parent, string name, string title, float top)
    {
        var soft = Theme.InkSoft;
        Ui.Text(parent, name + "Title", title, -180, top, 200, 40, 26, soft, bold: true, align: HAlign.Left);
        var color = parent.CreateChild(name + "Color", -236, top - 56, 48, 48).AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White });
        // A gap after the dot; one line, shrinking to fit a long name.
        var n = Ui.Text(parent, name + "Name", "", 33, top - 56, 458, 56, 36, Theme.Ink, bold: true, align: HAlign.Left);
        n.Wrap = false;
        Ui.Text(parent, name + "OldLabel", "Saldo anterior:", -130, top - 112, 260, 44, 28, soft, align: HAlign.Left);
        var old = Ui.Text(parent, name + "Old", "", 130, top - 112, 300, 44, 32, Theme.Ink, align: HAlign.Right);
        Ui.Text(parent, name + "NewLabel", "Novo saldo:", -130, top - 160, 260, 44, 28, Theme.Ink, bold: true, align: HAlign.Left).Grows = false;
        var nw = Ui.Text(parent, name + "New", "", 130, top - 160, 300, 48, 36, Theme.Ink, bold: true, align: HAlign.Right);
        // The caller unpacks these by position, and three of them are labels: swapping the old and
        // new balance would still compile but print them in each other's row.
        return (color, n, old, nw);
    }

    private static void BuildColorButtons(Node body, ScreenMachine m)
    {
        // The outer lambda takes a colour and returns the click action for it, so each button
        // reports its own colour to OnReadCard.
        var (group, b) = MachinePictures.BuildColorButtons(body, c => () => m.OnReadCard(c));
        // Start shows this group only in a match without cards, after which DisableUnusedColors
        // leaves just the buttons of colours in play, unless dontDisable is set.
        m.playerColorsWithoutCards = group;
        (m.playerColorYellow, m.playerColorBlue, m.playerColorGreen) = (b[ColorPinType.Yellow], b[ColorPinType.Blue], b[ColorPinType.Green]);
        (m.playerColorRed, m.playerColorPurple, m.playerColorGrey) = (b[ColorPinType.Red], b[ColorPinType.Purple], b[ColorPinType.Grey]);
    }
}

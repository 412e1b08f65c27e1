using System.Numerics;
using MesaBank.Animation;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Terminal;
using MesaBank.Widgets;

namespace MesaBank.Setup;

public partial class StepName
{
    /// <summary>The drawn machine's scale in this popup.</summary>
    public const float MACHINE_SCALE = 0.7f;
    /// <summary>The receipt in the machine's units, before it is scaled.</summary>
    public const float PAPER_WIDTH = 640;
    public const float PAPER_HEIGHT = 580;
    protected const float PROMPT_HEIGHT = 156;
    protected const float COLOR_BUTTON = 130;
    /// <summary>The number label beside the name, long ("JOGADOR 3") and short ("Nº 3").</summary>
    protected const float TAG_WIDTH = 150;
    protected const float TAG_WIDTH_SHORT = 78;
    protected static readonly float TRAY_HEIGHT = VirtualCardTray.SizeFor(3).Y;
    /// <summary>Two rows of buttons with their gap.</summary>
    protected const float BUTTONS_HEIGHT = 96 + 20 + 96;

    /// <summary>Builds the popup: the name panel in view and the machine panel waiting beyond the right edge.</summary>
    public static Node Build()
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        float w = GameLoop.ReferenceWidth;
        var root = new Node("StepName") { Size = new Vector2(w, h) };
        var s = root.AddComponent<StepName>();
        s.canvasMachineRectTrans = root;
        s.cardPosition = root.AddComponent<CardPosition>();

        s.stepName = root.CreateChild("StepName", 0, 0, w, h);
        BuildNamePanel(s.stepName, s);

        s.stepMachine = root.CreateChild("StepMachine", w, POS_Y_MACHINE, w, h);
        BuildMachinePanel(s.stepMachine, s, POS_Y_MACHINE);
        return root;
    }

    /// <summary>The card with the prompt, the name field, its error line and the button that goes on.</summary>
    protected static void BuildNamePanel(Node panel, StepName s)
    {
        var card = Ui.Panel(panel, "Card", 0, 50, 640, 620, Theme.Card, Theme.Radius, 10).Node;
        var badge = card.CreateChild("Badge", 0, 310, 120, 120);
        badge.AddComponent(new Image { Shape = ImageShape.Circle, Color = Theme.Gold, Shadow = 6, OutlineColor = Theme.Card, OutlineWidth = 8 });
        badge.CreateChild("Pin", 0, 0, 76, 76).AddComponent(new Image { Fill = false, Picture = DrawPin, Color = Theme.Gold.Darker(0.55f) });

        s.textMsg = Ui.Text(card, "TextMsg", "", 0, 150, 580, 210, 32, Theme.Ink);
        s.textMsg.MinFontSize = 26;

        var field = card.CreateChild("InputName", 0, -10, 560, 108);
        field.AddComponent(new Image { Color = Color4.White, CornerRadius = 22, OutlineColor = Theme.CardLine, OutlineWidth = 4 });
        s.inputName = field.AddComponent(new TextInput
        {
            MaxLength = MAX_NAME_LENGTH, FontSize = 42, Align = HAlign.Left, Placeholder = "Nome do jogador", TextColor = Theme.Ink, PlaceholderColor = Theme.InkSoft,
        });
        s.inputName.TextChanged += _ => s.OnInputChange();
        s.inputName.Submitted += _ => s.OnClickNext();
        Ui.Text(card, "Limit", "Até " + MAX_NAME_LENGTH + " caracteres", 0, -88, 560, 36, 24, Theme.InkSoft);

        s.textStatus = Ui.Text(card, "TextStatus", "", 0, -136, 560, 46, 28, Theme.Danger, bold: true);
        Ui.Button(card, "ButtonNext", "CONTINUAR", 0, -226, 480, 104, s.OnClickNext, Theme.Accent, fontSize: 38);

        // Who is in already, so that the group sees its progress while typing the next name.
        var list = panel.CreateChild("RegisteredSoFar", 0, -370, 640, 200);
        s.registeredSoFar = list;
        Ui.Text(list, "Title", "JÁ REGISTRADOS", 0, 62, 640, 36, 24, Theme.OnDarkSoft, bold: true);
        for (int i = 0; i < 5; i++)
        {
            var chip = list.CreateChild("Player" + (i + 1), 0, 0, 200, 56);
            chip.AddComponent(new Image { Color = Theme.TableLight, CornerRadius = 28, Shadow = 3 });
            chip.CreateChild("Color", -70, 0, 30, 30).AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, OutlineColor = Theme.OnDark, OutlineWidth = 2 });
            Ui.Text(chip, "Name", "", 22, 0, 128, 44, 26, Theme.OnDark, bold: true, align: HAlign.Left);
            chip.SetActive(false);
        }
    }

    /// <summary>A board-game pin: a round head on a flared base.</summary>
    private static void DrawPin(IRenderer r, RectF rect, Color4 tint)
    {
        var c = tint;
        float u = rect.W / 100f;
        var head = new Vector2(rect.Center.X, rect.Y + 28 * u);
        r.FillCircle(head, 20 * u, c);
        r.FillTriangle(new Vector2(rect.Center.X, rect.Y + 34 * u), new Vector2(rect.Center.X - 30 * u, rect.Y + 88 * u), new Vector2(rect.Center.X + 30 * u, rect.Y + 88 * u), c);
        r.FillRoundedRect(new RectF(rect.Center.X - 36 * u, rect.Y + 84 * u, 72 * u, 14 * u), 7 * u, c);
    }

    /// <summary>
    /// The machine panel: the message and error areas, the virtual cards, the drawn machine with its receipt
    /// and colour buttons, and the receipt's buttons. <paramref name="panelY"/> is where the panel rests, so
    /// that its parts are built at their places on the display.
    /// </summary>
    protected static void BuildMachinePanel(Node panel, StepName s, float panelY)
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        float promptY = PromptScreenY(h) - panelY;

        var prompt = Ui.Panel(panel, "Prompt", 0, promptY, 660, PROMPT_HEIGHT, Theme.Card, 28, 8).Node;
        s.stepMachine1 = prompt;
        // Clear of the help button at the right.
        s.textTitleStep1 = Ui.Text(prompt, "Title", "", -54, 32, 520, 54, 34, Theme.Ink, bold: true);
        s.textMessageStep1 = Ui.Text(prompt, "Message", "", -54, -30, 520, 50, 28, Theme.InkSoft);
        s.buttonHelp = Ui.Button(prompt, "ButtonHelp", "?", 272, 0, 92, 92, s.OnClickMachineHelp, Theme.Secondary, fontSize: 48, radius: 46).Node;

        var error = Ui.Panel(panel, "Error", 0, promptY, 660, PROMPT_HEIGHT, Color4.FromBytes(251, 228, 224), 28, 8).Node;
        var errorImage = error.GetComponent<Image>()!;
        errorImage.OutlineColor = Theme.Danger;
        errorImage.OutlineWidth = 4;
        s.stepMachine2 = error;
        s.textMessageStep2a = Ui.Text(error, "Line1", TEXT_CARD_TAKEN, 0, 30, 600, 56, 32, Theme.Danger, bold: true);
        s.textMessageStep2b = Ui.Text(error, "Line2", TEXT_OTHER_CARD, 0, -32, 600, 50, 28, Theme.Ink);
        error.SetActive(false);

        // Behind the machine, which hides it until it prints out of the slot.
        BuildReceipt(panel, s);
        var machine = MachinePictures.BuildBody(panel, "CardMachine");
        machine.Scale = new Vector2(MACHINE_SCALE);
        s.cardMachine = machine;
        s.tweenCardMachine = machine.AddComponent<TweenPosition>();
        s.textButtonLabel = Ui.Text(machine, "TextOperation", "", 0, MachinePictures.DisplayY + 64, 540, 60, 42, MachinePictures.DisplayInk, bold: true);
        s.textDisplayName = Ui.Text(machine, "TextName", "", 0, MachinePictures.DisplayY - 36, 540, 90, 60, MachinePictures.DisplayInk, bold: true);
        s.textDisplayName.MinFontSize = 30;

        BuildColorButtons(machine, s);

        s.virtualCards = VirtualCardTray.Build(panel, machine.Require("Reader"), 0, promptY - PROMPT_HEIGHT / 2 - 16 - TRAY_HEIGHT / 2);
        BuildReceiptButtons(panel, s);
    }

    /// <summary>The receipt: the new player with his colour and money, and the players registered before him.</summary>
    protected static Node BuildReceipt(Node panel, StepName s)
    {
        var paper = MachinePictures.Paper(panel, "Paper", 0, 0, PAPER_WIDTH, PAPER_HEIGHT).Node;
        s.paper = paper;
        s.tweenPaper = paper.AddComponent<TweenPosition>();
        s.tweenPaperScale = paper.AddComponent<TweenScale>();
        var ink = Theme.Ink;
        var soft = Theme.InkSoft;
        float left = -PAPER_WIDTH / 2 + 40;

        Ui.Text(paper, "Title", "NOVO JOGADOR", 0, 236, 560, 56, 44, ink, bold: true);
        Ui.Text(paper, "Bank", "MesaBank", 0, 194, 560, 36, 28, soft);
        MachinePictures.Rule(paper, "Rule1", 164, 560);

        s.iconPlayerColor = paper.CreateChild("PlayerColor", left + 27, 112, 54, 54)
            .AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, OutlineColor = Theme.CardLine, OutlineWidth = 3 });
        float nameWidth = PAPER_WIDTH / 2 - 30 - (left + 70);
        s.textPlayerName = Ui.Text(paper, "PlayerName", "", left + 70 + nameWidth / 2, 112, nameWidth, 60, NAME_FONT, ink, bold: true, align: HAlign.Left);
        // Its box runs under the tag beside it.
        s.textPlayerName.Grows = false;
        var receive = paper.CreateChild("TextReceive", PAPER_WIDTH / 2 - 40 - TAG_WIDTH / 2, 112, TAG_WIDTH, 44);
        receive.AddComponent(new Image { Color = Theme.Secondary.WithAlpha(0.14f), CornerRadius = 14 });
        s.textReceive = receive.AddComponent(new Label { Text = "", FontSize = 26, MinFontSize = 22, Bold = true, Color = Theme.Secondary });

        Ui.Text(paper, "InitialMoney", "Saldo inicial:", left + 110, 54, 220, 44, 30, soft, align: HAlign.Left);
        s.textInitialMoney = Ui.Text(paper, "InitialMoneyAmount", "", PAPER_WIDTH / 2 - 40 - 150, 54, 300, 50, 36, ink, bold: true, align: HAlign.Right);
        MachinePictures.Rule(paper, "Rule2", 18, 560);

        Ui.Text(paper, "Registered", "JÁ REGISTRADOS", left + 150, -18, 300, 40, 26, soft, bold: true, align: HAlign.Left);
        for (int i = 0; i < 5; i++)
        {
            float y = -62 - i * 44;
            var icon = paper.CreateChild("RegisteredColor" + (i + 1), left + 16, y, 32, 32)
                .AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White });
            icon.Node.SetActive(false);
            s.iconRegisteredPlayers.Add(icon);
            s.textRegisteredPlayers.Add(Ui.Text(paper, "RegisteredName" + (i + 1), EMPTY_ROW, left + 46 + 230, y, 460, 42, 32, soft, align: HAlign.Left));
        }
        return paper;
    }

    /// <summary>The six colour buttons over the reader, for a group without cards.</summary>
    protected static void BuildColorButtons(Node machine, StepName s)
    {
        var (group, b) = MachinePictures.BuildColorButtons(machine, c => () => s.OnReadCard(c));
        s.playerColorsWithoutCards = group;
        (s.buttonCircleYellow, s.buttonCircleBlue, s.buttonCircleGreen) = (b[ColorPinType.Yellow], b[ColorPinType.Blue], b[ColorPinType.Green]);
        (s.buttonCircleRed, s.buttonCirclePurple, s.buttonCircleGrey) = (b[ColorPinType.Red], b[ColorPinType.Purple], b[ColorPinType.Grey]);
    }

    /// <summary>Redo and register another on the first row, start the match below; hidden (scale 0) until printed.</summary>
    protected static void BuildReceiptButtons(Node panel, StepName s)
    {
        var buttons = panel.CreateChild("Buttons", 0, 0, RECEIPT_WIDTH, BUTTONS_HEIGHT);
        buttons.Scale = Vector2.Zero;
        s.buttons = buttons;
        s.tweenButtons = buttons.AddComponent<TweenScale>();
        float row1 = BUTTONS_HEIGHT / 2 - 48, row2 = -BUTTONS_HEIGHT / 2 + 48;

        (s.buttonRedo, _, _, _) = RaisedButton(buttons, "ButtonRedo", "REFAZER", -RECEIPT_WIDTH / 2 + 100, row1, 200, Color4.FromBytes(112, 128, 148), s.OnClickRedoButton);
        (s.buttonRegister, s.buttonRegisterSprite, s.textRegisterSprite1, s.buttonRegisterShadow) =
            RaisedButton(buttons, "ButtonRegister", "REGISTRAR OUTRO", RECEIPT_WIDTH / 2 - 180, row1, 360, Theme.Secondary, s.OnClickRegisterAnother);
        Image start;
        (_, start, s.textStartGame, s.buttonStartShadow) = RaisedButton(buttons, "ButtonStartGame", "COMEÇAR PARTIDA", 0, row2, RECEIPT_WIDTH, Theme.Accent, s.OnClickStartMatch);
        s.buttonStartGame = start;
    }

    /// <summary>A button standing on its own shadow, so that a dimmed one can lie flat.</summary>
    private static (Button button, Image sprite, Label text, Node shadow) RaisedButton(Node parent, string name, string text, float x, float y, float w, Color4 color, Action onClick)
    {
        var shadow = parent.CreateChild(name + "Shadow", x, y - 6, w, 96);
        shadow.AddComponent(new Image { Color = color.Darker(0.45f), CornerRadius = Theme.Radius });
        var button = Ui.Button(parent, name, text, x, y, w, 96, onClick, color, fontSize: 34);
        var sprite = button.Node.RequireComponent<Image>();
        sprite.Shadow = 0;
        return (button, sprite, button.Node.Require("Label").RequireComponent<Label>(), shadow);
    }
}

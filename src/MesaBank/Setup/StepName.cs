using System.Numerics;
using MesaBank.Animation;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Terminal;
using MesaBank.Services;

namespace MesaBank.Setup;

/// <summary>
/// The registration popup of one player: the name is typed, then the drawn card machine reads his card
/// (or he touches his colour) and prints a receipt with the players registered so far, from which the
/// group registers another player, redoes the reading or starts the match.
/// </summary>
public partial class StepName : Component
{
    public static readonly Vector3 POS_STEP_NAME_CENTER = new(0, 0, 0);
    public static readonly Vector3 POS_STEP_NAME_LEFT = new(-720, 0, 0);
    public const float POS_Y_MACHINE = 150;
    /// <summary>Where the receipt waits inside the machine, in the machine's own units.</summary>
    public static readonly Vector3 POS_PAPER_DOWN = new(0, -329, -0.51f);

    public const int MAX_NAME_LENGTH = 16;
    public const string EMPTY_ROW = "- - - - - - - ";
    public const string TEXT_EMPTY_NAME = "Digite seu nome";
    public const string TEXT_WELCOME = "Bem-vindo, ";
    public const string TEXT_COLOR_TAKEN = "Essa cor já foi escolhida.";
    public const string TEXT_OTHER_COLOR = "Escolha outra cor";
    public const string TEXT_CARD_TAKEN = "Esse cartão já foi registrado.";
    public const string TEXT_OTHER_CARD = "Encoste outro cartão no espaço abaixo";

    public static readonly string[] PROMPTS =
    {
        "Vamos registrar os jogadores que vão participar dessa partida. \n \nEscreva o nome do <b>primeiro jogador</b>.",
        "Escreva o nome do <b>segundo jogador</b>.",
        "Escreva o nome do <b>terceiro jogador</b>.",
        "Escreva o nome do <b>quarto jogador</b>.",
        "Escreva o nome do <b>quinto jogador</b>.",
        "Escreva o nome do <b>sexto jogador</b>.",
    };

    public const float SLIDE_SECONDS = 1f;
    public const float DIMMED_ALPHA = 0.3f;
    /// <summary>Scale of the receipt while it waits inside the machine: narrower than the printer slot.</summary>
    public const float PAPER_REST_SCALE = 0.75f;
    /// <summary>The printed receipt is 80 % of the display's width.</summary>
    public const float RECEIPT_WIDTH = 576;

    public CardPosition cardPosition = null!;
    public Color4 playerColor;
    public Color4 playerDisabledColor;
    public ColorPinType playerColorEnum;
    public bool registered;

    public Node stepName = null!;
    /// <summary>The players registered before, under the name card.</summary>
    public Node registeredSoFar = null!;
    public Node stepMachine = null!;
    public Node canvasMachineRectTrans = null!;
    public TextInput inputName = null!;
    public Label textMsg = null!;
    public Label textStatus = null!;
    public Label textTitleStep1 = null!;
    public Label textMessageStep1 = null!;
    public Label textButtonLabel = null!;
    public Label textDisplayName = null!;
    public Node stepMachine1 = null!;
    public Node stepMachine2 = null!;
    public Label textMessageStep2a = null!;
    public Label textMessageStep2b = null!;
    public Node buttonHelp = null!;
    public Node playerColorsWithoutCards = null!;
    public Node buttonCircleYellow = null!, buttonCircleBlue = null!, buttonCircleGreen = null!,
        buttonCircleRed = null!, buttonCirclePurple = null!, buttonCircleGrey = null!;
    public VirtualCardTray? virtualCards;

    public Node cardMachine = null!;
    public Node paper = null!;
    public Node buttons = null!;
    public TweenPosition tweenCardMachine = null!;
    public TweenPosition tweenPaper = null!;
    public TweenScale tweenPaperScale = null!;
    public TweenScale tweenButtons = null!;

    public Label textPlayerName = null!;
    public Image iconPlayerColor = null!;
    public Label textReceive = null!;
    public Label textInitialMoney = null!;
    public List<Label> textRegisteredPlayers = new();
    public List<Image> iconRegisteredPlayers = new();

    public Button buttonRegister = null!;
    public Image buttonRegisterSprite = null!;
    public Label textRegisterSprite1 = null!;
    public Node buttonRegisterShadow = null!;
    public Image buttonStartGame = null!;
    public Label textStartGame = null!;
    public Node buttonStartShadow = null!;
    public Button buttonRedo = null!;

    /// <summary>Set by the screen for every popup after the first: the name panel slides in from the right.</summary>
    public bool enterFromRight;

    /// <summary>The step shown: 1 the name, 2 the machine.</summary>
    public int step { get; protected set; }
    /// <summary>The receipt is out (or coming out) of the machine and its buttons answer.</summary>
    public bool IsPrinted { get; protected set; }

    protected float machineUpY;
    protected float machineDownY;
    protected float paperPrintedY;
    /// <summary>Where the receipt waits inside the machine, in the panel's units, and its scale there.</summary>
    protected Vector2 paperRest;
    public float PaperRestScale { get; protected set; }
    private CardReading? reading;
    private CardReading Reading => reading ??= new CardReading(this);

    protected ManagerAudio? Audio => Loop.Sounds();
    protected ConfigRegisterPlayers? Screen => Loop.OpenScreen<ConfigRegisterPlayers>();
    protected float CanvasWidth => canvasMachineRectTrans.Width;
    protected float CanvasHeight => canvasMachineRectTrans.Height;
    /// <summary>The name as it will be registered: trimmed and cut to the longest name a player may have.</summary>
    public string PlayerName => CleanName(inputName.Text);

    public static string CleanName(string typed)
    {
        var name = (typed ?? "").Trim();
        return name.Length > MAX_NAME_LENGTH ? name[..MAX_NAME_LENGTH].TrimEnd() : name;
    }

    public override void Start()
    {
        LayOut();
        if (enterFromRight) EnterFromRight();
        GoToStep(1);
        cardPosition.callback = OnReadCard;
        // The player of this popup takes the last seat: no one can be registered after him.
        if (!Registration.HasRoomAfter(Matches.Current.players.Count + 1))
            SetButtonState(buttonRegister, buttonRegisterSprite, textRegisterSprite1, buttonRegisterShadow, false);
        bool cards = Matches.Current.playWithCards;
        buttonHelp.SetActive(cards);
        playerColorsWithoutCards.SetActive(!cards);
        virtualCards?.Node.SetActive(cards);
        textButtonLabel.Text = cards ? "REGISTRAR CARTÃO" : "ESCOLHER COR";
        textMessageStep1.Text = InstructionText(cards);
        foreach (var p in Matches.Current.players)
        {
            var button = ColorButton(p.pinColorEnum)
                ?? throw new ErroException("StepName", "Cor do jogador inexistente: " + p.pinColorEnum);
            button.SetActive(false);
        }
        MachinePictures.CloseUp(Enum.GetValues<ColorPinType>().Take(6).Select(c => ColorButton(c)!));
        ShowRegisteredSoFar();
        if (!cards)
        {
            // Without the help button the texts take the whole width of their area.
            foreach (var l in new[] { textTitleStep1, textMessageStep1 })
            {
                l.Node.X = 0;
                l.Node.Width = 600;
            }
        }
        UpdateTextMsg();
    }

    protected virtual string InstructionText(bool cards) =>
        cards ? "Encoste o seu cartão no espaço abaixo" : "Escolha a sua cor no espaço abaixo";

    protected virtual void EnterFromRight() => stepName.Position = new Vector2(CanvasWidth, 0);

    private void ShowRegisteredSoFar()
    {
        var players = Matches.Current.players;
        registeredSoFar.SetActive(players.Count > 0);
        int count = Math.Min(players.Count, 5);
        for (int i = 0; i < 5; i++)
        {
            var chip = registeredSoFar.Require("Player" + (i + 1));
            chip.SetActive(i < count);
            if (i >= count) continue;
            int row = i / 3, inRow = Math.Min(3, count - row * 3);
            chip.Position = new Vector2((i % 3 - (inRow - 1) / 2f) * 216, -row * 70);
            PlayerSymbols.Mark(chip.Require("Color").RequireComponent<Image>(), players[i].pinColorEnum);
            // One line inside the chip: a long name is shortened with "…", never wrapped out of it.
            var name = chip.Require("Name").RequireComponent<Label>();
            name.Wrap = false;
            name.Text = TextFit.Shorten(players[i].name, name.Node.Width, name.FontSize, true);
        }
    }

    public Node? ColorButton(ColorPinType color) => color switch
    {
        ColorPinType.Yellow => buttonCircleYellow,
        ColorPinType.Blue => buttonCircleBlue,
        ColorPinType.Green => buttonCircleGreen,
        ColorPinType.Red => buttonCircleRed,
        ColorPinType.Purple => buttonCirclePurple,
        ColorPinType.Grey => buttonCircleGrey,
        _ => null,
    };

    public void UpdateTextMsg()
    {
        int count = Matches.Current.players.Count;
        if (count < PROMPTS.Length) textMsg.Text = PROMPTS[count];
    }

    // ---- steps ----

    public virtual void GoToStep(int step)
    {
        var tweens = Loop.Tweens;
        switch (step)
        {
            case 1:
                this.step = 1;
                tweens.Move(stepName, Flat(POS_STEP_NAME_CENTER), SLIDE_SECONDS, Ease.Default);
                tweens.Move(stepMachine, new Vector2(CanvasWidth, POS_Y_MACHINE), SLIDE_SECONDS, Ease.Default);
                textStatus.Text = "";
                ShowBackOnName();
                StopReader();
                inputName.Focus();
                break;
            case 2:
                this.step = 2;
                EnterMachine();
                tweens.Move(stepName, Flat(POS_STEP_NAME_LEFT), SLIDE_SECONDS, Ease.Default, onComplete: StartReaderOnMachine);
                tweens.Move(stepMachine, new Vector2(0, POS_Y_MACHINE), SLIDE_SECONDS, Ease.Default);
                break;
            default:
                throw new ErroException("StepName", "Step inválido");
        }
    }

    /// <summary>Only the first player's name has a step before it, the choice of cards or colours: its back arrow (and Escape) goes there.</summary>
    protected void ShowBackOnName()
    {
        bool first = Matches.Current.players.Count == 0;
        Screen?.ShowBack(first);
        Screen?.SetActionOnBack(first ? BackToCardMode : null);
    }

    private void BackToCardMode() => Loop.ChangeScene(SceneType.ChooseCardMode);

    /// <summary>What entering the machine step shows, before the slide.</summary>
    protected void EnterMachine()
    {
        textStatus.Text = "";
        textTitleStep1.Text = TEXT_WELCOME + PlayerName;
        textDisplayName.Text = PlayerName;
        Screen?.ShowBack(true);
        stepMachine1.SetActive(true);
        stepMachine2.SetActive(false);
        inputName.Blur();
    }

    protected void StartReaderOnMachine()
    {
        // A back press during the slide has already left the step.
        if (step == 2 && !IsPrinted) cardPosition.StartRead();
    }

    protected void StopReader() => Reading.Stop(cardPosition);

    // ---- handlers ----

    public void OnClickNext()
    {
        Audio?.PlaySound(SoundEffectTypes.Click1);
        if (step != 1) return;
        var name = PlayerName;
        if (name.Length == 0)
        {
            textStatus.Text = TEXT_EMPTY_NAME;
            return;
        }
        if (Registration.IsNameTaken(Matches.Current, name))
        {
            textStatus.Text = Registration.NAME_TAKEN;
            return;
        }
        inputName.Text = name;
        Screen?.SetActionOnBack(() => GoToStep(1));
        GoToStep(2);
    }

    public void OnInputChange()
    {
        Audio?.PlaySound(SoundEffectTypes.EnterNumbers2);
        if (textStatus.Text.Length > 0 && PlayerName.Length > 0) textStatus.Text = "";
    }

    public void OnReadCard(ColorPinType pinColor)
    {
        // A card laid after the step was left, or over a printed receipt, is not a new reading.
        if (step != 2 || IsPrinted || registered) return;
        if (Registration.IsColorTaken(Matches.Current, pinColor))
        {
            stepMachine1.SetActive(false);
            stepMachine2.SetActive(true);
            if (Matches.Current.playWithCards) EnableCardRead(1);
            else
            {
                textMessageStep2a.Text = TEXT_COLOR_TAKEN;
                textMessageStep2b.Text = TEXT_OTHER_COLOR;
            }
            return;
        }
        // Only a printed receipt is redone by the back button; a refused colour keeps the way back to the name.
        Screen?.SetActionOnBack(OnClickRedo);
        playerColorEnum = pinColor;
        playerColor = MyUtil.GetColorByEnum(pinColor);
        playerDisabledColor = MyUtil.GetDisabledColorByEnum(pinColor);
        PlayerSymbols.Mark(iconPlayerColor, pinColor);
        textPlayerName.Text = PlayerName;
        textInitialMoney.Text = "$" + MyUtil.FormatTextMoney(Matches.Storage.GetInitialMoney());
        PlaceReceiveLabel();
        FillRegisteredList();
        bool canStart = Registration.CanStartWith(Matches.Current.players.Count + 1);
        SetButtonState(buttonStartGame.Node.RequireComponent<Button>(), buttonStartGame, textStartGame, buttonStartShadow, canStart);
        Audio?.PlaySound(SoundEffectTypes.Print);
        IsPrinted = true;
        PrintReceipt();
        StopReader();
        Screen?.ShowBack(true);
    }

    /// <summary>Starts the reader after some game seconds; leaving the step cancels the wait.</summary>
    public void EnableCardRead(float seconds) => Reading.After(seconds, StartReaderOnMachine);

    public const float NAME_FONT = 44;
    public const float NAME_FONT_MIN = 24;

    /// <summary>
    /// The name as large as its row allows with the number label right after it; a name too wide even at the
    /// smallest size keeps its row and the label shortens.
    /// </summary>
    private void PlaceReceiveLabel()
    {
        int number = Matches.Current.players.Count + 1;
        var r = Loop.Renderer;
        var nameNode = textPlayerName.Node;
        var tag = textReceive.Node;
        float left = nameNode.X - nameNode.Width / 2;
        float right = PAPER_WIDTH / 2 - 30;
        const float gap = 16;
        float Fit(float tagWidth)
        {
            float room = right - left - gap - tagWidth;
            textPlayerName.FontSize = NAME_FONT;
            float w = textPlayerName.MeasureWidth(r);
            return w <= room ? NAME_FONT : MathF.Max(NAME_FONT_MIN, NAME_FONT * room / w);
        }
        textReceive.Text = "JOGADOR " + number;
        float tagW = TAG_WIDTH;
        float size = Fit(tagW);
        textPlayerName.FontSize = size;
        if (left + textPlayerName.MeasureWidth(r) + gap + tagW > right)
        {
            textReceive.Text = "Nº " + number;
            tagW = TAG_WIDTH_SHORT;
            size = Fit(tagW);
        }
        textPlayerName.FontSize = size;
        textPlayerName.MinFontSize = size;
        float width = MathF.Min(textPlayerName.MeasureWidth(r), right - left - gap - tagW);
        tag.Width = tagW;
        tag.Position = new Vector2(left + width + gap + tagW / 2, tag.Position.Y);
    }

    private void FillRegisteredList()
    {
        var players = Matches.Current.players;
        for (int i = 0; i < textRegisteredPlayers.Count; i++)
        {
            var row = textRegisteredPlayers[i];
            var icon = iconRegisteredPlayers[i];
            if (i < players.Count)
            {
                icon.Node.SetActive(true);
                PlayerSymbols.Mark(icon, players[i].pinColorEnum);
                row.Wrap = false;
                row.Text = TextFit.Shorten(players[i].name, row.Node.Width, row.FontSize, false);
                row.Color = Widgets.Theme.Ink;
            }
            else
            {
                icon.Node.SetActive(false);
                row.Text = EMPTY_ROW;
                row.Color = Widgets.Theme.InkSoft;
            }
        }
    }

    /// <summary>Full alpha, pressable and raised, or dimmed, inert and flat.</summary>
    public static void SetButtonState(Button button, Image sprite, Label text, Node shadow, bool enabled)
    {
        float a = enabled ? 1 : DIMMED_ALPHA;
        button.Interactable = enabled;
        sprite.Color = sprite.Color.WithAlpha(a);
        text.Color = text.Color.WithAlpha(a);
        shadow.SetActive(enabled);
    }

    public void OnClickRegisterAnother()
    {
        if (registered || !IsPrinted) return;
        registered = true;
        UpdateTextMsg();
        Audio?.PlaySound(SoundEffectTypes.Click1);
        Screen?.AddPlayer(PlayerName, playerColorEnum);
        LeaveBack();
        WithdrawReceipt(() => Screen?.NextPlayer());
    }

    /// <summary>The redo button: the receipt goes away and the machine waits for a card or colour again.</summary>
    public void OnClickRedoButton()
    {
        Audio?.PlaySound(SoundEffectTypes.Redo);
        OnClickRedo();
    }

    public void OnClickRedo()
    {
        if (registered || !IsPrinted) return;
        IsPrinted = false;
        Screen?.SetActionOnBack(() => GoToStep(1));
        cardPosition.StartRead();
        WithdrawReceipt(() =>
        {
            // Hidden until the machine is back around it.
            paper.SetActive(false);
            PutPaperInMachine();
        });
        ReturnMachine();
    }

    public void OnClickStartMatch()
    {
        if (registered || !IsPrinted) return;
        registered = true;
        Audio?.PlaySound(SoundEffectTypes.Click1);
        Screen?.AddPlayer(PlayerName, playerColorEnum);
        LeaveBack();
        LeaveForMatch();
    }

    /// <summary>Once a player is added nothing may undo it: the back button goes until the next popup.</summary>
    private void LeaveBack()
    {
        Screen?.ShowBack(false);
        Screen?.SetActionOnBack(null);
    }

    public void OnClickMachineHelp() => MachinePictures.OpenCardHelp();

    public void OnClickPointYellow() => OnReadCard(ColorPinType.Yellow);
    public void OnClickPointBlue() => OnReadCard(ColorPinType.Blue);
    public void OnClickPointGreen() => OnReadCard(ColorPinType.Green);
    public void OnClickPointRed() => OnReadCard(ColorPinType.Red);
    public void OnClickPointPurple() => OnReadCard(ColorPinType.Purple);
    public void OnClickPointGrey() => OnReadCard(ColorPinType.Grey);

    // ---- motions ----

    /// <summary>Places the machine, the tray, the receipt's printed place and the buttons for this display.</summary>
    protected virtual void LayOut()
    {
        float h = CanvasHeight;
        bool cards = Matches.Current.playWithCards;
        float promptY = PromptScreenY(h);
        stepMachine1.Y = promptY - POS_Y_MACHINE;
        stepMachine2.Y = promptY - POS_Y_MACHINE;
        float trayY = promptY - PROMPT_HEIGHT / 2 - 16 - TRAY_HEIGHT / 2;
        if (virtualCards != null) virtualCards.Node.Y = trayY - POS_Y_MACHINE;

        float top = cards ? trayY - TRAY_HEIGHT / 2 - 16 : promptY - PROMPT_HEIGHT / 2 - 24;
        float bottom = -h / 2 + 20;
        // Smaller on a short display, so that the reader stays whole on it.
        float s = Terminal.MachineFit.Scale(top, bottom, MACHINE_SCALE);
        float bodyH = Terminal.MachinePictures.BodyHeight * s;
        float centre = top - bottom >= bodyH ? (top + bottom) / 2 : top - bodyH / 2;
        machineUpY = centre - POS_Y_MACHINE;
        // Printed, the machine leaves the display so that only the receipt and its buttons remain.
        machineDownY = -h / 2 - bodyH / 2 - 20 - POS_Y_MACHINE;
        cardMachine.Scale = new Vector2(s);
        cardMachine.Position = new Vector2(0, machineUpY);
        Terminal.MachineFit.KeepReadable(cardMachine, s, paper);

        var (paperY, buttonsY) = ReceiptLayout(h);
        paperPrintedY = paperY - POS_Y_MACHINE;
        PlacePaperRest(s);
        buttons.Position = new Vector2(0, buttonsY - POS_Y_MACHINE);
    }

    /// <summary>The receipt's resting place follows the machine's place and scale.</summary>
    protected void PlacePaperRest(float machineScale)
    {
        paperRest = new Vector2(0, machineUpY) + Flat(POS_PAPER_DOWN) * machineScale;
        PaperRestScale = PAPER_REST_SCALE * machineScale;
        PutPaperInMachine();
    }

    protected void PutPaperInMachine()
    {
        paper.Position = paperRest;
        paper.Scale = new Vector2(PaperRestScale);
    }

    /// <summary>Centre of the machine's message area on the display.</summary>
    protected static float PromptScreenY(float h) => h / 2 - 215;

    /// <summary>The printed receipt and its two rows of buttons, centred together below the top bar.</summary>
    protected static (float paperY, float buttonsY) ReceiptLayout(float h)
    {
        float paperH = RECEIPT_WIDTH / PAPER_WIDTH * PAPER_HEIGHT;
        float group = paperH + 30 + BUTTONS_HEIGHT;
        float top = h / 2 - 130, bottom = -h / 2 + 30;
        float groupTop = (top + bottom) / 2 + group / 2;
        return (groupTop - paperH / 2, groupTop - paperH - 30 - BUTTONS_HEIGHT / 2);
    }

    /// <summary>The receipt prints out of the machine while the machine goes down and away.</summary>
    protected virtual void PrintReceipt()
    {
        HideMachineMessages();
        var m = cardMachine.Position;
        Replay(tweenCardMachine).Configure(TweenType.EaseOut, new Vector3(0, m.Y, 0), new Vector3(0, machineDownY, 0), 1f, false, null);
        tweenCardMachine.Play(0);
        PrintPaper(new Vector3(0, paperPrintedY, 0), RECEIPT_WIDTH / PAPER_WIDTH);
    }

    protected void HideMachineMessages()
    {
        // The receipt needs the room of the message area and of the cards.
        stepMachine1.SetActive(false);
        stepMachine2.SetActive(false);
        virtualCards?.Node.SetActive(false);
    }

    protected void PrintPaper(Vector3 printedAt, float scale)
    {
        paper.SetActive(true);
        Replay(tweenPaper).Configure(TweenType.None, new Vector3(paperRest, 0), printedAt, 1.5f, false, null);
        tweenPaper.Play(0);
        var ps = paper.Scale;
        Replay(tweenPaperScale).Configure(TweenType.EaseOut, new Vector3(ps.X, ps.Y, 1), new Vector3(scale, scale, scale), 1f, false, null);
        tweenPaperScale.Play(0.8f);
        Replay(tweenButtons).Configure(TweenType.BackOut, Vector3.Zero, Vector3.One, 1f, false, null);
        tweenButtons.Play(1.5f);
    }

    /// <summary>How far the receipt flies up when it goes away: 1500 in the machine's units.</summary>
    protected virtual float ReceiptLift => 1500 * MACHINE_SCALE;

    /// <summary>The buttons shrink and the receipt flies up; <paramref name="arrived"/> runs when it is gone.</summary>
    protected void WithdrawReceipt(Action arrived)
    {
        var b = buttons.Scale;
        Replay(tweenButtons).Configure(TweenType.BackIn, new Vector3(b.X, b.Y, 1), Vector3.Zero, 1f, false, null);
        tweenButtons.Play(0);
        Hold(tweenPaperScale, paper.Scale);
        var p = new Vector3(paper.Position, 0);
        Replay(tweenPaper).Configure(TweenType.None, p, p + new Vector3(0, ReceiptLift, 0), 1f, false, arrived);
        tweenPaper.Play(0);
    }

    /// <summary>After a redo: the machine comes back up with its message area, ready for another reading.</summary>
    protected virtual void ReturnMachine()
    {
        Loop.Tweens.Move(stepMachine, new Vector2(0, POS_Y_MACHINE), SLIDE_SECONDS, Ease.QuadOut);
        var m = cardMachine.Position;
        Replay(tweenCardMachine).Configure(TweenType.EaseOut, new Vector3(m, 0), new Vector3(0, machineUpY, 0), 1f, false, MachineBack);
        tweenCardMachine.Play(0);
        ShowMachineMessages();
    }

    /// <summary>The machine is up again with the receipt inside, ready to print.</summary>
    protected void MachineBack()
    {
        if (!IsPrinted) paper.SetActive(true);
    }

    protected void ShowMachineMessages()
    {
        stepMachine1.SetActive(true);
        stepMachine2.SetActive(false);
        virtualCards?.Node.SetActive(Matches.Current.playWithCards);
    }

    /// <summary>The machine panel slides away with the receipt, then the starting money follows.</summary>
    protected virtual void LeaveForMatch()
    {
        Loop.Tweens.Move(stepMachine, new Vector2(CanvasWidth, 440), SLIDE_SECONDS, Ease.Default, onComplete: FinishMatchSlide);
    }

    protected void FinishMatchSlide()
    {
        Screen?.StartChangeInitial();
        Node.Destroy();
    }

    /// <summary>A tween about to be given a new motion: a delayed start of its old one must not fire later.</summary>
    protected static T Replay<T>(T tween) where T : TweenBase
    {
        tween.StopAllRoutines();
        return tween;
    }

    /// <summary>Stops a scale tween where it is.</summary>
    protected static void Hold(TweenScale tween, Vector2 at)
    {
        var v = new Vector3(at.X, at.Y, 1);
        Replay(tween).Configure(TweenType.None, v, v, 0, false, null);
        tween.Play(0);
    }

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

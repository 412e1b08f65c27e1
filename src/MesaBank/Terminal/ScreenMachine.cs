using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Services;

namespace MesaBank.Terminal;

/// <summary>
/// The card machine: shows the operation and the amount, identifies the player by card or colour,
/// tests his money and prints the receipt. Done applies the balance change and hands the player to the opener.
/// </summary>
public sealed partial class ScreenMachine : Component
{
    /// <summary>Vertical position the machine slides down to when the receipt is printed.</summary>
    public const float POS_MACHINE_DOWN = -1080;
    /// <summary>Where the printed receipt comes to rest on the display, in reference pixels above the centre.</summary>
    public const float PAPER_REST_Y = 70;

    public ActionType actionType;
    public Player? player;
    public Player? player2;
    public long amount;
    public Action<Player>? callbackDone;
    public Action? callbackCancel;

    public CardPosition cardPosition = null!;
    public Node rectTransMachine = null!;
    public Node rectTransPaper = null!;
    public Node rectTransButtons = null!;
    public Node buttonDone = null!;
    public Node buttonCancel = null!;
    public Label textPayOrReceive = null!;
    public Label textValue = null!;
    public Label textMortgagePrice = null!;
    public Label textMortgagePriceAmount = null!;
    public Label textJuros = null!;
    public Label textJurosAmount = null!;
    public Node stepMachine1 = null!;
    public Label textHelpMessage = null!;
    public Node stepMachine2 = null!;
    public Label textMessageMachine2a = null!;
    public Label textMessageMachine2b = null!;
    public Node buttonHelp = null!;
    public Node playerColorsWithoutCards = null!;
    public Node playerColorYellow = null!, playerColorBlue = null!, playerColorGreen = null!,
        playerColorRed = null!, playerColorPurple = null!, playerColorGrey = null!;
    public Node? virtualCards;

    public Node paperOk = null!;
    public Label textPlayerName = null!;
    public Image spritePlayerColor = null!;
    public Label textBalanceOldAmount = null!;
    public Label textPayOrReceivePaper = null!;
    public Label textPayOrReceivePaperAmount = null!;
    public Label textBalanceNewAmount = null!;
    public Label textMessage = null!;

    public Node paperNoMoney = null!;
    public Label textNoMoney = null!;
    public Label textNoMoneyBalance = null!;
    public Label textNoMoneyMissing = null!;

    public Node paperPayPlayer = null!;
    public Label textPPBalance = null!;
    public Image spritePPPlayer1Color = null!;
    public Label textPPPlayer1Name = null!, textPPPlayer1OldBalance = null!, textPPPlayer1NewBalance = null!;
    public Image spritePPPlayer2Color = null!;
    public Label textPPPlayer2Name = null!, textPPPlayer2OldBalance = null!, textPPPlayer2NewBalance = null!;

    /// <summary>Set with the template: all six colour buttons stay visible.</summary>
    public bool dontDisable;

    /// <summary>Done leaves the balance to the opener's core call, which checks and applies the operation whole (the salary).</summary>
    public bool coreApplies;
    // Only tells who the player is, without an amount or a receipt (who leaves the match, and to whom).
    private bool identifyOnly;
    private Player? excluded;
    private string excludedFirst = "", excludedSecond = "";

    private CardReading? reading;
    private CardReading Reading => reading ??= new CardReading(this);

    /// <summary>The receipt has been printed: the machine waits for Done or Cancel.</summary>
    public bool IsPrinted { get; private set; }
    // Done or Cancel was taken: the opener closes the machine, a second press must not apply the operation twice.
    private bool answered;
    // A player was identified: later readings (another finger, a card laid while the machine slides away) are not his.
    private bool identified;

    public const string PROMPT_WITH_CARDS = "###############, encoste o seu cartão no espaço abaixo.";
    public const string PROMPT_WITHOUT_CARDS = "###############, escolha sua cor no espaço abaixo.";
    public const string NO_MONEY =
        "###############, seu saldo é insuficiente para realizar essa operação. Use as seguintes opções para obter mais fundos:\n\n- Vender imóveis de um Terreno\n- Vender títulos a um jogador\n- Hipotecar um título\n\nTente novamente após obter mais fundos.";

    public const string PAYER_AS_RECEIVER_A = "Esse cartão é de quem está pagando.";
    public const string PAYER_AS_RECEIVER_B = "Encoste o cartão de quem vai receber";

    private ManagerAudio? Audio => Loop.Sounds();
    private float MachineScale => Loop.MachineScale();

    // ---- configuration ----

    public void Configure(ActionType actionType, Player? player, long amount, Action<Player>? callbackDone, Action? callbackCancel, Player? player2, bool startCardRead)
    {
        this.actionType = actionType;
        this.player = player;
        this.amount = amount;
        this.callbackDone = callbackDone;
        this.callbackCancel = callbackCancel;
        this.player2 = player2;
        answered = false;
        identified = false;

        switch (actionType)
        {
            case ActionType.Deposit:
            case ActionType.MortgageSave:
                SetOperation("RECEBIMENTO:", "+$" + MyUtil.FormatTextMoney(amount));
                break;
            case ActionType.Payment:
                SetOperation("PAGAMENTO:", "-$" + MyUtil.FormatTextMoney(amount));
                break;
            case ActionType.MortgageWithdraw:
                SetOperation("PAGAMENTO:", "-$" + MyUtil.FormatTextMoney(amount));
                // The mortgage value and the interest are shown apart, worked back from the price.
                var (mortgage, interest) = Bank.SplitRetrievalPrice(amount);
                textMortgagePriceAmount.Text = "$" + MyUtil.FormatTextMoney(mortgage);
                textJurosAmount.Text = "$" + MyUtil.FormatTextMoney(interest);
                break;
            default:
                throw new ErroException("ScreenMachine", "Tipo de ação inexistente");
        }
        bool withdraw = actionType == ActionType.MortgageWithdraw;
        textMortgagePrice.Node.SetActive(withdraw);
        textMortgagePriceAmount.Node.SetActive(withdraw);
        textJuros.Node.SetActive(withdraw);
        textJurosAmount.Node.SetActive(withdraw);
        if (!withdraw)
        {
            textPayOrReceive.Node.Y = CenteredLabelY;
            textValue.Node.Y = CenteredValueY;
        }

        if (player != null) PrepareReceipt();

        var template = Matches.Current.playWithCards ? PROMPT_WITH_CARDS : PROMPT_WITHOUT_CARDS;
        textHelpMessage.Text = template.Replace("###############", player?.name ?? "Jogador", StringComparison.Ordinal);

        if (Matches.Current.playWithCards && startCardRead) EnableCardRead(0);
    }

    /// <summary>
    /// A machine that only identifies a player: the display shows the question, a reading of a player still in
    /// the match goes to <paramref name="onIdentified"/> at once. <paramref name="excluded"/> is refused with the two lines given.
    /// </summary>
    public void ConfigureIdentify(string label, string value, Action<Player> onIdentified, Action? onCancel,
        Player? excluded = null, string excludedFirst = "", string excludedSecond = "")
    {
        Configure(ActionType.Payment, null, 0, onIdentified, onCancel, null, false);
        identifyOnly = true;
        this.excluded = excluded;
        this.excludedFirst = excludedFirst;
        this.excludedSecond = excludedSecond;
        textPayOrReceive.Text = label;
        textValue.Text = value;
        if (Matches.Current.playWithCards) EnableCardRead(0);
    }

    private void SetOperation(string label, string value)
    {
        textPayOrReceive.Text = label;
        textValue.Text = value;
        textPayOrReceivePaper.Text = label;
        textPayOrReceivePaperAmount.Text = value;
    }

    public override void Start()
    {
        stepMachine1.SetActive(true);
        stepMachine2.SetActive(false);
        cardPosition.callback = OnReadCard;
        if (Matches.Current.playWithCards)
        {
            textMessageMachine2a.Text = "Não foi possível ler o seu cartão.";
            textMessageMachine2b.Text = "Encoste o seu cartão no espaço abaixo novamente";
            buttonHelp.SetActive(true);
            playerColorsWithoutCards.SetActive(false);
        }
        else
        {
            textMessageMachine2a.Text = "Essa cor não é a cor esperada.";
            textMessageMachine2b.Text = "Escolha outra cor";
            buttonHelp.SetActive(false);
            // The prompt takes the help button's room.
            textHelpMessage.Node.X = 0;
            textHelpMessage.Node.Width = 620;
            playerColorsWithoutCards.SetActive(true);
            DisableUnusedColors();
        }
        virtualCards?.SetActive(Matches.Current.playWithCards);
        var (s, y) = MachineFit.InPanel(Loop.ReferenceHeight, Matches.Current.playWithCards, MachineScale);
        rectTransMachine.Scale = new Vector2(s, s);
        rectTransMachine.Y = y;
        MachineFit.KeepReadable(rectTransMachine, s, rectTransPaper);
    }

    public void DisableUnusedColors()
    {
        if (dontDisable) return;
        foreach (var b in ColorButtons()) b.SetActive(false);
        foreach (var p in Matches.Current.players)
        {
            if (player2 != null && p.pinColorEnum == player2.pinColorEnum) continue;
            ColorButton(p.pinColorEnum).SetActive(true);
        }
        MachinePictures.CloseUp(ColorButtons());
        MachinePictures.NameColorButtons(ColorButtons().ToList());
    }

    private IEnumerable<Node> ColorButtons() => new[] { playerColorYellow, playerColorBlue, playerColorGreen, playerColorRed, playerColorPurple, playerColorGrey };

    private Node ColorButton(ColorPinType c) => c switch
    {
        ColorPinType.Yellow => playerColorYellow,
        ColorPinType.Blue => playerColorBlue,
        ColorPinType.Green => playerColorGreen,
        ColorPinType.Red => playerColorRed,
        ColorPinType.Purple => playerColorPurple,
        ColorPinType.Grey => playerColorGrey,
        _ => throw new ErroException("ScreenMachine", "Tipo de cor inexistente"),
    };

    // ---- the receipt ----

    private void PrepareReceipt()
    {
        var p = player!;
        // A balance that would not fit in an amount is refused by the bank, never wrapped round.
        if (Bank.WouldOverflow(actionType, p, amount))
        {
            NoMoneyReceipt();
            // Refused for its size, not for want of money: leaving the match is no answer to it.
            ShowBankruptButton(false);
            textNoMoney.Text = Bank.TOO_LARGE;
            if (paperNoMoney.Find("Title")?.GetComponent<Label>() is { } title) title.Text = Bank.TOO_LARGE_TITLE.ToUpperInvariant();
            paperNoMoney.Find("Missing")?.SetActive(false);
            textNoMoneyMissing.Node.SetActive(false);
            return;
        }
        switch (actionType)
        {
            case ActionType.Payment:
                if (!Bank.HasSufficientFunds(p, amount)) NoMoneyReceipt();
                else NormalReceipt(p.money - amount, null);
                break;
            case ActionType.Deposit:
                if (Loop.MachineTable() is { IsPayingPlayer: true }) PayPlayerReceipt();
                else NormalReceipt(p.money + amount, null);
                break;
            case ActionType.MortgageSave:
                NormalReceipt(p.money + amount, "Entregue o título hipotecado ao banco.");
                break;
            case ActionType.MortgageWithdraw:
                if (!Bank.HasSufficientFunds(p, amount)) NoMoneyReceipt();
                else NormalReceipt(p.money - amount, "Recupere o título hipotecado do banco.");
                break;
            default:
                throw new ErroException("ScreenMachine", "Tipo de ação inexistente");
        }
    }

    /// <summary>The no-money receipt also offers to leave the match; the cancel makes room for it.</summary>
    public Node? buttonBankrupt;

    private void ShowBankruptButton(bool show)
    {
        if (buttonBankrupt == null) return;
        // Only a payment the player cannot make: a retrieval he cannot afford he may simply leave.
        bool offered = show && actionType == ActionType.Payment && Loop.MachineTable() != null && player != null
            && Bank.BankruptcyRefusal(Matches.Current, player, null) == null;
        buttonBankrupt.SetActive(offered);
        buttonCancel.X = offered ? -165 : 0;
        buttonCancel.Width = offered ? 300 : 420;
        buttonCancel.Find("Label")!.Width = buttonCancel.Width - 24;
    }

    public void OnClickBankrupt()
    {
        if (answered || player == null) return;
        answered = true;
        Audio?.PlaySound(SoundEffectTypes.Click1);
        Loop.MachineTable()?.BankruptFromReceipt(player);
    }

    private void NormalReceipt(long newBalance, string? note)
    {
        var p = player!;
        paperOk.SetActive(true);
        paperNoMoney.SetActive(false);
        paperPayPlayer.SetActive(false);
        buttonDone.SetActive(true);
        buttonCancel.SetActive(false);
        textPlayerName.Text = p.name;
        PlayerSymbols.Mark(spritePlayerColor, p.pinColorEnum);
        textBalanceOldAmount.Text = "$" + MyUtil.FormatTextMoney(p.money);
        textBalanceNewAmount.Text = "$" + MyUtil.FormatTextMoney(newBalance);
        textMessage.Node.SetActive(note != null);
        textMessage.Text = note ?? "";
    }

    private void NoMoneyReceipt()
    {
        paperOk.SetActive(false);
        paperNoMoney.SetActive(true);
        paperPayPlayer.SetActive(false);
        buttonDone.SetActive(false);
        buttonCancel.SetActive(true);
        ShowBankruptButton(true);
        var p = player!;
        textNoMoney.Text = NO_MONEY.Replace("###############", p.name, StringComparison.Ordinal);
        textNoMoneyBalance.Text = "$" + MyUtil.FormatTextMoney(p.money);
        textNoMoneyMissing.Text = "$" + MyUtil.FormatTextMoney(Bank.Shortfall(p, amount));
    }

    private void PayPlayerReceipt()
    {
        var receiver = player!;
        var payer = player2!;
        paperOk.SetActive(false);
        paperNoMoney.SetActive(false);
        paperPayPlayer.SetActive(true);
        buttonDone.SetActive(true);
        buttonCancel.SetActive(false);
        textPPBalance.Text = "$" + MyUtil.FormatTextMoney(amount);
        PlayerSymbols.Mark(spritePPPlayer1Color, payer.pinColorEnum);
        textPPPlayer1Name.Text = payer.name;
        // The payer was charged when his card was read.
        textPPPlayer1OldBalance.Text = "$" + MyUtil.FormatTextMoney(payer.money + amount);
        textPPPlayer1NewBalance.Text = "$" + MyUtil.FormatTextMoney(payer.money);
        PlayerSymbols.Mark(spritePPPlayer2Color, receiver.pinColorEnum);
        textPPPlayer2Name.Text = receiver.name;
        textPPPlayer2OldBalance.Text = "$" + MyUtil.FormatTextMoney(receiver.money);
        textPPPlayer2NewBalance.Text = "$" + MyUtil.FormatTextMoney(receiver.money + amount);
    }

    // ---- reading ----

    public void OnReadCard(ColorPinType pinColor)
    {
        if (identified) return;
        var game = Loop.MachineTable();
        if (identifyOnly)
        {
            ReadIdentity(pinColor);
            return;
        }
        if (game is { IsPayingPlayer: true })
        {
            ReadPayingPlayer(game, pinColor);
            return;
        }
        if (player != null)
        {
            var read = Matches.Current.GetPlayerByColorEnum(pinColor);
            if (read == null || read.pinColorEnum != player.pinColorEnum)
            {
                ShowError();
                return;
            }
        }
        else
        {
            player = Matches.Current.GetPlayerByColorEnum(pinColor);
            if (player == null)
            {
                ShowError();
                return;
            }
            if (Matches.Current.bankruptcies.HasLeft(player))
            {
                var left = player;
                player = null;
                ShowMessage(Bankruptcies.LeftText(left), "");
                return;
            }
            // Refused by the bank before any receipt: the machine says so and waits, the way out stays open.
            if (Bank.WouldOverflow(actionType, player, amount))
            {
                player = null;
                ShowMessage(Bank.TOO_LARGE_TITLE, Bank.TOO_LARGE);
                return;
            }
            PrepareReceipt();
        }
        identified = true;
        var second = actionType switch
        {
            ActionType.Payment => SoundEffectTypes.LoseMoney,
            ActionType.Deposit => SoundEffectTypes.ReceiveMoney,
            ActionType.MortgageSave => SoundEffectTypes.Mortgage,
            _ => SoundEffectTypes.RetrievePlace,
        };
        Audio?.PlaySoundsInOrder(new List<SoundEffectTypes> { SoundEffectTypes.Print, second });
        PrintPaper();
        cardPosition.StopRead();
        game?.HideBack();
    }

    private void ReadPayingPlayer(IMachineTable game, ColorPinType pinColor)
    {
        var read = Matches.Current.GetPlayerByColorEnum(pinColor);
        if (read == null)
        {
            EnableCardRead(1);
            return;
        }
        if (Matches.Current.bankruptcies.HasLeft(read))
        {
            ShowMessage(Bankruptcies.LeftText(read), "");
            return;
        }
        if (actionType == ActionType.Deposit)
        {
            // The payer's own card: a player cannot pay himself.
            if (player2 != null && read.id == player2.id)
            {
                ShowMessage(PAYER_AS_RECEIVER_A, PAYER_AS_RECEIVER_B);
                return;
            }
            if (Bank.WouldOverflow(ActionType.Deposit, read, amount))
            {
                ShowMessage(Bank.TOO_LARGE_TITLE, Bank.TOO_LARGE);
                return;
            }
            identified = true;
            player = read;
            Audio?.PlaySound(SoundEffectTypes.ReceiveMoney);
            PrepareReceipt();
            PrintPaper();
            game.IsPayingPlayer = false;
            cardPosition.StopRead();
            game.HideBack();
        }
        else if (actionType == ActionType.Payment)
        {
            if (!Bank.ChargePayer(read, amount))
            {
                ShowMessage("Saldo insuficiente", "");
                return;
            }
            identified = true;
            player = read;
            Audio?.PlaySound(SoundEffectTypes.LoseMoney);
            cardPosition.StopRead();
            game.HideBack();
            callbackDone?.Invoke(read);
        }
    }

    private void ReadIdentity(ColorPinType pinColor)
    {
        var read = Matches.Current.GetPlayerByColorEnum(pinColor);
        if (read == null)
        {
            ShowError();
            return;
        }
        if (Matches.Current.bankruptcies.HasLeft(read))
        {
            ShowMessage(Bankruptcies.LeftText(read), "");
            return;
        }
        if (excluded != null && read.id == excluded.id)
        {
            ShowMessage(excludedFirst, excludedSecond);
            return;
        }
        identified = true;
        player = read;
        Audio?.PlaySound(SoundEffectTypes.Click2);
        cardPosition.StopRead();
        callbackDone?.Invoke(read);
    }

    /// <summary>Refuses a reading with a message on the machine's display and goes on reading.</summary>
    private void ShowMessage(string first, string second)
    {
        textMessageMachine2a.Text = first;
        textMessageMachine2b.Text = second;
        stepMachine1.SetActive(false);
        stepMachine2.SetActive(true);
        EnableCardRead(1);
    }

    private void ShowError()
    {
        stepMachine1.SetActive(false);
        stepMachine2.SetActive(true);
        EnableCardRead(1);
    }

    /// <summary>
    /// The players went back from this machine: it slides away and goes, and reads nobody on its way out
    /// (a card key or a colour touched during the slide would identify a player for an operation left behind).
    /// </summary>
    public void StopReading()
    {
        identified = true;
        Reading.Stop(cardPosition);
    }

    /// <summary>Starts the card reader after some game seconds; closing the machine cancels the wait.</summary>
    public void EnableCardRead(float seconds) => Reading.After(seconds, cardPosition.StartRead);

    /// <summary>The machine slides away and the receipt prints out of it.</summary>
    private void PrintPaper()
    {
        IsPrinted = true;
        // The receipt needs the whole display: the prompt and the cards make room for it.
        stepMachine1.SetActive(false);
        stepMachine2.SetActive(false);
        virtualCards?.SetActive(false);
        var tweens = Loop.Tweens;
        float s = rectTransMachine.Scale.Y;
        float h = Loop.ReferenceHeight;
        // Wholly below the display, however tall it is.
        float down = MathF.Min(POS_MACHINE_DOWN, -h / 2 - MachinePictures.BodyHeight * s / 2 - 20);
        tweens.MoveY(rectTransMachine, down, 1f);
        // The receipt is a child of the machine: its own offset makes up for the machine's fall.
        var (paperScale, paperY) = PaperRest(h);
        tweens.MoveY(rectTransPaper, (paperY - down) / s, 1.5f);
        float ps = paperScale / s;
        tweens.ScaleTo(rectTransPaper, new Vector2(ps, ps), 1f, delay: 0.8f);
        tweens.ScaleTo(rectTransButtons, Vector2.One, 1f, delay: 1.5f);
    }

    /// <summary>
    /// The printed receipt's scale and centre: as on a tall display where there is room, smaller on a short
    /// one, so that it stands whole between the header and the buttons below it.
    /// </summary>
    public static (float scale, float y) PaperRest(float h)
    {
        float scale = MathF.Min(0.9f, (h - 330) / 960f);
        return (scale, MathF.Min(PAPER_REST_Y, h / 2 - 138 - 480 * scale));
    }

    // ---- buttons ----

    public void OnClickDone()
    {
        if (answered) return;
        Audio?.PlaySound(SoundEffectTypes.Click1);
        if (player == null) return;
        answered = true;
        if (!coreApplies) Bank.ApplyDone(actionType, player, amount);
        callbackDone?.Invoke(player);
    }

    public void OnClickCancel()
    {
        if (answered) return;
        answered = true;
        Audio?.PlaySound(SoundEffectTypes.Click1);
        callbackCancel?.Invoke();
    }

    public void OnClickMachineHelp() => MachinePictures.OpenCardHelp();

    public void OnClickPointYellow() => OnReadCard(ColorPinType.Yellow);
    public void OnClickPointBlue() => OnReadCard(ColorPinType.Blue);
    public void OnClickPointGreen() => OnReadCard(ColorPinType.Green);
    public void OnClickPointRed() => OnReadCard(ColorPinType.Red);
    public void OnClickPointPurple() => OnReadCard(ColorPinType.Purple);
    public void OnClickPointGrey() => OnReadCard(ColorPinType.Grey);
}

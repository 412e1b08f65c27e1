using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Terminal;

namespace MesaBank.Table;

/// <summary>
/// The game screen's controller: the operation menu and a strip of four panels it slides between
/// (the menu, then keypad, card machines, lists and statements), and the completion of every operation.
/// </summary>
public sealed partial class ManagerGame : Component, IMachineTable, IUndoKey, IShowsSalary
{
    private static readonly Vector3 DEFAULT_MAIN_1 = new(0, -0.4f, 200);
    private static readonly Vector3 DEFAULT_MAIN_2 = new(-720, -0.4f, 200);
    private static readonly Vector3 DEFAULT_MAIN_3 = new(-1440, -0.4f, 200);
    private static readonly Vector3 DEFAULT_MAIN_4 = new(-2160, -0.4f, 200);
    /// <summary>Where the strip stands for each panel; the screen's markers set them as it starts.</summary>
    public Vector3 POS_MAIN_1 = DEFAULT_MAIN_1;
    public Vector3 POS_MAIN_2 = DEFAULT_MAIN_2;
    public Vector3 POS_MAIN_3 = DEFAULT_MAIN_3;
    public Vector3 POS_MAIN_4 = DEFAULT_MAIN_4;
    public static readonly Vector3 POS_POPUP_STEP_2 = new(720, 0, 0);
    public static readonly Vector3 POS_POPUP_STEP_3 = new(1440, 0, 0);
    public static readonly Vector3 POS_POPUP_STEP_4 = new(2160, 0, 0);

    /// <summary>Length of every slide of the strip.</summary>
    public const float SLIDE_SECONDS = 1f;

    public Node T_POS_MAIN_1 = null!, T_POS_MAIN_2 = null!, T_POS_MAIN_3 = null!, T_POS_MAIN_4 = null!;
    public Node tweenMain = null!;
    public int step = 1;
    public Node? popupStep2, popupStep3, popupStep4;
    public Node buttonBack = null!;
    public Node buttonGoal = null!;
    public Node imageGoal = null!;
    public Node textGoal = null!;
    public Action<Image>? btGoalDisabled;
    public Node? popupStart;
    /// <summary>A pay-another-player operation is under way; the card machine reads and clears it.</summary>
    public bool isPayingPlayer;
    public Node? balancesPopup;
    public Node? mainTweenMachine;
    public Node canvasTransform = null!;
    private Node? guide;

    public override void Awake()
    {
        // The screens that open over this one and the card machines reach it through the loop.
        Loop.Services.Set(this);
        Loop.Services.Set<IMachineTable>(this);
        step = 1;
    }

    public override void OnDestroy()
    {
        if (Loop.Services.Find<ManagerGame>() != this) return;
        Loop.Services.Remove<ManagerGame>();
        Loop.Services.Remove<IMachineTable>();
    }

    bool IMachineTable.IsPayingPlayer { get => isPayingPlayer; set => isPayingPlayer = value; }
    void IMachineTable.HideBack() => buttonBack?.SetActive(false);

    /// <summary>Ctrl+Z: DESFAZER on the menu, as its tile would (its question or its refusal).</summary>
    void IUndoKey.OnUndoKey()
    {
        if (step == 1) OnClickUndo();
    }

    public override void Start()
    {
        canvasTransform = Loop.FindInScene("Canvas") ?? Loop.SceneRoot;
        POS_MAIN_1 = Anchor(T_POS_MAIN_1, POS_MAIN_1);
        POS_MAIN_2 = Anchor(T_POS_MAIN_2, POS_MAIN_2);
        POS_MAIN_3 = Anchor(T_POS_MAIN_3, POS_MAIN_3);
        POS_MAIN_4 = Anchor(T_POS_MAIN_4, POS_MAIN_4);
        buttonBack.SetActive(false);
        if (Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0) == 0)
        {
            imageGoal.SetActive(false);
            textGoal.SetActive(false);
            var b = buttonGoal.GetComponent<Button>();
            if (b != null) b.Interactable = false;
            var img = buttonGoal.GetComponent<Image>();
            if (img != null) btGoalDisabled?.Invoke(img);
        }
    }

    private static Vector3 Anchor(Node? marker, Vector3 fallback) =>
        marker == null ? fallback : new Vector3(marker.WorldPosition.X, marker.WorldPosition.Y, fallback.Z);

    /// <summary>Whether the main panel is still sliding; presses that start something wait for it.</summary>
    public bool IsSliding => tweenMain != null && Loop.Tweens.IsTweening(tweenMain);

    private ManagerAudio? Audio => Loop.Sounds();
    private void Play(SoundEffectTypes s) => Audio?.PlaySound(s);

    // ---- the strip ----

    private Vector3 MainPosition(int k) => k switch
    {
        1 => POS_MAIN_1,
        2 => POS_MAIN_2,
        3 => POS_MAIN_3,
        _ => POS_MAIN_4,
    };

    /// <summary>Slides the main panel so that panel k is in view, and the machine canvas with it.</summary>
    private void SlideTo(int k, float machineX, Action? whenDone = null)
    {
        var target = MainPosition(k);
        // The main panel's parent is the canvas at the centre, so world and local positions agree.
        Loop.Tweens.Move(tweenMain, new Vector2(target.X, target.Y), SLIDE_SECONDS, Ease.QuadOut, onComplete: whenDone);
        AnimarMainMachine(machineX);
    }

    public void AnimarMainMachine(float posX)
    {
        if (mainTweenMachine == null || mainTweenMachine.IsDestroyed)
            mainTweenMachine = Loop.Popups()?.GetMainCanvasMachine();
        if (mainTweenMachine != null) Loop.Tweens.MoveX(mainTweenMachine, posX, SLIDE_SECONDS, Ease.QuadOut);
    }

    private static Vector3 PanelPosition(int k) => k switch
    {
        2 => POS_POPUP_STEP_2,
        3 => POS_POPUP_STEP_3,
        4 => POS_POPUP_STEP_4,
        _ => throw new ErroException("ManagerGame", "Step inexistente: " + k),
    };

    /// <summary>Puts a view into panel k of the strip and remembers it.</summary>
    private Node Place(Node view, int k)
    {
        view.SetParent(tweenMain);
        // A panel slides in and out whole: drawn from its picture while its content holds.
        view.CachedLayer = true;
        var p = PanelPosition(k);
        view.Position = new Vector2(p.X, p.Y);
        switch (k)
        {
            case 2: popupStep2 = view; break;
            case 3: popupStep3 = view; break;
            default: popupStep4 = view; break;
        }
        return view;
    }

    private Node PlacePopup(PopupTemplate? template, int k)
    {
        var view = Loop.InstantiatePopupCanvas(template ?? throw new ErroException("ManagerGame", "Tela inexistente"));
        return Place(view, k);
    }

    /// <summary>Card machines are made inside the screen's canvas, not through the popup layer.</summary>
    private ScreenMachine PlaceMachine(int k)
    {
        var template = Loop.Popups()?.TemplateScreenMachine ?? throw new ErroException("ManagerGame", "Tela inexistente");
        var view = template.Build();
        canvasTransform.AddChild(view);
        Place(view, k);
        return view.RequireComponent<ScreenMachine>();
    }

    public void ClearStep(int k)
    {
        switch (k)
        {
            case 1: return;
            case 2: popupStep2?.Destroy(); popupStep2 = null; return;
            case 3: popupStep3?.Destroy(); popupStep3 = null; return;
            case 4: popupStep4?.Destroy(); popupStep4 = null; return;
            default: throw new ErroException("ManagerGame", "Step inexistente: " + k);
        }
    }

    public void ClearPopups()
    {
        ClearStep(4);
        ClearStep(3);
        ClearStep(2);
    }

    /// <summary>Back to the menu; the panels go once the slide has finished.</summary>
    private void ReturnToMenu(float machineX = 0)
    {
        SlideTo(1, machineX, ClearPopups);
        step = 1;
        buttonBack.SetActive(false);
    }

    private void Open(int k)
    {
        SlideTo(k, -720 * (k - 1));
        step = k;
        buttonBack.SetActive(true);
    }

    // ---- the menu ----

    private ScreenInputValue OpenKeypad(int k, Action<long> continuation)
    {
        var view = PlacePopup(Loop.Popups()?.TemplateInput, k);
        var keypad = view.RequireComponent<ScreenInputValue>();
        keypad.Configure(continuation);
        return keypad;
    }

    public void OnClickPayBank()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        OpenKeypad(2, PayBank);
        Open(2);
        isPayingPlayer = false;
    }

    public void OnClickReceiveBank()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        OpenKeypad(2, ReceiveBank);
        Open(2);
        isPayingPlayer = false;
    }

    public void OnClickPayPlayer()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        OpenKeypad(2, PayPlayer);
        Open(2);
    }

    public void OnClickHelp()
    {
        Play(SoundEffectTypes.Help);
        ClearPopups();
        var t = Loop.Popups()?.templatePopupHelpBiggerFixed;
        if (t != null) Loop.InstantiatePopupCanvas(t);
    }

    public void OnClickGoal()
    {
        Play(SoundEffectTypes.Help);
        var t = Loop.Popups()?.TemplatePopupGoal;
        if (t != null) Loop.InstantiatePopupCanvas(t);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    public void OnClickStart()
    {
        Play(SoundEffectTypes.Click1);
        popupStart?.Destroy();
        popupStart = null;
    }

    // ---- pay the bank, receive from the bank ----

    private void PayBank(long v)
    {
        ClearStep(3);
        var machine = PlaceMachine(3);
        machine.Configure(ActionType.Payment, null, v, _ => ReturnToMenu(), () => ReturnToMenu(-720), null, true,
            p => Bank.PayBank(Matches.Current, p, v));
        Open(3);
    }

    private void ReceiveBank(long v)
    {
        ClearStep(3);
        var machine = PlaceMachine(3);
        machine.Configure(ActionType.Deposit, null, v, _ => ReturnToMenu(), ReceiveCancel, null, true,
            p => Bank.ReceiveBank(Matches.Current, p, v));
        Open(3);
    }

    private static void ReceiveCancel() =>
        throw new ErroException("ManagerGame", "Não era pra cair aqui! O jogador recebe dinheiro mas está sem saldo?");

    // ---- pay another player ----

    private void PayPlayer(long v)
    {
        ClearStep(3);
        var payerMachine = PlaceMachine(3);
        Open(3);
        isPayingPlayer = true;
        payerMachine.Configure(ActionType.Payment, null, v, payer => PayerKnown(payer, v), () => ReturnToMenu(), null, false);
        Guide("PASSO NÚMERO 1",
            Matches.Current.playWithCards ? "Encoste na máquina o cartão do jogador que irá pagar $" : "Escolha a cor do jogador que irá pagar $",
            v, payerMachine);
    }

    private void PayerKnown(Player payer, long v)
    {
        ClearStep(4);
        var receiverMachine = PlaceMachine(4);
        receiverMachine.Configure(ActionType.Deposit, null, v, _ => ReturnToMenu(), ReceiveCancel, payer, false,
            receiver => Bank.PayPlayer(Matches.Current, receiver));
        SlideTo(4, -2160);
        step = 4;
        buttonBack.SetActive(false);
        Guide("PASSO NÚMERO 2",
            Matches.Current.playWithCards ? "Agora encoste na máquina o cartão do jogador que irá receber $" : "Agora escolha a cor do jogador que irá receber $",
            v, receiverMachine);
    }

    private void Guide(string title, string message, long v, ScreenMachine machine)
    {
        CloseGuide();
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupHelpPayPlayer);
        guide = popup;
        Action? close = Matches.Current.playWithCards ? () => machine.EnableCardRead(0) : null;
        popup.RequireComponent<PopupHelpPayPlayer>().Configure(title, message + MyUtil.FormatTextMoney(v), close);
    }

    /// <summary>The guide of paying another player goes with its step.</summary>
    private void CloseGuide()
    {
        if (guide != null && !guide.IsDestroyed) guide.Destroy();
        guide = null;
    }

    // ---- back ----

    public void OnClickBack()
    {
        Play(SoundEffectTypes.Click1);
        switch (step)
        {
            case 1:
                return;
            case 2:
                step = 1;
                // The salary's and the leaving's machines stand in this panel: they read nobody on the way out.
                popupStep2?.GetComponent<ScreenMachine>()?.StopReading();
                SlideTo(1, 0, () => ClearStep(2));
                buttonBack.SetActive(false);
                return;
            case 3:
                step = 2;
                popupStep3?.GetComponent<ScreenMachine>()?.StopReading();
                CloseGuide();
                isPayingPlayer = false;
                SlideTo(2, 0, () => ClearStep(3));
                RestartBalanceMachine();
                return;
            case 4:
                step = 3;
                popupStep4?.GetComponent<ScreenMachine>()?.StopReading();
                SlideTo(3, 0, () => ClearStep(4));
                return;
            default:
                throw new ErroException("ManagerGame", "Passo inesperado");
        }
    }

    /// <summary>Whether an event card may appear now: the menu is in view and no popup is open over it.</summary>
    public bool CanUnexpected() =>
        step == 1 && (balancesPopup == null || balancesPopup.IsDestroyed) && !Loop.AnyPopupOpen();
}

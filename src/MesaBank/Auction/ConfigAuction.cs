using System.Collections;
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;

namespace MesaBank.Auction;

/// <summary>
/// The auction before play: how many title deeds, how it works, each player's button, then one
/// descending-price auction per deed; the first touch buys at the price shown and pays on the card machine.
/// </summary>
public sealed partial class ConfigAuction : Component
{
    public static readonly Color4 COLOR_FINGER_POINT_DEFAULT = new(0.2978f, 0.3098f, 0.4667f, 1f);
    private static readonly Vector3 DEFAULT_AMOUNT_PLACES = new(0, -0.2f, 200);
    private static readonly Vector3 DEFAULT_BOARD = new(-720, -0.2f, 200);
    private static readonly Vector3 DEFAULT_FINGER_POINTS = new(-1440, -0.2f, 200);
    private static readonly Vector3 DEFAULT_FINGER_POINTS_MACHINE = new(-1440, 12.1f, 200);
    private static readonly Vector3 DEFAULT_POPUP_MACHINE = new(-2.9f, 12.1f, 200);
    public Vector3 POS_X_POPUP_AMOUNT_PLACES = DEFAULT_AMOUNT_PLACES;
    public Vector3 POS_X_POPUP_BOARD = DEFAULT_BOARD;
    public Vector3 POS_X_POPUP_FINGER_POINTS = DEFAULT_FINGER_POINTS;
    public Vector3 POS_X_POPUP_FINGER_POINTS_MACHINE = DEFAULT_FINGER_POINTS_MACHINE;
    public Vector3 POS_POPUP_MACHINE = DEFAULT_POPUP_MACHINE;

    /// <summary>Length of every slide of the strip.</summary>
    public const float SLIDE_SECONDS = 1f;
    /// <summary>How much the price falls at each step, and how often.</summary>
    public const long PRICE_STEP = 5000;
    public const float PRICE_STEP_SECONDS = 0.5f;

    public const string TEXT_PRICE = "Preço:\n$";
    public const string TEXT_ALL = "Leiloar todos";
    public const string WARNING_TITLE = "ATENÇÃO";
    public const string WARNING_TEXT =
        "Posicione o seu dedo sobre o botão da sua cor, mas ainda não toque na tela! \n\nQuando você topar o preço, toque no botão da sua cor para comprar o título.";
    public const string WARNING_BUTTON = "COMEÇAR";

    public Node T_POS_X_POPUP_AMOUNT_PLACES = null!, T_POS_X_POPUP_BOARD = null!,
        T_POS_X_POPUP_FINGER_POINTS = null!, T_POS_X_POPUP_FINGER_POINTS_MACHINE = null!;
    /// <summary>Where the card machine sits inside the auction view.</summary>
    public Node? T_POS_POPUP_MACHINE;

    public Node popup = null!;
    public Node buttonBack = null!, buttonNext = null!;
    public Node step3a = null!, step3b = null!;
    public Label textTitle = null!;
    public Label textBoard = null!;
    /// <summary>Whose turn it is to choose, under the buttons.</summary>
    public Label textTurn = null!;
    public int actualStep = 1;
    public List<Label> buttonTexts = new();
    /// <summary>The small line under each amount ("títulos"), so the number alone stays large.</summary>
    public List<Label> buttonCaptions = new();
    public Player?[] players = new Player?[6];
    public List<Button> buttonList = new();
    public List<Image> buttonSprites = new();
    /// <summary>The chooser's mark in the corner of each button, so that the button is not known by colour alone.</summary>
    public List<Image> buttonMarks = new();
    public List<Node> buttonXs = new();
    public List<Label> buttonNames = new();
    public List<Node> buttonArrows = new();
    public int amountPlayersRegistereds;

    public Image spriteStrip = null!;
    public Label textNamePlace1 = null!;
    public Label textPrice1 = null!;
    public UpsideDownText textPrice2 = null!;
    public Label textPrintedPrice = null!;
    public Label textLot = null!;
    public int amountPlacesAuctioned = -1;
    public Place? place;
    public bool auctionRunning;
    public long originalPrice;

    public Node? machine;
    private Routine? decreaseRoutine;
    private Node? popupLayer;
    // A deed is on offer and not yet sold nor timed out: leaving the screen puts its printed price back.
    private bool lotOpen;

    private ManagerAudio? Audio => Loop.Sounds();
    private void Play(SoundEffectTypes s) => Audio?.PlaySound(s);

    public override void Awake()
    {
        Loop.Services.Set(this);
        actualStep = 1;
    }

    public override void OnDestroy()
    {
        if (lotOpen && place != null) place.price = originalPrice;
        Loop.Release(this);
    }

    public override void Start()
    {
        POS_X_POPUP_AMOUNT_PLACES = Anchor(T_POS_X_POPUP_AMOUNT_PLACES, POS_X_POPUP_AMOUNT_PLACES);
        POS_X_POPUP_BOARD = Anchor(T_POS_X_POPUP_BOARD, POS_X_POPUP_BOARD);
        POS_X_POPUP_FINGER_POINTS = Anchor(T_POS_X_POPUP_FINGER_POINTS, POS_X_POPUP_FINGER_POINTS);
        POS_X_POPUP_FINGER_POINTS_MACHINE = Anchor(T_POS_X_POPUP_FINGER_POINTS_MACHINE, POS_X_POPUP_FINGER_POINTS_MACHINE);
        if (T_POS_POPUP_MACHINE != null)
            POS_POPUP_MACHINE = new Vector3(T_POS_POPUP_MACHINE.X, T_POS_POPUP_MACHINE.Y, POS_POPUP_MACHINE.Z);

        LabelAmounts();
        step3a.SetActive(true);
        step3b.SetActive(false);
        ChangeToStep(actualStep);
    }

    private static Vector3 Anchor(Node? marker, Vector3 fallback) =>
        marker == null ? fallback : new Vector3(marker.WorldPosition.X, marker.WorldPosition.Y, fallback.Z);

    private static int PlayerCount => Matches.Current.players.Count;
    private static int BoardCount => MyUtil.GetListPlaces(Matches.Current).Count;

    /// <summary>The label of amount button k (1-based) for a number of players and of deeds.</summary>
    public static string AmountLabel(int k, int playerCount, int boardCount) =>
        k * playerCount >= 28 ? TEXT_ALL : Math.Min(boardCount, k * playerCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void LabelAmounts()
    {
        int board = BoardCount;
        for (int k = 1; k < buttonTexts.Count; k++)
        {
            buttonTexts[k - 1].Text = AmountLabel(k, PlayerCount, board);
        }
        for (int k = 1; k <= buttonTexts.Count && k <= buttonCaptions.Count; k++)
            buttonCaptions[k - 1].Text = buttonTexts[k - 1].Text == TEXT_ALL ? "os " + board + " títulos" : "títulos";
    }

    // ---- the strip ----

    public void ChangeToStep(int step)
    {
        actualStep = step;
        switch (step)
        {
            case 1:
                Slide(POS_X_POPUP_AMOUNT_PLACES);
                buttonBack.SetActive(false);
                break;
            case 2:
                Slide(POS_X_POPUP_BOARD);
                buttonBack.SetActive(true);
                break;
            case 3:
                Slide(POS_X_POPUP_FINGER_POINTS);
                break;
            default:
                throw new ErroException("ConfigAuction", "Passo inexistente: " + step);
        }
    }

    private void Slide(Vector3 to, Action? whenDone = null)
    {
        // The strip's parent is the canvas at the centre, so world and local positions agree.
        Loop.Tweens.Move(popup, new Vector2(to.X, to.Y), SLIDE_SECONDS, Ease.QuadOut, onComplete: whenDone);
    }

    public void OnClickBack()
    {
        Play(SoundEffectTypes.Click1);
        if (actualStep is 2 or 3) ChangeToStep(actualStep - 1);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    // ---- step 1: how many deeds ----

    public void OnClickAmount1() => ChooseAmount(PlayerCount);
    public void OnClickAmount2() => ChooseAmount(2 * PlayerCount);
    public void OnClickAmount3() => ChooseAmount(3 * PlayerCount);
    public void OnClickAmount4() => ChooseAmount(4 * PlayerCount);
    public void OnClickAmount5() => ChooseAmount(Math.Min(BoardCount, 5 * PlayerCount));
    public void OnClickAmount6() => ChooseAmount(BoardCount);

    private void ChooseAmount(int amount)
    {
        Play(SoundEffectTypes.Click1);
        if (actualStep != 1) return;
        Matches.Current.placesOnAuction = amount;
        textBoard.Text = BoardExplanation(amount, BoardCount, Matches.Storage.GetTabuleiro());
        ChangeToStep(2);
    }

    /// <summary>How the auction goes with the chosen board and number of deeds.</summary>
    public static string BoardExplanation(int amount, int boardCount, string board)
    {
        string what = amount >= boardCount
            ? $"Todos os <b>{boardCount} títulos</b> do tabuleiro <b>Edição {board}</b>"
            : $"<b>{amount} {(amount == 1 ? "título" : "títulos")}</b> dos {boardCount} do tabuleiro <b>Edição {board}</b>";
        return what + " serão sorteados e leiloados um a um.\n\n" +
            "O preço de cada título começa no <b>dobro</b> do valor impresso e cai <b>$5.000</b> a cada meio segundo. " +
            "Quem tocar primeiro no seu botão compra o título pelo preço da tela e paga na máquina.\n\n" +
            "Se o preço voltar ao valor impresso sem ninguém comprar, o título fica com o banco.";
    }

    // ---- step 2: the board ----

    public void OnClickNext2()
    {
        Play(SoundEffectTypes.Click1);
        if (actualStep != 2) return;
        amountPlayersRegistereds = 0;
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = null;
            buttonSprites[i].Color = COLOR_FINGER_POINT_DEFAULT;
            buttonMarks[i].Node.SetActive(false);
            buttonList[i].Node.SetActive(true);
            buttonList[i].Interactable = true;
            buttonXs[i].SetActive(false);
            buttonNames[i].Text = "LIVRE";
            SetArrows(i, true);
        }
        ChangeToStep(3);
        OpenInstruction();
        buttonNext.SetActive(false);
        step3a.SetActive(true);
        step3b.SetActive(false);
    }

    private void OpenInstruction()
    {
        if (amountPlayersRegistereds >= PlayerCount) return;
        var chooser = Matches.Current.players[amountPlayersRegistereds];
        textTurn.Text = "Vez de <b>" + chooser.name + "</b>";
        var node = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupInstruction);
        node.RequireComponent<PopupInstruction>().Configure(chooser.name, chooser.pinColorEnum);
    }

    private void SetArrows(int i, bool shown)
    {
        buttonArrows[2 * i].SetActive(shown);
        buttonArrows[2 * i + 1].SetActive(shown);
    }

    // ---- the player buttons ----

    public void OnClickPoint1() => ManageClickOnPoint(0);
    public void OnClickPoint2() => ManageClickOnPoint(1);
    public void OnClickPoint3() => ManageClickOnPoint(2);
    public void OnClickPoint4() => ManageClickOnPoint(3);
    public void OnClickPoint5() => ManageClickOnPoint(4);
    public void OnClickPoint6() => ManageClickOnPoint(5);

    public void ManageClickOnPoint(int i)
    {
        if (i < 0 || i >= players.Length) throw new ErroException("ConfigAuction", "Botão inexistente: " + i);
        if (players[i] == null)
        {
            if (actualStep != 3 || amountPlayersRegistereds >= PlayerCount) return;
            Play(SoundEffectTypes.AuctionPosition);
            var chooser = Matches.Current.players[amountPlayersRegistereds];
            for (int j = 0; j < players.Length; j++)
            {
                if (players[j] == null || players[j]!.id != chooser.id) continue;
                players[j] = null;
                buttonSprites[j].Color = COLOR_FINGER_POINT_DEFAULT;
                buttonMarks[j].Node.SetActive(false);
                buttonNames[j].Text = "LIVRE";
                SetArrows(j, true);
            }
            players[i] = chooser;
            buttonSprites[i].Color = PlayerSymbols.Shade(chooser.pinColorEnum);
            PlayerSymbols.Mark(buttonMarks[i], chooser.pinColorEnum);
            buttonMarks[i].Node.SetActive(true);
            // One line across the button: a long name is shortened with "…".
            buttonNames[i].Wrap = false;
            buttonNames[i].Text = TextFit.Shorten(chooser.name, buttonNames[i].Node.Width, buttonNames[i].FontSize, true);
            SetArrows(i, false);
            buttonNext.SetActive(true);
            return;
        }
        if (!auctionRunning || place == null || !Bank.MayBid(players[i]!, place.price)) return;
        Play(SoundEffectTypes.FinishAuction);
        auctionRunning = false;
        decreaseRoutine?.Stop();
        var node = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplateAuctionFinish);
        node.RequireComponent<PopupAuctionFinished>().Configure(players[i]!, place.price);
    }

    public void OnClickNext3()
    {
        Play(SoundEffectTypes.Click1);
        if (actualStep != 3) return;
        amountPlayersRegistereds++;
        if (amountPlayersRegistereds < PlayerCount)
        {
            buttonNext.SetActive(false);
            OpenInstruction();
            return;
        }
        for (int i = 0; i < players.Length; i++)
            if (players[i] == null) buttonList[i].Node.SetActive(false);
        StartStep4();
    }

    // ---- step 4: the auction ----

    public void StartStep4()
    {
        actualStep = 4;
        buttonBack.SetActive(false);
        // The top of the display belongs to the price turned for the far side of the table.
        textTitle.Node.SetActive(false);
        step3a.SetActive(false);
        step3b.SetActive(true);
        var list = new List<Place>(MyUtil.GetListPlaces(Matches.Current));
        MyUtil.MyShuffle(Matches.Current, list);
        Matches.Current.placesGame = list;
        amountPlacesAuctioned = -1;
        ActiveNextPlace(false);
    }

    public void ActiveNextPlace(bool isTimeUp)
    {
        amountPlacesAuctioned++;
        if (amountPlacesAuctioned >= Matches.Current.placesOnAuction || amountPlacesAuctioned >= Matches.Current.placesGame.Count)
        {
            place = null;
            bool goal = Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0) != 0;
            Loop.ChangeScene(goal ? SceneType.Goal : SceneType.Game);
            return;
        }
        var p = Matches.Current.placesGame[amountPlacesAuctioned];
        place = p;
        originalPrice = p.price;
        p.price *= 2;
        lotOpen = true;

        textNamePlace1.Text = p.name;
        textPrintedPrice.Text = "Valor do título\n<b>$" + MyUtil.FormatTextMoney(originalPrice) + "</b>";
        textLot.Text = "TÍTULO " + PopupAuctionPlace.Counter(amountPlacesAuctioned, Matches.Current.placesOnAuction);
        ShowPrice();
        spriteStrip.Color = p.colorPlace;
        var band = spriteStrip.Node.Find("Label")?.GetComponent<Label>();
        if (band != null) band.Color = InkOn(p.colorPlace);

        var node = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplateAuctionPlace);
        node.RequireComponent<PopupAuctionPlace>().Configure(amountPlacesAuctioned, p.name, p.price, p.colorPlace, isTimeUp);

        UpdateButtons(withColour: true);
    }

    /// <summary>Dark text on a light colour band, white on a dark one.</summary>
    public static Color4 InkOn(Color4 band) =>
        0.299f * band.R + 0.587f * band.G + 0.114f * band.B > 0.62f ? Widgets.Theme.Ink : Color4.White;

    private void ShowPrice()
    {
        string text = TEXT_PRICE + MyUtil.FormatTextMoney(place!.price);
        textPrice1.Text = text;
        textPrice2.Text = text;
    }

    /// <summary>Only a player the bank lets bid may touch; the others see their X.</summary>
    private void UpdateButtons(bool withColour)
    {
        for (int i = 0; i < players.Length; i++)
        {
            var pl = players[i];
            if (pl == null) continue;
            bool can = Bank.MayBid(pl, place!.price);
            buttonList[i].Interactable = can;
            buttonXs[i].SetActive(!can);
            if (!withColour) continue;
            buttonSprites[i].Color = can ? PlayerSymbols.Shade(pl.pinColorEnum) : PlayerSymbols.DimShade(pl.pinColorEnum);
            PlayerSymbols.Mark(buttonMarks[i], pl.pinColorEnum, dim: !can);
        }
    }

    /// <summary>Called by the warning popup's button.</summary>
    public void StartCountdown()
    {
        Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplateAuctionCountdown);
    }

    /// <summary>Called when the countdown reaches 0.</summary>
    public void StartAuction()
    {
        if (place == null) return;
        auctionRunning = true;
        Play(SoundEffectTypes.StartAuction);
        // One falling price at a time, even when a redo comes before the stopped one would wake up.
        decreaseRoutine?.Stop();
        decreaseRoutine = StartRoutine(DecreasePrice());
    }

    public void RemakeAuction() => StartAuction();

    public IEnumerator DecreasePrice()
    {
        while (true)
        {
            yield return WaitUncovered(PRICE_STEP_SECONDS);
            if (!auctionRunning || place == null) yield break;
            if (place.price > originalPrice)
            {
                place.price = Math.Max(originalPrice, place.price - PRICE_STEP);
                ShowPrice();
                UpdateButtons(withColour: false);
                continue;
            }
            auctionRunning = false;
            lotOpen = false;
            Play(SoundEffectTypes.FinishAuction);
            ActiveNextPlace(true);
            yield break;
        }
    }

    /// <summary>
    /// Game seconds that pass only while no popup lies over the table: under the settings, or any popup
    /// that takes the touches, no player can reach his button, so the price must not fall.
    /// </summary>
    private IEnumerator WaitUncovered(float seconds)
    {
        double left = seconds;
        double last = Loop.Time.GameTime;
        while (true)
        {
            yield return null;
            double now = Loop.Time.GameTime;
            if (!IsTableCovered()) left -= now - last;
            last = now;
            // The same tolerance as a wait of game seconds, so an uncovered step lasts exactly as long.
            if (left <= 1e-6) yield break;
        }
    }

    /// <summary>Whether a popup is open over the auction, in the screen's popup layer.</summary>
    public bool IsTableCovered()
    {
        if (popupLayer == null || popupLayer.IsDestroyed) popupLayer = Loop.FindInScene("Canvas Popups");
        var layer = popupLayer;
        if (layer == null) return false;
        foreach (var c in layer.Children)
            if (c.ActiveSelf && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>The winner pays on the card machine, which slides in below the auction view.</summary>
    public void BuyAuctionedPlace(Player player)
    {
        if (place == null) return;
        long price = place.price;
        string deed = place.name;
        Slide(POS_X_POPUP_FINGER_POINTS_MACHINE);
        var template = Loop.Popups()?.TemplateScreenMachine ?? throw new ErroException("ConfigAuction", "Tela inexistente");
        var view = template.Build();
        step3b.AddChild(view);
        view.Position = new Vector2(POS_POPUP_MACHINE.X, POS_POPUP_MACHINE.Y);
        machine = view;
        view.RequireComponent<ScreenMachine>().Configure(ActionType.Payment, player, price, buyer =>
        {
            Bank.CompleteAuctionPurchase(Matches.Current, buyer, price, deed);
            lotOpen = false;
            // The machine rides away with the strip and goes once it is out of sight.
            Slide(POS_X_POPUP_FINGER_POINTS, () =>
            {
                if (!view.IsDestroyed) view.Destroy();
                if (machine == view) machine = null;
            });
            ActiveNextPlace(false);
        }, () => throw new ErroException("ConfigAuction", "O jogador sem saldo não pode leiloar (era pra aparecer um X no botão dele)"), null, true);
    }
}

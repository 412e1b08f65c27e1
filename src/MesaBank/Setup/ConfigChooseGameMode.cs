/*
 * Lets the table pick the optional modes and the board before a match, and opens a new match store
 * as it starts. Build creates the component, the three toggle rows and the buttons; Start then
 * fills them, restoring the last modes when the same group plays again. Choices live in the fields
 * and in Board until OnClickConfirm calls SaveGameMod, so going back stores none of them. The
 * scene service's keepPlayers flag, with the player count, decides between the same group's short
 * path and the full setup, and leaving by either button clears it.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>
/// The first screen of a new match: the three optional modes, the board and the presentation of the modes.
/// Opening it starts a clean match store; only confirming stores the modes and the board (a saved match
/// resumed after leaving this screen still reads its own), and goes on.
/// </summary>
public sealed class ConfigChooseGameMode : Component
{
    public const string AUCTION_HELP_TITLE = "COMO FUNCIONA?";
    public const string AUCTION_HELP_TEXT =
        "Antes do jogo começar, um número de Títulos de Posse serão leiloados aos jogadores. Os terrenos serão leiloados individualmente.\n\nAssim que o leilão iniciar, o preço começa a cair. A queda de valores só é interrompida quando um dos jogadores tocar no botão que foi designado a ele. O primeiro que tocar leva o terreno pelo preço estipulado!";

    /// <summary>The board chosen on this screen, stored with the modes on confirming.</summary>
    public string? Board { get; private set; }

    /// <summary>
    /// Picture names for the two states of a toggle's box, used by ShowMode and ToggleChanged.
    /// </summary>
    public string OnBackgroundToogle = IconPictures.ToggleOn;
    public string OffBackgroundToogle = IconPictures.ToggleOff;
    /// <summary>
    /// The modes as chosen so far; they reach the preferences only through SaveGameMod.
    /// </summary>
    public bool isGoal;
    public bool isAuction;
    public bool isUnexpected;

    public Toggle toggleGoal = null!, toggleAuction = null!, toggleUnexpected = null!;
    public Label textBoard = null!;
    public Label textSubtitle = null!;
    public Image boardPicture = null!;

    public override void Awake() => Loop.Services.Set(this);

    public override void OnDestroy()
    {
        // Leaves the services only if this screen is still the registered one.
        Loop.Release(this);
    }

    public override void Start()
    {
        // Needs both the flag and two players: keepPlayers with one player left counts as a new
        // group, and so does a missing scene service, since null == true is false.
        bool sameGroup = Loop.Scenes()?.keepPlayers == true && Matches.Current.players.Count >= 2;
        // The group has seen the presentation at its first match; its "?" still shows it.
        if (!sameGroup) Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupNewMod);
        // Board takes its copy before the new match store starts, and ShowBoard and SaveGameMod
        // work from that copy afterwards.
        Board = Matches.Storage.GetTabuleiro();
        Statements.StartNewMatch(Matches.Session);
        ShowBoard();
        // A new group stops here, so its toggles stay off whatever modes the preferences hold.
        if (!sameGroup) return;
        textSubtitle.Text = "Nova partida com os mesmos " + Matches.Current.players.Count + " jogadores. Ligue os modos que a mesa quer jogar.";
        // The same group starts from the modes of its last match.
        var prefs = Loop.Preferences;
        // The assignment inside the argument sets the field and the toggle together. It is needed
        // because ShowMode raises no change event, so the toggle's handler would not set the
        // field. A mode never stored reads 0 and shows as off.
        ShowMode(toggleGoal, isGoal = prefs.GetInt(ManagerStorage.KEY_GOAL_GAME, 0) != 0);
        ShowMode(toggleAuction, isAuction = prefs.GetInt(ManagerStorage.KEY_AUCTION_GAME, 0) != 0);
        ShowMode(toggleUnexpected, isUnexpected = prefs.GetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 0) != 0);
    }

    /// <summary>
    /// Sets a toggle from code without running its handler, which avoids the click sound; the box
    /// picture must therefore be changed here as well.
    /// </summary>
    private void ShowMode(Toggle toggle, bool on)
    {
        toggle.SetIsOnWithoutNotify(on);
        var box = toggle.Node.Children.Count > 0 ? toggle.Node.Children[0].GetComponent<Image>() : null;
        if (box != null) box.PictureName = on ? OnBackgroundToogle : OffBackgroundToogle;
    }

    /// <summary>Stores the modes and the board, written to disk at once: the next start may resume this match.</summary>
    public void SaveGameMod()
    {
        var prefs = Loop.Preferences;
        prefs.SetInt(ManagerStorage.KEY_GOAL_GAME, isGoal ? 1 : 0);
        prefs.SetInt(ManagerStorage.KEY_AUCTION_GAME, isAuction ? 1 : 0);
        prefs.SetInt(ManagerStorage.KEY_UNEXPECTED_GAME, isUnexpected ? 1 : 0);
        // Board is null until Start has run; the stored board is then left as it is.
        if (Board != null) Matches.Storage.SetTabuleiro(Board);
        // Comes last so that the modes set above are included in what is written.
        prefs.Flush();
    }

    /// <summary>
    /// Changes only this screen's copy and its button; the stored board waits for confirmation.
    /// </summary>
    public void ChooseBoard(string board)
    {
        Board = board;
        ShowBoard();
    }

    public void OnChangeValueToogleGoal(Toggle toggle) => isGoal = ToggleChanged(toggle);
    public void OnChangeValueToogleAuction(Toggle toggle) => isAuction = ToggleChanged(toggle);
    public void OnChangeValueToogleUnexpected(Toggle toggle) => isUnexpected = ToggleChanged(toggle);

    /// <summary>
    /// Runs after the toggle has changed, so IsOn is the new state: it swaps the box picture,
    /// clicks, and returns the state for the caller's field.
    /// </summary>
    private bool ToggleChanged(Toggle toggle)
    {
        var box = toggle.Node.Children.Count > 0 ? toggle.Node.Children[0].GetComponent<Image>() : null;
        if (box != null) box.PictureName = toggle.IsOn ? OnBackgroundToogle : OffBackgroundToogle;
        Loop.PlaySound(SoundEffectTypes.Click2);
        return toggle.IsOn;
    }

    public void OnClickConfirm()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        SaveGameMod();
        // Read before the flag is cleared on the next line; the other way round, the same group
        // would be sent through the full setup.
        bool kept = Loop.Scenes()?.keepPlayers == true && Matches.Current.players.Count >= 2;
        if (Loop.Scenes() is { } scenes) scenes.keepPlayers = false;
        if (kept)
        {
            // The same group starts again from the starting money, with the fresh statements of this screen.
            Matches.Current.RestartGroup(Matches.Storage.GetInitialMoney());
            // Skips the card choice and player registration, as the group keeps its players.
            Loop.ChangeScene(SceneType.ChangeInitial);
        }
        else Loop.ChangeScene(SceneType.ChooseCardMode);
    }

    /// <summary>
    /// Clears keepPlayers so that the next visit does not take the group for a returning one unless
    /// the flag is set again. The modes and board picked here are dropped.
    /// </summary>
    public void OnClickBack()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        if (Loop.Scenes() is { } scenes) scenes.keepPlayers = false;
        Loop.ChangeScene(SceneType.MainMenu);
    }

    public void OnClickTabuleiro()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupTabuleiro);
    }

    /// <summary>
    /// Opens the same presentation that Start shows to a new group.
    /// </summary>
    public void OnClickButtonHelp()
    {
        Loop.PlaySound(SoundEffectTypes.Help);
        Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupNewMod);
    }

    public void OnClickAuctionHelp()
    {
        Loop.PlaySound(SoundEffectTypes.Help);
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupHelp);
        popup.RequireComponent<PopupHelp>().Configure(AUCTION_HELP_TITLE, AUCTION_HELP_TEXT);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    /// <summary>Shows the stored board on the board button.</summary>
    public void ShowBoard()
    {
        // Prefers the choice made on this screen and falls back to storage while there is none.
        string board = Board ?? Matches.Storage.GetTabuleiro();
        if (textBoard != null) textBoard.Text = "Edição " + board;
        // Only the 2018 board has its own test; any other name gets the BoardApp picture.
        if (boardPicture != null) boardPicture.PictureName = board == PopupTabuleiro.BOARD_2018 ? SetupPictures.Board2018 : SetupPictures.BoardApp;
    }

    // ---- the screen ----

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        SetupUi.Fit(canvas);
        // Created before the widgets, whose handlers and fields belong to it.
        var c = root.CreateChild("ChooseGameMode").AddComponent<ConfigChooseGameMode>();
        SetupUi.TopBar(canvas, "MODOS DE JOGO", c.OnClickBack, c.OnClickSettings);
        c.textSubtitle = Ui.Text(canvas, "Subtitle", "Ligue os modos que a mesa quer jogar. Pode combinar todos, ou nenhum.", 0, 462, 620, 80, 28, Theme.OnDarkSoft);

        // The rows are 150 high and placed 170 apart (320, 150, -20), leaving 20 between them; a
        // taller row needs new positions for those below.
        c.toggleGoal = ModeRow(canvas, "ToggleGoal", "OBJETIVO", "Uma meta sorteada define quem vence.", SetupPictures.ModeGoal, 320, c.OnChangeValueToogleGoal, c.OffBackgroundToogle);
        c.toggleAuction = ModeRow(canvas, "ToggleAuction", "LEILÃO", "Terrenos leiloados antes do jogo.", SetupPictures.ModeAuction, 150, c.OnChangeValueToogleAuction, c.OffBackgroundToogle);
        // Added after ModeRow has returned, so the box stays the row's first child.
        SetupUi.IconButton(c.toggleAuction.Node, "ButtonAuctionHelp", IconPictures.Help, 262, 0, c.OnClickAuctionHelp, Theme.Secondary, Color4.White, 76);
        c.toggleUnexpected = ModeRow(canvas, "ToggleUnexpected", "IMPREVISTOS", "Cartas de eventos durante a partida.", SetupPictures.ModeUnexpected, -20, c.OnChangeValueToogleUnexpected, c.OffBackgroundToogle);

        var board = canvas.CreateChild("ButtonTabuleiro", 0, -178, 640, 120);
        board.AddComponent(new Image { Color = Theme.TableLight, CornerRadius = Theme.Radius, Shadow = 6 });
        board.AddComponent(new Button()).OnClick(c.OnClickTabuleiro);
        c.boardPicture = board.CreateChild("Picture", -250, 0, 96, 96).AddComponent(new Image { Fill = false, PictureName = SetupPictures.Board2018 });
        Ui.Text(board, "Label", "TABULEIRO", -40, 22, 300, 44, 30, Theme.OnDark, bold: true, align: HAlign.Left);
        // Only a starting text: ShowBoard replaces it and the picture during Start.
        c.textBoard = Ui.Text(board, "TextBoard", "Edição 2018", -40, -24, 300, 44, 28, Theme.Gold, bold: true, align: HAlign.Left);
        board.CreateChild("Chevron", 270, 0, 64, 64).AddComponent(new Image { Fill = false, PictureName = IconPictures.Next, Color = Theme.OnDark });

        Ui.Button(canvas, "ButtonHelp", "CONHEÇA OS MODOS", 0, -318, 480, 88, c.OnClickButtonHelp, Theme.TableLight, Theme.OnDark, 30);
        Ui.Button(canvas, "ButtonConfirm", "CONFIRMAR", 0, -460, 480, 116, c.OnClickConfirm, Theme.Accent, fontSize: 42);
    }

    /// <summary>
    /// Builds one row whose whole card is the toggle. The box starts with the off picture to match
    /// the mode fields, which start false, and the handler is attached last, once the row is
    /// complete.
    /// </summary>
    private static Toggle ModeRow(Node canvas, string name, string title, string description, string picture, float y, Action<Toggle> changed, string offPicture)
    {
        var n = canvas.CreateChild(name, 0, y, 640, 150);
        n.AddComponent(new Image { Color = Theme.Card, CornerRadius = Theme.Radius, Shadow = 8 });
        // The box must be the first child: the controller shows the toggle's state in it.
        n.CreateChild("Box", -262, 0, 68, 68).AddComponent(new Image { Fill = false, PictureName = offPicture });
        n.CreateChild("Picture", -162, 0, 118, 118).AddComponent(new Image { Fill = false, PictureName = picture });
        Ui.Text(n, "Title", title, 60, 28, 300, 50, 34, Theme.Ink, bold: true, align: HAlign.Left);
        Ui.Text(n, "Description", description, 60, -28, 300, 64, 24, Theme.InkSoft, align: HAlign.Left);
        var t = n.AddComponent(new Toggle());
        t.ValueChanged += changed;
        return t;
    }
}

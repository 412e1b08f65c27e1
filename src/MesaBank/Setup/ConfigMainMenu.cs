using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The main menu: play (a new match, or the offer to resume the saved one) and settings.</summary>
public sealed class ConfigMainMenu : Component
{
    public const string TAG_LOGO = "LogoGame";
    public const string MESSAGE_UNREADABLE = "Não foi possível abrir a partida salva.";
    public const string DETAIL_DAMAGED = "O arquivo da partida está danificado. Vamos começar uma nova partida. O arquivo foi guardado em:";
    public const string DETAIL_UNREACHABLE = "Não há permissão para ler o arquivo. Ele não será apagado nem substituído. Vamos começar uma nova partida. O arquivo está em:";

    public override void Awake() => Loop.Services.Set(this);

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    // Whatever match was played or abandoned before the menu, none of its players comes back in the next one.
    public override void Start() => Matches.Session.StartNew();

    public void OnClickPlay()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        if (Loop.Scenes() is { } scenes) scenes.keepPlayers = false;
        // Read and checked once; the offer shows this match and CONTINUAR resumes it.
        var saved = Matches.Storage.ReadSavedGame();
        switch (saved.Status)
        {
            case SavedGameStatus.Ready:
                Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplateSavedGame)
                    .GetComponent<PopupSavedGameFound>()?.Show(saved.Match);
                break;
            case SavedGameStatus.Unreadable:
            case SavedGameStatus.Unreachable:
                // The core has kept the file where nothing overwrites it; the group goes on to a new match.
                ShowUnreadable(Loop, saved.KeptAt, saved.Status == SavedGameStatus.Unreachable, saved.Detail);
                break;
            default:
                Loop.ChangeScene(SceneType.ChooseGameMode);
                break;
        }
    }

    public void OnClickSettings() => Loop.OpenSettings();

    /// <summary>
    /// Tells the group that the saved match could not be opened and where its file is kept; its button
    /// starts a new match.
    /// </summary>
    public static Node ShowUnreadable(GameLoop loop, string? keptAt = null, bool unreachable = false, string? detail = null) =>
        loop.InstantiatePopupCanvas(new PopupTemplate("PopupSavedGameUnreadable", () => BuildUnreadable(keptAt, unreachable, detail)));

    private static Node BuildUnreadable(string? keptAt, bool unreachable, string? why)
    {
        var (root, card) = PopupFrame.Build("PopupSavedGameUnreadable", 640, 700);
        SetupUi.Fit(card);
        PopupFrame.Title(card, "ATENÇÃO");
        Ui.Text(card, "Message", MESSAGE_UNREADABLE, 0, 200, 560, 100, 34, Theme.Ink, bold: true);
        string detail = why ?? (unreachable ? DETAIL_UNREACHABLE : DETAIL_DAMAGED);
        if (keptAt == null) detail = detail[..(detail.LastIndexOf('.') + 1)];
        Ui.Text(card, "Detail", detail, 0, 60, 560, 170, 26, Theme.InkSoft);
        if (keptAt != null) Ui.Text(card, "Path", TextFit.BreakPath(keptAt), 0, -70, 580, 130, 24, Theme.Ink, bold: true);
        Ui.Button(card, "ButtonNewMatch", "NOVA PARTIDA", 0, -250, 380, Theme.ButtonHeight, () =>
        {
            root.Loop?.PlaySound(SoundEffectTypes.Click1);
            root.Loop?.ChangeScene(SceneType.ChooseGameMode);
        }, Theme.Accent);
        return root;
    }

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        SetupUi.Fit(canvas);
        var c = root.CreateChild("MainMenu").AddComponent<ConfigMainMenu>();

        const float logoY = 200;
        var logo = canvas.CreateChild("Logo", 0, logoY, 600, 560);
        logo.Tag = TAG_LOGO;
        logo.AddComponent(new Image { Fill = false, PictureName = SetupPictures.Logo });
        // Slides down into place as it fades in; leaves the same way up.
        var animator = logo.AddComponent<Animator>();
        animator.AddState(new AnimationClip("LogoGameEntering", 0.8f, t =>
        {
            float e = Ease.CubicOut(t);
            logo.Y = logoY + (1 - e) * 120;
            logo.Alpha = e;
        }));
        animator.AddState(new AnimationClip("LogoGameLeaving", 0.5f, t =>
        {
            float e = Ease.QuadIn(t);
            logo.Y = logoY + e * 120;
            logo.Alpha = 1 - e;
        }));

        Ui.Button(canvas, "ButtonPlay", "JOGAR", 0, -200, 480, 116, c.OnClickPlay, Theme.Accent, fontSize: 44);
        var settings = Ui.Button(canvas, "ButtonSettings", "CONFIGURAÇÕES", 0, -340, 480, Theme.ButtonHeight, c.OnClickSettings, Theme.Secondary);
        settings.Node.Tag = SetupUi.TAG_BUTTON_SETTINGS;
        Ui.Text(canvas, "Version", MyUtil.GAME_VERSION, 0, SetupUi.FittedBottomY + 50, 300, 40, Theme.SmallSize, Theme.OnDarkSoft);
    }
}

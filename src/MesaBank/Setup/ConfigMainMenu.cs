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

    public static ConfigMainMenu? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // Whatever match was played or abandoned before the menu, none of its players comes back in the next one.
    public override void Start() => MyUtil.ClearMatch();

    public void OnClickPlay()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
        ConfigChooseGameMode.keepPlayers = false;
        switch (ManagerStorage.Require().GetSavedGameStatus())
        {
            case SavedGameStatus.Ready:
                ManagerPopup.InstantiatePopupCanvas(ManagerPopup.Instance?.TemplateSavedGame);
                break;
            case SavedGameStatus.Unreadable:
                // The core has set the file aside; the group goes on to a new match.
                ShowUnreadable();
                break;
            default:
                ManagerScene.Instance?.ChangeScene(SceneType.ChooseGameMode);
                break;
        }
    }

    public void OnClickSettings()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Popup);
        ManagerPopup.InstantiatePopupCanvas(ManagerPopup.Instance?.templatePopupSettings);
    }

    /// <summary>Tells the group that the saved match could not be opened; its button starts a new match.</summary>
    public static Node ShowUnreadable() => ManagerPopup.InstantiatePopupCanvas(new PopupTemplate("PopupSavedGameUnreadable", BuildUnreadable));

    private static Node BuildUnreadable()
    {
        var (root, card) = PopupFrame.Build("PopupSavedGameUnreadable", 620, 560);
        SetupUi.Fit(card);
        PopupFrame.Title(card, "ATENÇÃO");
        Ui.Text(card, "Message", MESSAGE_UNREADABLE, 0, 90, 540, 110, 34, Theme.Ink, bold: true);
        Ui.Text(card, "Detail", "O arquivo da partida está danificado. Vamos começar uma nova partida.", 0, -30, 540, 110, Theme.BodySize, Theme.InkSoft);
        Ui.Button(card, "ButtonNewMatch", "NOVA PARTIDA", 0, -180, 380, Theme.ButtonHeight, () =>
        {
            ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
            ManagerScene.Instance?.ChangeScene(SceneType.ChooseGameMode);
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

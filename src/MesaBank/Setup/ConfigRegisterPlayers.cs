using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>
/// The registration screen: one registration popup after the other, each turning one person at the table
/// into a player, until the group starts the match.
/// </summary>
public sealed class ConfigRegisterPlayers : Component
{
    /// <summary>Set by the command-line flag: the group registers in <see cref="ScreenNewPlayer"/> instead of <see cref="StepName"/>.</summary>
    public bool useScreenNewPlayer => Loop.Services.Find<AppOptions>()?.NewPlayerPopup == true;

    public Node? popupNewPlayer;
    public Node buttonBack = null!;
    public Action? actionOnBack;
    public PopupTemplate templateStepName = null!;
    public Node canvas = null!;

    public override void Awake()
    {
        Loop.Services.Set(this);
        // The players of any earlier match are dropped; their statements are the game-mode screen's business.
        Matches.Current.players = new List<Player>();
    }

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    public override void Start() => popupNewPlayer = OpenPopup(false);

    /// <summary>A new player with the stored starting money; none when the table is full or the colour taken.</summary>
    public Player? AddPlayer(string name, ColorPinType pinColorEnum) =>
        // A press that slipped past the popup's own guards must not break the store's limits: Core refuses it.
        Registration.Register(Matches.Current, name, pinColorEnum, Matches.Storage.GetInitialMoney());

    /// <summary>Closes the popup in use and, while there is room for one more player, opens the next.</summary>
    public void NextPlayer()
    {
        if (popupNewPlayer != null && !popupNewPlayer.IsDestroyed) popupNewPlayer.Destroy();
        popupNewPlayer = null;
        if (!Registration.HasRoomAfter(Matches.Current.players.Count)) return;
        popupNewPlayer = OpenPopup(true);
    }

    private Node OpenPopup(bool slideIn)
    {
        Node popup;
        var machineTemplate = Loop.Popups()?.TemplateNewPlayer;
        if (useScreenNewPlayer && machineTemplate != null) popup = Loop.InstantiatePopupCanvas(machineTemplate);
        else
        {
            popup = templateStepName.Build();
            // Above the screen's title, below its corner buttons.
            canvas.AddChild(popup, 1);
        }
        popup.RequireComponent<StepName>().enterFromRight = slideIn;
        return popup;
    }

    public void StartChangeInitial() => Loop.ChangeScene(SceneType.ChangeInitial);

    public void OnClickBack()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        actionOnBack?.Invoke();
    }

    public void OnClickSettings() => Loop.OpenSettings();

    public void SetActionOnBack(Action? action) => actionOnBack = action;

    /// <summary>Shows or hides the screen's back button; the popup calls it as it changes step.</summary>
    public void ShowBack(bool shown) => buttonBack.SetActive(shown);

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        var c = root.CreateChild("RegisterPlayers").AddComponent<ConfigRegisterPlayers>();
        c.canvas = canvas;
        c.templateStepName = new PopupTemplate(nameof(StepName), StepName.Build);
        Ui.Text(canvas, "Title", "JOGADORES", 0, SetupUi.TopY, 460, 90, 40, Theme.OnDark, bold: true);
        var back = SetupUi.IconButton(canvas, "ButtonBack", IconPictures.Back, -290, SetupUi.TopY, c.OnClickBack);
        back.Node.Tag = SetupUi.TAG_BUTTON_BACK;
        back.Node.SetActive(false);
        c.buttonBack = back.Node;
        var settings = SetupUi.IconButton(canvas, "ButtonSettings", IconPictures.Gear, 290, SetupUi.TopY, c.OnClickSettings);
        settings.Node.Tag = SetupUi.TAG_BUTTON_SETTINGS;
    }
}

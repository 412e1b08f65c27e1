using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;

namespace MesaBank.Services;

/// <summary>
/// The one handler of the device's back key: it closes the popup on top, else presses the screen's own
/// back (or settings) button, else asks on the main menu whether to leave the app.
/// </summary>
public sealed class ManagerInput : Component
{
    public const string TAG_POPUP_LEVEL1 = "PopupLevel1";
    public const string TAG_POPUP_LEVEL2 = "PopupLevel2";

    public static ManagerInput? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        Loop.DontDestroyOnLoad(Node);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Update()
    {
        if (Instance != this) return;
        var input = Loop.Input;
        // The keypad's 0 also types a zero: while a text field has the keyboard it is that, not the back key.
        if (input.Released(Key.Escape) || (input.Pressed(Key.Kp0) && !IsTyping())) OnBackKey();
    }

    private static bool IsTyping()
    {
        foreach (var t in Loop.FindComponents<TextInput>())
            if (t.IsFocused && t.IsActive && t.Interactable) return true;
        return false;
    }

    /// <summary>What one press of the back key does.</summary>
    public void OnBackKey()
    {
        // Closed at once, without their own close handlers: no sound, no callback.
        if (DestroyFirst(TAG_POPUP_LEVEL2) || DestroyFirst(TAG_POPUP_LEVEL1)) return;
        var scene = ManagerScene.Instance?.actualScene ?? SceneType.TOTAL;
        switch (scene)
        {
            case SceneType.Intro:
            case SceneType.ChangeInitial:
                break;
            case SceneType.MainMenu:
                AskToQuit();
                break;
            case SceneType.RegisterPlayers:
            case SceneType.ChooseGameMode:
            case SceneType.Auction:
            case SceneType.Game:
                PressBackOrSettings();
                break;
            default:
                throw new ErroException("ManagerInput", "SceneType inexistente");
        }
    }

    private bool DestroyFirst(string tag)
    {
        var popups = Loop.FindAllByTag(tag);
        if (popups.Count == 0) return false;
        popups[0].Destroy();
        return true;
    }

    /// <summary>The screen's shown back button, else its settings button, pressed as a tap would.</summary>
    private void PressBackOrSettings()
    {
        var button = ShownButton(SetupUi.TAG_BUTTON_BACK) ?? ShownButton(SetupUi.TAG_BUTTON_SETTINGS);
        button?.Press();
    }

    private Button? ShownButton(string tag)
    {
        foreach (var n in Loop.FindAllByTag(tag))
        {
            var b = n.GetComponent<Button>();
            if (b != null && b.IsActive) return b;
        }
        return null;
    }

    private static void AskToQuit()
    {
        var popup = ManagerPopup.InstantiatePopupCanvas(ManagerPopup.Instance?.templatePopupMessageTitle);
        popup.RequireComponent<PopupMessageTitle>().ConfigurePopup("DESEJA SAIR?", "Não nos abandone!",
            () => Loop.Device.Quit(),
            popup.Destroy);
    }
}

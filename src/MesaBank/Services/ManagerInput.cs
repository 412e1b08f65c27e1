using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>
/// The one handler of the device's back key: it closes the popup on top, else presses the screen's own
/// back (or settings) button, else asks on the main menu whether to leave the app.
/// </summary>
public sealed class ManagerInput : Component
{
    public const string TAG_POPUP_LEVEL1 = "PopupLevel1";
    public const string TAG_POPUP_LEVEL2 = "PopupLevel2";

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
        Focus = Node.AddComponent<KeyboardFocus>();
    }

    /// <summary>The keyboard's way through the controls.</summary>
    public KeyboardFocus? Focus { get; private set; }

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    public override void Update()
    {
        var input = Loop.Input;
        if (Focus != null && Focus.Handle(input))
        {
            enterTakenFrame = Time.FrameCount;
            return;
        }
        // The keypad's 0 also types a zero: wherever an amount or a text is typed it is that, not the back key.
        if (input.Released(Key.Escape) || (input.Pressed(Key.Kp0) && !IsTyping())) OnBackKey();
        else if ((input.Pressed(Key.Enter) || input.Pressed(Key.KpEnter)) && !IsTypingText()) OnEnterKey();
        else if (input.Pressed(Key.Z) && input.KeysDown.Contains(Key.Ctrl)) OnUndoKey();
    }

    // The frame in which Enter pressed a button here: nothing beneath takes the same press.
    private long enterTakenFrame = -1;

    /// <summary>Whether this frame's Enter already pressed a popup's or a receipt's button.</summary>
    public bool EnterTaken => enterTakenFrame == Time.FrameCount;

    private bool IsTyping()
    {
        if (IsTypingText()) return true;
        // A popup over the keypad takes the keys.
        if (Loop.AnyPopupOpen()) return false;
        foreach (var k in Loop.FindComponents<ITypesAmount>())
            if (k.IsTypingAmount) return true;
        return false;
    }

    private bool IsTypingText()
    {
        foreach (var t in Loop.FindComponents<TextInput>())
            if (t.IsFocused && t.IsActive && t.Interactable) return true;
        return false;
    }

    /// <summary>What one press of the back key does.</summary>
    public void OnBackKey()
    {
        // Closed at once, without their own close handlers: no sound, no callback.
        var popup = TopClosablePopup();
        if (popup != null)
        {
            popup.Destroy();
            return;
        }
        var scene = Loop.ActualScene();
        switch (scene)
        {
            case SceneType.Intro:
                break;
            case SceneType.MainMenu:
                AskToQuit();
                break;
            default:
                // Every other screen: its back arrow where it shows one, else its settings.
                PressBackOrSettings();
                break;
        }
    }

    /// <summary>
    /// Enter presses the main button of the popup on top or, with no popup open, of the receipt in view
    /// (the keypad takes its own Enter as OK).
    /// </summary>
    public void OnEnterKey()
    {
        var top = Loop.TopPopup();
        var button = top != null ? MainButton.In(top) : MainButton.InView(Loop);
        if (button == null) return;
        enterTakenFrame = Time.FrameCount;
        button.Press();
    }

    /// <summary>Ctrl+Z on the game menu, with nothing over it: DESFAZER, as its tile would (its question or its refusal).</summary>
    public void OnUndoKey()
    {
        if (Loop.AnyPopupOpen()) return;
        foreach (var screen in Loop.FindComponents<IUndoKey>())
        {
            screen.OnUndoKey();
            return;
        }
    }

    /// <summary>The closable popup drawn last, whichever its level: the one the players see on top.</summary>
    private Node? TopClosablePopup()
    {
        var list = new List<Node>();
        Func<Node, bool> closable = n => n.Tag is TAG_POPUP_LEVEL1 or TAG_POPUP_LEVEL2;
        Loop.SceneRoot.FindAll(closable, list);
        Loop.PersistentRoot.FindAll(closable, list);
        return list.Count == 0 ? null : list[^1];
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

    private void AskToQuit()
    {
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        popup.RequireComponent<PopupMessageTitle>().ConfigurePopup("DESEJA SAIR?", "Não nos abandone!",
            () => Loop.Device.Quit(),
            popup.Destroy);
    }
}

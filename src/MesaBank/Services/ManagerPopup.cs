using MesaBank.Engine;

namespace MesaBank.Services;

/// <summary>
/// Owns the popup templates of the whole system and creates popups from them over the current screen,
/// or on the machine canvas for the drawn machines.
/// </summary>
public sealed class ManagerPopup : Component
{
    public PopupTemplate? templatePopupMessageTitle;
    public PopupTemplate? templatePopupCardWarning;
    public PopupTemplate? templatePopupSettings;
    public PopupTemplate? templatePopupCredits;
    public PopupTemplate? templateChangeInitialValue;
    public PopupTemplate? templatePopupHelp;
    public PopupTemplate? templatePopupHelpBiggerFixed;
    public PopupTemplate? templatePopupHelpCard;
    public PopupTemplate? TemplateNewPlayer;
    public PopupTemplate? TemplateAuctionPlace;
    public PopupTemplate? TemplateAuctionCountdown;
    public PopupTemplate? TemplateScreenMachine;
    public PopupTemplate? TemplateInput;
    public PopupTemplate? TemplateMortgage;
    public PopupTemplate? TemplateMortgageStrip;
    public PopupTemplate? TemplateBalanceMachine;
    public PopupTemplate? TemplateBalance;
    public PopupTemplate? TemplateScreenGameOver;
    public PopupTemplate? TemplatePopupGameOver;
    public PopupTemplate? TemplatePopupInstruction;
    public PopupTemplate? TemplateAuctionFinish;
    public PopupTemplate? TemplateSavedGame;
    public PopupTemplate? TemplatePopupHelpPayPlayer;
    public PopupTemplate? TemplatePopupPlayerBalances;
    public PopupTemplate? TemplatePopupNewMod;
    public PopupTemplate? TemplatePopupGoal;
    public PopupTemplate? TemplatePopupCard;
    public PopupTemplate? TemplateHelpBiggerAction;
    public PopupTemplate? TemplatePopupTabuleiro;
    public PopupTemplate? TemplateHistory;
    public PopupTemplate? TemplatePopupBalanceChart;
    public PopupTemplate? TemplatePopupGoalWinner;

    public PopupTemplate CanvasMachine = new("CanvasMachine", () => new Node("CanvasMachine") { Size = new(GameLoop.ReferenceWidth, GameLoop.Current?.ReferenceHeight ?? 1280) });
    public PopupTemplate MainCanvasMachine = new("MainCanvasMachine", () => new Node("MainCanvasMachine") { Size = new(GameLoop.ReferenceWidth, GameLoop.Current?.ReferenceHeight ?? 1280) });

    private Node? instanceCanvasMachine;
    private Node? instanceMainCanvasMachine;

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
        LoadTemplates();
    }

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    /// <summary>Takes the templates the subsystems registered at boot.</summary>
    private void LoadTemplates()
    {
        foreach (var f in GetType().GetFields())
            if (f.FieldType == typeof(PopupTemplate) && f.Name.StartsWith("template", StringComparison.OrdinalIgnoreCase))
                f.SetValue(this, Loop.Templates().Get(f.Name));
    }

    /// <summary>The popup drawn on top of the loop's current screen, or none.</summary>
    public static Node? TopPopup(GameLoop loop)
    {
        var layer = loop.FindInScene("Canvas Popups");
        if (layer == null) return null;
        for (int i = layer.Children.Count - 1; i >= 0; i--)
        {
            var n = layer.Children[i];
            if (!n.IsDestroyed && n.ActiveSelf) return n;
        }
        return null;
    }

    private bool IsMachineTemplate(PopupTemplate t) =>
        t.IsMachine || t == TemplateScreenMachine || t == TemplateBalanceMachine || t == TemplateNewPlayer;

    /// <summary>
    /// The settings button of every screen: the popup sound, then the settings over the screen. Without the popup
    /// service or its template the button only sounds, rather than failing the screen.
    /// </summary>
    public static void OpenSettings(GameLoop loop)
    {
        loop.PlaySound(SoundEffectTypes.Popup);
        var t = loop.Popups()?.templatePopupSettings;
        if (t != null) loop.InstantiatePopupCanvas(t);
    }

    /// <summary>Creates a popup from a template over the current screen and returns it, ready to configure.</summary>
    public Node InstantiatePopupCanvas(PopupTemplate? popup)
    {
        if (popup == null) throw new ArgumentNullException(nameof(popup), "Popup template not set");
        var copy = popup.Build();
        Node parent;
        if (IsMachineTemplate(popup)) parent = LiveCanvasMachine();
        else parent = Loop.FindInScene("Canvas Popups") ?? Loop.SceneRoot;
        // The copy keeps the layout it has relative to its parent.
        parent.AddChild(copy);
        return copy;
    }

    /// <summary>The panel of the main machine canvas, created with the machine canvas on first need.</summary>
    public Node GetMainCanvasMachine()
    {
        if (instanceMainCanvasMachine == null || instanceMainCanvasMachine.IsDestroyed)
        {
            instanceMainCanvasMachine = MainCanvasMachine.Build();
            LiveCanvasMachine().AddChild(instanceMainCanvasMachine);
        }
        return instanceMainCanvasMachine;
    }

    private Node LiveCanvasMachine()
    {
        if (instanceCanvasMachine == null || instanceCanvasMachine.IsDestroyed)
        {
            instanceCanvasMachine = CanvasMachine.Build();
            var root = Loop.SceneRoot;
            root.AddChild(instanceCanvasMachine);
            // Machines draw over the screen's content and under its popups.
            var popups = root.Find("Canvas Popups");
            if (popups != null) instanceCanvasMachine.SetSiblingIndex(popups.SiblingIndex);
        }
        return instanceCanvasMachine;
    }
}

/*
 * Shows the starting money and the salary, lets either be edited, and then opens the next stage of
 * the match. Build makes the nodes and wires the buttons to the component, and ShowAmount fills
 * the labels from storage at Start and after a salary change. Keeping the value runs FinishScene
 * directly, while editing hands FinishScene to the popup as its callback. FinishScene writes the
 * opening balances and picks the scene from the stored modes.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Setup;

/// <summary>The starting money: kept or edited, then on to the auction, the goal or the game as the modes say.</summary>
public sealed class ConfigChangeValue : Component, IShowsSalary, IShowsStartingMoney
{
    public Label textMessage = null!;
    public Label textAmount = null!;
    public Label textSalary = null!;

    /// <summary>
    /// Puts the screen on the loop's services, which is where OpenScreen looks for it.
    /// </summary>
    public override void Awake() => Loop.Services.Set(this);

    public override void OnDestroy()
    {
        // Removes the entry only while it still holds this component, so a newer screen that took
        // the place stays registered.
        Loop.Release(this);
    }

    public override void Start() => ShowAmount();

    void IShowsSalary.ShowSalary() => ShowAmount();

    /// <summary>
    /// Rereads both amounts from storage on each call, so callers pass nothing and only need to
    /// have stored the change first. The labels must already be set by Build.
    /// </summary>
    public void ShowAmount()
    {
        string money = MyUtil.FormatTextMoney(Matches.Storage.GetInitialMoney());
        textMessage.Text = "A quantia com que os jogadores começam é de $" + money + "\n\nDeseja manter o valor original ou editar este valor?";
        textAmount.Text = "$" + money;
        textSalary.Text = "Salário: $" + MyUtil.FormatTextMoney(Matches.Storage.GetSalary());
    }

    /// <summary>The salary is set beside the starting money, in the same editor.</summary>
    public void OnClickSalary()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templateChangeInitialValue);
        popup.RequireComponent<PopupChangeInitialValue>().ConfigSalary(ShowAmount);
    }

    /// <summary>
    /// False keeps the stored amount and leaves at once; true opens the editor, and leaving then
    /// depends on the popup calling FinishScene.
    /// </summary>
    public void OnClickChange(bool change)
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        if (!change)
        {
            FinishScene();
            return;
        }
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templateChangeInitialValue);
        popup.RequireComponent<PopupChangeInitialValue>().Config(false, "", FinishScene);
    }

    public void FinishScene()
    {
        var prefs = Loop.Preferences;
        // The starting money is final now: every statement opens with it, before any auction purchase.
        Statements.WriteOpeningBalances(Matches.Current);
        // The auction is tested first: with auction and goal both 1 the auction opens, with only
        // goal 1 the goal opens, and with neither stored both read 0 and the game opens.
        if (prefs.GetInt(ManagerStorage.KEY_AUCTION_GAME, 0) == 1) Loop.ChangeScene(SceneType.Auction);
        else if (prefs.GetInt(ManagerStorage.KEY_GOAL_GAME, 0) == 1) Loop.ChangeScene(SceneType.Goal);
        else Loop.ChangeScene(SceneType.Game);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        SetupUi.Fit(canvas);
        // The component comes before the widgets because their handlers and the label fields below
        // refer to it.
        var c = root.CreateChild("ChangeInitialValue").AddComponent<ConfigChangeValue>();
        SetupUi.TopBar(canvas, "VALOR INICIAL", null, c.OnClickSettings);
        var card = Ui.Panel(canvas, "Card", 0, 90, 640, 660, Theme.Card).Node;
        var coin = card.CreateChild("Coin", 0, 200, 150, 150);
        coin.AddComponent(new Image { Shape = ImageShape.Circle, Color = Theme.Gold, Shadow = 5, OutlineColor = Theme.Gold.Darker(0.2f), OutlineWidth = 6 });
        Ui.Text(coin, "Sign", "$", 0, 4, 120, 120, 88, Theme.Gold.Darker(0.45f), bold: true);
        c.textAmount = Ui.Text(card, "TextAmount", "", 0, 60, 580, 90, 64, Theme.Ink, bold: true);
        c.textMessage = Ui.Text(card, "TextMessage", "", 0, -105, 560, 200, Theme.BodySize, Theme.InkSoft);
        var salary = Ui.Panel(card, "SalaryRow", 0, -262, 580, 96, Theme.CardLine, shadow: 0).Node;
        c.textSalary = Ui.Text(salary, "TextSalary", "", -95, 0, 360, 80, 30, Theme.Ink, bold: true, align: HAlign.Left);
        Ui.Button(salary, "ButtonSalary", "EDITAR SALÁRIO", 170, 0, 220, 80, c.OnClickSalary, Theme.Secondary, fontSize: 24);
        Ui.Button(canvas, "ButtonKeep", "MANTER VALOR", 0, -350, 480, 112, () => c.OnClickChange(false), Theme.Accent, fontSize: 38);
        Ui.Button(canvas, "ButtonEdit", "EDITAR VALOR", 0, -480, 480, Theme.ButtonHeight, () => c.OnClickChange(true), Theme.Secondary);
    }
}

/*
 * Edits the stored starting money in a text field that is rewritten with dots after each change.
 * Build wires the field and buttons, Config sets the message, the default button and the follow-up
 * action, and Start shows the stored amount as placeholder. Confirming parses the text back to a
 * number, stores it, closes the popup and runs the follow-up; cancelling only closes it.
 */
using System.Globalization;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The editor of the starting money: the amount shows with its dots while it is typed.</summary>
public sealed class PopupChangeInitialValue : Component
{
    /// <summary>Digits beyond these are ignored, so an amount always fits.</summary>
    public const int MAX_DIGITS = 9;

    public TextInput inputInitialValue = null!;
    public Label inputInitialPlaceholder = null!;
    public Node buttonDefult = null!;
    public Label messageText = null!;
    public Action? onFinish;

    public override void Start()
    {
        ShowPlaceholder();
        inputInitialValue.Focus();
    }

    /// <summary>
    /// Reads the stored amount anew, so it must run after a store for the new value to show;
    /// OnClickDefault relies on that order.
    /// </summary>
    private void ShowPlaceholder()
    {
        string text = MyUtil.FormatTextMoney(ManagerStorage.Require().GetInitialMoney());
        inputInitialPlaceholder.Text = text;
        inputInitialValue.Placeholder = text;
    }

    /// <summary>
    /// Needs the nodes that Build creates. An empty or null message hides its label, and a null
    /// onFinish means nothing runs after confirming.
    /// </summary>
    public void Config(bool buttonDefaultOn, string message, Action? onFinish)
    {
        buttonDefult.SetActive(buttonDefaultOn);
        messageText.Text = message;
        messageText.Node.SetActive(!string.IsNullOrEmpty(message));
        this.onFinish = onFinish;
    }

    /// <summary>
    /// Rebuilds the whole text from its digits instead of patching it, so dots, letters and signs
    /// drop out wherever they were typed or pasted. For example "1.2345" gives the digits 12345 and
    /// shows as "12.345".
    /// </summary>
    public void OnTextChange(string value)
    {
        var log = Loop.Log;
        log.Info(value);
        string result = "";
        if (value.Length > 0)
        {
            var digits = new System.Text.StringBuilder();
            foreach (char letter in value)
            {
                bool isDigit = letter is >= '0' and <= '9';
                log.Info("letter: " + letter + " " + isDigit);
                // Digits past the ninth are dropped. The largest amount, 999999999, stays below
                // the int limit of 2147483647, so the parse in OnClickFinish cannot overflow on
                // text formatted here.
                if (isDigit && digits.Length < MAX_DIGITS) digits.Append(letter);
            }
            // Text without a single digit becomes empty, which brings the field back to its
            // untouched state.
            result = digits.Length == 0 ? "" : MyUtil.FormatTextMoney(digits.ToString());
        }
        inputInitialValue.Text = result;
    }

    public void OnClickFinish()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
        string text = inputInitialValue.Text;
        // An empty field means the stored amount is kept: nothing is written, but the popup still
        // closes and onFinish still runs.
        if (text.Length > 0)
        {
            // NumberStyles.None accepts digits alone, so the dots are taken out first: "1.500" is
            // parsed as 1500. Zero or unreadable text returns here and leaves the popup open for
            // another try.
            if (!int.TryParse(text.Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int amount) || amount <= 0) return;
            Loop.Log.Info("NewValue: " + amount);
            ManagerStorage.Require().SetInitialMoney(amount);
            // On the ChangeInitial screen the players are already registered, so their balances
            // are set to the new amount too; on other screens they are left alone.
            if (ManagerScene.Instance?.actualScene == SceneType.ChangeInitial)
                foreach (var p in MyUtil.players) p.money = amount;
            ConfigChangeValue.Instance?.ShowAmount();
        }
        // The popup goes before the next screen is asked for, so a failing step leaves no popup behind.
        Node.Destroy();
        onFinish?.Invoke();
    }

    /// <summary>
    /// Stores the default at once, without waiting for CONFIRMAR. The field is emptied so that
    /// confirming afterwards does not write a typed amount over it.
    /// </summary>
    public void OnClickDefault()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
        ManagerStorage.Require().SetInitialMoney(ManagerStorage.DEFAULT_INITIAL_MONEY);
        ShowPlaceholder();
        inputInitialValue.Text = "";
    }

    public void OnClickClose()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupChangeInitialValue", 640, 760);
        var c = root.AddComponent<PopupChangeInitialValue>();
        PopupFrame.Title(card, "VALOR INICIAL");
        SetupUi.IconButton(card, "ButtonCloseIcon", Icons.Close, 255, 310, c.OnClickClose, Theme.CardLine, Theme.Ink, 76);
        c.messageText = Ui.Text(card, "Message", "", 0, 220, 560, 80, 28, Theme.InkSoft);
        Ui.Text(card, "Hint", "Digite quanto cada jogador recebe no começo:", 0, 160, 560, 70, 28, Theme.InkSoft);
        var field = card.CreateChild("InputInitialValue", 30, 50, 480, 110);
        field.AddComponent(new Image { Color = Color4.White, CornerRadius = 20, OutlineColor = Theme.Secondary, OutlineWidth = 4 });
        // Nine digits with two dots take 11 characters, so a MaxLength of 12 holds the longest
        // formatted amount.
        c.inputInitialValue = field.AddComponent(new TextInput { FontSize = 56, MaxLength = 12, Align = HAlign.Center, TextColor = Theme.Ink });
        c.inputInitialValue.TextChanged += c.OnTextChange;
        // Submitting from the field takes the same path as CONFIRMAR, checks included.
        c.inputInitialValue.Submitted += _ => c.OnClickFinish();
        Ui.Text(card, "Currency", "$", -250, 50, 60, 110, 56, Theme.Ink, bold: true);
        // The placeholder shows in the field itself; this label keeps it for those who read it.
        c.inputInitialPlaceholder = Ui.Text(card, "Placeholder", "", 0, -40, 400, 50, 24, Theme.InkSoft);
        c.inputInitialPlaceholder.Node.SetActive(false);
        // The amount in this caption is fixed text; changing DEFAULT_INITIAL_MONEY does not change
        // it.
        var def = Ui.Button(card, "ButtonDefault", "VALOR PADRÃO ($2.558.000)", 0, -140, 520, 88, c.OnClickDefault, Theme.Secondary, fontSize: 28);
        c.buttonDefult = def.Node;
        Ui.Button(card, "ButtonClose", "CANCELAR", -145, -280, 260, Theme.ButtonHeight, c.OnClickClose, Theme.Secondary);
        Ui.Button(card, "ButtonFinish", "CONFIRMAR", 145, -280, 260, Theme.ButtonHeight, c.OnClickFinish, Theme.Accent);
        return root;
    }
}

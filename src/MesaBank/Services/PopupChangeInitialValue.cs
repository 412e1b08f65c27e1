using System.Globalization;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Services;

/// <summary>The editor of the starting money: the amount shows with its dots while it is typed.</summary>
public sealed class PopupChangeInitialValue : Component
{
    /// <summary>Digits beyond these are ignored, so an amount always fits.</summary>
    public const int MAX_DIGITS = 9;
    /// <summary>Shown for an amount the match could not start with (zero).</summary>
    public const string REFUSED = "Digite um valor de $1 a $999.999.999.";

    public TextInput inputInitialValue = null!;
    public Label inputInitialPlaceholder = null!;
    public Node buttonDefult = null!;
    public Label messageText = null!;
    public Action? onFinish;
    /// <summary>The same editor for the salary of the start square, kept beside the starting money.</summary>
    public bool editingSalary;
    private Label title = null!, hint = null!, defaultLabel = null!;

    public override void Start()
    {
        ShowPlaceholder();
        inputInitialValue.Focus();
    }

    private void ShowPlaceholder()
    {
        var storage = Matches.Storage;
        string text = MyUtil.FormatTextMoney(editingSalary ? storage.GetSalary() : storage.GetInitialMoney());
        inputInitialPlaceholder.Text = text;
        inputInitialValue.Placeholder = text;
    }

    private const float CARD_HEIGHT = 700, DEFAULT_ROW = 130;
    private Node card = null!;
    private readonly Dictionary<Node, float> rowY = new();

    public void Config(bool buttonDefaultOn, string message, Action? onFinish)
    {
        buttonDefult.SetActive(buttonDefaultOn);
        // The default button has the bottom row: without it the card is shorter and nothing hangs in the air.
        float shrink = buttonDefaultOn ? 0 : DEFAULT_ROW;
        card.Height = CARD_HEIGHT - shrink;
        foreach (var (n, y) in rowY) n.Y = y - shrink / 2;
        messageText.Text = message;
        messageText.Node.SetActive(!string.IsNullOrEmpty(message));
        this.onFinish = onFinish;
    }

    /// <summary>Edits the salary instead of the starting money.</summary>
    public void ConfigSalary(Action? onFinish)
    {
        editingSalary = true;
        title.Text = "SALÁRIO";
        hint.Text = "Digite quanto cada jogador recebe ao passar pelo início:";
        defaultLabel.Text = "VALOR PADRÃO ($" + MyUtil.FormatTextMoney(ManagerStorage.DEFAULT_SALARY) + ")";
        Config(true, "", onFinish);
    }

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
                if (isDigit && digits.Length < MAX_DIGITS) digits.Append(letter);
            }
            result = digits.Length == 0 ? "" : MyUtil.FormatTextMoney(digits.ToString());
        }
        inputInitialValue.Text = result;
    }

    public void OnClickFinish()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        string text = inputInitialValue.Text;
        if (text.Length > 0)
        {
            // The storage's own rule: what it would not keep (and a saved match could not hold) is refused here.
            if (!long.TryParse(text.Replace(".", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out long amount)
                || !ManagerStorage.IsValidInitialMoney(amount))
            {
                messageText.Text = REFUSED;
                messageText.Node.SetActive(true);
                return;
            }
            Loop.Log.Info("NewValue: " + amount);
            if (editingSalary)
            {
                Matches.Storage.SetSalary(amount);
            }
            else
            {
                Matches.Storage.SetInitialMoney(amount);
                if (Loop.Scenes()?.actualScene == SceneType.ChangeInitial)
                    foreach (var p in Matches.Current.players) p.money = amount;
            }
            foreach (var screen in Loop.FindComponents<IShowsStartingMoney>()) screen.ShowAmount();
        }
        // The popup goes before the next screen is asked for, so a failing step leaves no popup behind.
        Node.Destroy();
        onFinish?.Invoke();
    }

    public void OnClickDefault()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        if (editingSalary) Matches.Storage.SetSalary(ManagerStorage.DEFAULT_SALARY);
        else Matches.Storage.SetInitialMoney(ManagerStorage.DEFAULT_INITIAL_MONEY);
        ShowPlaceholder();
        inputInitialValue.Text = "";
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupChangeInitialValue", 640, CARD_HEIGHT);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupChangeInitialValue>();
        c.card = card;
        c.title = PopupFrame.Title(card, "VALOR INICIAL");
        SetupUi.IconButton(card, "ButtonCloseIcon", IconPictures.Close, 255, 280, c.OnClickClose, Theme.CardLine, Theme.Ink, 76);
        c.messageText = Ui.Text(card, "Message", "", 0, 205, 560, 70, 28, Theme.Ink, bold: true);
        c.hint = Ui.Text(card, "Hint", "Digite quanto cada jogador recebe no começo:", 0, 140, 560, 70, 28, Theme.InkSoft);
        var field = card.CreateChild("InputInitialValue", 30, 40, 480, 110);
        field.AddComponent(new Image { Color = Color4.White, CornerRadius = 20, OutlineColor = Theme.Secondary, OutlineWidth = 4 });
        // Left-aligned, so the caret of an empty field stands before the placeholder, not across it.
        c.inputInitialValue = field.AddComponent(new TextInput { FontSize = 56, MaxLength = 12, Align = HAlign.Left, TextColor = Theme.Ink });
        c.inputInitialValue.TextChanged += c.OnTextChange;
        c.inputInitialValue.Submitted += _ => c.OnClickFinish();
        Ui.Text(card, "Currency", "$", -250, 40, 60, 110, 56, Theme.Ink, bold: true);
        // The placeholder shows in the field itself; this label keeps it for those who read it.
        c.inputInitialPlaceholder = Ui.Text(card, "Placeholder", "", 0, -20, 400, 40, 24, Theme.InkSoft);
        c.inputInitialPlaceholder.Node.SetActive(false);
        Ui.Button(card, "ButtonClose", "CANCELAR", -145, -105, 260, Theme.ButtonHeight, c.OnClickClose, Theme.Secondary);
        Ui.Button(card, "ButtonFinish", "CONFIRMAR", 145, -105, 260, Theme.ButtonHeight, c.OnClickFinish, Theme.Accent);
        var def = Ui.Button(card, "ButtonDefault", "VALOR PADRÃO ($2.558.000)", 0, -235, 550, 88, c.OnClickDefault, Theme.TableLight, fontSize: 28);
        c.buttonDefult = def.Node;
        c.defaultLabel = def.Node.Require("Label").RequireComponent<Label>();
        foreach (var n in card.Children) c.rowY[n] = n.Y;
        return root;
    }
}

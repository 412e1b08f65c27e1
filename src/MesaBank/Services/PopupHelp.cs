/*
 * Shows a titled help text in a card that shrinks to fit it. The generic Build lays out the nodes
 * and fills the component's label fields, so it has to run before Configure, which swaps the texts
 * and then resizes the card. PopupHelpAction reuses both steps, picks up the button's label
 * through Bind and runs a callback on closing.
 */
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>A help popup with a title and a text; an empty text keeps the template's own.</summary>
public class PopupHelp : Component
{
    public Label textTitle = null!;
    public Label textMessage = null!;

    public void Configure(string title, string? message)
    {
        textTitle.Text = title;
        if (!string.IsNullOrEmpty(message)) textMessage.Text = message;
        FitToMessage();
    }

    private const float MaxMessageHeight = 540;

    /// <summary>The card takes the height its text needs, so a short message does not float in an empty card.</summary>
    private void FitToMessage()
    {
        // With no running loop there is no renderer to measure with, so the card keeps the
        // template's sizes; the texts are already set by then.
        var renderer = LoopOrNull?.Renderer;
        var card = textMessage.Node.Parent;
        if (renderer == null || card == null) return;
        // A message measuring 100 gives a text box of 112 and a card of 342 plus the button's
        // height. Past 528 the box stays at 540.
        float text = MathF.Min(MaxMessageHeight, textMessage.MeasureHeight(renderer, textMessage.Node.Width) + 12);
        float height = 120 + 30 + text + 40 + Theme.ButtonHeight + 40;
        card.Height = height;
        textTitle.Node.Y = height / 2 - 70;
        textMessage.Node.Height = text;
        // Positions count from the card's centre, upwards. The box starts 130 below the top edge,
        // which leaves 60 between its bottom and the button.
        textMessage.Node.Y = height / 2 - 130 - text / 2;
        var close = card.Find("ButtonClose");
        if (close != null) close.Y = -height / 2 + 40 + Theme.ButtonHeight / 2;
    }

    public virtual void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public const string DefaultMessage =
        "Use o menu do jogo para cada movimento de dinheiro: pagar ao banco, receber do banco, pagar outro jogador ou hipotecar um título. Cada jogador se identifica na máquina com o seu cartão ou a sua cor.";

    public static Node Build() => Build<PopupHelp>("PopupHelp", "FECHAR");

    protected static Node Build<T>(string name, string button) where T : PopupHelp, new()
    {
        var (root, card) = PopupFrame.Build(name, 640, 820);
        var c = root.AddComponent<T>();
        c.textTitle = PopupFrame.Title(card, "AJUDA");
        c.textMessage = Ui.Text(card, "Message", DefaultMessage, 0, 6, 560, 540, Theme.BodySize, Theme.Ink, align: HAlign.Left, valign: VAlign.Top);
        // OnClickClose is virtual, so the button runs the override of whichever T was built.
        var b = Ui.Button(card, "ButtonClose", button, 0, -330, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        c.Bind(b);
        return root;
    }

    protected virtual void Bind(Button close) { }
}

/// <summary>The help popup with one action button that runs an action as it closes.</summary>
public sealed class PopupHelpAction : PopupHelp
{
    public Label textButton = null!;
    public Action? onFinish;

    public void Configure(string title, string? message, string txButton, Action? onFinish)
    {
        Configure(title, message);
        textButton.Text = txButton;
        this.onFinish = onFinish;
    }

    public override void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        onFinish?.Invoke();
        Node.Destroy();
    }

    protected override void Bind(Button close) => textButton = close.Node.Require("Label").RequireComponent<Label>();

    public static new Node Build() => Build<PopupHelpAction>("PopupHelpAction", "OK");
}

using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>The one yes/no question popup. It never closes itself: its actions do.</summary>
public sealed class PopupMessageTitle : Component
{
    public Label textTitle = null!;
    public Label textDescription = null!;
    public Action? functionButtonYes;
    public Action? functionButtonNo;
    // One answer a frame: a finger on the other button in the same frame is ignored. A question its
    // action leaves open may be answered again later.
    private long answeredFrame = -1;

    public void ConfigurePopup(string title, string message, Action funcYes, Action funcNo)
    {
        textTitle.Text = title;
        textDescription.Text = message;
        functionButtonYes = funcYes;
        functionButtonNo = funcNo;
    }

    private Image buttonYes = null!, buttonNo = null!;
    private Label labelYes = null!, labelNo = null!;

    /// <summary>A question that erases or takes back: its verb on the red button, NÃO on the neutral one.</summary>
    public PopupMessageTitle WithVerb(string verb, string no = "NÃO")
    {
        labelYes.Text = verb;
        buttonYes.Color = Theme.Danger;
        labelNo.Text = no;
        buttonNo.Color = Theme.CardLine;
        labelNo.Color = Theme.Ink;
        return this;
    }

    /// <summary>A choice between two answers, neither of which erases anything.</summary>
    public PopupMessageTitle WithAnswers(string no, string yes)
    {
        labelNo.Text = no;
        labelYes.Text = yes;
        buttonNo.Color = Theme.Secondary;
        return this;
    }

    public void OnClickYes()
    {
        if (answeredFrame == Time.FrameCount) return;
        answeredFrame = Time.FrameCount;
        Loop.PlaySound(SoundEffectTypes.Click1);
        functionButtonYes?.Invoke();
    }

    public void OnClickNo()
    {
        if (answeredFrame == Time.FrameCount) return;
        answeredFrame = Time.FrameCount;
        Loop.PlaySound(SoundEffectTypes.Click1);
        functionButtonNo?.Invoke();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupMessageTitle", 620, 520, PopupFrame.Level2);
        var c = root.AddComponent<PopupMessageTitle>();
        c.textTitle = PopupFrame.Title(card, "");
        c.textDescription = Ui.Text(card, "Description", "", 0, 30, 540, 220, Theme.BodySize, Theme.InkSoft);
        var no = Ui.Button(card, "ButtonNo", "NÃO", -140, -170, 250, Theme.ButtonHeight, c.OnClickNo, Theme.Secondary);
        var yes = Ui.Button(card, "ButtonYes", "SIM", 140, -170, 250, Theme.ButtonHeight, c.OnClickYes, Theme.Accent).AsMain();
        c.buttonNo = no.Node.RequireComponent<Image>();
        c.buttonYes = yes.Node.RequireComponent<Image>();
        c.labelNo = no.Node.Require("Label").RequireComponent<Label>();
        c.labelYes = yes.Node.Require("Label").RequireComponent<Label>();
        return root;
    }
}

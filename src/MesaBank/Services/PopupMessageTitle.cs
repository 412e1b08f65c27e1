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

    public void OnClickYes()
    {
        if (answeredFrame == Time.FrameCount) return;
        answeredFrame = Time.FrameCount;
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
        functionButtonYes?.Invoke();
    }

    public void OnClickNo()
    {
        if (answeredFrame == Time.FrameCount) return;
        answeredFrame = Time.FrameCount;
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Click1);
        functionButtonNo?.Invoke();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupMessageTitle", 620, 520, PopupFrame.Level2);
        var c = root.AddComponent<PopupMessageTitle>();
        c.textTitle = PopupFrame.Title(card, "");
        c.textDescription = Ui.Text(card, "Description", "", 0, 30, 540, 220, Theme.BodySize, Theme.InkSoft);
        Ui.Button(card, "ButtonNo", "NÃO", -140, -170, 250, Theme.ButtonHeight, c.OnClickNo, Theme.Secondary);
        Ui.Button(card, "ButtonYes", "SIM", 140, -170, 250, Theme.ButtonHeight, c.OnClickYes, Theme.Accent).AsMain();
        return root;
    }
}

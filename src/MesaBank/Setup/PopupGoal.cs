using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The goal of the current match, shown again from the game screen.</summary>
public sealed class PopupGoal : Component
{
    public Label goalText = null!;

    public override void Start()
    {
        Loop.Log.Info("goalId: " + Matches.Current.goalId);
        int id = Matches.Current.goalId;
        // A goal outside the list would be a broken save: show the first rather than nothing.
        goalText.Text = MyUtil.GOALS[id >= 0 && id < MyUtil.GOALS.Count ? id : 0];
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupGoal", 620, 700);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupGoal>();
        PopupFrame.Title(card, "OBJETIVO");
        card.CreateChild("Trophy", 0, 140, 170, 170).AddComponent(new Image { Fill = false, PictureName = SetupPictures.Trophy });
        c.goalText = Ui.Text(card, "GoalText", "", 0, -50, 540, 200, 40, Theme.Ink, bold: true);
        Ui.Button(card, "ButtonClose", "FECHAR", 0, -260, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        return root;
    }
}

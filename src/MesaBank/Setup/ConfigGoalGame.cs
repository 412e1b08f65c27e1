/*
 * Draws one goal when the screen starts, writes its index into the current match and shows its
 * text. CONTINUAR then leads to the game scene, where PopupGoal looks the same text up again from
 * the stored goalId.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The goal draw: one goal at random holds for the whole match.</summary>
public sealed class ConfigGoalGame : Component
{
    /// <summary>
    /// Build fills this after adding the component, so Start may only run once Build has got that
    /// far.
    /// </summary>
    public Label textGoal = null!;

    public override void Start()
    {
        var match = Matches.Current;
        match.goalId = Loop.Random.Range(0, MyUtil.GOALS.Count);
        Loop.Log.Info("random: " + match.goalId);
        textGoal.Text = MyUtil.GOALS[match.goalId];
        // goalId and goalDrawn are both set before Bank.GoalDrawn gets the match, so the call sees
        // the finished draw; keep it last.
        match.goalDrawn = true;
        Bank.GoalDrawn(match);
    }

    public void OnClickContinue()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        Loop.ChangeScene(SceneType.Game);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        SetupUi.Fit(canvas);
        // Created before the buttons because their click handlers are methods of this instance.
        var c = root.CreateChild("Goal").AddComponent<ConfigGoalGame>();
        SetupUi.TopBar(canvas, "OBJETIVO", null, c.OnClickSettings);
        var card = Ui.Panel(canvas, "Card", 0, 80, 640, 780, Theme.Card).Node;
        card.CreateChild("Trophy", 0, 220, 260, 260).AddComponent(new Image { Fill = false, PictureName = SetupPictures.Trophy });
        Ui.Text(card, "Lead", "O objetivo desta partida é:", 0, 55, 560, 50, Theme.BodySize, Theme.InkSoft);
        c.textGoal = Ui.Text(card, "TextGoal", "", 0, -95, 560, 220, 44, Theme.Ink, bold: true);
        Ui.Text(card, "Hint", "Quem cumprir primeiro vence. O objetivo fica no menu do jogo.", 0, -290, 560, 90, 26, Theme.InkSoft);
        Ui.Button(canvas, "ButtonContinue", "CONTINUAR", 0, -440, 480, 116, c.OnClickContinue, Theme.Accent, fontSize: 42);
    }
}

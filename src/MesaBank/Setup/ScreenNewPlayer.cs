using System.Numerics;
using MesaBank.Animation;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Setup;

/// <summary>
/// The other registration popup: the same names, colours, receipt and players as <see cref="StepName"/>, but
/// the whole popup slides as one strip (name, machine, start) and its machine is scaled to the display like
/// the game's card machine.
/// </summary>
public sealed class ScreenNewPlayer : StepName
{
    public const float POS_MACHINE_DOWN = -1080;

    /// <summary>The strip that slides: the name panel, the machine panel and the panel shown as the match starts.</summary>
    public Node rectTransPopup = null!;

    private float MachineScale => Loop.MachineScale();

    protected override string InstructionText(bool cards) =>
        cards ? "Encoste o seu cartão no espaço abaixo" : "Escolha a sua cor no espaço abaixo.";

    protected override void EnterFromRight() => rectTransPopup.Position = new Vector2(CanvasWidth, 0);

    protected override void LayOut()
    {
        float h = CanvasHeight;
        float promptY = PromptScreenY(h);
        stepMachine1.Y = promptY;
        stepMachine2.Y = promptY;
        if (virtualCards != null) virtualCards.Node.Y = promptY - PROMPT_HEIGHT / 2 - 16 - TRAY_HEIGHT / 2;
        // Smaller on a short display, so that the reader stays whole under the cards.
        float top = Matches.Current.playWithCards ? promptY - PROMPT_HEIGHT / 2 - 16 - TRAY_HEIGHT : promptY - PROMPT_HEIGHT / 2;
        float k = Terminal.MachineFit.Scale(top, -h / 2, MachineScale);
        machineUpY = Terminal.MachineFit.CentreY(top, -h / 2, k, Terminal.MachineFit.UsualY(k));
        // Taller displays need a longer way down for the machine to leave them.
        machineDownY = MathF.Min(POS_MACHINE_DOWN, -h / 2 - Terminal.MachinePictures.BodyHeight * k / 2 - 20);
        cardMachine.Scale = new Vector2(k);
        cardMachine.Position = new Vector2(0, machineUpY);
        Terminal.MachineFit.KeepReadable(cardMachine, k, paper);
        var (paperY, buttonsY) = ReceiptLayout(h);
        paperPrintedY = paperY;
        PlacePaperRest(k);
        buttons.Position = new Vector2(0, buttonsY);
    }

    public override void GoToStep(int step)
    {
        var tweens = Loop.Tweens;
        switch (step)
        {
            case 1:
                this.step = 1;
                tweens.Move(rectTransPopup, Vector2.Zero, SLIDE_SECONDS, Ease.Default);
                textStatus.Text = "";
                ShowBackOnName();
                StopReader();
                inputName.Focus();
                break;
            case 2:
                this.step = 2;
                textStatus.Text = "";
                textTitleStep1.Text = TEXT_WELCOME + PlayerName;
                textDisplayName.Text = PlayerName;
                stepMachine1.SetActive(true);
                stepMachine2.SetActive(false);
                inputName.Blur();
                // The back button stays away until the machine is in place.
                Screen?.ShowBack(false);
                cardPosition.StartRead();
                tweens.Move(rectTransPopup, new Vector2(-CanvasWidth, 0), SLIDE_SECONDS, Ease.QuadOut, onComplete: MachineInPlace);
                break;
            default:
                throw new ErroException("ScreenNewPlayer", "Step inválido");
        }
    }

    private void MachineInPlace()
    {
        if (step != 2) return;
        Screen?.ShowBack(true);
        // A card read during the slide has already made the back button a redo.
        if (!IsPrinted) Screen?.SetActionOnBack(() => GoToStep(1));
    }

    protected override void PrintReceipt()
    {
        HideMachineMessages();
        var m = cardMachine.Position;
        Replay(tweenCardMachine).Configure(TweenType.EaseOut, new Vector3(m, 0), new Vector3(0, machineDownY, 0), 1f, false, null);
        tweenCardMachine.Play(0);
        // 0.9 of the receipt's size on the display: 0.9 ÷ the machine's scale in the machine's units.
        PrintPaper(new Vector3(0, paperPrintedY, 0), 0.9f);
    }

    protected override float ReceiptLift => 960;

    protected override void ReturnMachine()
    {
        var m = cardMachine.Position;
        Replay(tweenCardMachine).Configure(TweenType.EaseOut, new Vector3(m, 0), new Vector3(0, machineUpY, 0), 1f, false, MachineBack);
        tweenCardMachine.Play(1f);
        ShowMachineMessages();
    }

    protected override void LeaveForMatch() =>
        Loop.Tweens.Move(rectTransPopup, new Vector2(-2 * CanvasWidth, 0), SLIDE_SECONDS, Ease.QuadOut, onComplete: FinishMatchSlide);

    public static new Node Build()
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        float w = GameLoop.ReferenceWidth;
        var root = new Node("ScreenNewPlayer") { Size = new Vector2(w, h) };
        var s = root.AddComponent<ScreenNewPlayer>();
        s.canvasMachineRectTrans = root;
        s.cardPosition = root.AddComponent<CardPosition>();
        var strip = root.CreateChild("Strip", 0, 0, w, h);
        s.rectTransPopup = strip;

        s.stepName = strip.CreateChild("StepName", 0, 0, w, h);
        BuildNamePanel(s.stepName, s);
        s.stepMachine = strip.CreateChild("StepMachine", w, 0, w, h);
        BuildMachinePanel(s.stepMachine, s, 0);

        var start = strip.CreateChild("StepStart", 2 * w, 0, w, h);
        Ui.Text(start, "Text", "Boa partida!", 0, 0, 600, 90, 56, Theme.OnDark, bold: true);
        return root;
    }
}

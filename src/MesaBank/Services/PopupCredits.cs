/*
 * Builds and runs the credits window: a logo, a short text about the app, the version and a close
 * button. Build makes the node tree and attaches the component; Awake and Start both call Show,
 * which writes the version from MyUtil into the label. Closing destroys the popup's own node.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Services;

/// <summary>The credits, with the version of the app.</summary>
public sealed class PopupCredits : Component
{
    public Label textVersion1 = null!;

    public override void Awake() => Show();

    public override void Start() => Show();

    private void Show()
    {
        // Build attaches the component before it creates the label, so the field is still null if
        // Show runs in between.
        if (textVersion1 != null) textVersion1.Text = MyUtil.GAME_VERSION;
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupCredits", 620, 760, PopupFrame.Level2);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupCredits>();
        PopupFrame.Title(card, "CRÉDITOS");
        var logo = card.CreateChild("Logo", 0, 170, 300, 180);
        logo.AddComponent(new Image { Color = Theme.Table, CornerRadius = Theme.Radius });
        logo.CreateChild("Picture", 0, 0, 280, 170).AddComponent(new Image { Fill = false, PictureName = SetupPictures.Logo });
        Ui.Text(card, "About", "O banco eletrônico do seu jogo de tabuleiro: sem notas de papel, sem contas erradas, com o extrato de cada jogador.", 0, -25, 540, 150, Theme.BodySize, Theme.InkSoft);
        Ui.Text(card, "VersionLabel", "Versão", 0, -135, 300, 40, Theme.SmallSize, Theme.InkSoft);
        c.textVersion1 = Ui.Text(card, "TextVersion1", MyUtil.GAME_VERSION, 0, -180, 300, 56, 44, Theme.Ink, bold: true);
        Ui.Button(card, "ButtonClose", "FECHAR", 0, -290, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        return root;
    }
}

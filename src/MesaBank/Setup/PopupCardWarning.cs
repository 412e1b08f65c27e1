/*
 * Builds a warning with two ways out: ENTENDI runs an action supplied by the caller, VOLTAR
 * destroys the popup. The caller takes the node from Build and passes its action to ConfigurePopup
 * before the group can confirm.
 */
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The warning before a match with player cards: what each player needs, on a phone and on a computer.</summary>
public sealed class PopupCardWarning : Component
{
    public const string TEXT =
        "Para jogar com cartões, cada jogador precisa do seu cartão de jogador, da cor do seu peão. Na hora de pagar ou receber, ele encosta o cartão no espaço marcado da maquininha.\n\nNo computador, arraste um dos cartões virtuais ao lado da leitora até o espaço marcado, ou use as teclas 1 a 6.";

    /// <summary>
    /// While this is null, ENTENDI plays its click and nothing else happens.
    /// </summary>
    public Action? functionButtonOk;

    /// <summary>
    /// Holds one action only: a second call replaces the first.
    /// </summary>
    public void ConfigurePopup(Action funcOK) => functionButtonOk = funcOK;

    /// <summary>
    /// Does not destroy the popup itself, unlike OnClickClose; what follows, closing included, is
    /// up to the action.
    /// </summary>
    public void OnClickOk()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        functionButtonOk?.Invoke();
    }

    /// <summary>Leaves the warning unconfirmed: the group stays on the card-mode screen.</summary>
    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupCardWarning", 640, 860);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupCardWarning>();
        PopupFrame.Title(card, "ATENÇÃO");
        var art = card.CreateChild("Art", 0, 208, 196, 196);
        art.AddComponent(new Image { Color = Theme.Table, CornerRadius = 22 });
        // A 174 picture on the 196 tile leaves an edge of 11 on each side.
        art.CreateChild("Picture", 0, 0, 174, 174).AddComponent(new Image { Fill = false, PictureName = SetupPictures.WithCards });
        Ui.Text(card, "Message", TEXT, 0, -78, 560, 300, 28, Theme.Ink, align: HAlign.Left, valign: VAlign.Top);
        Ui.Button(card, "ButtonClose", "VOLTAR", -145, -345, 260, Theme.ButtonHeight, c.OnClickClose, Theme.Secondary);
        Ui.Button(card, "ButtonOk", "ENTENDI", 145, -345, 260, Theme.ButtonHeight, c.OnClickOk, Theme.Accent).AsMain();
        return root;
    }
}

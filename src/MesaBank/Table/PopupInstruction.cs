/*
 * Tells the player whose turn it is to pick a free colour button and press on. Build lays out the
 * card with an empty name and a plain white dot, so Configure must run afterwards to fill in both;
 * OK plays a click and destroys the popup.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Table;

/// <summary>Names the player whose turn it is, with his mark (colour and symbol) beside the name.</summary>
public sealed class PopupInstruction : Component
{
    public Label textTitle = null!;
    public Image iconPlayerColor = null!;

    public void Configure(string name, ColorPinType color)
    {
        textTitle.Text = name;
        PlayerSymbols.Mark(iconPlayerColor, color);
        // The dot sits just left of the name, whatever its length.
        var renderer = LoopOrNull?.Renderer;
        // The cap at the label's 440 keeps a long name from pushing the dot beyond 24 - 220 - 44 =
        // -240; with no renderer to measure with, half the label's width is used.
        float width = renderer != null ? MathF.Min(textTitle.MeasureWidth(renderer), textTitle.Node.Width) : textTitle.Node.Width / 2;
        // The dot is 56 wide, so 44 to its centre leaves 16 before the name.
        iconPlayerColor.Node.X = textTitle.Node.X - width / 2 - 44;
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupInstruction", 620, 520);
        var c = root.AddComponent<PopupInstruction>();
        Ui.Text(card, "Turn", "É a vez de", 0, 180, 540, 50, 30, Theme.InkSoft);
        c.textTitle = Ui.Text(card, "Title", "", 24, 100, 440, 80, 48, Theme.Ink, bold: true);
        c.iconPlayerColor = card.CreateChild("PlayerColor", -120, 100, 56, 56).AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, OutlineColor = Color4.White, OutlineWidth = 4 });
        Ui.Text(card, "Message", "Escolha o botão da sua cor: toque em um dos botões livres da tela e depois em PRÓXIMO.", 0, -20, 540, 140, 30, Theme.Ink);
        Ui.Button(card, "ButtonClose", "OK", 0, -175, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent, fontSize: 40).AsMain();
        return root;
    }
}

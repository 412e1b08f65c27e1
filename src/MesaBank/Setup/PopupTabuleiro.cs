/*
 * Lets the group pick which board edition is on the table and hands the answer on as one of two
 * strings. Build lays out the card with two option toggles in one group, and Start turns on the
 * one matching the current board. Each later switch runs OnChangeValueToogle, which repaints both
 * options from their IsOn state. The choice leaves the popup only through OnClickSelect; closing
 * just destroys the node.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The choice of the board edition, "2018" or "app".</summary>
public sealed class PopupTabuleiro : Component
{
    public const string BOARD_2018 = "2018";
    public const string BOARD_APP = "app";

    public string OnBackgroundToogle = IconPictures.ToggleOn;
    public string OffBackgroundToogle = IconPictures.ToggleOff;
    public Toggle toggle2018 = null!;
    public Toggle toggleApp = null!;

    public override void Start()
    {
        // Any value other than "2018" selects the app option. Setting it without notifying skips
        // ValueChanged, so the repaint is called by hand below.
        if (ShownBoard() == BOARD_2018) toggle2018.SetIsOnWithoutNotify(true);
        else toggleApp.SetIsOnWithoutNotify(true);
        OnChangeValueToogle();
    }

    public void OnChangeValueToogle()
    {
        // Both options are repainted, because the one losing the choice must drop its frame and
        // tick too.
        foreach (var t in new[] { toggle2018, toggleApp })
        {
            var frame = t.Node.Parent?.GetComponent<Image>();
            if (frame != null) frame.Enabled = t.IsOn;
            // The box is found as the toggle's first child, so Option has to create "Box" before
            // the picture and label.
            var box = t.Node.Children.Count > 0 ? t.Node.Children[0].GetComponent<Image>() : null;
            if (box != null) box.PictureName = t.IsOn ? OnBackgroundToogle : OffBackgroundToogle;
        }
        Loop.PlaySound(SoundEffectTypes.Click2);
    }

    public void OnClickSelect()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        string board = toggle2018.IsOn ? BOARD_2018 : BOARD_APP;
        // On the mode screen the board is stored with the modes, when the group confirms them.
        var modes = Loop.OpenScreen<ConfigChooseGameMode>();
        if (modes != null) modes.ChooseBoard(board);
        else Matches.Storage.SetTabuleiro(board);
        Node.Destroy();
    }

    /// <summary>
    /// A board held by the open mode screen wins over the stored one, as it may not be saved yet.
    /// </summary>
    private string ShownBoard() => Loop.OpenScreen<ConfigChooseGameMode>()?.Board ?? Matches.Storage.GetTabuleiro();

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupTabuleiro", 640, 800);
        SetupUi.Fit(card);
        // Added before the toggles exist because their handlers capture it; both fields must be
        // filled before Start runs.
        var c = root.AddComponent<PopupTabuleiro>();
        PopupFrame.Title(card, "TABULEIRO");
        Ui.Text(card, "Message", "Qual edição do tabuleiro está na mesa? Os títulos de posse e as cartas de imprevisto seguem a escolha.", 0, 215, 560, 110, 28, Theme.InkSoft);
        var group = new ToggleGroup();
        // Centres at -145 and 145 with a width of 270 span -280 to -10 and 10 to 280, leaving a
        // gap of 20.
        c.toggle2018 = Option(card, "2018", "Edição 2018", SetupPictures.Board2018, -145, group, c);
        c.toggleApp = Option(card, "App", "Edição app", SetupPictures.BoardApp, 145, group, c);
        Ui.Button(card, "ButtonClose", "FECHAR", -145, -315, 260, Theme.ButtonHeight, c.OnClickClose, Theme.Secondary);
        Ui.Button(card, "ButtonSelect", "ESCOLHER", 145, -315, 260, Theme.ButtonHeight, c.OnClickSelect, Theme.Accent).AsMain();
        return root;
    }

    private static Toggle Option(Node card, string name, string text, string picture, float x, ToggleGroup group, PopupTabuleiro c)
    {
        // The parent's frame shows only while its toggle is on.
        var option = card.CreateChild("Option" + name, x, -25, 270, 340);
        option.AddComponent(new Image { Color = Theme.Accent.Lighter(0.85f), CornerRadius = 22, OutlineColor = Theme.Accent, OutlineWidth = 5 });
        var n = option.CreateChild("Toggle" + name, 0, 0, 250, 320);
        n.CreateChild("Box", -100, 138, 48, 48).AddComponent(new Image { Fill = false, PictureName = IconPictures.ToggleOff });
        n.CreateChild("Picture", 0, 0, 180, 180).AddComponent(new Image { Fill = false, PictureName = picture });
        Ui.Text(n, "Label", text, 0, -125, 240, 50, 30, Theme.Ink, bold: true);
        var t = n.AddComponent(new Toggle { Group = group });
        // Reacts only to the toggle that turns on, so a switch that also turns the other off
        // repaints and clicks once.
        t.ValueChanged += changed => { if (changed.IsOn) c.OnChangeValueToogle(); };
        return t;
    }
}

using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Table;

/// <summary>Guides the two passes of paying another player; closing it starts the machine's reading.</summary>
public sealed class PopupHelpPayPlayer : Component
{
    public Label textTitle = null!;
    public Label textMessage = null!;
    public Action? functionClickClose;

    public void Configure(string title, string? message, Action? callback)
    {
        textTitle.Text = title;
        if (!string.IsNullOrEmpty(message)) textMessage.Text = message;
        functionClickClose = callback;
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        functionClickClose?.Invoke();
        Node.Destroy();
    }

    public static Node Build()
    {
        // Not tagged for the back key: closed that way, the machine beneath would never start reading.
        var (root, card) = PopupFrame.Build("PopupHelpPayPlayer", 620, 560, tag: null);
        var c = root.AddComponent<PopupHelpPayPlayer>();
        var badge = Ui.Panel(card, "Badge", 0, 280, 120, 120, Theme.Gold, 60, 6).Node;
        badge.GetComponent<Image>()!.Shape = ImageShape.Circle;
        badge.GetComponent<Image>()!.Picture = DrawTransfer;
        c.textTitle = PopupFrame.Title(card, "", 120);
        c.textMessage = Ui.Text(card, "Message", "Siga as instruções da máquina.", 0, 10, 540, 200, 34, Theme.Ink);
        Ui.Button(card, "ButtonClose", "OK", 0, -190, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent, fontSize: 40).AsMain();
        return root;
    }

    /// <summary>Two arrows passing each other: money going from one player to another.</summary>
    private static void DrawTransfer(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float u = rect.W / 120f;
        var ink = Theme.Ink.Fade(tint.A);
        r.Line(new(c.X - 30 * u, c.Y - 14 * u), new(c.X + 26 * u, c.Y - 14 * u), 8 * u, ink);
        r.FillTriangle(new(c.X + 36 * u, c.Y - 14 * u), new(c.X + 18 * u, c.Y - 28 * u), new(c.X + 18 * u, c.Y), ink);
        r.Line(new(c.X + 30 * u, c.Y + 14 * u), new(c.X - 26 * u, c.Y + 14 * u), 8 * u, ink);
        r.FillTriangle(new(c.X - 36 * u, c.Y + 14 * u), new(c.X - 18 * u, c.Y), new(c.X - 18 * u, c.Y + 28 * u), ink);
    }
}

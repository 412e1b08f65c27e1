namespace MesaBank.Terminal;

/// <summary>
/// Where the drawn card machine stands while it reads a card. It keeps the size it has on a tall display,
/// but on a shorter one it shrinks so that its display and its whole reader lie between what is above it
/// (the prompt, or the virtual cards) and the display's bottom edge.
/// </summary>
public static class MachineFit
{
    /// <summary>Body units from the machine's top edge to a little below its reader.</summary>
    public static readonly float TOP_TO_READER = MachinePictures.BodyHeight / 2 - (MachinePictures.ReaderY - MachinePictures.ReaderSize.Y / 2) + 16;
    public const float GAP = 10;

    /// <summary>The machine's scale, at most <paramref name="scale"/>, for the room between <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    public static float Scale(float top, float bottom, float scale) =>
        MathF.Max(0.2f, MathF.Min(scale, (top - bottom - GAP - BOTTOM_MARGIN) / TOP_TO_READER));

    /// <summary>Room left under the reader, so that its frame never meets the display's edge.</summary>
    public const float BOTTOM_MARGIN = 12;

    /// <summary>
    /// The centre of a machine of that scale: where it always stood (<paramref name="usual"/>) when that keeps
    /// it under <paramref name="top"/> with its reader whole, else right under <paramref name="top"/>.
    /// </summary>
    public static float CentreY(float top, float bottom, float scale, float usual)
    {
        float half = MachinePictures.BodyHeight / 2 * scale;
        float readerBelow = (TOP_TO_READER - MachinePictures.BodyHeight / 2) * scale;
        if (usual + half <= top - GAP + 0.5f && usual - readerBelow >= bottom + BOTTOM_MARGIN - 0.5f) return usual;
        return top - GAP - half;
    }

    /// <summary>
    /// Scale and centre of the machine in a full-display panel whose prompt stands at the top and, with
    /// cards, the virtual cards below it (the card machine and the statement's machine).
    /// </summary>
    public static (float scale, float y) InPanel(float h, bool cards, float scale)
    {
        float top = cards ? TrayY(h) - TrayHeight / 2 : PromptY(h) - PromptHeight(h) / 2;
        float bottom = -h / 2;
        float s = Scale(top, bottom, scale);
        return (s, CentreY(top, bottom, s, UsualY(s)));
    }

    /// <summary>The prompt's height in those panels: lower on a short display, to leave the machine more room.</summary>
    public static float PromptHeight(float h) => h < 1200 ? 120 : 156;

    /// <summary>The prompt's centre, under the round buttons of the game's header and of the auction's.</summary>
    public static float PromptY(float h) => h / 2 - 132 - PromptHeight(h) / 2;

    public static readonly float TrayHeight = CardReader.VirtualCardTray.SizeFor(3).Y;

    /// <summary>The virtual cards' centre, just under the prompt.</summary>
    public static float TrayY(float h) => PromptY(h) - PromptHeight(h) / 2 - 8 - TrayHeight / 2;

    /// <summary>The smallest text a player reads on the display, in reference pixels.</summary>
    public const float MIN_TEXT = 22.5f;

    /// <summary>
    /// A machine drawn smaller keeps its own texts (display, reader) readable: each grows, within its box,
    /// to at least <see cref="MIN_TEXT"/> on the display. The receipt inside it has its own scale.
    /// </summary>
    public static void KeepReadable(Engine.Node body, float scale, Engine.Node? receipt)
    {
        float least = MIN_TEXT / MathF.Max(0.05f, scale);
        foreach (var label in body.GetComponentsInChildren<Engine.Label>())
        {
            if (receipt != null && IsIn(label.Node, receipt)) continue;
            if (label.FontSize >= least) continue;
            // One line, shrinking back only where its box is too narrow for it.
            label.FontSize = least;
            label.Wrap = false;
            if (label.Node.Height < least * 1.2f) label.Node.Height = least * 1.2f;
        }
    }

    private static bool IsIn(Engine.Node n, Engine.Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>The machine's usual centre on a tall display, for a scale.</summary>
    public static float UsualY(float scale) => scale * 185.71429f - 480;
}

using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>Where the portrait game display goes: the window's first size and the display's place inside it.</summary>
public static class WindowFit
{
    /// <summary>Share of the usable area's height left free around a first window.</summary>
    public const float Margin = 0.06f;

    /// <summary>The largest window of the display's aspect that fits the usable area with a margin.</summary>
    public static (int w, int h) Portrait(int usableW, int usableH, int displayW, int displayH)
    {
        float aspect = displayW / (float)displayH;
        float h = usableH * (1 - Margin);
        float w = h * aspect;
        float maxW = usableW * (1 - Margin);
        if (w > maxW) { w = maxW; h = w / aspect; }
        return (Math.Max(270, (int)w), Math.Max(480, (int)h));
    }

    /// <summary>The least width of the table panel, as a share of the window's height; a narrower room leaves the display centred.</summary>
    public const float MinPanelShare = 0.7f;

    /// <summary>
    /// Where the display and the table panel go: a window wide enough shows the display at its full height on
    /// the left and the panel in the rest; any other window shows the display alone, as <see cref="Viewport"/>.
    /// </summary>
    public static (RectF display, RectF? panel) Layout(int windowW, int windowH, int displayW, int displayH)
    {
        float aspect = displayW / (float)displayH;
        float vw = MathF.Round(windowH * aspect);
        if (windowW - vw < windowH * MinPanelShare) return (Viewport(windowW, windowH, displayW, displayH), null);
        return (new RectF(0, 0, vw, windowH), new RectF(vw, 0, windowW - vw, windowH));
    }

    /// <summary>Whether a usable area is wide enough for a first window with the table panel (4:3 and wider).</summary>
    public static bool LandscapeScreen(int usableW, int usableH) => usableW * 3 >= usableH * 4;

    /// <summary>A first window on a landscape screen: the usable area less the margin.</summary>
    public static (int w, int h) Landscape(int usableW, int usableH) =>
        ((int)(usableW * (1 - Margin)), (int)(usableH * (1 - Margin)));

    /// <summary>The display scaled to fill the window's height or width, centred (a wide window shows bars at the sides).</summary>
    public static RectF Viewport(int windowW, int windowH, int displayW, int displayH)
    {
        float aspect = displayW / (float)displayH;
        float vw = windowW, vh = windowW / aspect;
        if (vh > windowH) { vh = windowH; vw = windowH * aspect; }
        return new RectF(MathF.Floor((windowW - vw) / 2), MathF.Floor((windowH - vh) / 2), MathF.Round(vw), MathF.Round(vh));
    }
}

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

    /// <summary>The display scaled to fill the window's height or width, centred (a wide window shows bars at the sides).</summary>
    public static RectF Viewport(int windowW, int windowH, int displayW, int displayH)
    {
        float aspect = displayW / (float)displayH;
        float vw = windowW, vh = windowW / aspect;
        if (vh > windowH) { vh = windowH; vw = windowH * aspect; }
        return new RectF(MathF.Floor((windowW - vw) / 2), MathF.Floor((windowH - vh) / 2), MathF.Round(vw), MathF.Round(vh));
    }
}

namespace MesaBank.Desktop;

/// <summary>A rectangle of the desktop in window points: a display's usable area or a window's frame.</summary>
public readonly record struct Area(int X, int Y, int W, int H)
{
    public long Overlap(Area o)
    {
        long w = Math.Min(X + (long)W, o.X + (long)o.W) - Math.Max(X, o.X);
        long h = Math.Min(Y + (long)H, o.Y + (long)o.H) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>The smallest window the layouts can be read in: the one place that says so.</summary>
public static class WindowLimits
{
    /// <summary>Portrait: below this the buttons and amounts are drawn too small to read across a table.</summary>
    public const int PortraitMinWidth = 360;
    public const int PortraitMinHeight = 640;

    /// <summary>The smallest window on a display: the layout's minimum, but never more than the display holds.</summary>
    public static (int w, int h) Minimum(Area usable) =>
        (Math.Min(PortraitMinWidth, usable.W), Math.Min(PortraitMinHeight, usable.H));
}

/// <summary>Where a remembered window goes on the displays there are now, and what of it may be saved.</summary>
public static class WindowPlacement
{
    /// <summary>Of the remembered window, this much must lie on a display for it to come back there (a title bar's worth).</summary>
    public const int MinVisible = 40;

    /// <summary>The display the window mostly lies on, if a title bar's worth of it lies on one.</summary>
    public static int? DisplayOf(Area window, IReadOnlyList<Area> displays)
    {
        int? best = null;
        long bestOverlap = 0;
        var probe = window with { W = Math.Max(window.W, 1), H = Math.Max(window.H, 1) };
        for (int i = 0; i < displays.Count; i++)
        {
            long o = probe.Overlap(displays[i]);
            if (o > bestOverlap) { bestOverlap = o; best = i; }
        }
        if (best is not { } d) return null;
        var on = displays[d];
        long visibleW = Math.Min(probe.X + (long)probe.W, on.X + (long)on.W) - Math.Max(probe.X, on.X);
        long visibleH = Math.Min(probe.Y + (long)probe.H, on.Y + (long)on.H) - Math.Max(probe.Y, on.Y);
        return visibleW >= Math.Min(MinVisible, probe.W) && visibleH >= Math.Min(MinVisible, probe.H) ? d : null;
    }

    /// <summary>
    /// The window kept inside a display's usable area: no smaller than the minimum, no larger than the area,
    /// moved in as little as it takes to lie wholly on it.
    /// </summary>
    public static WindowState Clamp(WindowState s, Area usable)
    {
        var (minW, minH) = WindowLimits.Minimum(usable);
        int w = Math.Clamp(s.Width, minW, Math.Max(minW, usable.W));
        int h = Math.Clamp(s.Height, minH, Math.Max(minH, usable.H));
        int x = (int)Math.Clamp((long)s.X, usable.X, usable.X + (long)Math.Max(0, usable.W - w));
        int y = (int)Math.Clamp((long)s.Y, usable.Y, usable.Y + (long)Math.Max(0, usable.H - h));
        return s with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>
    /// Where the remembered window opens: on the display that holds its place, clamped to it; null when no
    /// display there holds it (a monitor unplugged), and the window is then fitted as on a first start.
    /// </summary>
    public static WindowState? Restore(WindowState saved, IReadOnlyList<Area> displays)
    {
        var at = DisplayOf(new Area(saved.X, saved.Y, saved.Width, saved.Height), displays);
        return at is { } d ? Clamp(saved, displays[d]) : null;
    }
}

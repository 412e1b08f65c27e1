using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>The displays as SDL reports them, and the window opened, kept and remembered within them.</summary>
public static unsafe class WindowScreen
{
    /// <summary>The usable area of every connected display (the desktop less its panels), primary first.</summary>
    public static List<Area> UsableDisplays()
    {
        var list = new List<Area>();
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays == null) return list;
        try
        {
            var primary = SDL_GetPrimaryDisplay();
            for (int i = 0; i < count; i++)
            {
                SDL_Rect b;
                if (!SDL_GetDisplayUsableBounds(displays[i], &b) || b.w <= 0 || b.h <= 0) continue;
                var a = new Area(b.x, b.y, b.w, b.h);
                if (displays[i] == primary) list.Insert(0, a);
                else list.Add(a);
            }
        }
        finally
        {
            SDL_free(displays);
        }
        return list;
    }

    /// <summary>The usable area of the display the window is on, or null when SDL cannot tell.</summary>
    public static Area? UsableAreaOf(SDL_Window* window)
    {
        var display = SDL_GetDisplayForWindow(window);
        SDL_Rect b;
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &b) || b.w <= 0 || b.h <= 0) return null;
        return new Area(b.x, b.y, b.w, b.h);
    }

    /// <summary>
    /// Creates the window at a place, when one is given (at creation, so that neither the system nor a window
    /// manager centres it first), else centred.
    /// </summary>
    public static SDL_Window* Create(string title, int? x, int? y, int w, int h, SDL_WindowFlags flags)
    {
        var props = SDL_CreateProperties();
        try
        {
            SDL_SetStringProperty(props, SDL_PROP_WINDOW_CREATE_TITLE_STRING, title);
            SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_WIDTH_NUMBER, w);
            SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_HEIGHT_NUMBER, h);
            SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_X_NUMBER, x ?? (long)SDL_WINDOWPOS_CENTERED);
            SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_Y_NUMBER, y ?? (long)SDL_WINDOWPOS_CENTERED);
            SDL_SetNumberProperty(props, SDL_PROP_WINDOW_CREATE_FLAGS_NUMBER, (long)flags);
            return SDL_CreateWindowWithProperties(props);
        }
        finally
        {
            SDL_DestroyProperties(props);
        }
    }

    /// <summary>What of the window is worth remembering: its size and place kept inside the display it is on.</summary>
    public static WindowState Remembered(SDL_Window* window, WindowState? before)
    {
        int x, y, w, h;
        bool full = (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        SDL_GetWindowPosition(window, &x, &y);
        SDL_GetWindowSize(window, &w, &h);
        // In full screen the window's own size and place are those it had before, kept from the last state.
        var state = full && before != null ? before with { FullScreen = true } : new WindowState(x, y, w, h, full);
        var usable = UsableAreaOf(window);
        return usable is { } u ? WindowPlacement.Clamp(state, u) : state;
    }

    /// <summary>
    /// Brings a window resized below its minimum back to it: without a window manager nothing else holds
    /// the minimum, and a window of 150×200 would be drawn unreadable.
    /// </summary>
    public static void HoldMinimum(SDL_Window* window, (int w, int h) minimum, ILog log)
    {
        if ((SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0) return;
        int w, h;
        SDL_GetWindowSize(window, &w, &h);
        if (w >= minimum.w && h >= minimum.h) return;
        log.Info($"Window resized to {w}x{h}, below its minimum {minimum.w}x{minimum.h}: made {Math.Max(w, minimum.w)}x{Math.Max(h, minimum.h)}");
        SDL_SetWindowSize(window, Math.Max(w, minimum.w), Math.Max(h, minimum.h));
    }
}

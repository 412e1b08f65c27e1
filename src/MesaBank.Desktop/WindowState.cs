using System.Text.Json;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>The window's size, place and full-screen state, kept in the data folder for the next start (best effort).</summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool FullScreen)
{
    public static WindowState? Load(string path, ILog log)
    {
        AtomicFile.RemoveStale(path, log);
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(path));
            if (s == null || s.Width < 100 || s.Height < 100 || s.Width > 20000 || s.Height > 20000) return null;
            return s;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warn("Window state unreadable, the window opens fitted to the screen: " + ex.Message);
            return null;
        }
    }

    public void Save(string path, ILog log)
    {
        try { AtomicFile.WriteText(path, JsonSerializer.Serialize(this)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn("Window state not written: " + ex.Message);
        }
    }

    /// <summary>Whether the remembered place still lies on a connected display (a monitor may be gone).</summary>
    public static unsafe bool OnSomeDisplay(WindowState s)
    {
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays == null) return false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                SDL_Rect b;
                if (!SDL_GetDisplayUsableBounds(displays[i], &b)) continue;
                if (s.X + 40 >= b.x && s.Y >= b.y && s.X + 40 < b.x + b.w && s.Y + 40 < b.y + b.h) return true;
            }
            return false;
        }
        finally
        {
            SDL_free(displays);
        }
    }
}

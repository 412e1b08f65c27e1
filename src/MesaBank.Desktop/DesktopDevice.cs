using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>The game's portrait viewport inside the window stands for the device's screen.</summary>
public sealed unsafe class DesktopDevice(SDL_Window* window) : IDevice
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Pixels per inch of the window: a desktop's 96 times the display's scale (which includes its pixel density).</summary>
    public float? Dpi
    {
        get
        {
            float scale = SDL_GetWindowDisplayScale(window);
            return scale > 0 ? 96f * scale : null;
        }
    }

    public bool KeepAwake
    {
        get => !SDL_ScreenSaverEnabled();
        set { if (value) SDL_DisableScreenSaver(); else SDL_EnableScreenSaver(); }
    }

    public bool QuitRequested { get; private set; }
    public int Vibrations { get; private set; }
    /// <summary>Seconds on the host's clock until which a short shake of the window's content stands for the vibration.</summary>
    public double ShakeUntil { get; private set; }

    /// <summary>The host's clock, in seconds since the window opened.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    public void Vibrate()
    {
        Vibrations++;
        ShakeUntil = Now + 0.35;
    }

    public void Quit() => QuitRequested = true;
}

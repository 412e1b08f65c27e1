using MesaBank.Engine;
using Raylib_cs;

namespace MesaBank.Desktop;

/// <summary>The game's portrait viewport inside the window stands for the device's screen.</summary>
public sealed class DesktopDevice : IDevice
{
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>From the monitor's pixel width and physical width; none when the monitor does not say.</summary>
    public float? Dpi
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int px = Raylib.GetMonitorWidth(m);
            int mm = Raylib.GetMonitorPhysicalWidth(m);
            if (px <= 0 || mm <= 0) return null;
            return px / (mm / 25.4f);
        }
    }

    public bool KeepAwake { get; set; }
    public bool QuitRequested { get; private set; }
    public int Vibrations { get; private set; }
    /// <summary>Set by the host: a short shake of the window's content stands for the vibration.</summary>
    public double ShakeUntil { get; private set; }

    public void Vibrate()
    {
        Vibrations++;
        ShakeUntil = Raylib.GetTime() + 0.35;
    }

    public void Quit() => QuitRequested = true;
}

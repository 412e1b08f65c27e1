/*
 * Keeps a device's screen values in memory and records vibrations and quit requests instead of
 * performing them.
 */
namespace MesaBank.Engine;

public sealed class HeadlessDevice(int width = 720, int height = 1280, float? dpi = null) : IDevice
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public float? Dpi { get; set; } = dpi;
    public bool KeepAwake { get; set; }
    public int Vibrations { get; private set; }
    public bool QuitRequested { get; private set; }
    public void Vibrate() => Vibrations++;
    /// <summary>
    /// Ends nothing itself; the flag stays set for the caller to check.
    /// </summary>
    public void Quit() => QuitRequested = true;
}

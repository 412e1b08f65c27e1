using System.Diagnostics;
using System.Text.Json;

namespace MesaBank.Tests.Window;

/// <summary>The window comes back where it was closed, inside the screen, and a strange window.json does not stop the start.</summary>
[Collection(OwnProcess.Window)]
public class WindowPlaceTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Opens a player's window on the folder, waits for the main menu and closes it as a session end does.</summary>
    private static string OpenAndClose(string dir)
    {
        var log = Path.Combine(dir, "mesabank.log");
        // The last run's log says it reached the menu too.
        File.Delete(log);
        using var app = DesktopProcess.Running.Start(new[] { "--data-dir", dir });
        Assert.True(DesktopProcess.WaitForText(log, "First frame of the main menu", 30_000), "the window did not show the main menu");
        CheckWindowClass();
        app.Terminate();
        var closed = app.Wait(30_000);
        Assert.True(closed.ExitCode == 0, $"exit {closed.ExitCode}: {closed.Output}");
        return closed.Output;
    }

    /// <summary>
    /// The window's X11 class is the app's ID, the desktop entry's StartupWMClass, so the desktop ties the window to
    /// its menu entry and icon. Read with xwininfo (x11-utils) where the run has a display of its own to ask.
    /// </summary>
    private static void CheckWindowClass()
    {
        var xwininfo = MesaBank.Tests.Release.LinuxPackage.FindOnPath("xwininfo");
        if (xwininfo == null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var tree = MesaBank.Tests.Release.LinuxPackage.Run(new ProcessStartInfo(xwininfo) { ArgumentList = { "-root", "-tree" } }, 30_000);
        Assert.Contains($" \"{MesaBank.Desktop.WindowIcon.AppId}\")", tree.Output);
    }

    private static (int x, int y, int w, int h) Saved(string dir)
    {
        var s = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window.json"))).RootElement;
        return (s.GetProperty("X").GetInt32(), s.GetProperty("Y").GetInt32(), s.GetProperty("Width").GetInt32(), s.GetProperty("Height").GetInt32());
    }

    private static void Place(string dir, int x, int y, int w, int h) =>
        File.WriteAllText(Path.Combine(dir, "window.json"), $"{{\"X\":{x},\"Y\":{y},\"Width\":{w},\"Height\":{h},\"FullScreen\":false}}");

    // Xvfb's screen is 1280 x 1024 and has no window manager: a place asked for is the place taken.
    [Theory]
    [InlineData(200, 10, 400, 720, 200, 10, 400, 720)]       // where it was closed
    [InlineData(0, 0, 20000, 20000, 0, 0, 1280, 1024)]       // larger than the screen: the screen
    [InlineData(900, 500, 150, 200, 900, 384, 360, 640)]     // dragged unreadably small: the minimum, moved up to fit
    public void The_window_opens_where_it_was_inside_the_screen_and_saves_what_the_screen_holds(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var dir = NewDir();
        try
        {
            Place(dir, x, y, w, h);
            var output = OpenAndClose(dir);
            Assert.Contains($"Window {ew}x{eh} at {ex},{ey}", output);
            Assert.Equal((ex, ey, ew, eh), Saved(dir));
            // And again: what was saved is where the next window opens.
            OpenAndClose(dir);
            Assert.Equal((ex, ey, ew, eh), Saved(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_fifo_window_json_does_not_hang_the_start_and_a_missing_sound_card_is_one_line()
    {
        var dir = NewDir();
        try
        {
            var path = Path.Combine(dir, "window.json");
            using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit(10_000);
            var output = OpenAndClose(dir);
            Assert.Contains("Window state: ", output);
            // Without a sound card libasound's own lines stay out of the terminal: one line of ours says it.
            Assert.DoesNotContain("ALSA lib", output);
            Assert.True(output.Split('\n').Count(l => l.Contains("No audio device", StringComparison.Ordinal)) <= 1, output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

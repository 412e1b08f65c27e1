/*
 * Checks how a remembered window is fitted to displays and how its file is loaded. Restore picks a
 * display from those given and returns null when too little of the window lies on any of them;
 * Clamp is handed one area and fits the window into it. WindowState.Load is run against odd things
 * placed at its path, and must come back with null and a log line. Those cases work in a temporary
 * directory of their own, deleted at the end.
 */
using System.Diagnostics;
using MesaBank.Desktop;
using MesaBank.Engine;

namespace MesaBank.Tests.Desktop;

/// <summary>The remembered window on the displays there are now, and a window.json that is not what it seems.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// Areas are x, y, width, height. Right starts at 1280 where Xvfb ends, and Left ends at 0
    /// where it starts, so a window wholly on one display overlaps no other.
    /// </summary>
    private static readonly Area Xvfb = new(0, 0, 1280, 1024);
    private static readonly Area Right = new(1280, 0, 1920, 1080);
    private static readonly Area Left = new(-1920, 0, 1920, 1080);
    private static readonly Area Small = new(0, 0, 800, 600);

    /// <summary>
    /// Each row holds a label, the saved window, the displays and the expected result, null meaning
    /// no placement. The corner row still shows 80 by 124 pixels and is moved in to 1280 - 400 =
    /// 880 and 1024 - 720 = 304; the strip row shows only 10 pixels of its width and is refused.
    /// </summary>
    public static TheoryData<string, WindowState, Area[], WindowState?> Places => new()
    {
        { "its place, on the screen", new(200, 10, 400, 720, false), [Xvfb], new(200, 10, 400, 720, false) },
        { "20000 square: the usable area", new(0, 0, 20000, 20000, true), [Xvfb], new(0, 0, 1280, 1024, true) },
        { "150x200: the minimum", new(200, 10, 150, 200, false), [Xvfb], new(200, 10, 360, 640, false) },
        { "half off the corner: moved in", new(1200, 900, 400, 720, false), [Xvfb], new(880, 304, 400, 720, false) },
        { "on the second monitor", new(1500, 100, 540, 960, false), [Xvfb, Right], new(1500, 100, 540, 960, false) },
        { "left of the primary", new(-1000, 50, 540, 960, false), [Xvfb, Left], new(-1000, 50, 540, 960, false) },
        { "the monitor is gone", new(1500, 100, 540, 960, false), [Xvfb], null },
        { "far away", new(-50000, 90000, 540, 960, false), [Xvfb, Right], null },
        { "a strip of it on the screen only", new(1270, 100, 540, 960, false), [Xvfb], null },
        { "a display lower than the minimum", new(0, 0, 20000, 20000, false), [Small], new(0, 0, 800, 600, false) },
        { "no display reported", new(0, 0, 540, 960, false), [], null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_remembered_window_comes_back_on_its_display_inside_its_usable_area(string why, WindowState saved, Area[] displays, WindowState? expected)
    {
        var placed = WindowPlacement.Restore(saved, displays);
        // Compared inside Assert.True so that a failure names the row and prints what came back.
        Assert.True(expected == placed, $"{why}: {placed}");
        if (placed == null) return;
        // Single throws unless exactly one display is touched, so a window straddling two fails
        // too.
        var on = displays.Single(d => d.Overlap(new Area(placed.X, placed.Y, placed.Width, placed.Height)) > 0);
        // Wholly on its display, never below the minimum the display can hold.
        Assert.InRange(placed.X, on.X, on.X + on.W - placed.Width);
        Assert.InRange(placed.Y, on.Y, on.Y + on.H - placed.Height);
        // The minimum of 360 by 640 gives way to a smaller display: on Small the height needed is
        // 600.
        Assert.True(placed.Width >= Math.Min(360, on.W) && placed.Height >= Math.Min(640, on.H));
    }

    [Fact]
    public void What_is_saved_is_clamped_the_same_way()
    {
        // A size the screen cannot hold is never written back, so it cannot return at every start.
        Assert.Equal(new WindowState(0, 0, 1280, 1024, false), WindowPlacement.Clamp(new(-300, -300, 20000, 20000, false), Xvfb));
        Assert.Equal(new WindowState(10, 10, 360, 640, false), WindowPlacement.Clamp(new(10, 10, 150, 200, false), Xvfb));
        // The area's right edge is exactly int.MaxValue, so X must become that less 540. Adding
        // the width to the saved X would overflow, which is what this row provokes.
        Assert.Equal(new WindowState(int.MaxValue - 540, 0, 540, 960, false),
            WindowPlacement.Clamp(new(int.MaxValue, int.MinValue, 540, 960, false), new Area(int.MaxValue - 1000, 0, 1000, 1000)));
    }

    private static string NewDir()
    {
        // The Guid keeps cases apart; the caller deletes the directory.
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-wstate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Each name needs its case in the switch below, or nothing would be put at the path.
    /// </summary>
    public static TheoryData<string> Strange => new() { "fifo", "gigabyte", "link", "folder" };

    [Theory]
    [MemberData(nameof(Strange))]
    public async Task A_window_json_that_is_not_a_small_regular_file_is_not_read_and_the_start_goes_on(string kind)
    {
        var dir = NewDir();
        try
        {
            var path = Path.Combine(dir, "window.json");
            // Loadable content, so in the link case a null result comes from the link and not from
            // bad JSON.
            var valid = "{\"X\":10,\"Y\":20,\"Width\":600,\"Height\":1000,\"FullScreen\":false}";
            switch (kind)
            {
                case "fifo":
                    // Waiting for mkfifo to exit makes sure the pipe is there before the load
                    // starts.
                    using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit(10_000);
                    break;
                case "gigabyte":
                    // Sparse: a gigabyte by its length, a few blocks on the disk.
                    using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(1L << 30);
                    break;
                case "link":
                    var target = Path.Combine(dir, "elsewhere.json");
                    File.WriteAllText(target, valid);
                    File.CreateSymbolicLink(path, target);
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
            }
            var log = new MemoryLog();
            // A pipe would block the reader for good: the load must come back by itself.
            var load = Task.Run(() => WindowState.Load(path, log));
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(10_000)));
            Assert.Null(await load);
            Assert.True(log.Contains("Window state: "), string.Join("\n", log.Lines));
            // The link's target must keep its text, so nothing was written through the link.
            if (kind == "link") Assert.Equal(valid, File.ReadAllText(Path.Combine(dir, "elsewhere.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/*
 * Tests the desktop pieces that work without opening a window: the sizing arithmetic of WindowFit,
 * the saved window state, PNG writing and the icons, the data folder lock and the log file. The
 * sizing tests are pure calculations against tables of expected pixels. The others work on real
 * files under unique temporary names and delete them in a finally block, so a failed assertion
 * leaves nothing behind. The icon tests tie the shipped image files to WindowIcon.Pixels, so the
 * drawing code and the assets have to change together.
 */
using MesaBank.Desktop;
using MesaBank.Engine;

namespace MesaBank.Tests.Desktop;

/// <summary>The window's parts that need no window: its fit, its PNGs, its lock, its log.</summary>
public class DesktopPartsTests
{
    /// <summary>
    /// The expected sizes fit 94% of the limiting side, with fractions cut off. For 1366 x 728 the
    /// height is 728 * 0.94 = 684 and the width 684 * 540 / 960 = 384. For 500 x 1400 the width
    /// limits: 470, and 470 * 960 / 540 = 835.
    /// </summary>
    [Theory]
    [InlineData(1366, 728, 384, 684)]   // a common laptop: the whole height less the margin
    [InlineData(1920, 1040, 549, 977)]
    [InlineData(800, 1240, 655, 1165)]  // a portrait tablet
    [InlineData(500, 1400, 470, 835)]   // a narrow area: the width decides
    public void The_first_window_is_the_largest_portrait_one_that_fits_with_a_margin(int uw, int uh, int w, int h)
    {
        var (fw, fh) = WindowFit.Portrait(uw, uh, 540, 960);
        Assert.Equal((w, h), (fw, fh));
        Assert.True(fw <= uw && fh <= uh);
    }

    /// <summary>
    /// The display is scaled by the tighter side and centred on the other. In 1280 x 720 it is 720
    /// * 540 / 960 = 405 wide, and half of the remaining 875 is 437 after cutting the fraction. In
    /// 540 x 1400 the bars are above and below, (1400 - 960) / 2 = 220 each.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 437, 0, 405, 720)]   // landscape: the display centred with bars at the sides
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(600, 800, 75, 0, 450, 800)]
    [InlineData(540, 1400, 0, 220, 540, 960)]
    public void The_display_keeps_its_portrait_shape_centred_in_any_window(int ww, int wh, float x, float y, float w, float h)
    {
        var v = WindowFit.Viewport(ww, wh, 540, 960);
        Assert.Equal(new RectF(x, y, w, h), v);
    }

    /// <summary>A window wide enough stands the display at its full height on the left, the table panel in the rest; else no panel.</summary>
    [Theory]
    [InlineData(1366, 768, 432, 934)]
    [InlineData(1920, 1080, 608, 1312)]
    [InlineData(1024, 768, 432, 592)]    // 4:3: the panel still 0.77 of the height
    [InlineData(2560, 1080, 608, 1952)]
    [InlineData(1280, 1024, 0, 0)]       // 5:4: too little room, the display centred as before
    [InlineData(540, 960, 0, 0)]
    public void A_wide_window_puts_the_table_panel_beside_the_display(int ww, int wh, float displayW, float panelW)
    {
        // For 1920 x 1080 the display is 1080 * 540 / 960 = 607.5, rounded to 608, and the panel
        // takes the remaining 1312. In 1280 x 1024 only 704 pixels would remain, about 0.69 of the
        // height, and no panel is given.
        var (display, panel) = WindowFit.Layout(ww, wh, 540, 960);
        // A zero in the table stands for "no panel expected"; the display then has to be the
        // centred viewport.
        if (panelW == 0)
        {
            Assert.Null(panel);
            Assert.Equal(WindowFit.Viewport(ww, wh, 540, 960), display);
            return;
        }
        Assert.Equal(new RectF(0, 0, displayW, wh), display);
        Assert.Equal(new RectF(displayW, 0, panelW, wh), panel);
    }

    [Theory]
    [InlineData(1366, 728, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1280, 1024, false)]
    [InlineData(800, 1240, false)]
    public void A_first_window_on_a_screen_of_4_3_or_wider_is_landscape(int uw, int uh, bool landscape)
    {
        // The limit lies between the rows: 1024 / 768 is 1.33 and counts as landscape, 1280 / 1024
        // is 1.25 and does not.
        Assert.Equal(landscape, WindowFit.LandscapeScreen(uw, uh));
        if (!landscape) return;
        var (w, h) = WindowFit.Landscape(uw, uh);
        // No exact size is fixed here, only what matters: the window fits the usable area and is
        // wide enough for Layout to give it a panel.
        Assert.True(w <= uw && h <= uh && WindowFit.Layout(w, h, 540, 960).panel != null);
    }

    [Theory]
    [InlineData("{\"X\":10,\"Y\":20,\"Width\":600,\"Height\":1000,\"FullScreen\":true}", true)]
    [InlineData("{\"X\":10,\"Y\":20,\"Width\":-5,\"Height\":1000,\"FullScreen\":false}", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void The_remembered_window_is_read_back_and_a_damaged_one_is_ignored(string json, bool kept)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "window.json");
            File.WriteAllText(path, json);
            // Load answers null for text that does not parse, for an empty file and for a negative
            // width; an exception would fail the case.
            var state = WindowState.Load(path, new MemoryLog());
            Assert.Equal(kept, state != null);
            // Damaged states end here, and the finally block still removes the folder.
            if (state == null) return;
            Assert.Equal(new WindowState(10, 20, 600, 1000, true), state);
            // What is saved reads back the same.
            (state with { Width = 640 }).Save(path, new MemoryLog());
            Assert.Equal(640, WindowState.Load(path, new MemoryLog())!.Width);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_written_png_reads_back_pixel_for_pixel()
    {
        var path = Path.Combine(Path.GetTempPath(), "mesabank-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var px = WindowIcon.Pixels(48);
            // Writing and reading go through different classes, so the file itself has to be
            // right, not merely consistent with its writer.
            PngFile.Write(path, 48, 48, px);
            var img = MesaBank.Tests.Window.Png.Load(path);
            Assert.Equal((48, 48), (img.Width, img.Height));
            Assert.Equal(px, img.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The comparison is exact, so any change to WindowIcon.Pixels needs these five files made
    /// again.
    /// </summary>
    [Theory]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void The_shipped_icons_are_the_one_the_window_draws(int size)
    {
        var shipped = MesaBank.Tests.Window.Png.Load(Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "assets", "icons", $"mesabank-{size}.png"));
        Assert.Equal((size, size), (shipped.Width, shipped.Height));
        Assert.Equal(WindowIcon.Pixels(size), shipped.Data);
    }

    [SkippableFact]
    public void The_scalable_icon_is_the_picture_the_window_draws()
    {
        var rsvg = MesaBank.Tests.Release.LinuxPackage.FindOnPath("rsvg-convert");
        // Reported as skipped, so a machine without the renderer does not look as if it had
        // checked the icon.
        Skip.If(rsvg == null, "rsvg-convert (librsvg2-bin) is not installed: the scalable icon cannot be rendered here");
        var png = Path.Combine(Path.GetTempPath(), "mesabank-svg-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var svg = Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "assets", "icons", "mesabank.svg");
            var run = MesaBank.Tests.Release.LinuxPackage.Run(new System.Diagnostics.ProcessStartInfo(rsvg!) { ArgumentList = { "-w", "256", "-h", "256", svg, "-o", png } }, 30_000);
            Assert.True(run.ExitCode == 0, run.Output);
            var drawn = MesaBank.Tests.Window.Png.Load(png).Data;
            var pixels = WindowIcon.Pixels(256);
            // Edges are smoothed differently; the shapes, their places and colours are the same.
            double mean = drawn.Zip(pixels, (a, b) => Math.Abs(a - b)).Average();
            // A mean leaves room for smoothed edges, which touch few pixels, while a moved shape
            // or another colour over a larger area raises it.
            Assert.True(mean < 2, $"the scalable icon differs from the drawn one by {mean:F2} levels on average");
        }
        finally
        {
            File.Delete(png);
        }
    }

    [Fact]
    public void A_data_folder_is_locked_by_one_holder_at_a_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-lock-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The inner block releases the first lock before the folder is tried again below.
            using (var first = DataDirLock.TryTake(dir))
            {
                Assert.NotNull(first);
                // A folder already held gives null, not an exception, even when the holder is this
                // same process.
                Assert.Null(DataDirLock.TryTake(dir));
            }
            // Released at the end of the try block, before the finally block deletes the folder.
            using var again = DataDirLock.TryTake(dir);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_log_keeps_the_previous_run_and_a_log_that_cannot_be_written_is_dropped_quietly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "mesabank.log");
            // Each log is closed before the next one opens on the same path. Opening the second
            // with keepPrevious moves the first run's text to the previous log, so the current
            // file starts empty.
            using (var first = new FileLog(path, console: false, keepPrevious: true)) first.Info("first run");
            using (var second = new FileLog(path, console: false, keepPrevious: true)) second.Info("second run");
            Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, "mesabank.previous.log")));
            Assert.Contains("second run", File.ReadAllText(path));
            Assert.DoesNotContain("first run", File.ReadAllText(path));

            // A folder in place of the log file: nothing can be written, and nothing throws.
            var blocked = Path.Combine(dir, "blocked.log");
            Directory.CreateDirectory(blocked);
            using (var log = new FileLog(blocked, console: false)) log.Error("lost");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_full_disk_under_the_log_never_reaches_the_app()
    {
        // /dev/full answers every write with "no space left on device", as a full disk does.
        if (!File.Exists("/dev/full")) return;
        using var log = new FileLog("/dev/full", console: false);
        // Lines of 10,000 characters are meant to outgrow a stream buffer, so that the device
        // refuses them while the log is in use and not only when it closes.
        for (int i = 0; i < 3; i++) log.Error(new string('x', 10_000));
        // There is nothing to assert: the test passes if neither these calls nor the disposal at
        // the end throws.
        log.Info("still going");
    }
}

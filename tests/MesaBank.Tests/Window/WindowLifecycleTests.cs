/*
 * Starts the desktop app as a real process and checks how it begins and ends: normal close, second
 * start, unwritable folder, blocked frame loop, lost display and window sizes. Each test works on
 * a data folder of its own from NewDir and deletes it at the end. What happened is read from
 * outside, through the exit code, the captured output and the files left in the folder. Tests that
 * interrupt a running app first wait for a line in its log, so that the signal or the lost display
 * meets it in a known state.
 */
using System.Text.Json;

namespace MesaBank.Tests.Window;

/// <summary>The window's process as a player meets it: closing it, opening it twice, its log and its options.</summary>
[Collection(OwnProcess.Window)]
public class WindowLifecycleTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-life-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Closing_the_window_flushes_the_preferences_and_remembers_the_window_and_a_second_window_on_the_folder_is_refused()
    {
        var dir = NewDir();
        try
        {
            var log = Path.Combine(dir, "mesabank.log");
            using (var first = DesktopProcess.Running.Start(new[] { "--data-dir", dir }))
            {
                // The second start must come only after this line, when the first process is
                // surely up and has the folder in use.
                Assert.True(DesktopProcess.WaitForText(log, "First frame of the main menu", 30_000), "the window did not show the main menu");

                // A second start on the same data folder says so and ends at once, leaving the first one's log alone.
                var second = DesktopProcess.Run(new[] { "--data-dir", dir }, timeoutMs: 30_000);
                // Exit code 3 means the folder is in use, which keeps this refusal apart from the
                // 2 of a refused option.
                Assert.Equal(3, second.ExitCode);
                Assert.Contains("já está aberto", second.Output);
                Assert.False(File.Exists(Path.Combine(dir, "mesabank.previous.log")), "the second window moved the first one's log");

                // The session ends (SIGTERM reaches SDL as a quit): the window closes cleanly mid-run.
                first.Terminate();
                var closed = first.Wait(30_000);
                Assert.True(closed.ExitCode == 0, closed.Output);
            }
            // Both files are read only after the first process has ended, since the close is what
            // is expected to write them.
            Assert.True(File.Exists(Path.Combine(dir, "preferences.json")), "the preferences were not flushed at close");
            var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window.json"))).RootElement;
            // The first window took a portrait size that fits the 1280 x 1024 screen with a margin.
            int w = state.GetProperty("Width").GetInt32(), h = state.GetProperty("Height").GetInt32();
            // The height depends on the screen, so a range is checked; the shape stays that of 540
            // x 960, a ratio of 0.5625, with room for rounding to whole pixels.
            Assert.InRange(h, 700, 1000);
            Assert.InRange(w / (float)h, 0.55f, 0.58f);

            // The next start finds the folder free again and keeps the previous run's log beside its own.
            var again = DesktopProcess.Run(new[] { "--data-dir", dir, "--screenshot", Path.Combine(dir, "again.png"), "--frames", "5" });
            Assert.True(again.ExitCode == 0, again.Output);
            // The refused start left the logs alone, so the previous log found here is the first
            // window's, with its main menu line.
            var previous = File.ReadAllText(Path.Combine(dir, "mesabank.previous.log"));
            Assert.Contains("First frame of the main menu", previous);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_data_folder_that_takes_no_writes_is_not_another_window_the_app_opens_and_says_why()
    {
        var dir = NewDir();
        // The screenshot goes outside the data folder, which takes no writes during this run.
        var shot = Path.Combine(Path.GetTempPath(), "mesabank-unwritable-" + Guid.NewGuid().ToString("N") + ".png");
        MesaBank.Tests.Core.Unwritable.Set(dir, true);
        try
        {
            var run = DesktopProcess.Run(new[] { "--data-dir", dir, "--screenshot", shot, "--frames", "60" }, timeoutMs: 60_000);
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain("já está aberto", run.Output);
            Assert.Contains("pasta sem permissão de escrita", run.Output);
            Assert.True(File.Exists(shot));
        }
        finally
        {
            // The folder must be writable again before the delete, which otherwise could not
            // remove what the folder holds.
            MesaBank.Tests.Core.Unwritable.Set(dir, false);
            Directory.Delete(dir, true);
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_signal_ends_the_process_even_when_its_frame_loop_is_blocked(int signals)
    {
        var dir = NewDir();
        try
        {
            var log = Path.Combine(dir, "mesabank.log");
            // The --block-main option is used with the development build, whose BlockMain also
            // supplies the log line awaited below.
            using var app = DesktopProcess.Running.Start(new[] { "--data-dir", dir, "--block-main" }, dll: DesktopProcess.DevDll());
            // A signal sent before the loop is blocked would only test the ordinary close.
            Assert.True(DesktopProcess.WaitForText(log, MesaBank.Dev.BlockMain.LOG_LINE, 30_000), "the frame loop never got blocked");
            // One signal: the bounded wait ends it; a second one: at once.
            for (int i = 0; i < signals; i++) app.Terminate();
            var ended = app.Wait(signals == 1 ? 30_000 : 10_000);
            // 143 is 128 + 15, the usual exit code for an end by SIGTERM; a clean close would give
            // 0. Only the single signal runs into the bounded wait, so only that case looks for
            // its log line.
            Assert.True(ended.ExitCode == 143, ended.Output);
            if (signals == 1) Assert.Contains("did not close", File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task When_the_display_goes_away_the_preferences_and_the_window_are_written_and_the_process_ends()
    {
        var dir = NewDir();
        // A display of its own, so that it can be taken away.
        var xvfb = new System.Diagnostics.ProcessStartInfo("Xvfb") { ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24" }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var server = System.Diagnostics.Process.Start(xvfb)!;
        try
        {
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            var log = Path.Combine(dir, "mesabank.log");
            // The number read, say 99, becomes the DISPLAY value :99, for this app process only.
            using var app = DesktopProcess.Running.Start(new[] { "--data-dir", dir }, new Dictionary<string, string> { ["DISPLAY"] = ":" + number!.Trim() });
            Assert.True(DesktopProcess.WaitForText(log, "First frame of the main menu", 30_000), "the window did not show the main menu");
            // Killing the server cuts the app's connection under a running window; the app must
            // notice this by itself, as no signal is sent to it.
            server.Kill();
            var ended = app.Wait(30_000);
            Assert.True(ended.ExitCode == MesaBank.Desktop.DesktopHost.EXIT_DISPLAY_GONE, ended.Output);
            Assert.Contains("The display went away", File.ReadAllText(log));
            Assert.True(File.Exists(Path.Combine(dir, "preferences.json")));
            Assert.True(File.Exists(Path.Combine(dir, "window.json")));
        }
        finally
        {
            // The server is normally dead by now; this catches a test that failed before the kill.
            // The app was already disposed on leaving the try block, so the folder can go.
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_close_button_in_the_middle_of_a_script_ends_it_with_the_preferences_written()
    {
        var dir = NewDir();
        try
        {
            var script = Path.Combine(dir, "close.txt");
            // The last two lines must not run: the tap would show in the output, and the text
            // expected after it is meant to be found on no screen, so reaching it would fail the
            // script.
            File.WriteAllText(script, "frames 5\nclose\ntap JOGAR\nexpect nothing after the close\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--script", script });
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Contains("Window closed during the script", result.Output);
            Assert.DoesNotContain("script: tap JOGAR", result.Output);
            Assert.True(File.Exists(Path.Combine(dir, "preferences.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_landscape_size_under_480_pixels_high_is_refused_with_a_clear_line()
    {
        var dir = NewDir();
        try
        {
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--size", "960x400" }, timeoutMs: 30_000);
            Assert.Equal(2, result.ExitCode);
            Assert.Contains("480", result.Output);
            // No log file shows that the size was refused before the app touched its data folder.
            Assert.False(File.Exists(Path.Combine(dir, "mesabank.log")), "the app started");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A laptop's window: the display at full height on the left, the table panel in the rest, saved whole.</summary>
    [Fact]
    public void A_landscape_size_opens_the_display_at_full_height_beside_the_table_panel()
    {
        var dir = NewDir();
        try
        {
            var shot = Path.Combine(dir, "wide.png");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--size", "1366x768", "--screenshot", shot, "--frames", "30" });
            Assert.True(result.ExitCode == 0, result.Output);
            var img = Png.Load(shot);
            Assert.Equal((1366, 768), (img.Width, img.Height));
            // The panel's ground, well right of the 432 pixels of the display, is the dark table blue.
            int at = (700 * img.Width + 1300) * 4;
            Assert.Equal((9, 31, 53), (img.Data[at], img.Data[at + 1], img.Data[at + 2]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

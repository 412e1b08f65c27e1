/*
 * Starts the app as its own process for 20 frames on a new data folder, then checks the exit code,
 * the log and the size and colours of the PNG it leaves.
 */
namespace MesaBank.Tests.Window;

[Collection(OwnProcess.Window)]
public class ScreenshotTests
{
    [Fact]
    public void The_window_renders_the_main_menu_into_a_screenshot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-window-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "menu.png");
        try
        {
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--screenshot", png, "--frames", "20" });
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.True(File.Exists(png), result.Output);
            var log = File.ReadAllText(Path.Combine(dir, "mesabank.log"));
            // Without a sound device (as under Xvfb in CI) the app says so once and plays silently; nothing fails.
            Assert.DoesNotContain(" ERROR ", log);
            if (log.Contains("No audio device", StringComparison.Ordinal))
                Assert.Single(log.Split('\n'), l => l.Contains("No audio device", StringComparison.Ordinal));

            var img = Png.Load(png);
            Assert.Equal(540, img.Width);
            Assert.Equal(960, img.Height);
            // A window that was only cleared would hold a single colour, so more than 50 shows
            // that something was drawn.
            Assert.True(Png.DistinctColors(img) > 50, "the screenshot looks blank");
        }
        finally
        {
            // The test does not create the folder itself, so a run that failed early may have left
            // none to delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

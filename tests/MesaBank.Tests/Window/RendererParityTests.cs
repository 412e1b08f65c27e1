namespace MesaBank.Tests.Window;

/// <summary>
/// Where a machine has no OpenGL, SDL falls back to its software renderer: the screens must look the same there,
/// every glyph included.
/// </summary>
[Collection(OwnProcess.Window)]
public class RendererParityTests
{
    [Fact]
    public void The_software_renderer_draws_an_event_card_as_the_OpenGL_one_does()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-parity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shots = new Dictionary<string, StbImageSharp.ImageResult>();
            foreach (var driver in new[] { "opengl", "software" })
            {
                var png = Path.Combine(dir, driver + ".png");
                var result = DesktopProcess.Run(
                    new[] { "--data-dir", Path.Combine(dir, driver), "--demo-event", "good", "--fixed-step", "--screenshot", png, "--frames", "240" },
                    env: new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = driver }, dll: DesktopProcess.DevDll());
                Assert.True(result.ExitCode == 0, result.Output);
                Assert.Contains("renderer " + driver, result.Output);
                shots[driver] = Png.Load(png);
            }
            var a = shots["opengl"];
            var b = shots["software"];
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // The software rasteriser puts edges up to half a pixel elsewhere, which 8 x 8 averages smooth away;
            // a missing glyph (a word of the card's text is thousands of pixels of ink) does not.
            int differ = 0, cells = 0;
            for (int y = 0; y + Block <= a.Height; y += Block)
                for (int x = 0; x + Block <= a.Width; x += Block, cells++)
                    if (BlockDifference(a, b, x, y) > 32) differ++;
            Assert.True(differ <= 4, $"{differ} of {cells} blocks differ");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private const int Block = 8;

    private static int BlockDifference(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, int x0, int y0)
    {
        int worst = 0;
        for (int c = 0; c < 3; c++)
        {
            int sa = 0, sb = 0;
            for (int y = y0; y < y0 + Block; y++)
                for (int x = x0; x < x0 + Block; x++)
                {
                    int i = (y * a.Width + x) * 4 + c;
                    sa += a.Data[i];
                    sb += b.Data[i];
                }
            worst = Math.Max(worst, Math.Abs(sa - sb) / (Block * Block));
        }
        return worst;
    }
}

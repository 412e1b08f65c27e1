namespace MesaBank.Tests.Window;

/// <summary>
/// The game screen drawn with its layers from textures is the screen drawn straight (`--no-layers`), in a
/// portrait and a landscape window: at rest, on the keypad after the slide, back on the menu after the slide
/// back, and with an event card over it.
/// </summary>
[Collection(OwnProcess.Window)]
public class LayerPictureTests
{
    private const string Script = """
        frames 10
        tap COMEÇAR
        wait 0.5
        shot rest.png
        tap PAGAR AO BANCO
        wait 1.2
        tap 1
        shot keypad.png
        key Escape
        wait 1.2
        shot back.png
        key Space
        wait 2
        shot card.png
        """;

    [Theory]
    [InlineData("540x960")]
    [InlineData("1366x768")]
    public void The_screen_drawn_with_layers_is_the_screen_drawn_straight(string size)
    {
        var work = Path.Combine(Path.GetTempPath(), "mesabank-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var script = Path.Combine(work, "layers.txt");
            File.WriteAllText(script, Script);
            foreach (var way in new[] { "layers", "straight" })
            {
                var args = new List<string> { "--data-dir", Path.Combine(work, way), "--fixed-step", "--test-events", "--sample-match", "--start-scene", "Game",
                    "--size", size, "--shots-dir", Path.Combine(work, way + "-shots"), "--script", script };
                if (way == "straight") args.Add("--no-layers");
                var result = DesktopProcess.Run(args, dll: DesktopProcess.DevDll());
                Assert.True(result.ExitCode == 0, result.Output);
                Assert.Contains("Script done", result.Output);
            }
            foreach (var shot in new[] { "rest.png", "keypad.png", "back.png", "card.png" })
            {
                var a = Png.Load(Path.Combine(work, "straight-shots", shot));
                var b = Png.Load(Path.Combine(work, "layers-shots", shot));
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                int worst = 0, at = 0;
                for (int i = 0; i < a.Data.Length; i++)
                {
                    int d = Math.Abs(a.Data[i] - b.Data[i]);
                    if (d > worst) { worst = d; at = i / 4; }
                }
                Assert.True(worst <= 2, $"{size} {shot}: a channel differs by {worst} at {at % a.Width}, {at / a.Width}");
            }
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}

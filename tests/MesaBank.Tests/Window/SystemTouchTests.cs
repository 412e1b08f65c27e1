namespace MesaBank.Tests.Window;

/// <summary>
/// A player card laid on a touch screen: its two dots arrive as two fingers through SDL's own event queue and
/// the card machine of registration reads them, the whole path from the system's event to the reader.
/// </summary>
public class SystemTouchTests
{
    [Fact]
    public void Two_fingers_of_a_card_from_the_event_queue_register_the_player_of_that_colour()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-touch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "touch.txt");
            File.WriteAllText(script, string.Join('\n',
                "frames 10", "tap JOGAR", "wait 1", "tap ENTENDI", "tap CONFIRMAR", "wait 1", "tap COM CARTÕES", "tap ENTENDI", "wait 1",
                "tap InputName", "type Ana", "tap CONTINUAR", "wait 1.2",
                "touch vermelho", "wait 2.8", "expect REGISTRAR OUTRO", "shot ana.png",
                "tap REGISTRAR OUTRO", "wait 1.5", "tap InputName", "type Bruno", "tap CONTINUAR", "wait 1.2",
                // The red card again: the reader recognised it as red, so it is refused as taken.
                "touch vermelho", "until Esse cartão já foi registrado. | 3",
                "touch azul", "wait 2.8", "expect REGISTRAR OUTRO", "") + "\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--shots-dir", dir, "--script", script });
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(@"Script done: \d+ steps", result.Output);
            Assert.True(File.Exists(Path.Combine(dir, "ana.png")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

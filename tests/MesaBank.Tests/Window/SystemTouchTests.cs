namespace MesaBank.Tests.Window;

/// <summary>
/// A player card laid on a touch screen: its two dots arrive as two fingers through SDL's own event queue and
/// the card machine of registration reads them, the whole path from the system's event to the reader.
/// </summary>
[Collection(OwnProcess.Window)]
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
                "fingers vermelho", "wait 2.8", "expect REGISTRAR OUTRO", "shot ana.png",
                "tap REGISTRAR OUTRO", "wait 1.5", "tap InputName", "type Bruno", "tap CONTINUAR", "wait 1.2",
                // The red card again: the reader recognised it as red, so it is refused as taken.
                "fingers vermelho", "until Esse cartão já foi registrado. | 3",
                "fingers azul", "wait 2.8", "expect REGISTRAR OUTRO", "") + "\n");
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

    [Fact]
    public void Keystrokes_shorter_than_a_frame_type_an_amount_and_a_card_from_the_event_queue_pays_it_on_the_card_machine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "keys.txt");
            File.WriteAllText(script, string.Join('\n',
                "frames 10", "tap JOGAR", "wait 1", "tap ENTENDI", "tap CONFIRMAR", "wait 1", "tap COM CARTÕES", "tap ENTENDI", "wait 1",
                "tap InputName", "type Ana", "tap CONTINUAR", "wait 1.2", "fingers vermelho", "wait 2.8",
                "tap REGISTRAR OUTRO", "wait 1.5", "tap InputName", "type Bruno", "tap CONTINUAR", "wait 1.2", "fingers azul", "wait 2.8",
                "tap COMEÇAR PARTIDA", "wait 1.5", "tap MANTER VALOR", "wait 4", "tap COMEÇAR", "wait 1",
                "tap PAGAR AO BANCO", "wait 1.5",
                // Each keystroke's press and release reach the window in the same frame; the keypad's 0 types 0.
                "press Kp5", "press Kp0", "press D0", "expect 500", "press KpEnter", "wait 1.5",
                // Ana's card on the card machine, as two fingers of the touch screen.
                "fingers vermelho", "wait 3", "expect -$500", "expect $2.557.500", "expect CONCLUIR", "") + "\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--script", script });
            Assert.True(result.ExitCode == 0, result.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

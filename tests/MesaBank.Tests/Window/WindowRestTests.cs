using System.Globalization;
using System.Text.RegularExpressions;

namespace MesaBank.Tests.Window;

/// <summary>A player's window rests when nothing moves, and what waits game seconds still ends on time.</summary>
[Collection(OwnProcess.Window)]
public class WindowRestTests
{
    [Fact]
    public void An_idle_menu_draws_nothing_and_a_card_read_while_resting_still_prints_its_receipt_on_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-rest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "rest.txt");
            File.WriteAllText(script, string.Join('\n',
                "frames 240", "idle 3",
                "tap JOGAR", "wait 1", "tap ENTENDI", "tap CONFIRMAR", "wait 1", "tap COM CARTÕES", "tap ENTENDI", "wait 1",
                "tap InputName", "type Ana", "tap CONTINUAR", "wait 1.2", "card vermelho",
                // The receipt comes after waits of game seconds; the window rests through them on its own clock.
                "idle 4", "until REGISTRAR OUTRO | 0.05", "") + "\n");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--script", script }, ownDisplay: true);
            Assert.True(result.ExitCode == 0, result.Output);
            var idle = Regex.Match(result.Output, @"Idle on MainMenu for ([\d.]+) s: CPU [\d.]+ % of one core, (\d+) frames stepped, (\d+) drawn");
            Assert.True(idle.Success, result.Output);
            double seconds = double.Parse(idle.Groups[1].Value, CultureInfo.InvariantCulture);
            int stepped = int.Parse(idle.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.Equal("0", idle.Groups[3].Value);
            // Nothing is due on a menu at rest: no look at all, let alone the 60 frames of a busy window.
            Assert.InRange(stepped, 0, 2);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_main_menu_the_game_menu_and_a_card_machine_waiting_for_a_card_rest_as_a_bare_window_does()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-rest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The measurement's own script: 20 s on each screen after 3 s to settle, in one process.
            var script = Path.Combine(DesktopProcess.RepositoryRoot(), "scripts", "idle-menus.txt");
            var result = DesktopProcess.Run(new[] { "--data-dir", dir, "--fixed-step", "--script", script }, timeoutMs: 180_000, ownDisplay: true);
            Assert.True(result.ExitCode == 0, result.Output);
            var stretches = Regex.Matches(result.Output, @"Idle on (\w+) for ([\d.]+) s: CPU ([\d.]+) % of one core, (\d+) frames stepped, (\d+) drawn")
                .Where(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 10).ToList();
            Assert.True(stretches.Count == 3, result.Output);
            Assert.Equal(new[] { "MainMenu", "Game", "Game" }, stretches.Select(m => m.Groups[1].Value));
            foreach (var m in stretches)
            {
                Assert.True(m.Groups[5].Value == "0", m.Value);
                Assert.True(int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) <= 2, m.Value);
                // Loose on purpose (the bare window waits at about 0.02 %): the exact ratio is the benchmark's.
                Assert.True(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) < 2, m.Value);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

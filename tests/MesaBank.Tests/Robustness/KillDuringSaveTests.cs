using System.Diagnostics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Window;

namespace MesaBank.Tests.Robustness;

/// <summary>A process saving after every operation is killed at random moments: the file always holds a whole match.</summary>
public class KillDuringSaveTests
{
    [Fact]
    public void A_kill_at_any_moment_leaves_a_saved_match_that_loads_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(20261223);
        long lastSeen = 0;
        try
        {
            for (int round = 0; round < 25; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.DevDll(), "--save-loop", dir }, RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                // Let it save for a while before the kill: the wait grows the file too.
                long saved = 0;
                var until = DateTime.UtcNow.AddMilliseconds(random.Next(150, 900));
                string? line;
                while (DateTime.UtcNow < until && (line = p.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) saved = long.Parse(line[6..]);
                p.Kill(entireProcessTree: true);
                p.WaitForExit();

                var storage = new ManagerStorage().Init(dir, new MemoryPreferences(), new MemoryLog());
                if (!File.Exists(storage.SavedGamePath))
                {
                    Assert.Equal(0, saved);
                    Assert.Equal(0, lastSeen);
                    continue;
                }
                var match = storage.GetSavedGameData();
                Assert.True(match != null, $"round {round}: the saved match does not load after a kill");
                // Each player's money is his opening line plus his deposits: a whole match, not half of one.
                foreach (var player in match!.players)
                {
                    var lines = match.transactions[player.id];
                    Assert.Equal(TransactionType.InitialMoney, (TransactionType)lines[0].transactionType);
                    Assert.Equal(player.money, lines.Sum(l => l.valuePrice));
                }
                long lines1 = match.transactions.Sum(t => t.Count) - 4;
                // Never older than the last save the process reported (a killed run before its first save leaves the last round's).
                if (saved > 0) Assert.True(lines1 >= saved, $"round {round}: {lines1} lines, {saved} saves reported");
                Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
                lastSeen = Math.Max(lastSeen, lines1);
            }
            Assert.True(lastSeen > 0, "no save happened in any round");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

using MesaBank.Tests.Support;
using System.Diagnostics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Window;

namespace MesaBank.Tests.Robustness;

/// <summary>A process saving after every operation is killed at random moments: the file always holds a whole match.</summary>
public class KillDuringSaveTests
{
    /// <summary>
    /// The history as the kill left it holds no operation the match lacks and misses at most its last one;
    /// once loaded beside the match it ends exactly where the match stands, that last one made again.
    /// </summary>
    private static void AssertHistoryAgrees(ManagerStorage storage, SaveDataModel match, int round)
    {
        var records = HistoryFile.Read(storage.HistoryPath, out _);
        if (records != null)
        {
            // The loop's deposit number n is the amount of its n-th operation.
            var held = match.transactions.SelectMany(t => t).Where(l => (TransactionType)l.transactionType == TransactionType.ReceiveBank)
                .Select(l => l.valuePrice).ToHashSet();
            var ops = records.Where(r => r.Entry is { IsBarrier: false }).Select(r => r.Entry!.amount).ToList();
            Assert.True(ops.All(held.Contains), $"round {round}: the history holds an operation the match does not");
            if (ops.Count > 0) Assert.True(ops.Count >= held.Count - 1, $"round {round}: {held.Count} operations saved, {ops.Count} in the history");
        }
        TestMatch.Reset();
        Assert.True(storage.LoadGame(TestMatch.Session), $"round {round}: the match does not load");
        var latest = TestMatch.M.history.Entries.Last(e => e.IsBarrier || !e.undone);
        Assert.Equal(TestMatch.M.history.CurrentState().players, latest.players);
        // The one operation a kill can leave out of the history is made again from the match: undo loses nothing.
        if (records is { Count: > 0 })
        {
            Assert.Equal(Operations(match), TestMatch.M.history.Entries.Count(e => !e.IsBarrier));
            Assert.DoesNotContain(TestMatch.M.history.Entries, e => e.kind == HistoryKind.Resumed);
        }
    }

    private static int Operations(SaveDataModel match) => match.transactions.Sum(t => t.Count) - match.players.Count;

    /// <summary>However the child behaves, no wait on it lasts longer than this.</summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    /// <summary>Reads the child's report lines until the deadline, never blocking past it; the last save it reported.</summary>
    private static long ReadSavesUntil(Process p, DateTime until, DateTime deadline)
    {
        long saved = 0;
        var reader = p.StandardOutput;
        Task<string?> pending = reader.ReadLineAsync();
        var end = until < deadline ? until : deadline;
        while (end - DateTime.UtcNow is var left && left > TimeSpan.Zero)
        {
            // A stalled child leaves the read pending: the wait ends at the deadline all the same.
            if (!pending.Wait(left)) break;
            var line = pending.Result;
            if (line == null) break;
            if (line.StartsWith("saved ", StringComparison.Ordinal)) saved = long.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            pending = reader.ReadLineAsync();
        }
        return saved;
    }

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
                // Each round plays a new match: the history the last round left (and its load wrote back) is another
                // match's, and a kill before the new match's first history would leave it beside it.
                var history = Path.Combine(dir, HistoryFile.FILE_NAME);
                if (File.Exists(history)) File.Delete(history);
                var psi = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.DevDll(), "--save-loop", dir }, RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                // Let it save for a while before the kill: the wait grows the file too.
                var until = DateTime.UtcNow.AddMilliseconds(random.Next(150, 900));
                long saved = ReadSavesUntil(p, until, DateTime.UtcNow + MaxWait);
                p.Kill(entireProcessTree: true);
                Assert.True(p.WaitForExit((int)MaxWait.TotalMilliseconds), $"round {round}: the child did not end after the kill");

                var storage = new ManagerStorage().Init(dir, new MemoryPreferences(), new MemoryLog());
                if (!File.Exists(storage.SavedGamePath))
                {
                    Assert.Equal(0, saved);
                    Assert.Equal(0, lastSeen);
                    continue;
                }
                var match = storage.GetSavedGameData();
                Assert.True(match != null, $"round {round}: the saved match does not load after a kill");
                // A kill between write and rename leaves a temporary copy; the next start removes it.
                Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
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
                AssertHistoryAgrees(storage, match, round);
            }
            Assert.True(lastSeen > 0, "no save happened in any round");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_kill_while_a_player_leaves_and_comes_back_leaves_the_file_beside_the_match_agreeing_with_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-kill-leaving-" + Guid.NewGuid().ToString("N"));
        var random = new Random(20261225);
        int seenLeft = 0, seenIn = 0;
        try
        {
            for (int round = 0; round < 16; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.DevDll(), "--save-loop-leaving", dir }, RedirectStandardOutput = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                var until = DateTime.UtcNow.AddMilliseconds(random.Next(150, 900));
                ReadSavesUntil(p, until, DateTime.UtcNow + MaxWait);
                p.Kill(entireProcessTree: true);
                Assert.True(p.WaitForExit((int)MaxWait.TotalMilliseconds), $"round {round}: the child did not end after the kill");

                TestMatch.Reset();
                var storage = new ManagerStorage().Init(dir, new MemoryPreferences(), new MemoryLog());
                if (!File.Exists(storage.SavedGamePath)) continue;
                Assert.True(storage.LoadGame(TestMatch.Session), $"round {round}: the match does not load");
                Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
                var caio = TestMatch.M.players.Single(x => x.name == "Caio");
                // Caio's money moves only when he leaves (to zero) and comes back: the file beside the match says which.
                bool left = TestMatch.M.bankruptcies.HasLeft(caio);
                Assert.True(left == (caio.money == 0), $"round {round}: Caio has {caio.money} and the file says {(left ? "he left" : "he is in")}");
                if (left) seenLeft++; else seenIn++;
                // No money is made or lost: the openings and the salaries, spread over the players.
                long salaries = TestMatch.M.transactions.SelectMany(t => t).Where(l => l.transactionType == TransactionType.ReceiveBank).Sum(l => l.valuePrice);
                Assert.Equal(3 * 2558000L + salaries, TestMatch.M.players.Sum(x => x.money));
                // The undo of a loaded match goes on from it (unless the kill left the history one operation short).
                if (left && MatchUndo.Next(TestMatch.M) is { } next) Assert.Equal(HistoryKind.Bankruptcy, next.kind);
                File.Delete(storage.SavedGamePath);
            }
            Assert.True(seenLeft + seenIn > 0, "no save happened in any round");
        }
        finally
        {
            TestMatch.Reset();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

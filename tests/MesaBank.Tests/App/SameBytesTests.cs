using System.Text;
using MesaBank.App;
using MesaBank.Core;
using MesaBank.Desktop;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.App;

/// <summary>
/// The shipped scripts played headless with a fixed seed and fixed clocks leave, at every screenshot, at every
/// restart and at their end, exactly the data files checked in under Fixtures/same-bytes: a change of code that
/// is meant to keep behaviour must keep every byte the players' matches leave on disk.
/// Set MESABANK_WRITE_GOLDEN=1 to write what a run leaves into the source tree instead of comparing.
/// </summary>
public class SameBytesTests
{
    private const int Seed = 1234;
    /// <summary>The wall clock of every run: the history's time of day and the saved match's date.</summary>
    private static readonly DateTime Now = new(2026, 12, 24, 15, 42, 0, DateTimeKind.Local);

    /// <summary>
    /// What the desktop host writes and the headless one never does, and what depends on the machine rather than
    /// on the match: its log (times of day), the data folder's lock (a process id) and the window's place.
    /// </summary>
    private static readonly HashSet<string> MachineFiles = new(StringComparer.Ordinal) { "mesabank.log", "mesabank.previous.log", DataDirLock.FileName, "window.json" };

    private static readonly string GoldenRoot = Path.Combine(Window.DesktopProcess.RepositoryRoot(), "tests", "MesaBank.Tests", "Fixtures", "same-bytes");

    /// <summary>The data folder as the script left it at each checkpoint: relative path to bytes.</summary>
    private sealed record Checkpoint(string Name, SortedDictionary<string, byte[]> Files);

    private sealed class Host : IScriptHost
    {
        private readonly AppOptions options;

        public Host(AppOptions options)
        {
            this.options = options;
            App = new TestApp(new HeadlessOptions { Random = new SeededRandom(Seed) }, options);
            PinClocks();
        }

        public TestApp App { get; private set; }
        public Driver Driver => App.Drive;
        public List<Checkpoint> Checkpoints { get; } = new();

        public void Screenshot(string path) => Take(Path.GetFileNameWithoutExtension(path));

        public void Restart()
        {
            Take("restart");
            var dir = App.Host.DataDirectory;
            App.Host.KeepDataDirectory = true;
            App.Dispose();
            App = new TestApp(new HeadlessOptions { DataDirectory = dir, DeleteDataDirectory = true, Random = new SeededRandom(Seed) }, options);
            PinClocks();
        }

        /// <summary>
        /// A boot puts the wall clocks back: they are fixed again after each one, before any screen that could
        /// record or save (the boot's frames end at the main menu).
        /// </summary>
        private static void PinClocks()
        {
            TestMatch.Session.Clock = () => Now;
            TestMatch.Storage.Today = () => Now.Date;
        }

        public void Take(string name)
        {
            var dir = App.Host.DataDirectory;
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(dir, path).Replace('\\', '/');
                if (!MachineFiles.Contains(relative)) files[relative] = File.ReadAllBytes(path);
            }
            Checkpoints.Add(new Checkpoint($"{Checkpoints.Count + 1:00}-{name}", files));
        }
    }

    [Theory]
    [InlineData("full-match.txt")]
    [InlineData("history-undo.txt")]
    [InlineData("leaving-and-replay.txt")]
    public void A_script_leaves_the_same_bytes_on_disk_at_every_checkpoint(string script)
    {
        // The full match shows an event card through the deck's trigger, as its window test does.
        var host = new Host(new AppOptions { TestEvents = script == "full-match.txt" });
        try
        {
            new ScriptRunner(host, host.App.Host.Log).Run(Path.Combine(Window.DesktopProcess.RepositoryRoot(), "scripts", script));
            host.Take("end");
            Assert.Equal(0, host.App.Loop.ErrorCount);
        }
        finally
        {
            host.App.Dispose();
        }

        var golden = Path.Combine(GoldenRoot, Path.GetFileNameWithoutExtension(script));
        if (Environment.GetEnvironmentVariable("MESABANK_WRITE_GOLDEN") == "1")
        {
            WriteGolden(golden, host.Checkpoints);
            return;
        }
        Assert.True(Directory.Exists(golden), $"no golden copies in {golden}: run once with MESABANK_WRITE_GOLDEN=1");
        var differences = Compare(golden, host.Checkpoints);
        Assert.True(differences.Count == 0, $"{script} left other bytes than {golden}:\n" + string.Join("\n", differences.Take(10)));
    }

    /// <summary>One folder per checkpoint, holding the files the data folder had then; a checkpoint with none has no folder.</summary>
    private static void WriteGolden(string golden, List<Checkpoint> checkpoints)
    {
        if (Directory.Exists(golden)) Directory.Delete(golden, true);
        foreach (var c in checkpoints)
            foreach (var (name, bytes) in c.Files)
            {
                var path = Path.Combine(golden, c.Name, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
    }

    private static List<string> Compare(string golden, List<Checkpoint> checkpoints)
    {
        var differences = new List<string>();
        var names = checkpoints.Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var stray in Directory.EnumerateDirectories(golden).Select(Path.GetFileName).Where(n => !names.Contains(n!)))
            differences.Add($"{stray}: a checkpoint of the golden copies that this run did not reach");
        foreach (var c in checkpoints)
        {
            var dir = Path.Combine(golden, c.Name);
            var expected = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            if (Directory.Exists(dir))
                foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                    expected[Path.GetRelativePath(dir, path).Replace('\\', '/')] = File.ReadAllBytes(path);
            foreach (var name in expected.Keys.Union(c.Files.Keys).Order(StringComparer.Ordinal))
            {
                bool had = expected.TryGetValue(name, out var want), has = c.Files.TryGetValue(name, out var got);
                if (!has) differences.Add($"{c.Name}/{name}: missing");
                else if (!had) differences.Add($"{c.Name}/{name}: not in the golden copies ({got!.Length} bytes)");
                else if (!want!.AsSpan().SequenceEqual(got)) differences.Add($"{c.Name}/{name}: " + FirstDifference(want!, got!));
            }
        }
        return differences;
    }

    /// <summary>Where two files part, with the text around it: enough to tell a moved time from a lost line.</summary>
    private static string FirstDifference(byte[] want, byte[] got)
    {
        int at = 0;
        while (at < want.Length && at < got.Length && want[at] == got[at]) at++;
        int from = Math.Max(0, at - 40);
        string Around(byte[] b) => Encoding.UTF8.GetString(b, Math.Min(from, b.Length), Math.Max(0, Math.Min(b.Length, at + 40) - Math.Min(from, b.Length)))
            .Replace("\n", "\\n", StringComparison.Ordinal);
        return $"{want.Length} bytes expected, {got.Length} found, first difference at byte {at}: expected \"{Around(want)}\", found \"{Around(got)}\"";
    }
}

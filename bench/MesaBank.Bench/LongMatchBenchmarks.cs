using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Bench;

/// <summary>
/// A long match resumed from the data folder (the saved match read and decoded, its history read and checked
/// against it) beside the reference serialiser's load of the same match from a file of its own.
/// </summary>
[MemoryDiagnoser]
public class LongMatchBenchmarks
{
    private ManagerStorage storage = null!;
    private string dir = null!;
    private string referencePath = null!;

    [Params(10_000)]
    public int Operations;

    [GlobalSetup]
    public void Setup()
    {
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        (storage, dir) = LongMatch.Saved(Operations);
        referencePath = Path.Combine(dir, "reference.bin");
        using var stream = File.Create(referencePath);
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(stream, LongMatch.Model());
#pragma warning restore SYSLIB0011
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public bool Resume() => storage.LoadGame(BenchMatch.Session);

    /// <summary>The resume's first part: the saved match read and decoded.</summary>
    [Benchmark]
    public object? DecodeOnly() => storage.GetSavedGameData();

    /// <summary>The resume's last part: the history read and squared with the match in the store.</summary>
    [Benchmark]
    public bool HistoryOnly()
    {
        var records = HistoryFile.Read(storage.HistoryPath, out var refused);
        return BenchMatch.M.history.Resume(records, refused == null);
    }

#pragma warning disable SYSLIB0011 // the reference serialiser, for comparison only
    [Benchmark(Baseline = true)]
    public object ReferenceLoad()
    {
        using var stream = File.OpenRead(referencePath);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011
}

/// <summary>A match of four players played for a number of operations straight into the store, saved once with its history.</summary>
internal static class LongMatch
{
    public static (ManagerStorage storage, string dir) Saved(int operations)
    {
        GameLoop.Current = null;
        BenchMatch.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-long-" + Guid.NewGuid().ToString("N"));
        var storage = new Node("Storage").AddComponent<ManagerStorage>().Init(dir, new MemoryPreferences(), new MemoryLog());
        Play(BenchMatch.Session, operations);
        if (!storage.SaveGame(BenchMatch.M)) throw new InvalidOperationException("the match was not saved: " + storage.LastSaveFailure);
        return (storage, dir);
    }

    /// <summary>The match's operations straight into the session's match and its history, unsaved.</summary>
    public static void Play(MatchSession session, int operations)
    {
        Registration.StartMatch(session, new[] { "Ana Beatriz", "Bruno", "Carla Souza", "Davi" }.Select((n, i) => (n, (ColorPinType)i, 2558000L)).ToArray());
        var match = session.Current;
        match.history.Begin();
        var clock = new DateTime(2026, 12, 25, 19, 0, 0);
        session.Clock = () => clock;
        for (int i = 0; i < operations; i++)
        {
            clock = clock.AddSeconds(20 + i % 41);
            // Each player in turn does each kind; the balances stay about where they started.
            var p = match.players[(i + i / 4) % 4];
            var q = match.players[(i + i / 4 + 1 + i / 16 % 3) % 4];
            long amount = 1000 * (1 + i % 250);
            // Payments between players, to and from the bank, as a match mostly is.
            switch (i % 4)
            {
                case 0:
                    p.money -= amount;
                    Statements.Append(match, p, TransactionType.PayBank, amount);
                    match.history.Record(HistoryKind.PayBank, p, amount);
                    break;
                case 1:
                    p.money += amount;
                    Statements.Append(match, p, TransactionType.ReceiveBank, amount);
                    match.history.Record(HistoryKind.ReceiveBank, p, amount);
                    break;
                default:
                    p.money -= amount;
                    q.money += amount;
                    Statements.Append(match, p, TransactionType.PayPlayer, amount, q);
                    Statements.Append(match, q, TransactionType.ReceivePlayer, amount, p);
                    match.history.Record(HistoryKind.PayPlayer, p, amount, q);
                    break;
            }
        }
    }

    /// <summary>`long-match DIR [OPERATIONS]`: the match saved with its history into the data folder DIR, for the app to resume.</summary>
    public static void WriteInto(string dir, int operations)
    {
        GameLoop.Current = null;
        BenchMatch.Reset();
        var storage = new Node("Storage").AddComponent<ManagerStorage>().Init(dir, new MemoryPreferences(), new MemoryLog());
        Play(BenchMatch.Session, operations);
        if (!storage.SaveGame(BenchMatch.M)) throw new InvalidOperationException("the match was not saved: " + storage.LastSaveFailure);
        Console.WriteLine(operations + " operations saved in " + dir);
    }

    public static SaveDataModel Model() => new()
    {
        players = ManagerStorage.CastToListPlayerModel(BenchMatch.M.players)!,
        transactions = ManagerStorage.CastToTransactionModel(BenchMatch.M.transactions)!,
        placesMortgageds = ManagerStorage.CastToListMortgagedPlaceModel(BenchMatch.M.placesMortgageds)!,
        playWithCards = true,
        date = DateTime.Today,
    };

    /// <summary>
    /// `resume`: the resume and the reference serialiser's load taken in turn, <paramref name="rounds"/> times each
    /// after a warm-up, so that a shared machine's load weighs on both alike; min, median and max of each.
    /// </summary>
    public static void PrintResume(int rounds)
    {
        var bench = new LongMatchBenchmarks { Operations = 10_000 };
        bench.Setup();
        try
        {
            var ours = new List<double>();
            var theirs = new List<double>();
            for (int i = -3; i < rounds; i++)
            {
                var a = Time(() => bench.Resume());
                var b = Time(() => bench.ReferenceLoad());
                if (i < 0) continue;
                ours.Add(a);
                theirs.Add(b);
            }
            ours.Sort();
            theirs.Sort();
            double Median(List<double> v) => v[v.Count / 2];
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"resume {ours[0]:F1} / {Median(ours):F1} / {ours[^1]:F1} ms, reference load {theirs[0]:F1} / {Median(theirs):F1} / {theirs[^1]:F1} ms (min / median / max of {rounds}), ratio of medians {Median(ours) / Median(theirs):F2}"));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Time(Action a)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>`sizes`: the history's bytes per operation beside the saved file's bytes per operation and per statement line.</summary>
    public static void PrintSizes(int operations)
    {
        var (storage, dir) = Saved(operations);
        try
        {
            long saved = new FileInfo(storage.SavedGamePath).Length, history = new FileInfo(storage.HistoryPath).Length;
            int lines = BenchMatch.M.transactions.Sum(t => t.Count);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{operations} operations, {lines} statement lines: saved file {saved} B ({(double)saved / operations:F1} B an operation, {(double)saved / lines:F1} B a line); history {history} B ({(double)history / operations:F1} B an operation)"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>`memory`: what each part of resuming the long match allocates and keeps, in the process's own accounting.</summary>
internal static class LongMatchMemory
{
    public static void Print(int operations)
    {
        var (storage, dir) = LongMatch.Saved(operations);
        try
        {
            // The resumed match's own session: the chart's frame below starts a session of its own for its match.
            BenchMatch.Reset();
            var session = BenchMatch.Session;
            Step("before", () => { });
            SaveDataModel? m = null;
            Step("the saved match read and decoded", () => m = storage.GetSavedGameData());
            Step("put in the store with its history", () => storage.LoadGame(session, m));
            m = null;
            Step("the decoded records let go", () => { });
            Step("the chart's lines", () => new MesaBank.Widgets.BalanceChart().FromHistory(session.Current));
            var bench = new ChartBenchmarks { Operations = operations };
            bench.Setup();
            bench.ChartFrame();
            Console.WriteLine("the chart's frame: " + bench.Calls + " draw calls");
            bench.Cleanup();
            Step("a save", () => storage.SaveGame(session.Current));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Step(string what, Action a)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        a();
        sw.Stop();
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        long kept = GC.GetTotalMemory(true);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what}: allocated {allocated / 1048576.0:F1} MiB, heap after a full collection {kept / 1048576.0:F1} MiB ({sw.Elapsed.TotalMilliseconds:F0} ms)"));
    }
}

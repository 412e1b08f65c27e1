using BenchmarkDotNet.Attributes;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Bench;

/// <summary>
/// How the time of one save grows with the match: every statement line holds full copies of its players.
/// Beside it, the floor: the very bytes of that save written beside the file, flushed to disk and renamed over it.
/// </summary>
[MemoryDiagnoser]
public class SaveGrowthBenchmarks
{
    private ManagerStorage storage = null!;
    private string dir = null!;

    [Params(1000, 2500, 5000, 10000)]
    public int Lines;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Current = null;
        BenchMatch.Reset();
        dir = Path.Combine(Path.GetTempPath(), "mesabank-growth-" + Guid.NewGuid().ToString("N"));
        storage = new Node("Storage").AddComponent<ManagerStorage>().Init(dir, new MemoryPreferences(), new MemoryLog());
        BenchMatch.SixPlayers();
        for (int n = 6; n < Lines; n += 2)
        {
            var a = BenchMatch.M.players[n % 6];
            var b = BenchMatch.M.players[(n + 1) % 6];
            Statements.Append(BenchMatch.M, a, TransactionType.PayPlayer, 1000, b);
            Statements.Append(BenchMatch.M, b, TransactionType.ReceivePlayer, 1000, a);
        }
        storage.SaveGame(BenchMatch.M);
        saved = File.ReadAllBytes(storage.SavedGamePath);
        floorPath = Path.Combine(dir, "floor.dat");
    }

    private byte[] saved = null!;
    private string floorPath = null!;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public bool SaveOnce() => storage.SaveGame(BenchMatch.M);

    [Benchmark]
    public int FloorSameBytesFsyncRename()
    {
        AtomicFile.Write(floorPath, saved);
        return saved.Length;
    }

    /// <summary>
    /// `save LINES ROUNDS`: the save and its floor taken in turn, <paramref name="rounds"/> times each after a
    /// warm-up, so that the disk's and the machine's moods fall on both alike; min, median and max of each and of
    /// the ratio pair by pair, and the save's own parts (the store's checks, the encoding) apart.
    /// </summary>
    public static void PrintInTurn(int lines, int rounds)
    {
        var bench = new SaveGrowthBenchmarks { Lines = lines };
        bench.Setup();
        try
        {
            var (save, floor, ratio, check, encode) = (new List<double>(), new List<double>(), new List<double>(), new List<double>(), new List<double>());
            var m = BenchMatch.M;
            var match = new LiveMatch(m.players, m.transactions, m.placesMortgageds, m.playWithCards, DateTime.Today, 0);
            for (int i = -5; i < rounds; i++)
            {
                double a = Time(() => bench.SaveOnce()), b = Time(() => bench.FloorSameBytesFsyncRename());
                double c = Time(() => match.Passes(MyUtil.GOALS.Count, MyUtil.amountMaxPlayers)), e = Time(() => SaveGameEncoder.Encode(match));
                if (i < 0) continue;
                save.Add(a);
                floor.Add(b);
                ratio.Add(a / b);
                check.Add(c);
                encode.Add(e);
            }
            string Range(List<double> v)
            {
                v.Sort();
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v[0]:F2} / {v[v.Count / 2]:F2} / {v[^1]:F2}");
            }
            Console.WriteLine($"{lines} lines, {bench.saved.Length} B, min / median / max of {rounds}: save {Range(save)} ms, floor {Range(floor)} ms, " +
                $"ratio {Range(ratio)}; of the save, the store's checks {Range(check)} ms, the encoding {Range(encode)} ms");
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
}

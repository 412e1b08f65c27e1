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
}

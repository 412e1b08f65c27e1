using BenchmarkDotNet.Attributes;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Bench;

/// <summary>
/// The balance chart of four players after 10 and after 10,000 operations of the match's history: opening it
/// (its lines read from the history, then its first frame) and one more frame, drawn into the recording
/// renderer. The lines come from the series the history keeps as it grows (at most a few thousand points a
/// player however long the match) and are reduced to the plot's pixel columns when drawn.
/// </summary>
[MemoryDiagnoser]
public class ChartBenchmarks
{
    private HeadlessHost host = null!;
    private BalanceChart chart = null!;
    private readonly InputSnapshot input = new();

    [Params(10, 10_000)]
    public int Operations;

    /// <summary>The renderer's scale: 1 the reference display, 0.5 a 540x960 window (the lines' picture at its pixels).</summary>
    [Params(1f, 0.5f)]
    public float Scale = 1f;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Current = null;
        BenchMatch.Reset();
        var players = Registration.StartMatch(BenchMatch.Session, Enumerable.Range(0, 4).Select(i => ("Jogador " + (i + 1), (ColorPinType)i, 2558000L)).ToArray());
        var random = new Random(3);
        for (int i = 0; i < Operations; i++)
        {
            var a = players[random.Next(4)];
            var b = players[(a.id + random.Next(1, 4)) % 4];
            long amount = random.Next(1, 40) * 5000L;
            if (a.money < amount) (a, b) = (b, a);
            a.money -= amount;
            b.money += amount;
            BenchMatch.M.history.Record(HistoryKind.PayPlayer, a, amount, b);
        }
        host = new HeadlessHost(loop =>
        {
            loop.Services.Set(BenchMatch.Session);
            loop.RegisterScene("Bench", root => chart = root.CreateChild("Chart", 0, 0, 620, 700).AddComponent(new BalanceChart()));
            loop.LoadSceneNow("Bench");
        }, new HeadlessOptions { Draw = false });
        host.Renderer.Keep = false;
        host.Renderer.Scale = Scale;
        host.Loop.Step(1f / 60, input);
        chart.FromHistory();
    }

    /// <summary>The draw calls of the last frame.</summary>
    public int Calls => host.Renderer.CallCount;

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchMatch.Reset();
    }

    [Benchmark]
    public void OpenChart()
    {
        chart.FromHistory();
        host.Renderer.BeginFrame();
        host.Loop.Draw();
    }

    [Benchmark]
    public void ChartFrame()
    {
        host.Renderer.BeginFrame();
        host.Loop.Draw();
    }
}

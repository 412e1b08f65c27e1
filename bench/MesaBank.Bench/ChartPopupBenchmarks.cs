using BenchmarkDotNet.Attributes;
using MesaBank.Accounts;
using MesaBank.App;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Bench;

/// <summary>
/// Opening the balance chart over the game screen of the real app, as SALDOS does: the popup built, its lines
/// read, its first frame stepped and drawn into the recording renderer, then closed; after 10 and 10,000
/// operations of four players.
/// </summary>
[MemoryDiagnoser]
public class ChartPopupBenchmarks
{
    private HeadlessHost host = null!;
    private readonly InputSnapshot input = new();

    [Params(10, 10_000)]
    public int Operations;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(loop => MesaBankApp.Boot(loop), new HeadlessOptions { Draw = false });
        var drive = new Driver(host);
        drive.Frames(3);
        LongMatch.Play(MatchSession.Of(host.Loop), Operations);
        host.Loop.ChangeScene(SceneType.Game);
        drive.Frames(3);
        drive.Tap("COMEÇAR");
        drive.Frames(3);
        host.Renderer.Keep = false;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int OpenChart()
    {
        var chart = PopupBalanceChart.Open();
        host.Loop.Step(1f / 60, input);
        host.Renderer.BeginFrame();
        host.Loop.Draw();
        int calls = host.Renderer.CallCount;
        chart.Node.Destroy();
        host.Loop.Step(1f / 60, input);
        return calls;
    }
}

using BenchmarkDotNet.Attributes;
using MesaBank.App;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Bench;

/// <summary>
/// One frame (update and draw list) of the busiest screens of the real app: the game screen with its menu,
/// keypad and card machine with the virtual cards all in the strip, and the main menu for comparison.
/// </summary>
[MemoryDiagnoser]
public class ScreenFrameBenchmarks
{
    private HeadlessHost host = null!;
    private readonly InputSnapshot input = new();

    [Params("MainMenu", "GameMachine")]
    public string Screen = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(loop => MesaBankApp.Boot(loop), new HeadlessOptions { Draw = false });
        var drive = new Driver(host);
        drive.Frames(3);
        if (Screen == "GameMachine")
        {
            BenchMatch.SixPlayers();
            host.Loop.ChangeScene(SceneType.Game);
            drive.Frames(3);
            drive.Tap("COMEÇAR");
            drive.Tap("PAGAR AO BANCO");
            drive.Seconds(1.2f);
            drive.Tap("5");
            drive.Tap("OK");
            drive.Seconds(1.2f);
        }
        host.Renderer.Keep = false;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Loop.Step(1f / 60, input);
        host.Renderer.BeginFrame();
        host.Loop.Draw();
        return host.Renderer.CallCount;
    }
}

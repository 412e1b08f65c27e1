using BenchmarkDotNet.Attributes;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Bench;

/// <summary>
/// One frame of the balance chart (four players' lines, at the chart's size in its popup) after 10 and after
/// 10,000 operations, drawn into the recording renderer: the lines are reduced to the plot's pixel columns.
/// </summary>
[MemoryDiagnoser]
public class ChartBenchmarks
{
    private HeadlessHost host = null!;
    private readonly InputSnapshot input = new();

    [Params(10, 10_000)]
    public int Operations;

    [GlobalSetup]
    public void Setup()
    {
        int operations = Operations;
        host = new HeadlessHost(loop =>
        {
            loop.RegisterScene("Bench", root =>
            {
                var chart = root.CreateChild("Chart", 0, 0, 620, 700).AddComponent(new BalanceChart());
                var random = new Random(3);
                for (int p = 0; p < 4; p++)
                {
                    var values = new long[operations + 1];
                    values[0] = 2_558_000;
                    for (int i = 1; i < values.Length; i++) values[i] = Math.Max(0, values[i - 1] + random.Next(-50_000, 50_001));
                    chart.lines.Add((Color4.FromBytes((byte)(60 * p), 120, 200), values));
                }
            });
            loop.LoadSceneNow("Bench");
        }, new HeadlessOptions { Draw = false });
        host.Renderer.Keep = false;
        host.Loop.Step(1f / 60, input);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ChartFrame()
    {
        host.Renderer.BeginFrame();
        host.Loop.Draw();
    }
}

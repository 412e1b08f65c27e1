/*
 * Measures what the node tree adds to a frame by producing the same drawing in two ways. Setup
 * builds the scene in a headless host, steps and draws it once, and copies the recorded commands.
 * TreeFrame then updates and draws the tree, while DirectDrawCalls replays the copied commands as
 * the baseline. Both use the one renderer, so each calls BeginFrame first and returns the call
 * count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MesaBank.Engine;

namespace MesaBank.Bench;

/// <summary>
/// One frame of a scene of 500 nodes (update and draw list) beside issuing the very same draw calls
/// straight to the recording renderer: the difference is what the tree costs.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;
    private RecordingRenderer renderer = null!;
    /// <summary>
    /// One frame's commands in drawing order, filled by Setup and only read afterwards.
    /// </summary>
    private DrawCommand[] calls = null!;
    private readonly InputSnapshot input = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(loop =>
        {
            loop.RegisterScene("Bench", Build);
            loop.LoadSceneNow("Bench");
        }, new HeadlessOptions { Draw = false });
        renderer = host.Renderer;
        // Warm up layouts, then keep one frame's calls for the direct run.
        host.Loop.Step(1f / 60, input);
        renderer.BeginFrame();
        host.Loop.Draw();
        calls = renderer.Commands.ToArray();
        // Switched off only after Commands has been copied, since the direct run needs that list;
        // both benchmarks then run under the same setting.
        renderer.Keep = false;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>50 cards of 10 nodes: a panel, its label, and 8 rows of an icon and a caption.</summary>
    private static void Build(Node root)
    {
        root.CreateChild("Background", 0, 0, 720, 1280).AddComponent(new Image { Color = new Color4(0.05f, 0.18f, 0.3f) });
        // Starts at 1 for the background. Each full card adds 10, so 49 cards bring the count to
        // 491; the last card and its 8 rows reach 500, and its title is left out.
        int made = 1;
        for (int g = 0; made < 500; g++)
        {
            var card = root.CreateChild("Card" + g, (g % 5 - 2) * 140, 560 - g / 5 * 120, 130, 110);
            card.AddComponent(new Image { Color = new Color4(0.96f, 0.95f, 0.91f), CornerRadius = 12, Shadow = 4 });
            made++;
            for (int i = 0; i < 8 && made < 500; i++, made++)
            {
                var row = card.CreateChild("Row" + i, 0, 45 - i * 12, 120, 11);
                if (i % 2 == 0) row.AddComponent(new Image { Color = new Color4(0.3f, 0.5f, 0.8f), CornerRadius = 3 });
                else row.AddComponent(new Label { Text = "Linha " + i, FontSize = 10, MinFontSize = 0, Color = Color4.Black });
            }
            if (made < 500)
            {
                card.CreateChild("Title", 0, -48, 120, 14).AddComponent(new Label { Text = "Cartão " + g, FontSize = 12, MinFontSize = 0, Bold = true });
                made++;
            }
        }
    }

    [Benchmark(Baseline = true)]
    public int DirectDrawCalls()
    {
        var r = renderer;
        r.BeginFrame();
        foreach (var c in calls)
        {
            // A command has a single Size, passed on as each call needs it, so StrokeRoundedRect
            // gets 0 for its other measure. Circles take their radius from half the rect's width,
            // and lines run from the rect's X, Y to its Right, Bottom.
            switch (c.Kind)
            {
                case DrawKind.Rect: r.FillRect(c.Rect, c.Color); break;
                case DrawKind.RoundedRect: r.FillRoundedRect(c.Rect, c.Size, c.Color); break;
                case DrawKind.StrokeRoundedRect: r.StrokeRoundedRect(c.Rect, 0, c.Size, c.Color); break;
                case DrawKind.Circle: r.FillCircle(c.Rect.Center, c.Rect.W / 2, c.Color); break;
                case DrawKind.StrokeCircle: r.StrokeCircle(c.Rect.Center, c.Rect.W / 2, c.Size, c.Color); break;
                case DrawKind.Line: r.Line(new Vector2(c.Rect.X, c.Rect.Y), new Vector2(c.Rect.Right, c.Rect.Bottom), c.Size, c.Color); break;
                case DrawKind.Text: r.DrawText(c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.Size, c.Bold, c.Color); break;
                case DrawKind.PushClip: r.PushClip(c.Rect); break;
                case DrawKind.PopClip: r.PopClip(); break;
            }
        }
        return r.CallCount;
    }

    [Benchmark]
    public int TreeFrame()
    {
        host.Loop.Step(1f / 60, input);
        renderer.BeginFrame();
        host.Loop.Draw();
        return renderer.CallCount;
    }
}

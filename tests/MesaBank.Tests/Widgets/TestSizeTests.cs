/*
 * Tests TestSize, which sizes a card machine from the screen density, logs its steps and runs the
 * tweens for the machine, its paper and the buttons. Bench builds the nodes with their tweens and
 * runs a frame, during which the sizes are worked out, so they can be read as soon as it exists.
 * The Play tests then click and let time pass before they read the final places. Because the paper
 * is a child of the scaled machine, canvas distances are divided by the machine's scale to become
 * paper positions.
 */
using System.Globalization;
using System.Numerics;
using MesaBank.Animation;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class TestSizeTests
{
    private sealed class Bench : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Driver Drive;
        public readonly TestSize Probe;
        public readonly Node Machine, Paper, Buttons;

        public Bench(int width, int height, float? dpi)
        {
            Host = new HeadlessHost(_ => { }, new HeadlessOptions { Width = width, Height = height, Dpi = dpi });
            Drive = new Driver(Host);
            var canvas = Host.Loop.SceneRoot.CreateChild("Canvas", 0, 0, 720, Host.Loop.ReferenceHeight);
            Machine = canvas.CreateChild("Machine", 0, 0, 690, 900);
            Paper = Machine.CreateChild("Paper", 0, 20, 600, 960);
            Buttons = canvas.CreateChild("Buttons", 0, -500, 600, 110);
            // Starts invisible, so a scale of one later on proves that the buttons were shown.
            Buttons.Scale = Vector2.Zero;
            Probe = canvas.AddComponent(new TestSize
            {
                tweenCardMachine = Machine.AddComponent<TweenPosition>(),
                tweenPaper = Paper.AddComponent<TweenPosition>(),
                tweenPaperScale = Paper.AddComponent<TweenScale>(),
                tweenButtons = Buttons.AddComponent<TweenScale>(),
            });
            Drive.Frame();
        }

        public float Logged(string label)
        {
            // Takes the latest line with this label, since a label may be logged more than once.
            // It throws if there is none, or if anything but a number follows the label.
            var line = Host.Log.Lines.Last(l => l.StartsWith("INFO " + label, StringComparison.Ordinal));
            return float.Parse(line[("INFO " + label).Length..], CultureInfo.InvariantCulture);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Densities of 100 to 480 are used as given, while 90, 1200 and a missing one become 640. The
    /// width is density * 2.559055 * 720 / screen width: 480 on a 1080 screen gives 818.9, the same
    /// as 320 on a 720 one. The scale is about width / 985.7 but no more than 0.7, so 409.4 gives
    /// 0.415 and 818.9, which would give 0.83, stays at 0.7.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 320f, 320f, 818.8976f, 0.7f)]
    [InlineData(720, 1280, 160f, 160f, 409.4488f, 0.41537f)]
    [InlineData(1080, 1920, 480f, 480f, 818.8976f, 0.7f)]
    [InlineData(720, 1280, 90f, 640f, 1637.7952f, 0.7f)]
    [InlineData(720, 1280, 1200f, 640f, 1637.7952f, 0.7f)]
    [InlineData(720, 1280, 100f, 100f, 255.9055f, 0.25962f)]
    [InlineData(720, 1280, null, 640f, 1637.7952f, 0.7f)]
    public void It_sizes_the_machine_for_the_density_and_logs_every_step(int width, int height, float? dpi, float used, float machineWidth, float scale)
    {
        using var b = new Bench(width, height, dpi);
        var p = b.Probe;
        Assert.Equal(used, p.DisplayDpi, 1e-3f);
        Assert.Equal(machineWidth, p.MachineWidth, 1e-2f);
        Assert.Equal(machineWidth * height / width, p.MachineHeight, 1e-2f);
        Assert.Equal(scale, p.MachineScale, 1e-4f);
        // Half of the 720-pixel reference width in units, whatever the screen; the height follows
        // the screen's shape, 6.4 for 720 by 1280.
        Assert.Equal(3.6f, p.WorldWidth);
        Assert.Equal(3.6f * height / width, p.WorldHeight, 1e-5f);

        Assert.Equal(used, b.Logged("displayDpi: "), 1e-3f);
        Assert.Equal(2.559055f, b.Logged("widthInches: "), 1e-6f);
        Assert.Equal(3.1496062f, b.Logged("heightInches: "), 1e-6f);
        Assert.Equal(used * 2.559055f, b.Logged("widthPixels: "), 1e-2f);
        Assert.Equal(used * 3.1496062f, b.Logged("heightPixels: "), 1e-2f);
        Assert.Equal(720f / width, b.Logged("ratio: "), 1e-5f);
        Assert.Equal(machineWidth, b.Logged("machineWidth: "), 1e-2f);
        Assert.Equal(scale, b.Logged("machineScale: "), 1e-4f);

        Assert.Equal(p.MachineScale, b.Machine.Scale.X);
        Assert.Equal(p.MachineScale, b.Machine.Scale.Y);
        // The height depends on the scale: at 0.7 it is 130 - 480 = -350.
        Assert.Equal(p.MachineScale * 185.7143f - 480, b.Machine.Y, 1e-3f);
        Assert.Equal(new Vector3(0, b.Machine.Y, 0), p.PosCardMachineUp);
    }

    [Fact]
    public void Play_slides_the_machine_down_and_the_paper_out_then_shows_the_buttons()
    {
        using var b = new Bench(720, 1280, 320);
        b.Probe.OnClickPlay();
        // The two canvas distances are divided by the machine's 0.7 to become paper units, which
        // gives about 869.9.
        float paperY = -821.0402f + 1080 / 0.7f + 103.6642f / 0.7f;
        Assert.Equal(paperY, b.Logged("Paper Y: "), 1e-2f);
        Assert.Equal(1f, b.Logged("Paper Scale: "));
        b.Drive.Seconds(3f);
        Assert.Equal(new Vector2(720, -1080), b.Machine.Position);
        Assert.Equal(paperY, b.Paper.Y, 1e-2f);
        // Divided by the machine's scale, so that the paper appears at 0.9 on the canvas.
        Assert.Equal(0.9f / 0.7f, b.Paper.Scale.X, 1e-4f);
        Assert.Equal(Vector2.One, b.Buttons.Scale);
    }

    [Fact]
    public void Play2_adds_up_the_paper_parents_below_the_canvas_and_takes_the_paper_there_at_its_own_size()
    {
        using var b = new Bench(720, 1280, 320);
        b.Probe.OnClickPlay();
        // The machine must have come to rest first, since its position goes into the sum logged by
        // the next click.
        b.Drive.Seconds(3f);
        b.Probe.OnClickPlay2();
        // The machine, then the scene root at the origin; the canvas is skipped.
        var terms = b.Host.Log.Lines.Where(l => l.StartsWith("INFO -> ", StringComparison.Ordinal))
            .Select(l => float.Parse(l["INFO -> ".Length..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, terms.Length);
        Assert.Equal(-1080f / 0.7f, terms[0], 1e-2f);
        Assert.Equal(0f, terms[1]);
        // The negated sum of the terms, about 1542.9. Scaled by 0.7 that is 1080, which cancels
        // the machine's -1080 and brings the paper to the canvas's middle height.
        Assert.Equal(1080f / 0.7f, b.Logged("pos: "), 1e-2f);
        b.Drive.Seconds(2f);
        Assert.Equal(1080f / 0.7f, b.Paper.Y, 1e-2f);
        Assert.Equal(Vector2.One, b.Paper.Scale);
    }
}

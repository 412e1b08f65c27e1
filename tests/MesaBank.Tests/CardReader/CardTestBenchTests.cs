/*
 * Runs the two card test screens, ConfigTest and ConfigTest1, on a headless loop and compares the
 * colours they deliver, their painted sprite, their log texts and the numbered dots that follow
 * the fingers. Bench builds one of the screens, collects its deliveries and replaces the held
 * touches between frames. The benches read by their own tables, so the same two dots can give
 * another colour than on the card reader, and they go on reading after a delivery. The first needs
 * two observations for a colour and the second only one.
 */
using MesaBank.Tests.Support;
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.CardReader;

public class CardTestBenchTests
{
    /// <summary>
    /// Owns the host and the screen for one test. TestMatch is shared between tests, so it is reset
    /// both before the host is built and after it is gone.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public Bench(bool second, int width = 720, int height = 1280)
        {
            TestMatch.Reset();
            Host = new HeadlessHost(loop =>
            {
                loop.Services.Set(new MatchSession());
                // The host calls this build step while it is being constructed, so Screen is set
                // by the time the constructor returns.
                Screen = second ? ConfigTest1.Build(loop.SceneRoot) : ConfigTest.Build(loop.SceneRoot);
                Screen.callback = c => Delivered.Add(c);
            }, new HeadlessOptions { Width = width, Height = height });
            Drive = new Driver(Host);
        }

        public HeadlessHost Host { get; }
        public Driver Drive { get; }
        public CardTestBench Screen { get; private set; } = null!;
        public List<ColorPinType> Delivered { get; } = new();

        /// <summary>
        /// Numbers the fingers from 0 in the order given; HoldFingers takes explicit ids where the
        /// test cares about them.
        /// </summary>
        public void Hold(params Vector2[] pixels) => HoldFingers(pixels.Select((p, i) => (i, p)).ToArray());

        public void HoldFingers(params (int id, Vector2 px)[] touches)
        {
            // Touches stay in NextInput from frame to frame until cleared, so the old ones must go
            // before the new ones are added.
            Host.NextInput.Touches.Clear();
            foreach (var (id, px) in touches) Host.NextInput.Touches.Add(new Touch(id, px, TouchPhase.Began));
        }

        public void Lift() => Host.NextInput.Touches.Clear();

        /// <summary>
        /// Throws when the finger has no dot, so a test fails here rather than on a later
        /// comparison.
        /// </summary>
        public TestDot Dot(int finger) => Screen.dots[finger];

        public void Dispose()
        {
            Host.Dispose();
            TestMatch.Reset();
        }
    }

    [Theory]
    // Dots in pixels on a 720-pixel screen (the halves split at x = 360), the colour of the first bench.
    [InlineData(100f, 500f, 200f, 500f, "Red")]      // horizontal, whatever the side
    [InlineData(500f, 500f, 600f, 500f, "Red")]
    [InlineData(100f, 400f, 200f, 500f, "Purple")]   // rising right: by the higher dot's x
    [InlineData(300f, 400f, 400f, 500f, "Blue")]     // midpoint left, higher dot right
    [InlineData(150f, 400f, 150f, 500f, "Green")]    // vertical: by the lower dot's x
    [InlineData(360f, 400f, 360f, 500f, "Grey")]
    [InlineData(200f, 400f, 100f, 500f, "Yellow")]   // rising left, whatever the side
    [InlineData(600f, 400f, 500f, 500f, "Yellow")]
    public void The_first_bench_decides_on_two_observations(float x1, float y1, float x2, float y2, string expected)
    {
        using var b = new Bench(second: false);
        b.Hold(new Vector2(x1, y1), new Vector2(x2, y2));
        b.Drive.Frame();
        Assert.Empty(b.Delivered);
        b.Drive.Frame();
        // For (300, 400) and (400, 500) the midpoint 350 lies left of 360 but the higher dot at
        // 400 lies right, and the answer is Blue: the higher dot decides, not the midpoint.
        Assert.Equal(expected, string.Concat(b.Delivered));
        // The sprite takes the colour of the delivered card, looked up through the same enum
        // value.
        Assert.Equal(MyUtil.GetColorByEnum(Enum.Parse<ColorPinType>(expected)), b.Screen.sprite.Color);
    }

    [Theory]
    [InlineData(360.4f, "Grey")]   // the middle is the whole pixel 360 of a 721-pixel screen, not 360.5
    [InlineData(359.9f, "Green")]
    public void The_first_bench_halves_the_width_in_whole_pixels(float x, string expected)
    {
        // 721 / 2 is 360 in whole numbers. A dot at 360.4 is therefore on the right and reads
        // Grey, while halving to 360.5 would have put it on the left and read Green.
        using var b = new Bench(second: false, width: 721, height: 1282);
        b.Hold(new Vector2(x, 400), new Vector2(x, 500));
        b.Drive.Frames(2);
        Assert.Equal(expected, string.Concat(b.Delivered));
    }

    [Theory]
    [InlineData(100f, 500f, 200f, 500f, "Red")]
    [InlineData(500f, 500f, 600f, 500f, "Grey")]
    [InlineData(100f, 400f, 200f, 500f, "Purple")]
    [InlineData(500f, 400f, 600f, 500f, "Blue")]
    [InlineData(150f, 400f, 150f, 500f, "Pink")]
    [InlineData(550f, 400f, 550f, 500f, "Orange")]
    [InlineData(200f, 400f, 100f, 500f, "Yellow")]
    [InlineData(600f, 400f, 500f, 500f, "Green")]
    public void The_second_bench_decides_on_the_first_observation(float x1, float y1, float x2, float y2, string expected)
    {
        using var b = new Bench(second: true);
        b.Hold(new Vector2(x1, y1), new Vector2(x2, y2));
        // A single frame is enough here, where the first bench would still deliver nothing.
        b.Drive.Frame();
        Assert.Equal(expected, string.Concat(b.Delivered));
        // Pink and Orange are compared with their own constants in MyUtil, the other names through
        // their enum value.
        var paint = expected switch
        {
            "Pink" => MyUtil.COLOR_PIN_PINK,
            "Orange" => MyUtil.COLOR_PIN_ORANGE,
            _ => MyUtil.GetColorByEnum(Enum.Parse<ColorPinType>(expected)),
        };
        Assert.Equal(paint, b.Screen.sprite.Color);
    }

    [Theory]
    [InlineData(false, 6, 3)]
    [InlineData(true, 6, 6)]
    public void Reading_goes_on_while_the_card_stays(bool second, int frames, int deliveries)
    {
        using var b = new Bench(second);
        b.Hold(new Vector2(100, 500), new Vector2(200, 500));
        b.Drive.Frames(frames);
        // The bench stays on and counts afresh after each delivery: six frames at two observations
        // each make three deliveries, and at one observation each make six.
        Assert.Equal(deliveries, b.Delivered.Count);
        Assert.True(b.Screen.isEnableCardReader);

        b.Lift();
        b.Drive.Frame();
        // One frame without touches is enough to take the card's colour off the sprite.
        Assert.Equal(Color4.White, b.Screen.sprite.Color);
    }

    [Theory]
    [InlineData(100f, 100f, 300f, 182.84271f, "Angle: 22")]   // 22.5 goes to the even 22
    [InlineData(100f, 100f, 300f, 582.8427f, "Angle: 68")]    // 67.5 goes to the even 68
    [InlineData(700f, 100f, 500f, 300f, "Angle: 135")]
    [InlineData(300f, 0f, 100f, 1e-7f, "Angle: 180")]
    public void The_angle_is_shown_as_the_nearest_whole_number(float x1, float y1, float x2, float y2, string expected)
    {
        using var b = new Bench(second: false);
        b.Hold(new Vector2(x1, y1), new Vector2(x2, y2));
        b.Drive.Frame();
        Assert.Equal(expected, b.Screen.textLogAngle.Text);
    }

    [Fact]
    public void The_log_lists_the_screen_and_every_touch()
    {
        using var b = new Bench(second: false);
        b.HoldFingers((3, new Vector2(100, 200.5f)), (7, new Vector2(640, 20)));
        b.Drive.Frame();
        Assert.Equal("Width: 720\nHeight: 1280\nDPI: 0\n"
            + "\n ----- 3 ----- \nx: 100\ny: 200.5\n"
            + "\n ----- 7 ----- \nx: 640\ny: 20\n", b.Screen.textLog.Text);

        // The log is built anew for each frame, so after the lift only the screen's own lines
        // remain.
        b.Lift();
        b.Drive.Frame();
        Assert.Equal("Width: 720\nHeight: 1280\nDPI: 0\n", b.Screen.textLog.Text);
    }

    [Theory]
    [InlineData(0, "COLOR_PIN_BLUE_OFF")]
    [InlineData(1, "COLOR_PIN_GREEN_OFF")]
    [InlineData(2, "COLOR_PIN_PURPLE")]
    [InlineData(3, "COLOR_PIN_RED")]
    [InlineData(4, "COLOR_PIN_YELLOW")]
    [InlineData(5, "COLOR_PLACE_APP_ORANGE")]
    [InlineData(6, "COLOR_PLACE_APP_PINK")]
    [InlineData(7, "")]
    [InlineData(1001, "")]
    public void Every_finger_gets_a_numbered_dot_in_its_colour(int finger, string colorField)
    {
        using var b = new Bench(second: false);
        b.HoldFingers((finger, new Vector2(180, 960)));
        b.Drive.Frame();
        var dot = b.Dot(finger);
        // A row without a field name expects the template colour, as for fingers 7 and 1001.
        // Otherwise the static field is found by its name, so renaming one in MyUtil breaks the
        // row at run time and not at compile time.
        var expected = colorField.Length == 0
            ? TestDot.TEMPLATE_COLOR
            : (Color4)typeof(MyUtil).GetField(colorField)!.GetValue(null)!;
        Assert.Equal(expected, dot.slicedSprite.Color);
        Assert.Equal(finger.ToString(System.Globalization.CultureInfo.InvariantCulture), dot.textMesh.Text);
        // 180, 960 pixels of a 720 x 1280 screen: a quarter from the left, a quarter from the top.
        Assert.Equal(new Vector2(-180, 320), dot.Node.WorldPosition);

        // The same finger moves: 540 - 360 gives 180 and 320 - 640 gives -320, with y pointing up
        // from the middle of the screen.
        b.HoldFingers((finger, new Vector2(540, 320)));
        b.Drive.Frame();
        // The dot is moved, not replaced, so its identity must hold as long as the finger id does.
        Assert.Same(dot, b.Dot(finger));
        Assert.Equal(new Vector2(180, -320), dot.Node.WorldPosition);
    }

    [Fact]
    public void Lifting_every_finger_fades_the_dots_once_and_a_returning_finger_restores_its_dot()
    {
        using var b = new Bench(second: true);
        b.Hold(new Vector2(100, 500), new Vector2(200, 500));
        b.Drive.Frame();
        b.Lift();
        // Three empty frames in a row take 0.4 off the alpha only once, from 1 to 0.6; a fade
        // repeated per frame would already have reached zero.
        b.Drive.Frames(3);
        Assert.Equal(0.6f, b.Dot(0).slicedSprite.Color.A, 4);
        Assert.Equal(0.6f, b.Dot(1).textMesh.Color.A, 4);

        // Only finger 1 returns, so its dot goes back to full alpha while the dot of finger 0
        // keeps its faded value.
        b.HoldFingers((1, new Vector2(300, 300)));
        b.Drive.Frame();
        Assert.Equal(1f, b.Dot(1).slicedSprite.Color.A);
        Assert.Equal(0.6f, b.Dot(0).slicedSprite.Color.A, 4);

        // Two more lifts take the untouched dot to 0.2 and then to nothing.
        b.Lift();
        // A lift counts only when a frame without touches follows one with touches, which is why a
        // frame runs between each change.
        b.Drive.Frame();
        b.HoldFingers((1, new Vector2(300, 300)));
        b.Drive.Frame();
        b.Lift();
        b.Drive.Frame();
        // The third fade starts from 0.2 and would give -0.2; the alpha stops at exactly zero.
        Assert.Equal(0f, b.Dot(0).slicedSprite.Color.A);
        Assert.Equal(0f, b.Dot(0).textMesh.Color.A);
    }

    [Fact]
    public void The_first_bench_leaves_the_dots_as_they_are_when_the_fingers_lift()
    {
        using var b = new Bench(second: false);
        b.Hold(new Vector2(100, 500), new Vector2(200, 500));
        b.Drive.Frame();
        b.Lift();
        b.Drive.Frames(2);
        // Only the second bench fades its dots.
        Assert.Equal(1f, b.Dot(0).slicedSprite.Color.A);
    }

    [Fact]
    public void Clear_removes_every_dot()
    {
        using var b = new Bench(second: false);
        b.HoldFingers((4, new Vector2(100, 500)), (5, new Vector2(200, 500)));
        b.Drive.Frame();
        b.Lift();
        b.Drive.Frame();
        b.Drive.Tap("Limpar");
        Assert.DoesNotContain(4, b.Screen.dots.Keys);
        // Destroyed components may still be listed, so they are filtered out first. The pattern
        // covers both texts: it reads as being either 4 or 5, after the check on the node.
        Assert.DoesNotContain(b.Host.Loop.FindComponents<TestDot>(), d => !d.Node.IsDestroyed && d.textMesh.Text is "4" or "5");
    }

    [Theory]
    [InlineData(false, ColorPinType.Green, "Green")]
    [InlineData(true, ColorPinType.Green, "Pink")]
    [InlineData(false, ColorPinType.Blue, "Red")]
    [InlineData(true, ColorPinType.Purple, "Orange")]
    public void A_virtual_card_laid_on_a_bench_is_read_by_its_table(bool second, ColorPinType card, string expected)
    {
        using var b = new Bench(second);
        b.Drive.Frame();
        var tray = VirtualCardTray.FindShown()!;
        // The reader area belongs to the tray the bench shows, so the drag needs no fixed
        // coordinates.
        b.Drive.Drag(b.Host.Loop.ScreenRect(tray.Card(card).Node).Center, b.Host.Loop.ScreenRect(tray.ReaderArea).Center);
        b.Drive.Frames(2);
        // The card goes on being read while it lies there, so repeats are folded into one. Single
        // then fails both when nothing was delivered and when a second colour slipped in. A Purple
        // card, for example, stands upright on the right half, which the second bench calls
        // Orange.
        Assert.Equal(expected, b.Delivered.Select(c => c.ToString()).Distinct().Single());
    }
}

/*
 * Start turns the display's density into a scale for the card machine, places the machine and
 * records that position. The two click handlers then run tweens from wherever the nodes stand at
 * that moment: OnClickPlay slides the machine away while moving and scaling the paper and buttons,
 * and OnClickPlay2 moves only the paper, to a height worked out from its ancestors. Start has to
 * run before OnClickPlay, which divides by the scale set there.
 */
using System.Globalization;
using System.Numerics;
using MesaBank.Animation;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// A probe for test screens: sizes the drawn card machine for the display's density as the machine
/// screens do, logging every intermediate value, and plays the machine's slide and the paper's print.
/// </summary>
public sealed class TestSize : Component
{
    public const int GAME_SCREEN_WIDTH = 720;
    public const int CAMERA_PIXEL_PER_METER = 100;
    public const float FALLBACK_DPI = 640f;
    /// <summary>The drawn machine is 65 by 80 millimetres.</summary>
    public const float WIDTH_INCHES = 2.559055f;
    public const float HEIGHT_INCHES = 3.1496062f;

    /// <summary>
    /// Start reads this tween's node, so it must be assigned before then; the other three are first
    /// used in the click handlers.
    /// </summary>
    public TweenPosition tweenCardMachine = null!;
    public TweenPosition tweenPaper = null!;
    public TweenScale tweenPaperScale = null!;
    public TweenScale tweenButtons = null!;

    private float worldWidth, worldHeight, displayDpi, machineScale, machineWidth, machineHeight;
    private Vector3 POS_CARD_MACHINE_UP;
    public static readonly Vector3 POS_CARD_MACHINE_DOWN = new(720, -1080, 0);

    public float WorldWidth => worldWidth;
    public float WorldHeight => worldHeight;
    public float DisplayDpi => displayDpi;
    public float MachineScale => machineScale;
    public float MachineWidth => machineWidth;
    public float MachineHeight => machineHeight;
    public Vector3 PosCardMachineUp => POS_CARD_MACHINE_UP;

    public override void Start()
    {
        var device = Loop.Device;
        float w = device.ScreenWidth, h = device.ScreenHeight;
        worldWidth = 3.6f;
        // Half the display's height in world units, as 3.6 is half of 720 / 100. A 1080 by 1920
        // display gives 6.4.
        worldHeight = h / w * GAME_SCREEN_WIDTH / CAMERA_PIXEL_PER_METER * 0.5f;
        float d = device.Dpi ?? 0;
        // A missing density arrives here as 0 and so takes the fallback too; exactly 100 and 1000
        // are kept.
        displayDpi = d < 100 || d > 1000 ? FALLBACK_DPI : d;

        float widthPixels = displayDpi * WIDTH_INCHES;
        float heightPixels = displayDpi * HEIGHT_INCHES;
        float ratio = GAME_SCREEN_WIDTH / w;
        machineWidth = widthPixels * ratio;
        machineHeight = machineWidth * h / w;
        // The cap holds the scale at 0.7 or below. With a width of 1080 pixels, 400 dpi gives a
        // machineWidth of about 682 and a scale of about 0.69, while the fallback of 640 gives
        // about 1092 and hits the cap.
        machineScale = MathF.Min(1, machineWidth / 690f) * 0.7f;

        var log = Loop.Log;
        log.Info("displayDpi: " + displayDpi);
        log.Info("widthInches: " + WIDTH_INCHES);
        log.Info("heightInches: " + HEIGHT_INCHES);
        log.Info("widthPixels: " + widthPixels);
        log.Info("heightPixels: " + heightPixels);
        log.Info("ratio: " + ratio);
        log.Info("machineWidth: " + machineWidth);
        log.Info("machineHeight: " + machineHeight);
        log.Info("machineScale: " + machineScale);

        var machine = tweenCardMachine.Node;
        machine.Scale = new Vector2(machineScale);
        // The height follows the scale: at 0.7 it is 130 - 480 = -350.
        machine.Y = machineScale * 185.7143f - 480;
        POS_CARD_MACHINE_UP = new Vector3(machine.X, machine.Y, 0);
    }

    public void OnClickPlay()
    {
        var machine = tweenCardMachine.Node;
        tweenCardMachine.Configure(TweenType.EaseOut, Here(machine), POS_CARD_MACHINE_DOWN, 1, false, null);
        tweenCardMachine.Play(0);

        var paper = tweenPaper.Node;
        float scaleY = machine.Scale.Y;
        // Dividing by the machine's scale turns distances outside it into its local units. At 0.7
        // the result is about 870. The slide's end is part of the sum, so changing
        // POS_CARD_MACHINE_DOWN also moves the paper's target.
        float paperY = -821.0402f - POS_CARD_MACHINE_DOWN.Y / scaleY + 103.6642f / scaleY;
        Loop.Log.Info("Paper Y: " + paperY.ToString(CultureInfo.InvariantCulture));
        tweenPaper.Configure(TweenType.EaseOut, Here(paper), new Vector3(paper.X, paperY, 0), 1.5f, false, null);
        tweenPaper.Play(0);

        Loop.Log.Info("Paper Scale: " + paper.Scale.X.ToString(CultureInfo.InvariantCulture));
        // The division offsets the machine's own scale: at 0.7 the target is about 1.29, and 1.29
        // × 0.7 is 0.9.
        tweenPaperScale.Configure(TweenType.EaseOut, Size(paper), new Vector3(0.9f / machineScale, 0.9f / machineScale, 1), 1, false, null);
        tweenPaperScale.Play(0.8f);

        tweenButtons.Configure(TweenType.BackOut, Vector3.Zero, Vector3.One, 1, false, null);
        tweenButtons.Play(1.5f);
    }

    public void OnClickPlay2()
    {
        var paper = tweenPaper.Node;
        float pos = 0;
        // Sums each ancestor's Y over its own X scale, with the sign turned. A machine at -350
        // scaled by 0.7 adds 500. A node named Canvas is skipped but the walk goes on above it,
        // and a zero scale adds nothing.
        for (var p = paper.Parent; p != null; p = p.Parent)
        {
            if (p.Name == "Canvas") continue;
            float term = p.Scale.X == 0 ? 0 : p.Y / p.Scale.X;
            pos -= term;
            Loop.Log.Info("-> " + term.ToString(CultureInfo.InvariantCulture));
        }
        Loop.Log.Info("pos: " + pos.ToString(CultureInfo.InvariantCulture));
        tweenPaper.Configure(TweenType.EaseOut, Here(paper), new Vector3(paper.X, pos, 0), 1, false, null);
        tweenPaper.Play(0);
        tweenPaperScale.Configure(TweenType.EaseOut, Size(paper), Vector3.One, 1, false, null);
        tweenPaperScale.Play(0.8f);
    }

    private static Vector3 Here(Node n) => new(n.X, n.Y, 0);
    private static Vector3 Size(Node n) => new(n.Scale.X, n.Scale.Y, 1);
}

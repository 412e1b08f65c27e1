/*
 * Turns each frame's touches into at most one colour observation, tallies it, and announces a
 * colour once its tally reaches the threshold. Update drives it all: GetTouchsByY and GetAngle
 * give the line between the outer dots, the subclass's Classify calls Count, Decide looks for a
 * full tally, and Win sets the flag that DecidedColor turns back into a colour for the callback.
 * Subclasses supply the threshold and the mapping from angle to colour. BuildScreen lays out the
 * widgets and hands them to the new bench; Update uses them unchecked, so that must happen before
 * the first frame.
 */
using System.Globalization;
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.CardReader;

/// <summary>
/// What both card test benches share: every frame they read the touches as the card reader does, show
/// them, draw a numbered dot under each finger and paint a panel with the colour they recognise. They
/// never switch off and know eight colours, Black standing for the grey pin.
/// </summary>
public abstract class CardTestBench : Component
{
    public Action<ColorPinType>? callback;
    /// <summary>
    /// When false, a frame goes to OnFewTouches whatever its number of touches, while dots and log
    /// go on as before.
    /// </summary>
    public bool isEnableCardReader = true;
    public Vector2 point1;
    public Vector2 point2;

    /// <summary>
    /// Win clears the whole set before raising one, which then stays up until the next win or
    /// reset.
    /// </summary>
    public bool isRedCard, isGreenCard, isBlueCard, isYellowCard, isPurpleCard, isBlackCard, isPinkCard, isOrangeCard;
    public int cardCounterRed, cardCounterGreen, cardCounterBlue, cardCounterYellow, cardCounterPurple,
        cardCounterBlack, cardCounterPink, cardCounterOrange;
    /// <summary>
    /// Raised by Win and consumed in the same Update, so each win reaches the callback once.
    /// </summary>
    public bool hasReadCard;

    public Label textLog = null!;
    public Label textLogAngle = null!;
    public string log = "";
    public Image sprite = null!;
    public Func<Node, TestDot> templateTestDot = TestDot.Build;
    /// <summary>
    /// Keyed by finger id. Entries outlive the touch, so a finger that returns with the same id
    /// moves its old dot instead of making a new one.
    /// </summary>
    public Dictionary<int, TestDot> dots = new();

    /// <summary>Where new dots go: above the screen, below a dragged card.</summary>
    protected Node dotLayer = null!;

    /// <summary>
    /// Observations of one colour needed for a win. They need not come from consecutive frames, as
    /// lifting the card leaves the tallies alone.
    /// </summary>
    protected abstract int CounterToRead { get; }
    protected abstract bool CountsPinkAndOrange { get; }

    /// <summary>Counts one observation of a frame with two or more touches.</summary>
    protected abstract void Classify(float angle);

    /// <summary>The frame had fewer than two touches.</summary>
    protected virtual void OnFewTouches(int count) => sprite.Color = Color4.White;

    /// <summary>A dot of a finger seen again.</summary>
    protected virtual void OnDotMoved(TestDot dot) { }

    public override void Update()
    {
        var device = Loop.Device;
        var touches = Loop.Input.Touches;
        log = "Width: " + Text(device.ScreenWidth) + "\nHeight: " + Text(device.ScreenHeight)
            + "\nDPI: " + Text(device.Dpi ?? 0f) + "\n";

        if (isEnableCardReader && touches.Count >= 2)
        {
            var byY = GetTouchsByY();
            point1 = byY[0].Position;
            point2 = byY[^1].Position;
            float angle = GetAngle(point1, point2);
            // Only the label is rounded, with halves going to the even number (22.5 shows 22, 67.5
            // shows 68); Classify gets the exact angle, so the label cannot settle which side of a
            // band's bound it fell on.
            textLogAngle.Text = "Angle: " + Text((int)MathF.Round(angle, MidpointRounding.ToEven));
            Classify(angle);
        }
        else
        {
            OnFewTouches(touches.Count);
        }

        Decide();

        if (hasReadCard)
        {
            // Lowered before the callback runs, so a callback that throws does not get the same
            // win again on the next frame.
            hasReadCard = false;
            var decided = DecidedColor();
            if (callback != null && decided != null) callback(decided.Value);
        }

        foreach (var t in touches)
        {
            log += "\n ----- " + Text(t.FingerId) + " ----- " + "\nx: " + Text(t.Position.X) + "\ny: " + Text(t.Position.Y) + "\n";
            var at = TransformPosDotToWorld(t.Position.X, t.Position.Y);
            // A dot may have been destroyed while its entry remained; it is then replaced, and the
            // assignment by key below overwrites the stale entry.
            if (dots.TryGetValue(t.FingerId, out var dot) && !dot.Node.IsDestroyed)
            {
                dot.Node.WorldPosition = at;
                OnDotMoved(dot);
            }
            else
            {
                dot = templateTestDot(dotLayer);
                dot.Configure(t.FingerId);
                dot.Node.WorldPosition = at;
                dots[t.FingerId] = dot;
            }
        }

        textLog.Text = log;

        // Dots stay visible over a laid virtual card, which lies above the rest of the screen.
        var parent = dotLayer.Parent;
        if (parent != null && parent.Children[^1] != dotLayer) dotLayer.SetAsLastSibling();
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign whatever the device's language.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Destroys the dots found through the loop, not just those in the dictionary, then forgets the
    /// ids, so a finger still down gets a new dot on its next frame. Tallies and the panel's colour
    /// stay.
    /// </summary>
    public void OnClickClear()
    {
        foreach (var dot in Loop.FindComponents<TestDot>()) dot.Node.Destroy();
        dots = new Dictionary<int, TestDot>();
    }

    /// <summary>
    /// Leaves hasReadCard and the panel's colour untouched.
    /// </summary>
    public void ResetCardReaderData()
    {
        isRedCard = isGreenCard = isBlueCard = isYellowCard = isPurpleCard = isBlackCard = isPinkCard = isOrangeCard = false;
        cardCounterRed = cardCounterGreen = cardCounterBlue = cardCounterYellow = cardCounterPurple = 0;
        cardCounterBlack = cardCounterPink = cardCounterOrange = 0;
    }

    /// <summary>
    /// Sorts a copy, so the input's own list keeps its order. Lowest comes first: with touches at
    /// heights 80, 10 and 30 the line runs from 10 to 80 and the middle one is ignored.
    /// </summary>
    public List<Touch> GetTouchsByY()
    {
        var list = new List<Touch>(Loop.Input.Touches);
        list.Sort((a, b) => a.Position.Y.CompareTo(b.Position.Y));
        return list;
    }

    /// <summary>
    /// Uses the real reader's formula, so both see the same angle: from (100, 100) to (140, 140) it
    /// is 45, and to (60, 140) it is 135.
    /// </summary>
    public float GetAngle(Vector2 pointA, Vector2 pointB) => CardPosition.GetAngle(pointA, pointB);

    /// <summary>The point of the screen's tree under a touch in pixels.</summary>
    public Vector2 TransformPosDotToWorld(float posX, float posY) =>
        Loop.ReferenceToWorld(Loop.PixelToReference(new Vector2(posX, posY)));

    /// <summary>
    /// Grey is tallied in the Black counter, and a colour without a case is ignored.
    /// </summary>
    protected void Count(ColorPinType color)
    {
        switch (color)
        {
            case ColorPinType.Red: cardCounterRed++; break;
            case ColorPinType.Green: cardCounterGreen++; break;
            case ColorPinType.Blue: cardCounterBlue++; break;
            case ColorPinType.Purple: cardCounterPurple++; break;
            case ColorPinType.Yellow: cardCounterYellow++; break;
            case ColorPinType.Grey: cardCounterBlack++; break;
            case ColorPinType.Pink: cardCounterPink++; break;
            case ColorPinType.Orange: cardCounterOrange++; break;
        }
    }

    /// <summary>
    /// A win clears the tallies, so with a threshold of at least 1 the later tests of that frame
    /// fail and one colour wins. With a threshold of 2, a blue card held still wins on its second
    /// frame, starts again from 0 and wins on its fourth.
    /// </summary>
    private void Decide()
    {
        int n = CounterToRead;
        if (cardCounterRed >= n) Win(ColorPinType.Red);
        if (cardCounterGreen >= n) Win(ColorPinType.Green);
        if (cardCounterBlue >= n) Win(ColorPinType.Blue);
        if (cardCounterPurple >= n) Win(ColorPinType.Purple);
        if (cardCounterYellow >= n) Win(ColorPinType.Yellow);
        if (cardCounterBlack >= n) Win(ColorPinType.Grey);
        if (!CountsPinkAndOrange) return;
        if (cardCounterPink >= n) Win(ColorPinType.Pink);
        if (cardCounterOrange >= n) Win(ColorPinType.Orange);
    }

    /// <summary>
    /// The reset must come first, or it would wipe the flag set below. The panel keeps the colour
    /// until OnFewTouches whitens it or another colour wins.
    /// </summary>
    private void Win(ColorPinType color)
    {
        ResetCardReaderData();
        switch (color)
        {
            case ColorPinType.Red: isRedCard = true; sprite.Color = MyUtil.COLOR_PIN_RED; break;
            case ColorPinType.Green: isGreenCard = true; sprite.Color = MyUtil.COLOR_PIN_GREEN; break;
            case ColorPinType.Blue: isBlueCard = true; sprite.Color = MyUtil.COLOR_PIN_BLUE; break;
            case ColorPinType.Purple: isPurpleCard = true; sprite.Color = MyUtil.COLOR_PIN_PURPLE; break;
            case ColorPinType.Yellow: isYellowCard = true; sprite.Color = MyUtil.COLOR_PIN_YELLOW; break;
            case ColorPinType.Grey: isBlackCard = true; sprite.Color = MyUtil.COLOR_PIN_GREY; break;
            case ColorPinType.Pink: isPinkCard = true; sprite.Color = MyUtil.COLOR_PIN_PINK; break;
            case ColorPinType.Orange: isOrangeCard = true; sprite.Color = MyUtil.COLOR_PIN_ORANGE; break;
        }
        hasReadCard = true;
    }

    /// <summary>
    /// Gives null when no flag is up, and Update then skips the callback.
    /// </summary>
    private ColorPinType? DecidedColor()
    {
        if (isRedCard) return ColorPinType.Red;
        if (isGreenCard) return ColorPinType.Green;
        if (isBlueCard) return ColorPinType.Blue;
        if (isPurpleCard) return ColorPinType.Purple;
        if (isYellowCard) return ColorPinType.Yellow;
        if (isBlackCard) return ColorPinType.Grey;
        if (isPinkCard) return ColorPinType.Pink;
        if (isOrangeCard) return ColorPinType.Orange;
        return null;
    }

    /// <summary>
    /// The bench's screen: its title and clear button, the recognised colour beside the angle, the log of
    /// the touches, a marked reader area with the virtual cards below it, and a layer for the dots.
    /// </summary>
    protected static T BuildScreen<T>(Node root, string title) where T : CardTestBench, new()
    {
        // Needs a running GameLoop. Positions count from the screen's centre with y upwards, so a
        // height of 1280 gives a top of 640 and a bottom of -640.
        float h = GameLoop.Current!.ReferenceHeight;
        float top = h / 2, bottom = -h / 2;
        Ui.TableBackground(root, h);

        Ui.Text(root, "Title", title, -110, top - 70, 460, 80, Theme.TitleSize, Theme.OnDark, bold: true, align: HAlign.Left);
        T bench = null!;
        // The button is made before the bench exists. The lambda reads the variable when clicked,
        // by which time it has been assigned below.
        Ui.Button(root, "ButtonClear", "Limpar", 240, top - 70, 200, Theme.ButtonHeight, () => bench.OnClickClear(), Theme.Secondary);

        var result = Ui.Panel(root, "Result", 0, top - 205, 640, 150, Theme.Card);
        var sprite = Ui.Panel(result.Node, "Sprite", -225, 0, 150, 110, Color4.White, 18, 0);
        sprite.OutlineColor = Theme.CardLine;
        sprite.OutlineWidth = 3;
        var angle = Ui.Text(result.Node, "TextLogAngle", "Angle: 0", 80, 0, 420, 110, 48, Theme.Ink, bold: true, align: HAlign.Left);

        // The log grows with the touches; the panel clips it rather than letting it run over the reader.
        float logTop = top - 300, logBottom = -10;
        // The centre is the mean of the two edges: with a top of 640 the log runs from 340 down to
        // -10, so it is 350 high and centred at 165.
        var logPanel = Ui.Panel(root, "Log", 0, (logTop + logBottom) / 2, 640, logTop - logBottom, Theme.TableDark.WithAlpha(0.7f), 20, 0);
        logPanel.Node.ClipChildren = true;
        var text = Ui.Text(logPanel.Node, "TextLog", "", 0, 0, 600, logTop - logBottom - 24, 22, Theme.OnDarkSoft,
            align: HAlign.Left, valign: VAlign.Top);

        var traySize = VirtualCardTray.SizeFor(3);
        float trayY = bottom + 16 + traySize.Y / 2;
        // The reader area takes what is left between log and tray, with a gap of 20 on either
        // side, so a taller tray makes it shorter.
        float areaTop = logBottom - 20, areaBottom = trayY + traySize.Y / 2 + 20;
        var area = root.CreateChild("ReaderArea", 0, (areaTop + areaBottom) / 2, 640, areaTop - areaBottom);
        area.AddComponent(new Image
        {
            Color = Theme.TableLight.WithAlpha(0.35f), CornerRadius = 24,
            OutlineColor = Theme.OnDarkSoft.WithAlpha(0.6f), OutlineWidth = 3,
        });
        Ui.Text(area, "Caption", "Área de leitura", 0, 0, 600, 50, Theme.BodySize, Theme.OnDarkSoft.WithAlpha(0.8f));
        VirtualCardTray.Build(root, area, 0, trayY, 3);

        var dotLayer = root.CreateChild("Dots");
        bench = root.CreateChild(typeof(T).Name).AddComponent(new T());
        bench.textLog = text;
        bench.textLogAngle = angle;
        bench.sprite = sprite;
        bench.dotLayer = dotLayer;
        return bench;
    }
}

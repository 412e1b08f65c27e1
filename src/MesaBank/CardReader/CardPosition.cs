using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>
/// Reads a player card laid on the touch screen: the direction of the line from its lowest to its
/// highest dot and the half of the screen it lies on give the colour. The owner sets
/// <see cref="callback"/> and calls <see cref="StartRead"/>; one colour is delivered, then the reader is off.
/// </summary>
public sealed class CardPosition : Component
{
    public const int COUNTER_TO_READ_CARD = 2;

    // Single-precision constants, so that the bands fall exactly where the cards were made for.
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;

    public Action<ColorPinType>? callback;
    public bool isEnableCardReader;
    public Vector2 point1;
    public Vector2 point2;

    public bool isRedCard, isGreenCard, isBlueCard, isPurpleCard, isYellowCard, isGreyCard;
    public int cardCounterRed, cardCounterGreen, cardCounterBlue, cardCounterPurple, cardCounterYellow, cardCounterGrey;
    public bool hasReadCard;

    // Keypad keys 1 to 6 in test order, with the main keyboard's digits for keyboards without a keypad.
    private static readonly (Key keypad, Key digit, ColorPinType color)[] keys =
    {
        (Key.Kp1, Key.D1, ColorPinType.Purple),
        (Key.Kp2, Key.D2, ColorPinType.Blue),
        (Key.Kp3, Key.D3, ColorPinType.Green),
        (Key.Kp4, Key.D4, ColorPinType.Yellow),
        (Key.Kp5, Key.D5, ColorPinType.Red),
        (Key.Kp6, Key.D6, ColorPinType.Grey),
    };

    public override void Awake()
    {
        point1 = Vector2.Zero;
        point2 = Vector2.Zero;
    }

    public void StartRead()
    {
        if (!Matches.Current.playWithCards) return;
        point1 = Vector2.Zero;
        point2 = Vector2.Zero;
        ResetCardReaderData();
        hasReadCard = false;
        isEnableCardReader = true;
    }

    public void StopRead() => isEnableCardReader = false;

    public void ResetCardReaderData()
    {
        isRedCard = isGreenCard = isBlueCard = isPurpleCard = isYellowCard = isGreyCard = false;
        cardCounterRed = cardCounterGreen = cardCounterBlue = cardCounterPurple = cardCounterYellow = cardCounterGrey = 0;
    }

    public override void Update()
    {
        if (!isEnableCardReader || !Matches.Current.playWithCards) return;
        var input = Loop.Input;

        foreach (var (keypad, digit, color) in keys)
        {
            if (input.Pressed(keypad) || input.Pressed(digit))
            {
                SetFlag(color);
                hasReadCard = true;
                break;
            }
        }

        if (input.Touches.Count >= 2)
        {
            var touches = GetTouchsByY();
            point1 = touches[0].Position;
            point2 = touches[^1].Position;
            float angle = GetAngle(point1, point2);
            bool left = IsDotsOnLeftSide(point1.X, point2.X);
            var observed = Classify(angle, left);
            if (observed != null) Count(observed.Value);
        }

        Decide();

        if (hasReadCard)
        {
            hasReadCard = false;
            isEnableCardReader = false;
            var decided = DecidedColor();
            if (callback != null && decided != null) callback(decided.Value);
        }
    }

    /// <summary>The colour one frame observes, or none for the diagonals that no card uses.</summary>
    public static ColorPinType? Classify(float angle, bool left) => AngleBands.Of(angle) switch
    {
        AngleBand.Horizontal => left ? ColorPinType.Blue : ColorPinType.Red,
        AngleBand.RisingRight => left ? ColorPinType.Yellow : null,
        AngleBand.Vertical => left ? ColorPinType.Green : ColorPinType.Purple,
        AngleBand.RisingLeft => left ? null : ColorPinType.Grey,
        _ => null,
    };

    public bool IsDotsOnLeftSide(float posX1, float posX2)
    {
        float width = Loop.Device.ScreenWidth;
        return MathF.Min(posX1, posX2) < width - MathF.Max(posX1, posX2);
    }

    /// <summary>Direction of the line from A to B in degrees, 0 to 180, counter-clockwise from the x axis.</summary>
    public static float GetAngle(Vector2 pointA, Vector2 pointB)
    {
        if (pointA.Y == pointB.Y) return 0f;
        float dy = MathF.Abs(pointB.Y - pointA.Y);
        float dx = MathF.Abs(pointB.X - pointA.X);
        if (pointA.X < pointB.X) return MathF.Atan(dy / dx) * 180f / PI;
        if (pointA.X > pointB.X) return (MathF.Atan(dx / dy) + HALF_PI) * 180f / PI;
        return 90f;
    }

    public List<Touch> GetTouchsByY()
    {
        var list = new List<Touch>(Loop.Input.Touches);
        list.Sort((a, b) => a.Position.Y.CompareTo(b.Position.Y));
        return list;
    }

    private void Count(ColorPinType color)
    {
        switch (color)
        {
            case ColorPinType.Blue: cardCounterBlue++; break;
            case ColorPinType.Red: cardCounterRed++; break;
            case ColorPinType.Yellow: cardCounterYellow++; break;
            case ColorPinType.Green: cardCounterGreen++; break;
            case ColorPinType.Purple: cardCounterPurple++; break;
            case ColorPinType.Grey: cardCounterGrey++; break;
        }
    }

    private void Decide()
    {
        // Winning clears every counter, so the later tests of the same frame find nothing.
        if (cardCounterPurple >= COUNTER_TO_READ_CARD) Win(ColorPinType.Purple);
        if (cardCounterBlue >= COUNTER_TO_READ_CARD) Win(ColorPinType.Blue);
        if (cardCounterGreen >= COUNTER_TO_READ_CARD) Win(ColorPinType.Green);
        if (cardCounterYellow >= COUNTER_TO_READ_CARD) Win(ColorPinType.Yellow);
        if (cardCounterRed >= COUNTER_TO_READ_CARD) Win(ColorPinType.Red);
        if (cardCounterGrey >= COUNTER_TO_READ_CARD) Win(ColorPinType.Grey);
    }

    private void Win(ColorPinType color)
    {
        ResetCardReaderData();
        SetFlag(color);
        hasReadCard = true;
    }

    private void SetFlag(ColorPinType color)
    {
        switch (color)
        {
            case ColorPinType.Blue: isBlueCard = true; break;
            case ColorPinType.Red: isRedCard = true; break;
            case ColorPinType.Yellow: isYellowCard = true; break;
            case ColorPinType.Green: isGreenCard = true; break;
            case ColorPinType.Purple: isPurpleCard = true; break;
            case ColorPinType.Grey: isGreyCard = true; break;
        }
    }

    private ColorPinType? DecidedColor()
    {
        if (isPurpleCard) return ColorPinType.Purple;
        if (isBlueCard) return ColorPinType.Blue;
        if (isGreenCard) return ColorPinType.Green;
        if (isYellowCard) return ColorPinType.Yellow;
        if (isRedCard) return ColorPinType.Red;
        if (isGreyCard) return ColorPinType.Grey;
        return null;
    }
}

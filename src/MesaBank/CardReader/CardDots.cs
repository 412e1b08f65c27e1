using System.Numerics;
using MesaBank.Core;

namespace MesaBank.CardReader;

/// <summary>
/// Where the two conductive dots of each player card lie. The reader tells colours apart by the direction
/// of the line between the dots and by the half of the screen they lie on, so a card's dots sit on the left
/// or right half of the card, and a card laid near the centre line is shifted so that its dots stay clearly
/// on their half of the screen.
/// </summary>
public static class CardDots
{
    /// <summary>Distance between the two dots, reference pixels.</summary>
    public const float Separation = 40f;
    /// <summary>Horizontal distance of the dots' midpoint from the card's centre, reference pixels.</summary>
    public const float SideOffset = 40f;
    /// <summary>Height of the dots' midpoint above the card's centre, reference pixels (the name sits above).</summary>
    public const float MidHeight = -16f;
    /// <summary>Least distance of the dots' midpoint from the screen's centre line, as a share of the width.</summary>
    public const float CentreMargin = 0.06f;
    /// <summary>A card laid on the reader is drawn larger, as a card seen close up; its dots spread with it.</summary>
    public const float LaidScale = 1.4f;

    /// <summary>Whether the card's dots lie on the left half (of the card, and of the screen when laid).</summary>
    public static bool IsLeft(ColorPinType color) => color is ColorPinType.Blue or ColorPinType.Yellow or ColorPinType.Green;

    /// <summary>Direction of the line from the lower dot to the higher one, degrees.</summary>
    public static float Direction(ColorPinType color) => color switch
    {
        ColorPinType.Blue or ColorPinType.Red => 0f,
        ColorPinType.Yellow => 45f,
        ColorPinType.Green or ColorPinType.Purple => 90f,
        ColorPinType.Grey => 135f,
        _ => throw new ErroException("CardDots", "Cartão inexistente"),
    };

    /// <summary>The two dots on the card itself, reference pixels from its centre, y up.</summary>
    public static (Vector2 low, Vector2 high) OnCard(ColorPinType color)
    {
        var mid = new Vector2(IsLeft(color) ? -SideOffset : SideOffset, MidHeight);
        var half = HalfStep(color, Separation);
        return (mid - half, mid + half);
    }

    /// <summary>
    /// The two touches, in pixels of the screen (origin bottom-left, y up), of a card laid with its centre at
    /// <paramref name="centerPx"/> on a screen <paramref name="screenWidthPx"/> pixels wide.
    /// </summary>
    public static (Vector2 low, Vector2 high) For(ColorPinType color, float screenWidthPx, Vector2 centerPx)
    {
        float k = LaidScale * screenWidthPx / MesaBank.Engine.GameLoop.ReferenceWidth;
        bool left = IsLeft(color);
        var mid = centerPx + new Vector2((left ? -SideOffset : SideOffset) * k, MidHeight * k);
        float half = screenWidthPx / 2f;
        float margin = screenWidthPx * CentreMargin;
        float edge = Separation * k;
        mid.X = left
            ? Math.Clamp(mid.X, edge, half - margin)
            : Math.Clamp(mid.X, half + margin, screenWidthPx - edge);
        var step = HalfStep(color, Separation * k);
        return (mid - step, mid + step);
    }

    private static Vector2 HalfStep(ColorPinType color, float separation)
    {
        float rad = Direction(color) * MathF.PI / 180f;
        // Exact axes, so that a horizontal card has both dots at one height and a vertical one at one x.
        float cos = MathF.Round(MathF.Cos(rad), 6), sin = MathF.Round(MathF.Sin(rad), 6);
        return new Vector2(cos, sin) * (separation / 2f);
    }
}

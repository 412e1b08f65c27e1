namespace MesaBank.CardReader;

/// <summary>The four directions a card's dots can take, by the angle from the lower dot to the higher one.</summary>
public enum AngleBand { None, Horizontal, RisingRight, Vertical, RisingLeft }

public static class AngleBands
{
    /// <summary>
    /// The band of an angle in degrees. Bounds are single-precision values and a shared bound belongs to the
    /// band tested first, so 22.5 and 157.5 are horizontal, 67.5 rising right and 112.5 vertical.
    /// </summary>
    public static AngleBand Of(float angle)
    {
        if ((angle >= 0f && angle <= 22.5f) || (angle >= 157.5f && angle <= 180f)) return AngleBand.Horizontal;
        if (angle > 22.5f && angle <= 67.5f) return AngleBand.RisingRight;
        if (angle > 67.5f && angle <= 112.5f) return AngleBand.Vertical;
        if (angle > 112.5f && angle < 157.5f) return AngleBand.RisingLeft;
        return AngleBand.None;
    }
}

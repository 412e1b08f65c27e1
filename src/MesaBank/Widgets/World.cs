using System.Numerics;

namespace MesaBank.Widgets;

/// <summary>
/// World units of the layouts are 100 reference pixels; every conversion between the two goes through here.
/// </summary>
public static class World
{
    public const float PixelsPerUnit = 100f;

    public static float ToUnits(float pixels) => pixels / PixelsPerUnit;
    public static float ToPixels(float units) => units * PixelsPerUnit;
    public static Vector2 ToUnits(Vector2 pixels) => pixels / PixelsPerUnit;
    public static Vector2 ToPixels(Vector2 units) => units * PixelsPerUnit;
}

namespace MesaBank.Core;

/// <summary>Colour of a player's pin and player card. Players take only <see cref="Yellow"/> to <see cref="Grey"/>.</summary>
public enum ColorPinType
{
    Yellow = 0,
    Blue = 1,
    Green = 2,
    Red = 3,
    Purple = 4,
    Grey = 5,
    Pink = 6,
    Orange = 7,
    TOTAL = 8,
}

namespace MesaBank.Core;

/// <summary>Colour group of a title deed: 0 to 8 on the "app" board, 10 to 18 on the "2018" board.</summary>
public enum ColorPlaceType
{
    LightGreen = 0,
    Red = 1,
    Blue = 2,
    Pink = 3,
    Purple = 4,
    DarkGreen = 5,
    Orange = 6,
    Yellow = 7,
    Black = 8,
    TOTAL_APP = 9,
    Green_2018 = 10,
    Red_2018 = 11,
    Purple_2018 = 12,
    Pink_2018 = 13,
    LightPurple_2018 = 14,
    Blue_2018 = 15,
    Orange_2018 = 16,
    Yellow_2018 = 17,
    DarkBlue_2018 = 18,
    TOTAL_2018 = 19,
}

/*
 * Holds the fixed palettes for player pins and deed groups, and maps enum values onto them. Two
 * parallel look-ups turn a pin type into its normal and its disabled colour, and
 * Registration.Register calls both while building a Player. A third look-up serves the deed
 * groups, with an overload for the group's number. The pin look-ups throw on a value they do not
 * list, whereas the deed look-up falls back to a colour.
 */
using MesaBank.Engine;

namespace MesaBank.Core;

public static partial class MyUtil
{
    /// <summary>
    /// Components are fractions of 255 rounded to four places: 0.5725, 0.4902 and 0.1255 are 146,
    /// 125 and 32 over 255. The last component is 1 throughout, so every colour is opaque.
    /// </summary>
    public static readonly Color4 COLOR_PIN_YELLOW = new(0.5725f, 0.4902f, 0.1255f, 1f);
    /// <summary>
    /// Each _OFF value is written out rather than computed from its partner, so a change to a pin
    /// colour needs a matching change here by hand.
    /// </summary>
    public static readonly Color4 COLOR_PIN_YELLOW_OFF = new(0.3059f, 0.2588f, 0.0627f, 1f);
    public static readonly Color4 COLOR_PIN_BLUE = new(0.1176f, 0.4706f, 0.5765f, 1f);
    public static readonly Color4 COLOR_PIN_BLUE_OFF = new(0.0549f, 0.2314f, 0.2902f, 1f);
    public static readonly Color4 COLOR_PIN_GREEN = new(0.0862f, 0.4902f, 0.2745f, 1f);
    public static readonly Color4 COLOR_PIN_GREEN_OFF = new(0.0431f, 0.247f, 0.1372f, 1f);
    public static readonly Color4 COLOR_PIN_RED = new(0.8863f, 0.3412f, 0.2588f, 1f);
    public static readonly Color4 COLOR_PIN_RED_OFF = new(0.4627f, 0.1647f, 0.1216f, 1f);
    public static readonly Color4 COLOR_PIN_PURPLE = new(0.5451f, 0.4039f, 0.6431f, 1f);
    public static readonly Color4 COLOR_PIN_PURPLE_OFF = new(0.298f, 0.2235f, 0.3569f, 1f);
    public static readonly Color4 COLOR_PIN_GREY = new(0.4584f, 0.4627f, 0.4588f, 1f);
    public static readonly Color4 COLOR_PIN_GREY_OFF = new(0.2588f, 0.2431f, 0.2392f, 1f);
    public static readonly Color4 COLOR_PIN_PINK = new(1f, 0.6039f, 0.9882f, 1f);
    public static readonly Color4 COLOR_PIN_ORANGE = new(1f, 0.498f, 0f, 1f);

    public static readonly Color4 COLOR_PLACE_APP_LIGHT_GREEN = new(0.2745f, 0.6667f, 0.298f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_RED = new(0.8784f, 0.1529f, 0.1686f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_BLUE = new(0f, 0.6196f, 0.8706f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_PINK = new(0.8823f, 0.1098f, 0.5255f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_PURPLE = new(0.447f, 0.1843f, 0.5098f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_DARK_GREEN = new(0.1215f, 0.4902f, 0.3921f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_ORANGE = new(0.949f, 0.5529f, 0.1451f, 1f);
    public static readonly Color4 COLOR_PLACE_APP_YELLOW = new(0.9922f, 0.7608f, 0.0745f, 1f);
    /// <summary>
    /// A dark grey rather than pure black: about 70, 71 and 73 out of 255.
    /// </summary>
    public static readonly Color4 COLOR_PLACE_APP_BLACK = new(0.2745f, 0.2784f, 0.2863f, 1f);

    /// <summary>
    /// These are parsed from text while the class's static fields initialise, not when a colour is
    /// asked for. An exception from a malformed text would therefore surface as a
    /// TypeInitializationException and make the whole of MyUtil unusable.
    /// </summary>
    public static readonly Color4 COLOR_PLACE_2018_GREEN = ColorHEX.CreateColorHEX("#68a03c");
    public static readonly Color4 COLOR_PLACE_2018_RED = ColorHEX.CreateColorHEX("#e14c2e");
    public static readonly Color4 COLOR_PLACE_2018_PURPLE = ColorHEX.CreateColorHEX("#5f3f83");
    public static readonly Color4 COLOR_PLACE_2018_PINK = ColorHEX.CreateColorHEX("#ee6fa3");
    public static readonly Color4 COLOR_PLACE_2018_LIGHT_PURPLE = ColorHEX.CreateColorHEX("#96467d");
    /// <summary>
    /// The green part (0x9b, 155) is larger than the blue part (0x87, 135), so this shows as teal.
    /// </summary>
    public static readonly Color4 COLOR_PLACE_2018_BLUE = ColorHEX.CreateColorHEX("#459b87");
    public static readonly Color4 COLOR_PLACE_2018_ORANGE = ColorHEX.CreateColorHEX("#f1882d");
    public static readonly Color4 COLOR_PLACE_2018_YELLOW = ColorHEX.CreateColorHEX("#fdc926");
    public static readonly Color4 COLOR_PLACE_2018_DARK_BLUE = ColorHEX.CreateColorHEX("#657195");

    /// <summary>
    /// Throws for an unlisted type instead of substituting a colour. Register evaluates this before
    /// it adds the statement or the player, so a failure leaves the match unchanged.
    /// </summary>
    public static Color4 GetColorByEnum(ColorPinType color) => color switch
    {
        ColorPinType.Yellow => COLOR_PIN_YELLOW,
        ColorPinType.Blue => COLOR_PIN_BLUE,
        ColorPinType.Green => COLOR_PIN_GREEN,
        ColorPinType.Red => COLOR_PIN_RED,
        ColorPinType.Purple => COLOR_PIN_PURPLE,
        ColorPinType.Grey => COLOR_PIN_GREY,
        _ => throw new ErroException("MyUtil", "Tipo da cor inexistente"),
    };

    /// <summary>
    /// Must list the same types as GetColorByEnum, because Register calls both for the same colour;
    /// a type added to one alone would still make registration throw. SaveGameDecoder also accepts
    /// only numbers from Yellow to Grey.
    /// </summary>
    public static Color4 GetDisabledColorByEnum(ColorPinType color) => color switch
    {
        ColorPinType.Yellow => COLOR_PIN_YELLOW_OFF,
        ColorPinType.Blue => COLOR_PIN_BLUE_OFF,
        ColorPinType.Green => COLOR_PIN_GREEN_OFF,
        ColorPinType.Red => COLOR_PIN_RED_OFF,
        ColorPinType.Purple => COLOR_PIN_PURPLE_OFF,
        ColorPinType.Grey => COLOR_PIN_GREY_OFF,
        _ => throw new ErroException("MyUtil", "Tipo da cor inexistente"),
    };

    /// <summary>The group's colour; the markers and any other value give opaque white.</summary>
    public static Color4 GetPlaceColorByEnum(ColorPlaceType color) => color switch
    {
        ColorPlaceType.LightGreen => COLOR_PLACE_APP_LIGHT_GREEN,
        ColorPlaceType.Red => COLOR_PLACE_APP_RED,
        ColorPlaceType.Blue => COLOR_PLACE_APP_BLUE,
        ColorPlaceType.Pink => COLOR_PLACE_APP_PINK,
        ColorPlaceType.Purple => COLOR_PLACE_APP_PURPLE,
        ColorPlaceType.DarkGreen => COLOR_PLACE_APP_DARK_GREEN,
        ColorPlaceType.Orange => COLOR_PLACE_APP_ORANGE,
        ColorPlaceType.Yellow => COLOR_PLACE_APP_YELLOW,
        ColorPlaceType.Black => COLOR_PLACE_APP_BLACK,
        ColorPlaceType.Green_2018 => COLOR_PLACE_2018_GREEN,
        ColorPlaceType.Red_2018 => COLOR_PLACE_2018_RED,
        ColorPlaceType.Purple_2018 => COLOR_PLACE_2018_PURPLE,
        ColorPlaceType.Pink_2018 => COLOR_PLACE_2018_PINK,
        ColorPlaceType.LightPurple_2018 => COLOR_PLACE_2018_LIGHT_PURPLE,
        ColorPlaceType.Blue_2018 => COLOR_PLACE_2018_BLUE,
        ColorPlaceType.Orange_2018 => COLOR_PLACE_2018_ORANGE,
        ColorPlaceType.Yellow_2018 => COLOR_PLACE_2018_YELLOW,
        ColorPlaceType.DarkBlue_2018 => COLOR_PLACE_2018_DARK_BLUE,
        _ => Color4.White,
    };

    /// <summary>
    /// The cast does not check that the number names a member, so an unknown number reaches the
    /// default arm and gives white instead of an exception.
    /// </summary>
    public static Color4 GetPlaceColorByEnum(int color) => GetPlaceColorByEnum((ColorPlaceType)color);
}

/*
 * Pins down the colour side of MyUtil and the two text readers, ColorHEX and ColorText, by
 * comparing exact Color4 values. Hex texts are tested first, because the 2018 group colours are
 * then expected to equal what their hex texts give. Pin colours and group colours are looked up by
 * enum or number, and the two lookups treat unknown values differently: pins raise an error,
 * groups fall back to white. The last tests cover the '#'-separated colour text, first what it
 * accepts and then that a written colour reads back unchanged.
 */
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

public class ColourTests
{
    /// <summary>
    /// Each pair of digits is divided by 255 and rounded to four decimals: 68 is 104, and 104 / 255
    /// = 0.40784 gives 0.4078. With seven characters the first is dropped whatever it is, as
    /// "x657195" shows. "#68a03" has six characters only because its mark is counted, and it still
    /// comes back black.
    /// </summary>
    [Theory]
    [InlineData("#68a03c", 0.4078f, 0.6275f, 0.2353f)]
    [InlineData("68a03c", 0.4078f, 0.6275f, 0.2353f)]
    [InlineData("#E14C2E", 0.8824f, 0.298f, 0.1804f)]
    [InlineData("x657195", 0.3961f, 0.4431f, 0.5843f)]
    [InlineData("#000000", 0f, 0f, 0f)]
    [InlineData("ffffff", 1f, 1f, 1f)]
    [InlineData("#68a03", 0f, 0f, 0f)]
    [InlineData("#68a03c0", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void Hex_colours_keep_four_decimals_and_other_lengths_give_black(string hex, float r, float g, float b)
    {
        Assert.Equal(new Color4(r, g, b, 1f), ColorHEX.CreateColorHEX(hex));
    }

    /// <summary>
    /// Six characters are not enough to be accepted: a sign or a leading space must be refused too.
    /// .NET's hex number style allows leading white space, so " 1" on its own would parse as 1.
    /// </summary>
    [Theory]
    [InlineData("#68a0zz")]
    [InlineData("+1a0ff")]
    [InlineData(" 1a0ff")]
    public void A_hex_colour_with_a_foreign_character_is_logged_and_black(string hex)
    {
        // CreateColorHEX takes no logger, yet its message is expected in this host's log, so the
        // host must exist before the colour is read.
        using var host = new HeadlessHost(_ => { });
        Assert.Equal(Color4.Black, ColorHEX.CreateColorHEX(hex));
        Assert.True(host.Log.Contains(hex));
    }

    [Fact]
    public void The_2018_group_colours_are_those_of_their_hex_texts()
    {
        Assert.Equal(new Color4(0.4078f, 0.6275f, 0.2353f, 1f), MyUtil.COLOR_PLACE_2018_GREEN);
        Assert.Equal(new Color4(0.8824f, 0.298f, 0.1804f, 1f), MyUtil.COLOR_PLACE_2018_RED);
        Assert.Equal(new Color4(0.3725f, 0.2471f, 0.5137f, 1f), MyUtil.COLOR_PLACE_2018_PURPLE);
        Assert.Equal(new Color4(0.9333f, 0.4353f, 0.6392f, 1f), MyUtil.COLOR_PLACE_2018_PINK);
        Assert.Equal(new Color4(0.5882f, 0.2745f, 0.4902f, 1f), MyUtil.COLOR_PLACE_2018_LIGHT_PURPLE);
        Assert.Equal(new Color4(0.2706f, 0.6078f, 0.5294f, 1f), MyUtil.COLOR_PLACE_2018_BLUE);
        Assert.Equal(new Color4(0.9451f, 0.5333f, 0.1765f, 1f), MyUtil.COLOR_PLACE_2018_ORANGE);
        Assert.Equal(new Color4(0.9922f, 0.7882f, 0.149f, 1f), MyUtil.COLOR_PLACE_2018_YELLOW);
        Assert.Equal(new Color4(0.3961f, 0.4431f, 0.5843f, 1f), MyUtil.COLOR_PLACE_2018_DARK_BLUE);
    }

    /// <summary>
    /// These are literals, not rounded hex values: 22 / 255 rounds to 0.0863, while green's red
    /// part is 0.0862. Deriving them from hex texts would break the exact comparison.
    /// </summary>
    [Theory]
    [InlineData(ColorPinType.Yellow, 0.5725f, 0.4902f, 0.1255f, 0.3059f, 0.2588f, 0.0627f)]
    [InlineData(ColorPinType.Blue, 0.1176f, 0.4706f, 0.5765f, 0.0549f, 0.2314f, 0.2902f)]
    [InlineData(ColorPinType.Green, 0.0862f, 0.4902f, 0.2745f, 0.0431f, 0.247f, 0.1372f)]
    [InlineData(ColorPinType.Red, 0.8863f, 0.3412f, 0.2588f, 0.4627f, 0.1647f, 0.1216f)]
    [InlineData(ColorPinType.Purple, 0.5451f, 0.4039f, 0.6431f, 0.298f, 0.2235f, 0.3569f)]
    [InlineData(ColorPinType.Grey, 0.4584f, 0.4627f, 0.4588f, 0.2588f, 0.2431f, 0.2392f)]
    public void Pin_colours_and_their_dimmed_colours(ColorPinType pin, float r, float g, float b, float dr, float dg, float db)
    {
        Assert.Equal(new Color4(r, g, b, 1f), MyUtil.GetColorByEnum(pin));
        Assert.Equal(new Color4(dr, dg, db, 1f), MyUtil.GetDisabledColorByEnum(pin));
    }

    /// <summary>
    /// A cast lets an enum hold any number, so -1 stands in for values outside the list. Pink and
    /// orange are real members, but neither lookup accepts them.
    /// </summary>
    [Theory]
    [InlineData(ColorPinType.Pink)]
    [InlineData(ColorPinType.Orange)]
    [InlineData(ColorPinType.TOTAL)]
    [InlineData((ColorPinType)(-1))]
    public void Colours_no_player_can_take_raise(ColorPinType pin)
    {
        // Assert.Throws wants exactly ErroException, not a subclass, and the message is compared
        // whole.
        Assert.Equal("!!! ERRO !!! MyUtil - Tipo da cor inexistente", Assert.Throws<ErroException>(() => MyUtil.GetColorByEnum(pin)).Message);
        Assert.Equal("!!! ERRO !!! MyUtil - Tipo da cor inexistente", Assert.Throws<ErroException>(() => MyUtil.GetDisabledColorByEnum(pin)).Message);
    }

    [Fact]
    public void Pink_and_orange_pins_keep_their_display_colours()
    {
        Assert.Equal(new Color4(1f, 0.6039f, 0.9882f, 1f), MyUtil.COLOR_PIN_PINK);
        Assert.Equal(new Color4(1f, 0.498f, 0f, 1f), MyUtil.COLOR_PIN_ORANGE);
    }

    /// <summary>
    /// Numbers 0 to 8 and 10 to 18 name groups, and 10 gives the same green as
    /// COLOR_PLACE_2018_GREEN. The gap at 9 and anything past either end give white instead of
    /// raising.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2745f, 0.6667f, 0.298f)]
    [InlineData(1, 0.8784f, 0.1529f, 0.1686f)]
    [InlineData(2, 0f, 0.6196f, 0.8706f)]
    [InlineData(3, 0.8823f, 0.1098f, 0.5255f)]
    [InlineData(4, 0.447f, 0.1843f, 0.5098f)]
    [InlineData(5, 0.1215f, 0.4902f, 0.3921f)]
    [InlineData(6, 0.949f, 0.5529f, 0.1451f)]
    [InlineData(7, 0.9922f, 0.7608f, 0.0745f)]
    [InlineData(8, 0.2745f, 0.2784f, 0.2863f)]
    [InlineData(10, 0.4078f, 0.6275f, 0.2353f)]
    [InlineData(18, 0.3961f, 0.4431f, 0.5843f)]
    [InlineData(9, 1f, 1f, 1f)]
    [InlineData(19, 1f, 1f, 1f)]
    [InlineData(20, 1f, 1f, 1f)]
    [InlineData(-1, 1f, 1f, 1f)]
    public void Group_colours_by_enum_and_by_number(int value, float r, float g, float b)
    {
        var expected = new Color4(r, g, b, 1f);
        Assert.Equal(expected, MyUtil.GetPlaceColorByEnum(value));
        Assert.Equal(expected, MyUtil.GetPlaceColorByEnum((ColorPlaceType)value));
    }

    /// <summary>
    /// Four parts are needed, each a number from 0 to 1; a fifth is ignored, but an empty fourth is
    /// refused. NaN needs its own row because its comparisons are all false, so a test for "below 0
    /// or above 1" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("0.8863#0.3412#0.2588#1", true)]
    [InlineData("0,8863#0,3412#0,2588#1", true)]
    [InlineData("0.5#0.5#0.5#1#extra", true)]
    [InlineData("1#0#0#1", true)]
    [InlineData("0.5#0.5#0.5", false)]
    [InlineData("0.5#0.5#0.5#", false)]
    [InlineData("a#b#c#d", false)]
    [InlineData("1.5#0#0#1", false)]
    [InlineData("-0.1#0#0#1", false)]
    [InlineData("NaN#0#0#1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Colour_texts_read_with_either_decimal_mark(string? text, bool readable)
    {
        Assert.Equal(readable, ColorText.TryParse(text, out _));
    }

    [Fact]
    public void Colour_texts_come_back_exactly()
    {
        // One third has no short decimal form and 1e-7 is small enough to be written with an
        // exponent, so Write must keep enough digits and TryParse must accept the form it chooses.
        foreach (var c in new[] { MyUtil.COLOR_PIN_RED, MyUtil.COLOR_PLACE_2018_GREEN, new Color4(1f / 3, 0.1f, 1e-7f, 0.5f) })
        {
            Assert.True(ColorText.TryParse(ColorText.Write(c), out var back));
            Assert.Equal(c, back);
        }
        Assert.Equal("0.8863#0.3412#0.2588#1", ColorText.Write(MyUtil.COLOR_PIN_RED));
    }
}

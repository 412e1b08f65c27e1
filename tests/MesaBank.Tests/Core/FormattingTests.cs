/*
 * Checks how MyUtil turns money and seconds into text and how it shuffles a list. The formatting
 * tests compare whole strings, including the ends of the 64-bit and 32-bit ranges and several
 * cultures. The shuffle takes its numbers from the session's random source, so those tests replace
 * TestMatch.Session.Random before calling it. The constructor and Dispose reset that shared
 * session and put the culture back, so nothing carries over to the next test.
 */
using MesaBank.Tests.Support;
using System.Globalization;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

public class FormattingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the culture from before the
    /// test changed it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public FormattingTests() => TestMatch.Reset();

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        TestMatch.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in 64 bits, so the sign cannot be split off simply
    /// by negating the number.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1234, "1.234")]
    [InlineData(-1, "-1")]
    [InlineData(-300000, "-300.000")]
    [InlineData(-1000, "-1.000")]
    [InlineData(2558000, "2.558.000")]
    [InlineData(long.MaxValue, "9.223.372.036.854.775.807")]
    [InlineData(long.MinValue, "-9.223.372.036.854.775.808")]
    public void Money_is_grouped_by_threes_with_points(long money, string expected)
    {
        // The grouping must come out the same whatever the current culture uses as its own
        // separator.
        foreach (var name in new[] { "", "en-US", "pt-BR", "fr-FR", "de-CH" })
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            Assert.Equal(expected, MyUtil.FormatTextMoney(money));
        }
    }

    /// <summary>
    /// A single zero stays "0", but a run of zeros gives an empty text. Leading zeros before other
    /// digits just disappear.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("00", "")]
    [InlineData("000", "")]
    [InlineData("5", "5")]
    [InlineData("1234", "1.234")]
    [InlineData("0001234", "1.234")]
    [InlineData("2147483647", "2.147.483.647")]
    [InlineData("-2147483648", "-2.147.483.648")]
    public void The_keypad_text_reads_as_a_32_bit_number(string text, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.Equal(expected, MyUtil.FormatTextMoney(text));
    }

    /// <summary>
    /// One past either end of the 32-bit range raises, although the overload taking a long could
    /// format these amounts.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("99999999999")]
    [InlineData("-2147483649")]
    public void A_keypad_text_beyond_32_bits_overflows(string text)
    {
        Assert.Throws<OverflowException>(() => MyUtil.FormatTextMoney(text));
    }

    /// <summary>
    /// Minutes are never carried into hours: 3600 seconds read 60:00, and the minutes grow past two
    /// digits when needed.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(10, "00:10")]
    [InlineData(65, "01:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(609, "10:09")]
    [InlineData(3600, "60:00")]
    [InlineData(360000, "6000:00")]
    public void Time_is_minutes_and_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, MyUtil.ChangeTimeString(seconds));
    }

    /// <summary>Hands out a fixed sequence of draws and records the ranges asked for.</summary>
    private sealed class ScriptedRandom(params int[] draws) : IRandom
    {
        private int next;
        public List<int> Maxima { get; } = new();
        public int Seeds { get; private set; }
        public int Range(int minInclusive, int maxExclusive)
        {
            Maxima.Add(maxExclusive);
            // The bounds are recorded but not applied, so a script must hold draws that fit the
            // ranges asked for. It starts over when it runs out.
            return draws[next++ % draws.Length];
        }
        public float Range(float min, float max) => min;
        public IRandom CreateSeeded()
        {
            // Returning itself keeps the draws made after seeding on the same script and in the
            // same Maxima.
            Seeds++;
            return this;
        }
    }

    [Fact]
    public void The_shuffle_swaps_each_draw_with_the_last_open_place()
    {
        var rng = new ScriptedRandom(0, 0, 1, 0);
        TestMatch.Session.Random = rng;
        var list = new List<string> { "a", "b", "c", "d", "e" };

        MyUtil.MyShuffle(TestMatch.M, list);

        // n=5: k=0 swaps 0,4; n=4: k=0 swaps 0,3; n=3: k=1 swaps 1,2; n=2: k=0 swaps 0,1.
        Assert.Equal(["c", "d", "b", "e", "a"], list);
        // The range shrinks by one per swap and stops at 2, since a single open place needs no
        // draw.
        Assert.Equal([5, 4, 3, 2], rng.Maxima);
        Assert.Equal(1, rng.Seeds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_shuffle_leaves_short_lists_alone(int count)
    {
        var rng = new ScriptedRandom(0);
        TestMatch.Session.Random = rng;
        var list = Enumerable.Range(7, count).ToList();

        MyUtil.MyShuffle(TestMatch.M, list);

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Empty(rng.Maxima);
    }

    [Fact]
    public void A_seeded_shuffle_is_a_permutation()
    {
        TestMatch.Session.Random = new SystemRandom(new Random(3));
        var list = Enumerable.Range(0, 28).ToList();
        MyUtil.MyShuffle(TestMatch.M, list);
        // Sorting must give 0 to 27 back, which shows nothing was lost or doubled. The next check
        // rules out a shuffle that moves nothing.
        Assert.Equal(Enumerable.Range(0, 28), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 28), list);
    }

    [Theory]
    [InlineData(0, "$0")]
    [InlineData(1000, "$1.000")]
    [InlineData(-370000, "-$370.000")]
    [InlineData(long.MinValue, "-$9.223.372.036.854.775.808")]
    public void A_debt_reads_with_its_sign_before_the_currency(long money, string text)
    {
        Assert.Equal(text, MyUtil.MoneyText(money));
    }
}

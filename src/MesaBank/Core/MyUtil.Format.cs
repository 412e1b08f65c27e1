using System.Globalization;
using MesaBank.Engine;

namespace MesaBank.Core;

public static partial class MyUtil
{
    /// <summary>
    /// "0" for zero, otherwise the digits grouped by threes with "." and a leading "-" when negative
    /// (2558000 gives "2.558.000"). Built by hand so that it reads the same where no culture data is installed.
    /// </summary>
    public static string FormatTextMoney(long money) => money == 0 ? "0" : Grouped(money);

    /// <summary>An amount as players read it: "$1.000", and a debt as "-$1.000" rather than "$-1.000".</summary>
    public static string MoneyText(long money) => money < 0 ? "-$" + FormatTextMoney(money)[1..] : "$" + FormatTextMoney(money);

    /// <summary>
    /// The keypad's form: "0" stays "0"; any other text is read as a signed 32-bit number (so "00" gives the
    /// empty text and a value beyond the range throws <see cref="OverflowException"/>).
    /// </summary>
    public static string FormatTextMoney(string money)
    {
        if (money == "0") return "0";
        int value = int.Parse(money, NumberStyles.Integer, NumberFormatInfo.CurrentInfo);
        // The grouping pattern writes nothing at all for zero.
        return value == 0 ? "" : Grouped(value);
    }

    private static string Grouped(long value)
    {
        // The magnitude as unsigned, so that long.MinValue has one too.
        ulong rest = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        Span<char> buf = stackalloc char[27];
        int pos = buf.Length, digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0) buf[--pos] = '.';
            buf[--pos] = (char)('0' + (int)(rest % 10));
            rest /= 10;
            digits++;
        } while (rest != 0);
        if (value < 0) buf[--pos] = '-';
        return new string(buf[pos..]);
    }

    /// <summary>Minutes and seconds, "mm:ss" with at least two digits for the minutes (599 gives "09:59").</summary>
    public static string ChangeTimeString(int timeSeconds)
    {
        int m = timeSeconds / 60, s = timeSeconds % 60;
        string separator = s >= 10 ? ":" : ":0";
        var inv = CultureInfo.InvariantCulture;
        string minutes = m.ToString(inv);
        return timeSeconds >= 600
            ? minutes + separator + s.ToString(inv)
            : "0" + minutes + separator + s.ToString(inv);
    }

    /// <summary>Shuffles in place with a freshly seeded generator from the match's source (the running loop's by default).</summary>
    public static void MyShuffle<T>(Match match, IList<T> list)
    {
        var rng = (match.Random ?? GameLoop.Current?.Random ?? new SystemRandom()).CreateSeeded();
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Plays the logo's entering or leaving animation when that changes whether it is shown.</summary>
    public static void AnimateLogo(bool isEntering)
    {
        if (isEntering == isLogoIn) return;
        var logo = GameLoop.Current?.FindByTag("LogoGame");
        if (logo == null) return;
        logo.GetComponent<Animator>()?.Play(isEntering ? "LogoGameEntering" : "LogoGameLeaving");
        isLogoIn = isEntering;
    }
}

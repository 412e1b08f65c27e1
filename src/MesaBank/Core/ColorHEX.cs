using MesaBank.Engine;

namespace MesaBank.Core;

public static class ColorHEX
{
    /// <summary>
    /// Reads "#rrggbb" or "rrggbb". Other lengths give opaque black; a character that is no hexadecimal
    /// digit is logged and gives opaque black.
    /// </summary>
    public static Color4 CreateColorHEX(string HEX)
    {
        var hex = HEX.AsSpan();
        if (hex.Length == 7) hex = hex[1..];
        else if (hex.Length != 6) return Color4.Black;

        int r = Pair(hex[0], hex[1]), g = Pair(hex[2], hex[3]), b = Pair(hex[4], hex[5]);
        if (r < 0 || g < 0 || b < 0)
        {
            GameLoop.Current?.Log.Error($"ColorHEX - cor hexadecimal inválida: \"{HEX}\"");
            return Color4.Black;
        }
        return new Color4(Component(r), Component(g), Component(b), 1f);
    }

    // The quotient in single precision, then kept to four decimals in double precision.
    private static float Component(int n) => (float)Math.Round((double)(n / 255f), 4, MidpointRounding.ToEven);

    private static int Pair(char hi, char lo)
    {
        int h = Digit(hi), l = Digit(lo);
        return h < 0 || l < 0 ? -1 : h * 16 + l;
    }

    private static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

using System.Globalization;
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// A colour as text, "r#g#b#a". Written with "." as decimal point whatever the locale; read with "." or ",",
/// so a match saved under one locale opens under another.
/// </summary>
public static class ColorText
{
    // A match holds a dozen colours and a save writes each one twice a statement line: the texts are made once.
    private static readonly Dictionary<Color4, string> written = new();
    private const int MaxWritten = 256;

    public static string Write(Color4 c)
    {
        lock (written)
        {
            if (written.TryGetValue(c, out var text)) return text;
            if (written.Count >= MaxWritten) written.Clear();
            text = string.Create(CultureInfo.InvariantCulture, $"{c.R}#{c.G}#{c.B}#{c.A}");
            written[c] = text;
            return text;
        }
    }

    /// <summary>Reads the first four pieces; false when there are fewer or one is no number from 0 to 1.</summary>
    public static bool TryParse(string? text, out Color4 color)
    {
        color = default;
        if (text == null) return false;
        Span<float> parts = stackalloc float[4];
        var rest = text.AsSpan();
        for (int i = 0; i < 4; i++)
        {
            int cut = rest.IndexOf('#');
            var piece = cut < 0 ? rest : rest[..cut];
            if (!TryParseComponent(piece, out parts[i])) return false;
            if (cut < 0)
            {
                if (i < 3) return false;
                break;
            }
            rest = rest[(cut + 1)..];
        }
        color = new Color4(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    public static Color4 Parse(string text) =>
        TryParse(text, out var c) ? c : throw new ErroException("ManagerStorage", "Cor inválida: " + text);

    private static bool TryParseComponent(ReadOnlySpan<char> piece, out float value)
    {
        value = 0;
        if (piece.Length == 0 || piece.Length > 32) return false;
        Span<char> buf = stackalloc char[piece.Length];
        for (int i = 0; i < piece.Length; i++) buf[i] = piece[i] == ',' ? '.' : piece[i];
        return float.TryParse(buf, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && value >= 0f && value <= 1f;
    }
}

/*
 * Turns the records of players who left the match into one JSON object and back. Text builds the
 * string and leaves writing it to the caller; Read fetches the bytes, hands them to Parse, and
 * turns the exceptions it expects from either step into null with a reason. Parse checks the
 * records only against fixed ranges and each other, while agreement with the match is tested by
 * Bankruptcies.Resume. No state is kept between calls, so the property names, their nesting and
 * the version number are the whole contract between Text and Parse.
 */
using MesaBank.Engine;
using System.Text;
using System.Text.Json;

namespace MesaBank.Core;

/// <summary>
/// The file beside the saved match that says who left it: JSON, plain values. It is outside input: its size is
/// bounded, a link or anything but a plain file is not read, and a value out of range refuses the whole file.
/// </summary>
public static class BankruptcyFile
{
    public const string FILE_NAME = "savedGameBankruptcies.json";
    /// <summary>
    /// Applied by Read alone: Parse called directly puts no bound on the length of its input.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    public static string Text(IEnumerable<Bankruptcy> all)
    {
        using var ms = new MemoryStream();
        // The writer buffers, so its block must close, flushing into the stream, before the bytes
        // are taken below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartArray("bankruptcies");
            foreach (var b in all)
            {
                w.WriteStartObject();
                w.WriteNumber("player", b.playerId);
                w.WriteString("name", b.playerName);
                w.WriteNumber("order", b.order);
                w.WriteNumber("creditor", b.creditorId);
                w.WriteNumber("lines", b.lines);
                w.WriteStartArray("deeds");
                foreach (var d in b.deeds)
                {
                    // A deed is a bare pair, index then place, and Parse reads it back by
                    // position: swapping the two writes breaks reading.
                    w.WriteStartArray();
                    w.WriteNumberValue(d.index);
                    w.WriteStringValue(d.place);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>The records of the file; none when there is no file. A file it refuses answers none and says why.</summary>
    public static List<Bankruptcy>? Read(string path, out string? refused)
    {
        refused = null;
        byte[]? bytes;
        try
        {
            // A link or anything but a plain file is never opened, and the size is bounded before it is read.
            bytes = DataFile.ReadAll(path, MaxFileBytes, out _, out refused);
            // With null bytes, only the refused text tells a missing file (null) from one that was
            // turned down.
            if (bytes == null) return null;
            if (bytes.Length == 0)
            {
                refused = "arquivo vazio";
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refused = ex.Message;
            return null;
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
            or DecoderFallbackException or ArgumentException or OverflowException)
        {
            refused = ex.Message;
            return null;
        }
    }

    public static List<Bankruptcy> Parse(ReadOnlySpan<byte> bytes)
    {
        // The strict decoder throws on malformed UTF-8 instead of putting replacement characters
        // into a name.
        var text = new UTF8Encoding(false, true).GetString(bytes);
        // Five levels are exactly what Text nests: root object, record list, record, deed list,
        // deed pair. One more level in the format needs a higher limit here.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 5 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || root.GetProperty("version").GetInt32() != 1) throw new FormatException("versão desconhecida");
        var arr = root.GetProperty("bankruptcies");
        if (arr.GetArrayLength() > 6) throw new FormatException("falências demais");
        var result = new List<Bankruptcy>();
        foreach (var o in arr.EnumerateArray())
        {
            int player = o.GetProperty("player").GetInt32();
            string name = o.GetProperty("name").GetString() ?? throw new FormatException("nome ausente");
            int order = o.GetProperty("order").GetInt32();
            int creditor = o.GetProperty("creditor").GetInt32();
            int lines = o.GetProperty("lines").GetInt32();
            // Creditor 0 is the bank, so it may be 0 where a player id starts at 1.
            if (player < 1 || player > 64 || creditor < 0 || creditor > 64 || creditor == player || order < 1 || order > 1000
                || lines < 1 || lines > 10_000_000 || name.Length > HistoryFile.MaxNameChars)
                throw new FormatException("falência fora do intervalo");
            // Orders must differ but may have gaps: 1 and 3 pass, 2 and 2 do not.
            if (result.Exists(b => b.playerId == player || b.order == order)) throw new FormatException("falência repetida");
            var deedsArr = o.GetProperty("deeds");
            if (deedsArr.GetArrayLength() > 1000) throw new FormatException("títulos demais");
            var deeds = new List<MovedDeed>();
            foreach (var d in deedsArr.EnumerateArray())
            {
                if (d.GetArrayLength() != 2) throw new FormatException("título malformado");
                int index = d[0].GetInt32();
                string place = d[1].GetString() ?? throw new FormatException("título sem nome");
                // Indexes must rise strictly within a record: 2 then 5 passes, while 5 then 2, or
                // 2 twice, refuses the file.
                if (index < 0 || index > 1000 || place.Length > HistoryFile.MaxNameChars || (deeds.Count > 0 && deeds[^1].index >= index))
                    throw new FormatException("título fora do intervalo");
                deeds.Add(new MovedDeed(index, place));
            }
            result.Add(new Bankruptcy(player, name, order, creditor, lines, deeds));
        }
        return result;
    }
}

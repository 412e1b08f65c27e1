using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The history's file: JSON lines, one entry or undo a line, plain values only. It is outside input: the
/// reader bounds every size, takes only the fields it knows with their ranges, and stops at the first line
/// it refuses, keeping what came before.
/// </summary>
public static class HistoryFile
{
    public const string FILE_NAME = "savedGameHistory.jsonl";
    public const int MaxFileBytes = 16 * 1024 * 1024;
    public const int MaxLineBytes = 4096;
    public const int MaxRecords = 100_000;
    public const int MaxNameChars = 64;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>One line read back: an entry, or the undo of the entry of <see cref="UndoOrder"/>.</summary>
    public sealed class Record
    {
        public HistoryEntry? Entry;
        public int UndoOrder;
        public DateTime UndoTime;
        /// <summary>The entry an undo takes back, as read before it.</summary>
        public HistoryEntry? Undone;
        /// <summary>The match's state after this line: the entry's own, or the undo's.</summary>
        public HistoryEntry State = null!;
        public string Line = "";
    }

    /// <summary>A whole line: every player with his name, balance and lines. The first line of a history is one.</summary>
    public static string EntryLine(HistoryEntry e) => Line(w =>
    {
        w.WriteNumber("order", e.order);
        w.WriteString("time", e.time.ToString(TimeFormat, CultureInfo.InvariantCulture));
        w.WriteString("kind", e.kind.ToString());
        w.WriteNumber("player", e.playerId);
        w.WriteString("playerName", e.playerName);
        w.WriteNumber("other", e.otherId);
        w.WriteString("otherName", e.otherName);
        w.WriteNumber("amount", e.amount);
        w.WriteString("place", e.place);
        w.WriteNumber("mortgageIndex", e.mortgageIndex);
        WriteState(w, e);
    });

    public static string UndoLine(HistoryEntry undone, HistoryEntry state) => Line(w =>
    {
        w.WriteNumber("undo", undone.order);
        w.WriteString("time", undone.undoneTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        WriteState(w, state);
    });

    /// <summary>
    /// An operation as the change it made to the line before it: seconds since that line, and only the players
    /// (and the mortgage count) it changed. Names come from the state before it, so a long match costs a
    /// few dozen bytes an operation.
    /// </summary>
    public static string ChangeLine(HistoryEntry e, HistoryEntry before, DateTime beforeTime) => Line(w =>
    {
        w.WriteNumber("n", e.order);
        w.WriteNumber("s", Seconds(e.time, beforeTime));
        w.WriteString("k", e.kind.ToString());
        w.WriteNumber("p", e.playerId);
        if (e.otherId != 0) w.WriteNumber("q", e.otherId);
        w.WriteNumber("a", e.amount);
        if (e.place.Length > 0) w.WriteString("x", e.place);
        if (e.mortgageIndex != -1) w.WriteNumber("i", e.mortgageIndex);
        WriteChange(w, e, before);
    });

    /// <summary>An undo as the change it made to the line before it.</summary>
    public static string UndoChangeLine(HistoryEntry undone, HistoryEntry state, HistoryEntry before, DateTime beforeTime) => Line(w =>
    {
        w.WriteNumber("u", undone.order);
        w.WriteNumber("s", Seconds(undone.undoneTime, beforeTime));
        WriteChange(w, state, before);
    });

    /// <summary>Whether <paramref name="now"/> can be written as a change of <paramref name="before"/>: the same players, by id and name.</summary>
    public static bool SamePlayers(HistoryEntry before, HistoryEntry now)
    {
        if (before.players.Length != now.players.Length) return false;
        for (int i = 0; i < now.players.Length; i++)
            if (before.players[i].id != now.players[i].id || before.players[i].name != now.players[i].name) return false;
        return true;
    }

    /// <summary>Whole seconds between the two times as whole lines write them, so that a chain of change lines never drifts.</summary>
    private static long Seconds(DateTime time, DateTime before) => time.Ticks / TimeSpan.TicksPerSecond - before.Ticks / TimeSpan.TicksPerSecond;

    private static void WriteChange(Utf8JsonWriter w, HistoryEntry s, HistoryEntry before)
    {
        w.WriteStartArray("d");
        for (int i = 0; i < s.players.Length; i++)
        {
            var p = s.players[i];
            if (p == before.players[i]) continue;
            w.WriteStartArray();
            w.WriteNumberValue(p.id);
            w.WriteNumberValue(p.money);
            w.WriteNumberValue(p.lines);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        if (s.mortgages != before.mortgages) w.WriteNumber("m", s.mortgages);
    }

    private static void WriteState(Utf8JsonWriter w, HistoryEntry s)
    {
        w.WriteStartArray("players");
        foreach (var p in s.players)
        {
            w.WriteStartArray();
            w.WriteNumberValue(p.id);
            w.WriteStringValue(p.name);
            w.WriteNumberValue(p.money);
            w.WriteNumberValue(p.lines);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteNumber("mortgages", s.mortgages);
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? lineBuffer;

    private static string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = lineBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Whether a history of that many lines and bytes is one the reader takes whole: the app never writes more.</summary>
    public static bool Fits(int lines, long bytes) => lines <= MaxRecords && bytes <= MaxFileBytes;

    /// <summary>The whole history, replacing the file only once the new one is complete.</summary>
    public static void WriteAll(string path, IReadOnlyList<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append('\n');
        AtomicFile.WriteText(path, sb.ToString());
    }

    /// <summary>
    /// Lines added at the end in one write; a line cut short by a kill is refused at the next read. Only a
    /// regular file is appended to: a link or a pipe in its place is refused, never written through.
    /// </summary>
    public static void Append(string path, IReadOnlyList<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(sb.ToString());
        using var fs = DataFile.OpenAppend(path);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public static List<Record>? Read(string path, out string? refused) => Read(path, out refused, out _);

    /// <summary>
    /// The records of the file, up to the first line refused; none when there is no file or it cannot be
    /// read at all. <paramref name="refused"/> says why the reading stopped early, if it did;
    /// <paramref name="damaged"/> whether the file is damaged (anything refused but a last line a kill cut short).
    /// A link, a pipe or a device in the file's place is never opened, and is damage.
    /// </summary>
    public static List<Record>? Read(string path, out string? refused, out bool damaged)
    {
        damaged = false;
        byte[]? bytes;
        try
        {
            bytes = DataFile.ReadAll(path, MaxFileBytes, out var kind, out refused);
            if (refused != null)
            {
                damaged = kind != DataFileKind.Directory;
                return null;
            }
            if (bytes == null) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refused = ex.Message;
            return null;
        }
        return Parse(bytes, out refused, out damaged);
    }

    public static List<Record> Parse(ReadOnlySpan<byte> bytes, out string? refused) => Parse(bytes, out refused, out _);

    public static List<Record> Parse(ReadOnlySpan<byte> bytes, out string? refused, out bool damaged)
    {
        refused = null;
        damaged = false;
        var records = new List<Record>();
        // Editors add a byte-order mark; it says nothing of the lines.
        int start = bytes.StartsWith("\uFEFF"u8) ? 3 : 0, number = 0;
        var read = new Reading();
        while (start < bytes.Length)
        {
            number++;
            int nl = bytes[start..].IndexOf((byte)'\n');
            if (nl < 0)
            {
                // The last line was cut short before its end: a kill during an append, not damage.
                refused = "linha " + number + " incompleta";
                break;
            }
            var line = bytes.Slice(start, nl);
            start += nl + 1;
            damaged = true;
            if (records.Count >= MaxRecords)
            {
                refused = "registros demais";
                break;
            }
            if (line.Length > MaxLineBytes)
            {
                refused = "linha " + number + " longa demais";
                break;
            }
            try
            {
                var r = ParseLine(line, read);
                records.Add(r);
                damaged = false;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or OverflowException or InvalidOperationException
                or KeyNotFoundException or DecoderFallbackException or ArgumentException)
            {
                refused = "linha " + number + ": " + ex.Message;
                break;
            }
        }
        return records;
    }

    /// <summary>What the lines so far hold, for the checks of the next one.</summary>
    private sealed class Reading
    {
        public readonly Dictionary<int, HistoryEntry> entries = new();
        public readonly HashSet<int> undone = new();
        public int lastOrder;
        /// <summary>The state and time after the line before: what a change line is read against.</summary>
        public HistoryEntry? last;
        public DateTime lastTime;
        public readonly UTF8Encoding utf8 = new(false, true);
    }

    private static readonly JsonDocumentOptions LineOptions = new() { MaxDepth = 4 };

    private static Record ParseLine(ReadOnlySpan<byte> line, Reading read)
    {
        var text = read.utf8.GetString(line);
        using var doc = JsonDocument.Parse(text, LineOptions);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("não é um objeto");
        var r = new Record { Line = text };
        // A whole line (the first of every history, and every line of the older format) or a change line.
        bool whole;
        if (o.TryGetProperty("undo", out var undo) || o.TryGetProperty("order", out _)) whole = true;
        else if (o.TryGetProperty("u", out undo) || o.TryGetProperty("n", out _)) whole = false;
        else throw new FormatException("linha sem ordem");
        if (undo.ValueKind != JsonValueKind.Undefined)
        {
            r.UndoOrder = undo.GetInt32();
            if (!read.entries.TryGetValue(r.UndoOrder, out var target) || target.IsBarrier)
                throw new FormatException("desfaz uma operação inexistente");
            if (read.undone.Contains(r.UndoOrder)) throw new FormatException("operação desfeita duas vezes");
            r.State = new HistoryEntry();
            if (whole)
            {
                r.UndoTime = Time(o);
                ReadState(o, r.State);
            }
            else
            {
                r.UndoTime = After(o, read);
                ReadChange(o, read, r.State);
            }
            read.undone.Add(r.UndoOrder);
            r.Undone = target;
            read.last = r.State;
            read.lastTime = r.UndoTime;
            return r;
        }
        HistoryEntry e;
        if (whole)
        {
            e = new HistoryEntry
            {
                order = o.GetProperty("order").GetInt32(),
                time = Time(o),
                kind = Kind(Str(o, "kind", 20)),
                playerId = o.GetProperty("player").GetInt32(),
                playerName = Str(o, "playerName", MaxNameChars),
                otherId = o.GetProperty("other").GetInt32(),
                otherName = Str(o, "otherName", MaxNameChars),
                amount = o.GetProperty("amount").GetInt64(),
                place = Str(o, "place", MaxNameChars),
                mortgageIndex = o.GetProperty("mortgageIndex").GetInt32(),
            };
            ReadState(o, e);
        }
        else
        {
            e = new HistoryEntry
            {
                order = o.GetProperty("n").GetInt32(),
                time = After(o, read),
                kind = Kind(Str(o, "k", 20)),
                playerId = o.GetProperty("p").GetInt32(),
                otherId = o.TryGetProperty("q", out var q) ? q.GetInt32() : 0,
                amount = o.GetProperty("a").GetInt64(),
                place = o.TryGetProperty("x", out _) ? Str(o, "x", MaxNameChars) : "",
                mortgageIndex = o.TryGetProperty("i", out var i) ? i.GetInt32() : -1,
            };
            if (e.IsBarrier) throw new FormatException("saldos sem os nomes");
            ReadChange(o, read, e);
            e.playerName = NameOf(e, e.playerId);
            e.otherName = e.otherId == 0 ? "" : NameOf(e, e.otherId);
        }
        if (e.order <= read.lastOrder) throw new FormatException("ordem fora de sequência");
        if (e.amount < 0) throw new FormatException("valor negativo");
        if (e.IsBarrier != (e.playerId == 0)) throw new FormatException("jogador ausente");
        if (e.playerId < 0 || e.playerId > 64 || e.otherId < 0 || e.otherId > 64) throw new FormatException("jogador fora do intervalo");
        if ((e.kind == HistoryKind.PayPlayer) != (e.otherId != 0)) throw new FormatException("recebedor ausente");
        if (e.mortgageIndex < -1 || e.mortgageIndex > 1000) throw new FormatException("posição de hipoteca fora do intervalo");
        if (!e.IsBarrier && !Array.Exists(e.players, p => p.id == e.playerId)) throw new FormatException("jogador desconhecido");
        if (read.lastOrder == 0 && !e.IsBarrier) throw new FormatException("o histórico não começa pelos saldos");
        read.lastOrder = e.order;
        read.entries[e.order] = e;
        read.last = e;
        read.lastTime = e.time;
        r.Entry = e;
        r.State = e;
        return r;
    }

    /// <summary>The name a change line's player had in the state before it.</summary>
    private static string NameOf(HistoryEntry e, int id)
    {
        foreach (var p in e.players)
            if (p.id == id) return p.name;
        throw new FormatException("jogador desconhecido");
    }

    /// <summary>A change line's time: whole seconds after the line before it (back, when the clock was set back).</summary>
    private static DateTime After(JsonElement o, Reading read)
    {
        if (read.last == null) throw new FormatException("o histórico não começa pelos saldos");
        long s = o.GetProperty("s").GetInt64();
        if (s < -MaxSecondsApart || s > MaxSecondsApart) throw new FormatException("hora fora do intervalo");
        // Whole seconds of the line before, as its text has them; past the calendar's ends AddSeconds refuses.
        return new DateTime(read.lastTime.Ticks - read.lastTime.Ticks % TimeSpan.TicksPerSecond, read.lastTime.Kind).AddSeconds(s);
    }

    private const long MaxSecondsApart = 200L * 366 * 24 * 3600;

    /// <summary>The state before a change line with the players and mortgage count it names replaced.</summary>
    private static void ReadChange(JsonElement o, Reading read, HistoryEntry e)
    {
        var before = read.last ?? throw new FormatException("o histórico não começa pelos saldos");
        var players = (HistoryPlayerState[])before.players.Clone();
        var arr = o.GetProperty("d");
        if (arr.GetArrayLength() > players.Length) throw new FormatException("jogadores demais");
        int from = 0;
        foreach (var p in arr.EnumerateArray())
        {
            if (p.GetArrayLength() != 3) throw new FormatException("jogador malformado");
            int id = p[0].GetInt32();
            // In the order of the players, each once.
            int k = from;
            while (k < players.Length && players[k].id != id) k++;
            if (k == players.Length) throw new FormatException("jogador malformado");
            var s = players[k] with { money = p[1].GetInt64(), lines = p[2].GetInt32() };
            if (s.lines < 0) throw new FormatException("jogador malformado");
            players[k] = s;
            from = k + 1;
        }
        e.players = players;
        e.mortgages = o.TryGetProperty("m", out var m) ? m.GetInt32() : before.mortgages;
        if (e.mortgages < 0 || e.mortgages > 1000) throw new FormatException("hipotecas fora do intervalo");
    }

    /// <summary>Only the names of the kinds, never a number standing for one.</summary>
    private static HistoryKind Kind(string text)
    {
        foreach (var k in Enum.GetValues<HistoryKind>())
            if (k.ToString() == text) return k;
        throw new FormatException("tipo desconhecido");
    }

    private static DateTime Time(JsonElement o) =>
        DateTime.ParseExact(Str(o, "time", 19), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None);

    private static string Str(JsonElement o, string name, int max)
    {
        var s = o.GetProperty(name).GetString() ?? throw new FormatException(name + " ausente");
        if (s.Length > max) throw new FormatException(name + " longo demais");
        return s;
    }

    private static void ReadState(JsonElement o, HistoryEntry e)
    {
        var arr = o.GetProperty("players");
        int n = arr.GetArrayLength();
        if (n > 6) throw new FormatException("jogadores demais");
        e.players = new HistoryPlayerState[n];
        int i = 0;
        foreach (var p in arr.EnumerateArray())
        {
            if (p.GetArrayLength() != 4) throw new FormatException("jogador malformado");
            var s = new HistoryPlayerState(p[0].GetInt32(), p[1].GetString() ?? "", p[2].GetInt64(), p[3].GetInt32());
            if (s.id < 1 || s.id > 64 || s.name.Length > MaxNameChars || s.lines < 0 || (i > 0 && e.players[i - 1].id >= s.id))
                throw new FormatException("jogador malformado");
            e.players[i++] = s;
        }
        e.mortgages = o.GetProperty("mortgages").GetInt32();
        if (e.mortgages < 0 || e.mortgages > 1000) throw new FormatException("hipotecas fora do intervalo");
    }
}

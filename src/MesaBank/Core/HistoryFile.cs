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
        if (e.kind == HistoryKind.Earlier) w.WriteString("opened", e.opened.ToString(TimeFormat, CultureInfo.InvariantCulture));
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

    private static string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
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
        public readonly Fields fields = new();
    }

    /// <summary>The fields of one line as read, none for those it lacks; the last of a repeated name counts.</summary>
    private sealed class Fields
    {
        public int? order, undo, player, other, mortgageIndex, mortgages;
        public long? amount, seconds;
        public string? time, kind, playerName, otherName, place, opened;
        public bool change;
        public readonly List<HistoryPlayerState> players = new();
        public bool hasPlayers;

        public void Clear()
        {
            order = undo = player = other = mortgageIndex = mortgages = null;
            amount = seconds = null;
            time = kind = playerName = otherName = place = opened = null;
            change = hasPlayers = false;
            players.Clear();
        }
    }

    private static readonly JsonReaderOptions LineOptions = new() { MaxDepth = 4 };

    /// <summary>
    /// One line, read straight from its bytes with the reader (no document built): a long history is read at a
    /// fraction of the cost of the saved match.
    /// </summary>
    private static Record ParseLine(ReadOnlySpan<byte> line, Reading read)
    {
        var text = read.utf8.GetString(line);
        var f = read.fields;
        f.Clear();
        ReadFields(line, f);
        var r = new Record { Line = text };
        if (f.undo is { } undone)
        {
            r.UndoOrder = undone;
            if (!read.entries.TryGetValue(r.UndoOrder, out var target) || target.IsBarrier)
                throw new FormatException("desfaz uma operação inexistente");
            if (read.undone.Contains(r.UndoOrder)) throw new FormatException("operação desfeita duas vezes");
            r.State = new HistoryEntry();
            r.UndoTime = f.change ? After(f, read) : Time(f.time, "time");
            State(f, read, r.State);
            read.undone.Add(r.UndoOrder);
            r.Undone = target;
            read.last = r.State;
            read.lastTime = r.UndoTime;
            return r;
        }
        var e = new HistoryEntry
        {
            order = Need(f.order, "order"),
            time = f.change ? After(f, read) : Time(f.time, "time"),
            kind = Kind(Str(f.kind, "kind", 20)),
            playerId = Need(f.player, "player"),
            otherId = f.change ? f.other ?? 0 : Need(f.other, "other"),
            amount = Need(f.amount, "amount"),
            place = f.change ? (f.place == null ? "" : Str(f.place, "place", MaxNameChars)) : Str(f.place, "place", MaxNameChars),
            mortgageIndex = f.change ? f.mortgageIndex ?? -1 : Need(f.mortgageIndex, "mortgageIndex"),
        };
        if (f.change)
        {
            if (e.IsBarrier) throw new FormatException("saldos sem os nomes");
            State(f, read, e);
            e.playerName = NameOf(e, e.playerId);
            e.otherName = e.otherId == 0 ? "" : NameOf(e, e.otherId);
        }
        else
        {
            e.playerName = Str(f.playerName, "playerName", MaxNameChars);
            e.otherName = Str(f.otherName, "otherName", MaxNameChars);
            if (e.kind == HistoryKind.Earlier) e.opened = f.opened == null ? e.time : Time(f.opened, "opened");
            State(f, read, e);
        }
        if (e.order <= read.lastOrder) throw new FormatException("ordem fora de sequência");
        if (e.amount < 0) throw new FormatException("valor negativo");
        if (e.IsBarrier != (e.playerId == 0)) throw new FormatException("jogador ausente");
        if (e.playerId < 0 || e.playerId > 64 || e.otherId < 0 || e.otherId > 64) throw new FormatException("jogador fora do intervalo");
        if (e.kind == HistoryKind.PayPlayer ? e.otherId == 0 : e.otherId != 0 && e.kind != HistoryKind.Bankruptcy) throw new FormatException("recebedor ausente");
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

    /// <summary>
    /// The known fields of a line, by name, of the kind each must be (a number read as a string, or past its
    /// range, is refused); unknown ones are passed over. A whole line names its order (or the undone one), a
    /// change line <c>n</c> (or <c>u</c>).
    /// </summary>
    private static void ReadFields(ReadOnlySpan<byte> line, Fields f)
    {
        var reader = new Utf8JsonReader(line, LineOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("não é um objeto");
        bool whole = false, change = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.ValueSpan;
            bool escaped = reader.ValueIsEscaped;
            reader.Read();
            if (escaped) { reader.Skip(); continue; }
            switch (name)
            {
                case var _ when name.SequenceEqual("order"u8): f.order = reader.GetInt32(); whole = true; break;
                case var _ when name.SequenceEqual("undo"u8): f.undo = reader.GetInt32(); whole = true; break;
                case var _ when name.SequenceEqual("n"u8): f.order = reader.GetInt32(); change = true; break;
                case var _ when name.SequenceEqual("u"u8): f.undo = reader.GetInt32(); change = true; break;
                case var _ when name.SequenceEqual("time"u8): f.time = reader.GetString(); break;
                case var _ when name.SequenceEqual("s"u8): f.seconds = reader.GetInt64(); break;
                case var _ when name.SequenceEqual("kind"u8) || name.SequenceEqual("k"u8): f.kind = reader.GetString(); break;
                case var _ when name.SequenceEqual("player"u8) || name.SequenceEqual("p"u8): f.player = reader.GetInt32(); break;
                case var _ when name.SequenceEqual("playerName"u8): f.playerName = reader.GetString(); break;
                case var _ when name.SequenceEqual("other"u8) || name.SequenceEqual("q"u8): f.other = reader.GetInt32(); break;
                case var _ when name.SequenceEqual("otherName"u8): f.otherName = reader.GetString(); break;
                case var _ when name.SequenceEqual("amount"u8) || name.SequenceEqual("a"u8): f.amount = reader.GetInt64(); break;
                case var _ when name.SequenceEqual("place"u8) || name.SequenceEqual("x"u8): f.place = reader.GetString(); break;
                case var _ when name.SequenceEqual("mortgageIndex"u8) || name.SequenceEqual("i"u8): f.mortgageIndex = reader.GetInt32(); break;
                case var _ when name.SequenceEqual("mortgages"u8) || name.SequenceEqual("m"u8): f.mortgages = reader.GetInt32(); break;
                case var _ when name.SequenceEqual("opened"u8): f.opened = reader.GetString(); break;
                case var _ when name.SequenceEqual("players"u8): ReadPlayers(ref reader, f, 4); f.hasPlayers = true; break;
                case var _ when name.SequenceEqual("d"u8): ReadPlayers(ref reader, f, 3); f.hasPlayers = true; break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new FormatException("não é um objeto");
        // Anything after the object is refused by the reader itself.
        reader.Read();
        if (whole == change) throw new FormatException(whole ? "linha de dois formatos" : "linha sem ordem");
        f.change = change;
    }

    /// <summary>The players of a whole line, <c>[id, name, money, lines]</c>, or of a change line, <c>[id, money, lines]</c>.</summary>
    private static void ReadPlayers(ref Utf8JsonReader reader, Fields f, int size)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new FormatException("jogadores não são uma lista");
        f.players.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray || f.players.Count >= 6) throw new FormatException(f.players.Count >= 6 ? "jogadores demais" : "jogador malformado");
            reader.Read();
            int id = reader.GetInt32();
            reader.Read();
            string name = "";
            if (size == 4)
            {
                name = reader.GetString() ?? "";
                reader.Read();
            }
            long money = reader.GetInt64();
            reader.Read();
            int lines = reader.GetInt32();
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new FormatException("jogador malformado");
            f.players.Add(new HistoryPlayerState(id, name, money, lines));
        }
    }

    private static T Need<T>(T? value, string name) where T : struct => value ?? throw new FormatException(name + " ausente");

    /// <summary>The state a line leaves: a whole line's own, or the state before a change line with what it changed.</summary>
    private static void State(Fields f, Reading read, HistoryEntry e)
    {
        if (!f.hasPlayers) throw new FormatException("jogadores ausentes");
        if (f.change)
        {
            ReadChange(f, read, e);
            return;
        }
        e.players = new HistoryPlayerState[f.players.Count];
        for (int i = 0; i < e.players.Length; i++)
        {
            var s = f.players[i];
            if (s.id < 1 || s.id > 64 || s.name.Length > MaxNameChars || s.lines < 0 || (i > 0 && e.players[i - 1].id >= s.id))
                throw new FormatException("jogador malformado");
            e.players[i] = s;
        }
        e.mortgages = Need(f.mortgages, "mortgages");
        if (e.mortgages < 0 || e.mortgages > 1000) throw new FormatException("hipotecas fora do intervalo");
    }

    /// <summary>The name a change line's player had in the state before it.</summary>
    private static string NameOf(HistoryEntry e, int id)
    {
        foreach (var p in e.players)
            if (p.id == id) return p.name;
        throw new FormatException("jogador desconhecido");
    }

    /// <summary>A change line's time: whole seconds after the line before it (back, when the clock was set back).</summary>
    private static DateTime After(Fields f, Reading read)
    {
        if (read.last == null) throw new FormatException("o histórico não começa pelos saldos");
        long s = Need(f.seconds, "s");
        if (s < -MaxSecondsApart || s > MaxSecondsApart) throw new FormatException("hora fora do intervalo");
        // Whole seconds of the line before, as its text has them; past the calendar's ends AddSeconds refuses.
        return new DateTime(read.lastTime.Ticks - read.lastTime.Ticks % TimeSpan.TicksPerSecond, read.lastTime.Kind).AddSeconds(s);
    }

    private const long MaxSecondsApart = 200L * 366 * 24 * 3600;

    /// <summary>The state before a change line with the players and mortgage count it names replaced.</summary>
    private static void ReadChange(Fields f, Reading read, HistoryEntry e)
    {
        var before = read.last ?? throw new FormatException("o histórico não começa pelos saldos");
        var players = (HistoryPlayerState[])before.players.Clone();
        int from = 0;
        foreach (var p in f.players)
        {
            // In the order of the players, each once.
            int k = from;
            while (k < players.Length && players[k].id != p.id) k++;
            if (k == players.Length || p.lines < 0) throw new FormatException("jogador malformado");
            players[k] = players[k] with { money = p.money, lines = p.lines };
            from = k + 1;
        }
        e.players = players;
        e.mortgages = f.mortgages ?? before.mortgages;
        if (e.mortgages < 0 || e.mortgages > 1000) throw new FormatException("hipotecas fora do intervalo");
    }

    /// <summary>Only the names of the kinds, never a number standing for one.</summary>
    private static HistoryKind Kind(string text)
    {
        foreach (var (name, kind) in KindNames)
            if (name == text) return kind;
        throw new FormatException("tipo desconhecido");
    }

    private static readonly (string name, HistoryKind kind)[] KindNames = Enum.GetValues<HistoryKind>().Select(k => (k.ToString(), k)).ToArray();

    private static DateTime Time(string? text, string name) =>
        DateTime.ParseExact(Str(text, name, 19), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None);

    private static string Str(string? s, string name, int max)
    {
        if (s == null) throw new FormatException(name + " ausente");
        if (s.Length > max) throw new FormatException(name + " longo demais");
        return s;
    }
}

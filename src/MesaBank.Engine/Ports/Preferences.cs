using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MesaBank.Engine;

/// <summary>Preferences held in memory; the base of the file store and the store of tests.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> ints = new();
    protected readonly Dictionary<string, float> floats = new();
    protected readonly Dictionary<string, string> strings = new();

    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; }
    public void SetFloat(string key, float value) { Remove(key); floats[key] = value; }
    public void SetString(string key, string value) { Remove(key); strings[key] = value; }

    private void Remove(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    public void Flush()
    {
        FlushCount++;
        Write();
    }

    protected virtual void Write() { }
}

/// <summary>
/// Preferences in one JSON file, replaced atomically on flush (written beside it, then renamed over it),
/// so a kill during a flush leaves the previous file whole. The store is best effort: a file that cannot be
/// read is set aside and the defaults used, a flush that fails is logged once and the values stay in memory.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string CORRUPT_SUFFIX = ".corrupt";
    /// <summary>A preferences file is a few hundred bytes; anything far larger is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly string path;
    private readonly ILog? log;
    private bool writeFailureLogged;

    public FilePreferences(string path, ILog? log = null)
    {
        this.path = path;
        this.log = log;
        AtomicFile.RemoveStale(path, log);
        Load();
    }

    /// <summary>Whether the last flush reached the disk.</summary>
    public bool LastFlushFailed { get; private set; }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            // Looked at before it is opened: a link, a pipe or a device is never read (a pipe would block the start).
            bytes = DataFile.ReadAll(path, MaxFileBytes, out var kind, out var refused);
            if (kind == DataFileKind.Directory)
            {
                log?.Warn($"Preferences: {path} is a folder, not a file; using the defaults");
                return;
            }
            if (refused != null || bytes is { Length: 0 })
            {
                SetAside(refused ?? "empty");
                return;
            }
            if (bytes == null) return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Preferences file cannot be opened, using the defaults and keeping it: {ex.Message}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            // One bad value costs only itself: the other settings, and the saved match's modes, stay.
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) ints[p.Name] = v;
                else Dropped(p);
            }
            foreach (var p in doc.RootElement.GetProperty("floats").EnumerateObject())
            {
                // 1e99 reads as infinity, which no later write could store: such a value is dropped.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v)) floats[p.Name] = v;
                else Dropped(p);
            }
            foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) strings[p.Name] = p.Value.GetString() ?? "";
                else Dropped(p);
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            // A damaged store starts over with defaults; the app must still start, and the damaged file is kept.
            ints.Clear(); floats.Clear(); strings.Clear();
            SetAside(ex.Message);
        }
    }

    private void Dropped(JsonProperty p)
    {
        var raw = p.Value.GetRawText();
        log?.Warn($"Preferences: {p.Name} holds {(raw.Length > 40 ? raw[..40] + "..." : raw)}, dropped");
    }

    /// <summary>Moves the damaged file to a free ".corrupt" name, never over an older one.</summary>
    private void SetAside(string why)
    {
        var target = DataFile.SetAside(path, CORRUPT_SUFFIX, out var error);
        if (target != null) log?.Warn($"Preferences file unreadable ({why}), starting with defaults; the damaged file is kept as {target}");
        else log?.Warn($"Preferences file unreadable ({why}), starting with defaults; it could not be set aside: {error}");
    }

    protected override void Write()
    {
        try
        {
            AtomicFile.Write(path, Serialise());
            if (LastFlushFailed) log?.Info("Preferences written again");
            LastFlushFailed = false;
            writeFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastFlushFailed = true;
            // Once per run of failures: the app goes on with the values in memory.
            if (!writeFailureLogged) log?.Warn($"Preferences could not be written, kept in memory: {ex.GetType().Name}: {ex.Message}");
            writeFailureLogged = true;
        }
    }

    private byte[] Serialise()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in ints) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            // JSON has no infinity: a value that is not finite is left out rather than failing the write.
            foreach (var kv in floats)
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in strings) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}

/// <summary>Writes a whole file so that readers see either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>A new name for the temporary copy a process writes beside a file: its id and a part nobody can guess.</summary>
    public static string TempPath(string path, int processId) => DataFile.TemporaryName(path, processId);

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPath(path, Environment.ProcessId);
        bool created = false;
        try
        {
            // Created exclusively: a name planted beforehand, a link above all, is never written through.
            using (var fs = DataFile.CreateNew(tmp))
            {
                created = true;
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            // The rename replaces the name itself: a link standing there is replaced, its target untouched.
            File.Move(tmp, path, overwrite: true);
            DataFile.SyncFolder(dir);
        }
        catch
        {
            // A failed write leaves no half copy behind.
            if (created)
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Removes the temporary copies of a file that processes killed between write and rename left behind.
    /// A copy whose process still runs is left alone: it may be in the middle of its write.
    /// </summary>
    public static int RemoveStale(string path, ILog? log)
    {
        int removed = 0;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return 0;
            var prefix = "." + Path.GetFileName(path) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                // "<pid>.<random>", or "<pid>" as earlier versions wrote it.
                var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                int dot = middle.IndexOf('.', StringComparison.Ordinal);
                if (dot >= 0) middle = middle[..dot];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (IsRunning(pid)) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                    log?.Info($"Removed {Path.GetFileName(file)}, left by a process that was stopped while writing");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log?.Warn($"Could not remove {file}: {ex.Message}");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warn($"Could not look for temporary files beside {path}: {ex.Message}");
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

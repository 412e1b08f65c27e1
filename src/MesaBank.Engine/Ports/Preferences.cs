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
/// so a kill during a flush leaves the previous file whole.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private readonly string path;
    private readonly ILog? log;

    public FilePreferences(string path, ILog? log = null)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            foreach (var p in doc.RootElement.GetProperty("floats").EnumerateObject()) floats[p.Name] = p.Value.GetSingle();
            foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A damaged store starts over with defaults; the app must still start.
            ints.Clear(); floats.Clear(); strings.Clear();
            log?.Warn($"Preferences file unreadable, starting with defaults: {ex.Message}");
        }
    }

    protected override void Write()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in ints) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in floats) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in strings) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        AtomicFile.Write(path, ms.ToArray());
    }
}

/// <summary>Writes a whole file so that readers see either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));
}

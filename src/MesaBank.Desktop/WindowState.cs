using System.Text.Json;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>The window's size, place and full-screen state, kept in the data folder for the next start (best effort).</summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The file is one short line of JSON; anything far larger is not ours and is never read.</summary>
    public const long MaxFileBytes = 4096;
    /// <summary>Coordinates beyond any screen's: a file holding them is not ours.</summary>
    private const int MaxCoordinate = 1_000_000;

    public static WindowState? Load(string path, ILog log)
    {
        AtomicFile.RemoveStale(path, log);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) log.Warn($"Window state: {path} is a folder, the window opens fitted to the screen");
                return null;
            }
            // Type and size before opening: a pipe or a device would block the start, a huge file fill the memory,
            // and a link may lead anywhere.
            if (info.LinkTarget != null)
            {
                log.Warn($"Window state: {path} is a link, not read; the window opens fitted to the screen");
                return null;
            }
            long length = info.Length;
            if (length == 0 || length > MaxFileBytes)
            {
                log.Warn($"Window state: {path} is {(length == 0 ? "empty or not a regular file" : $"{length} bytes")}, not read; the window opens fitted to the screen");
                return null;
            }
            var bytes = ReadAtMost(path, MaxFileBytes);
            if (bytes == null)
            {
                log.Warn($"Window state: {path} grew past {MaxFileBytes} bytes while read, ignored");
                return null;
            }
            var s = JsonSerializer.Deserialize(bytes, WindowStateJson.Default.WindowState);
            if (s == null || s.Width <= 0 || s.Height <= 0 || s.Width > MaxCoordinate || s.Height > MaxCoordinate ||
                Math.Abs((long)s.X) > MaxCoordinate || Math.Abs((long)s.Y) > MaxCoordinate)
            {
                log.Warn("Window state out of any screen's range, ignored");
                return null;
            }
            return s;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warn("Window state unreadable, the window opens fitted to the screen: " + ex.Message);
            return null;
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> (it changed since it was measured).</summary>
    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[limit + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total > limit ? null : buffer[..total];
    }

    public void Save(string path, ILog log)
    {
        try { AtomicFile.WriteText(path, JsonSerializer.Serialize(this, WindowStateJson.Default.WindowState)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn("Window state not written: " + ex.Message);
        }
    }
}

/// <summary>The file's reader and writer made at build time: no reflection, so it works ahead of time and starts sooner.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJson : System.Text.Json.Serialization.JsonSerializerContext;

using System.Buffers.Binary;

namespace MesaBank.Engine;

/// <summary>
/// Reads a clip's length from its file header without decoding it (OGG Vorbis, WAV). Only the file's first and
/// last 64 KiB are read (an Ogg page is never longer), so every clip of the app costs a few reads at start
/// rather than its whole file, and a huge file costs no more; a file with nothing to read (empty, a pipe, a
/// device) is not opened, since opening a pipe would wait for a writer.
/// </summary>
public static class ClipLength
{
    public const int Window = 64 * 1024;

    public static float Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 12) return 0;
            long length = info.Length;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            var head = ReadAt(fs, 0, (int)Math.Min(Window, length));
            if (head.Length >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return Wav(head, length);
            if (head.Length >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                long tailAt = Math.Max(0, length - Window);
                var tail = tailAt == 0 ? head : ReadAt(fs, tailAt, (int)(length - tailAt));
                return Ogg(head, tail);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static byte[] ReadAt(FileStream fs, long at, int count)
    {
        var b = new byte[count];
        fs.Position = at;
        int got = 0;
        for (int n; got < count && (n = fs.Read(b, got, count - got)) > 0;) got += n;
        return got == count ? b : b[..got];
    }

    private static float Wav(byte[] b, long fileLength)
    {
        int pos = 12, rate = 0, blockAlign = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            // A chunk longer than 2 GiB is no clip of ours, and a negative step would never end the walk.
            if (size < 0) return 0;
            if (id.SequenceEqual("fmt "u8) && pos + 22 <= b.Length)
            {
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 20));
            }
            else if (id.SequenceEqual("data"u8) && rate > 0 && blockAlign > 0)
                return (float)Math.Min((uint)size, fileLength - pos - 8) / blockAlign / rate;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    private static float Ogg(byte[] head, byte[] b)
    {
        // The identification header holds the sample rate; the last page's granule position is the sample count.
        int rate = 0;
        int vorbis = head.AsSpan().IndexOf("\u0001vorbis"u8);
        if (vorbis >= 0 && vorbis + 16 <= head.Length) rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(vorbis + 12));
        if (rate <= 0) return 0;
        for (int i = b.Length - 14; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
                if (granule > 0) return (float)granule / rate;
            }
        }
        return 0;
    }
}

public sealed class SilentClip(string name, float length) : IAudioClip
{
    public string Name { get; } = name;
    public float Length { get; } = length;
}

/// <summary>An output that plays nothing but keeps what it was told, for tests and machines without sound.</summary>
public sealed class SilentOutput(string name, Func<double>? now = null) : IAudioOutput
{
    private double startedAt;
    private double Now => now?.Invoke() ?? 0;

    public string Name { get; } = name;
    public IAudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public float Volume { get; set; } = 1;
    public List<string> Played { get; } = new();

    public bool IsPlaying
    {
        get
        {
            if (Clip == null || startedAt < 0) return false;
            if (Loop) return true;
            return Now - startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        startedAt = Now;
        if (Clip != null) Played.Add(Clip.Name);
    }

    public void Stop() => startedAt = -1;
}

/// <summary>Audio without a device: clips keep the lengths of their files.</summary>
public sealed class SilentAudio : IAudio
{
    public List<SilentOutput> Outputs { get; } = new();

    /// <summary>The clock a clip's length is measured on: the host's loop's real time.</summary>
    public Func<double>? Clock { get; set; }

    public IAudioClip LoadClip(string path) => new SilentClip(Path.GetFileNameWithoutExtension(path), ClipLength.Read(path));

    public IAudioOutput CreateOutput(string name)
    {
        var o = new SilentOutput(name, () => Clock?.Invoke() ?? 0);
        Outputs.Add(o);
        return o;
    }

    /// <summary>A released output stops; tests still see what it played.</summary>
    public void ReleaseOutput(IAudioOutput output) => output.Stop();

    public void Update() { }
}

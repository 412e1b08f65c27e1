using System.Buffers.Binary;

namespace MesaBank.Engine;

/// <summary>Reads a clip's length from its file header without decoding it (OGG Vorbis, WAV).</summary>
public static class ClipLength
{
    public static float Read(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return Wav(bytes);
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return Ogg(bytes);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static float Wav(byte[] b)
    {
        int pos = 12, rate = 0, blockAlign = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 20));
            }
            else if (id.SequenceEqual("data"u8) && rate > 0 && blockAlign > 0)
                return (float)Math.Min(size, b.Length - pos - 8) / blockAlign / rate;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    private static float Ogg(byte[] b)
    {
        // The identification header holds the sample rate; the last page's granule position is the sample count.
        int rate = 0;
        int vorbis = b.AsSpan().IndexOf("\u0001vorbis"u8);
        if (vorbis >= 0 && vorbis + 16 <= b.Length) rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(vorbis + 12));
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
public sealed class SilentOutput(string name) : IAudioOutput
{
    private double startedAt;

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
            var now = GameLoop.Current?.Time.RealTime ?? 0;
            return now - startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        startedAt = GameLoop.Current?.Time.RealTime ?? 0;
        if (Clip != null) Played.Add(Clip.Name);
    }

    public void Stop() => startedAt = -1;
}

/// <summary>Audio without a device: clips keep the lengths of their files.</summary>
public sealed class SilentAudio : IAudio
{
    public List<SilentOutput> Outputs { get; } = new();

    public IAudioClip LoadClip(string path) => new SilentClip(Path.GetFileNameWithoutExtension(path), ClipLength.Read(path));

    public IAudioOutput CreateOutput(string name)
    {
        var o = new SilentOutput(name);
        Outputs.Add(o);
        return o;
    }

    /// <summary>A released output stops; tests still see what it played.</summary>
    public void ReleaseOutput(IAudioOutput output) => output.Stop();

    public void Update() { }
}

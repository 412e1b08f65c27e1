using MesaBank.Engine;
using NVorbis;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// Sound through SDL's audio streams, decoded from OGG by NVorbis as it plays: each output keeps about a
/// second queued and tops it up once a frame (or when the idle window wakes for it), so no decoded clip stays
/// in memory once played. Without an audio device everything plays silently (one warning in the log), and
/// clips still know their lengths from their files.
/// </summary>
public sealed unsafe class SdlAudio : IAudio, IDisposable
{
    /// <summary>Seconds of sound an output keeps queued ahead of the device.</summary>
    public const float Ahead = 1.0f;
    /// <summary>Below this many seconds queued, the output decodes more.</summary>
    internal const float Refill = 0.5f;

    private readonly List<SdlOutput> outputs = new();
    private readonly ILog log;
    private readonly SDL_AudioDeviceID device;

    public SdlAudio(ILog log, string? driver = null)
    {
        this.log = log;
        if (driver != null) SDL_SetHint(SDL_HINT_AUDIO_DRIVER, driver);
        AlsaQuiet.Apply();
        if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };
            device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        }
        Available = device != 0;
        if (!Available) log.Warn("No audio device: the app plays silently (" + SDL_GetError() + ")");
    }

    public bool Available { get; }

    public IAudioClip LoadClip(string path)
    {
        float length = ClipLength.Read(path);
        var name = Path.GetFileNameWithoutExtension(path);
        if (!Available || !File.Exists(path)) return new SilentClip(name, length);
        return new FileClip(name, length, path);
    }

    public IAudioOutput CreateOutput(string name)
    {
        if (!Available) return new SilentOutput(name, () => GameLoop.Current?.Time.RealTime ?? 0);
        var o = new SdlOutput(device, log);
        outputs.Add(o);
        return o;
    }

    public void ReleaseOutput(IAudioOutput output)
    {
        output.Stop();
        if (output is SdlOutput s)
        {
            outputs.Remove(s);
            s.Dispose();
        }
    }

    public void Update()
    {
        foreach (var o in outputs) o.Feed();
    }

    /// <summary>Seconds until an output needs more sound decoded, or none while nothing streams.</summary>
    public double? SecondsUntilFeed()
    {
        double? soonest = null;
        foreach (var o in outputs)
            if (o.SecondsUntilFeed() is { } s && (soonest == null || s < soonest)) soonest = s;
        return soonest;
    }

    /// <summary>Whether any output still sounds (its decoder or the device's queue holds something).</summary>
    public bool AnyPlaying => outputs.Any(o => o.IsPlaying);

    /// <summary>Silences every output, as the app closes.</summary>
    public void StopAll()
    {
        foreach (var o in outputs) o.Dispose();
        outputs.Clear();
    }

    public void Dispose()
    {
        StopAll();
        if (Available) SDL_CloseAudioDevice(device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}

/// <summary>A clip is only its file and length: it is decoded while it plays, never kept.</summary>
internal sealed class FileClip(string name, float length, string path) : IAudioClip
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public string Path { get; } = path;
}

public sealed unsafe class SdlOutput : IAudioOutput, IDisposable
{
    private readonly SDL_AudioDeviceID device;
    private readonly ILog log;
    private SDL_AudioStream* stream;
    private VorbisReader? reader;
    private IAudioClip? clip;
    private float[] buffer = Array.Empty<float>();
    private bool mute;
    private float volume = 1;
    private int bytesPerSecond;

    internal SdlOutput(SDL_AudioDeviceID device, ILog log)
    {
        this.device = device;
        this.log = log;
    }

    public IAudioClip? Clip
    {
        get => clip;
        set { Stop(); clip = value; }
    }

    public bool Loop { get; set; }
    public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }
    public float Volume { get => volume; set { volume = value; ApplyVolume(); } }

    public bool IsPlaying => stream != null && (reader != null || SDL_GetAudioStreamQueued(stream) > 0);

    private float Level => mute ? 0 : float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0;

    private void ApplyVolume()
    {
        if (stream != null) SDL_SetAudioStreamGain(stream, Level);
    }

    public void Play()
    {
        Stop();
        if (clip is not FileClip c) return;
        try
        {
            reader = new VorbisReader(c.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            log.Warn($"Clip {c.Name} unreadable: {ex.Message}");
            reader = null;
            return;
        }
        var src = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = reader.Channels, freq = reader.SampleRate };
        bytesPerSecond = reader.Channels * reader.SampleRate * sizeof(float);
        if (stream == null)
        {
            stream = SDL_CreateAudioStream(&src, null);
            if (stream == null || !SDL_BindAudioStream(device, stream))
            {
                log.Warn("Audio stream refused: " + SDL_GetError());
                Release();
                return;
            }
        }
        else SDL_SetAudioStreamFormat(stream, &src, null);
        ApplyVolume();
        Feed();
    }

    /// <summary>Decodes until about a second is queued; at the end of the clip it loops or lets its decoder go.</summary>
    public void Feed()
    {
        if (reader == null || stream == null) return;
        int target = (int)(bytesPerSecond * SdlAudio.Ahead);
        int queued = SDL_GetAudioStreamQueued(stream);
        if (queued > bytesPerSecond * SdlAudio.Refill) return;
        int want = (target - queued) / sizeof(float);
        want -= want % reader.Channels;
        if (buffer.Length < want) buffer = new float[want];
        int got = 0;
        while (got < want)
        {
            int n;
            try { n = reader.ReadSamples(buffer, got, want - got); }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                log.Warn($"Clip {clip?.Name} stopped: {ex.Message}");
                n = 0;
                Loop = false;
            }
            if (n > 0) { got += n; continue; }
            if (Loop && reader.TotalSamples > 0)
            {
                reader.SamplePosition = 0;
                continue;
            }
            // Played to its end: the decoder and its buffers go; what is queued plays out.
            reader.Dispose();
            reader = null;
            SDL_FlushAudioStream(stream);
            break;
        }
        if (got > 0)
            fixed (float* p = buffer)
                SDL_PutAudioStreamData(stream, (nint)p, got * sizeof(float));
        if (reader == null) buffer = Array.Empty<float>();
    }

    /// <summary>Seconds of decoded sound waiting in the stream: never much more than <see cref="SdlAudio.Ahead"/>.</summary>
    public double QueuedSeconds => stream == null || bytesPerSecond == 0 ? 0 : SDL_GetAudioStreamQueued(stream) / (double)bytesPerSecond;

    /// <summary>Whether a decoder is open: only while the clip still has sound to decode.</summary>
    public bool Decoding => reader != null;

    public double? SecondsUntilFeed()
    {
        if (reader == null || stream == null || bytesPerSecond == 0) return null;
        double queued = SDL_GetAudioStreamQueued(stream) / (double)bytesPerSecond;
        return Math.Max(0, queued - SdlAudio.Refill);
    }

    public void Stop()
    {
        reader?.Dispose();
        reader = null;
        buffer = Array.Empty<float>();
        if (stream != null) SDL_ClearAudioStream(stream);
    }

    private void Release()
    {
        Stop();
        if (stream != null) SDL_DestroyAudioStream(stream);
        stream = null;
    }

    public void Dispose() => Release();
}

using MesaBank.Engine;
using Raylib_cs;

namespace MesaBank.Desktop;

/// <summary>
/// Sound through raylib. Without an audio device everything plays silently (one warning in the log)
/// and clips still know their lengths from their files.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    // Larger files stream instead of being decoded into memory at once.
    private const long StreamFromBytes = 400_000;
    private readonly List<RaylibOutput> outputs = new();
    /// <summary>
    /// Kept so that Dispose can unload what the clips loaded; outputs only borrow the handles.
    /// </summary>
    private readonly List<RaylibClip> clips = new();

    public RaylibAudio(ILog log)
    {
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) log.Warn("No audio device: the app plays silently");
    }

    public bool Available { get; }

    public IAudioClip LoadClip(string path)
    {
        // Read before the device check, so a silent clip carries its length too.
        float length = ClipLength.Read(path);
        var name = Path.GetFileNameWithoutExtension(path);
        if (!Available || !File.Exists(path)) return new SilentClip(name, length);
        // A file of exactly 400,000 bytes is still decoded whole; one byte more streams.
        var clip = new RaylibClip(name, length, path, new FileInfo(path).Length > StreamFromBytes);
        clips.Add(clip);
        return clip;
    }

    public IAudioOutput CreateOutput(string name)
    {
        if (!Available) return new SilentOutput(name);
        var o = new RaylibOutput();
        outputs.Add(o);
        return o;
    }

    public void ReleaseOutput(IAudioOutput output)
    {
        // Stopped while still listed; after removal neither Update nor StopAll reaches it.
        output.Stop();
        if (output is RaylibOutput r) outputs.Remove(r);
    }

    public void Update()
    {
        foreach (var o in outputs) o.Update();
    }

    /// <summary>Silences every output, as the app closes.</summary>
    public void StopAll()
    {
        foreach (var o in outputs) o.Stop();
        outputs.Clear();
    }

    public void Dispose()
    {
        // Without a device LoadClip added no clips, so there is nothing to unload.
        if (!Available) return;
        foreach (var c in clips)
        {
            // Both handles are null for a clip that was never played. Unloading comes before the
            // device closes.
            if (c.Sound is { } s) Raylib.UnloadSound(s);
            if (c.Music is { } m) Raylib.UnloadMusicStream(m);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A clip decoded on its first play, so start-up does not wait for every narration.</summary>
internal sealed class RaylibClip(string name, float length, string path, bool stream) : IAudioClip
{
    private bool loaded;

    public string Name { get; } = name;
    public float Length { get; } = length;
    /// <summary>
    /// At most one of Sound and Music is set, chosen by the stream flag; both stay null until
    /// EnsureLoaded.
    /// </summary>
    public Sound? Sound { get; private set; }
    public Music? Music { get; private set; }

    public void EnsureLoaded()
    {
        if (loaded) return;
        // Set before loading, so the file is tried once and later plays reuse the result.
        loaded = true;
        if (stream) Music = Raylib.LoadMusicStream(path);
        else Sound = Raylib.LoadSound(path);
    }
}

internal sealed class RaylibOutput : IAudioOutput
{
    private IAudioClip? clip;
    private bool mute;
    private float volume = 1;
    private bool playing;

    public IAudioClip? Clip
    {
        get => clip;
        // Stop acts on the current clip, so it must run before the swap or the old clip would play
        // on.
        set { Stop(); clip = value; }
    }

    public bool Loop { get; set; }
    public bool Mute { get => mute; set { mute = value; ApplyVolume(); } }
    public float Volume { get => volume; set { volume = value; ApplyVolume(); } }

    /// <summary>
    /// Needs both the output's own flag and raylib's answer: the flag stays true when a clip runs
    /// out, and raylib then reports the end.
    /// </summary>
    public bool IsPlaying => clip is RaylibClip c && playing &&
        (c.Sound is { } s ? (bool)Raylib.IsSoundPlaying(s) : c.Music is { } m && (bool)Raylib.IsMusicStreamPlaying(m));

    private float Level => mute ? 0 : Math.Clamp(volume, 0, 1);

    private void ApplyVolume()
    {
        // Before the first Play there is no handle to set; the value waits in its field until Play
        // applies it.
        if (clip is not RaylibClip c) return;
        if (c.Sound is { } s) Raylib.SetSoundVolume(s, Level);
        if (c.Music is { } m) Raylib.SetMusicVolume(m, Level);
    }

    public void Play()
    {
        if (clip is not RaylibClip c) return;
        c.EnsureLoaded();
        // After EnsureLoaded, because only then is there a handle to take the volume.
        ApplyVolume();
        // Stopping first makes a second Play restart the sound from its beginning.
        if (c.Sound is { } s) { Raylib.StopSound(s); Raylib.PlaySound(s); }
        if (c.Music is { } m)
        {
            var music = m;
            music.Looping = Loop;
            Raylib.StopMusicStream(music);
            Raylib.PlayMusicStream(music);
        }
        playing = true;
    }

    public void Stop()
    {
        playing = false;
        if (clip is not RaylibClip c) return;
        if (c.Sound is { } s) Raylib.StopSound(s);
        if (c.Music is { } m) Raylib.StopMusicStream(m);
    }

    public void Update()
    {
        // Decoded sounds need no feeding; only a playing music stream has its buffers refilled
        // here.
        if (!playing || clip is not RaylibClip { Music: { } m }) return;
        Raylib.UpdateMusicStream(m);
        // A looping stream restarts itself; a short one simply ends.
        if (Loop && !Raylib.IsMusicStreamPlaying(m)) Raylib.PlayMusicStream(m);
    }
}

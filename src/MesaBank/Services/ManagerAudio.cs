using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>
/// The one sound service: the music, every effect by name, effects in sequence, mute and the two volumes,
/// restored from the preferences when it starts. It also holds the narrated event-card clips.
/// </summary>
public sealed class ManagerAudio : Component, IClickSound
{
    public IAudioOutput audioMusic = null!;
    public IAudioOutput audioSoundEffects = null!;
    public IAudioOutput audioSoundEffectPopup = null!;
    public IAudioClip Intro = null!;

    public AudioImprevistoApp audioImprevistoApp = new();
    public AudioImprevisto2018 audioImprevisto2018 = new();

    public IAudioOutput[] arrayAudioSourceMusic = Array.Empty<IAudioOutput>();
    public IAudioOutput[] arrayAudioSourceSoundEffects = Array.Empty<IAudioOutput>();

    private IAudioOutput[] ownOutputs = Array.Empty<IAudioOutput>();
    private readonly Dictionary<SoundEffectTypes, IAudioClip> effects = new();

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
        Loop.Services.Set<IClickSound>(this);
        var audio = Loop.Audio;
        audioMusic = audio.CreateOutput("Music");
        audioSoundEffects = audio.CreateOutput("SoundEffects");
        audioSoundEffectPopup = audio.CreateOutput("SoundEffectPopup");
        ownOutputs = new[] { audioMusic, audioSoundEffects, audioSoundEffectPopup };
        arrayAudioSourceMusic = new[] { audioMusic };
        arrayAudioSourceSoundEffects = new[] { audioSoundEffects, audioSoundEffectPopup };
        LoadClips(audio);
    }

    public override void Start()
    {
        var storage = Matches.FindStorage();
        if (storage == null) return;
        SetVolumeSoundEffects(storage.GetSoundVolume());
        SetVolumeMusic(storage.GetMusicVolume());
        SetMute(storage.GetMute() != 0);
    }

    public override void OnDestroy()
    {
        Loop.Release(this);
        if (Loop.Services.Find<IClickSound>() == this) Loop.Services.Remove<IClickSound>();
    }

    public void PlayClick() => PlaySound(SoundEffectTypes.Click1);

    private void LoadClips(IAudio audio)
    {
        // Unpacked without its assets folder, the app would play silently and time the event cards as if their
        // narrations were empty: say where it looked.
        if (!Directory.Exists(Assets.Path("sounds"))) Loop.Log.Warn("Sound clips not found in " + Assets.Root + ": the app plays silently");
        foreach (var row in SoundEffects.All)
            effects[row.Sound] = audio.LoadClip(Assets.Path("sounds", "effects", row.Clip + ".ogg"));
        Intro = audio.LoadClip(Assets.Path("sounds", "music", "soundtrack1.ogg"));

        FillNarration(audioImprevistoApp, "app", audio);
        FillNarration(audioImprevisto2018, "2018", audio);
        // This loop's session draws its event cards with these clips.
        Loop.Services.Find<MatchSession>()?.NarrateCards(audioImprevistoApp, audioImprevisto2018);
    }

    private static void FillNarration(NarrationClips record, string board, IAudio audio) =>
        record.Fill(slot => audio.LoadClip(Assets.Path("sounds", "narration", board, slot + ".ogg")));

    /// <summary>The clip an effect plays.</summary>
    public IAudioClip Clip(SoundEffectTypes sound) =>
        effects.TryGetValue(sound, out var clip) ? clip : throw new ErroException("ManagerAudio", "Som inexistente");

    /// <summary>Plays one effect at once and returns its clip's length in seconds.</summary>
    public float PlaySound(SoundEffectTypes soundToPlay)
    {
        if (!SoundEffects.TryGet(soundToPlay, out var row)) throw new ErroException("ManagerAudio", "Som inexistente");
        var output = row.Output == EffectOutput.Popup ? audioSoundEffectPopup : audioSoundEffects;
        output.Clip = Clip(soundToPlay);
        output.Play();
        return output.Clip.Length;
    }

    public void PlayMusic(MusicType musicToPlay)
    {
        if (musicToPlay != MusicType.Soundtrack1) throw new ErroException("ManagerAudio", "Som inexistente");
        audioMusic.Clip = Intro;
        audioMusic.Loop = true;
        audioMusic.Play();
    }

    /// <summary>Plays the effects one after the other, each to its end in game time; returns at once.</summary>
    public void PlaySoundsInOrder(List<SoundEffectTypes> sounds) => StartRoutine(InOrder(sounds));

    private IEnumerator InOrder(List<SoundEffectTypes> sounds)
    {
        // The list is read as the routine goes, not copied.
        for (int i = 0; i < sounds.Count; i++)
        {
            float length = PlaySound(sounds[i]);
            yield return new WaitSeconds(length);
        }
    }

    public void SetMute(bool isActive)
    {
        foreach (var o in ownOutputs) o.Mute = isActive;
        Matches.FindStorage()?.SetMute(isActive ? 1 : 0);
    }

    public bool GetMute() => audioMusic.Mute;

    public void SetVolumeSoundEffects(float newVolume)
    {
        foreach (var o in arrayAudioSourceSoundEffects) o.Volume = newVolume;
        Matches.FindStorage()?.SetSoundVolume(newVolume);
    }

    public void SetVolumeMusic(float newVolume)
    {
        foreach (var o in arrayAudioSourceMusic) o.Volume = newVolume;
        Matches.FindStorage()?.SetMusicVolume(newVolume);
    }

    public float GetVolumeSoundEffects() => audioSoundEffects.Volume;
    public float GetVolumeMusic() => audioMusic.Volume;
}

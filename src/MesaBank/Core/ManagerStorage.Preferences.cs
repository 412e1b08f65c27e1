using System.Globalization;

namespace MesaBank.Core;

// The device settings. Every setter flushes at once, so a value set just before the app is killed
// survives; every getter that finds its key missing stores the default through its setter.
public sealed partial class ManagerStorage
{
    public const string KEY_MUSIC_VOLUME = "MusicVolume";
    public const string KEY_SOUND_VOLUME = "SoundVolume";
    public const string KEY_MUTE = "Mute";
    public const string KEY_INITIAL_VALUE = "InitialValue";
    public const string KEY_TIPO_TABULEIRO = "TipoTabuleiro";
    // The game-mode flags are read and written by their screens directly, 1 for on, default 0.
    public const string KEY_GOAL_GAME = "GoalGame";
    public const string KEY_AUCTION_GAME = "AuctionGame";
    public const string KEY_UNEXPECTED_GAME = "UnexpectedGame";

    public const float DEFAULT_VOLUME = 0.5f;
    public const long DEFAULT_INITIAL_MONEY = 2558000;
    public const string DEFAULT_TABULEIRO = "2018";

    public float GetMusicVolume()
    {
        if (!Prefs.HasKey(KEY_MUSIC_VOLUME)) SetMusicVolume(DEFAULT_VOLUME);
        return Prefs.GetFloat(KEY_MUSIC_VOLUME, DEFAULT_VOLUME);
    }

    public void SetMusicVolume(float volume)
    {
        Prefs.SetFloat(KEY_MUSIC_VOLUME, volume);
        Prefs.Flush();
    }

    public float GetSoundVolume()
    {
        if (!Prefs.HasKey(KEY_SOUND_VOLUME)) SetSoundVolume(DEFAULT_VOLUME);
        return Prefs.GetFloat(KEY_SOUND_VOLUME, DEFAULT_VOLUME);
    }

    public void SetSoundVolume(float volume)
    {
        Prefs.SetFloat(KEY_SOUND_VOLUME, volume);
        Prefs.Flush();
    }

    public int GetMute()
    {
        if (!Prefs.HasKey(KEY_MUTE)) SetMute(0);
        return Prefs.GetInt(KEY_MUTE, 0);
    }

    public void SetMute(int enable)
    {
        Prefs.SetInt(KEY_MUTE, enable);
        Prefs.Flush();
    }

    /// <summary>The starting money; a missing or unreadable value is repaired to 2558000.</summary>
    public long GetInitialMoney()
    {
        if (Prefs.HasKey(KEY_INITIAL_VALUE)
            && long.TryParse(Prefs.GetString(KEY_INITIAL_VALUE, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            return value;
        SetInitialMoney(DEFAULT_INITIAL_MONEY);
        return DEFAULT_INITIAL_MONEY;
    }

    public void SetInitialMoney(long value)
    {
        Prefs.SetString(KEY_INITIAL_VALUE, value.ToString(CultureInfo.InvariantCulture));
        Prefs.Flush();
    }

    /// <summary>The board edition, "2018" or "app"; "2018" when none is stored yet.</summary>
    public string GetTabuleiro()
    {
        if (!Prefs.HasKey(KEY_TIPO_TABULEIRO)) SetTabuleiro(DEFAULT_TABULEIRO);
        return Prefs.GetString(KEY_TIPO_TABULEIRO, DEFAULT_TABULEIRO);
    }

    public void SetTabuleiro(string value)
    {
        Prefs.SetString(KEY_TIPO_TABULEIRO, value);
        Prefs.Flush();
    }
}

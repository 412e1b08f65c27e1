using System.Globalization;

namespace MesaBank.Core;

// The device settings. Every setter flushes at once, so a value set just before the app is killed
// survives; every getter that finds its key missing, or a value out of range, stores the default (or the
// nearest value in range) through its setter. Settings are best effort: a store that cannot be written is
// logged once and the values stay in memory, so no screen ever waits on them.
public sealed partial class ManagerStorage
{
    public const string KEY_MUSIC_VOLUME = "MusicVolume";
    public const string KEY_SOUND_VOLUME = "SoundVolume";
    public const string KEY_MUTE = "Mute";
    /// <summary>The "Texto grande" setting: 1 on, anything else off.</summary>
    public const string KEY_LARGE_TEXT = "TextoGrande";
    /// <summary>How much larger the text is with "Texto grande" on.</summary>
    public const float LARGE_TEXT_SCALE = 1.25f;
    /// <summary>Below this height (a 3:4 display) the layouts have no room left and the text stays normal.</summary>
    public const float LARGE_TEXT_MIN_HEIGHT = 1200;
    public const string KEY_INITIAL_VALUE = "InitialValue";
    public const string KEY_TIPO_TABULEIRO = "TipoTabuleiro";
    public const string KEY_SALARY = "Salary";
    // The game-mode flags are read and written by their screens directly, 1 for on, default 0.
    public const string KEY_GOAL_GAME = "GoalGame";
    public const string KEY_AUCTION_GAME = "AuctionGame";
    public const string KEY_UNEXPECTED_GAME = "UnexpectedGame";

    public const float DEFAULT_VOLUME = 0.5f;
    public const long DEFAULT_INITIAL_MONEY = 2558000;
    public const string DEFAULT_TABULEIRO = "2018";
    public const long DEFAULT_SALARY = 200000;
    /// <summary>The largest starting money the editor takes (nine digits).</summary>
    public const long MAX_INITIAL_MONEY = 999_999_999;

    private bool prefsFailureLogged;

    /// <summary>A starting money the editor accepts and a saved match can hold: 1 to 999.999.999.</summary>
    public static bool IsValidInitialMoney(long value) => value >= 1 && value <= MAX_INITIAL_MONEY;

    public float GetMusicVolume() => GetVolume(KEY_MUSIC_VOLUME, SetMusicVolume);

    public void SetMusicVolume(float volume) => SetFloat(KEY_MUSIC_VOLUME, Volume(volume));

    public float GetSoundVolume() => GetVolume(KEY_SOUND_VOLUME, SetSoundVolume);

    public void SetSoundVolume(float volume) => SetFloat(KEY_SOUND_VOLUME, Volume(volume));

    /// <summary>A stored volume; a missing one becomes 0.5, one outside 0 to 1 the nearest end of it.</summary>
    private float GetVolume(string key, Action<float> set)
    {
        if (!Prefs.HasKey(key))
        {
            set(DEFAULT_VOLUME);
            return DEFAULT_VOLUME;
        }
        float stored = Prefs.GetFloat(key, DEFAULT_VOLUME);
        float repaired = Volume(stored);
        if (!repaired.Equals(stored))
        {
            Log.Warn($"ManagerStorage - {key} fora de 0 a 1 ({stored.ToString(CultureInfo.InvariantCulture)}), corrigido para {repaired.ToString(CultureInfo.InvariantCulture)}");
            set(repaired);
        }
        return repaired;
    }

    private static float Volume(float v) => float.IsNaN(v) ? DEFAULT_VOLUME : Math.Clamp(v, 0f, 1f);

    public int GetMute()
    {
        if (!Prefs.HasKey(KEY_MUTE)) SetMute(0);
        int stored = Prefs.GetInt(KEY_MUTE, 0);
        if (stored is 0 or 1) return stored;
        SetMute(1);
        return 1;
    }

    public bool GetLargeText() => Prefs.GetInt(KEY_LARGE_TEXT, 0) == 1;

    /// <summary>Stores the "Texto grande" setting and applies it to the text at once.</summary>
    public void SetLargeText(bool on)
    {
        Prefs.SetInt(KEY_LARGE_TEXT, on ? 1 : 0);
        Flush();
        ApplyLargeText(Loop, on);
    }

    /// <summary>The text scale a setting gives on the display: normal on a short one.</summary>
    public static void ApplyLargeText(MesaBank.Engine.GameLoop loop, bool on) =>
        loop.TextScale = on && loop.ReferenceHeight >= LARGE_TEXT_MIN_HEIGHT ? LARGE_TEXT_SCALE : 1f;

    public void SetMute(int enable)
    {
        Prefs.SetInt(KEY_MUTE, enable);
        Flush();
    }

    /// <summary>The starting money; a missing, unreadable or out-of-range value is repaired to 2558000.</summary>
    public long GetInitialMoney()
    {
        if (Prefs.HasKey(KEY_INITIAL_VALUE)
            && long.TryParse(Prefs.GetString(KEY_INITIAL_VALUE, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            if (IsValidInitialMoney(value)) return value;
            Log.Warn($"ManagerStorage - valor inicial {value} fora do que o editor aceita, corrigido para {DEFAULT_INITIAL_MONEY}");
        }
        SetInitialMoney(DEFAULT_INITIAL_MONEY);
        return DEFAULT_INITIAL_MONEY;
    }

    /// <summary>Stores a starting money the editor accepts; any other is refused (logged), the stored one kept.</summary>
    public bool SetInitialMoney(long value)
    {
        if (!IsValidInitialMoney(value))
        {
            Log.Warn($"ManagerStorage - valor inicial {value} recusado");
            return false;
        }
        Prefs.SetString(KEY_INITIAL_VALUE, value.ToString(CultureInfo.InvariantCulture));
        Flush();
        return true;
    }

    /// <summary>The salary of the start square; a missing, unreadable or out-of-range value is repaired to 200000.</summary>
    public long GetSalary()
    {
        if (Prefs.HasKey(KEY_SALARY)
            && long.TryParse(Prefs.GetString(KEY_SALARY, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            if (IsValidInitialMoney(value)) return value;
            Log.Warn($"ManagerStorage - salário {value} fora do que o editor aceita, corrigido para {DEFAULT_SALARY}");
        }
        SetSalary(DEFAULT_SALARY);
        return DEFAULT_SALARY;
    }

    /// <summary>Stores a salary the editor accepts (the same range as the starting money); any other is refused, the stored one kept.</summary>
    public bool SetSalary(long value)
    {
        if (!IsValidInitialMoney(value))
        {
            Log.Warn($"ManagerStorage - salário {value} recusado");
            return false;
        }
        Prefs.SetString(KEY_SALARY, value.ToString(CultureInfo.InvariantCulture));
        Flush();
        return true;
    }

    /// <summary>The board editions a match can be played on.</summary>
    public static readonly string[] Tabuleiros = { "2018", "app" };

    /// <summary>The board edition, "2018" or "app"; "2018" when none is stored yet, or when the stored one is no board of ours.</summary>
    public string GetTabuleiro()
    {
        if (!Prefs.HasKey(KEY_TIPO_TABULEIRO)) SetTabuleiro(DEFAULT_TABULEIRO);
        var board = Prefs.GetString(KEY_TIPO_TABULEIRO, DEFAULT_TABULEIRO);
        if (Array.IndexOf(Tabuleiros, board) >= 0) return board;
        // An unknown board would list no deed at all: the mortgage screen would say every one is taken.
        Log.Warn($"ManagerStorage - tabuleiro desconhecido ({board}), corrigido para {DEFAULT_TABULEIRO}");
        SetTabuleiro(DEFAULT_TABULEIRO);
        return DEFAULT_TABULEIRO;
    }

    public void SetTabuleiro(string value)
    {
        Prefs.SetString(KEY_TIPO_TABULEIRO, value);
        Flush();
    }

    // The modes of the match on disk. The mode screen stores the modes of the match being set up, but after
    // a restart the abandoned match stays on disk until the new one's first save: each save notes the modes
    // of the match it wrote, and a resume puts them back.
    private const string SAVED_MATCH = "SavedMatch.";
    private static readonly string[] MatchModeKeys = { KEY_GOAL_GAME, KEY_AUCTION_GAME, KEY_UNEXPECTED_GAME };
    private const string KEY_GOAL_DRAWN = SAVED_MATCH + "GoalDrawn";

    /// <summary>The match in the store plays for a goal it has not drawn yet: it was saved during its auction.</summary>
    /// <summary>Whether the match plays for a goal (the OBJETIVO mode).</summary>
    public bool PlaysWithGoal => Prefs.GetInt(KEY_GOAL_GAME, 0) != 0;

    public bool GoalStillToDraw(Match match) => Prefs.GetInt(KEY_GOAL_GAME, 0) != 0 && !match.goalDrawn;

    private void RememberMatchModes(Match match)
    {
        bool changed = false;
        foreach (var key in MatchModeKeys)
        {
            int value = Prefs.GetInt(key, 0) != 0 ? 1 : 0;
            if (Prefs.HasKey(SAVED_MATCH + key) && Prefs.GetInt(SAVED_MATCH + key, 0) == value) continue;
            Prefs.SetInt(SAVED_MATCH + key, value);
            changed = true;
        }
        int drawn = match.goalDrawn ? 1 : 0;
        if (!Prefs.HasKey(KEY_GOAL_DRAWN) || Prefs.GetInt(KEY_GOAL_DRAWN, 0) != drawn)
        {
            Prefs.SetInt(KEY_GOAL_DRAWN, drawn);
            changed = true;
        }
        string board = GetTabuleiro();
        if (Prefs.GetString(SAVED_MATCH + KEY_TIPO_TABULEIRO, "") != board)
        {
            Prefs.SetString(SAVED_MATCH + KEY_TIPO_TABULEIRO, board);
            changed = true;
        }
        if (changed) Flush();
    }

    /// <summary>The resumed match plays with the modes it was saved with; a file of an older version keeps today's.</summary>
    private void RestoreMatchModes(Match match)
    {
        bool changed = false;
        foreach (var key in MatchModeKeys)
        {
            if (!Prefs.HasKey(SAVED_MATCH + key)) continue;
            int value = Prefs.GetInt(SAVED_MATCH + key, 0) != 0 ? 1 : 0;
            if (Prefs.HasKey(key) && Prefs.GetInt(key, 0) == value) continue;
            Prefs.SetInt(key, value);
            changed = true;
        }
        // A match saved by an older version had drawn its goal before any save.
        match.goalDrawn = !Prefs.HasKey(KEY_GOAL_DRAWN) || Prefs.GetInt(KEY_GOAL_DRAWN, 0) != 0;
        string board = Prefs.GetString(SAVED_MATCH + KEY_TIPO_TABULEIRO, "");
        if (board is "2018" or "app" && GetTabuleiro() != board)
        {
            Prefs.SetString(KEY_TIPO_TABULEIRO, board);
            changed = true;
        }
        if (changed) Flush();
    }

    private void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Flush();
    }

    /// <summary>Writes the store; a store that cannot be written never stops the caller.</summary>
    private void Flush()
    {
        try
        {
            Prefs.Flush();
            prefsFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            if (!prefsFailureLogged) Log.Warn("ManagerStorage - preferências não gravadas, mantidas na memória: " + ex.Message);
            prefsFailureLogged = true;
        }
    }
}

/*
 * Checks the settings that ManagerStorage keeps in a preferences store: what a getter returns for
 * a missing, unreadable or out-of-range value, and what a setter lets through. The getters tested
 * here also write: they store the default or repaired value and flush it, so the next read finds a
 * good one. Prefs is read directly to see what was really stored, and its FlushCount tells a
 * repair from a plain read. Later tests swap in a store that fails and one backed by a file.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

public class StoragePreferencesTests : CoreTestBase
{
    [Fact]
    public void A_fresh_install_gets_every_default_stored_and_flushed()
    {
        Assert.Equal(0.5f, Storage.GetMusicVolume());
        Assert.Equal(0.5f, Storage.GetSoundVolume());
        Assert.Equal(0, Storage.GetMute());
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2018", Storage.GetTabuleiro());

        // The fallback of -1 would show up here if a getter had returned its default without
        // storing it.
        Assert.Equal(0.5f, Prefs.GetFloat("MusicVolume", -1));
        Assert.Equal(0.5f, Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(0, Prefs.GetInt("Mute", -1));
        // The starting money is a long but is stored as text, so it is read back with GetString.
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
        Assert.Equal("2018", Prefs.GetString("TipoTabuleiro"));
        // Five settings, five flushes: each default is flushed by the getter that stored it.
        Assert.Equal(5, Prefs.FlushCount);

        // A second round finds every key and writes nothing.
        Storage.GetMusicVolume(); Storage.GetSoundVolume(); Storage.GetMute(); Storage.GetInitialMoney(); Storage.GetTabuleiro();
        Assert.Equal(5, Prefs.FlushCount);
    }

    [Fact]
    public void The_game_mode_flags_are_off_when_absent()
    {
        // Unlike the settings above, these flags are not filled in when missing, so whoever reads
        // them must pass 0 as the fallback.
        Assert.False(Prefs.HasKey(ManagerStorage.KEY_GOAL_GAME));
        Assert.Equal(0, Prefs.GetInt(ManagerStorage.KEY_GOAL_GAME, 0));
        Assert.Equal(0, Prefs.GetInt(ManagerStorage.KEY_AUCTION_GAME, 0));
        Assert.Equal(0, Prefs.GetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 0));
    }

    [Fact]
    public void Every_setter_stores_and_flushes_at_once()
    {
        Storage.SetMusicVolume(0.25f);
        Storage.SetSoundVolume(0.75f);
        Storage.SetMute(1);
        Storage.SetInitialMoney(300000);
        Storage.SetTabuleiro("app");

        // Counted before the getters below run, so the five flushes belong to the setters alone.
        Assert.Equal(5, Prefs.FlushCount);
        Assert.Equal((0.25f, 0.75f, 1, 300000L, "app"),
            (Storage.GetMusicVolume(), Storage.GetSoundVolume(), Storage.GetMute(), Storage.GetInitialMoney(), Storage.GetTabuleiro()));
        Assert.Equal("300000", Prefs.GetString("InitialValue"));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("2.558.000")]
    [InlineData(" 5")]
    [InlineData("99999999999999999999")]
    public void An_unreadable_starting_amount_is_repaired(string stored)
    {
        // The amount must be a plain whole number: decimals, group points and a leading space are
        // refused, and twenty nines do not fit in a long. The repair costs one flush.
        Prefs.SetString("InitialValue", stored);
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
        Assert.Equal(1, Prefs.FlushCount);
    }

    [Fact]
    public void A_starting_amount_stored_as_a_number_is_repaired_to_text()
    {
        // 1000 would be a valid amount as text, but a value of the wrong type is replaced by the
        // default, not converted.
        Prefs.SetInt("InitialValue", 1000);
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("999999999", 999999999)]
    [InlineData("+500", 500)]
    public void A_starting_amount_the_editor_accepts_is_kept(string stored, long expected)
    {
        // The accepted range runs from 1 to 999999999. A leading plus sign is allowed, and with no
        // flush the stored text is left as it was.
        Prefs.SetString("InitialValue", stored);
        Assert.Equal(expected, Storage.GetInitialMoney());
        Assert.Equal(0, Prefs.FlushCount);
    }

    // A negative or zero starting money made a match that saved and was then refused at the next start.
    [Theory]
    [InlineData("9223372036854775807")]
    [InlineData("1000000000")]
    [InlineData("-1")]
    [InlineData("-300000")]
    [InlineData("0")]
    public void A_starting_amount_the_editor_would_refuse_is_repaired_at_load(string stored)
    {
        // These texts all parse as a long, so it is the range check that refuses them; 1000000000
        // is the first amount too large and 0 the first too small.
        Prefs.SetString("InitialValue", stored);
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
        Assert.True(Log.Contains("valor inicial"));
    }

    [Theory]
    [InlineData(null, 200000L)]
    [InlineData("abc", 200000L)]
    [InlineData("0", 200000L)]
    [InlineData("-5", 200000L)]
    [InlineData("1000000000", 200000L)]
    [InlineData("350000", 350000L)]
    public void The_salary_defaults_to_200000_and_a_value_the_editor_would_refuse_is_repaired(string? stored, long expected)
    {
        // A null case leaves the key absent, which tests the default instead of a repair.
        if (stored != null) Prefs.SetString(ManagerStorage.KEY_SALARY, stored);
        Assert.Equal(expected, Storage.GetSalary());
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(ManagerStorage.KEY_SALARY));
        // A refused salary returns false and leaves the current one in force.
        Assert.False(Storage.SetSalary(0));
        Assert.Equal(expected, Storage.GetSalary());
    }

    [Theory]
    [InlineData(-300000L)]
    [InlineData(0L)]
    [InlineData(1_000_000_000L)]
    [InlineData(long.MinValue)]
    public void The_setter_refuses_a_starting_amount_the_editor_would_refuse(long value)
    {
        // A valid amount is set first, so a refusal can be seen to keep 700000 and not fall back
        // to the default. The single flush belongs to this call.
        Storage.SetInitialMoney(700000);
        Assert.False(Storage.SetInitialMoney(value));
        Assert.Equal(700000, Storage.GetInitialMoney());
        Assert.Equal(1, Prefs.FlushCount);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(1e30f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_out_of_zero_to_one_are_repaired_at_load(float stored, float expected)
    {
        // Values outside the range go to the nearer end, so 1.5 becomes 1 and -0.25 becomes 0. NaN
        // has no nearer end and becomes the default 0.5.
        Prefs.SetFloat("MusicVolume", stored);
        Prefs.SetFloat("SoundVolume", stored);
        Assert.Equal(expected, Storage.GetMusicVolume());
        Assert.Equal(expected, Storage.GetSoundVolume());
        Assert.Equal(expected, Prefs.GetFloat("MusicVolume"));
        Assert.Equal(expected, Prefs.GetFloat("SoundVolume"));
        bool repaired = !stored.Equals(expected);
        // One flush for each of the two volumes when a repair is needed; 0, 0.3 and 1 are in range
        // and must cause no write.
        Assert.Equal(repaired ? 2 : 0, Prefs.FlushCount);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(-3f, 0f)]
    public void A_volume_out_of_range_is_never_stored(float set, float stored)
    {
        // The volume setters correct a bad value and store the result, whereas the setter for the
        // starting money refuses it.
        Storage.SetMusicVolume(set);
        Storage.SetSoundVolume(set);
        Assert.Equal(stored, Prefs.GetFloat("MusicVolume"));
        Assert.Equal(stored, Prefs.GetFloat("SoundVolume"));
    }

    /// <summary>A store whose every write throws, as one over a full disk could.</summary>
    private sealed class FailingPreferences : MemoryPreferences
    {
        public int Attempts;
        /// <summary>
        /// Counts before it throws, so that failed writes are counted too.
        /// </summary>
        protected override void Write()
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_never_stops_a_setter_and_is_logged_once()
    {
        var prefs = new FailingPreferences();
        var storage = new Node().AddComponent<ManagerStorage>().Init(Dir, prefs, Log);

        storage.SetMute(1);
        storage.SetMusicVolume(0.2f);
        // A getter that finds no key tries to store its default, so it meets the failing write as
        // well and must still return the value.
        Assert.Equal(0.5f, storage.GetSoundVolume());
        Assert.Equal(2558000, storage.GetInitialMoney());
        storage.SetTabuleiro("app");

        // Three setters and two getters that store a default make five attempts, which shows that
        // one failure does not stop later tries.
        Assert.Equal(5, prefs.Attempts);
        // The values survive in memory for the rest of the run, although none of them reached the
        // store.
        Assert.Equal((1, 0.2f, "app"), (storage.GetMute(), storage.GetMusicVolume(), storage.GetTabuleiro()));
        // All five writes failed, but the log gets one line, so a full disk does not flood it.
        Assert.Single(Log.Lines, l => l.Contains("preferências não gravadas"));
    }

    [Theory]
    [InlineData("lua", "2018")]
    [InlineData("", "2018")]
    [InlineData("APP", "2018")]
    [InlineData("app", "app")]
    [InlineData("2018", "2018")]
    public void An_unknown_board_is_repaired_to_the_default_so_every_deed_can_be_mortgaged(string stored, string expected)
    {
        // Only the exact texts app and 2018 are known boards. The comparison respects case, so APP
        // is replaced by 2018.
        Prefs.SetString(ManagerStorage.KEY_TIPO_TABULEIRO, stored);
        Assert.Equal(expected, Storage.GetTabuleiro());
        Assert.Equal(expected, Prefs.GetString(ManagerStorage.KEY_TIPO_TABULEIRO));
        // The list of deeds depends on the board setting; an unknown board left in place could
        // leave nothing to mortgage.
        Assert.NotEmpty(MyUtil.GetListPlaces(TestMatch.M));
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart()
    {
        var file = Path.Combine(Dir, "preferences.json");
        var first = new Node().AddComponent<ManagerStorage>().Init(Dir, new FilePreferences(file), Log);
        first.SetMute(1);
        // A second FilePreferences on the same file has only the disk to read from, so SetMute
        // must have written the value at once, without any closing step.
        var second = new Node().AddComponent<ManagerStorage>().Init(Dir, new FilePreferences(file), Log);
        Assert.Equal(1, second.GetMute());
    }
}

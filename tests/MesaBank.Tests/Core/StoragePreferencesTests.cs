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

        Assert.Equal(0.5f, Prefs.GetFloat("MusicVolume", -1));
        Assert.Equal(0.5f, Prefs.GetFloat("SoundVolume", -1));
        Assert.Equal(0, Prefs.GetInt("Mute", -1));
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
        Assert.Equal("2018", Prefs.GetString("TipoTabuleiro"));
        Assert.Equal(5, Prefs.FlushCount);

        // A second round finds every key and writes nothing.
        Storage.GetMusicVolume(); Storage.GetSoundVolume(); Storage.GetMute(); Storage.GetInitialMoney(); Storage.GetTabuleiro();
        Assert.Equal(5, Prefs.FlushCount);
    }

    [Fact]
    public void The_game_mode_flags_are_off_when_absent()
    {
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
        Storage.SetInitialMoney(-300000);
        Storage.SetTabuleiro("app");

        Assert.Equal(5, Prefs.FlushCount);
        Assert.Equal((0.25f, 0.75f, 1, -300000L, "app"),
            (Storage.GetMusicVolume(), Storage.GetSoundVolume(), Storage.GetMute(), Storage.GetInitialMoney(), Storage.GetTabuleiro()));
        Assert.Equal("-300000", Prefs.GetString("InitialValue"));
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
        Prefs.SetString("InitialValue", stored);
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
        Assert.Equal(1, Prefs.FlushCount);
    }

    [Fact]
    public void A_starting_amount_stored_as_a_number_is_repaired_to_text()
    {
        Prefs.SetInt("InitialValue", 1000);
        Assert.Equal(2558000, Storage.GetInitialMoney());
        Assert.Equal("2558000", Prefs.GetString("InitialValue"));
    }

    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-1", -1)]
    [InlineData("0", 0)]
    public void Any_signed_64_bit_starting_amount_is_kept(string stored, long expected)
    {
        Prefs.SetString("InitialValue", stored);
        Assert.Equal(expected, Storage.GetInitialMoney());
        Assert.Equal(0, Prefs.FlushCount);
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart()
    {
        var file = Path.Combine(Dir, "preferences.json");
        ManagerStorage.ResetStatics();
        var first = new Node().AddComponent<ManagerStorage>().Init(Dir, new FilePreferences(file), Log);
        first.SetMute(1);

        ManagerStorage.ResetStatics();
        var second = new Node().AddComponent<ManagerStorage>().Init(Dir, new FilePreferences(file), Log);
        Assert.Equal(1, second.GetMute());
    }
}

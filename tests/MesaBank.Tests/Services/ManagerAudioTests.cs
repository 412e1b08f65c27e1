/*
 * Drives the audio service of a freshly booted app and reads the results from the silent host's
 * outputs, which record the clip they hold and the names they have played. Effects share one
 * output and replace each other, while the popup sound has its own. The tests also cover queued
 * sounds against the game clock, settings kept across a restart, and the narration clips attached
 * to event cards. Game time moves only when a test drives frames.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Services;

public class ManagerAudioTests
{
    /// <summary>
    /// Single makes a missing or doubled output name fail here instead of in a later assertion.
    /// </summary>
    private static SilentOutput Output(TestApp app, string name) => app.Host.Audio.Outputs.Single(o => o.Name == name);

    [Fact]
    public void The_popup_sound_plays_on_its_own_output_beside_an_effect_and_an_effect_replaces_an_effect()
    {
        using var app = new TestApp();
        var audio = TestServices.Get<ManagerAudio>();
        audio.PlaySound(SoundEffectTypes.Help);
        audio.PlaySound(SoundEffectTypes.Popup);
        var effects = Output(app, "SoundEffects");
        var popup = Output(app, "SoundEffectPopup");
        Assert.Equal("help", effects.Clip!.Name);
        Assert.Equal("popup", popup.Clip!.Name);
        audio.PlaySound(SoundEffectTypes.Click1);
        Assert.Equal("click1", effects.Clip!.Name);
        // PlaySound returns the clip's length in seconds, which lets a caller wait for the sound
        // to end.
        Assert.Equal(audio.Clip(SoundEffectTypes.Print).Length, audio.PlaySound(SoundEffectTypes.Print));
        Assert.Equal("printPaper", effects.Clip!.Name);
    }

    [Fact]
    public void Every_value_below_the_count_is_a_sound_that_plays_its_clip_on_its_output()
    {
        using var app = new TestApp();
        var audio = TestServices.Get<ManagerAudio>();
        // Compares the sequences in order, so the rows of SoundEffects.All must follow the numeric
        // order of the enum, with no gap or duplicate below TOTAL.
        Assert.Equal(Enum.GetValues<SoundEffectTypes>().Where(s => s < SoundEffectTypes.TOTAL), SoundEffects.All.Select(r => r.Sound));
        Assert.Equal("printPaper", SoundEffects.All.Single(r => r.Sound == SoundEffectTypes.Print).Clip);
        foreach (var row in SoundEffects.All)
        {
            var output = Output(app, row.Sound == SoundEffectTypes.Popup ? "SoundEffectPopup" : "SoundEffects");
            float length = audio.PlaySound(row.Sound);
            Assert.Equal(row.Clip, output.Clip!.Name);
            Assert.Equal(audio.Clip(row.Sound).Length, length);
            Assert.True(length > 0, row.Clip);
        }
    }

    /// <summary>
    /// TOTAL is the first value past the valid range and -1 the first one before it.
    /// </summary>
    [Theory]
    [InlineData(SoundEffectTypes.TOTAL)]
    [InlineData((SoundEffectTypes)(-1))]
    public void An_unknown_sound_is_reported_and_nothing_plays(SoundEffectTypes sound)
    {
        using var app = new TestApp();
        // The count is taken before the call, because the boot may already have played something
        // on this output.
        var before = Output(app, "SoundEffects").Played.Count;
        var ex = Assert.Throws<ErroException>(() => TestServices.Get<ManagerAudio>().PlaySound(sound));
        Assert.Equal("!!! ERRO !!! ManagerAudio - Som inexistente", ex.Message);
        Assert.Equal(before, Output(app, "SoundEffects").Played.Count);
        Assert.Throws<ErroException>(() => TestServices.Get<ManagerAudio>().PlayMusic(MusicType.TOTAL));
    }

    [Fact]
    public void Sounds_in_order_wait_each_clip_in_game_time_and_stand_still_while_paused()
    {
        using var app = new TestApp();
        var audio = TestServices.Get<ManagerAudio>();
        var effects = Output(app, "SoundEffects");
        // Clears what the boot may have played, so the later comparisons see this test's sounds
        // alone.
        effects.Played.Clear();
        float print = audio.Clip(SoundEffectTypes.Print).Length;
        Assert.True(print > 0.3f, "the printer clip has a length from its file");

        audio.PlaySoundsInOrder(new List<SoundEffectTypes> { SoundEffectTypes.Print, SoundEffectTypes.ReceiveMoney });
        // No frame has run yet, so the first sound must start inside the call itself.
        Assert.Equal(new[] { "printPaper" }, effects.Played);
        TestServices.Get<ManagerTime>().Pause();
        // Half a second longer than the clip at 60 frames a second: a 1.5 second clip gives 90 +
        // 30 = 120 frames. A wait on real or unpaused time would have started the second sound by
        // then.
        app.Drive.Frames((int)(print * 60) + 30);
        Assert.Equal(new[] { "printPaper" }, effects.Played);
        TestServices.Get<ManagerTime>().Continue();
        // Stops 0.1 s short of the clip's end, and the next step goes 0.1 s past it. The two
        // together show that the paused frames did not count towards the wait.
        app.Drive.Seconds(print - 0.1f);
        Assert.Single(effects.Played);
        app.Drive.Seconds(0.2f);
        Assert.Equal(new[] { "printPaper", "receiveMoney" }, effects.Played);

        effects.Played.Clear();
        audio.PlaySoundsInOrder(new List<SoundEffectTypes>());
        app.Drive.Frames(5);
        Assert.Empty(effects.Played);
    }

    [Fact]
    public void Mute_and_volumes_are_stored_and_restored_after_a_restart()
    {
        // No using here, because Restart hands over to a new app and only that one is disposed
        // below.
        var app = new TestApp();
        var audio = TestServices.Get<ManagerAudio>();
        Assert.False(audio.GetMute());
        Assert.Equal(0.5f, audio.GetVolumeMusic());
        Assert.Equal(0.5f, audio.GetVolumeSoundEffects());
        audio.PlayMusic(MusicType.Soundtrack1);
        audio.SetMute(true);
        // The volumes are set while muted, so the restart also shows that muting does not
        // overwrite them.
        audio.SetVolumeMusic(0.2f);
        audio.SetVolumeSoundEffects(0.8f);
        Assert.True(Output(app, "Music").IsPlaying, "the music goes on playing silently");

        app = app.Restart();
        using (app)
        {
            audio = TestServices.Get<ManagerAudio>();
            Assert.True(audio.GetMute());
            // Mute must reach the outputs themselves and not just the service's own flag; the
            // "Card" output is left out of the check.
            Assert.All(app.Host.Audio.Outputs.Where(o => o.Name != "Card"), o => Assert.True(o.Mute, o.Name));
            Assert.Equal(0.2f, audio.GetVolumeMusic());
            Assert.Equal(0.8f, Output(app, "SoundEffectPopup").Volume);
            Assert.Equal(1, app.Host.Preferences.GetInt("Mute"));
        }
    }

    [Fact]
    public void Event_cards_take_their_narration_from_the_clip_records()
    {
        using var app = new TestApp();
        var audio = TestServices.Get<ManagerAudio>();
        var session = TestMatch.Session;
        Assert.All(session.Cards(false).Concat(session.Cards(true)), c => Assert.NotNull(c.sound));
        // Both decks hold a card titled "IPTU", so comparing references shows that each takes the
        // clip from its own record: true goes with the 2018 record, false with the app's.
        Assert.Same(audio.audioImprevisto2018.IPTU, session.Cards(true).Single(c => c.title == "IPTU").sound);
        Assert.Same(audio.audioImprevistoApp.IPTU, session.Cards(false).Single(c => c.title == "IPTU").sound);
    }
}

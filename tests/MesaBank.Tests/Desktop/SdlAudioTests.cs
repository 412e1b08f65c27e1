/*
 * Drives an SdlAudio by driver name: "dummy" gives an available device and "no-such-driver" gives
 * none. The usual path is LoadClip, CreateOutput, setting Clip on the output and then Play, with
 * Update called where feeding is part of the case. Each test builds its own audio under using, so
 * a failed assertion still disposes it.
 */
using MesaBank.Desktop;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Desktop;

/// <summary>Sound through SDL's dummy device, which plays in real time into nothing: the streaming path without speakers.</summary>
public class SdlAudioTests
{
    [Fact]
    public void A_long_clip_streams_a_second_at_a_time_and_lets_its_decoder_go_when_stopped()
    {
        var log = new MemoryLog();
        using var audio = new SdlAudio(log, driver: "dummy");
        Assert.True(audio.Available, "SDL ships its dummy audio driver");
        var clip = audio.LoadClip(Assets.Path("sounds", "music", "soundtrack1.ogg"));
        Assert.True(clip.Length > 10, "the music is long enough to show streaming");
        // The cast reaches Decoding and QueuedSeconds, which show how far the decoder has run
        // ahead of the sound.
        var output = (SdlOutput)audio.CreateOutput("music");
        output.Clip = clip;
        output.Loop = true;
        output.Play();
        // With no wait between the updates hardly anything is played meanwhile, so a feed that
        // ignored what is already queued would overshoot the ceiling checked below.
        for (int i = 0; i < 5; i++) audio.Update();
        Assert.True(output.IsPlaying);
        Assert.True(output.Decoding);
        // Only about a second is decoded ahead, never the whole clip.
        Assert.InRange(output.QueuedSeconds, 0.3, SdlAudio.Ahead + 0.1);
        // A looping clip still needs feeding, so there is a time to the next feed; after Stop the
        // same call must give null.
        Assert.NotNull(audio.SecondsUntilFeed());
        output.Stop();
        Assert.False(output.Decoding);
        Assert.False(output.IsPlaying);
        Assert.Null(audio.SecondsUntilFeed());
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("WARN", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_effect_is_decoded_whole_at_once_and_its_decoder_is_gone_at_once()
    {
        using var audio = new SdlAudio(new MemoryLog(), driver: "dummy");
        Assert.True(audio.Available);
        var output = (SdlOutput)audio.CreateOutput("effects");
        output.Clip = audio.LoadClip(Assets.Path("sounds", "effects", "click1.ogg"));
        output.Play();
        // Update has not run, so Play by itself must have decoded the clip to its end and dropped
        // the decoder.
        Assert.False(output.Decoding);
        Assert.True(output.IsPlaying, "what was decoded still plays out");
    }

    [Fact]
    public void Without_a_device_the_audio_says_so_once_and_plays_silently_with_the_clips_lengths()
    {
        var log = new MemoryLog();
        using var audio = new SdlAudio(log, driver: "no-such-driver");
        Assert.False(audio.Available);
        // Single fails on no such line as well as on a second one.
        Assert.Single(log.Lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        var clip = audio.LoadClip(Assets.Path("sounds", "effects", "click1.ogg"));
        Assert.True(clip.Length > 0);
        var o = audio.CreateOutput("effects");
        o.Clip = clip;
        // Nothing is asserted after this: playing and updating without a device pass by not
        // throwing.
        o.Play();
        audio.Update();
    }

    [Fact]
    public async Task A_clip_is_looked_at_when_first_used_and_a_missing_file_or_a_pipe_plays_silently()
    {
        var dir = Directory.CreateTempSubdirectory("mesabank-clip-").FullName;
        try
        {
            using var audio = new SdlAudio(new MemoryLog(), driver: "dummy");
            var path = Path.Combine(dir, "later.ogg");
            var missing = audio.LoadClip(Path.Combine(dir, "missing.ogg"));
            SpecialFiles.Fifo(Path.Combine(dir, "pipe.ogg"));
            var pipe = audio.LoadClip(Path.Combine(dir, "pipe.ogg"));
            // Named before its file is there: the length is the file's as it is when first asked for.
            var later = audio.LoadClip(path);
            File.Copy(Assets.Path("sounds", "effects", "click1.ogg"), path);
            // LoadClip ran before the copy, so a length above 0 can only have been read after it.
            Assert.True(later.Length > 0);
            Assert.Equal(0, missing.Length);
            var output = (SdlOutput)audio.CreateOutput("effects");
            foreach (var silent in new[] { missing, pipe })
            {
                output.Clip = silent;
                // A pipe opened would block until a writer came.
                var play = Task.Run(output.Play);
                // WhenAny gives the task that ends first, so a Play stuck on the pipe fails here
                // after ten seconds instead of hanging the run.
                Assert.Same(play, await Task.WhenAny(play, Task.Delay(TimeSpan.FromSeconds(10))));
                Assert.False(output.IsPlaying);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

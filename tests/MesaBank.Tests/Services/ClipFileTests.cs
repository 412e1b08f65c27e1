using System.Globalization;
using MesaBank.Services;
using Raylib_cs;

namespace MesaBank.Tests.Services;

/// <summary>Every clip the app ships decodes, is not silent, and is as long as the manifest promises.</summary>
public class ClipFileTests
{
    public static IEnumerable<object[]> Manifest() =>
        File.ReadAllLines(Assets.Path("sounds", "manifest.tsv"))
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .Select(p => new object[] { p[0], float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture) });

    [Fact]
    public void The_manifest_names_every_clip_the_audio_service_loads()
    {
        var listed = Manifest().Select(r => (string)r[0]).ToHashSet();
        var expected = new List<string> { "music/soundtrack1.ogg" };
        expected.AddRange(SoundEffects.All.Select(e => $"effects/{e.Clip}.ogg"));
        expected.AddRange(typeof(MesaBank.Core.AudioImprevistoApp).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => $"narration/app/{f.Name}.ogg"));
        expected.AddRange(typeof(MesaBank.Core.AudioImprevisto2018).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => $"narration/2018/{f.Name}.ogg"));
        Assert.Equal(17 + 1 + 40, expected.Count);
        Assert.All(expected, e => Assert.Contains(e, listed));
    }

    [Theory]
    [MemberData(nameof(Manifest))]
    public unsafe void A_clip_decodes_is_not_silent_and_has_its_length(string file, float min, float max)
    {
        var path = Assets.Path("sounds", file);
        Assert.True(File.Exists(path), path);
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(wave.SampleCount > 0, "does not decode");
            float seconds = wave.SampleCount / (float)wave.SampleRate;
            Assert.InRange(seconds, min, max);
            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                long n = (long)wave.SampleCount * wave.Channels;
                double sum = 0;
                float peak = 0;
                for (long i = 0; i < n; i++)
                {
                    sum += samples[i] * samples[i];
                    peak = MathF.Max(peak, MathF.Abs(samples[i]));
                }
                double rms = Math.Sqrt(sum / n);
                Assert.True(rms > 0.005, $"{file} is silent (rms {rms:F4})");
                Assert.True(peak <= 1.0f, $"{file} clips");
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
            // The header-only length the silent host uses agrees with the decoded one.
            Assert.InRange(MesaBank.Engine.ClipLength.Read(path), seconds - 0.05f, seconds + 0.05f);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}

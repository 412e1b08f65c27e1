/*
 * Checks the shipped sounds from two sides. One test builds the file names the app expects from
 * the sound effect list and from the public fields of the two narration records, then looks each
 * up in the manifest. The other runs once per manifest row, decodes the whole clip and compares
 * its length with the row's bounds. Both read the same tab-separated manifest through one method,
 * so a new clip needs a file, a row and a name that agree.
 */
using System.Globalization;
using MesaBank.Services;

namespace MesaBank.Tests.Services;

/// <summary>Every clip the app ships decodes, is not silent, and is as long as the manifest promises.</summary>
public class ClipFileTests
{
    /// <summary>
    /// Skips empty lines and those starting with '#', then takes file, shortest and longest seconds
    /// from the first three columns. The invariant culture keeps "1.5" readable on machines with a
    /// decimal comma.
    /// </summary>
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
        // The field name is the file name, so renaming a field of the record means renaming its
        // clip and its manifest row.
        expected.AddRange(typeof(MesaBank.Core.AudioImprevistoApp).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => $"narration/app/{f.Name}.ogg"));
        expected.AddRange(typeof(MesaBank.Core.AudioImprevisto2018).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => $"narration/2018/{f.Name}.ogg"));
        // The total of 58 catches a sound added or dropped without updating this test.
        Assert.Equal(17 + 1 + 40, expected.Count);
        Assert.All(expected, e => Assert.Contains(e, listed));
    }

    [Theory]
    [MemberData(nameof(Manifest))]
    public void A_clip_decodes_is_not_silent_and_has_its_length(string file, float min, float max)
    {
        var path = Assets.Path("sounds", file);
        Assert.True(File.Exists(path), path);
        using var reader = new NVorbis.VorbisReader(path);
        Assert.True(reader.TotalSamples > 0, "does not decode");
        // TotalSamples counts per channel, so 88200 at 44100 Hz is 2 seconds, in stereo too.
        float seconds = reader.TotalSamples / (float)reader.SampleRate;
        Assert.InRange(seconds, min, max);
        var buffer = new float[4096 * reader.Channels];
        double sum = 0;
        float peak = 0;
        long n = 0;
        // ReadSamples counts single floats across channels and returns 0 at the end of the stream.
        for (int got; (got = reader.ReadSamples(buffer, 0, buffer.Length)) > 0;)
        {
            for (int i = 0; i < got; i++)
            {
                sum += buffer[i] * buffer[i];
                peak = MathF.Max(peak, MathF.Abs(buffer[i]));
            }
            n += got;
        }
        Assert.True(n > 0, "does not decode");
        // The root mean square covers the whole clip, so one loud click in a long silence does not
        // pass as sound.
        double rms = Math.Sqrt(sum / n);
        Assert.True(rms > 0.005, $"{file} is silent (rms {rms:F4})");
        Assert.True(peak <= 1.0f, $"{file} clips");
        // The header-only length the silent host uses agrees with the decoded one.
        Assert.InRange(MesaBank.Engine.ClipLength.Read(path), seconds - 0.05f, seconds + 0.05f);
    }
}

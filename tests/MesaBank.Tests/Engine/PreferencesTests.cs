/*
 * Exercises FilePreferences against real files: round trips, damaged content, single bad values, a
 * pipe and a path that cannot be written. Tests usually write through one instance and read back
 * through a new one, because only a fresh load shows what reached the disk. The log passed to some
 * instances is checked for the message that goes with a dropped value, a damaged file or a failed
 * write.
 */
using System.Diagnostics;
using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the random name gives each case
    /// its own folder and no file leaks into the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mesabank-prefs-" + Guid.NewGuid().ToString("N"));
    private string Path_ => Path.Combine(dir, "preferences.json");
    private readonly MemoryLog log = new();

    public PreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Recursive, because tests leave preference files and set-aside copies behind.
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Values_survive_a_reload_and_a_damaged_file_starts_from_defaults()
    {
        var p = new FilePreferences(Path_);
        p.SetInt("Mute", 1);
        p.SetFloat("MusicVolume", 0.25f);
        p.SetString("InitialValue", "2558000");
        p.Flush();
        var again = new FilePreferences(Path_);
        Assert.Equal(1, again.GetInt("Mute"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        Assert.Equal("2558000", again.GetString("InitialValue"));
        Assert.False(again.HasKey("GoalGame"));
        // No temporary file may be left over once a flush has finished.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // JSON cut off in the middle, as an interrupted write would leave it.
        File.WriteAllText(Path_, "{\"ints\": {\"Mute\": ");
        var damaged = new FilePreferences(Path_, log);
        Assert.False(damaged.HasKey("Mute"));
        Assert.True(log.Contains("Preferences file unreadable"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Mute\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_logged_and_never_written_over(string content)
    {
        File.WriteAllText(Path_, content);
        // The first set-aside name is already taken, so the damaged file must go to the one with
        // .2 and leave the older copy as it was.
        File.WriteAllText(Path_ + FilePreferences.CORRUPT_SUFFIX, "older");
        var p = new FilePreferences(Path_, log);
        Assert.False(p.HasKey("Mute"));
        Assert.Equal(content, File.ReadAllText(Path_ + ".2" + FilePreferences.CORRUPT_SUFFIX));
        Assert.Equal("older", File.ReadAllText(Path_ + FilePreferences.CORRUPT_SUFFIX));
        Assert.True(log.Contains("damaged file is kept as"), string.Join("\n", log.Lines));
        // Saving must still work after the damage: the new file takes the usual path while both
        // copies stay aside.
        p.SetInt("Mute", 1);
        p.Flush();
        Assert.Equal(1, new FilePreferences(Path_).GetInt("Mute"));
    }

    [Fact]
    public void A_bad_value_costs_only_itself_the_other_settings_stay()
    {
        // Each bad entry fails in its own way: 4294967296 is 2^32 and too large for an int, 1e99
        // exceeds a float's range, and the others have the wrong JSON type.
        File.WriteAllText(Path_, """
            {"ints": {"Mute": 1, "GoalGame": 4294967296, "AuctionGame": "one", "SavedMatch.GoalGame": 1},
             "floats": {"MusicVolume": 0.25, "SoundVolume": "loud", "Other": 1e99},
             "strings": {"InitialValue": "2558000", "TipoTabuleiro": 7}}
            """);
        var p = new FilePreferences(Path_, log);
        Assert.Equal((1, 1), (p.GetInt("Mute"), p.GetInt("SavedMatch.GoalGame")));
        Assert.Equal(0.25f, p.GetFloat("MusicVolume"));
        Assert.Equal("2558000", p.GetString("InitialValue"));
        foreach (var dropped in new[] { "GoalGame", "AuctionGame", "SoundVolume", "Other", "TipoTabuleiro" })
        {
            Assert.False(p.HasKey(dropped), dropped);
            Assert.Contains(log.Lines, l => l.Contains(dropped + " holds"));
        }
        // The file as a whole was readable, so it must not be treated as damaged and moved away.
        Assert.False(File.Exists(Path_ + FilePreferences.CORRUPT_SUFFIX));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_set_aside_without_being_opened()
    {
        // Needs the mkfifo command on the machine that runs the tests.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", Path_) { UseShellExecute = false })!)
            Assert.True(mk.WaitForExit(10_000) && mk.ExitCode == 0);
        // Opening a pipe for reading waits for a writer for ever: the start would hang.
        var load = Task.Run(() => new FilePreferences(Path_, log));
        // Turns a load that hangs into a TimeoutException after 10 s instead of blocking the test
        // run.
        var prefs = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(File.Exists(Path_));
        Assert.True(File.Exists(Path_ + FilePreferences.CORRUPT_SUFFIX));
        prefs.SetInt("Mute", 1);
        prefs.Flush();
        Assert.Equal(1, new FilePreferences(Path_).GetInt("Mute"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_and_the_values_stay_in_memory_until_a_write_succeeds()
    {
        // A folder named preferences.json: every write fails.
        Directory.CreateDirectory(Path_);
        var p = new FilePreferences(Path_, log);
        // Five failing flushes in a row must leave a single log line, and memory must hold the
        // last value, 4.
        for (int i = 0; i < 5; i++)
        {
            p.SetInt("Mute", i);
            p.Flush();
        }
        Assert.True(p.LastFlushFailed);
        Assert.Equal(4, p.GetInt("Mute"));
        Assert.Single(log.Lines, l => l.Contains("could not be written"));

        // This non-recursive delete throws if the folder is not empty, so it also shows that the
        // failed writes left nothing inside.
        Directory.Delete(Path_);
        // Nothing was set since the failure, so the failed flush must have kept the values pending
        // for this one to write.
        p.Flush();
        Assert.False(p.LastFlushFailed);
        Assert.Equal(4, new FilePreferences(Path_).GetInt("Mute"));
    }

    [Fact]
    public void A_value_that_is_not_a_number_is_dropped_at_load_and_never_stops_a_write()
    {
        File.WriteAllText(Path_, "{\"ints\": {\"Mute\": 1}, \"floats\": {\"MusicVolume\": 1e99, \"SoundVolume\": 0.25}, \"strings\": {}}");
        var p = new FilePreferences(Path_, log);
        Assert.False(p.HasKey("MusicVolume"));
        Assert.Equal(0.25f, p.GetFloat("SoundVolume"));
        Assert.True(log.Contains("MusicVolume holds 1e99"));
        // JSON has no number for infinity; the flush must get through regardless and still save
        // the change to Mute.
        p.SetFloat("SoundVolume", float.PositiveInfinity);
        p.SetInt("Mute", 0);
        p.Flush();
        Assert.False(p.LastFlushFailed);
        Assert.Equal(0, new FilePreferences(Path_).GetInt("Mute"));
    }
}

using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_and_a_damaged_file_starts_from_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-prefs-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "preferences.json");
        try
        {
            var p = new FilePreferences(path);
            p.SetInt("Mute", 1);
            p.SetFloat("MusicVolume", 0.25f);
            p.SetString("InitialValue", "2558000");
            p.Flush();
            var again = new FilePreferences(path);
            Assert.Equal(1, again.GetInt("Mute"));
            Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
            Assert.Equal("2558000", again.GetString("InitialValue"));
            Assert.False(again.HasKey("GoalGame"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            File.WriteAllText(path, "{\"ints\": {\"Mute\": ");
            var log = new MemoryLog();
            var damaged = new FilePreferences(path, log);
            Assert.False(damaged.HasKey("Mute"));
            Assert.True(log.Contains("Preferences file unreadable"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/*
 * Feeds damaged saved games to the reader and checks that each is either refused or loaded as a
 * usable match. The theory replays the stored corpus files through ManagerStorage, one case a
 * file. The fact starts SavedGameFuzzer from a save made by RealSave and inspects the kinds of
 * outcome it found. An environment variable adds a longer run whose finds are written out as
 * corpus files. The tests share the static TestMatch, so it is reset around each use.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Core;

namespace MesaBank.Tests.Robustness;

public class SavedGameFuzzTests
{
    private static readonly string CorpusDir = Path.Combine(AppContext.BaseDirectory, "Robustness", "FuzzCorpus");

    /// <summary>
    /// Passes bare file names, sorted for a steady order of cases; a missing folder gives an empty
    /// sequence instead of an exception.
    /// </summary>
    public static IEnumerable<object[]> Corpus() =>
        Directory.Exists(CorpusDir) ? Directory.GetFiles(CorpusDir, "*.bkk").Order().Select(f => new object[] { Path.GetFileName(f) }) : [];

    /// <summary>
    /// Plays the sample match with a real storage as the session's saver and returns the file it
    /// wrote. The bytes are read before the finally block deletes the folder.
    /// </summary>
    private static byte[] RealSave()
    {
        GameLoop.Current = null;
        TestMatch.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-fuzzseed-" + Guid.NewGuid().ToString("N"));
        try
        {
            var storage = new Node("Storage").AddComponent<ManagerStorage>().Init(dir, new MemoryPreferences(), new MemoryLog());
            TestMatch.Session.Saver = storage;
            SampleMatch.Play();
            return File.ReadAllBytes(storage.SavedGamePath);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            TestMatch.Reset();
        }
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void Every_input_the_fuzzer_kept_is_refused_or_loaded_whole_without_harm(string name)
    {
        var input = File.ReadAllBytes(Path.Combine(CorpusDir, name));
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-fuzz-" + Guid.NewGuid().ToString("N"));
        TestMatch.Reset();
        try
        {
            Directory.CreateDirectory(dir);
            var storage = new ManagerStorage().Init(dir, new MemoryPreferences(), new MemoryLog());
            File.WriteAllBytes(storage.SavedGamePath, input);
            // Kept to compare by reference: a refused load must leave the very same player list in
            // place, not an equal copy.
            var before = TestMatch.M.players;
            bool has = storage.HasSavedGame();
            var data = storage.GetSavedGameData();
            bool loaded = storage.LoadGame(TestMatch.Session);
            // The three ways of asking about the save must give the same verdict on the same
            // bytes.
            Assert.Equal(has, loaded);
            Assert.Equal(has, data != null);
            if (!loaded)
            {
                Assert.Same(before, TestMatch.M.players);
                // Refused, but kept: set aside, never deleted.
                Assert.True(File.Exists(storage.SavedGamePath) || Directory.GetFiles(dir, "*.corrupt").Length == 1);
            }
            else
            {
                // A player's id is the index of his list in transactions, so an id outside that
                // range would break later lookups; slot 0 belongs to no player.
                Assert.All(TestMatch.M.players, p => Assert.True(p.id >= 1 && p.id < TestMatch.M.transactions.Count));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
            TestMatch.Reset();
        }
    }

    [Fact]
    public void A_short_fuzzing_run_finds_only_refusals_and_whole_matches()
    {
        var fuzzer = new SavedGameFuzzer(seed: 7);
        fuzzer.Run(new[] { RealSave() }, iterations: 3000);
        // Keys start with "match:" or with the exception's type name, so a key beginning
        // "NullReferenceException:" fails here while other exception types count as refusals.
        Assert.All(fuzzer.Found.Keys, k => Assert.True(
            k.StartsWith("match:", StringComparison.Ordinal) || !k.StartsWith("NullReference", StringComparison.Ordinal) && !k.StartsWith("IndexOutOfRange", StringComparison.Ordinal),
            "the reader failed by itself instead of refusing: " + k));
        // Shows that the mutations reached many different outcomes; a run ending in the same
        // refusal each time would prove little.
        Assert.True(fuzzer.Found.Count > 10);

        // A longer run keeps what it found for the corpus: MESABANK_FUZZ=iterations dotnet test --filter SavedGameFuzz
        if (int.TryParse(Environment.GetEnvironmentVariable("MESABANK_FUZZ"), out int more) && more > 0)
        {
            // Seeded from the clock so that separate long runs explore different mutations, unlike
            // the repeatable one above.
            var longer = new SavedGameFuzzer(seed: Environment.TickCount);
            longer.Run(new[] { RealSave() }.Concat(Corpus().Select(c => File.ReadAllBytes(Path.Combine(CorpusDir, (string)c[0])))).ToList(), more);
            var target = Environment.GetEnvironmentVariable("MESABANK_FUZZ_CORPUS") ?? CorpusDir;
            Directory.CreateDirectory(target);
            // The name comes from a hash of the content, so finding the same input again rewrites
            // its file instead of adding another.
            foreach (var input in longer.Found.Values) File.WriteAllBytes(Path.Combine(target, SavedGameFuzzer.NameOf(input)), input);
        }
    }
}

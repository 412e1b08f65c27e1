/*
 * Plays matches with SampleMatch and passes their SaveDataModel between the app's encoder and
 * decoder and BinaryFormatter, in both directions. The expected model is taken from the live store
 * in TestMatch.M, so it has to be captured before a test resets or reloads that store. Graphs are
 * compared as the text SampleMatch.Dump makes of them, which covers nested lists and the date with
 * its Kind. Some tests go through the file at SavePath, others hand bytes straight to
 * SaveGameEncoder and SaveGameDecoder.
 */
using MesaBank.Tests.Support;
using System.Runtime.Serialization.Formatters.Binary;
using MesaBank.Core;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

/// <summary>The file against the reference binary serialiser: each reads what the other writes.</summary>
public class ReferenceSerialiserTests : CoreTestBase
{
#pragma warning disable SYSLIB0011 // the reference serialiser, in tests only
    private static byte[] ReferenceWrite(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    private static object ReferenceRead(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(ms);
    }
#pragma warning restore SYSLIB0011

    [Fact]
    public void The_reference_serialiser_reads_the_file_the_app_writes()
    {
        SampleMatch.Play();
        // The model needs the same date that the save recorded, because Dump compares the date
        // too.
        var expected = SampleMatch.Model(Today);

        var read = Assert.IsType<SaveDataModel>(ReferenceRead(File.ReadAllBytes(SavePath)));

        Assert.Equal(SampleMatch.Dump(expected), SampleMatch.Dump(read));
    }

    [Fact]
    public void A_match_where_players_left_to_the_bank_and_to_a_player_is_still_the_files_format()
    {
        SampleMatch.Play();
        // The players are held by reference before anyone leaves, so their ids can still be read
        // at the end.
        var (a, b, c) = (TestMatch.M.players[0], TestMatch.M.players[1], TestMatch.M.players[2]);
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, b, null).Saved);
        Assert.True(Bank.DeclareBankruptcy(TestMatch.M, c, a).Saved);
        var expected = SampleMatch.Model(Today);

        var read = Assert.IsType<SaveDataModel>(ReferenceRead(File.ReadAllBytes(SavePath)));

        Assert.Equal(SampleMatch.Dump(expected), SampleMatch.Dump(read));
        // Who left is beside the file, not in it.
        Assert.Equal(new[] { b.id, c.id }, BankruptcyFile.Read(Storage.BankruptcyPath, out _)!.Select(x => x.playerId));
    }

    [Fact]
    public void The_app_loads_a_file_the_reference_serialiser_wrote_from_the_same_match()
    {
        SampleMatch.Play();
        // Both dumps must be taken before the reset below empties the store they are read from.
        string store = SampleMatch.DumpStore();
        var model = SampleMatch.Model(Today);
        File.WriteAllBytes(SavePath, ReferenceWrite(model));
        TestMatch.Reset();
        // Play set the goal to 7; zeroing it here means the 7 asserted at the end can only come
        // from the loaded file.
        TestMatch.M.goalId = 0;

        Assert.True(Storage.HasSavedGame());
        Assert.Equal(SampleMatch.Dump(model), SampleMatch.Dump(Storage.GetSavedGameData()!));
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(store, SampleMatch.DumpStore());
        Assert.Equal(7, TestMatch.M.goalId);
    }

    [Fact]
    public void A_large_match_reads_the_same_both_ways()
    {
        // PlayLong counts six opening lines, then adds two and one by turns, so asking for 1000
        // ends at 1001: 999 is still short and the next step adds a pair.
        SampleMatch.PlayLong(1000);
        var model = SampleMatch.Model(Today);
        string dump = SampleMatch.Dump(model);

        var theirs = Assert.IsType<SaveDataModel>(ReferenceRead(SaveGameEncoder.Encode(model)));
        using var stream = new MemoryStream(ReferenceWrite(model));
        var ours = SaveGameDecoder.Decode(stream);

        Assert.Equal(dump, SampleMatch.Dump(theirs));
        Assert.Equal(dump, SampleMatch.Dump(ours));
    }

    [Fact]
    public void Empty_lists_pass_both_ways_and_our_reader_refuses_a_match_without_players()
    {
        var model = new SaveDataModel { date = Today, playWithCards = true };
        // One statement with no lines puts an empty list inside a list, next to the empty player
        // list.
        model.transactions.Add(new List<TransactionModel>());

        var theirs = Assert.IsType<SaveDataModel>(ReferenceRead(SaveGameEncoder.Encode(model)));
        using var stream = new MemoryStream(ReferenceWrite(model));

        Assert.Equal(SampleMatch.Dump(model), SampleMatch.Dump(theirs));
        // No match of ours has nobody in it: the game and the ranking would open empty.
        var refused = Assert.Throws<InvalidDataException>(() => SaveGameDecoder.Decode(stream));
        Assert.Contains("jogadores de menos", refused.Message);
    }
}

/*
 * Compares the project's save encoder and decoder with BinaryFormatter on one model of about a
 * thousand statement lines. Setup plays the lines into the shared BenchMatch, converts the match
 * to a SaveDataModel and serialises it once each way. The round-trip benchmarks start from the
 * model, as do the save-only ones, while the load-only ones read the bytes kept by Setup. Building
 * the model is therefore outside the timings.
 */
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Bench;

/// <summary>Saving and loading a long match: our writer and the safe decoder beside the reference serialiser.</summary>
[MemoryDiagnoser]
public class SaveGameBenchmarks
{
    private SaveDataModel model = null!;
    /// <summary>
    /// Each format's bytes are kept apart because each load-only benchmark reads its own format.
    /// </summary>
    private byte[] ours = null!;
    private byte[] theirs = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark runs in a project of its own, which does not carry the bench project's switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        BenchMatch.Reset();
        BenchMatch.SixPlayers();
        // Counting starts at 6 for the players' opening lines. Two turns add 3 lines, so 662 turns
        // reach 999 and one more payment between players ends at 1001.
        for (int lines = 6, i = 0; lines < 1000; i++)
        {
            var p = BenchMatch.M.players[i % 6];
            // The next player round the table: after index 5 comes 0. Even turns pay a player and
            // odd ones the bank, so players 0, 2 and 4 pay players and 1, 3 and 5 pay the bank.
            var q = BenchMatch.M.players[(i + 1) % 6];
            if (i % 2 == 0)
            {
                Statements.Append(BenchMatch.M, p, TransactionType.PayPlayer, 1000 + i, q);
                Statements.Append(BenchMatch.M, q, TransactionType.ReceivePlayer, 1000 + i, p);
                lines += 2;
            }
            else
            {
                Statements.Append(BenchMatch.M, p, TransactionType.PayBank, 2000 + i);
                lines++;
            }
        }
        // The remainder keeps the owner's index within the six players whatever the place's id.
        foreach (var place in MyUtil.PLACES_2018.Take(6))
            BenchMatch.M.placesMortgageds.Add(new MortgagedPlace(place, BenchMatch.M.players[place.id % 6]));

        model = new SaveDataModel
        {
            players = ManagerStorage.CastToListPlayerModel(BenchMatch.M.players)!,
            transactions = ManagerStorage.CastToTransactionModel(BenchMatch.M.transactions)!,
            placesMortgageds = ManagerStorage.CastToListMortgagedPlaceModel(BenchMatch.M.placesMortgageds)!,
            playWithCards = true,
            date = DateTime.Today,
            goalId = 3,
        };
        ours = SaveGameEncoder.Encode(model);
        using var stream = new MemoryStream();
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(stream, model);
#pragma warning restore SYSLIB0011
        theirs = stream.ToArray();
    }

    /// <summary>
    /// A full round trip in memory, to set against Reference, which is the baseline for the ratios.
    /// </summary>
    [Benchmark]
    public SaveDataModel Ours()
    {
        var bytes = SaveGameEncoder.Encode(model);
        using var stream = new MemoryStream(bytes, writable: false);
        return SaveGameDecoder.Decode(stream);
    }

#pragma warning disable SYSLIB0011 // the reference serialiser, for comparison only
    [Benchmark(Baseline = true)]
    public object Reference()
    {
        var formatter = new BinaryFormatter();
        using var stream = new MemoryStream();
        formatter.Serialize(stream, model);
        // Serialize leaves the position at the end, so without the rewind Deserialize would find
        // nothing to read.
        stream.Position = 0;
        return formatter.Deserialize(stream);
    }

    [Benchmark]
    public object ReferenceSaveOnly()
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, model);
        return stream.Length;
    }

    [Benchmark]
    public object ReferenceLoadOnly()
    {
        using var stream = new MemoryStream(theirs, writable: false);
        return new BinaryFormatter().Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// The array is returned so that BenchmarkDotNet consumes the result and the work cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public byte[] OursSaveOnly() => SaveGameEncoder.Encode(model);

    [Benchmark]
    public SaveDataModel OursLoadOnly()
    {
        using var stream = new MemoryStream(ours, writable: false);
        return SaveGameDecoder.Decode(stream);
    }
}

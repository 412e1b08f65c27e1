/*
 * Feeds the storage service damaged, foreign and out-of-bounds saves and checks that the match in
 * memory survives them. The constructor plays a sample match, alters one balance and dumps the
 * store, so a load that leaks into it shows up against storeBefore. Refusals go mostly through
 * AssertRefused, which writes bytes at SavePath, reads them through one of three service calls and
 * removes the set-aside copy so that it can run again. The last tests cover what is not a plain
 * refusal: a match resumed with a notice, a file left in place because the failure is not in its
 * bytes, and the numbering of set-aside files.
 */
using MesaBank.Tests.Support;
using System.Buffers.Binary;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using MesaBank.Core;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

/// <summary>
/// Files that cannot be read: nothing raises out of the storage service, the store keeps the match it
/// holds, and the file is kept, set aside under a ".corrupt" name.
/// </summary>
public class BadSavedGameTests : CoreTestBase
{
    /// <summary>
    /// The numeric values matter: the truncation test casts length % 3 to this enum, so 0 is Has, 1
    /// is Data and 2 is Load. A fourth member would never be reached by that test, though
    /// Garbage_is_refused would pick it up through GetValues.
    /// </summary>
    private enum Reader { Has, Data, Load }

    private string storeBefore = "";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs again before every theory
    /// row.
    /// </summary>
    public BadSavedGameTests()
    {
        SampleMatch.Play();
        // The store holds something other than what the bad file would give.
        TestMatch.M.players[0].money = 123;
        // Taken after the balance becomes 123, otherwise a load that restored the sample match
        // could go unnoticed. The erase that follows removes the save file only; the later
        // comparisons with this dump rely on it leaving the store alone.
        storeBefore = SampleMatch.DumpStore();
        Storage.EraseGameData();
    }

    /// <summary>Reads the file through one of the service's three doors and checks the promises.</summary>
    private void AssertRefused(byte[] content, Reader reader)
    {
        File.WriteAllBytes(SavePath, content);
        // The goal is compared on its own as well as through the dump, so it must be read before
        // the service touches the file.
        int goal = TestMatch.M.goalId;

        // All three calls are brought down to one flag, true meaning that the file was accepted;
        // the discard arm stands for Load.
        bool loaded = reader switch
        {
            Reader.Has => Storage.HasSavedGame(),
            Reader.Data => Storage.GetSavedGameData() != null,
            _ => Storage.LoadGame(TestMatch.Session),
        };

        Assert.False(loaded);
        Assert.True(Storage.LastLoadFailed);
        Assert.Equal(storeBefore, SampleMatch.DumpStore());
        Assert.Equal(goal, TestMatch.M.goalId);
        Assert.False(File.Exists(SavePath));
        // Single fails on none as well as on two, so no earlier ".corrupt" file may be lying in
        // the directory when this runs. Deleting the copy at the end keeps that true for callers
        // that loop.
        var aside = Directory.GetFiles(Dir, "*.corrupt").Single();
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The menu's next question finds nothing left to offer.
        Assert.Equal(SavedGameStatus.None, Storage.GetSavedGameStatus());
        File.Delete(aside);
    }

    /// <summary>
    /// A valid save built from the sample model, used as the starting point for cutting and
    /// flipping bytes.
    /// </summary>
    private byte[] RealSave()
    {
        var model = SampleMatch.Model(Today);
        return SaveGameEncoder.Encode(model);
    }

    [Fact]
    public void A_save_cut_at_any_length_is_refused()
    {
        var full = RealSave();
        // Runs from 0 to one byte short of the whole, so the intact file is never tried. The
        // reader rotates with the length: 0 goes to Has, 1 to Data, 2 to Load, 3 to Has again.
        for (int length = 0; length < full.Length; length++)
            AssertRefused(full[..length], (Reader)(length % 3));
    }

    [Fact]
    public void Flipped_bytes_are_refused_or_give_a_match_that_passes_every_check()
    {
        var full = RealSave();
        // The fixed seed makes the same flips come up on each run, so a failing round can be
        // reproduced.
        var random = new Random(20261223);
        int refused = 0;
        for (int round = 0; round < 600; round++)
        {
            var bytes = (byte[])full.Clone();
            // Next excludes its upper bound, so one to three positions are hit. The mask runs from
            // 1 to 255 and is never 0, so each XOR changes the byte it lands on.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
            File.WriteAllBytes(SavePath, bytes);
            var data = Storage.GetSavedGameData();
            if (data == null)
            {
                refused++;
                Assert.Equal(storeBefore, SampleMatch.DumpStore());
                // The set-aside copy must hold the damaged bytes exactly; it is then deleted so
                // that Single holds again in the next refused round.
                Assert.Equal(bytes, File.ReadAllBytes(Directory.GetFiles(Dir, "*.corrupt").Single()));
                File.Delete(Directory.GetFiles(Dir, "*.corrupt").Single());
                continue;
            }
            // A flip inside a name or an amount can leave a well-formed match; it must still hold together.
            Assert.True(File.Exists(SavePath));
            Assert.All(data.players, p => Assert.InRange(p.pinColorEnum, 0, 5));
            Assert.Equal(data.players.Count, data.players.Select(p => p.id).Distinct().Count());
            // Statements are looked up by player id, as in transactions[p.id], so an id equal to
            // the count would already point past the end.
            Assert.All(data.players, p => Assert.True(p.id < data.transactions.Count));
            Assert.InRange(data.goalId, 0, MyUtil.GOALS.Count - 1);
        }
        // Guards against a reader that accepts nearly everything, which the checks on accepted
        // matches alone would not reveal. At least 401 rounds must be refused.
        Assert.True(refused > 400, $"only {refused} of 600 refused");
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        var header = new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };
        byte[] With(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
        // Writes four bytes, least significant first: Int(1) gives 1, 0, 0, 0 and Int(-1) gives
        // four times 0xFF.
        byte[] Int(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
        // The "huge" rows claim far more than their few bytes hold, so they must be turned down
        // before memory is reserved for the claim. An OutOfMemoryException counts as a failure
        // outside the file, which leaves it in place, and AssertRefused would then fail.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one zero", [0] },
            { "zeros", new byte[4096] },
            { "header only", header },
            { "header and end", With(header, [11]) },
            { "text", Encoding.UTF8.GetBytes("savedGameData") },
            // A library name claiming two gigabytes.
            { "huge string", With(header, [12], Int(2), [0xFF, 0xFF, 0xFF, 0xFF, 0x07], Encoding.ASCII.GetBytes("Mesa"), [11]) },
            // Arrays claiming two billion items, of numbers and of nothing at all.
            { "huge numbers", With(header, [15], Int(1), Int(int.MaxValue), [9], new byte[64], [11]) },
            { "huge nulls", With(header, [16], Int(1), Int(int.MaxValue), [14], Int(int.MaxValue), [11]) },
            { "huge rank", With(header, [7], Int(1), [0], Int(int.MaxValue), Int(1), [8], [11]) },
            { "negative length", With(header, [15], Int(1), Int(-1), [9], [11]) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_is_refused(string what, byte[] content)
    {
        Assert.NotNull(what);
        // The same bytes go through all three readers in turn, which works because AssertRefused
        // writes the file anew and clears the copy each time.
        foreach (var reader in Enum.GetValues<Reader>()) AssertRefused(content, reader);
    }

#pragma warning disable SYSLIB0011 // the reference serialiser, in tests only
    /// <summary>
    /// Writes with the platform's own serialiser rather than SaveGameEncoder, so that graphs of any
    /// serialisable type can be put in a save file.
    /// </summary>
    private static byte[] ReferenceWrite(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Has the fields of a save but another type name, so only a check of the root type itself can
    /// tell it apart. BinaryFormatter demands the Serializable attribute.
    /// </summary>
    [Serializable]
    public sealed class SaveDataModelLookalike
    {
        public List<PlayerModel> players = new();
        public List<List<TransactionModel>> transactions = new() { new() };
        public List<MortgagedPlaceModel> placesMortgageds = new();
        public bool playWithCards;
        public DateTime date;
        public int goalId;
    }

    public static TheoryData<string> WrongRoots() => ["player", "list", "text", "number", "lookalike"];

    [Theory]
    [MemberData(nameof(WrongRoots))]
    public void A_file_of_another_root_type_is_refused(string root)
    {
        object graph = root switch
        {
            "player" => ManagerStorage.CastToPlayerModel(TestMatch.M.players[0])!,
            "list" => ManagerStorage.CastToListPlayerModel(TestMatch.M.players)!,
            "text" => "savedGameData",
            "number" => 42,
            _ => new SaveDataModelLookalike(),
        };
        AssertRefused(ReferenceWrite(graph), Reader.Load);
    }

    /// <summary>
    /// Each name needs a case of the same spelling in the switch below; one without it ends in the
    /// ArgumentException and fails its test.
    /// </summary>
    public static TheoryData<string> BadValues() =>
    [
        "pink player", "colour 9", "negative colour", "id 0", "negative id", "same id", "same colour", "no statement",
        "line of another", "line type 7", "negative amount", "no line player", "goal 12", "negative goal", "bad colour text",
        "short colour text", "colour above one", "null name", "long name", "seven players", "null players",
        "unknown owner", "deed group 9", "deed group 19", "null place", "null rent",
        // Money and people no match of ours can hold.
        "negative balance", "smallest balance", "no players", "one player", "no opening line", "no line at all",
        "second opening line", "nul in a name", "right-to-left override in a name", "line under another name",
        "owner under another name", "receipt from nobody", "payment without its receiver", "statement of nobody",
    ];

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_well_formed_file_with_a_value_out_of_bounds_is_refused(string fault)
    {
        // Starts from a valid model and damages it in one named way. The rows lean on its layout:
        // transactions[id] is the statement of the player with that id, and its first line is the
        // opening balance.
        var m = SampleMatch.Model(Today);
        var p = m.players[0];
        switch (fault)
        {
            case "pink player": p.pinColorEnum = (int)ColorPinType.Pink; break;
            case "colour 9": p.pinColorEnum = 9; break;
            case "negative colour": p.pinColorEnum = -1; break;
            case "id 0": p.id = 0; break;
            case "negative id": p.id = -3; break;
            case "same id": m.players[1].id = p.id; break;
            case "same colour": m.players[1].pinColorEnum = p.pinColorEnum; break;
            // Drops the last statement, so the highest player id no longer has a list to index.
            case "no statement": m.transactions.RemoveAt(m.transactions.Count - 1); break;
            case "line of another": m.transactions[1][0].player = m.transactions[2][0].player; break;
            case "line type 7": m.transactions[1][0].transactionType = 7; break;
            case "negative amount": m.transactions[1][0].valuePrice = -1; break;
            case "no line player": m.transactions[1][0].player = null!; break;
            case "goal 12": m.goalId = 12; break;
            case "negative goal": m.goalId = -1; break;
            case "bad colour text": p.pinColor = "vermelho"; break;
            // A colour is four numbers joined by '#', each from 0 to 1, as in "0#0#0#1". This one
            // has three parts; the row below has four, but its first is 2.
            case "short colour text": p.pinColor = "0.5#0.5#0.5"; break;
            case "colour above one": p.pinColorDisable = "2#0#0#1"; break;
            case "null name": p.name = null!; break;
            case "long name": p.name = new string('a', 257); break;
            case "seven players":
                for (int i = m.players.Count; i < 7; i++) m.players.Add(new PlayerModel { id = i + 1, name = "x", pinColor = "0#0#0#1", pinColorDisable = "0#0#0#1", pinColorEnum = i });
                break;
            case "null players": m.players = null!; break;
            case "unknown owner": m.placesMortgageds[0].owner.id = 5; break;
            case "deed group 9": m.placesMortgageds[0].place.colorPlaceEnum = 9; break;
            case "deed group 19": m.placesMortgageds[0].place.colorPlaceEnum = 19; break;
            case "null place": m.placesMortgageds[0].place = null!; break;
            case "null rent": m.placesMortgageds[0].place.rent = null!; break;
            case "negative balance": p.money = -5; break;
            case "smallest balance": p.money = long.MinValue; break;
            case "no players": m.players.Clear(); break;
            case "one player": m.players.RemoveRange(1, m.players.Count - 1); break;
            case "no opening line": m.transactions[p.id].RemoveAt(0); break;
            case "no line at all": m.transactions[p.id].Clear(); break;
            case "second opening line": m.transactions[p.id][1].transactionType = (int)TransactionType.InitialMoney; break;
            case "nul in a name": p.name = "Ana\0"; break;
            case "right-to-left override in a name": p.name = "\u202EanA"; break;
            case "line under another name": m.transactions[p.id][1].player.name = "Outra"; break;
            case "owner under another name": m.placesMortgageds[0].owner.name = "Outro"; break;
            case "receipt from nobody":
                // For receipts as for payments, playerDestiny names the other party, so an id that
                // belongs to no player leaves the money without a source.
                m.transactions[p.id].Find(l => l.transactionType == (int)TransactionType.ReceivePlayer)!.playerDestiny!.id = 6;
                break;
            case "payment without its receiver":
                m.transactions.SelectMany(l => l).First(l => l.transactionType == (int)TransactionType.PayPlayer).playerDestiny = null;
                break;
            case "statement of nobody":
                m.transactions.Add([new TransactionModel { player = m.transactions[p.id][0].player, transactionType = 0, valuePrice = 1 }]);
                // Replaces the player object instead of editing it, because the line added above
                // shares its object with the first player's opening line. The new id equals the
                // index of the added statement (index 4 gives id 4), so the statement agrees with
                // itself and only the player list lacks its owner.
                m.transactions[^1][0].player = new PlayerModel { id = m.transactions.Count - 1, name = "Ninguém", pinColor = p.pinColor, pinColorDisable = p.pinColorDisable, pinColorEnum = 5 };
                break;
            default: throw new ArgumentException(fault);
        }
        // The damaged model is tried in both writers' output. SaveGameEncoder must therefore write
        // bad values and nulls as they stand; the checks belong to reading.
        AssertRefused(ReferenceWrite(m), Reader.Load);
        AssertRefused(SaveGameEncoder.Encode(m), Reader.Has);
    }

    [Fact]
    public void Balances_that_disagree_with_their_statements_are_resumed_and_said_once_naming_the_players()
    {
        var m = SampleMatch.Model(Today);
        // Another version may have kept balances some other way: not proof of damage.
        m.players[0].money = 999_999_999_999;
        // Adds a receipt of 5 and raises the receiver's balance by the same 5, but writes no
        // matching payment in the other player's statement.
        var receipt = m.transactions[m.players[1].id];
        receipt.Add(new TransactionModel { player = receipt[0].player, transactionType = (int)TransactionType.ReceivePlayer, valuePrice = 5, playerDestiny = m.transactions[m.players[2].id][0].player });
        m.players[1].money += 5;
        File.WriteAllBytes(SavePath, SaveGameEncoder.Encode(m));

        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Equal(999_999_999_999, TestMatch.M.players[0].money);
        // TakeNotices hands the notices over and empties the list, so the second call must return
        // nothing.
        var notice = Assert.Single(Storage.TakeNotices());
        Assert.Equal("Os saldos de Ana e Bia Luísa não conferem com o extrato. A partida continua com os saldos salvos.", notice.Text);
        Assert.Empty(Storage.TakeNotices());
        Assert.True(File.Exists(SavePath));

        // A match whose balances agree says nothing.
        SampleMatch.Play();
        Assert.True(Storage.SaveGame(TestMatch.M));
        Assert.True(Storage.LoadGame(TestMatch.Session));
        Assert.Empty(Storage.TakeNotices());
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("assembly")]
    public void A_reader_that_fails_for_a_reason_not_in_the_file_leaves_the_file_alone(string what)
    {
        SampleMatch.Play();
        Assert.True(Storage.SaveGame(TestMatch.M));
        var before = File.ReadAllBytes(SavePath);
        // Replaces the decoding step, so the bytes on disk are valid and the failure comes purely
        // from the surroundings: no memory, or a library that will not load.
        Storage.Decoder = _ => throw (what == "memory" ? new OutOfMemoryException() : new FileLoadException("System.Formats.Nrbf"));
        var read = Storage.ReadSavedGame();
        Assert.Equal(SavedGameStatus.Unreachable, read.Status);
        Assert.Equal(ManagerStorage.NOT_NOW_DETAIL, read.Detail);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(Dir, "*.corrupt"));
        // Nor is it replaced by the next save.
        Assert.False(Storage.SaveGame(TestMatch.M));
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void An_older_set_aside_file_is_never_overwritten()
    {
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Assert.False(Storage.HasSavedGame());
        File.WriteAllBytes(SavePath, [4, 5, 6]);
        // The status call sets the file aside itself, so it reports Unreadable once; a further
        // question would get None.
        Assert.Equal(SavedGameStatus.Unreadable, Storage.GetSavedGameStatus());

        // The expected order has ".2.corrupt" first because '2' sorts before 'c'. The list also
        // shows that nothing remains under the plain save name.
        Assert.Equal([ManagerStorage.SAVED_GAME_FILE + ".2.corrupt", ManagerStorage.SAVED_GAME_FILE + ".corrupt"], Files());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(SavePath + ".corrupt"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(SavePath + ".2.corrupt"));
        Assert.True(Log.Contains("partida salva ilegível"));
    }
}

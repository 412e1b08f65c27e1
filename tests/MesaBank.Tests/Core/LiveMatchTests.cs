/*
 * Compares two ways of saving a match: straight from the live store, and through the model made by
 * ToModel. For a good match both must encode to identical bytes, including after a resume and with
 * awkward colours. For a broken match the decoder's Validate and the store's own Passes must both
 * refuse it. Each refusal case plays the sample match, spoils one thing in the shared TestMatch.M
 * and only then builds the LiveMatch.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Core;

/// <summary>The save written straight from the store: the very bytes of its saved records, and the reader's verdict on it.</summary>
public class LiveMatchTests : CoreTestBase
{
    /// <summary>
    /// Built anew from TestMatch.M on each call, so call it after the changes a test wants to see.
    /// </summary>
    private static LiveMatch Store()
    {
        var m = TestMatch.M;
        return new(m.players, m.transactions, m.placesMortgageds, m.playWithCards, DateTime.SpecifyKind(Today, DateTimeKind.Local), m.goalId);
    }

    private static void AssertSameBytes()
    {
        var live = Store();
        // The model's encoding is the reference. A change to the saved format has to be made on
        // both paths, or this comparison fails.
        Assert.Equal(SaveGameEncoder.Encode(live.ToModel()), SaveGameEncoder.Encode(live));
    }

    [Fact]
    public void The_store_writes_the_bytes_of_its_saved_records_before_and_after_a_resume()
    {
        SampleMatch.Play();
        // The limits are passed in by the caller: the number of goals and the largest number of
        // players.
        Assert.True(Store().Passes(MyUtil.GOALS.Count, MyUtil.amountMaxPlayers));
        AssertSameBytes();
        // A resumed match's lines hold copies of their players, with the balances they were saved with.
        Assert.True(Storage.SaveGame(TestMatch.M));
        TestMatch.Reset();
        Assert.True(Storage.LoadGame(TestMatch.Session));
        // Now the player's balance differs from the copies held in the statement lines. Writing
        // the current player in place of a line's own copy would change the bytes.
        TestMatch.M.players[0].money += 5;
        AssertSameBytes();

        // Six players of the widest names, colours of the same text read as differently made numbers.
        TestMatch.Reset();
        var ps = Register(LongHistory.WidePlayers());
        ps[1].pinColorDisable = ps[0].pinColor;
        // -0f and 0f compare as equal, but .NET writes them as "-0" and "0". Text reused for
        // colours that merely compare equal would therefore come out wrong for one of these two
        // players.
        ps[2].pinColor = new Color4(-0f, 0.5f, 1, 1);
        ps[3].pinColor = new Color4(0f, 0.5f, 1, 1);
        // Payer and receiver go round the table: at i = 5 the sixth player pays the first. The
        // first amount is 0, so an empty payment is covered as well.
        for (int i = 0; i < 200; i++) Statements.Append(TestMatch.M, ps[i % 6], TransactionType.PayPlayer, i, ps[(i + 1) % 6]);
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(Deed("Leblon"), ps[5]));
        AssertSameBytes();
    }

    /// <summary>
    /// Each text must match a case label in the test below. One without a case would leave the
    /// match intact, and the test would fail because Validate does not throw.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "control character in a name", "name too long", "repeated id", "id 0", "repeated colour", "colour out of the list", "negative balance",
        "no opening line", "line of another player", "line with another name", "second opening line", "payment without its receiver",
        "bank line with a receiver", "receiver unknown", "negative amount", "unknown kind", "colour out of range", "colour not a number",
        "mortgage of an unknown owner", "mortgage of a deed without a name", "mortgage too high", "mortgage of a deed of no group",
        "statement of no player", "one player", "goal out of the list",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_the_reader_refuses_the_store_s_own_checks_do_not_pass(string what)
    {
        SampleMatch.Play();
        var m = TestMatch.M;
        var (a, b) = (m.players[0], m.players[1]);
        // Fetched before the switch, because statements are found by player id and two of the
        // cases change an id.
        var lines = m.transactions[a.id];
        switch (what)
        {
            case "control character in a name": a.name = "An\u0007a"; break;
            // One character over the limit, the shortest name that must be refused.
            case "name too long": a.name = new string('A', SaveGameDecoder.MaxTextLength + 1); break;
            case "repeated id": b.id = a.id; break;
            case "id 0": a.id = 0; break;
            case "repeated colour": b.pinColorEnum = a.pinColorEnum; break;
            case "colour out of the list": a.pinColorEnum = ColorPinType.Orange; break;
            case "negative balance": a.money = -1; break;
            case "no opening line": lines.RemoveAt(0); break;
            case "line of another player": lines[^1].player = b; break;
            // The id and everything else stay the same, so only the name can give the line away.
            case "line with another name": lines[^1].player = new Player(a.id, "Outra", a.money, a.pinColor, a.pinColorDisable, a.pinColorEnum); break;
            case "second opening line": lines[^1].transactionType = TransactionType.InitialMoney; break;
            // First raises if the sample match has no such line, so the sample must keep
            // containing each kind of line looked up here.
            case "payment without its receiver": lines.First(l => l.transactionType == TransactionType.ReceivePlayer).playerDestiny = null; break;
            case "bank line with a receiver": lines.First(l => l.transactionType == TransactionType.PayBank).playerDestiny = b; break;
            case "receiver unknown": lines.First(l => l.playerDestiny != null).playerDestiny = new Player(40, "Zé", 1, a.pinColor, a.pinColor, ColorPinType.Blue); break;
            case "negative amount": lines[^1].valuePrice = -5; break;
            case "unknown kind": lines[^1].transactionType = (TransactionType)99; break;
            case "colour out of range": b.pinColor = new Color4(2, 0, 0, 1); break;
            case "colour not a number": b.pinColorDisable = new Color4(float.NaN, 0, 0, 1); break;
            case "mortgage of an unknown owner": TestMatch.M.placesMortgageds[0].owner = new Player(9, "Zé", 1, a.pinColor, a.pinColor, ColorPinType.Blue); break;
            case "mortgage of a deed without a name": Mortgaged(name: ""); break;
            case "mortgage too high": Mortgaged(hypothec: long.MaxValue); break;
            case "mortgage of a deed of no group": Mortgaged(group: (ColorPlaceType)99); break;
            case "statement of no player": m.transactions.Add(new List<Transaction> { new(a, TransactionType.InitialMoney, 1) }); break;
            case "one player": m.players.RemoveAt(1); break;
            // Goals count from 0, so the count itself is the first number past the list.
            case "goal out of the list": m.goalId = MyUtil.GOALS.Count; break;
        }
        var match = Store();
        // Both verdicts are taken on the same match. If only one of them refused it, a save could
        // be written that the reader later rejects.
        Assert.Throws<InvalidDataException>(() => SaveGameDecoder.Validate(match.ToModel()));
        Assert.False(match.Passes(MyUtil.GOALS.Count, MyUtil.amountMaxPlayers));
    }

    /// <summary>The mortgaged deed replaced by a changed copy: the catalogue's own deeds stay as printed.</summary>
    private static void Mortgaged(string? name = null, long? hypothec = null, ColorPlaceType? group = null)
    {
        var (p, owner) = (TestMatch.M.placesMortgageds[0].place, TestMatch.M.placesMortgageds[0].owner);
        // An empty name is not null, so ?? lets it through as a real change. The rents go into a
        // new list, so the copy shares none with the catalogue's deed.
        var copy = new Place(p.id, name ?? p.name, p.price, new List<long>(p.rent), p.housePrice, p.hotelPrice, hypothec ?? p.hypothecPrice,
            p.colorPlace, group ?? p.colorPlaceEnum);
        TestMatch.M.placesMortgageds[0] = new MortgagedPlace(copy, owner);
    }
}

/*
 * Exercises the bank's operations through Run, which turns an operation's name into one call, and
 * checks the returned BankResult together with its effects on balance, statement, history and save
 * file. Three outcomes are covered: applied and saved, refused with nothing changed, and applied
 * while the save failed. Each test registers its own players and puts any special state in place
 * before calling Run, so that comparisons see only the operation's effect.
 */
using MesaBank.Core;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Core;

/// <summary>Each operation is one call: approved, refused with its reason and shortfall, or applied but not saved with the cause.</summary>
public class BankResultTests : CoreTestBase
{
    private const string RioBranco = "Av. Rio Branco"; // mortgage value 100.000, retrieval 120.000

    private static BankResult Run(string op, Player ana, Player bia)
    {
        var m = TestMatch.M;
        // Looked up afresh in the current match on every call; Single makes a missing or doubled
        // name fail at once.
        var deed = m.Deeds(board2018: false).Single(p => p.name == RioBranco);
        return op switch
        {
            "pay bank" => Bank.PayBank(m, ana, 300),
            "receive" => Bank.ReceiveBank(m, ana, 300),
            "pay player" => TestBank.PayPlayer(m, ana, bia, 300),
            "mortgage" => Bank.Mortgage(m, ana, deed),
            "retrieve" => Bank.Retrieve(m, ana, deed),
            "auction" => Bank.AuctionPurchase(m, ana, 300, RioBranco),
            "salary" => Bank.ReceiveSalary(m, ana, 300),
            _ => throw new ArgumentException(op),
        };
    }

    [Theory]
    [InlineData("pay bank", 1000, 700, 1)]
    [InlineData("receive", 1000, 1300, 1)]
    [InlineData("pay player", 1000, 700, 1)]
    [InlineData("mortgage", 1000, 101000, 1)]
    [InlineData("auction", 1000, 700, 1)]
    [InlineData("salary", 1000, 1300, 1)]
    [InlineData("pay bank", 299, 299, 0)]
    [InlineData("pay player", 299, 299, 0)]
    [InlineData("auction", 0, 0, 0)]
    public void Done_changes_the_balance_by_the_operation_or_nothing_with_the_reason_and_the_shortfall(string op, long money, long expected, int lines)
    {
        // The lines argument doubles as the expected outcome: 1 for applied, 0 for refused. The
        // refused rows all ask for 300, so a balance of 299 gives a shortfall of 1 and a balance
        // of 0 gives 300.
        var ps = Register(("Ana", ColorPinType.Red, money), ("Bia", ColorPinType.Blue, 0));
        if (op == "retrieve") Bank.Mortgage(TestMatch.M, ps[0], TestMatch.M.Deeds(false).Single(p => p.name == RioBranco));
        int before = StatementOf(ps[0]).Count;

        var result = Run(op, ps[0], ps[1]);

        Assert.Equal(expected, ps[0].money);
        Assert.Equal(before + lines, StatementOf(ps[0]).Count);
        if (lines == 0)
        {
            Assert.Equal(BankResult.Refused(Bank.NO_FUNDS, 300 - money), result);
            Assert.False(File.Exists(SavePath));
            Assert.DoesNotContain(TestMatch.M.history.Entries, e => !e.IsBarrier);
        }
        else
        {
            Assert.Equal(BankResult.Approved, result);
            // Reads the file back to show that the new balance was already on disk when the call
            // returned.
            Assert.Equal(expected, Storage.GetSavedGameData()!.players[0].money);
        }
    }

    [Theory]
    [InlineData("pay bank")]
    [InlineData("receive")]
    [InlineData("pay player")]
    [InlineData("mortgage")]
    [InlineData("auction")]
    [InlineData("salary")]
    public void A_save_that_fails_leaves_the_operation_applied_and_says_the_cause(string op)
    {
        var ps = Register(("Ana", ColorPinType.Red, 1000), ("Bia", ColorPinType.Blue, 0));
        // Set after registration, so only the operation's own save meets the failure.
        TestMatch.Session.Saver = new FailingSaver();

        var result = Run(op, ps[0], ps[1]);

        Assert.Equal(new BankResult(BankOutcome.NotSaved, Cause: "disco cheio"), result);
        Assert.True(result.Applied);
        Assert.False(result.Saved);
        // The opening line and the operation's line: a failed save does not roll the operation
        // back.
        Assert.Equal(2, StatementOf(ps[0]).Count);
        Assert.Single(TestMatch.M.history.Entries, e => !e.IsBarrier);
    }

    [Theory]
    [InlineData("retrieve", "not mortgaged")]
    [InlineData("pay bank", "left")]
    [InlineData("pay player", "left")]
    [InlineData("receive", "too large")]
    public void A_refused_operation_changes_nothing_not_even_half_of_it(string op, string why)
    {
        // With 500000 Ana can afford the retrieval at 120.000, so the refusal must come from the
        // deed not being mortgaged and not from lack of funds.
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Bia", ColorPinType.Blue, 500000), ("Caio", ColorPinType.Grey, 0));
        if (why == "left") Bank.DeclareBankruptcy(TestMatch.M, ps[1], null);
        // One below the largest long, so receiving 300 would overflow the balance.
        if (why == "too large") ps[0].money = long.MaxValue - 1;
        // In "pay bank" the bankrupt player is the one who pays, so the two swap places; in "pay
        // player" she is the receiver and the order stays.
        var (ana, other) = why == "left" && op == "pay bank" ? (ps[1], ps[0]) : (ps[0], ps[1]);
        // Taken after the bankruptcy or the raised balance, so those changes are not counted
        // against the refused operation.
        var before = StoreSnapshot.Take();
        var lines = (StatementOf(ps[0]).Count, StatementOf(ps[1]).Count);

        var result = Run(op, ana, other);

        Assert.Equal(BankOutcome.Refused, result.Outcome);
        Assert.Equal(why switch
        {
            "not mortgaged" => Bank.NOT_MORTGAGED,
            "left" => Bankruptcies.LeftText(ps[1]),
            _ => Bank.TOO_LARGE,
        }, result.Reason);
        Assert.Equal(before.Text, StoreSnapshot.Take().Text);
        Assert.Equal(lines, (StatementOf(ps[0]).Count, StatementOf(ps[1]).Count));
        // A receiver refused at pass 2 leaves the transfer held for another receiver's card.
        Assert.Equal(op == "pay player" ? new PendingTransfer(ana, 300) : null, TestMatch.M.pendingTransfer);
    }

    /// <summary>
    /// Writes nothing and reports a fixed cause, the same text the test expects back in the
    /// result's Cause.
    /// </summary>
    private sealed class FailingSaver : IMatchSaver
    {
        public SaveResult SaveMatch(Match match) => SaveResult.Failed("disco cheio");
    }
}

/*
 * Plays a long random match between six players and checks the money after each counted operation.
 * The loop picks a player, an amount and one of five kinds of operation, moves the money through
 * Bank, and then AssertConsistent compares every balance with that player's statement. A choice
 * that can't be carried out is skipped without being counted. At the end the saved game is read
 * back and compared with the match in memory.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Core;

namespace MesaBank.Tests.Robustness;

/// <summary>5,000 operations through the bank rules with a save after each, checked at every step.</summary>
public class LongMatchTests : CoreTestBase
{
    /// <summary>
    /// The direction of the money comes from the line's type, as the sum multiplies each valuePrice
    /// by this sign. A type missing here makes the lookup throw, so a new kind of line needs an
    /// entry.
    /// </summary>
    private static readonly Dictionary<TransactionType, int> Sign = new()
    {
        [TransactionType.InitialMoney] = 1, [TransactionType.PayBank] = -1, [TransactionType.ReceiveBank] = 1,
        [TransactionType.PayPlayer] = -1, [TransactionType.ReceivePlayer] = 1, [TransactionType.MortgagePlace] = 1,
        [TransactionType.RetrievePlace] = -1,
    };

    private static void AssertConsistent(IEnumerable<Player> players, int step)
    {
        foreach (var p in players)
        {
            // The opening money is a statement line too, so no starting balance is added:
            // 2,558,000 in, 50,000 paid to the bank and 20,000 received must leave 2,528,000.
            long sum = TestMatch.M.transactions[p.id].Sum(l => Sign[l.transactionType] * l.valuePrice);
            Assert.True(sum == p.money, $"step {step}: {p.name} holds {p.money} but his statement sums to {sum}");
            Assert.True(p.money >= 0, $"step {step}: {p.name} went below zero");
        }
    }

    [Fact]
    public void Balances_always_equal_the_opening_line_plus_the_signed_statement()
    {
        var players = Register(("Ana", ColorPinType.Red, 2558000), ("Bia", ColorPinType.Blue, 2558000), ("Caio", ColorPinType.Green, 2558000),
            ("Davi", ColorPinType.Yellow, 2558000), ("Eva", ColorPinType.Purple, 2558000), ("Rui", ColorPinType.Grey, 2558000));
        // The fixed seed replays the same choices, so the step number in a failure message can be
        // reached again.
        var random = new Random(5000);
        var deeds = MyUtil.PLACES_2018;
        int operations = 0;
        while (operations < 5000)
        {
            var p = players[random.Next(players.Count)];
            // The upper bound is exclusive: amounts run from 5,000 to 195,000 in steps of 5,000.
            long amount = random.Next(1, 40) * 5000L;
            switch (random.Next(5))
            {
                case 0:
                    // Continue goes back for a new draw before the counter moves, so 5,000 counts
                    // only operations carried out.
                    if (!Bank.HasSufficientFunds(p, amount)) continue;
                    Bank.ApplyDone(ActionType.Payment, p, amount);
                    Bank.CompletePayBank(TestMatch.M, p, amount);
                    break;
                case 1:
                    Bank.ApplyDone(ActionType.Deposit, p, amount);
                    Bank.CompleteReceiveBank(TestMatch.M, p, amount);
                    break;
                case 2:
                {
                    var to = players[random.Next(players.Count)];
                    // The test for paying oneself must come first, since ChargePayer acts on the
                    // payer when it runs; its false result means the payment can't go ahead.
                    if (to == p || !Bank.ChargePayer(p, amount)) continue;
                    Bank.ApplyDone(ActionType.Deposit, to, amount);
                    Bank.CompletePayPlayer(TestMatch.M, p, to, amount);
                    break;
                }
                case 3:
                {
                    // A deed can be mortgaged only while nobody has it mortgaged, so the list
                    // shrinks as the match goes on and may be empty.
                    var free = deeds.Where(d => Bank.FindMortgage(TestMatch.M, d.name, p.id) == null && TestMatch.M.placesMortgageds.All(m => m.place.name != d.name)).ToList();
                    if (free.Count == 0) continue;
                    var deed = free[random.Next(free.Count)];
                    Bank.ApplyDone(ActionType.MortgageSave, p, deed.hypothecPrice);
                    Bank.CompleteMortgage(TestMatch.M, p, deed);
                    break;
                }
                default:
                {
                    var mine = TestMatch.M.placesMortgageds.Where(m => m.owner.id == p.id).ToList();
                    if (mine.Count == 0) continue;
                    var deed = mine[random.Next(mine.Count)].place;
                    // Retrieving has its own price, worked out from the mortgage value, and the
                    // player must be able to afford that one.
                    long price = Bank.RetrievalPrice(deed.hypothecPrice);
                    if (!Bank.HasSufficientFunds(p, price)) continue;
                    Bank.ApplyDone(ActionType.MortgageWithdraw, p, price);
                    Bank.CompleteRetrieve(TestMatch.M, p, deed);
                    break;
                }
            }
            operations++;
            AssertConsistent(players, operations);
        }
        // Balances can agree even when something was logged as an error along the way, so the log
        // is checked as well.
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));

        // The last save brings back every balance and line.
        var saved = Storage.GetSavedGameData()!;
        Assert.Equal(players.Select(p => p.money), saved.players.Select(p => p.money));
        Assert.Equal(TestMatch.M.transactions.Sum(t => t.Count), saved.transactions.Sum(t => t.Count));
        // Guards against two equally short statements passing the comparison above: the operations
        // and the six opening lines together exceed 5,000.
        Assert.True(saved.transactions.Sum(t => t.Count) > 5000);
    }
}

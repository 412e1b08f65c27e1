/*
 * Exercises the bank's money rules on a match that the base class sets up, with its files in a
 * folder the test can inspect. An ordinary operation takes two steps: ApplyDone or ChargePayer
 * changes the balance in memory, then a Complete method writes the statement line, updates the
 * mortgage list where needed and saves. The tests keep to that order and look at balance,
 * statement and save file separately, so a step that does too much or too little shows up.
 * End-of-match adjustments take another path: they wait in a FinalAdjustments until FinishMatch
 * applies them. The remaining tests pin the arithmetic of retrieval prices, the limits of a long,
 * and which saver the rules use.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

public class BankTests : CoreTestBase
{
    /// <summary>
    /// Flattens a statement to value tuples, so that a whole line can be compared at once. The
    /// other party is reduced to its id, and is null when the operation was with the bank.
    /// </summary>
    private static (TransactionType type, long value, int? destiny)[] Lines(Player p) =>
        StatementOf(p).Select(t => (t.transactionType, t.valuePrice, t.playerDestiny?.id)).ToArray();

    [Fact]
    public void Paying_the_bank_the_whole_balance_is_accepted_and_one_unit_more_is_refused()
    {
        var a = Register(("Ana", ColorPinType.Red, 100000), ("Bia", ColorPinType.Grey, 1))[0];

        // Having exactly the price is enough: 100000 against 100000 passes. The auction uses a
        // stricter test, see MayBid below.
        Assert.True(Bank.HasSufficientFunds(a, 100000));
        Bank.ApplyDone(ActionType.Payment, a, 100000);
        Bank.CompletePayBank(TestMatch.M, a, 100000);

        Assert.Equal(0, a.money);
        Assert.Equal([(TransactionType.InitialMoney, 100000L, (int?)null), (TransactionType.PayBank, 100000L, null)], Lines(a));
        // Kept as raw bytes so that the end of the test can show that asking about funds did not
        // alter the save.
        var saved = File.ReadAllBytes(SavePath);
        // The log lines serve as the failure message, because a save that does not read back gives
        // only null here and the reason is in the log.
        Assert.True(Storage.GetSavedGameData() != null, string.Join("\n", Log.Lines));
        Assert.Equal(0, Storage.GetSavedGameData()!.players[0].money);

        // The machine shows the no-money receipt; Cancel changes nothing.
        Assert.False(Bank.HasSufficientFunds(a, 1));
        Assert.Equal(0, a.money);
        Assert.Equal(2, StatementOf(a).Count);
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Receiving_from_the_bank_has_no_condition_and_accepts_zero()
    {
        var a = Register(("Ana", ColorPinType.Blue, 0), ("Bia", ColorPinType.Grey, 1))[0];

        // A zero receipt is still an operation: it gets its own ReceiveBank line below, although
        // the balance stays at 0.
        Bank.ApplyDone(ActionType.Deposit, a, 0);
        Bank.CompleteReceiveBank(TestMatch.M, a, 0);
        Bank.ApplyDone(ActionType.Deposit, a, 7000);
        Bank.CompleteReceiveBank(TestMatch.M, a, 7000);

        Assert.Equal(7000, a.money);
        Assert.Equal([(TransactionType.InitialMoney, 0L, (int?)null), (TransactionType.ReceiveBank, 0L, null), (TransactionType.ReceiveBank, 7000L, null)], Lines(a));
        Assert.True(Storage.HasSavedGame());
    }

    [Fact]
    public void Paying_another_player_charges_in_pass_one_and_writes_both_lines_after_pass_two()
    {
        var ps = Register(("Ana", ColorPinType.Red, 90000), ("Bia", ColorPinType.Green, 10000), ("Caio", ColorPinType.Grey, 40000));
        var (a, b, c) = (ps[0], ps[1], ps[2]);

        // A payer short of money is refused and nothing is charged; another payer can then lay his card.
        Assert.False(Bank.ChargePayer(c, 50000));
        Assert.Equal(40000, c.money);
        // ChargePayer checks and charges in one call: 90000 - 30000 leaves 60000, while the 40000
        // above could not cover 50000 and stayed whole.
        Assert.True(Bank.ChargePayer(a, 30000));
        Assert.Equal(60000, a.money);
        // Between the passes the charge exists only in memory. The statement still has just its
        // opening line and there is no save, since the payee is not known yet.
        Assert.Single(StatementOf(a));
        Assert.False(File.Exists(SavePath));

        // The payee is credited here, 10000 + 30000 = 40000. CompletePayPlayer moves no money
        // itself; it writes the two lines and saves, so leaving this call out would lose the
        // amount.
        Bank.ApplyDone(ActionType.Deposit, b, 30000);
        Bank.CompletePayPlayer(TestMatch.M, a, b, 30000);

        Assert.Equal((60000L, 40000L, 40000L), (a.money, b.money, c.money));
        // Each of the two lines names the other player: the payer's holds Bia's id and the payee's
        // holds Ana's.
        Assert.Equal((TransactionType.PayPlayer, 30000L, (int?)b.id), Lines(a)[^1]);
        Assert.Equal((TransactionType.ReceivePlayer, 30000L, (int?)a.id), Lines(b)[^1]);
        Assert.Single(StatementOf(c));
        var saved = Storage.GetSavedGameData()!;
        Assert.Equal([60000L, 40000L, 40000L], saved.players.Select(p => p.money));
    }

    [Fact]
    public void Mortgage_then_retrieval_moves_the_deed_and_charges_twenty_percent()
    {
        var a = Register(("Ana", ColorPinType.Purple, 0), ("Bia", ColorPinType.Grey, 1))[0];
        var deed = Deed("Av. Rio Branco");

        Bank.ApplyDone(ActionType.MortgageSave, a, deed.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, a, deed);

        Assert.Equal(100000, a.money);
        var entry = Assert.Single(TestMatch.M.placesMortgageds);
        // The entry holds the very deed and player passed in, not copies.
        Assert.Same(deed, entry.place);
        Assert.Same(a, entry.owner);
        Assert.Equal((TransactionType.MortgagePlace, 100000L, (int?)null), Lines(a)[^1]);

        // The price is the mortgage value plus a fifth: 100000 + 20000 = 120000. Ana has only the
        // 100000 the mortgage gave her, so she is 20000 short until the deposit below.
        long price = Bank.RetrievalPrice(deed.hypothecPrice);
        Assert.Equal(120000, price);
        Assert.False(Bank.HasSufficientFunds(a, price));
        Bank.ApplyDone(ActionType.Deposit, a, 20000);
        Assert.True(Bank.HasSufficientFunds(a, price));
        Bank.ApplyDone(ActionType.MortgageWithdraw, a, price);
        Bank.CompleteRetrieve(TestMatch.M, a, deed);

        Assert.Equal(0, a.money);
        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.Equal((TransactionType.RetrievePlace, 120000L, (int?)null), Lines(a)[^1]);
        Assert.Empty(Storage.GetSavedGameData()!.placesMortgageds);
    }

    [Fact]
    public void Retrieval_takes_the_last_entry_of_that_deed_and_owner_by_name_and_id()
    {
        var ps = Register(("Ana", ColorPinType.Red, 0), ("Bia", ColorPinType.Blue, 0));
        var deed = Deed("Leblon");
        // A round trip through the storage models gives other objects with the same name and id,
        // so a search by reference would miss them.
        var copyOfDeed = ManagerStorage.CastToPlace(ManagerStorage.CastToPlaceModel(deed))!;
        var copyOfAna = ManagerStorage.CastToPlayer(ManagerStorage.CastToPlayerModel(ps[0]))!;
        // Entries 0 and 2 both match Leblon and Ana, the latter only by name and id. Entry 1 has
        // another owner and entry 3 another deed. The last match is entry 2, so that one must go.
        TestMatch.M.placesMortgageds.AddRange([
            new MortgagedPlace(deed, ps[0]), new MortgagedPlace(deed, ps[1]), new MortgagedPlace(copyOfDeed, copyOfAna), new MortgagedPlace(Deed("Pelourinho"), ps[0]),
        ]);
        var last = TestMatch.M.placesMortgageds[2];

        // No ApplyDone comes first, and Ana has nothing: completing a retrieval neither checks nor
        // changes the balance. It still records the price, 156000 for a mortgage of 130000.
        Bank.CompleteRetrieve(TestMatch.M, ps[0], deed);

        Assert.DoesNotContain(last, TestMatch.M.placesMortgageds);
        Assert.Equal(3, TestMatch.M.placesMortgageds.Count);
        Assert.Equal(Bank.RetrievalPrice(130000), StatementOf(ps[0])[^1].valuePrice);
    }

    [Fact]
    public void A_retrieval_without_its_entry_raises_after_the_balance_changed_and_writes_nothing()
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Bia", ColorPinType.Blue, 0));
        var deed = Deed("Leblon");
        // The deed is mortgaged, but by Bia, so the search for Ana's entry finds nothing.
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(deed, ps[1]));
        Bank.ApplyDone(ActionType.MortgageWithdraw, ps[0], Bank.RetrievalPrice(deed.hypothecPrice));

        var ex = Assert.Throws<ErroException>(() => Bank.CompleteRetrieve(TestMatch.M, ps[0], deed));

        Assert.Equal("!!! ERRO !!! ManagerGame - Não foi encontrado a hipoteca", ex.Message);
        // The charge of 156000 stays, because ApplyDone ran before the failing call and nothing
        // rolls it back. The error comes before the line and the save, so statement and folder are
        // as they were.
        Assert.Equal(500000 - 156000, ps[0].money);
        Assert.Single(TestMatch.M.placesMortgageds);
        Assert.Single(StatementOf(ps[0]));
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void An_auction_purchase_is_a_payment_to_the_bank_that_assigns_nothing()
    {
        var a = Register(("Ana", ColorPinType.Yellow, 2558000), ("Bia", ColorPinType.Grey, 1))[0];

        Bank.ApplyDone(ActionType.Payment, a, 180000);
        Bank.CompleteAuctionPurchase(TestMatch.M, a, 180000);

        Assert.Equal(2378000, a.money);
        Assert.Equal((TransactionType.PayBank, 180000L, (int?)null), Lines(a)[^1]);
        // Only money moves: the player's list of places stays empty, and the statement shows a
        // plain PayBank.
        Assert.Empty(a.places);
        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.True(Storage.HasSavedGame());
    }

    /// <summary>
    /// The comparison is strict: 185000 may not bid at a price of 185000, but 185001 may. With 0
    /// against 0 the answer is also no.
    /// </summary>
    [Theory]
    [InlineData(185001, 185000, true)]
    [InlineData(185000, 185000, false)]
    [InlineData(0, 0, false)]
    [InlineData(100, 5000, false)]
    public void Only_a_player_with_more_than_the_price_may_bid_at_the_auction(long money, long price, bool may)
    {
        var p = new Player(1, "Ana", money, default, default, ColorPinType.Red);
        Assert.Equal(may, Bank.MayBid(p, price));
    }

    [Theory]
    [InlineData(200000, 500000, false, -300000)]
    [InlineData(200000, 500000, true, 700000)]
    [InlineData(-5, 5, true, 0)]
    public void Final_balance_adjustments_have_no_condition_no_line_and_no_save(long money, long value, bool plus, long expected)
    {
        var ps = Register(("Ana", ColorPinType.Red, money), ("Bia", ColorPinType.Blue, 1000));
        var a = ps[0];
        // Holds the changes apart from the players. FinalBalance adds them to the balance on
        // demand, for example 200000 - 500000 = -300000; a player without an adjustment simply
        // gets his balance back.
        var pending = new FinalAdjustments();

        Bank.AdjustFinalBalance(pending, a, value, plus);

        // Apart from the balance until the match is finished.
        Assert.Equal(money, a.money);
        Assert.Equal(expected, Bank.FinalBalance(pending, a));
        Assert.Equal(1000, Bank.FinalBalance(pending, ps[1]));
        Assert.Single(StatementOf(a));
        Assert.False(File.Exists(SavePath));

        // A save must exist before the match is finished, or the missing file at the end would
        // prove nothing.
        Storage.SaveGame(TestMatch.M);
        // Finishing moves the pending amounts into the balances, empties the collection and
        // removes the save. It writes no statement line.
        Bank.FinishMatch(TestMatch.M, pending);
        Assert.Equal(new[] { expected, 1000 }, ps.Select(p => p.money));
        Assert.True(pending.IsEmpty);
        Assert.Single(StatementOf(a));
        Assert.False(File.Exists(SavePath));
    }

    /// <summary>
    /// The amount is 300 in each row. Payment and MortgageWithdraw take it from the balance,
    /// Deposit and MortgageSave add it.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Payment, 1000, 700)]
    [InlineData(ActionType.MortgageWithdraw, 1000, 700)]
    [InlineData(ActionType.Deposit, 1000, 1300)]
    [InlineData(ActionType.MortgageSave, 1000, 1300)]
    public void Done_changes_the_balance_by_the_operation(ActionType type, long money, long expected)
    {
        var p = new Player(1, "Ana", money, default, default, ColorPinType.Red);
        Bank.ApplyDone(type, p, 300);
        Assert.Equal(expected, p.money);
    }

    [Theory]
    [InlineData(ActionType.TOTAL)]
    [InlineData((ActionType)(-1))]
    public void Done_of_an_unknown_operation_raises_and_leaves_the_balance(ActionType type)
    {
        var p = new Player(1, "Ana", 1000, default, default, ColorPinType.Red);
        var ex = Assert.Throws<ErroException>(() => Bank.ApplyDone(type, p, 300));
        Assert.Equal("!!! ERRO !!! Bank - Tipo de ação inexistente", ex.Message);
        Assert.Equal(1000, p.money);
    }

    /// <summary>
    /// Deeds are passed by board and name, and the test looks them up again. The board is needed
    /// because some names occur on both boards with different values.
    /// </summary>
    public static TheoryData<string, string, long> AllDeeds()
    {
        var data = new TheoryData<string, string, long>();
        foreach (var p in MyUtil.PLACES_APP) data.Add("app", p.name, p.hypothecPrice);
        foreach (var p in MyUtil.PLACES_2018) data.Add("2018", p.name, p.hypothecPrice);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllDeeds))]
    public void The_retrieval_price_of_every_deed_is_six_fifths_of_its_mortgage_value(string board, string name, long hypothec)
    {
        // A mortgage of 50000 gives 300000 / 5 = 60000, which splits back into 50000 and 10000.
        // The next check shows that the integer division drops nothing for any printed deed.
        Assert.Equal(hypothec * 6 / 5, Bank.RetrievalPrice(Deed(name, board).hypothecPrice));
        Assert.Equal(0, hypothec * 6 % 5);
        // The machine shows the price split back into the mortgage value and the interest.
        Assert.Equal((hypothec, hypothec / 5), Bank.SplitRetrievalPrice(hypothec * 6 / 5));
    }

    [Theory]
    // Single precision: 0.2f is a little above 0.2, so a product that should end in .5 lands above it,
    // and large values lose their last digits.
    [InlineData(100, 120)]
    [InlineData(0, 0)]
    [InlineData(3, 4)]      // 0.6 rounds up
    [InlineData(2, 2)]      // 0.4 rounds down
    [InlineData(12, 14)]    // 2.4000001 rounds down
    [InlineData(100000001, 120000001)]
    [InlineData(25000002, 30000002)] // 5000000.5 goes to the even 5000000
    [InlineData(25000007, 30000009)] // 5000001.5 goes to the even 5000002
    public void The_retrieval_price_follows_single_precision(long h, long expected)
    {
        // Only the interest goes through single precision; the mortgage value is added whole. For
        // 100000001 the interest comes to 20000000 and the final 1 survives, giving 120000001.
        Assert.Equal(expected, Bank.RetrievalPrice(h));
    }

    // A crafted mortgage once printed a retrieval of $-7.378.697.601.996.029.953 and credited it.
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(7_686_143_364_045_646_507)]
    [InlineData(-1)]
    public void A_retrieval_price_that_would_not_fit_is_refused_never_wrapped(long h)
    {
        // The second value is just over five sixths of long.MaxValue, so adding a fifth no longer
        // fits. A negative value is refused as well, though it would not overflow. The Try form
        // answers false where the other raises.
        Assert.False(Bank.TryRetrievalPrice(h, out _));
        var ex = Assert.Throws<ErroException>(() => Bank.RetrievalPrice(h));
        Assert.StartsWith("!!! ERRO !!! Bank - ", ex.Message);
    }

    [Fact]
    public void The_largest_retrieval_price_that_fits_is_given()
    {
        // 7.0e18 plus a fifth is 8.4e18, below the limit of about 9.22e18. The tolerance is needed
        // because single precision carries about seven digits, so the interest is not exact to the
        // unit.
        Assert.True(Bank.TryRetrievalPrice(7_000_000_000_000_000_000, out long price));
        Assert.Equal(8_400_000_000_000_000_000, price, 1e12);
    }

    /// <summary>
    /// Each row goes one unit past an end of the range: long.MaxValue - 10 + 11 is one too many,
    /// and long.MinValue - 1 one too few.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Deposit, long.MaxValue - 10, 11)]
    [InlineData(ActionType.MortgageSave, long.MaxValue, 1)]
    [InlineData(ActionType.Payment, long.MinValue + 10, 11)]
    [InlineData(ActionType.MortgageWithdraw, long.MinValue, 1)]
    public void A_balance_that_would_overflow_is_refused_and_left_as_it_was(ActionType type, long money, long amount)
    {
        var p = new Player(1, "Ana", money, default, default, ColorPinType.Red);
        Assert.True(Bank.WouldOverflow(type, p, amount));
        Assert.Throws<ErroException>(() => Bank.ApplyDone(type, p, amount));
        Assert.Equal(money, p.money);
        var pending = new FinalAdjustments();
        // Unlike ApplyDone, this reports the overflow by returning false. The pending amounts stay
        // unchanged, so the final balance still equals the balance.
        Assert.False(Bank.AdjustFinalBalance(pending, p, amount, plus: type is ActionType.Deposit or ActionType.MortgageSave));
        Assert.Equal(money, Bank.FinalBalance(pending, p));
    }

    /// <summary>
    /// The first two rows land exactly on long.MaxValue and long.MinValue. The third gives
    /// -long.MaxValue, one above the minimum.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Deposit, long.MaxValue - 10, 10)]
    [InlineData(ActionType.Payment, long.MinValue + 10, 10)]
    [InlineData(ActionType.Payment, 0, long.MaxValue)]
    public void A_balance_that_just_fits_is_not_refused(ActionType type, long money, long amount)
    {
        var p = new Player(1, "Ana", money, default, default, ColorPinType.Red);
        Assert.False(Bank.WouldOverflow(type, p, amount));
    }

    [Fact]
    public void The_rules_save_through_the_saver_they_are_given_and_hand_its_answer_on()
    {
        var a = Register(("Ana", ColorPinType.Red, 1000), ("Bia", ColorPinType.Grey, 1))[0];
        // A saver that fails with its own message shows that the answer comes from it and not from
        // the storage, which would have written a file.
        var saver = new RecordingSaver(SaveResult.Failed("disco cheio"));
        TestMatch.Session.Saver = saver;
        Bank.ApplyDone(ActionType.Payment, a, 100);
        Assert.Equal(SaveResult.Failed("disco cheio"), Bank.CompletePayBank(TestMatch.M, a, 100));
        Assert.Equal(1, saver.Saves);
        Assert.False(File.Exists(SavePath));

        // With both cleared there is nothing left to save through, and the rule raises an error
        // instead of going on without a save.
        TestMatch.Session.Saver = null;
        TestMatch.Session.Storage = null;
        var ex = Assert.Throws<ErroException>(() => Bank.CompleteReceiveBank(TestMatch.M, a, 1));
        Assert.StartsWith("!!! ERRO !!! Bank - ", ex.Message);
    }

    /// <summary>
    /// Counts the calls and gives the same answer each time, without touching the disk.
    /// </summary>
    private sealed class RecordingSaver(SaveResult answer) : IMatchSaver
    {
        public int Saves { get; private set; }
        public SaveResult SaveMatch(Match match)
        {
            Saves++;
            return answer;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_the_goal_saves_a_match_only_once_it_has_an_operation(bool bought)
    {
        var ps = Register(("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        // The purchase gives the match an operation and a first save. Without it there are only
        // opening balances, and GoalDrawn returns null instead of a save result.
        if (bought)
        {
            Bank.ApplyDone(ActionType.Payment, ps[0], 40000);
            Bank.CompleteAuctionPurchase(TestMatch.M, ps[0], 40000, "Av. Paulista");
        }
        var files = Files();
        TestMatch.M.goalId = 9;

        var result = Bank.GoalDrawn(TestMatch.M);

        if (!bought)
        {
            // Nothing to resume yet: no file, and no history, is written for it.
            Assert.Null(result);
            Assert.Empty(Files());
            return;
        }
        Assert.True(result!.Value.Saved);
        // The same files as before the draw: the new goal goes into the existing save.
        Assert.Equal(files, Files());
        Assert.Equal(9, Storage.GetSavedGameData()!.goalId);
    }
}

/*
 * Checks how the statements of a match are opened, updated and emptied. TestMatch.M.transactions
 * holds one list of lines per slot, indexed by player id; registered ids start at 1, so slot 0
 * stays empty. The helpers follow the setup order: StartNewMatch clears the old match, the player
 * list is replaced, players are registered, their money is set, and WriteOpeningBalances writes
 * the first lines. Bank calls then add lines to tell an opened statement from one already in play.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;

namespace MesaBank.Tests.Core;

/// <summary>The setup screens' calls, in the order a run of the app makes them.</summary>
public class StatementsTests : CoreTestBase
{
    private static void OpenGameModes() => Statements.StartNewMatch(TestMatch.Session);

    /// <summary>
    /// Puts in a new list, after which registration numbers the players from 1 again, as the test
    /// of a later match shows.
    /// </summary>
    private static void OpenRegistration() => TestMatch.M.players = new List<Player>();

    private static Player RegisterOne(string name, ColorPinType color, long money) => Registration.Register(TestMatch.M, name, color, money)!;

    /// <summary>
    /// Changes only the players. Opening lines already written keep their old amount until
    /// WriteOpeningBalances runs again.
    /// </summary>
    private static void SetStartingMoney(long money)
    {
        foreach (var p in TestMatch.M.players) p.money = money;
    }

    /// <summary>
    /// Reduces each line to type, amount and player id, so that lines compare by value. The
    /// player's id is the index of the statement.
    /// </summary>
    private static (TransactionType, long, int)[] Lines(Player p) =>
        TestMatch.M.transactions[p.id].Select(t => (t.transactionType, t.valuePrice, t.player.id)).ToArray();

    [Fact]
    public void A_first_match_opens_each_statement_with_the_money_it_starts_with()
    {
        OpenGameModes();
        Assert.Single(TestMatch.M.transactions);
        OpenRegistration();
        var a = RegisterOne("Ana", ColorPinType.Red, 2558000);
        var b = RegisterOne("Bia", ColorPinType.Blue, 2558000);
        // Ana and Bia registered with 2558000 but start with 1000000. The opening line must show
        // the money held when it is written, not the amount at registration.
        SetStartingMoney(1000000);
        Statements.WriteOpeningBalances(TestMatch.M);

        // Slot 0 plus one slot each for ids 1 and 2.
        Assert.Equal(3, TestMatch.M.transactions.Count);
        Assert.Empty(TestMatch.M.transactions[0]);
        Assert.Equal([(TransactionType.InitialMoney, 1000000L, 1)], Lines(a));
        Assert.Equal([(TransactionType.InitialMoney, 1000000L, 2)], Lines(b));
        // In a match that was not loaded from a file, a line refers to the listed player object
        // itself.
        Assert.Same(a, TestMatch.M.transactions[1][0].player);
    }

    [Fact]
    public void Writing_the_opening_lines_again_updates_them_and_never_doubles_them()
    {
        OpenGameModes();
        OpenRegistration();
        var a = RegisterOne("Ana", ColorPinType.Red, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);
        SetStartingMoney(500000);
        // The statement holds only its opening line, so the second call changes 2558000 to 500000
        // in place of adding a line.
        Statements.WriteOpeningBalances(TestMatch.M);
        Assert.Equal([(TransactionType.InitialMoney, 500000L, 1)], Lines(a));

        // After the first purchase the statement is the match's own and stays as it is.
        Bank.ApplyDone(ActionType.Payment, a, 60000);
        Bank.CompleteAuctionPurchase(TestMatch.M, a, 60000);
        // With a purchase line present, the call must leave the opening at 500000 and not
        // overwrite it with the money Ana has now.
        Statements.WriteOpeningBalances(TestMatch.M);
        Assert.Equal([(TransactionType.InitialMoney, 500000L, 1), (TransactionType.PayBank, 60000L, 1)], Lines(a));
    }

    [Fact]
    public void A_later_match_of_the_same_run_shows_no_line_of_the_earlier_one()
    {
        OpenGameModes();
        OpenRegistration();
        var a = RegisterOne("Ana", ColorPinType.Red, 2558000);
        var b = RegisterOne("Bia", ColorPinType.Blue, 2558000);
        // Caio takes id 3, an id the two-player match that follows does not use. His slot shows
        // what becomes of leftover statements.
        RegisterOne("Caio", ColorPinType.Grey, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);
        Bank.ChargePayer(a, 1000);
        Bank.ApplyDone(ActionType.Deposit, b, 1000);
        Bank.CompletePayPlayer(TestMatch.M, a, b, 1000);
        Bank.CompleteMortgage(TestMatch.M, a, Deed("Leblon"));

        // The match is finished; a new one is set up with two players.
        Storage.EraseGameData();
        OpenGameModes();
        // The slots are emptied, not necessarily removed: slot 3 can still be indexed below,
        // though the new match has only ids 1 and 2.
        Assert.All(TestMatch.M.transactions, Assert.Empty);
        Assert.Empty(TestMatch.M.placesMortgageds);
        OpenRegistration();
        var d = RegisterOne("Davi", ColorPinType.Green, 2558000);
        var e = RegisterOne("Eva", ColorPinType.Yellow, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);

        Assert.Equal([(TransactionType.InitialMoney, 2558000L, 1)], Lines(d));
        Assert.Equal([(TransactionType.InitialMoney, 2558000L, 2)], Lines(e));
        Assert.Empty(TestMatch.M.transactions[3]);
        // No remaining line may refer to a player of the finished match, even where an old and a
        // new player share an id.
        Assert.All(TestMatch.M.transactions.SelectMany(s => s), t => Assert.Contains(t.player, TestMatch.M.players));
    }

    [Fact]
    public void A_restart_keeps_the_players_and_opens_their_statements_again()
    {
        OpenGameModes();
        OpenRegistration();
        var a = RegisterOne("Ana", ColorPinType.Red, 2558000);
        var b = RegisterOne("Bia", ColorPinType.Blue, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);
        Bank.ApplyDone(ActionType.Deposit, a, 5000);
        Bank.CompleteReceiveBank(TestMatch.M, a, 5000);
        Bank.CompleteMortgage(TestMatch.M, b, Deed("Leblon"));

        // The settings' restart: the same players with the starting money, back to the game modes.
        TestMatch.M.players = [a, b];
        SetStartingMoney(2558000);
        // Registration is not opened this time, so the players keep their ids and their slots, and
        // only the lines and mortgages go.
        OpenGameModes();
        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.Equal(3, TestMatch.M.transactions.Count);
        Statements.WriteOpeningBalances(TestMatch.M);

        Assert.Equal([(TransactionType.InitialMoney, 2558000L, 1)], Lines(a));
        Assert.Equal([(TransactionType.InitialMoney, 2558000L, 2)], Lines(b));
    }

    [Fact]
    public void A_registered_player_always_finds_the_entry_of_his_id()
    {
        // With no slots at all, adding a player of id 4 must create slots 0 to 4, which makes
        // five. A single added slot would leave index 4 out of range.
        TestMatch.M.transactions = new List<List<Transaction>>();
        var p = new Player(4, "Ana", 0, default, default, ColorPinType.Red);
        Statements.AddPlayerStatement(TestMatch.M, p);
        Statements.Append(TestMatch.M, p, TransactionType.ReceiveBank, 10);
        Assert.Equal(5, TestMatch.M.transactions.Count);
        Assert.Single(TestMatch.M.transactions[4]);
    }
}

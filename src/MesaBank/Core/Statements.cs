
namespace MesaBank.Core;

/// <summary>
/// The statement table of the match. Every new match starts with an empty table, each player's
/// statement opens with one <see cref="TransactionType.InitialMoney"/> line equal to the money he starts
/// play with, and no line of an earlier match shows in a later one.
/// </summary>
public static class Statements
{
    /// <summary>
    /// The game-mode screen opens: a fresh table (entry 0 and one empty entry for each player now in the
    /// store), no mortgages, and every deed at its printed price again. Opening lines come later, from
    /// <see cref="WriteOpeningBalances"/>, once the starting money is final.
    /// </summary>
    public static void StartNewMatch()
    {
        var table = new List<List<Transaction>> { new() };
        MyUtil.transactions = table;
        foreach (var p in MyUtil.players) AddPlayerStatement(p);
        MyUtil.placesMortgageds = new List<MortgagedPlace>();
        MyUtil.RestorePrintedPrices();
        Bankruptcies.Reset();
        MatchHistory.StartNewMatch();
        MatchGoal.goalDrawn = false;
    }

    /// <summary>A player is registered: makes sure that the entry of his id exists (empty entries up to it).</summary>
    public static void AddPlayerStatement(Player player)
    {
        var table = MyUtil.transactions;
        if (table.Count == 0) table.Add(new List<Transaction>());
        while (table.Count <= player.id) table.Add(new List<Transaction>());
    }

    /// <summary>
    /// The starting money is final (leaving the starting-money screen, before any auction purchase):
    /// each player's statement opens with one <see cref="TransactionType.InitialMoney"/> line of his current
    /// money. Calling it again updates a statement that holds only that line; it never adds a second one,
    /// and leaves a statement that already has later lines as it is.
    /// </summary>
    public static void WriteOpeningBalances()
    {
        foreach (var p in MyUtil.players)
        {
            AddPlayerStatement(p);
            var statement = MyUtil.transactions[p.id];
            if (statement.Count == 0)
            {
                statement.Add(new Transaction(p, TransactionType.InitialMoney, p.money));
            }
            else if (statement.Count == 1 && statement[0].transactionType == TransactionType.InitialMoney)
            {
                statement[0].player = p;
                statement[0].valuePrice = p.money;
            }
        }
        MatchHistory.Begin();
    }

    /// <summary>Appends a line at the end of the statement of the player it belongs to.</summary>
    public static Transaction Append(Player player, TransactionType type, long value, Player? playerDestiny = null)
    {
        var line = new Transaction(player, type, value, playerDestiny);
        MyUtil.transactions[player.id].Add(line);
        return line;
    }
}


namespace MesaBank.Core;

/// <summary>
/// The statement table of the match. Every new match starts with an empty table, each player's
/// statement opens with one <see cref="TransactionType.InitialMoney"/> line equal to the money he starts
/// play with, and no line of an earlier match shows in a later one.
/// </summary>
public static class Statements
{
    /// <summary>
    /// The game-mode screen opens: a new match of the players now in the current one (registered, or kept
    /// for a rematch), with a fresh table (entry 0 and one empty entry for each of them), no mortgages, no one
    /// left, no history, no goal drawn and every deed at its printed price. The card mode chosen before and the
    /// last goal drawn (the saved file's goal until another is drawn) carry over. Opening lines come later, from
    /// <see cref="WriteOpeningBalances"/>, once the starting money is final.
    /// </summary>
    public static Match StartNewMatch(MatchSession session)
    {
        var before = session.Current;
        var m = session.StartNew();
        m.players = before.players;
        m.playWithCards = before.playWithCards;
        m.goalId = before.goalId;
        m.transactions.Add(new List<Transaction>());
        foreach (var p in m.players) AddPlayerStatement(m, p);
        return m;
    }

    /// <summary>A player is registered: makes sure that the entry of his id exists (empty entries up to it).</summary>
    public static void AddPlayerStatement(Match m, Player player)
    {
        var table = m.transactions;
        if (table.Count == 0) table.Add(new List<Transaction>());
        while (table.Count <= player.id) table.Add(new List<Transaction>());
    }

    /// <summary>
    /// The starting money is final (leaving the starting-money screen, before any auction purchase):
    /// each player's statement opens with one <see cref="TransactionType.InitialMoney"/> line of his current
    /// money. Calling it again updates a statement that holds only that line; it never adds a second one,
    /// and leaves a statement that already has later lines as it is.
    /// </summary>
    public static void WriteOpeningBalances(Match m)
    {
        foreach (var p in m.players)
        {
            AddPlayerStatement(m, p);
            var statement = m.transactions[p.id];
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
        m.history.Begin();
    }

    /// <summary>Appends a line at the end of the statement of the player it belongs to.</summary>
    public static Transaction Append(Match m, Player player, TransactionType type, long value, Player? playerDestiny = null)
    {
        var line = new Transaction(player, type, value, playerDestiny);
        m.transactions[player.id].Add(line);
        return line;
    }
}

using MesaBank.Core;

namespace MesaBank.Tests.Support;

/// <summary>Long histories made fast: operations straight into the store and the history, as the rules make them.</summary>
public static class LongHistory
{
    /// <summary>Six players of 16 of the widest letters with the largest balances, the history's worst case.</summary>
    public static (string, ColorPinType, long)[] WidePlayers() =>
        Enumerable.Range(0, 6).Select(i => (new string('W', 15) + (char)('A' + i), (ColorPinType)i, 9_999_999_999L)).ToArray();

    /// <summary>
    /// <paramref name="lines"/> lines of payments to the bank, unsaved; <paramref name="undoAt"/> says at which
    /// line of the file (the opening is line 0) an undo, saved as the players' would be, comes instead.
    /// </summary>
    public static void PayBank(int lines, Func<int, bool>? undoAt = null)
    {
        int line = TestMatch.M.history.Entries.Count + TestMatch.M.history.Entries.Count(e => e.undone);
        for (int i = 0; i < lines; i++, line++)
        {
            if (undoAt?.Invoke(line) == true)
            {
                Assert.True(MatchUndo.UndoLast(TestMatch.M));
                continue;
            }
            var p = TestMatch.M.players[i % TestMatch.M.players.Count];
            long amount = 1 + i % 7;
            p.money -= amount;
            Statements.Append(TestMatch.M, p, TransactionType.PayBank, amount);
            TestMatch.M.history.Record(HistoryKind.PayBank, p, amount);
        }
    }
}

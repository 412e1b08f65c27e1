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
        int line = MatchHistory.Entries.Count + MatchHistory.Entries.Count(e => e.undone);
        for (int i = 0; i < lines; i++, line++)
        {
            if (undoAt?.Invoke(line) == true)
            {
                Assert.True(MatchUndo.UndoLast());
                continue;
            }
            var p = MyUtil.players[i % MyUtil.players.Count];
            long amount = 1 + i % 7;
            p.money -= amount;
            Statements.Append(p, TransactionType.PayBank, amount);
            MatchHistory.Record(HistoryKind.PayBank, p, amount);
        }
    }
}

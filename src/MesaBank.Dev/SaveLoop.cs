using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;

namespace MesaBank.Dev;

/// <summary>
/// A match that plays and saves after every operation, without a window, until the process is killed.
/// Robustness tests kill it at random moments to show that a save never leaves a half-written match.
/// </summary>
public static class SaveLoop
{
    public static int Run(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var log = new MemoryLog();
        var storage = new ManagerStorage().Init(dataDir, new FilePreferences(Path.Combine(dataDir, "preferences.json"), log), log);
        var session = new MatchSession { Saver = storage };
        Registration.StartMatch(session, Enumerable.Range(0, 4).Select(i => ("Jogador " + (i + 1), (ColorPinType)i, 2558000L)).ToArray());
        session.Current.goalId = 3;
        for (long n = 1; ; n++)
        {
            var p = session.Current.players[(int)(n % 4)];
            // Deposits only, so the match never runs dry however long it plays.
            Bank.ApplyDone(ActionType.Deposit, p, n);
            Statements.Append(session.Current, p, TransactionType.ReceiveBank, n);
            session.Current.history.Record(HistoryKind.ReceiveBank, p, n);
            // The save writes the match, then its history.
            if (!storage.SaveGame(session.Current)) return 1;
            Console.Out.WriteLine("saved " + n);
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Three players: the third leaves the match to the second, the undo brings him back, the first receives a
    /// salary, over and over, each operation saved by the bank's own call (the match and the file of who left beside it).
    /// </summary>
    public static int RunLeaving(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var log = new MemoryLog();
        var storage = new ManagerStorage().Init(dataDir, new FilePreferences(Path.Combine(dataDir, "preferences.json"), log), log);
        var session = new MatchSession { Saver = storage };
        var ps = Registration.StartMatch(session, ("Ana", ColorPinType.Red, 2558000L), ("Beto", ColorPinType.Blue, 2558000L), ("Caio", ColorPinType.Green, 2558000L));
        for (long n = 1; ; n++)
        {
            bool saved = (n % 3) switch
            {
                1 => Bank.DeclareBankruptcy(session.Current, ps[2], ps[1]).Saved,
                2 => MatchUndo.UndoLast(session.Current) && storage.LastSaveFailure == null,
                _ => Bank.ReceiveSalary(session.Current, ps[0], n).Saved,
            };
            if (!saved) return 1;
            Console.Out.WriteLine("saved " + n);
            Console.Out.Flush();
        }
    }
}

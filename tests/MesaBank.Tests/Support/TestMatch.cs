using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>
/// The match a test looks at: the current match of the app running in the test, or, with no app, of the
/// test's own session (<see cref="Reset"/>). That session is the thread's, as the loop is: tests on two
/// threads never share one.
/// </summary>
public static class TestMatch
{
    [ThreadStatic] private static MatchSession? standalone;

    private static MatchSession Standalone => standalone ??= new MatchSession();

    public static MatchSession Session => GameLoop.Current?.Services.Find<MatchSession>() ?? Standalone;

    public static MesaBank.Core.Match M => Session.Current;

    /// <summary>The storage service of the session; a missing one is a programming error.</summary>
    public static ManagerStorage Storage => Session.Storage ?? throw ManagerStorage.Missing();

    /// <summary>
    /// A fresh session of the test's own, with no app running: a new match, the real clock and random source,
    /// and the saver and storage it had (the test's storage service), unless others are given.
    /// </summary>
    public static MatchSession Reset(IMatchSaver? saver = null)
    {
        GameLoop.Current = null;
        var before = Standalone;
        return standalone = new MatchSession { Saver = saver ?? before.Saver, Storage = before.Storage };
    }
}

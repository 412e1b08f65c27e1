using MesaBank.Core;

namespace MesaBank.Bench;

/// <summary>The match the benchmarks start from: six players with their opening lines.</summary>
internal static class BenchMatch
{
    /// <summary>The benchmarks' own session, in place of a running app's.</summary>
    public static MatchSession Session { get; private set; } = new();

    public static Match M => Session.Current;

    /// <summary>A fresh session, saving through <paramref name="saver"/> when given.</summary>
    public static void Reset(IMatchSaver? saver = null) => Session = new MatchSession { Saver = saver };

    public static void SixPlayers()
    {
        Registration.StartMatch(Session, Enumerable.Range(0, 6).Select(i => ("Jogador " + (i + 1), (ColorPinType)i, 2558000L)).ToArray());
    }
}

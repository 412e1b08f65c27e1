using MesaBank.Core;

namespace MesaBank.Bench;

/// <summary>The match the benchmarks start from: six players with their opening lines.</summary>
internal static class BenchMatch
{
    public static void SixPlayers()
    {
        Registration.StartMatch(Enumerable.Range(0, 6).Select(i => ("Jogador " + (i + 1), (ColorPinType)i, 2558000L)).ToArray());
    }
}

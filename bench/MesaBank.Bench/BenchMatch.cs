using MesaBank.Core;

namespace MesaBank.Bench;

/// <summary>The match the benchmarks start from: six players with their opening lines.</summary>
internal static class BenchMatch
{
    public static void SixPlayers()
    {
        MyUtil.players = new List<Player>();
        Statements.StartNewMatch();
        for (int i = 0; i < 6; i++)
        {
            var c = (ColorPinType)i;
            var p = new Player(i + 1, "Jogador " + (i + 1), 2558000, MyUtil.GetColorByEnum(c), MyUtil.GetDisabledColorByEnum(c), c);
            MyUtil.players.Add(p);
            Statements.AddPlayerStatement(p);
        }
        Statements.WriteOpeningBalances();
    }
}

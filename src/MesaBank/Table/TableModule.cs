using MesaBank.Engine;

namespace MesaBank.Table;

/// <summary>Registers the scenes and popup templates of the game screen.</summary>
public static class TableModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

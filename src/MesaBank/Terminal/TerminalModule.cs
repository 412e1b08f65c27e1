using MesaBank.Engine;

namespace MesaBank.Terminal;

/// <summary>Registers the scenes and popup templates of the card machine and the amount keypad.</summary>
public static class TerminalModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

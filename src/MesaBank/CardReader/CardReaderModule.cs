using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>Registers the scenes and popup templates of the card reader test benches.</summary>
public static class CardReaderModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

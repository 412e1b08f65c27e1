using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>Registers the scenes and popup templates of the card reader test benches.</summary>
public static class CardReaderModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        // No screen of the app opens the benches; they are there to try player cards on a device.
        loop.RegisterScene("CardTest", root => ConfigTest.Build(root));
        loop.RegisterScene("CardTest1", root => ConfigTest1.Build(root));
    }
}

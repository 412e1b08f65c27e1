using MesaBank.Services;
using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>Registers the scenes and popup templates of the card reader test benches.</summary>
public static class CardReaderModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        // No screen of the app opens the benches; they are there to try player cards on a device.
        loop.RegisterScene("CardTest", root => ConfigTest.Build(root));
        loop.RegisterScene("CardTest1", root => ConfigTest1.Build(root));

        if (options.CardTest == CardBench.None) return;
        string bench = options.CardTest.ToString();
        bool opened = false;
        loop.SceneLoaded += name =>
        {
            if (opened || name != "MainMenu") return;
            opened = true;
            loop.LoadScene(bench);
        };
    }
}

using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>Registers the scenes and popup templates of the card reader test benches.</summary>
public static class CardReaderModule
{
    /// <summary>Opens the first bench (two observations decide) instead of the main menu.</summary>
    public const string FLAG_CARD_TEST = "--card-test";
    /// <summary>Opens the second bench (one observation decides, eight colours).</summary>
    public const string FLAG_CARD_TEST1 = "--card-test1";

    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        // No screen of the app opens the benches; they are there to try player cards on a device.
        loop.RegisterScene("CardTest", root => ConfigTest.Build(root));
        loop.RegisterScene("CardTest1", root => ConfigTest1.Build(root));

        string? bench = flags.Contains(FLAG_CARD_TEST1) ? "CardTest1" : flags.Contains(FLAG_CARD_TEST) ? "CardTest" : null;
        if (bench == null) return;
        bool opened = false;
        loop.SceneLoaded += name =>
        {
            if (opened || name != "MainMenu") return;
            opened = true;
            loop.LoadScene(bench);
        };
    }
}

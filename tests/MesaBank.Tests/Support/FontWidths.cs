using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>
/// The desktop font's own proportions of the widest capitals (measured off the window's SALDOS), so that a
/// name of sixteen "W" is as wide headless as on the screen: with one width for every letter it is a third
/// narrower, and a name that runs into its amount in the window looks clear in a test.
/// </summary>
public static class FontWidths
{
    public static float Advance(char c, bool bold) => c switch
    {
        'W' => bold ? 0.95f : 0.9f,
        'M' => bold ? 0.87f : 0.82f,
        'Ã' or 'Á' or 'A' => bold ? 0.77f : 0.68f,
        'Ç' or 'C' => bold ? 0.73f : 0.7f,
        _ => bold ? 0.6f : 0.55f,
    };

    public static void Use(TestApp app) => app.Host.Renderer.Advance = Advance;
}

using MesaBank.Engine;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of the setup screens from the main menu to the starting money and the goal, their popups, the settings and the back key.</summary>
public static class SetupModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

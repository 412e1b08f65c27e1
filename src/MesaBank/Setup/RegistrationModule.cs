using MesaBank.Engine;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of player registration.</summary>
public static class RegistrationModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

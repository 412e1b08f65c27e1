using MesaBank.Engine;

namespace MesaBank.Accounts;

/// <summary>Registers the scenes and popup templates of balances, statements, mortgage lists and the end of the game.</summary>
public static class AccountsModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

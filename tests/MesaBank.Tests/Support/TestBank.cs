using MesaBank.Core;

namespace MesaBank.Tests.Support;

/// <summary>The bank's operations as a test plays them without the machine.</summary>
public static class TestBank
{
    /// <summary>Both passes of paying another player: the payer's card, then the receiver's Done.</summary>
    public static BankResult PayPlayer(Match m, Player payer, Player receiver, long amount)
    {
        var held = Bank.HoldTransfer(m, payer, amount);
        return held.Applied ? Bank.PayPlayer(m, receiver) : held;
    }
}

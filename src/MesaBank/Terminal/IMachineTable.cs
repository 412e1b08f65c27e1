using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Terminal;

/// <summary>
/// The screen a card machine serves (the game screen), as the machine sees it: the screen sets itself on the
/// loop's services, so the machine never names it.
/// </summary>
public interface IMachineTable
{
    /// <summary>A pay-another-player operation is under way; the machine reads and clears it.</summary>
    bool IsPayingPlayer { get; set; }

    /// <summary>Whether the screen's panels are still sliding; presses that start something wait for it.</summary>
    bool IsSliding { get; }

    /// <summary>The machine printed its receipt: the way back leaves the screen's top bar.</summary>
    void HideBack();

    /// <summary>The player of a refused payment chose to leave the match from the receipt.</summary>
    void BankruptFromReceipt(Player debtor);
}

public static class MachineTableAccess
{
    /// <summary>The screen the loop's machines serve now, or none.</summary>
    public static IMachineTable? MachineTable(this GameLoop loop) =>
        loop.Services.Find<IMachineTable>() is { } t && t is not Component { IsDestroyed: true } ? t : null;
}

using MesaBank.Engine;

namespace MesaBank.Auction;

/// <summary>Registers the scenes and popup templates of the auction.</summary>
public static class AuctionModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Auction;

/// <summary>
/// Registers the "Auction" scene and the popup templates of the auction. Development flag for
/// screenshots: "--demo-auction STAGE" seeds three players, opens the auction after the intro and drives
/// it to STAGE (see <see cref="DemoAuction.Stages"/>).
/// </summary>
public static class AuctionModule
{
    public const string FLAG_DEMO_AUCTION = "--demo-auction";

    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        AuctionArt.Register();
        loop.RegisterScene("Auction", ConfigAuction.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionPlace), PopupAuctionPlace.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionCountdown), PopupAuctionCountdown.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionFinish), PopupAuctionFinished.Build);

        for (int i = 0; i + 1 < flags.Count; i++)
            if (flags[i] == FLAG_DEMO_AUCTION) DemoAuction.Register(loop, flags[i + 1]);
    }
}

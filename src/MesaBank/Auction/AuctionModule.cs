using MesaBank.App;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Auction;

/// <summary>Registers the "Auction" scene and the popup templates of the auction.</summary>
public static class AuctionModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        AuctionPictures.Register();
        loop.RegisterScene("Auction", ConfigAuction.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionPlace), PopupAuctionPlace.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionCountdown), PopupAuctionCountdown.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateAuctionFinish), PopupAuctionFinished.Build);
    }
}

/*
 * Hooks the auction into a game loop by registering its pictures, the builder of the "Auction"
 * scene and three popup builders, each keyed by the name of its ManagerPopup member.
 */
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Auction;

/// <summary>Registers the "Auction" scene and the popup templates of the auction.</summary>
public static class AuctionModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        // ConfigAuction.Build refers to these pictures by name only.
        AuctionPictures.Register();
        loop.RegisterScene("Auction", ConfigAuction.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateAuctionPlace), PopupAuctionPlace.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateAuctionCountdown), PopupAuctionCountdown.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateAuctionFinish), PopupAuctionFinished.Build);
    }
}

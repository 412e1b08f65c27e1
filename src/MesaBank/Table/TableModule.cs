/*
 * Hooks the game's pictures, screen and two popups into the loop, handing over Build methods
 * rather than built nodes.
 */
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Table;

/// <summary>Registers the game screen and its guidance popups.</summary>
public static class TableModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        GamePictures.Register();
        HistoryPictures.Register();
        loop.RegisterScene("Game", ManagerGame.Build);
        // The key comes from the ManagerPopup member, so renaming that changes it.
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupHelpPayPlayer), PopupHelpPayPlayer.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupInstruction), PopupInstruction.Build);
    }
}

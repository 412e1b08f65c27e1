using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of player registration.</summary>
public static class RegistrationModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        loop.RegisterScene("RegisterPlayers", ConfigRegisterPlayers.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateNewPlayer), ScreenNewPlayer.Build, isMachine: true);
    }
}

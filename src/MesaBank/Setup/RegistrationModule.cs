using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of player registration.</summary>
public static class RegistrationModule
{
    /// <summary>Players register in <see cref="ScreenNewPlayer"/> instead of <see cref="StepName"/>.</summary>
    public const string FLAG_NEW_PLAYER_POPUP = "--new-player-popup";

    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        ConfigRegisterPlayers.useScreenNewPlayer = flags.Contains(FLAG_NEW_PLAYER_POPUP);
        loop.RegisterScene("RegisterPlayers", ConfigRegisterPlayers.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateNewPlayer), ScreenNewPlayer.Build, isMachine: true);
        RegistrationDemo.Register(loop, flags);
    }
}

using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Terminal;

/// <summary>Registers the templates of the card machine and the amount keypad.</summary>
public static class TerminalModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        loop.Templates().Register(nameof(ManagerPopup.TemplateScreenMachine), ScreenMachine.Build, isMachine: true);
        loop.Templates().Register(nameof(ManagerPopup.TemplateInput), ScreenInputValue.Build);
    }
}

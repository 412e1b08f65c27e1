using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Events;

/// <summary>
/// Registers the event-card popup and puts the event scheduler on every game screen; with
/// <see cref="AppOptions.TestEvents"/> the deck test trigger joins it (the space bar opens the deck's cards in order).
/// </summary>
public static class EventsModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupCard), PopupCard.Build);
        bool testEvents = options.TestEvents;

        // The game screen belongs to the table; the scheduler joins it each time it is built.
        loop.SceneLoaded += name =>
        {
            if (name != "Game") return;
            loop.SceneRoot.CreateChild("ManagerUnexpected").AddComponent<ManagerUnexpected>();
            if (testEvents) loop.SceneRoot.CreateChild("ScriptTesteImprevistos").AddComponent(new ScriptTesteImprevistos { testeOn = true });
        };
    }
}

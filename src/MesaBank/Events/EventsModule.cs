using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Events;

/// <summary>
/// Registers the event-card popup and puts the event scheduler on every game screen.
/// Development flags: "--test-events" adds the deck test trigger to the game screen (the space bar opens the
/// deck's cards in order); "--demo-event good|bad|down" seeds two players, opens the game screen and shows a
/// card there (a good or a bad one turned face up, or one face down; a number shows that card of the deck face up),
/// for screenshots.
/// </summary>
public static class EventsModule
{
    public const string FLAG_TEST_EVENTS = "--test-events";
    public const string FLAG_DEMO_EVENT = "--demo-event";

    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupCard), PopupCard.Build);
        bool testEvents = flags.Contains(FLAG_TEST_EVENTS);
        var demo = DemoEvent.Parse(flags, FLAG_DEMO_EVENT);
        if (demo != null) ConfigIntro.startScene = SceneType.Game;

        // The game screen belongs to the table; the scheduler joins it each time it is built.
        loop.SceneLoaded += name =>
        {
            if (name == "Intro")
            {
                if (demo != null) DemoEvent.SeedPlayers();
                return;
            }
            if (name != "Game") return;
            loop.SceneRoot.CreateChild("ManagerUnexpected").AddComponent<ManagerUnexpected>();
            if (testEvents) loop.SceneRoot.CreateChild("ScriptTesteImprevistos").AddComponent(new ScriptTesteImprevistos { testeOn = true });
            if (demo != null) loop.SceneRoot.CreateChild("DemoEvent").AddComponent(new DemoEvent { kind = demo.kind, index = demo.index });
        };
    }
}

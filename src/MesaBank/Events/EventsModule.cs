using MesaBank.Engine;

namespace MesaBank.Events;

/// <summary>Registers the scenes and popup templates of the unexpected-event cards.</summary>
public static class EventsModule
{
    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
    }
}

using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.CardReader;

/// <summary>
/// A machine's card reader and its one pending restart, shared by the payment, joining and statement machines.
/// The wait runs on the machine, so it ends with the machine; a new wait replaces the one still pending.
/// </summary>
public sealed class CardReading(Component machine)
{
    private Routine? pending;

    /// <summary>Drops a restart still waiting; the reader stays as it is.</summary>
    public void Cancel()
    {
        pending?.Stop();
        pending = null;
    }

    /// <summary>Reads now, dropping a restart still waiting.</summary>
    public void StartNow(CardPosition card)
    {
        Cancel();
        card.StartRead();
    }

    /// <summary>Stops the reader and drops a restart still waiting.</summary>
    public void Stop(CardPosition card)
    {
        Cancel();
        card.StopRead();
    }

    /// <summary>Calls <paramref name="start"/> after some game seconds (real seconds when the time service is not running).</summary>
    public void After(float seconds, Action start)
    {
        Cancel();
        void Due()
        {
            pending = null;
            start();
        }
        var time = machine.Node.Loop?.Timer();
        pending = machine.StartRoutine(time != null ? time.WaitSomeSecondsTo(seconds, Due) : WaitThen(seconds, Due));
    }

    private static System.Collections.IEnumerator WaitThen(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}

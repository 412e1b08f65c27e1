using System.Collections;
using MesaBank.Engine;

namespace MesaBank.Services;

/// <summary>Delayed calls on game time, and the pause that freezes game time.</summary>
public sealed class ManagerTime : Component
{
    private bool paused;

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
    }

    /// <summary>Writing true freezes game time (time scale 0); false lets it run again.</summary>
    public bool isPaused
    {
        get => paused;
        set
        {
            paused = value;
            Loop.Time.TimeScale = value ? 0 : 1;
        }
    }

    public void Pause() => isPaused = true;
    public void Continue() => isPaused = false;

    /// <summary>A routine, not yet started, that waits the game seconds and then calls the action once.</summary>
    public IEnumerator WaitSomeSecondsTo(float timeWaiting, Action callback)
    {
        yield return new WaitSeconds(timeWaiting);
        callback();
    }

    public override void OnDestroy() => Loop.Release(this);
}

using System.Collections;
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// Put on a card machine panel: every 0.3 s of game time while the panel moves the logo leaves while the panel
/// is in view and comes back when it is not. With several panels only the one nearest the vertical centre line
/// decides. A panel that stood still for a whole look stops looking until it moves again, so a resting window
/// has nothing due.
/// </summary>
public sealed class MachineChecker : Component
{
    public const float CHECK_SECONDS = 0.3f;
    /// <summary>World units either side of the centre line within which a panel counts as in view.</summary>
    public const float IN_VIEW_X = 5f;

    private Routine? looking;
    private Vector2 lookedAt = new(float.NaN);

    public override void Start() => looking = StartRoutine(Checking());

    // Only frames that are stepped run this, and a panel moves only in a stepped frame (a slide, a swipe).
    public override void Update()
    {
        if (looking is { IsDone: false } || Node.WorldPosition == lookedAt) return;
        looking = StartRoutine(Checking());
    }

    private IEnumerator Checking()
    {
        while (true)
        {
            var at = Node.WorldPosition;
            Check();
            yield return new WaitSeconds(CHECK_SECONDS);
            if (Node.WorldPosition != at) continue;
            lookedAt = at;
            looking = null;
            yield break;
        }
    }

    /// <summary>One look: asks the logo to leave or enter, unless a checker nearer the centre line decides.</summary>
    public void Check()
    {
        var me = World.ToUnits(Node.WorldPosition);
        var all = Loop.SceneRoot.GetComponentsInChildren<MachineChecker>(false);
        if (all.Count > 1)
            foreach (var other in all)
                if (other != this && other.IsActive && MathF.Abs(World.ToUnits(other.Node.WorldPosition.X)) < MathF.Abs(me.X)) return;
        bool inView = me.X > -IN_VIEW_X && me.X < IN_VIEW_X && me.Y > 0;
        MyUtil.AnimateLogo(!inView);
    }
}

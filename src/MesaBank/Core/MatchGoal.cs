namespace MesaBank.Core;

/// <summary>The goal of the match in play: drawn by the goal screen, kept by the saved game and the statements.</summary>
public static class MatchGoal
{
    /// <summary>Index into <c>MyUtil.GOALS</c> of the goal last drawn in this run; kept by the saved game.</summary>
    public static int goalId;

    /// <summary>
    /// Whether the match in the store has drawn its goal. A match closed during its auction was saved before
    /// the draw: its resume opens the goal screen first.
    /// </summary>
    public static bool goalDrawn;

    public static void ResetStatics()
    {
        goalId = 0;
        goalDrawn = false;
    }
}

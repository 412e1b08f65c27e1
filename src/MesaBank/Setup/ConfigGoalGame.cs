namespace MesaBank.Setup;

public sealed class ConfigGoalGame : MesaBank.Engine.Component
{
    /// <summary>Index into <c>MyUtil.GOALS</c> of the goal last drawn in this run; kept by the saved game.</summary>
    public static int goalId;
}

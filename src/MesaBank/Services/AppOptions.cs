namespace MesaBank.Services;

/// <summary>What a start of the app may change in the app itself; the host reads it from its command line.</summary>
public sealed record AppOptions
{
    /// <summary>Players register in the one-panel popup (<see cref="Setup.ScreenNewPlayer"/>) instead of the two-step one.</summary>
    public bool NewPlayerPopup { get; init; }

    /// <summary>The space bar on the game screen shows the board's event cards one after the other.</summary>
    public bool TestEvents { get; init; }

    /// <summary>A player-card test bench to open instead of the main menu.</summary>
    public CardBench CardTest { get; init; }
}

/// <summary>The two benches that try player cards on a device: two observations decide, or one (eight colours).</summary>
public enum CardBench
{
    None,
    CardTest,
    CardTest1,
}

namespace MesaBank.Core;

/// <summary>What the saved-game file holds.</summary>
public enum SavedGameStatus
{
    /// <summary>No saved match.</summary>
    None,
    /// <summary>A match that can be resumed.</summary>
    Ready,
    /// <summary>The file could not be read; it was set aside and the menu should say so.</summary>
    Unreadable,
}

namespace MesaBank.Core;

/// <summary>What the saved-game file holds.</summary>
public enum SavedGameStatus
{
    /// <summary>No saved match.</summary>
    None,
    /// <summary>A match that can be resumed.</summary>
    Ready,
    /// <summary>The file is damaged; it was set aside and the menu should say so.</summary>
    Unreadable,
    /// <summary>The file exists but could not be opened (no permission): it is kept, never overwritten or deleted.</summary>
    Unreachable,
}

/// <summary>
/// One read of the saved-game file: what it holds, the match when it holds one, where a file that could not
/// be used is kept, and, when the usual words would not be true, what the menu says of it.
/// </summary>
public sealed record SavedGameRead(SavedGameStatus Status, SaveDataModel? Match, string? KeptAt, string? Detail = null)
{
    public static readonly SavedGameRead Nothing = new(SavedGameStatus.None, null, null);
}

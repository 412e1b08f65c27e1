namespace MesaBank.Core;

/// <summary>Where the bank's rules write the match after each completed operation.</summary>
public interface IMatchSaver
{
    /// <summary>Writes the whole match store; says whether it reached the disk and, when not, why.</summary>
    SaveResult SaveMatch(Match match);

    /// <summary>The match is over: its saved file goes; false when it could not be erased.</summary>
    bool EraseGameData() => true;
}

/// <summary>The outcome of one save: the cause is a short Portuguese phrase ("disco cheio"), none when unknown.</summary>
public readonly record struct SaveResult(bool Saved, string? Cause)
{
    public static readonly SaveResult Done = new(true, null);

    public static SaveResult Failed(string? cause) => new(false, cause);
}

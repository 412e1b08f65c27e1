namespace MesaBank.Core;

/// <summary>Where the bank's rules write the match after each completed operation.</summary>
public interface IMatchSaver
{
    /// <summary>Writes the whole match store; says whether it reached the disk and, when not, why.</summary>
    SaveResult SaveMatch();
}

/// <summary>The outcome of one save: the cause is a short Portuguese phrase ("disco cheio"), none when unknown.</summary>
public readonly record struct SaveResult(bool Saved, string? Cause)
{
    public static readonly SaveResult Done = new(true, null);

    public static SaveResult Failed(string? cause) => new(false, cause);
}

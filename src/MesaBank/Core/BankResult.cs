namespace MesaBank.Core;

/// <summary>How one operation ended.</summary>
public enum BankOutcome
{
    /// <summary>Applied, written to the statements and the history, and saved.</summary>
    Approved,
    /// <summary>Nothing changed: <see cref="BankResult.Reason"/> says why.</summary>
    Refused,
    /// <summary>Applied in the match, but the save did not reach the disk: <see cref="BankResult.Cause"/> says why.</summary>
    NotSaved,
}

/// <summary>
/// The one answer of an operation of the bank: approved; refused, with the reason and what the player lacks
/// (0 when money is not the reason); or approved but not saved, with the cause ("disco cheio", none when unknown).
/// </summary>
public readonly record struct BankResult(BankOutcome Outcome, string? Reason = null, long Shortfall = 0, string? Cause = null)
{
    public static readonly BankResult Approved = new(BankOutcome.Approved);

    public static BankResult Refused(string reason, long shortfall = 0) => new(BankOutcome.Refused, reason, shortfall);

    /// <summary>An applied operation, as its save ended.</summary>
    public static BankResult After(SaveResult save) => save.Saved ? Approved : new(BankOutcome.NotSaved, Cause: save.Cause);

    /// <summary>The operation changed the match (saved or not).</summary>
    public bool Applied => Outcome != BankOutcome.Refused;

    /// <summary>The operation changed the match and the match is on disk.</summary>
    public bool Saved => Outcome == BankOutcome.Approved;
}

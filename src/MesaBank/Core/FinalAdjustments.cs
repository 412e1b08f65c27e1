namespace MesaBank.Core;

/// <summary>
/// What the players add or subtract at the end for what they own outside the bank. It is kept apart from
/// the balances until the match is finished, so stepping back discards it and no save, balance list or
/// statement ever shows it. Keyed by player id, which a sort of the players does not change.
/// </summary>
public sealed class FinalAdjustments
{
    private readonly Dictionary<int, long> byId = new();

    /// <summary>The sum of the adjustments typed for the player so far; 0 when none.</summary>
    public long Of(Player player) => byId.GetValueOrDefault(player.id);

    public bool IsEmpty => byId.Count == 0;

    internal void Add(Player player, long value) => byId[player.id] = Of(player) + value;

    internal void Clear() => byId.Clear();
}

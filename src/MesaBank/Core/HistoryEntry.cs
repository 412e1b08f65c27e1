namespace MesaBank.Core;

/// <summary>One player as the match stood after an entry: enough to tell which match state the entry leads to.</summary>
public readonly record struct HistoryPlayerState(int id, string name, long money, int lines);

/// <summary>
/// One operation of the match, with the state it left: every player's balance and statement length and the
/// number of mortgaged deeds. The state lets a load tell how far the saved match got, and draws the chart.
/// </summary>
public sealed class HistoryEntry
{
    /// <summary>1, 2, ... in the order the operations happened.</summary>
    public int order;
    /// <summary>Local time of the operation.</summary>
    public DateTime time;
    public HistoryKind kind;
    /// <summary>The player who paid, received, mortgaged or retrieved; 0 for the opening, resumed and earlier entries.</summary>
    public int playerId;
    public string playerName = "";
    /// <summary>The receiver of a payment to another player; 0 otherwise.</summary>
    public int otherId;
    public string otherName = "";
    public long amount;
    /// <summary>The deed's name for a mortgage or a retrieval; empty otherwise.</summary>
    public string place = "";
    /// <summary>Where the retrieved deed's entry stood in the mortgage list, so that an undo puts it back there.</summary>
    public int mortgageIndex = -1;
    /// <summary>When the match began, for an <see cref="HistoryKind.Earlier"/> entry: its own time is that of the last operation it sums up.</summary>
    public DateTime opened;
    public bool undone;
    public DateTime undoneTime;
    public HistoryPlayerState[] players = [];
    public int mortgages;

    /// <summary>The mortgage entry a retrieval removed, kept while the app runs so that an undo restores that very record.</summary>
    internal MortgagedPlace? removedMortgage;

    /// <summary>Opening, resumed and earlier entries are where undo stops.</summary>
    public bool IsBarrier => kind is HistoryKind.Opening or HistoryKind.Resumed or HistoryKind.Earlier;

    /// <summary>The balance of a player after this entry; none when he was not in the match.</summary>
    public long? MoneyOf(int id)
    {
        foreach (var p in players)
            if (p.id == id) return p.money;
        return null;
    }
}

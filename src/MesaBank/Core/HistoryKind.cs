namespace MesaBank.Core;

/// <summary>What one entry of the match's history did. The stored names are the file's, never renamed.</summary>
public enum HistoryKind
{
    /// <summary>The balances every player started play with; undo stops here.</summary>
    Opening,
    /// <summary>The balances a match was resumed with when its history was missing or did not agree; undo stops here too.</summary>
    Resumed,
    PayBank,
    ReceiveBank,
    PayPlayer,
    Mortgage,
    Retrieve,
    AuctionPurchase,
    /// <summary>The salary from the bank, one touch on the game menu.</summary>
    Salary,
    /// <summary>A player left the match: his balance went to the creditor (the bank when <c>otherId</c> is 0).</summary>
    Bankruptcy,
    /// <summary>The balances after the operations a long history no longer holds, summed up in its first line; undo stops here.</summary>
    Earlier,
}

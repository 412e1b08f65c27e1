namespace MesaBank.Core;

/// <summary>The operation the card machine performs.</summary>
public enum ActionType
{
    /// <summary>The player pays.</summary>
    Payment = 0,
    /// <summary>The player receives.</summary>
    Deposit = 1,
    /// <summary>The player mortgages a title deed and receives its mortgage value.</summary>
    MortgageSave = 2,
    /// <summary>The player pays to take a mortgaged title deed back.</summary>
    MortgageWithdraw = 3,
    TOTAL = 4,
}

namespace MesaBank.Core;

/// <summary>Kind of a statement line; the comment gives the direction the amount moved the money.</summary>
public enum TransactionType
{
    InitialMoney = 0,   // +
    PayBank = 1,        // -
    ReceiveBank = 2,    // +
    PayPlayer = 3,      // -
    ReceivePlayer = 4,  // +
    MortgagePlace = 5,  // +
    RetrievePlace = 6,  // -
}

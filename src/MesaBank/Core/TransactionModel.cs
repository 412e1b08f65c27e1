namespace MesaBank.Core;

/// <summary>A statement line as saved, with full copies of the players it names.</summary>
[Serializable]
public sealed class TransactionModel
{
    public PlayerModel player = null!;
    public int transactionType;
    public long valuePrice;
    public PlayerModel? playerDestiny;
}

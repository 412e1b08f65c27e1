namespace MesaBank.Core;

/// <summary>One statement line. <see cref="valuePrice"/> is always positive; the kind gives the direction.</summary>
public sealed class Transaction
{
    public Player player = null!;
    public TransactionType transactionType;
    public long valuePrice;
    /// <summary>The receiver of a <c>PayPlayer</c> line, the payer of a <c>ReceivePlayer</c> line; none otherwise.</summary>
    public Player? playerDestiny;

    public Transaction() { }

    public Transaction(Player player, TransactionType transactionType, long valuePrice, Player? playerDestiny = null)
    {
        this.player = player;
        this.transactionType = transactionType;
        this.valuePrice = valuePrice;
        this.playerDestiny = playerDestiny;
    }
}

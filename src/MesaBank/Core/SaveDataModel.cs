namespace MesaBank.Core;

/// <summary>The root of the saved-game file: the whole match as it stood after its last completed operation.</summary>
[Serializable]
public sealed class SaveDataModel
{
    public List<PlayerModel> players = new();
    /// <summary>The whole statement table, entry 0 included.</summary>
    public List<List<TransactionModel>> transactions = new();
    public List<MortgagedPlaceModel> placesMortgageds = new();
    public bool playWithCards;
    /// <summary>The local calendar day of the save, 00:00, kind local.</summary>
    public DateTime date;
    public int goalId;
}

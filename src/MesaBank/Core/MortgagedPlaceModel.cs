namespace MesaBank.Core;

/// <summary>A mortgage entry as saved.</summary>
[Serializable]
public sealed class MortgagedPlaceModel
{
    public PlaceModel place = null!;
    public PlayerModel owner = null!;
}

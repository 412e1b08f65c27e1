namespace MesaBank.Core;

/// <summary>A title deed as saved; houses and owner are not kept.</summary>
[Serializable]
public sealed class PlaceModel
{
    public int id;
    public string name = "";
    public long price;
    public List<long> rent = new();
    public long housePrice;
    public long hotelPrice;
    public long hypothecPrice;
    public string colorPlace = "";
    public int colorPlaceEnum;
}

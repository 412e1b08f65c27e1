/*
 * Pairs a deed's fixed terms, such as its prices and rents, with its state in the match: houses
 * and owner.
 */
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>One title deed. <see cref="name"/> is unique within a board and is the deed's identity.</summary>
public sealed class Place
{
    public int id;
    public string name;
    public long price;
    public List<long> rent;
    public long housePrice;
    public long hotelPrice;
    public long hypothecPrice;
    public Color4 colorPlace;
    public ColorPlaceType colorPlaceEnum;
    public int houses;
    public int ownerId;

    public Place(int id, string name, long price, List<long> rent, long housePrice, long hotelPrice,
        long hypothecPrice, Color4 colorPlace, ColorPlaceType colorPlaceEnum)
    {
        this.id = id;
        this.name = name;
        this.price = price;
        // The list is kept by reference, so a later change to the caller's list also changes this
        // deed's rents.
        this.rent = rent;
        this.housePrice = housePrice;
        this.hotelPrice = hotelPrice;
        this.hypothecPrice = hypothecPrice;
        this.colorPlace = colorPlace;
        this.colorPlaceEnum = colorPlaceEnum;
        houses = 0;
        // Player ids start at 1, so -1 matches no player and marks the deed as unowned.
        ownerId = -1;
    }

    public override string ToString() => $"{id} {name}";
}

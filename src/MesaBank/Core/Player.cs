/*
 * Holds a participant's balance, pin colours and deeds as plain mutable fields, with no checks of
 * its own.
 */
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>One participant. <see cref="id"/> is 1-based and also the index of his statement in <c>MyUtil.transactions</c>.</summary>
public sealed class Player
{
    public int id;
    public string name;
    public long money;
    /// <summary>
    /// Register fills both colours from pinColorEnum; changing the enum later does not update them.
    /// </summary>
    public Color4 pinColor;
    public Color4 pinColorDisable;
    public ColorPinType pinColorEnum;
    public List<Place> places;

    public Player(int id, string name, long money, Color4 pinColor, Color4 pinColorDisable, ColorPinType pinColorEnum)
    {
        this.id = id;
        this.name = name;
        this.money = money;
        this.pinColor = pinColor;
        this.pinColorDisable = pinColorDisable;
        this.pinColorEnum = pinColorEnum;
        // Deeds are not passed in: a new player starts with none.
        places = new List<Place>();
    }

    public override string ToString() => $"{id} {name} {pinColorEnum} {money}";
}

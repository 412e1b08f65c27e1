namespace MesaBank.Core;

/// <summary>A title deed held by the bank; only <see cref="owner"/> may take it back.</summary>
public sealed class MortgagedPlace
{
    public Place place = null!;
    public Player owner = null!;

    public MortgagedPlace() { }

    public MortgagedPlace(Place place, Player owner)
    {
        this.place = place;
        this.owner = owner;
    }
}

namespace MesaBank.Core;

// The auction's rules on the match's own deeds: how many go on offer, in which order, and the falling price of
// each lot. The auction screen shows them and asks; it writes no deed or price itself.
public static partial class Bank
{
    /// <summary>The players chose how many deeds go on offer.</summary>
    public static void SetDeedsOnAuction(Match m, int amount) => m.placesOnAuction = Math.Max(0, amount);

    /// <summary>The auction begins: the board's deeds of this match, shuffled, are the lots in order.</summary>
    public static List<Place> ShuffleDeedsForAuction(Match m)
    {
        var list = new List<Place>(MyUtil.GetListPlaces(m));
        MyUtil.MyShuffle(m, list);
        m.placesGame = list;
        return list;
    }

    /// <summary>A lot opens at twice its price; answers the price it falls back to at most.</summary>
    public static long OpenLot(Place lot)
    {
        long original = lot.price;
        lot.price = Overflows(original, original, out long doubled) ? long.MaxValue : doubled;
        return original;
    }

    /// <summary>One step of the falling price, never below the deed's own price; false when it is there already.</summary>
    public static bool LowerLotPrice(Place lot, long original, long step)
    {
        if (lot.price <= original) return false;
        lot.price = Math.Max(original, lot.price - step);
        return true;
    }

    /// <summary>A lot left unsold (the screen left while it was on offer) goes back to its price.</summary>
    public static void CloseUnsoldLot(Place lot, long original) => lot.price = original;
}

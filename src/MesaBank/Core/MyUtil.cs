using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The match store and the shared helpers. Screens read and write the store's fields directly;
/// comparisons of players go by <see cref="Player.id"/> and of title deeds by <see cref="Place.name"/>,
/// because a resumed match holds copies.
/// </summary>
public static partial class MyUtil
{
    public static List<Player> players = new();
    /// <summary>Entry k is the statement of the player whose id is k, oldest line first; entry 0 belongs to no one.</summary>
    public static List<List<Transaction>> transactions = new();
    public static List<MortgagedPlace> placesMortgageds = new();
    public static List<Place> placesGame = new();
    public static int placesOnAuction = 0;
    public static int amountMaxPlayers = 6;
    public static bool playWithCards = true;
    public static bool isLogoIn = true;

    /// <summary>Source of the shuffle's generators when set (tests); otherwise the running loop's.</summary>
    public static IRandom? random;

    static MyUtil()
    {
        BuildCatalogues();
    }

    /// <summary>Puts every store field back to its initial value and rebuilds the catalogues.</summary>
    public static void Reset()
    {
        players = new List<Player>();
        transactions = new List<List<Transaction>>();
        placesMortgageds = new List<MortgagedPlace>();
        placesGame = new List<Place>();
        placesOnAuction = 0;
        amountMaxPlayers = 6;
        playWithCards = true;
        isLogoIn = true;
        random = null;
        Bankruptcies.Reset();
        MatchHistory.Reset();
        BuildCatalogues();
    }

    /// <summary>
    /// A match is over or abandoned: no player, line or mortgage of it stays behind for the next one.
    /// The saved file is the storage's business.
    /// </summary>
    public static void ClearMatch()
    {
        players = new List<Player>();
        transactions = new List<List<Transaction>>();
        placesMortgageds = new List<MortgagedPlace>();
        Bankruptcies.Reset();
        MatchHistory.StartNewMatch();
    }

    /// <summary>The same group plays a new match: everyone back to the starting money, holding nothing.</summary>
    public static void RestartGroup(long startingMoney)
    {
        foreach (var p in players)
        {
            p.money = startingMoney;
            p.places = new List<Place>();
        }
        Bankruptcies.Reset();
    }

    /// <summary>The first player in list order with that colour, or none.</summary>
    public static Player? GetPlayerByColorEnum(ColorPinType colorEnum)
    {
        foreach (var p in players)
            if (p.pinColorEnum == colorEnum) return p;
        return null;
    }
}

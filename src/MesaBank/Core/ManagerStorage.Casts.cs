/*
 * Turns players, transactions and mortgages into plain models and back, one level at a time: the
 * list methods call the single-record ones, which in turn convert the players and places inside.
 * LoadGame feeds the three lists of a decoded save through the model-to-live half and puts the
 * results into a new match. Nothing here checks ranges or keeps state, so the values must already
 * be acceptable when they arrive.
 */
namespace MesaBank.Core;

// Conversions between the live records and the saved ones. Each answers none when given none. Every
// player is copied wherever he is named, so the file holds no shared objects.
public sealed partial class ManagerStorage
{
    public static List<PlayerModel>? CastToListPlayerModel(List<Player>? players)
    {
        if (players == null) return null;
        var list = new List<PlayerModel>(players.Count);
        // The ! only quiets the compiler: a null entry gives a null entry, so count and order stay
        // those of the source.
        foreach (var p in players) list.Add(CastToPlayerModel(p)!);
        return list;
    }

    public static List<Player>? CastToListPlayer(List<PlayerModel>? players)
    {
        if (players == null) return null;
        var list = new List<Player>(players.Count);
        foreach (var p in players) list.Add(CastToPlayer(p)!);
        return list;
    }

    /// <summary>
    /// Colours become text through ColorText and the pin type its number; CastToPlayer has to undo
    /// both the same way, so a change here needs its match there.
    /// </summary>
    public static PlayerModel? CastToPlayerModel(Player? p) => p == null ? null : new PlayerModel
    {
        id = p.id,
        name = p.name,
        money = p.money,
        pinColor = ColorText.Write(p.pinColor),
        pinColorDisable = ColorText.Write(p.pinColorDisable),
        pinColorEnum = (int)p.pinColorEnum,
    };

    /// <summary>
    /// The cast to ColorPinType does not check that the number names a member.
    /// </summary>
    public static Player? CastToPlayer(PlayerModel? p) => p == null ? null
        : new Player(p.id, p.name, p.money, ColorText.Parse(p.pinColor), ColorText.Parse(p.pinColorDisable), (ColorPinType)p.pinColorEnum);

    public static List<List<TransactionModel>>? CastToTransactionModel(List<List<Transaction>>? table)
    {
        if (table == null) return null;
        var result = new List<List<TransactionModel>>(table.Count);
        foreach (var statement in table)
        {
            // An empty statement still adds its empty list, so positions hold: statements of 3 and
            // 0 lines give lists of 3 and 0. Only the outer table may be null.
            var lines = new List<TransactionModel>(statement.Count);
            foreach (var t in statement)
                lines.Add(new TransactionModel
                {
                    player = CastToPlayerModel(t.player)!,
                    transactionType = (int)t.transactionType,
                    valuePrice = t.valuePrice,
                    playerDestiny = CastToPlayerModel(t.playerDestiny),
                });
            result.Add(lines);
        }
        return result;
    }

    /// <summary>
    /// Each line builds its own players, so after a load the player in a statement is a different
    /// object from the one in the match's player list, though both carry the same id.
    /// </summary>
    public static List<List<Transaction>>? CastToTransaction(List<List<TransactionModel>>? table)
    {
        if (table == null) return null;
        var result = new List<List<Transaction>>(table.Count);
        foreach (var statement in table)
        {
            var lines = new List<Transaction>(statement.Count);
            // A null playerDestiny passes through as null, while player is expected to be present.
            foreach (var t in statement)
                lines.Add(new Transaction(CastToPlayer(t.player)!, (TransactionType)t.transactionType, t.valuePrice,
                    CastToPlayer(t.playerDestiny)));
            result.Add(lines);
        }
        return result;
    }

    public static List<MortgagedPlaceModel>? CastToListMortgagedPlaceModel(List<MortgagedPlace>? entries)
    {
        if (entries == null) return null;
        var list = new List<MortgagedPlaceModel>(entries.Count);
        foreach (var e in entries) list.Add(CastToMortgagedPlaceModel(e)!);
        return list;
    }

    public static List<MortgagedPlace>? CastToListMortagedPlace(List<MortgagedPlaceModel>? entries)
    {
        if (entries == null) return null;
        var list = new List<MortgagedPlace>(entries.Count);
        foreach (var e in entries) list.Add(CastToMortgagedPlace(e)!);
        return list;
    }

    public static MortgagedPlaceModel? CastToMortgagedPlaceModel(MortgagedPlace? e) => e == null ? null
        : new MortgagedPlaceModel { place = CastToPlaceModel(e.place)!, owner = CastToPlayerModel(e.owner)! };

    /// <summary>
    /// The owner is built anew from the entry, not looked up among the loaded players.
    /// </summary>
    public static MortgagedPlace? CastToMortgagedPlace(MortgagedPlaceModel? e) => e == null ? null
        : new MortgagedPlace(CastToPlace(e.place)!, CastToPlayer(e.owner)!);

    /// <summary>
    /// The rent list is copied, so a later change to one side's rents does not reach the other; it
    /// must not be null.
    /// </summary>
    public static PlaceModel? CastToPlaceModel(Place? p) => p == null ? null : new PlaceModel
    {
        id = p.id,
        name = p.name,
        price = p.price,
        rent = new List<long>(p.rent),
        housePrice = p.housePrice,
        hotelPrice = p.hotelPrice,
        hypothecPrice = p.hypothecPrice,
        colorPlace = ColorText.Write(p.colorPlace),
        colorPlaceEnum = (int)p.colorPlaceEnum,
    };

    /// <summary>
    /// Arguments go by position, so the three prices after the rents must stay in the order house,
    /// hotel, hypothec.
    /// </summary>
    public static Place? CastToPlace(PlaceModel? p) => p == null ? null
        : new Place(p.id, p.name, p.price, new List<long>(p.rent), p.housePrice, p.hotelPrice, p.hypothecPrice,
            ColorText.Parse(p.colorPlace), (ColorPlaceType)p.colorPlaceEnum);
}

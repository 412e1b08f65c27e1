/*
 * Builds the stream in one forward pass over the model. WriteStream writes the fixed head and the
 * root, whose lists leave only a small record and an entry in a queue; WritePendingItems then
 * writes the queued arrays, and these can queue further lists, until none is left. One id counter
 * serves objects, strings, lists and arrays alike, so the order of calls decides the ids. An
 * instance holds the ids, known strings and described classes of one stream and is used for one
 * only. The constant parts of the records are made once, as byte arrays shared by all instances.
 */
namespace MesaBank.Core;

/// <summary>
/// Writes a <see cref="SaveDataModel"/> as a binary object stream (MS-NRBF), shaped as the reference
/// serialiser shapes it: each class described with member names and types on first use and by id after
/// that, the generic lists as their _items, _size and _version, strings shared by reference. Objects are
/// written where they are met, except the lists' arrays; no object is shared, so no object table is needed.
/// </summary>
public sealed partial class SaveGameEncoder
{
    /// <summary>
    /// Record kinds: the byte that opens each record and tells a reader how to take what follows.
    /// </summary>
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15;
    /// <summary>
    /// Member types as listed in a class description. They decide what WriteInfo adds: a primitive
    /// code, a class name, a name with library id, or nothing for a string.
    /// </summary>
    private const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4, TypePrimitiveArray = 7;
    private const byte PrimBoolean = 1, PrimInt32 = 8, PrimInt64 = 9, PrimDateTime = 13;
    /// <summary>
    /// These two ids are fixed, and the counter starts after them.
    /// </summary>
    private const int RootId = 1, LibraryId = 2;

    private const string MscorlibName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// Static initialisers run in textual order, and the names here feed the list names, which feed
    /// the shapes below. Moving a field above one it uses would build it from null.
    /// </summary>
    private static readonly string LibraryName = typeof(SaveDataModel).Assembly.FullName!;
    private static readonly string PlayerName = typeof(PlayerModel).FullName!;
    private static readonly string PlaceName = typeof(PlaceModel).FullName!;
    private static readonly string TransactionName = typeof(TransactionModel).FullName!;
    private static readonly string MortgageName = typeof(MortgagedPlaceModel).FullName!;
    private static readonly string ListOfPlayers = ListOf(PlayerName, LibraryName);
    private static readonly string ListOfTransactions = ListOf(TransactionName, LibraryName);
    /// <summary>
    /// A list of lists: the inner list's full name becomes the item type, and its library is
    /// mscorlib, where List itself lives.
    /// </summary>
    private static readonly string ListOfStatements = ListOf(ListOfTransactions, MscorlibName);
    private static readonly string ListOfMortgages = ListOf(MortgageName, LibraryName);
    private static readonly string ListOfLongs = ListOf("System.Int64", MscorlibName);

    // Everything of a class record after its object id, and of an array record after its length.
    private static readonly byte[] RootShape = Shape(typeof(SaveDataModel).FullName!,
        ("players", TypeSystemClass, ListOfPlayers), ("transactions", TypeSystemClass, ListOfStatements),
        ("placesMortgageds", TypeSystemClass, ListOfMortgages), ("playWithCards", TypePrimitive, PrimBoolean),
        ("date", TypePrimitive, PrimDateTime), ("goalId", TypePrimitive, PrimInt32));
    private static readonly byte[] PlayerShape = Shape(PlayerName,
        ("id", TypePrimitive, PrimInt32), ("name", TypeString, null), ("money", TypePrimitive, PrimInt64),
        ("pinColor", TypeString, null), ("pinColorDisable", TypeString, null), ("pinColorEnum", TypePrimitive, PrimInt32));
    private static readonly byte[] PlaceShape = Shape(PlaceName,
        ("id", TypePrimitive, PrimInt32), ("name", TypeString, null), ("price", TypePrimitive, PrimInt64),
        ("rent", TypeSystemClass, ListOfLongs), ("housePrice", TypePrimitive, PrimInt64),
        ("hotelPrice", TypePrimitive, PrimInt64), ("hypothecPrice", TypePrimitive, PrimInt64),
        ("colorPlace", TypeString, null), ("colorPlaceEnum", TypePrimitive, PrimInt32));
    private static readonly byte[] TransactionShape = Shape(TransactionName,
        ("player", TypeClass, PlayerName), ("transactionType", TypePrimitive, PrimInt32),
        ("valuePrice", TypePrimitive, PrimInt64), ("playerDestiny", TypeClass, PlayerName));
    private static readonly byte[] MortgageShape = Shape(MortgageName,
        ("place", TypeClass, PlaceName), ("owner", TypeClass, PlayerName));
    private static readonly byte[] ListOfPlayersShape = ListShape(ListOfPlayers, TypeClass, PlayerName + "[]");
    private static readonly byte[] ListOfStatementsShape = ListShape(ListOfStatements, TypeSystemClass, ListOfTransactions + "[]");
    private static readonly byte[] ListOfTransactionsShape = ListShape(ListOfTransactions, TypeClass, TransactionName + "[]");
    private static readonly byte[] ListOfMortgagesShape = ListShape(ListOfMortgages, TypeClass, MortgageName + "[]");
    /// <summary>
    /// The items of a list of longs are a primitive array, so the extra information is one type
    /// byte instead of a class name.
    /// </summary>
    private static readonly byte[] ListOfLongsShape = ListShape(ListOfLongs, TypePrimitiveArray, PrimInt64);
    /// <summary>
    /// The item type that stands in an array record after its length; a list of longs needs none
    /// because its array is of the primitive kind.
    /// </summary>
    private static readonly byte[] PlayerItems = ItemType(TypeClass, PlayerName);
    private static readonly byte[] StatementItems = ItemType(TypeSystemClass, ListOfTransactions);
    private static readonly byte[] TransactionItems = ItemType(TypeClass, TransactionName);
    private static readonly byte[] MortgageItems = ItemType(TypeClass, MortgageName);

    private readonly NrbfWriter w;
    /// <summary>
    /// Text to the id of its first string record; ordinal, so that only identical texts share one.
    /// </summary>
    private readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    /// <summary>
    /// With all three top lists present, they take 3, 5 and 7 and their arrays 4, 6 and 8, so the
    /// first player met gets 9.
    /// </summary>
    private int nextId = LibraryId + 1;
    /// <summary>
    /// The id of the first object written of each class, which later objects name in place of the
    /// description. Zero means not yet described, which works because ids handed out start at 3.
    /// </summary>
    private int playerShape, placeShape, transactionShape, mortgageShape;
    private int playersListShape, statementsListShape, transactionsListShape, mortgagesListShape, longsListShape;

    private SaveGameEncoder(NrbfWriter writer) => w = writer;

    /// <summary>
    /// The caller keeps the writer: it is neither disposed nor turned into an array here.
    /// </summary>
    internal static void Encode(SaveDataModel model, NrbfWriter writer) => new SaveGameEncoder(writer).WriteStream(model);

    public static byte[] Encode(SaveDataModel model)
    {
        using var writer = new NrbfWriter();
        Encode(model, writer);
        return writer.ToArray();
    }

    /// <summary>
    /// The four numbers after the header byte are the root id, the header id and the major and
    /// minor format version. The library record comes before the root because the root's
    /// description refers to it.
    /// </summary>
    private void WriteStream(SaveDataModel m)
    {
        w.Byte(SerializedStreamHeader);
        w.Int32(RootId);
        w.Int32(-1);
        w.Int32(1);
        w.Int32(0);
        w.Byte(BinaryLibrary);
        w.Int32(LibraryId);
        w.String(LibraryName);

        w.Byte(ClassWithMembersAndTypes);
        w.Int32(RootId);
        w.Raw(RootShape);
        // Only the lists' heads are written inside the root record; the arrays come after its last
        // member, goalId.
        WriteList(m.players, m.players?.Count ?? 0, Items.Players, ref playersListShape, ListOfPlayersShape);
        WriteList(m.transactions, m.transactions?.Count ?? 0, Items.Statements, ref statementsListShape, ListOfStatementsShape);
        WriteList(m.placesMortgageds, m.placesMortgageds?.Count ?? 0, Items.Mortgages, ref mortgagesListShape, ListOfMortgagesShape);
        w.Bool(m.playWithCards);
        // The primitive date-time: ticks with the kind in the two top bits.
        w.Int64((long)((ulong)m.date.Ticks | ((ulong)m.date.Kind << 62)));
        w.Int32(m.goalId);
        // Has to come before the end mark: the root already refers to arrays that are only written
        // here.
        WritePendingItems();
        w.Byte(MessageEnd);
    }

    private void WritePlayer(PlayerModel? p)
    {
        if (!BeginObject(p, ref playerShape, PlayerShape)) return;
        w.Int32(p!.id);
        WriteString(p.name);
        w.Int64(p.money);
        WriteString(p.pinColor);
        WriteString(p.pinColorDisable);
        w.Int32(p.pinColorEnum);
    }

    private void WritePlace(PlaceModel? p)
    {
        if (!BeginObject(p, ref placeShape, PlaceShape)) return;
        w.Int32(p!.id);
        WriteString(p.name);
        w.Int64(p.price);
        WriteList(p.rent, p.rent?.Count ?? 0, Items.Longs, ref longsListShape, ListOfLongsShape);
        w.Int64(p.housePrice);
        w.Int64(p.hotelPrice);
        w.Int64(p.hypothecPrice);
        WriteString(p.colorPlace);
        w.Int32(p.colorPlaceEnum);
    }

    /// <summary>
    /// The players are nested whole inside the line, each with an id of its own, even when the same
    /// player stands in many lines. A null receiver becomes a single null byte.
    /// </summary>
    private void WriteTransaction(TransactionModel? t)
    {
        if (!BeginObject(t, ref transactionShape, TransactionShape)) return;
        WritePlayer(t!.player);
        w.Int32(t.transactionType);
        w.Int64(t.valuePrice);
        WritePlayer(t.playerDestiny);
    }

    private void WriteMortgage(MortgagedPlaceModel? m)
    {
        if (!BeginObject(m, ref mortgageShape, MortgageShape)) return;
        WritePlace(m!.place);
        WritePlayer(m.owner);
    }

    /// <summary>Writes the record head of an object, or a null record; false when there is no object.</summary>
    private bool BeginObject(object? o, ref int shapeId, byte[] shape)
    {
        if (o == null)
        {
            w.Byte(ObjectNull);
            return false;
        }
        // The id is taken before the members are written, so an object has a lower id than what is
        // nested in it.
        int id = nextId++;
        if (shapeId == 0)
        {
            w.Byte(ClassWithMembersAndTypes);
            w.Int32(id);
            w.Raw(shape);
            shapeId = id;
        }
        else
        {
            w.Byte(ClassWithId);
            w.Int32(id);
            w.Int32(shapeId);
        }
        return true;
    }

    /// <summary>
    /// Like BeginObject, but with the record kind for system classes, whose description ends
    /// without a library id. Nulls are dealt with in WriteList beforehand.
    /// </summary>
    private void BeginList(ref int shapeId, byte[] shape)
    {
        int id = nextId++;
        if (shapeId == 0)
        {
            w.Byte(SystemClassWithMembersAndTypes);
            w.Int32(id);
            w.Raw(shape);
            shapeId = id;
        }
        else
        {
            w.Byte(ClassWithId);
            w.Int32(id);
            w.Int32(shapeId);
        }
    }

    // The lists' arrays are written after the record that names them, as the reference serialiser
    // does: the decoder takes an array only as a record of its own, reached through a reference.
    private enum Items : byte { Players, Statements, Transactions, Mortgages, Longs }

    /// <summary>
    /// First in, first out: the order of queueing fixes the order of the arrays and so the ids
    /// within them. The kind must match the list's real type, as the drain casts by it.
    /// </summary>
    private readonly Queue<(Items kind, object list, int id)> pendingItems = new();

    /// <summary>
    /// An empty list still gets a record and an array of length 0; only null is written as null.
    /// The count is passed in because the list arrives untyped.
    /// </summary>
    private void WriteList(object? list, int count, Items kind, ref int shapeId, byte[] shape)
    {
        if (list == null)
        {
            w.Byte(ObjectNull);
            return;
        }
        BeginList(ref shapeId, shape);
        // The array's id is reserved now so the reference can name it before the array exists in
        // the stream.
        int itemsId = nextId++;
        pendingItems.Enqueue((kind, list, itemsId));
        w.Byte(MemberReference);
        w.Int32(itemsId);
        // The first number is _size and the second _version, which is given the count as well.
        w.Int32(count);
        w.Int32(count);
    }

    private void WritePendingItems()
    {
        // The three top arrays come first, then the transactions of each statement, then the
        // rents, since writing the statements and mortgages is what queues those.
        while (pendingItems.TryDequeue(out var pending))
        {
            switch (pending.kind)
            {
                case Items.Players:
                    WriteItems((List<PlayerModel>)pending.list, pending.id, PlayerItems, static (e, p) => e.WritePlayer(p));
                    break;
                case Items.Statements:
                    WriteItems((List<List<TransactionModel>>)pending.list, pending.id, StatementItems,
                        static (e, s) => e.WriteList(s, s.Count, Items.Transactions, ref e.transactionsListShape, ListOfTransactionsShape));
                    break;
                case Items.Transactions:
                    WriteItems((List<TransactionModel>)pending.list, pending.id, TransactionItems, static (e, t) => e.WriteTransaction(t));
                    break;
                case Items.Mortgages:
                    WriteItems((List<MortgagedPlaceModel>)pending.list, pending.id, MortgageItems, static (e, m) => e.WriteMortgage(m));
                    break;
                case Items.Longs:
                    var longs = (List<long>)pending.list;
                    // Longs have an array record of their own, with the values packed after the
                    // type byte; they cannot be null, so no null runs are needed.
                    w.Byte(ArraySinglePrimitive);
                    w.Int32(pending.id);
                    w.Int32(longs.Count);
                    w.Byte(PrimInt64);
                    foreach (var v in longs) w.Int64(v);
                    break;
            }
        }
    }

    /// <summary>A single-dimension array of exactly the used length.</summary>
    private void WriteItems<T>(List<T> list, int id, byte[] itemType, Action<SaveGameEncoder, T> writeItem) where T : class
    {
        w.Byte(BinaryArray);
        w.Int32(id);
        // Array kind 0 is a plain single-dimension one, followed by its rank of 1 and its length.
        w.Byte(0);
        w.Int32(1);
        w.Int32(list.Count);
        w.Raw(itemType);
        int nulls = 0;
        // Nulls are counted and written as one run just before the next item. For a, null, null, b
        // this gives a, a run of 2, b.
        foreach (var item in list)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            writeItem(this, item);
        }
        // Nulls at the end have no following item to flush them; without this the array would hold
        // fewer entries than its length says.
        WriteNulls(nulls);
    }

    /// <summary>
    /// Picks the shortest form: 1 is a single byte, 3 takes two bytes and 300 takes five. The
    /// middle form stops at 255, the most its count byte can hold.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            w.Byte(ObjectNull);
        }
        else if (count < 256)
        {
            w.Byte(ObjectNullMultiple256);
            w.Byte((byte)count);
        }
        else
        {
            w.Byte(ObjectNullMultiple);
            w.Int32(count);
        }
    }

    /// <summary>
    /// The first use of a text writes it with a new id; later uses write five bytes naming that id.
    /// Nulls are kept out of the dictionary, which takes no null key.
    /// </summary>
    private void WriteString(string? s)
    {
        if (s == null)
        {
            w.Byte(ObjectNull);
            return;
        }
        if (strings.TryGetValue(s, out int seen))
        {
            w.Byte(MemberReference);
            w.Int32(seen);
            return;
        }
        int id = nextId++;
        strings.Add(s, id);
        w.Byte(BinaryObjectString);
        w.Int32(id);
        w.String(s);
    }

    // ---- constant parts of the records ----

    private static string ListOf(string itemType, string library) =>
        "System.Collections.Generic.List`1[[" + itemType + ", " + library + "]]";

    /// <summary>
    /// The format wants the names together, then the types, then the extra information, hence three
    /// passes over the members. The closing library id is what sets this apart from ListShape.
    /// </summary>
    private static byte[] Shape(string className, params (string name, byte type, object? info)[] members)
    {
        using var s = new NrbfWriter(512);
        s.String(className);
        s.Int32(members.Length);
        foreach (var m in members) s.String(m.name);
        foreach (var m in members) s.Byte(m.type);
        foreach (var m in members) WriteInfo(s, m.type, m.info);
        s.Int32(LibraryId);
        return s.ToArray();
    }

    /// <summary>
    /// The three members match what WriteList writes: a reference, then two 32-bit numbers.
    /// </summary>
    private static byte[] ListShape(string listName, byte itemsType, object itemsInfo)
    {
        using var s = new NrbfWriter(512);
        s.String(listName);
        s.Int32(3);
        s.String("_items");
        s.String("_size");
        s.String("_version");
        s.Byte(itemsType);
        s.Byte(TypePrimitive);
        s.Byte(TypePrimitive);
        WriteInfo(s, itemsType, itemsInfo);
        s.Byte(PrimInt32);
        s.Byte(PrimInt32);
        return s.ToArray();
    }

    private static byte[] ItemType(byte type, string name)
    {
        using var s = new NrbfWriter(512);
        s.Byte(type);
        WriteInfo(s, type, name);
        return s.ToArray();
    }

    /// <summary>
    /// The information must be a byte for the primitive types and a string for the class types, or
    /// the cast throws. A string member has no case and adds nothing.
    /// </summary>
    private static void WriteInfo(NrbfWriter s, byte type, object? info)
    {
        switch (type)
        {
            case TypePrimitive:
            case TypePrimitiveArray:
                s.Byte((byte)info!);
                break;
            case TypeSystemClass:
                s.String((string)info!);
                break;
            case TypeClass:
                s.String((string)info!);
                // A class outside the system library also names the library it comes from.
                s.Int32(LibraryId);
                break;
        }
    }
}

/*
 * Turns a live match into the same stream as the model route, without building model objects.
 * WriteStream writes the header, library and root record, which queues the three top lists, then
 * drains that queue, each array writing its players, lines or mortgages in turn. Ids, shape ids,
 * strings and the queue are the fields the model route uses too, so both must take ids in the same
 * order. The caches of names, colours and whole player records only save work: on a miss the
 * general path runs and gives equal bytes.
 */
using MesaBank.Engine;

namespace MesaBank.Core;

// The store's match written straight from its records: byte for byte what the encoder writes of its saved
// records (LiveMatch.ToModel), without making them. Every line names its players, so their texts are looked up
// once per player and colour, not once a line.
public sealed partial class SaveGameEncoder
{
    /// <summary>
    /// Last name object and its string id per slot of player id. It is only a shortcut before the
    /// strings dictionary, so an overwritten slot costs a lookup and changes no output.
    /// </summary>
    private readonly (string? name, int id)[] nameIds = new (string?, int)[SaveGameDecoder.MaxStatements];
    /// <summary>
    /// Colours already turned into text, with the string id of that text, searched from the front.
    /// </summary>
    private readonly List<(Color4 colour, int id)> colourIds = new();

    internal static void Encode(LiveMatch match, NrbfWriter writer) => new SaveGameEncoder(writer).WriteStream(match);

    public static byte[] Encode(LiveMatch match)
    {
        using var writer = new NrbfWriter();
        Encode(match, writer);
        return writer.ToArray();
    }

    /// <summary>
    /// Must stay in step with the overload for the saved model: the same fields in the same order,
    /// or the bytes differ. RootShape names the members in this order too.
    /// </summary>
    private void WriteStream(LiveMatch m)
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
        // A null list passes a count of 0, which WriteList ignores as it writes a null record
        // instead.
        WriteList(m.players, m.players?.Count ?? 0, Items.Players, ref playersListShape, ListOfPlayersShape);
        WriteList(m.transactions, m.transactions?.Count ?? 0, Items.Statements, ref statementsListShape, ListOfStatementsShape);
        WriteList(m.placesMortgageds, m.placesMortgageds?.Count ?? 0, Items.Mortgages, ref mortgagesListShape, ListOfMortgagesShape);
        w.Bool(m.playWithCards);
        // Ticks stay below 2^62 (the largest is about 3.16e18 against 4.61e18), so the kind cannot
        // overlap them. Utc is 1 and sets bit 62; Local is 2 and sets bit 63, which makes the
        // signed value negative.
        w.Int64((long)((ulong)m.date.Ticks | ((ulong)m.date.Kind << 62)));
        w.Int32(m.goalId);
        WritePendingLiveItems();
        w.Byte(MessageEnd);
    }

    /// <summary>
    /// Casts to the live types, so it may only drain a queue filled by the live WriteStream.
    /// Writing statements queues their transaction lists and writing mortgages queues the rents, so
    /// the loop runs until nothing new is added.
    /// </summary>
    private void WritePendingLiveItems()
    {
        while (pendingItems.TryDequeue(out var pending))
        {
            switch (pending.kind)
            {
                case Items.Players:
                    WriteItems((List<Player>)pending.list, pending.id, PlayerItems, static (e, p) => e.WriteLivePlayer(p));
                    break;
                case Items.Statements:
                    WriteItems((List<List<Transaction>>)pending.list, pending.id, StatementItems,
                        static (e, s) => e.WriteList(s, s.Count, Items.Transactions, ref e.transactionsListShape, ListOfTransactionsShape));
                    break;
                case Items.Transactions:
                    WriteItems((List<Transaction>)pending.list, pending.id, TransactionItems, static (e, t) => e.WriteLiveTransaction(t));
                    break;
                case Items.Mortgages:
                    WriteItems((List<MortgagedPlace>)pending.list, pending.id, MortgageItems, static (e, m) => e.WriteLiveMortgage(m));
                    break;
                case Items.Longs:
                    var longs = (List<long>)pending.list;
                    w.Byte(ArraySinglePrimitive);
                    w.Int32(pending.id);
                    w.Int32(longs.Count);
                    w.Byte(PrimInt64);
                    foreach (var v in longs) w.Int64(v);
                    break;
            }
        }
    }

    /// <summary>The record of a player already written whole, when <paramref name="p"/> is he or a copy of him.</summary>
    private PlayerRecord? Written(Player? p) =>
        p != null && (uint)p.id < (uint)playerRecords.Length && playerRecords[p.id] is { } known && known.Fits(p) ? known : null;

    /// <summary>
    /// The first writing of a player takes the long path, because his texts may still need string
    /// records of their own. Later copies come from the stored 40 bytes.
    /// </summary>
    private void WriteLivePlayer(Player? p)
    {
        if (Written(p) is { } known)
        {
            // A player already written: his record differs from the last one only in its object id and balance.
            known.WriteTo(w.Take(PlayerRecord.Length), nextId++, p!.money);
            return;
        }
        if (!BeginObject(p, ref playerShape, PlayerShape)) return;
        w.Int32(p!.id);
        WriteName(p);
        w.Int64(p.money);
        WriteColour(p.pinColor);
        WriteColour(p.pinColorDisable);
        w.Int32((int)p.pinColorEnum);
        // A null name is one byte where a reference takes five, so such a player has no fixed
        // layout and stays on the long path. The lookups in strings succeed because the name and
        // both colours were just written. A different player with the same id replaces the record.
        if ((uint)p.id < (uint)playerRecords.Length && p.name != null)
            playerRecords[p.id] = new PlayerRecord(p, playerShape, strings[p.name], strings[ColorText.Write(p.pinColor)], strings[ColorText.Write(p.pinColorDisable)]);
    }

    /// <summary>
    /// Indexed by player id; ids outside the array, negative ones included, are written the long
    /// way each time.
    /// </summary>
    private readonly PlayerRecord?[] playerRecords = new PlayerRecord?[SaveGameDecoder.MaxStatements];

    /// <summary>The bytes of a player's record once his texts are all references: the same for every copy of him.</summary>
    private sealed class PlayerRecord
    {
        /// <summary>
        /// Head 9 (kind, object id, shape id), player id 4, name reference 5, money 8, two colour
        /// references 5 each, colour enum 4: 40 in all.
        /// </summary>
        public const int Length = 40;
        /// <summary>
        /// The last object that passed the full comparison, so that repeated lines with the same
        /// object skip it.
        /// </summary>
        private Player? fitted;
        private readonly int id;
        private readonly string name;
        private readonly Color4 pin, disable;
        private readonly ColorPinType pinEnum;
        private readonly byte[] bytes = new byte[Length];

        /// <summary>
        /// Fills all but the object id at 1 to 4 and the money at 18 to 25, which WriteTo sets for
        /// each copy.
        /// </summary>
        public PlayerRecord(Player p, int shape, int nameId, int pinId, int disableId)
        {
            (id, name, pin, disable, pinEnum) = (p.id, p.name, p.pinColor, p.pinColorDisable, p.pinColorEnum);
            var b = bytes.AsSpan();
            b[0] = ClassWithId;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[5..], shape);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[9..], p.id);
            b[13] = MemberReference;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[14..], nameId);
            b[26] = MemberReference;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[27..], pinId);
            b[31] = MemberReference;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[32..], disableId);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[36..], (int)p.pinColorEnum);
        }

        /// <summary>The same player's texts and colours (a copy of him, as a resumed match's lines hold).</summary>
        public bool Fits(Player p)
        {
            // Nothing changes while a match is written: the same player fits again.
            if (ReferenceEquals(p, fitted)) return true;
            // Money is left out of the comparison since it is written per copy. Everything else in
            // the stored bytes must match, or the copy would be saved with another player's texts.
            if (p.id != id || p.pinColorEnum != pinEnum || !(ReferenceEquals(p.name, name) || string.Equals(p.name, name, StringComparison.Ordinal))
                || !LiveMatch.SameBits(p.pinColor, pin) || !LiveMatch.SameBits(p.pinColorDisable, disable)) return false;
            fitted = p;
            return true;
        }

        /// <summary>
        /// The span may be longer than the record; only its first 40 bytes are touched.
        /// </summary>
        public void WriteTo(Span<byte> into, int objectId, long money)
        {
            bytes.CopyTo(into);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[1..], objectId);
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(into[18..], money);
        }
    }

    /// <summary>
    /// Places have no stored record. The rent list leaves only its head here, and its numbers
    /// follow later from the queue.
    /// </summary>
    private void WriteLivePlace(Place? p)
    {
        if (!BeginObject(p, ref placeShape, PlaceShape)) return;
        w.Int32(p!.id);
        WriteString(p.name);
        w.Int64(p.price);
        WriteList(p.rent, p.rent?.Count ?? 0, Items.Longs, ref longsListShape, ListOfLongsShape);
        w.Int64(p.housePrice);
        w.Int64(p.hotelPrice);
        w.Int64(p.hypothecPrice);
        WriteColour(p.colorPlace);
        w.Int32((int)p.colorPlaceEnum);
    }

    private void WriteLiveTransaction(Transaction? t)
    {
        // Once every player of the line was written: the line's record in one piece, its players from their bytes.
        if (t != null && transactionShape != 0 && Written(t.player) is { } who)
        {
            var other = Written(t.playerDestiny);
            // A receiver who is present but not yet written sends the line down the general path.
            // This is settled before any byte or id is taken, so nothing has to be undone.
            if (t.playerDestiny == null || other != null)
            {
                // Head 9, player 40, type and value 12, then a receiver of 40 or a null of 1: 101
                // or 62 bytes. Each taken byte is filled below before the writer is used again.
                var b = w.Take(9 + PlayerRecord.Length + 12 + (other == null ? 1 : PlayerRecord.Length));
                b[0] = ClassWithId;
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[1..], nextId++);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[5..], transactionShape);
                // Ids go to the line, then the player, then the receiver, as the general path
                // gives them.
                who.WriteTo(b[9..], nextId++, t.player.money);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[49..], (int)t.transactionType);
                System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(b[53..], t.valuePrice);
                if (other == null) b[61] = ObjectNull;
                else other.WriteTo(b[61..], nextId++, t.playerDestiny!.money);
                return;
            }
        }
        if (!BeginObject(t, ref transactionShape, TransactionShape)) return;
        WriteLivePlayer(t!.player);
        w.Int32((int)t.transactionType);
        w.Int64(t.valuePrice);
        WriteLivePlayer(t.playerDestiny);
    }

    private void WriteLiveMortgage(MortgagedPlace? m)
    {
        if (!BeginObject(m, ref mortgageShape, MortgageShape)) return;
        WriteLivePlace(m!.place);
        WriteLivePlayer(m.owner);
    }

    /// <summary>A player's name: after its first time, the reference the last copy of that player wrote.</summary>
    private void WriteName(Player p)
    {
        // The unsigned cast keeps a negative id from giving a negative slot. Ids sharing a slot do
        // no harm, as the name object itself is compared.
        int slot = (int)((uint)p.id % (uint)nameIds.Length);
        var (name, id) = nameIds[slot];
        if (p.name != null && ReferenceEquals(name, p.name))
        {
            w.Byte(MemberReference);
            w.Int32(id);
            return;
        }
        WriteString(p.name);
        if (p.name != null) nameIds[slot] = (p.name, strings[p.name]);
    }

    /// <summary>
    /// Compares bits before making any text, so a repeated colour costs no formatting.
    /// </summary>
    private void WriteColour(Color4 c)
    {
        foreach (var (colour, id) in colourIds)
            if (LiveMatch.SameBits(colour, c))
            {
                w.Byte(MemberReference);
                w.Int32(id);
                return;
            }
        var text = ColorText.Write(c);
        WriteString(text);
        // The cap bounds the linear search. Later colours are formatted each time and still share
        // their text through strings.
        if (colourIds.Count < 32) colourIds.Add((c, strings[text]));
    }
}

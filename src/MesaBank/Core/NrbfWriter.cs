/*
 * Appends values to one rented array, with length marking the end of what is written. Writes get
 * their space from Reserve or check for it themselves, and Grow swaps in a larger array when it
 * runs out. Spans and streams handed out earlier still point at the old array after such a swap,
 * so use them before writing again.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace MesaBank.Core;

/// <summary>Little-endian primitives of the binary object format into a pooled, growing buffer.</summary>
internal sealed class NrbfWriter : IDisposable
{
    private byte[] buffer;
    private int length;

    public NrbfWriter(int capacity = 16 * 1024)
    {
        buffer = ArrayPool<byte>.Shared.Rent(capacity);
    }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);
    public int Length => length;

    /// <summary>The bytes written so far, over the pooled buffer (valid until disposed).</summary>
    public MemoryStream OpenRead() => new(buffer, 0, length, writable: false);

    public byte[] ToArray() => Written.ToArray();

    public void Byte(byte value)
    {
        if (length == buffer.Length) Grow(1);
        buffer[length++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        length += 4;
    }

    public void Int64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
        length += 8;
    }

    /// <summary>A length-prefixed string: UTF-8 bytes after their count in 7-bit groups.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        // Low seven bits go first, and the high bit means more follow: a count of 300 becomes
        // 0xAC, 0x02, while counts up to 127 take one byte.
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Reserve(count));
        length += count;
    }

    /// <summary>Room for <paramref name="count"/> bytes, which the caller fills at once.</summary>
    public Span<byte> Take(int count)
    {
        var room = Reserve(count);
        length += count;
        return room;
    }

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        length += bytes.Length;
    }

    /// <summary>
    /// Does not advance length; the caller adds the count after filling the span.
    /// </summary>
    private Span<byte> Reserve(int count)
    {
        if (buffer.Length - length < count) Grow(count);
        return buffer.AsSpan(length, count);
    }

    private void Grow(int count)
    {
        // Doubling keeps repeated copying rare, and length + count covers a single write larger
        // than that.
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + count));
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = bigger;
    }

    public void Dispose()
    {
        // The empty array marks a disposed writer, so a second call cannot return the same array
        // to the pool twice.
        if (buffer.Length == 0) return;
        ArrayPool<byte>.Shared.Return(buffer);
        buffer = [];
        length = 0;
    }
}

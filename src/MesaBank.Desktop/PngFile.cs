/*
 * Encodes a picture into a PNG: the signature, then one IHDR, one IDAT and one IEND chunk. The
 * path overload builds everything in memory and then writes the file, so rejected arguments leave
 * an existing file untouched. Chunk frames each piece with its length, type and checksum, and
 * Crc32 carries the running checksum from one span to the next.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MesaBank.Desktop;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG with the runtime's own zlib: screenshots and the window icon need
/// nothing more, so no image library ships for it.
/// </summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var ms = new MemoryStream();
        Write(ms, width, height, rgba);
        File.WriteAllBytes(path, ms.ToArray());
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Checked before the first byte goes out. A longer buffer is accepted and its tail
        // ignored.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("picture size does not match its pixels");
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(output, "IHDR", ihdr);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            // One byte more than the pixels, because each PNG row starts with its filter type.
            var line = new byte[stride + 1];
            // Starts as zeros, so the first row is stored as its own values.
            var prev = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                // The "up" filter: large flat areas of the screens compress to almost nothing.
                var row = rgba.Slice(y * stride, stride);
                line[0] = 2;
                // The difference wraps modulo 256: 10 below 250 stores 16, and a decoder gets 250
                // + 16 = 266, again 10.
                for (int i = 0; i < stride; i++) line[i + 1] = (byte)(row[i] - prev[i]);
                row.CopyTo(prev);
                z.Write(line);
            }
        }
        // Only after the zlib stream is disposed, which writes its last block and checksum into
        // raw.
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, hence the slice from 4.
        uint crc = Crc32.Update(0xFFFFFFFFu, head[4..]);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // One step per bit, lowest first: 128 shifts down to 1 in seven steps, and the
                // eighth makes entry 128 equal 0xEDB88320.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Leaves the inversion before and after to the caller, so that one checksum can span
        /// several calls.
        /// </summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}

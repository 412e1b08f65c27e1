/*
 * Decodes a PNG file into rows of RGBA pixels so that tests can check colours. Read is the way in:
 * it gathers the compressed data from the chunks, inflates it, undoes each row's filter and hands
 * the pixels to the private constructor. The indexer, DistinctColors and Mean then work on that
 * one array, four bytes a pixel, top row first. Input of another format is refused with
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace MesaBank.Tests.Release;

/// <summary>Reads the 8-bit RGB and RGBA PNGs that the app and the icon script write, whatever the window library.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows lie end to end: in an image 10 wide, pixel (3, 2) is number 23 and starts at
            // byte 92.
            int o = (y * Width + x) * 4;
            return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
        }
    }

    /// <summary>How many different colours a sample of every seventh pixel holds: a blank or single-colour image has a handful.</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one int so that the set compares whole colours; alpha is
        // left out, so pixels differing only in opacity count once.
        for (int i = 0; i < Width * Height; i += 7) seen.Add(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);
        return seen.Count;
    }

    /// <summary>The mean colour of a rectangle of pixels.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
            }
        // The sums are doubles, so an empty rectangle gives NaN instead of a division error.
        int n = w * h;
        return (r / n, g / n, b / n);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            throw new InvalidDataException(path + " is not a PNG");
        int w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int p = 8; p + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            var type = Encoding.ASCII.GetString(data, p + 4, 4);
            var chunk = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(chunk);
                h = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                if (chunk[8] != 8 || chunk[12] != 0 || (chunk[9] != 2 && chunk[9] != 6))
                    throw new InvalidDataException(path + ": only 8-bit RGB or RGBA, not interlaced");
                channels = chunk[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(chunk);
            else if (type == "IEND") break;
            // The 12 bytes around the content are the length, the type and the trailing checksum,
            // four each.
            p += 12 + len;
        }
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is stored as one filter byte and then stride bytes: a 2 by 2 RGB image has a
        // stride of 6 and needs 14 bytes.
        int stride = w * channels;
        if (bytes.Length < h * (stride + 1)) throw new InvalidDataException(path + ": truncated image data");
        // Starts as zeros, which is what the filters expect above the first row; after each row
        // the two buffers swap roles.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes, one whole pixel back and zero at the row's
                // start. The left one is read from cur after its own filter was undone, so the
                // bytes must go from left to right.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException(path + ": unknown filter " + filter),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

// Cuts the logo's coin and ring of houses out of a screenshot of the main menu and writes the app's icons:
// a PNG of each size, a Windows .ico and a macOS .icns (both hold PNGs).
// Usage: dotnet run tools/icons/MakeIcons.cs -- MENU.png SCALE OUT_DIR
// SCALE is screenshot pixels per reference pixel (the menu shot at --size 2160x3840 has 3).
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: MakeIcons.cs MENU.png SCALE OUT_DIR");
    return 2;
}
var (src, w, h) = Png.Read(args[0]);
// The invariant culture reads 1.5 the same on every machine, also where the decimal sign is a
// comma.
float scale = float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var outDir = args[2];
Directory.CreateDirectory(outDir);

// The main menu's logo node: 600 x 560 reference pixels, its centre 200 above the display's centre; the coin and
// its ring fill the top 62 % of it, a square inset by 4 (see the logo's drawing in SetupPictures).
const float logoY = 200, logoW = 600, logoH = 560;
// With the 2160 x 3840 shot at scale 3: the area is 347.2 high, the side 339.2 and the ring's
// radius 169.6. Its centre lies 200 + 280 - 173.6 = 306.4 above the middle, which puts cy at 1920
// - 919.2 = 1000.8, as y grows downwards in the picture.
float areaH = logoH * 0.62f;
float side = MathF.Min(logoW, areaH) - 8;
float ringRadius = side / 2;
float centreAbove = logoY + logoH / 2 - areaH / 2;
float cx = w / 2f, cy = h / 2f - centreAbove * scale;
// The cut reaches 24 % beyond the ring on each side, about 631 pixels from the centre in that
// shot, which leaves ground for the rounded corners to cut into.
float half = ringRadius * 1.24f * scale;

var sizes = new[] { 16, 32, 48, 64, 128, 256, 512, 1024 };
var pngs = new Dictionary<int, byte[]>();
foreach (var size in sizes)
{
    // Each size is averaged straight from the shot, not from a larger icon, so no blur adds up
    // from step to step.
    var icon = Icon(src, w, h, cx - half, cy - half, 2 * half, size);
    pngs[size] = Png.Encode(icon, size, size);
}
File.WriteAllBytes(Path.Combine(outDir, "mesabank-256.png"), pngs[256]);
File.WriteAllBytes(Path.Combine(outDir, "mesabank.ico"), Ico(new[] { 16, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s]))));
// Some pictures appear under two types: ic11 to ic14 are the double-density entries, so ic11 is 16
// points drawn with 32 pixels and shares the picture of icp5.
File.WriteAllBytes(Path.Combine(outDir, "mesabank.icns"), Icns(new[]
{
    ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]),
    ("ic10", pngs[1024]), ("ic11", pngs[32]), ("ic12", pngs[64]), ("ic13", pngs[256]), ("ic14", pngs[512]),
}));
Console.WriteLine($"Icons written to {outDir}");
return 0;

// One icon: the square [x0, x0 + span) of the shot, averaged down to size, inside a rounded square.
static byte[] Icon(byte[] src, int w, int h, float x0, float y0, float span, int size)
{
    var rgba = new byte[size * size * 4];
    // Source pixels per icon pixel: a span of 1262 gives about 79 for size 16 and 1.2 for size
    // 1024. Average needs it above zero, since it divides by the covered area.
    float step = span / size;
    float margin = size * 0.03f, radius = size * 0.2f;
    for (int y = 0; y < size; y++)
    for (int x = 0; x < size; x++)
    {
        var c = Average(src, w, h, x0 + x * step, y0 + y * step, step);
        int o = (y * size + x) * 4;
        rgba[o] = c.r;
        rgba[o + 1] = c.g;
        rgba[o + 2] = c.b;
        // Transparency comes from the rounded square alone; the shot's own alpha is not used.
        rgba[o + 3] = (byte)MathF.Round(255 * Coverage(x, y, size, margin, radius));
    }
    return rgba;
}

// The mean of the shot over a square of source pixels, with fractional weights at its edges.
static (byte r, byte g, byte b) Average(byte[] src, int w, int h, float x0, float y0, float span)
{
    double r = 0, g = 0, b = 0, total = 0;
    // From x0 = 0.5 with a span of 2 the columns are 0, 1 and 2, weighted 0.5, 1 and 0.5, so
    // partly covered pixels count by their share.
    int xa = (int)MathF.Floor(x0), xb = (int)MathF.Ceiling(x0 + span), ya = (int)MathF.Floor(y0), yb = (int)MathF.Ceiling(y0 + span);
    for (int y = ya; y < yb; y++)
    {
        float wy = MathF.Min(y + 1, y0 + span) - MathF.Max(y, y0);
        // Only the index is clamped, not the weight: a square that reaches past the shot repeats
        // its edge pixels and does not read outside the array.
        int sy = Math.Clamp(y, 0, h - 1);
        for (int x = xa; x < xb; x++)
        {
            float wx = MathF.Min(x + 1, x0 + span) - MathF.Max(x, x0);
            int sx = Math.Clamp(x, 0, w - 1);
            int o = (sy * w + sx) * 4;
            double k = wx * wy;
            r += src[o] * k;
            g += src[o + 1] * k;
            b += src[o + 2] * k;
            total += k;
        }
    }
    return ((byte)Math.Round(r / total), (byte)Math.Round(g / total), (byte)Math.Round(b / total));
}

// How much of pixel (x, y) lies inside the rounded square, sampled 4 x 4 for smooth edges.
static float Coverage(int x, int y, int size, float margin, float radius)
{
    int inside = 0;
    for (int j = 0; j < 4; j++)
    for (int i = 0; i < 4; i++)
    {
        float px = x + (i + 0.5f) / 4, py = y + (j + 0.5f) / 4;
        // Between lo and hi the distance is zero and only the margin decides; beyond them a sample
        // must lie within the radius of the corner's centre. At size 16, pixel (0, 8) has two of
        // its four sample columns inside the 0.48 margin, so 8 of 16 samples count and its alpha
        // becomes 128.
        float lo = margin + radius, hi = size - margin - radius;
        float dx = MathF.Max(0, MathF.Max(lo - px, px - hi)), dy = MathF.Max(0, MathF.Max(lo - py, py - hi));
        if (px >= margin && px <= size - margin && py >= margin && py <= size - margin && dx * dx + dy * dy <= radius * radius) inside++;
    }
    return inside / 16f;
}

// A Windows icon: a directory of PNG entries (width 0 stands for 256).
static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
{
    var list = images.ToList();
    using var ms = new MemoryStream();
    using var bw = new BinaryWriter(ms);
    bw.Write((ushort)0);
    bw.Write((ushort)1);
    bw.Write((ushort)list.Count);
    // Picture data starts after the 6-byte header and one 16-byte entry per picture: with six
    // pictures at byte 102. The PNGs must follow in the order of the entries, or the offsets point
    // at the wrong ones.
    int offset = 6 + 16 * list.Count;
    foreach (var (size, png) in list)
    {
        bw.Write((byte)(size >= 256 ? 0 : size));
        bw.Write((byte)(size >= 256 ? 0 : size));
        bw.Write((byte)0);
        bw.Write((byte)0);
        bw.Write((ushort)1);
        bw.Write((ushort)32);
        bw.Write(png.Length);
        bw.Write(offset);
        offset += png.Length;
    }
    foreach (var (_, png) in list) bw.Write(png);
    bw.Flush();
    return ms.ToArray();
}

// A macOS icon family: big-endian lengths, one PNG per type.
static byte[] Icns(IEnumerable<(string type, byte[] png)> images)
{
    using var body = new MemoryStream();
    var len = new byte[4];
    foreach (var (type, png) in images)
    {
        body.Write(Encoding.ASCII.GetBytes(type));
        // The length counts the 4-byte type and the length field itself, hence the 8; the outer
        // header follows the same rule.
        BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
        body.Write(len);
        body.Write(png);
    }
    using var ms = new MemoryStream();
    ms.Write("icns"u8);
    BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
    ms.Write(len);
    body.WriteTo(ms);
    return ms.ToArray();
}

/// <summary>Just enough PNG: 8-bit RGB or RGBA, not interlaced, in; RGBA out.</summary>
static class Png
{
    /// <summary>
    /// The CRC-32 remainder of each byte value, least significant bit first; for 128 seven shifts
    /// leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static (byte[] rgba, int w, int h) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each is a length, a type, the data and a CRC,
        // so 12 bytes come on top of the data: after the 13 bytes of IHDR the next one starts at
        // 33.
        for (int p = 8; p < data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            var type = Encoding.ASCII.GetString(data, p + 4, 4);
            var chunk = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(chunk);
                h = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is RGBA) and byte
                // 12 the interlacing.
                if (chunk[8] != 8 || chunk[12] != 0 || (chunk[9] != 2 && chunk[9] != 6)) throw new InvalidDataException("Only 8-bit RGB or RGBA PNGs");
                channels = chunk[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(chunk);
            else if (type == "IEND") break;
            p += 12 + len;
        }
        // The IDAT chunks together form one zlib stream, so they are joined before anything is
        // unpacked.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by stride bytes, hence the stride + 1.
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, zero
                // outside the picture. Working left to right in place means that the left one is
                // already decoded, and the cast wraps the sum to a byte.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG filter"),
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
        return (rgba, w, h);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 120 and
        // 110 the estimate is 110, so c is taken.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] Encode(byte[] rgba, int w, int h)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // The Sub filter: the icons' flat areas compress well with it.
            raw.WriteByte(1);
            // Differences wrap to a byte: 10 after 250 is stored as 16, and a reader adds 250 + 16
            // = 266, which wraps back to 10.
            for (int i = 0; i < w * 4; i++)
                raw.WriteByte((byte)(rgba[y * w * 4 + i] - (i >= 4 ? rgba[y * w * 4 + i - 4] : 0)));
        }
        using var zs = new MemoryStream();
        // The compressor must be disposed before zs is read, as only then are its last block and
        // checksum written.
        using (var z = new ZLibStream(zs, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", zs.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length; it starts with all bits set and is
        // stored inverted. IEND has no data, yet still gets the CRC of its type.
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes.Concat(data)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(head, ~crc);
        s.Write(head);
    }
}

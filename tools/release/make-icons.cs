// Writes the packages' icons from the picture the window shows as its icon (WindowIcon), drawn at each size:
// a Windows .ico and a macOS .icns, both holding PNGs, and the PNGs of the Linux icon theme (48 to 512 px).
// Usage: dotnet run tools/release/make-icons.cs -- OUT_DIR
#:property AllowUnsafeBlocks=true
#:project ../../src/MesaBank.Desktop/MesaBank.Desktop.csproj
using System.Buffers.Binary;
using System.Text;
using MesaBank.Desktop;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: make-icons.cs OUT_DIR");
    return 2;
}
var outDir = args[0];
Directory.CreateDirectory(outDir);
var pngs = new[] { 16, 32, 48, 64, 128, 256, 512, 1024 }.ToDictionary(s => s, s =>
{
    using var png = new MemoryStream();
    PngFile.Write(png, s, s, WindowIcon.Pixels(s));
    return png.ToArray();
});
File.WriteAllBytes(Path.Combine(outDir, "mesabank.ico"), Ico(new[] { 16, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s]))));
File.WriteAllBytes(Path.Combine(outDir, "mesabank.icns"), Icns(new[]
{
    ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]),
    ("ic10", pngs[1024]), ("ic11", pngs[32]), ("ic12", pngs[64]), ("ic13", pngs[256]), ("ic14", pngs[512]),
}));
// The freedesktop icon theme's sizes, for the Linux packages.
foreach (var s in new[] { 48, 64, 128, 256, 512 }) File.WriteAllBytes(Path.Combine(outDir, $"mesabank-{s}.png"), pngs[s]);
Console.WriteLine($"mesabank.ico, mesabank.icns and mesabank-48.png to mesabank-512.png written to {outDir}");
return 0;

// A Windows icon: a directory of PNG entries (width 0 stands for 256).
static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
{
    var list = images.ToList();
    using var ms = new MemoryStream();
    using var bw = new BinaryWriter(ms);
    bw.Write((ushort)0);
    bw.Write((ushort)1);
    bw.Write((ushort)list.Count);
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

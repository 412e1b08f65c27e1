using StbImageSharp;

namespace MesaBank.Tests.Window;

/// <summary>Reads the PNGs the window wrote, for the window tests.</summary>
public static class Png
{
    public static ImageResult Load(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Distinct colours among every seventh pixel: a blank or broken picture has few.</summary>
    public static int DistinctColors(ImageResult img)
    {
        var seen = new HashSet<int>();
        var d = img.Data;
        for (int i = 0; i + 3 < d.Length; i += 7 * 4) seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        return seen.Count;
    }
}

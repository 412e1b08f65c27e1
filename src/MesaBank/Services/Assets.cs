namespace MesaBank.Services;

/// <summary>Where the project's own sound clips and pictures are: beside the binaries, or in the source tree when run from it.</summary>
public static class Assets
{
    private static string? root;

    public static string Root => root ??= Find(AppContext.BaseDirectory);

    public static string Path(params string[] parts) => System.IO.Path.Combine(new[] { Root }.Concat(parts).ToArray());

    /// <summary>The assets folder for binaries in <paramref name="baseDirectory"/>: beside them (an unpacked package, a build),
    /// in a macOS app bundle's Resources, or in the nearest folder above that holds assets/sounds (the source tree).</summary>
    public static string Find(string baseDirectory)
    {
        var beside = System.IO.Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // In a macOS app bundle the executable sits in Contents/MacOS and its assets in Contents/Resources.
        var bundled = System.IO.Path.GetFullPath(System.IO.Path.Combine(baseDirectory, "..", "Resources", "assets"));
        if (Directory.Exists(System.IO.Path.Combine(bundled, "sounds"))) return bundled;
        for (var d = new DirectoryInfo(baseDirectory); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "sounds"))) return candidate;
        }
        return beside;
    }
}

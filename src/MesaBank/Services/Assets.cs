namespace MesaBank.Services;

/// <summary>Where the project's own sound clips and pictures are: beside the binaries, or in the source tree when run from it.</summary>
public static class Assets
{
    private static string? root;

    public static string Root => root ??= Find();

    public static string Path(params string[] parts) => System.IO.Path.Combine(new[] { Root }.Concat(parts).ToArray());

    private static string Find()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "sounds"))) return candidate;
        }
        return beside;
    }
}

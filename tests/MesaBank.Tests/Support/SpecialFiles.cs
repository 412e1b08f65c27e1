using System.Diagnostics;

namespace MesaBank.Tests.Support;

/// <summary>Real hostile files for tests, made in a temporary folder: a pipe, and a huge file that takes no disk.</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe: opening it blocks until someone opens its other end.</summary>
    public static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        if (!p.WaitForExit(10_000)) p.Kill();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A sparse file of that size: its length is real, its blocks are never written.</summary>
    public static void Sparse(string path, long length)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.SetLength(length);
    }

    public const long Gigabyte = 1L << 30;
}

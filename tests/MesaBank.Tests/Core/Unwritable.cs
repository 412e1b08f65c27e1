using System.Diagnostics;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

/// <summary>
/// Real file-system faults for tests. The suite runs as root here, where a folder's permissions stop
/// nothing, so a folder or file is made unwritable with the immutable attribute (chattr +i) when running
/// as root and with its permissions otherwise; a full disk is the kernel's own /dev/full.
/// </summary>
public static class Unwritable
{
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Makes a folder (nothing can be created, renamed or deleted in it) or a file (nor replaced or deleted) unwritable, or writable again.</summary>
    public static void Set(string path, bool unwritable)
    {
        if (IsRoot)
        {
            Run("chattr", unwritable ? "+i" : "-i", path);
            return;
        }
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("folder permissions");
        var target = Directory.Exists(path) ? path : Path.GetDirectoryName(path)!;
        File.SetUnixFileMode(target, unwritable
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Until disposed, every data file the app creates (the temporary copy of a save, a new lock or log) is the
    /// kernel's /dev/full: its writes find the disk full, a real ENOSPC. The names are unguessable and created
    /// exclusively, so no link planted beside the file could do it.
    /// </summary>
    public static IDisposable FullDisk()
    {
        var normal = DataFile.Create;
        DataFile.Create = (_, _) => new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        return new Undo(() => DataFile.Create = normal);
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException(tool + " did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {err.Result}");
    }
}

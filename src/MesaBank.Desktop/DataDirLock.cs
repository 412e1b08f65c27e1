using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>
/// An exclusive lock on a file of the data folder, held by the operating system for as long as the process
/// lives (it goes with the process, even after a kill), so only one window at a time uses a data folder.
/// Only another holder means "already open": a folder where the lock cannot be written (read-only, full,
/// without permission) still lets the app start, and <see cref="Problem"/> names why.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "mesabank.lock";
    private readonly FileStream? stream;

    private DataDirLock(FileStream? s, string? problem)
    {
        stream = s;
        Problem = problem;
    }

    /// <summary>Why the lock could not be written, in the players' words; none when it was.</summary>
    public string? Problem { get; }

    /// <summary>What was set aside because it stood where the lock goes (a link, a pipe, a folder); none otherwise.</summary>
    public string? SetAsideAt { get; private init; }

    /// <summary>The lock, or none when another process holds it.</summary>
    public static DataDirLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        string? setAside = null;
        var kind = DataFile.Inspect(path).Kind;
        if (kind is DataFileKind.Link or DataFileKind.Special or DataFileKind.Directory)
        {
            // Never opened: a link would have its target truncated, a pipe cannot be locked or sized.
            setAside = DataFile.SetAside(path, ".corrupt", out _);
            if (setAside == null) return new DataDirLock(null, "há " + DataFile.Describe(kind) + " no lugar do arquivo " + FileName);
            kind = DataFileKind.Missing;
        }
        FileStream fs;
        bool created;
        try
        {
            (fs, created) = Open(path, kind);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (HeldElsewhere(ex)) return null;
            return new DataDirLock(null, CauseOf(ex, path)) { SetAsideAt = setAside };
        }
        try
        {
            if (!created) fs.SetLength(0);
            // Unbuffered: a write the disk refuses is not tried again when the lock is released.
            RandomAccess.Write(fs.SafeFileHandle, System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"), 0);
            return new DataDirLock(fs, null) { SetAsideAt = setAside };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The lock is held all the same; only the process id could not be written.
            return new DataDirLock(fs, CauseOf(ex, path)) { SetAsideAt = setAside };
        }
    }

    private static (FileStream, bool created) Open(string path, DataFileKind kind)
    {
        if (kind == DataFileKind.Missing)
        {
            try
            {
                // .NET takes an OS lock for an unshared stream (flock on Unix, a share mode on Windows).
                return (DataFile.CreateNew(path, FileShare.None), true);
            }
            catch (IOException ex) when (ex.HResult == 17 || (ex.HResult & 0xFFFF) == 80)
            {
                // Created by another start in between: it is a lock file like any other.
                if (DataFile.Inspect(path).Kind != DataFileKind.Regular) throw;
            }
        }
        return (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None), false);
    }

    /// <summary>Only a lock held by another process is a conflict: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.</summary>
    public static bool HeldElsewhere(Exception ex) =>
        ex is IOException && ex.GetType() == typeof(IOException)
        && (OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35);

    private static string CauseOf(Exception ex, string path) =>
        ManagerStorage.CauseOf(ex, path) ?? "a pasta de dados não pôde ser usada (" + ex.Message + ")";

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

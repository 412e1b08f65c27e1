namespace MesaBank.Desktop;

/// <summary>
/// An exclusive lock on a file of the data folder, held by the operating system for as long as the process
/// lives (it goes with the process, even after a kill), so only one window at a time uses a data folder.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "mesabank.lock";
    private readonly FileStream? stream;

    private DataDirLock(FileStream? s) => stream = s;

    /// <summary>The lock, or none when another process holds it.</summary>
    public static DataDirLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // .NET takes an OS lock for an unshared stream (flock on Unix, a share mode on Windows).
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataDirLock(fs);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException)
        {
            // A folder where not even the lock can be written: the app still starts (its saves report the fault).
            return new DataDirLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();
}

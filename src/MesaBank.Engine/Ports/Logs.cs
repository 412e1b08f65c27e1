namespace MesaBank.Engine;

/// <summary>Keeps every line; the log of tests.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string message) => Lines.Add("INFO " + message);
    public void Warn(string message) => Lines.Add("WARN " + message);
    public void Error(string message) => Lines.Add("ERROR " + message);
    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

/// <summary>
/// Writes to a file and, optionally, to the console. The log of the run before is kept beside it
/// (<c>.previous</c>), so what went wrong before a restart is still there. A log that cannot be written is
/// dropped quietly: logging never takes the app down.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private StreamWriter? writer;
    private readonly bool console;

    public FileLog(string path, bool console, bool keepPrevious = false)
    {
        this.console = console;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var kind = DataFile.Inspect(path).Kind;
            // A link in the log's place is never written through (it would truncate its target): it goes.
            if (kind == DataFileKind.Link) File.Delete(path);
            else if (keepPrevious && kind == DataFileKind.Regular) File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        try
        {
            var stream = DataFile.Inspect(path).Kind switch
            {
                DataFileKind.Missing => DataFile.CreateNew(path),
                DataFileKind.Regular => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read),
                // A link left or a pipe (opening one blocks until a reader comes): no log file this run.
                _ => null,
            };
            writer = stream == null ? null : new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            writer = null;
        }
    }

    /// <summary>Where the previous run's log is kept: mesabank.log → mesabank.previous.log.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level} {message}";
        if (writer != null)
        {
            try { writer.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk: the line is lost, and so are the later ones; the app goes on.
                Drop();
            }
        }
        if (console)
        {
            try { Console.Error.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
    }

    private void Drop()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Drop();
}

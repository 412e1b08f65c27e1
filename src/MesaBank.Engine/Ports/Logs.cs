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

/// <summary>Appends to a file and, optionally, to the console.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? writer;
    private readonly bool console;

    public FileLog(string path, bool console)
    {
        this.console = console;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (IOException) { writer = null; }
        catch (UnauthorizedAccessException) { writer = null; }
    }

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    private void Write(string level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {level} {message}";
        writer?.WriteLine(line);
        if (console) Console.Error.WriteLine(line);
    }

    public void Dispose() => writer?.Dispose();
}

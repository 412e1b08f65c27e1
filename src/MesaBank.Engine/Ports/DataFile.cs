using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace MesaBank.Engine;

/// <summary>What a name of the data folder stands for, told without following a link.</summary>
public enum DataFileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link (or a Windows reparse point), whatever it points at.</summary>
    Link,
    /// <summary>A pipe, a device or a socket: opening one may block or read forever.</summary>
    Special,
}

/// <summary>
/// The one place a file of the data folder is looked at, opened and created. Everything in that folder is
/// outside input: a name is inspected without following links before it is opened, only a regular file of
/// a bounded size is read, a link is never written through, and new files are created exclusively.
/// </summary>
public static class DataFile
{
    /// <summary>The kind of the name itself (a link is a link, never its target) and, for a regular file, its size.</summary>
    public static (DataFileKind Kind, long Length) Inspect(string path)
    {
        if (!OperatingSystem.IsWindows() && LStat(path) is { } st) return st;
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint))) return (DataFileKind.Link, 0);
        if (Directory.Exists(path)) return (DataFileKind.Directory, 0);
        return info.Exists ? (DataFileKind.Regular, info.Length) : (DataFileKind.Missing, 0);
    }

    /// <summary>In the players' words, what stands where a file should be; none for a regular file or nothing.</summary>
    public static string? Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Link => "um atalho (link simbólico)",
        DataFileKind.Directory => "uma pasta",
        DataFileKind.Special => "um arquivo especial (fila ou dispositivo)",
        _ => null,
    };

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/>; none, with the reason,
    /// when the name is missing, not a regular file (it is then never opened) or too large.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, out DataFileKind kind, out string? refused)
    {
        refused = null;
        (kind, long length) = Inspect(path);
        if (kind == DataFileKind.Missing) return null;
        if (kind != DataFileKind.Regular)
        {
            refused = Describe(kind) + " no lugar do arquivo";
            return null;
        }
        if (length > maxBytes)
        {
            refused = "arquivo grande demais (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)";
            return null;
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // It may have grown since it was looked at: the bound holds for what is read.
        if (fs.Length > maxBytes)
        {
            refused = "arquivo grande demais (" + fs.Length.ToString(CultureInfo.InvariantCulture) + " bytes)";
            return null;
        }
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Creates a new file for writing, failing when the name exists in any form: an exclusive create never
    /// follows a link planted in its place.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.Read) => Create(path, share);

    private static readonly Func<string, FileShare, FileStream> Exclusive = (path, share) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, share);

    // Tests put a full disk behind it (the kernel's /dev/full) for the loop of their own thread only, as a loop
    // writes its files on its thread; nothing else changes it.
    [ThreadStatic] private static Func<string, FileShare, FileStream>? createOnThread;

    internal static Func<string, FileShare, FileStream> Create
    {
        get => createOnThread ?? Exclusive;
        set => createOnThread = value == Exclusive ? null : value;
    }

    /// <summary>Opens a regular file to add at its end; anything else in its place is refused, never opened.</summary>
    public static FileStream OpenAppend(string path)
    {
        var (kind, _) = Inspect(path);
        if (kind != DataFileKind.Regular) throw new IOException(Describe(kind) + " no lugar do arquivo " + Path.GetFileName(path));
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>A name for a temporary copy beside a file: the writer's process id, so a later start can tell a stale one, and a random part nobody can guess.</summary>
    public static string TemporaryName(string path, int processId)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + processId.ToString(CultureInfo.InvariantCulture) + "." + token + ".tmp");
    }

    /// <summary>
    /// Moves what stands at a name (a damaged file, a link, a pipe) to a free name with that ending, never over
    /// an older one; the new path, or none, with the reason, when it could not be moved. A link is moved as the
    /// link itself.
    /// </summary>
    public static string? SetAside(string path, string suffix, out string? error)
    {
        error = null;
        for (int n = 1; n < 1000; n++)
        {
            var target = n == 1 ? path + suffix : path + "." + n.ToString(CultureInfo.InvariantCulture) + suffix;
            if (Inspect(target).Kind != DataFileKind.Missing) continue;
            try
            {
                if (Inspect(path).Kind == DataFileKind.Directory) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Inspect(target).Kind != DataFileKind.Missing)
            {
                // Taken in between; try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        error = "nenhum nome livre";
        return null;
    }

    /// <summary>Flushes a folder's own entries, so that a rename in it survives a power cut (a no-op where folders cannot be opened).</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.Open(dir, 0);
            if (fd < 0) return;
            Native.FSync(fd);
            Native.Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static (DataFileKind, long)? LStat(string path)
    {
        try
        {
            // The runtime's own shim: its status record is the same on every Unix (flags, mode, uid, gid, size, ...).
            var buf = new byte[512];
            if (Native.LStat(path, buf) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOENT, and ENOTDIR when a part of the path is a file: nothing is there.
                return errno is 2 or 20 ? (DataFileKind.Missing, 0) : null;
            }
            int type = BitConverter.ToInt32(buf, 4) & 0xF000;
            long size = BitConverter.ToInt64(buf, 16);
            return type switch
            {
                0x8000 => (DataFileKind.Regular, size),
                0x4000 => (DataFileKind.Directory, 0),
                0xA000 => (DataFileKind.Link, 0),
                _ => (DataFileKind.Special, 0),
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
        public static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}

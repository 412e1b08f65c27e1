using System.Globalization;
using MesaBank.App;
using MesaBank.Services;

namespace MesaBank.Desktop;

/// <summary>The product's command line, read and checked in one place before anything starts.</summary>
public sealed class DesktopOptions
{
    public const int MIN_SIDE = 100;
    public const int MAX_SIDE = 8000;
    public const int MAX_FRAMES = 1_000_000;

    public string? Screenshot { get; set; }
    public int Frames { get; set; } = 90;
    public string? DataDir { get; set; }
    public string? Script { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Whether --size was given: the window then opens at that size, not fitted to the screen.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>A size wider than tall is a landscape window: the 9:16 game display at its full height, the table panel beside it.</summary>
    public bool Landscape => Width > Height;
    /// <summary>The portrait game display's own size: the size given, or a landscape window's 9:16 part.</summary>
    public int DisplayWidth => Landscape ? Math.Max(1, (int)MathF.Round(Height * 9f / 16f)) : Width;
    public int DisplayHeight => Height;
    /// <summary>Frames as fast as they render, each one fixed step of game time (scripts and tests).</summary>
    public bool FixedStep { get; set; }
    /// <summary>Where a script's relative screenshots go (default: the data folder's screenshots folder).</summary>
    public string? ShotsDir { get; set; }
    public AppOptions App { get; set; } = new();
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>The product's options as rows of <paramref name="line"/>.</summary>
    public void AddTo(CommandLine line) => line
        .Value("--data-dir", "DIR", "where preferences, the saved match and the log live", v => DataDir = CheckDataDir("--data-dir", v))
        .Value("--size", "WxH", $"size of the game display in pixels (default {Width}x{Height}); a size wider than tall is a window with the table panel beside the display", v => { (Width, Height) = ParseSize(v); SizeGiven = true; })
        .Value("--screenshot", "FILE", "render N frames, save a PNG and exit", v => Screenshot = CheckOutputFile("--screenshot", v))
        .Value("--frames", "N", $"frames before the screenshot (default {Frames})", v => Frames = ParseCount("--frames", v, 1, MAX_FRAMES))
        .Value("--script", "FILE", "play a script of steps in the window and exit (non-zero when a step fails)", v => Script = CheckInputFile("--script", v))
        .Value("--shots-dir", "DIR", "where a script's screenshots go (default: the data folder's screenshots)", v => ShotsDir = CheckDataDir("--shots-dir", v))
        .Switch("--fixed-step", "frames as fast as they render, each 1/60 s of game time (for scripts)", () => FixedStep = true)
        .Switch("--new-player-popup", "register players in the one-panel popup", () => App = App with { NewPlayerPopup = true })
        .Switch("--test-events", "the space bar shows the board's event cards one after the other", () => App = App with { TestEvents = true })
        .Switch("--card-test", "open the player-card test bench (two observations decide)", () => App = App with { CardTest = CardBench.CardTest })
        .Switch("--card-test1", "open the second player-card test bench (one observation, eight colours)", () => App = App with { CardTest = CardBench.CardTest1 });

    /// <summary>Reads the product's options and those <paramref name="more"/> adds; throws <see cref="OptionError"/> on the first bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Action<CommandLine>? more = null) => Parse(args, more, out _);

    public static DesktopOptions Parse(IReadOnlyList<string> args, Action<CommandLine>? more, out CommandLine line)
    {
        var o = new DesktopOptions();
        line = new CommandLine();
        o.AddTo(line);
        more?.Invoke(line);
        line.Parse(args);
        o.Help = line.HelpAsked;
        o.Version = line.VersionAsked;
        return o;
    }

    public static (int width, int height) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && TryParseInt(parts[0], out int w) && TryParseInt(parts[1], out int h) &&
            w is >= MIN_SIDE and <= MAX_SIDE && h is >= MIN_SIDE and <= MAX_SIDE)
        {
            // A landscape size is a window: the portrait display stands in it at full height, so that height must hold one.
            if (w > h && h < 480) throw new OptionError($"--size {w}x{h} is wider than tall and under 480 pixels high: the game display in it would be too small");
            return (w, h);
        }
        throw new OptionError($"--size takes WIDTHxHEIGHT in pixels, each from {MIN_SIDE} to {MAX_SIDE}, not '{value}'");
    }

    public static int ParseCount(string option, string value, int min, int max)
    {
        if (TryParseInt(value, out int n) && n >= min && n <= max) return n;
        throw new OptionError($"{option} takes a whole number from {min} to {max}, not '{value}'");
    }

    private static bool TryParseInt(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);

    /// <summary>A folder that exists or can be made; never a file.</summary>
    public static string CheckDataDir(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new OptionError($"{option} needs a folder, not an empty name");
        string full = FullPath(option, value);
        if (File.Exists(full)) throw new OptionError($"{option} names a file, not a folder: {full}");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new OptionError($"{option}: cannot make the folder {full} ({ex.Message})");
        }
        return full;
    }

    /// <summary>A file that exists and can be read.</summary>
    public static string CheckInputFile(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new OptionError($"{option} needs a file, not an empty name");
        string full = FullPath(option, value);
        if (!File.Exists(full)) throw new OptionError($"{option}: no such file: {full}");
        // A pipe or a device would block the start on its first read.
        if (MesaBank.Engine.DataFile.Inspect(full).Kind == MesaBank.Engine.DataFileKind.Special)
            throw new OptionError($"{option}: not a regular file: {full}");
        try
        {
            using var _ = File.OpenRead(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new OptionError($"{option}: cannot read {full} ({ex.Message})");
        }
        return full;
    }

    /// <summary>A file the app can write: its folder exists (or is made) and takes a new file; an existing file stays as it is.</summary>
    public static string CheckOutputFile(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new OptionError($"{option} needs a file, not an empty name");
        string full = FullPath(option, value);
        if (Directory.Exists(full)) throw new OptionError($"{option} names a folder, not a file: {full}");
        string folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write);
            }
            else
            {
                // A probe beside it, gone as it closes: the target itself is not made before there is something to put in it.
                using var _ = new FileStream(Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe"),
                    FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new OptionError($"{option}: cannot write {full} ({ex.Message})");
        }
        return full;
    }

    private static string FullPath(string option, string value)
    {
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionError($"{option}: '{value}' is not a path ({ex.Message})");
        }
    }

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "MesaBank");
        return LinuxDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The data folder on Linux: under XDG_DATA_HOME when it is an absolute path, else under ~/.local/share.</summary>
    public static string LinuxDataDir(string? xdg, string home)
    {
        // The freedesktop rule: a relative XDG_DATA_HOME is invalid and ignored (it would depend on the current folder).
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) || xdg.Contains('\uFFFD', StringComparison.Ordinal)) xdg = Path.Combine(home, ".local", "share");
        return Path.Combine(xdg, "MesaBank");
    }
}

using System.Globalization;

namespace MesaBank.Desktop;

public sealed class DesktopOptions
{
    public string? Screenshot { get; set; }
    public int Frames { get; set; } = 90;
    public string? DataDir { get; set; }
    public string? Script { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Whether --size was given: the window then opens at that size, not fitted to the screen.</summary>
    public bool SizeGiven { get; set; }
    /// <summary>Frames as fast as they render, each one fixed step of game time (scripts and tests).</summary>
    public bool FixedStep { get; set; }
    /// <summary>Where a script's relative screenshots go (default: the data folder's screenshots folder).</summary>
    public string? ShotsDir { get; set; }
    public List<string> AppFlags { get; } = new();

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--screenshot": o.Screenshot = Next(); break;
                case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--script": o.Script = Next(); break;
                case "--size":
                    var parts = Next().Split('x');
                    o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    if (o.Width > o.Height)
                        throw new ArgumentException($"--size {o.Width}x{o.Height}: the game display is portrait, give a width no larger than the height (for example 540x960)");
                    o.SizeGiven = true;
                    break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--shots-dir": o.ShotsDir = Next(); break;
                case "--help" or "-h":
                    throw new HelpRequested();
                default:
                    o.AppFlags.Add(args[i]);
                    break;
            }
        }
        return o;
    }

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "MesaBank");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "MesaBank");
    }

    public const string Usage =
        "MesaBank [--data-dir DIR] [--size WxH] [--screenshot FILE [--frames N]] [--script FILE]\n" +
        "  --data-dir DIR      where preferences, the saved match and the log live\n" +
        "  --size WxH          size of the game display in pixels (default 540x960)\n" +
        "  --screenshot FILE   render N frames (default 90), save a PNG and exit\n" +
        "  --script FILE       play a script of steps in the window and exit (non-zero when a step fails)\n" +
        "  --shots-dir DIR     where a script's screenshots go (default: the data folder's screenshots)\n" +
        "  --fixed-step        frames as fast as they render, each 1/60 s of game time (for scripts)\n";
}

public sealed class HelpRequested : Exception;

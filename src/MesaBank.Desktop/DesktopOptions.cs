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
                    break;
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
        "  --script FILE       play a script of steps in the window and exit (non-zero when a step fails)\n";
}

public sealed class HelpRequested : Exception;

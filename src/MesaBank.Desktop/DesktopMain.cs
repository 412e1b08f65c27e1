using System.Globalization;
using MesaBank.App;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>How an executable of the app starts: its options read and checked, then the window.</summary>
public static class DesktopMain
{
    /// <summary>The exit code of a start refused for its command line.</summary>
    public const int EXIT_BAD_OPTIONS = 2;

    /// <summary>
    /// Reads the command line; an exit code when the program is to stop here (the help shown, or one line about
    /// the first bad option on the error output).
    /// </summary>
    public static int? Parse(IReadOnlyList<string> args, string program, Action<CommandLine>? more, out DesktopOptions options)
    {
        try
        {
            options = DesktopOptions.Parse(args, more, out var line);
            if (options.Version)
            {
                Console.WriteLine($"MesaBank {MesaBank.Core.MyUtil.VersionOf(typeof(MesaBank.Core.MyUtil).Assembly)}");
                return 0;
            }
            if (!options.Help) return null;
            Console.Write(line.Usage(program));
            return 0;
        }
        catch (OptionError ex)
        {
            Console.Error.WriteLine($"{program}: {ex.Message} (see --help)");
            options = new DesktopOptions();
            return EXIT_BAD_OPTIONS;
        }
    }

    /// <summary>Opens the window on the booted app and runs it, or its script, to the end.</summary>
    public static int Start(DesktopOptions options, Action<GameLoop>? extend = null)
    {
        // Money names "pt-BR" where it is formatted; nothing else may read the machine's culture, so a call that
        // forgets to name one still gives the same text on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        using var host = new DesktopHost(options, loop => MesaBankApp.Boot(loop, options.App, extend));
        return options.Script != null ? host.RunScript(options.Script) : host.Run();
    }
}

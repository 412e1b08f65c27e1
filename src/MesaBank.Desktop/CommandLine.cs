namespace MesaBank.Desktop;

/// <summary>A value or an option the app cannot start with; its message is the one line the user sees.</summary>
public sealed class OptionError(string message) : Exception(message);

/// <summary>
/// A table of command-line options: each has its name, its value's placeholder (none for a switch), a line of
/// help and what it sets. The product fills it with its own options, a development build adds its rows, and
/// one parse reads them all: an unknown option or a bad value is an <see cref="OptionError"/>.
/// </summary>
public sealed class CommandLine
{
    private sealed record Option(string Name, string? Placeholder, string Help, Action<string> Set);

    private readonly List<Option> options = new();

    /// <summary>Whether --help or -h was given; nothing else was checked then.</summary>
    public bool HelpAsked { get; private set; }

    /// <summary>Whether --version was given (and no --help); nothing else was checked then.</summary>
    public bool VersionAsked { get; private set; }

    public CommandLine Switch(string name, string help, Action set) => Add(new Option(name, null, help, _ => set()));

    public CommandLine Value(string name, string placeholder, string help, Action<string> set) => Add(new Option(name, placeholder, help, set));

    private CommandLine Add(Option o)
    {
        if (options.Any(x => x.Name == o.Name)) throw new InvalidOperationException("Option listed twice: " + o.Name);
        options.Add(o);
        return this;
    }

    public void Parse(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            HelpAsked = true;
            return;
        }
        if (args.Contains("--version"))
        {
            VersionAsked = true;
            return;
        }
        var given = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A name the system could not decode (not UTF-8) arrives with replacement characters: it would name another file.
            if (arg.Contains('\uFFFD', StringComparison.Ordinal) || (i + 1 < args.Count && args[i + 1].Contains('\uFFFD', StringComparison.Ordinal)))
                throw new OptionError($"'{(arg.Contains('\uFFFD', StringComparison.Ordinal) ? arg : args[i + 1])}' is not valid UTF-8");
            var option = options.FirstOrDefault(o => o.Name == arg)
                ?? throw new OptionError(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'");
            // Two values for one option: taking the last silently could open the wrong data folder.
            if (option.Placeholder != null && !given.Add(option.Name)) throw new OptionError($"{arg} given twice");
            if (option.Placeholder == null)
            {
                option.Set("");
                continue;
            }
            // A value may itself start with a dash ("--size -5x10"): it is checked by its option, not taken for one.
            if (i + 1 >= args.Count) throw new OptionError($"{arg} needs a value ({option.Placeholder})");
            option.Set(args[++i]);
        }
    }

    public string Usage(string program)
    {
        var rows = options.Select(o => (left: o.Placeholder == null ? o.Name : o.Name + " " + o.Placeholder, o.Help)).ToList();
        rows.Add(("--version", "show the version and exit"));
        rows.Add(("--help", "show this help and exit"));
        int width = rows.Max(r => r.left.Length) + 2;
        return $"{program} [options]\n" + string.Concat(rows.Select(r => "  " + r.left.PadRight(width) + r.Help + "\n"));
    }
}

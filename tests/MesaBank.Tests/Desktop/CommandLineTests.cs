/*
 * Checks the desktop command line at two levels. Most tests call DesktopOptions.Parse in this
 * process and look at the OptionError it throws or the typed options it returns; the others start
 * the built app through dotnet and read its exit code, stdout and stderr. xUnit makes a new
 * instance for each test case, so each one starts with a fresh temporary folder holding a single
 * file, and Dispose removes it. The tables of bad arguments refer to that folder and file by
 * placeholder, which Resolve fills in just before parsing. Several refusal tests also list the
 * folder afterwards, so an option that is refused but still leaves something on disk fails them.
 */
using System.Diagnostics;
using MesaBank.App;
using MesaBank.Services;
using MesaBank.Desktop;
using MesaBank.Dev;
using MesaBank.Setup;
using MesaBank.Tests.Window;

namespace MesaBank.Tests.Desktop;

/// <summary>
/// The command line is read and checked before anything starts: a bad value is one clear line and exit code 2,
/// never an exception, a crash or an empty file.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test cases and parallel runs out of each other's folders, which
    /// matters because several tests compare the full listing.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mesabank-options-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The only entry the folder starts with. Listing assertions expect exactly this path, so a
    /// file added to the constructor must be added to them too.
    /// </summary>
    private readonly string aFile;

    /// <summary>
    /// Runs before each test case, so a case may leave files behind without affecting the next one.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(dir);
        aFile = Path.Combine(dir, "a-file.txt");
        File.WriteAllText(aFile, "not a folder");
    }

    /// <summary>
    /// Deletes recursively, so tests need not remove what they or Parse made in the folder. It
    /// throws if a test has already deleted the folder itself.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>"{file}" stands for an existing file, "{dir}" for an existing folder of this test.</summary>
    public static TheoryData<string[], string> BadCommandLines() => new()
    {
        { new[] { "--data-dir", "{file}" }, "--data-dir names a file, not a folder" },
        { new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty name" },
        { new[] { "--data-dir", "  " }, "--data-dir needs a folder, not an empty name" },
        { new[] { "--data-dir", "{file}/inside" }, "--data-dir: cannot make the folder" },
        { new[] { "--data-dir" }, "--data-dir needs a value (DIR)" },
        { new[] { "--script", "{dir}/missing.txt" }, "--script: no such file" },
        { new[] { "--script", "{dir}" }, "--script: no such file" },
        { new[] { "--script", "" }, "--script needs a file, not an empty name" },
        { new[] { "--screenshot", "{file}/shot.png" }, "--screenshot: cannot write" },
        { new[] { "--screenshot", "{dir}" }, "--screenshot names a folder, not a file" },
        { new[] { "--screenshot", "" }, "--screenshot needs a file, not an empty name" },
        { new[] { "--size", "-5x10" }, "--size takes WIDTHxHEIGHT in pixels, each from 100 to 8000, not '-5x10'" },
        { new[] { "--size", "0x0" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "540" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "540x960x2" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "abcxdef" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "99999999999x960" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "50x960" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", "540x9000" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--size", " 540x960" }, "--size takes WIDTHxHEIGHT" },
        { new[] { "--frames", "0" }, "--frames takes a whole number from 1 to 1000000, not '0'" },
        { new[] { "--frames", "-3" }, "--frames takes a whole number" },
        { new[] { "--frames", "1e3" }, "--frames takes a whole number" },
        { new[] { "--frames", "2.5" }, "--frames takes a whole number" },
        { new[] { "--frames", "ten" }, "--frames takes a whole number" },
        { new[] { "--frames", "99999999999" }, "--frames takes a whole number" },
        { new[] { "--bogus" }, "unknown option --bogus" },
        { new[] { "--size", "540x960", "--Size", "540x960" }, "unknown option --Size" },
        { new[] { "stray" }, "unexpected argument 'stray'" },
        // The last of two would win silently: a family could open another folder than the one it named.
        { new[] { "--data-dir", "{dir}", "--data-dir", "{dir}/other" }, "--data-dir given twice" },
        // How the runtime hands over a name that is not UTF-8.
        { new[] { "--data-dir", "{dir}/caf\uFFFD" }, "'" },
        // The development aids are not the product's.
        { new[] { "--demo-auction", "countdown" }, "unknown option --demo-auction" },
        { new[] { "--save-loop", "{dir}" }, "unknown option --save-loop" },
    };

    /// <summary>
    /// The tables are static and cannot know the paths of an instance, hence the placeholders. With
    /// them "{file}/inside" becomes a path below a regular file, where no folder can be made;
    /// arguments without a placeholder pass through unchanged.
    /// </summary>
    private string[] Resolve(string[] args) => args.Select(a => a.Replace("{file}", aFile).Replace("{dir}", dir)).ToArray();

    /// <summary>
    /// Each row gives the arguments and the beginning of the message. A row may stop before the
    /// part that varies, such as a path; one row each for --size and --frames spells out the full
    /// text with its range and the refused value.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_with_what_is_wrong(string[] args, string message)
    {
        // Assert.Throws wants exactly OptionError: an IOException or FormatException escaping from
        // a check fails the case.
        var ex = Assert.Throws<OptionError>(() => DesktopOptions.Parse(Resolve(args)));
        Assert.StartsWith(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // Nothing was made where the refused value pointed.
        Assert.False(File.Exists(Path.Combine(aFile, "shot.png")));
        // The listing covers files and folders. In the row with --data-dir given twice it shows
        // that "{dir}/other" was not made before the repetition was noticed.
        Assert.Equal(new[] { aFile }, Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_script_that_is_a_pipe_is_refused_before_it_could_block_the_start()
    {
        // Returning early counts as a pass on Windows, not as a skipped test.
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(dir, "script.txt");
        // Opening a named pipe for reading waits until someone opens it for writing, and nobody
        // does here. Parse therefore has to look at the kind of file before opening it, or this
        // test hangs instead of failing.
        MesaBank.Tests.Support.SpecialFiles.Fifo(fifo);
        var ex = Assert.Throws<OptionError>(() => DesktopOptions.Parse(new[] { "--script", fifo }));
        Assert.StartsWith("--script: not a regular file", ex.Message);
        File.Delete(fifo);
    }

    /// <summary>
    /// Null, empty and relative values all fall back to .local/share under the home folder; only
    /// the absolute path is used. The app's own folder name is appended in both cases, so
    /// "/srv/dados" gives "/srv/dados/MesaBank".
    /// </summary>
    [Theory]
    [InlineData(null, "/home/ana/.local/share/MesaBank")]
    [InlineData("", "/home/ana/.local/share/MesaBank")]
    [InlineData("dados", "/home/ana/.local/share/MesaBank")]
    [InlineData("./dados", "/home/ana/.local/share/MesaBank")]
    [InlineData("/srv/dados", "/srv/dados/MesaBank")]
    public void A_relative_xdg_data_home_is_ignored_as_the_freedesktop_rule_says(string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // Both the variable's value and the home folder are passed in, so the result does not
        // depend on the environment of the machine running the tests.
        Assert.Equal(expected, DesktopOptions.LinuxDataDir(xdg, "/home/ana"));
    }

    /// <summary>
    /// A .NET argument string is encoded as UTF-8 when a process starts, so it cannot carry a lone
    /// 0xFF; the shell adds it instead. After -c and its script, sh takes the next arguments as $0
    /// (the app's DLL) and $1 (the folder name), and printf turns octal 377 into the byte. Because
    /// of exec the app replaces the shell, so the exit code and the pipes are its own.
    /// </summary>
    [Fact]
    public async Task A_data_folder_name_that_is_not_utf8_is_refused_before_anything_starts()
    {
        if (OperatingSystem.IsWindows()) return;
        // Bytes the shell passes as they are: 0xFF is never UTF-8.
        var psi = new ProcessStartInfo("sh") { ArgumentList = { "-c", "exec dotnet \"$0\" --data-dir \"$1$(printf '\\377')\"", DesktopProcess.DesktopDll(), Path.Combine(dir, "caf") }, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Reading to the end finishes only when the app closes its stderr, so the 60 seconds bound
        // a start that was not refused.
        var err = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(p.WaitForExit(60_000), "the app did not end");
        Assert.Equal(DesktopMain.EXIT_BAD_OPTIONS, p.ExitCode);
        Assert.Contains("is not valid UTF-8", err);
        // No folder with a garbled name was made beside the file.
        Assert.Equal(new[] { aFile }, Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Good_values_are_read_into_typed_options()
    {
        // The script has to exist before parsing, since a missing one is refused.
        var script = Path.Combine(dir, "steps.txt");
        File.WriteAllText(script, "frames 1\n");
        // Neither "data" nor "deeper" exists yet, so Parse has to make the whole chain.
        var data = Path.Combine(dir, "data", "deeper");
        // The parent folder "shots" does not exist yet either; the check of the screenshot path
        // makes it.
        var shot = Path.Combine(dir, "shots", "menu.png");
        var o = DesktopOptions.Parse(new[]
        {
            "--data-dir", data, "--size", "720x1280", "--screenshot", shot, "--frames", "12", "--script", script,
            "--new-player-popup", "--test-events", "--card-test1",
        });
        Assert.Equal((data, 720, 1280, shot, 12, script), (o.DataDir, o.Width, o.Height, o.Screenshot, o.Frames, o.Script));
        // Compares the whole object with a freshly built one, so a switch that was not asked for
        // fails the test as well as a missing one.
        Assert.Equal(new AppOptions { NewPlayerPopup = true, TestEvents = true, CardTest = CardBench.CardTest1 }, o.App);
        // The data folder is made; the screenshot is not, until there is a picture to put in it.
        Assert.True(Directory.Exists(data));
        Assert.False(File.Exists(shot));
        // GetFiles throws when the folder is missing, so this shows both that "shots" was made and
        // that no trial file stayed in it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shot)!));

        // An empty command line is valid: 540 by 960 pixels, 90 frames, and null for the data
        // folder, the screenshot and the script.
        var defaults = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Equal((null, 540, 960, null, 90, null), (defaults.DataDir, defaults.Width, defaults.Height, defaults.Screenshot, defaults.Frames, defaults.Script));
        Assert.Equal(new AppOptions(), defaults.App);
        // Help wins even over an unknown option standing before it: Parse returns instead of
        // throwing.
        Assert.True(DesktopOptions.Parse(new[] { "--bogus", "--help" }).Help);
    }

    /// <summary>
    /// Checking that the path can be written must not truncate or replace a picture from an earlier
    /// run.
    /// </summary>
    [Fact]
    public void An_existing_screenshot_is_left_as_it_is_by_the_check()
    {
        var shot = Path.Combine(dir, "old.png");
        File.WriteAllText(shot, "old picture");
        Assert.Equal(shot, DesktopOptions.Parse(new[] { "--screenshot", shot }).Screenshot);
        Assert.Equal("old picture", File.ReadAllText(shot));
        // Two entries are the constructor's file and the old picture, so the check left no
        // temporary file beside them.
        Assert.Equal(2, Directory.GetFileSystemEntries(dir).Length);
    }

    /// <summary>
    /// The "6" row matters because Enum.TryParse would accept a number as a scene; here only names
    /// count. The last row shows that the product's own checks still apply when development options
    /// are present.
    /// </summary>
    public static TheoryData<string[], string> BadDevelopmentValues() => new()
    {
        { new[] { "--start-scene", "Intro" }, "--start-scene takes one of MainMenu" },
        { new[] { "--start-scene", "6" }, "--start-scene takes one of" },
        { new[] { "--demo-auction", "later" }, "--demo-auction takes one of amount" },
        { new[] { "--demo-accounts", "" }, "--demo-accounts takes one of balances" },
        { new[] { "--demo-event", "-1" }, "--demo-event takes good, bad, down or a deck index, not '-1'" },
        { new[] { "--demo-event", "sideways" }, "--demo-event takes good" },
        { new[] { "--register-demo", "seventh" }, "--register-demo takes one of machine" },
        { new[] { "--start-popup", "CanvasMachine" }, "--start-popup takes one of templatePopupMessageTitle" },
        { new[] { "--tap", "" }, "--tap needs a text" },
        { new[] { "--save-loop", "{file}" }, "--save-loop names a file, not a folder" },
        { new[] { "--size", "0x0", "--sample-match" }, "--size takes" },
    };

    [Theory]
    [MemberData(nameof(BadDevelopmentValues))]
    public void The_development_build_checks_its_own_values_the_same_way(string[] args, string message)
    {
        // Passing AddTo is what makes the development options known to the parser. Without it the
        // same names are refused as unknown, as the first table expects of --demo-auction and
        // --save-loop.
        var ex = Assert.Throws<OptionError>(() => DesktopOptions.Parse(Resolve(args), new DevOptions().AddTo));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void The_development_build_reads_its_options_beside_the_products()
    {
        // One command line fills two objects: development values land in this instance, through
        // the AddTo passed below, and product values in the returned options.
        var dev = new DevOptions();
        // The scene is written "game" and still matches SceneType.Game, so case is ignored in this
        // value, unlike in option names, where --Size is unknown.
        var o = DesktopOptions.Parse(new[] { "--start-scene", "game", "--demo-event", "18", "--tap", "JOGAR", "--back-key", "--test-events" }, dev.AddTo);
        Assert.Equal((SceneType?)SceneType.Game, dev.StartScene);
        // A plain deck index is read as Kind.Down together with that number.
        Assert.Equal((DemoEvent.Kind.Down, (int?)18), dev.DemoEvent);
        Assert.Equal(("JOGAR", true), (dev.Tap, dev.BackKey));
        Assert.True(o.App.TestEvents);
    }

    /// <summary>
    /// Starts the built app with the given arguments and returns its exit code and complete output.
    /// An app that keeps running is killed and reported as a TimeoutException, so a bad option that
    /// gets accepted cannot hang the test run.
    /// </summary>
    private static (int exit, string stdout, string stderr) RunProduct(params string[] args)
    {
        // The options are checked before any window opens: no display is needed.
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { DesktopProcess.DesktopDll() }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Only X11 is tried, so no other video device can open a window after all; no message box waits for a click.
        psi.Environment["SDL_VIDEO_DRIVER"] = "x11";
        psi.Environment["MESABANK_NO_MESSAGE_BOX"] = "1";
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before waiting for the exit. Otherwise an app that
        // filled one pipe would block on its write and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            // The whole tree is killed because a child process could outlive the app and keep the
            // pipes open.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not stop at a bad option");
        }
        // The process can be gone a moment before its last output has been read. Once both waits
        // succeed, the Result calls below return at once.
        Assert.True(stdout.Wait(5_000) && stderr.Wait(5_000), "the app's output did not close");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// An empty value means that the option is passed alone, as for --no-such-flag.
    /// </summary>
    [Theory]
    [InlineData("--size", "-5x10")]
    [InlineData("--size", "0x0")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--screenshot", "{file}/shot.png")]
    [InlineData("--no-such-flag", "")]
    public void The_app_refuses_a_bad_start_with_one_line_and_exit_code_2(string option, string value)
    {
        var args = value.Length > 0 ? new[] { option, value } : new[] { option };
        // "--frames 1" is valid, so the option under test is the only thing to complain about.
        var (exit, stdout, stderr) = RunProduct(Resolve(args).Append("--frames").Append("1").ToArray());
        Assert.Equal(DesktopMain.EXIT_BAD_OPTIONS, exit);
        // Single fails on a second non-empty line, so a stack trace or an extra warning breaks the
        // test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("MesaBank: ", line);
        Assert.Contains(option, line);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(aFile, "shot.png")));
    }

    [Fact]
    public void The_app_lists_its_options_on_help()
    {
        var (exit, stdout, stderr) = RunProduct("--help");
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        foreach (var option in new[] { "--data-dir DIR", "--size WxH", "--screenshot FILE", "--frames N", "--script FILE", "--new-player-popup", "--test-events", "--card-test1" })
            Assert.Contains(option, stdout);
        // Development options must not show up in the product's help.
        Assert.DoesNotContain("--demo", stdout);
        Assert.Contains("--version", stdout);
    }

    [Fact]
    public void The_app_prints_its_version_and_exits_0()
    {
        var (exit, stdout, stderr) = RunProduct("--version");
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        Assert.Equal("MesaBank " + MesaBank.Core.MyUtil.VersionOf(typeof(MesaBank.Core.MyUtil).Assembly), stdout.Trim());
        // Matched against the untrimmed output, so nothing may be printed before the name and its
        // three-part version.
        Assert.Matches(@"^MesaBank \d+\.\d+\.\d+", stdout);
    }

    [Fact]
    public void Without_a_display_a_players_start_says_in_portuguese_why_it_cannot_open_and_ends_with_1()
    {
        // Hides the field of the same name on purpose of this test's own folder, which does not
        // exist yet: the app has to make it and put its log there.
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // These options are valid, so the start passes the checks and fails only at opening
            // the window. That gives exit code 1, not the 2 of a bad option.
            var (exit, _, stderr) = RunProduct("--data-dir", dir);
            Assert.Equal(1, exit);
            Assert.Contains("O MesaBank não conseguiu abrir: não há tela onde abrir a janela", stderr);
            Assert.Contains("precisa de uma tela e de um driver de vídeo", stderr);
            Assert.Contains("O MesaBank não conseguiu abrir", File.ReadAllText(Path.Combine(dir, "mesabank.log")));
        }
        finally
        {
            // The app may have ended before making the folder; deleting a missing one would throw
            // and hide the assertion that failed.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

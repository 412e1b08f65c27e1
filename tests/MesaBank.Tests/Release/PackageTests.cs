/*
 * Checks the release packages from the outside: archive, .deb and Windows installer are listed or
 * unpacked, and the packaged app runs as a separate process whose exit code, log and screenshot
 * are then read. The tests share one LinuxPackage fixture, which builds everything once, and each
 * test first skips if the fixture gives a SkipReason. They also share its temporary folder, so the
 * folders they write to carry a random part in their names. The Check helpers hold what the
 * archive, the per-user install and the .deb must have in common.
 */
namespace MesaBank.Tests.Release;

/// <summary>The Linux release package as a family gets it: unpacked anywhere, started with no .NET installed,
/// installed for one user and uninstalled again without losing the match.</summary>
[Collection(OwnProcess.Package)]
public class PackageTests : IClassFixture<LinuxPackage>
{
    private readonly LinuxPackage package;

    /// <summary>
    /// xUnit makes a new instance for each test but passes in the same fixture, and disposes it
    /// after the last one, which deletes the temporary folder with everything the tests left there.
    /// </summary>
    public PackageTests(LinuxPackage package) => this.package = package;

    /// <summary>
    /// The space in the name is useful: a script or menu entry that leaves a path unquoted breaks
    /// on it.
    /// </summary>
    private string NewHome()
    {
        var home = Path.Combine(package.Temp, "home " + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(home);
        return home;
    }

    [SkippableFact]
    public void The_archive_holds_one_executable_its_assets_menu_entry_icon_and_scripts()
    {
        // Has to come first: when SkipReason is set the fixture stopped early, and Folder is still
        // an empty string.
        Skip.If(package.SkipReason != null, package.SkipReason);
        Assert.Equal($"MesaBank-{package.Version}-linux-x64.tar.gz", Path.GetFileName(package.Archive));
        // Paths relative to the package folder, with forward slashes on Linux, so they compare
        // directly with the names below.
        var files = Directory.GetFiles(package.Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(package.Folder, f)).ToList();
        foreach (var expected in new[] { "MesaBank", $"{AppId}.desktop", $"{AppId}.metainfo.xml", "install.sh", "uninstall.sh", "assets/sounds/manifest.tsv", "assets/sounds/music/soundtrack1.ogg" })
            Assert.Contains(expected, files);
        foreach (var size in IconSizes) Assert.Contains($"assets/icons/mesabank-{size}.png", files);
        // One executable (compiled ahead of time, or single-file): no managed assembly beside it, no debug symbols.
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal));
        // With a linker at hand the app is compiled ahead of time, not left to the slower ReadyToRun fallback.
        if (LinuxPackage.FindOnPath("gcc") != null || LinuxPackage.FindOnPath("clang") != null)
            Assert.Contains(package.BuildOutput.Split('\n'), l => l.Contains($"MesaBank-{package.Version}-linux-x64.tar.gz", StringComparison.Ordinal) && l.Contains("compiled ahead of time", StringComparison.Ordinal));
        // IsLinux is evaluated first because GetUnixFileMode is not supported on Windows. The
        // execute bit has to survive both packing and unpacking.
        foreach (var exe in new[] { "MesaBank", "install.sh", "uninstall.sh" })
            Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(Path.Combine(package.Folder, exe)).HasFlag(UnixFileMode.UserExecute), exe + " is not executable");

        CheckDesktopEntry(Path.Combine(package.Folder, $"{AppId}.desktop"), "mesabank");
        CheckMetainfo(Path.Combine(package.Folder, $"{AppId}.metainfo.xml"));
    }

    /// <summary>
    /// Taken from the app's own constant, so the names of the packaged files are held to the ID the
    /// program itself uses.
    /// </summary>
    private const string AppId = MesaBank.Desktop.WindowIcon.AppId;
    /// <summary>
    /// Each size serves both as part of a file name and as the pixel width and height that
    /// CheckIcon expects, so a size added here must exist in the archive, the install and the .deb.
    /// </summary>
    private static readonly int[] IconSizes = [48, 64, 128, 256, 512];

    /// <summary>
    /// The exec argument is the whole value after "Exec=", quotes included: the bare command in the
    /// archive and the .deb, a quoted absolute path after install.sh.
    /// </summary>
    private static void CheckDesktopEntry(string path, string exec)
    {
        var entry = File.ReadAllLines(path);
        // The group header must be the very first line, with no blank line or comment before it.
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=MesaBank", $"Icon={AppId}", $"StartupWMClass={AppId}", "Terminal=false", $"Exec={exec}" })
            Assert.Contains(line, entry);
        // Together with the match above, this makes the expected Exec line the only one.
        Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
    }

    /// <summary>The software centres' entry: our ID, the menu entry it launches, this release, screenshots that exist.</summary>
    private void CheckMetainfo(string path)
    {
        var doc = System.Xml.Linq.XDocument.Load(path).Root!;
        Assert.Equal("desktop-application", doc.Attribute("type")?.Value);
        Assert.Equal(AppId, doc.Element("id")?.Value);
        Assert.Equal($"{AppId}.desktop", doc.Element("launchable")?.Value);
        // Element returns the first match, so the release being built has to be listed before
        // older ones.
        Assert.Equal(package.Version, doc.Element("releases")?.Element("release")?.Attribute("version")?.Value);
        Assert.False(string.IsNullOrWhiteSpace(doc.Element("description")?.Value));
        var images = doc.Element("screenshots")!.Elements("screenshot").Select(e => e.Element("image")!.Value).ToList();
        Assert.True(images.Count >= 3, "too few screenshots");
        foreach (var image in images)
        {
            Assert.StartsWith("https://", image);
            // Nothing is downloaded: the part after the last slash is taken as a file name and
            // looked up in docs/screenshots of the repository.
            Assert.True(File.Exists(Path.Combine(Window.DesktopProcess.RepositoryRoot(), "docs", "screenshots", image[(image.LastIndexOf('/') + 1)..])), image);
        }
    }

    private static void CheckScalableIcon(string path)
    {
        var svg = System.Xml.Linq.XDocument.Load(path).Root!;
        // An XName prints as "{namespace}name", so this checks the SVG namespace as well as the
        // root element.
        Assert.Equal("{http://www.w3.org/2000/svg}svg", svg.Name.ToString());
        Assert.Equal("0 0 256 256", svg.Attribute("viewBox")?.Value);
    }

    private static void CheckIcon(string path, int size)
    {
        var icon = PngImage.Read(path);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // The corner has to be fully transparent and the centre fully opaque; for size 48 the
        // centre is pixel 24, 24. An icon on a solid background, or an empty one, fails.
        Assert.Equal(0, icon[0, 0].A);
        Assert.Equal(255, icon[size / 2, size / 2].A);
    }

    [SkippableFact]
    public void The_packaged_app_draws_the_main_menu_with_no_SDK_on_its_path()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        // Confirms the premise of the test: RunApp uses this folder as the whole PATH.
        Assert.False(File.Exists(Path.Combine(package.Bin, "dotnet")));
        var data = Path.Combine(package.Temp, "data " + Guid.NewGuid().ToString("N")[..8]);
        var shot = Path.Combine(package.Temp, "menu " + Guid.NewGuid().ToString("N")[..8] + ".png");
        var result = package.RunApp(Path.Combine(package.Folder, "MesaBank"), NewHome(),
            new[] { "--screenshot", shot, "--frames", "30", "--data-dir", data, "--size", "540x960" });
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(File.Exists(shot), result.Output);

        // Read only after the process has ended, from the folder given by --data-dir.
        var log = File.ReadAllText(Path.Combine(data, "mesabank.log"));
        Assert.Contains("First frame of the main menu", log);
        Assert.DoesNotContain(" ERROR ", log);
        // The assets beside the executable were found, though the app was started from another folder.
        Assert.DoesNotContain("Sound clips not found", log);

        var img = PngImage.Read(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(img.DistinctColors() > 50, "the screenshot looks blank");
        // The main menu's green JOGAR button, a third of the way up from the bottom.
        var jogar = img.Mean(img.Width / 2 - 40, (int)(img.Height * 0.655f) - 10, 80, 20);
        // Compares the channels with each other and not with a fixed colour, so a change of shade
        // passes as long as green clearly leads.
        Assert.True(jogar.G > jogar.R + 40 && jogar.G > jogar.B + 20, $"no green button where JOGAR should be: {jogar}");
    }

    [SkippableFact]
    public void Without_its_assets_folder_the_packaged_app_says_where_it_looked()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        // Only the executable and its native libraries, as a careless copy would leave them.
        var bare = Path.Combine(package.Temp, "bare " + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bare);
        // GetFiles looks only at the top folder here, so the assets folder stays behind. Contains
        // is used for ".so" because library names may go on with a version, as in libx.so.1.
        foreach (var f in Directory.GetFiles(package.Folder).Where(f => Path.GetFileName(f) == "MesaBank" || f.Contains(".so", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(bare, Path.GetFileName(f)));
        var data = Path.Combine(bare, "data");
        var result = package.RunApp(Path.Combine(bare, "MesaBank"), NewHome(),
            new[] { "--screenshot", Path.Combine(bare, "menu.png"), "--frames", "2", "--data-dir", data });
        // Missing assets must not stop the app: it still exits with 0 and reports the folder in
        // its log.
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Sound clips not found in " + Path.Combine(bare, "assets"), File.ReadAllText(Path.Combine(data, "mesabank.log")));
    }

    [SkippableFact]
    public void Install_puts_the_app_in_the_menu_for_one_user_and_uninstall_keeps_the_match()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        var home = NewHome();
        var local = Path.Combine(home, ".local");
        // A folder that was there before the install is the user's, empty or not.
        Directory.CreateDirectory(Path.Combine(local, "bin"));
        // Twice: installing a version over another replaces it in place.
        for (int i = 0; i < 2; i++)
        {
            // Both rounds use the same home, so the second one meets the files and the link left
            // by the first.
            var install = package.RunScript(Path.Combine(package.Folder, "install.sh"), home);
            Assert.True(install.ExitCode == 0, install.Output);
        }
        var app = Path.Combine(local, "lib", "mesabank", "MesaBank");
        var link = new FileInfo(Path.Combine(local, "bin", "mesabank"));
        // LinkTarget is the text stored in the link, which here is an absolute path; the .deb has
        // a relative one.
        Assert.Equal(app, link.LinkTarget);
        foreach (var size in IconSizes)
            CheckIcon(Path.Combine(local, "share", "icons", "hicolor", $"{size}x{size}", "apps", $"{AppId}.png"), size);
        CheckScalableIcon(Path.Combine(local, "share", "icons", "hicolor", "scalable", "apps", $"{AppId}.svg"));
        // The quotes are part of the expected value, because the home folder's name contains a
        // space.
        CheckDesktopEntry(Path.Combine(local, "share", "applications", $"{AppId}.desktop"), $"\"{app}\"");

        // Started through the command's link, with no --data-dir: the assets are found beside the real
        // executable and the data goes to the user's data folder.
        var shot = Path.Combine(home, "menu.png");
        var run = package.RunApp(link.FullName, home, new[] { "--screenshot", shot, "--frames", "5" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(shot), run.Output);
        // RunApp clears the environment and sets HOME but not XDG_DATA_HOME, so the data is
        // expected under .local/share of this home.
        var dataDir = Path.Combine(local, "share", "MesaBank");
        var log = File.ReadAllText(Path.Combine(dataDir, "mesabank.log"));
        Assert.DoesNotContain("Sound clips not found", log);

        // A match in progress survives the uninstall.
        var saved = Path.Combine(dataDir, "savedGameData.bkk");
        // Any bytes will do, since the app does not run again in this test; the file only has to
        // come through the uninstall unchanged.
        File.WriteAllBytes(saved, new byte[] { 1, 2, 3 });
        // Runs the installed copy of the script, which therefore has to remove the folder it is
        // itself in.
        var uninstall = package.RunScript(Path.Combine(local, "lib", "mesabank", "uninstall.sh"), home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "mesabank")));
        // The LinkTarget test also catches a link left dangling after its target was deleted. A
        // new FileInfo is made because the earlier one may still hold what it read before the
        // uninstall.
        Assert.False(File.Exists(link.FullName) || Directory.Exists(link.FullName) || new FileInfo(link.FullName).LinkTarget != null);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(saved));
        Assert.True(File.Exists(Path.Combine(dataDir, "preferences.json")));
        // The folders install.sh made are gone where nothing else is in them; the data folder's stay.
        Assert.False(Directory.Exists(Path.Combine(local, "lib")));
        // This folder existed before the install, so it has to stay although it is now empty,
        // unlike lib above.
        Assert.True(Directory.Exists(Path.Combine(local, "bin")));
        Assert.False(Directory.Exists(Path.Combine(local, "share", "applications")));
        Assert.False(Directory.Exists(Path.Combine(local, "share", "icons")));
        // Compares the full list of folders, so anything else left under share fails the test.
        Assert.Equal(new[] { "MesaBank" }, Directory.GetDirectories(Path.Combine(local, "share")).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void The_deb_installs_the_command_menu_entry_icons_and_metainfo_and_its_app_runs_without_the_SDK()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        // Asked for several fields, dpkg-deb prints each as "Name: value". Output is standard
        // output followed by standard error, so a warning would also fail the comparison below.
        var fields = LinuxPackage.Run(new System.Diagnostics.ProcessStartInfo("dpkg-deb") { ArgumentList = { "-f", package.Deb, "Package", "Version", "Architecture", "Section" } }, 60_000);
        Assert.True(fields.ExitCode == 0, fields.Output);
        Assert.Equal($"Package: mesabank\nVersion: {package.Version}\nArchitecture: amd64\nSection: games", fields.Output.Trim());

        // Unpacked into a scratch root, as dpkg would put it under /.
        var root = Path.Combine(package.Temp, "deb root " + Guid.NewGuid().ToString("N")[..8]);
        // The -x option only extracts the files: it needs no root rights and runs none of the
        // package's maintainer scripts.
        var unpack = LinuxPackage.Run(new System.Diagnostics.ProcessStartInfo("dpkg-deb") { ArgumentList = { "-x", package.Deb, root } }, 120_000);
        Assert.True(unpack.ExitCode == 0, unpack.Output);
        var command = new FileInfo(Path.Combine(root, "usr", "games", "mesabank"));
        // A relative target resolves from usr/games to usr/lib/mesabank both in this scratch root
        // and under /; an absolute one would point outside the scratch root.
        Assert.Equal("../lib/mesabank/MesaBank", command.LinkTarget);
        var exe = Path.Combine(root, "usr", "lib", "mesabank", "MesaBank");
        // Checks the bit for others, not for the owner, because files installed by dpkg normally
        // belong to root and the players are other users.
        Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(exe).HasFlag(UnixFileMode.OtherExecute), "the app is not executable by every user");
        Assert.True(File.Exists(Path.Combine(root, "usr", "lib", "mesabank", "assets", "sounds", "manifest.tsv")));
        CheckDesktopEntry(Path.Combine(root, "usr", "share", "applications", $"{AppId}.desktop"), "mesabank");
        CheckMetainfo(Path.Combine(root, "usr", "share", "metainfo", $"{AppId}.metainfo.xml"));
        foreach (var size in IconSizes)
            CheckIcon(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", $"{AppId}.png"), size);
        CheckScalableIcon(Path.Combine(root, "usr", "share", "icons", "hicolor", "scalable", "apps", $"{AppId}.svg"));
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "doc", "mesabank", "copyright")));

        // Started by its command's link, with no SDK on the path: the assets beside the real executable are found.
        var home = NewHome();
        // The whole output has to be this one line, so stray text on standard error fails it too.
        Assert.Equal($"MesaBank {package.Version}", package.RunApp(command.FullName, home, new[] { "--version" }).Output.Trim());
        var data = Path.Combine(home, "data");
        var shot = Path.Combine(home, "menu.png");
        var run = package.RunApp(command.FullName, home, new[] { "--screenshot", shot, "--frames", "5", "--data-dir", data });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(shot), run.Output);
        var log = File.ReadAllText(Path.Combine(data, "mesabank.log"));
        Assert.Contains("First frame of the main menu", log);
        Assert.DoesNotContain("Sound clips not found", log);
        // ALSA writes its own diagnostics to standard error, which is why the process output is
        // searched here and not the log.
        Assert.DoesNotContain("ALSA lib", run.Output);
    }

    [SkippableFact]
    public void The_windows_installer_holds_the_zips_files_and_an_uninstaller()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        var bytes = File.ReadAllBytes(package.Installer);
        // The letters MZ open every Windows executable.
        Assert.Equal((byte)'M', bytes[0]);
        Assert.Equal((byte)'Z', bytes[1]);
        var sevenZip = LinuxPackage.FindOnPath("7z");
        // Placed after the signature check, which needs no tool, so a file with a wrong start
        // fails even where 7z is absent.
        Skip.If(sevenZip == null, "7z (p7zip-full) is not installed: the installer's file list cannot be read here");

        using var zip = System.IO.Compression.ZipFile.OpenRead(package.WindowsZip);
        var prefix = $"MesaBank-{package.Version}-win-x64/";
        // Folder entries, whose names end in a slash, are dropped, and the top folder is cut off
        // so that "MesaBank-…-win-x64/MesaBank.exe" becomes "MesaBank.exe", the form the
        // installer's listing uses.
        var zipped = zip.Entries.Where(e => !e.FullName.EndsWith('/'))
            .Select(e => (path: e.FullName[prefix.Length..], size: e.Length)).OrderBy(e => e.path, StringComparer.Ordinal).ToList();
        Assert.Contains(zipped, e => e.path == "MesaBank.exe");

        // With -slt, 7z lists each entry as separate "Key = value" lines, which the loop below
        // pairs up.
        var listing = LinuxPackage.Run(new System.Diagnostics.ProcessStartInfo(sevenZip!) { ArgumentList = { "l", "-slt", package.Installer } }, 120_000);
        Assert.True(listing.ExitCode == 0, listing.Output);
        var entries = new List<(string path, long size)>();
        // Holds a path until its Size line arrives and is then cleared, so each path is used once.
        // A path followed by another path before any Size, such as the one for the installer
        // itself, is overwritten and drops out.
        string? path = null;
        foreach (var line in listing.Output.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            if (line.StartsWith("Path = ", StringComparison.Ordinal)) path = line["Path = ".Length..];
            else if (line.StartsWith("Size = ", StringComparison.Ordinal) && path != null)
            {
                // The uninstaller is written at install time: no size is stored for it.
                entries.Add((path, long.TryParse(line["Size = ".Length..], System.Globalization.CultureInfo.InvariantCulture, out long size) ? size : -1));
                path = null;
            }
        }
        // The installer's own parts aside (its plugins, the uninstaller it writes), the same files of the same sizes.
        Assert.Contains(entries, e => e.path == "Desinstalar MesaBank.exe");
        // Sorted by the same ordinal rule as the zip's list, because the comparison below goes
        // position by position.
        var installed = entries.Where(e => !e.path.StartsWith("$PLUGINSDIR/", StringComparison.Ordinal) && e.path != "Desinstalar MesaBank.exe")
            .OrderBy(e => e.path, StringComparer.Ordinal).ToList();
        // Works in both directions: a file missing from the installer, an extra one or a different
        // size fails.
        Assert.Equal(zipped, installed);
    }
}

namespace MesaBank.Tests.Release;

/// <summary>The Linux release package as a family gets it: unpacked anywhere, started with no .NET installed,
/// installed for one user and uninstalled again without losing the match.</summary>
[Collection(OwnProcess.Package)]
public class PackageTests : IClassFixture<LinuxPackage>
{
    private readonly LinuxPackage package;

    public PackageTests(LinuxPackage package) => this.package = package;

    private string NewHome()
    {
        var home = Path.Combine(package.Temp, "home " + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(home);
        return home;
    }

    [SkippableFact]
    public void The_archive_holds_one_executable_its_assets_menu_entry_icon_and_scripts()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        Assert.Equal($"MesaBank-{package.Version}-linux-x64.tar.gz", Path.GetFileName(package.Archive));
        var files = Directory.GetFiles(package.Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(package.Folder, f)).ToList();
        foreach (var expected in new[] { "MesaBank", "mesabank.desktop", "mesabank.png", "install.sh", "uninstall.sh", "assets/sounds/manifest.tsv", "assets/sounds/music/soundtrack1.ogg" })
            Assert.Contains(expected, files);
        // Single-file: the managed code is inside the executable; no debug symbols ship.
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal));
        foreach (var exe in new[] { "MesaBank", "install.sh", "uninstall.sh" })
            Assert.True(OperatingSystem.IsLinux() && File.GetUnixFileMode(Path.Combine(package.Folder, exe)).HasFlag(UnixFileMode.UserExecute), exe + " is not executable");

        var entry = File.ReadAllLines(Path.Combine(package.Folder, "mesabank.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=MesaBank", "Icon=mesabank", "Terminal=false" })
            Assert.Contains(line, entry);
        Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));

        var icon = PngImage.Read(Path.Combine(package.Folder, "mesabank.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Equal(0, icon[0, 0].A);
        Assert.Equal(255, icon[128, 128].A);
    }

    [SkippableFact]
    public void The_packaged_app_draws_the_main_menu_with_no_SDK_on_its_path()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        Assert.False(File.Exists(Path.Combine(package.Bin, "dotnet")));
        var data = Path.Combine(package.Temp, "data " + Guid.NewGuid().ToString("N")[..8]);
        var shot = Path.Combine(package.Temp, "menu " + Guid.NewGuid().ToString("N")[..8] + ".png");
        var result = package.RunApp(Path.Combine(package.Folder, "MesaBank"), NewHome(),
            new[] { "--screenshot", shot, "--frames", "30", "--data-dir", data, "--size", "540x960" });
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.True(File.Exists(shot), result.Output);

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
        Assert.True(jogar.G > jogar.R + 40 && jogar.G > jogar.B + 20, $"no green button where JOGAR should be: {jogar}");
    }

    [SkippableFact]
    public void Without_its_assets_folder_the_packaged_app_says_where_it_looked()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        // Only the executable and its native libraries, as a careless copy would leave them.
        var bare = Path.Combine(package.Temp, "bare " + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bare);
        foreach (var f in Directory.GetFiles(package.Folder).Where(f => Path.GetFileName(f) == "MesaBank" || f.Contains(".so", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(bare, Path.GetFileName(f)));
        var data = Path.Combine(bare, "data");
        var result = package.RunApp(Path.Combine(bare, "MesaBank"), NewHome(),
            new[] { "--screenshot", Path.Combine(bare, "menu.png"), "--frames", "2", "--data-dir", data });
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("Sound clips not found in " + Path.Combine(bare, "assets"), File.ReadAllText(Path.Combine(data, "mesabank.log")));
    }

    [SkippableFact]
    public void Install_puts_the_app_in_the_menu_for_one_user_and_uninstall_keeps_the_match()
    {
        Skip.If(package.SkipReason != null, package.SkipReason);
        var home = NewHome();
        var local = Path.Combine(home, ".local");
        // Twice: installing a version over another replaces it in place.
        for (int i = 0; i < 2; i++)
        {
            var install = package.RunScript(Path.Combine(package.Folder, "install.sh"), home);
            Assert.True(install.ExitCode == 0, install.Output);
        }
        var app = Path.Combine(local, "lib", "mesabank", "MesaBank");
        var link = new FileInfo(Path.Combine(local, "bin", "mesabank"));
        Assert.Equal(app, link.LinkTarget);
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", "mesabank.png")));
        var entry = File.ReadAllLines(Path.Combine(local, "share", "applications", "mesabank.desktop"));
        Assert.Contains($"Exec=\"{app}\"", entry);
        Assert.Contains("Icon=mesabank", entry);

        // Started through the command's link, with no --data-dir: the assets are found beside the real
        // executable and the data goes to the user's data folder.
        var shot = Path.Combine(home, "menu.png");
        var run = package.RunApp(link.FullName, home, new[] { "--screenshot", shot, "--frames", "5" });
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(File.Exists(shot), run.Output);
        var dataDir = Path.Combine(local, "share", "MesaBank");
        var log = File.ReadAllText(Path.Combine(dataDir, "mesabank.log"));
        Assert.DoesNotContain("Sound clips not found", log);

        // A match in progress survives the uninstall.
        var saved = Path.Combine(dataDir, "savedGameData.bkk");
        File.WriteAllBytes(saved, new byte[] { 1, 2, 3 });
        var uninstall = package.RunScript(Path.Combine(local, "lib", "mesabank", "uninstall.sh"), home);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "mesabank")));
        Assert.False(File.Exists(link.FullName) || Directory.Exists(link.FullName) || new FileInfo(link.FullName).LinkTarget != null);
        Assert.False(File.Exists(Path.Combine(local, "share", "applications", "mesabank.desktop")));
        Assert.False(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", "mesabank.png")));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(saved));
        Assert.True(File.Exists(Path.Combine(dataDir, "preferences.json")));
    }
}

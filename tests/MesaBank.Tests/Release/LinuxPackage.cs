using System.Diagnostics;
using System.Xml.Linq;
using MesaBank.Tests.Window;

namespace MesaBank.Tests.Release;

/// <summary>The linux-x64 package (its archive and its .deb) and the win-x64 one (its zip and its installer), built once
/// per run with the release script into a temporary folder; the Linux archive is unpacked there under a path with
/// spaces, and the packaged app runs without the SDK, under the run's X display or a private Xvfb.</summary>
public sealed class LinuxPackage : IDisposable
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>Set when the package cannot be built here for a reason that is not a fault of ours.</summary>
    public string? SkipReason { get; }
    public string Version { get; } = "";
    public string Archive { get; } = "";
    /// <summary>The Debian package, the Windows zip and the Windows installer the same run wrote.</summary>
    public string Deb { get; } = "";
    public string WindowsZip { get; } = "";
    public string Installer { get; } = "";
    /// <summary>What the release script printed (its checks' notes among it).</summary>
    public string BuildOutput { get; } = "";
    /// <summary>The unpacked MesaBank-&lt;version&gt;-linux-x64 folder.</summary>
    public string Folder { get; } = "";
    public string Temp { get; } = "";
    /// <summary>The only folder on the packaged app's PATH: tools it may call (fc-match), never dotnet.</summary>
    public string Bin { get; } = "";

    private Process? xvfb;
    private string? display;

    public LinuxPackage()
    {
        if (!OperatingSystem.IsLinux())
        {
            SkipReason = "The Linux package is built and started on Linux only";
            return;
        }
        var root = DesktopProcess.RepositoryRoot();
        Version = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;
        Temp = Path.Combine(Path.GetTempPath(), "mesabank-package-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Temp, "tmp"));

        var build = new ProcessStartInfo("bash")
        {
            ArgumentList = { Path.Combine(root, "tools", "release", "build-packages.sh"), "--out", Path.Combine(Temp, "dist"), "linux-x64", "win-x64" },
            WorkingDirectory = Temp,
        };
        // The test host's MSBuild settings belong to the build that started it, not to this publish.
        foreach (var key in build.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
            build.Environment.Remove(key);
        build.Environment["TMPDIR"] = Path.Combine(Temp, "tmp");
        var built = Run(build, 15 * 60_000);
        if (built.ExitCode == 3)
        {
            SkipReason = "The linux-x64 or win-x64 runtime pack cannot be restored from the NuGet sources here: " + built.Output.Trim().Split('\n')[^1];
            return;
        }
        if (built.ExitCode != 0) throw new InvalidOperationException("The release script failed:\n" + built.Output);

        BuildOutput = built.Output;
        Deb = Path.Combine(Temp, "dist", $"mesabank_{Version}_amd64.deb");
        WindowsZip = Path.Combine(Temp, "dist", $"MesaBank-{Version}-win-x64.zip");
        Installer = Path.Combine(Temp, "dist", $"MesaBank-{Version}-win-x64-setup.exe");
        Archive = Path.Combine(Temp, "dist", $"MesaBank-{Version}-linux-x64.tar.gz");
        if (!File.Exists(Archive)) throw new FileNotFoundException("The release script wrote no archive of that name:\n" + built.Output, Archive);
        var unpackTo = Path.Combine(Temp, "Jogos da família", "unpacked here");
        Directory.CreateDirectory(unpackTo);
        var untar = Run(new ProcessStartInfo("tar") { ArgumentList = { "-xzf", Archive, "-C", unpackTo } }, 120_000);
        if (untar.ExitCode != 0) throw new InvalidOperationException("tar failed: " + untar.Output);
        Folder = Path.Combine(unpackTo, $"MesaBank-{Version}-linux-x64");

        Bin = Path.Combine(Temp, "bin");
        Directory.CreateDirectory(Bin);
        var fcMatch = FindOnPath("fc-match");
        if (fcMatch != null) File.CreateSymbolicLink(Path.Combine(Bin, "fc-match"), fcMatch);
    }

    /// <summary>Runs a packaged or installed executable with nothing of the SDK around it: a PATH of <see cref="Bin"/>
    /// alone, no DOTNET_ variable, HOME and caches in the temporary folder.</summary>
    public Result RunApp(string exe, string home, IEnumerable<string> args, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo(exe) { WorkingDirectory = Temp };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["PATH"] = Bin;
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
        // Where a single-file app would unpack bundled native libraries, should it have any.
        psi.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(Temp, "extract");
        psi.Environment["DISPLAY"] = Display();
        var xauthority = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (display == Environment.GetEnvironmentVariable("DISPLAY") && !string.IsNullOrEmpty(xauthority)) psi.Environment["XAUTHORITY"] = xauthority;
        return Run(psi, timeoutMs);
    }

    /// <summary>Runs a shell script of the package as a user would, with the usual system PATH.</summary>
    public Result RunScript(string script, string home)
    {
        var psi = new ProcessStartInfo("/bin/sh") { ArgumentList = { script }, WorkingDirectory = Temp };
        psi.Environment.Clear();
        psi.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        psi.Environment["HOME"] = home;
        return Run(psi, 60_000);
    }

    private string Display()
    {
        if (display != null) return display;
        var outer = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(outer)) return display = outer;
        // No display in this run: a private Xvfb that names its free display number on a pipe.
        var psi = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        xvfb = Process.Start(psi)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb did not start within 20 s");
        return display = ":" + line.Result.Trim();
    }

    public static Result Run(ProcessStartInfo psi, int timeoutMs)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeoutMs / 1000} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb != null)
        {
            try
            {
                if (!xvfb.HasExited) xvfb.Kill();
                xvfb.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
        if (Temp.Length > 0 && Directory.Exists(Temp)) Directory.Delete(Temp, true);
    }
}

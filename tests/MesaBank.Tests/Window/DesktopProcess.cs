using System.Diagnostics;

namespace MesaBank.Tests.Window;

/// <summary>Starts the desktop app in its own process, under the X display of the run or a private Xvfb.</summary>
public static class DesktopProcess
{
    /// <summary>The repository's root: the test binaries sit in tests/MesaBank.Tests/bin/&lt;Configuration&gt;/net10.0.</summary>
    public static string RepositoryRoot() => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    /// <summary>The product's executable.</summary>
    public static string DesktopDll() => Built("MesaBank.Desktop");

    /// <summary>The development build: the product with the screenshot demos and the save loop.</summary>
    public static string DevDll() => Built("MesaBank.Dev");

    private static string Built(string project)
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var config = bin.Parent!.Name;
        var root = RepositoryRoot();
        var dll = Path.Combine(root, "src", project, "bin", config, "net10.0", project + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"Build {project} first", dll);
        return dll;
    }

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(IEnumerable<string> args, int timeoutMs = 120_000)
    {
        var dll = DesktopDll();
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = hasDisplay
            ? new ProcessStartInfo("dotnet") { ArgumentList = { dll } }
            : new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll } };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop app did not finish: " + (stderr.Wait(5_000) ? stderr.Result : ""));
        }
        // A helper the app left behind could hold the pipes open: the output gets a bounded wait too.
        if (!Task.WaitAll(new Task[] { stdout, stderr }, 30_000)) throw new TimeoutException("The desktop app's output did not close");
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }
}

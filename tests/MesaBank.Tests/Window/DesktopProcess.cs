using System.Diagnostics;

namespace MesaBank.Tests.Window;

/// <summary>Starts the desktop app in its own process, under the X display of the run or a private Xvfb.</summary>
public static class DesktopProcess
{
    /// <summary>The repository's root: the test binaries sit in tests/MesaBank.Tests/bin/&lt;Configuration&gt;/net10.0.</summary>
    public static string RepositoryRoot() => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    public static string DesktopDll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory);
        var config = bin.Parent!.Name;
        var root = RepositoryRoot();
        var dll = Path.Combine(root, "src", "MesaBank.Desktop", "bin", config, "net10.0", "MesaBank.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Build the desktop app first", dll);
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
        // A second window on the same data says so on stderr; tests never wait on a message box.
        psi.Environment["MESABANK_NO_MESSAGE_BOX"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop app did not finish: " + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }
}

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

    /// <param name="ownDisplay">A private Xvfb even when the run has a display: other windows opening over this
    /// one would make it draw their exposures (for tests that count what a window draws).</param>
    public static Result Run(IEnumerable<string> args, int timeoutMs = 120_000, IDictionary<string, string>? env = null, string? dll = null, bool ownDisplay = false)
    {
        using var app = Running.Start(args, env, dll, ownDisplay);
        return app.Wait(timeoutMs);
    }

    /// <summary>A window running in the background; every wait on it is bounded, and disposing it kills what is left.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;
        private readonly string? pidFile;

        private Running(Process p, string? pidFile)
        {
            process = p;
            this.pidFile = pidFile;
            stdout = p.StandardOutput.ReadToEndAsync();
            stderr = p.StandardError.ReadToEndAsync();
        }

        public static Running Start(IEnumerable<string> args, IDictionary<string, string>? env = null, string? dll = null, bool ownDisplay = false)
        {
            dll ??= DesktopDll();
            // A display the caller names (a test's own Xvfb) is used as it is, whether or not the tests have one.
            var display = env != null && env.TryGetValue("DISPLAY", out var named) ? named : Environment.GetEnvironmentVariable("DISPLAY");
            var hasDisplay = !ownDisplay && !string.IsNullOrEmpty(display);
            string? pidFile = null;
            ProcessStartInfo psi;
            if (hasDisplay)
            {
                psi = new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
                foreach (var a in args) psi.ArgumentList.Add(a);
            }
            else
            {
                // Under a private Xvfb the app runs as the shell's exec'd child; its pid is written down so a signal reaches it.
                pidFile = Path.Combine(Path.GetTempPath(), "mesabank-pid-" + Guid.NewGuid().ToString("N"));
                psi = new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo $$ > \"$0\"; exec dotnet \"$@\"", pidFile, dll } };
                foreach (var a in args) psi.ArgumentList.Add(a);
            }
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            // A second window on the same data says so on stderr; tests never wait on a message box.
            psi.Environment["MESABANK_NO_MESSAGE_BOX"] = "1";
            if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
            return new Running(Process.Start(psi)!, pidFile);
        }

        /// <summary>Waits for the app to end; a stalled app is killed and reported.</summary>
        public Result Wait(int timeoutMs)
        {
            if (!process.WaitForExit(timeoutMs))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
                throw new TimeoutException("The desktop app did not finish: " + Read(stderr));
            }
            process.WaitForExit();
            return new Result(process.ExitCode, Read(stdout) + Read(stderr));
        }

        private static string Read(Task<string> t) => t.Wait(10_000) ? t.Result : "(output not read)";

        /// <summary>Asks the app to end as the desktop does when a session ends (SIGTERM reaches SDL as a quit).</summary>
        public void Terminate()
        {
            int pid = process.Id;
            if (pidFile != null)
            {
                for (int i = 0; i < 100 && !File.Exists(pidFile); i++) Thread.Sleep(50);
                pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
            kill.WaitForExit(10_000);
        }

        public bool HasExited => process.HasExited;

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            process.Dispose();
            if (pidFile != null && File.Exists(pidFile)) File.Delete(pidFile);
        }
    }

    /// <summary>Waits, bounded, until a file holds a text (a log line the app writes when it gets there).</summary>
    public static bool WaitForText(string path, string text, int timeoutMs)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (File.Exists(path))
                {
                    using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    if (new StreamReader(s).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
                }
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Plays a script of scripts/ in the window with a fresh data folder, checks that it ran to its end and that
    /// each of its screenshots (as many as <paramref name="shots"/>) was written and is not blank, then hands the
    /// data folder to <paramref name="check"/>; everything is removed afterwards.
    /// </summary>
    public static void PlayScript(string scriptName, int shots, Action<string> check)
    {
        var work = Path.Combine(Path.GetTempPath(), "mesabank-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(RepositoryRoot(), "scripts", scriptName);
            var dir = Path.Combine(work, "data");
            var shotsDir = Path.Combine(work, "shots");
            var result = Run(new[] { "--data-dir", dir, "--fixed-step", "--shots-dir", shotsDir, "--script", script }, timeoutMs: 6 * 60_000);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Matches(new System.Text.RegularExpressions.Regex(@"Script done: \d+ steps"), result.Output);
            var asked = File.ReadAllLines(script).Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l[5..].Trim()).ToList();
            Assert.Equal(shots, asked.Count);
            foreach (var name in asked)
            {
                var img = Png.Load(Path.Combine(shotsDir, name));
                Assert.True(Png.DistinctColors(img) > 20, name + " looks blank");
            }
            check(dir);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }
}

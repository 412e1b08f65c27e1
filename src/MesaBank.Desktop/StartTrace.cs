using System.Diagnostics;
using System.Globalization;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>
/// Where the start's time goes, for the start-up figures: with MESABANK_START_TRACE=1 each step up to the first
/// frame of the main menu is logged with its time since the process started and the process's CPU time. Off, a mark costs one check.
/// </summary>
public static class StartTrace
{
    public const string Variable = "MESABANK_START_TRACE";
    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly List<(double ms, double cpuMs, string what)> marks = new();
    private static double startedAt = double.NaN;
    private static readonly Stopwatch clock = new();

    public static void Mark(string what)
    {
        if (!On) return;
        if (!clock.IsRunning)
        {
            startedAt = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            clock.Start();
        }
        marks.Add((startedAt + clock.Elapsed.TotalMilliseconds, Environment.CpuUsage.TotalTime.TotalMilliseconds, what));
    }

    /// <summary>Logs the marks so far (once) and forgets them.</summary>
    public static void Write(ILog log)
    {
        if (!On || marks.Count == 0) return;
        double last = 0, lastCpu = 0;
        foreach (var (ms, cpu, what) in marks)
        {
            log.Info(string.Create(CultureInfo.InvariantCulture, $"Start: {what} at {ms:F1} ms (+{ms - last:F1}), CPU {cpu:F1} ms (+{cpu - lastCpu:F1})"));
            (last, lastCpu) = (ms, cpu);
        }
        marks.Clear();
    }
}

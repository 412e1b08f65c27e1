/*
 * Chooses a run by the first argument: five words start a hand-written measurement or writer and
 * return, and anything else passes to BenchmarkDotNet with the arguments untouched. Counts are
 * optional and parsed in the invariant culture; text that is not a whole number throws.
 */
using BenchmarkDotNet.Running;

if (args is ["resume", ..])
{
    MesaBank.Bench.LongMatch.PrintResume(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 25);
    return;
}
if (args is ["sizes", ..])
{
    MesaBank.Bench.LongMatch.PrintSizes(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000);
    return;
}
if (args is ["save", ..])
{
    MesaBank.Bench.SaveGrowthBenchmarks.PrintInTurn(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 25);
    return;
}
if (args is ["memory", ..])
{
    MesaBank.Bench.LongMatchMemory.Print(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000);
    return;
}
// The pattern requires the folder, so a bare long-match falls through to the switcher.
if (args is ["long-match", var into, ..])
{
    MesaBank.Bench.LongMatch.WriteInto(into, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10_000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(MesaBank.Bench.FrameBenchmarks).Assembly).Run(args);

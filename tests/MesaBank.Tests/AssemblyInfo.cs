// The app keeps process-wide statics (the match store of Core): every test that runs the app in this
// process belongs to the one default collection and runs alone. Tests whose app runs in a process of its own
// (the window, the release package) name a collection of their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, MaxParallelThreads = 4)]

namespace MesaBank.Tests;

/// <summary>The collection names of the tests that only start processes and read their files.</summary>
internal static class OwnProcess
{
    public const string FullMatch = "own process: full match";
    public const string Window = "own process: window";
    public const string Package = "own process: release package";
    /// <summary>Loops on threads of their own, beside the app of the default collection.</summary>
    public const string Threads = "own threads: two loops";
}

// Each test class is its own collection and classes run side by side: an app in this process runs on its
// test's thread, with its own loop, services and match, and nothing of the app is global
// (App/NoGlobalStateTests keeps it so). Tests whose app runs in a process of its own (the window, the release
// package) share a named collection so that their processes do not crowd each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace MesaBank.Tests;

/// <summary>The collection names of the tests that only start processes and read their files.</summary>
internal static class OwnProcess
{
    public const string FullMatch = "own process: full match";
    public const string Window = "own process: window";
    public const string Package = "own process: release package";
    /// <summary>Loops on threads of their own.</summary>
    public const string Threads = "own threads: two loops";
}

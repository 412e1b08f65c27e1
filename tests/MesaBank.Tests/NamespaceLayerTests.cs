using System.Text.RegularExpressions;
using MesaBank.Tests.Window;

namespace MesaBank.Tests;

/// <summary>
/// The namespaces of src/MesaBank form layers (docs/ARCHITECTURE.md, "Namespace layers"): read from each file's
/// <c>using MesaBank.X</c> directives and fully qualified <c>MesaBank.X.</c> names, the graph has no cycle
/// except the edges listed below, and Core reaches nothing above the engine.
/// </summary>
public partial class NamespaceLayerTests
{
    /// <summary>
    /// Upward edges that still close a cycle, each too wide to move safely yet. Every one is wanted gone; the test
    /// fails when one of them disappears so that the list only shrinks.
    /// </summary>
    private static readonly (string From, string To, string Why)[] KnownUpward =
    [
        ("Animation", "Services", "tweens wait on ManagerTime, which the services own"),
        ("Widgets", "Services", "ButtonGeneric plays the click through ManagerAudio"),
        ("Widgets", "Setup", "Anchor reads the screen size from ManagerScene, which lives in Setup"),
        ("Services", "Setup", "the popups and ManagerInput reach ManagerScene, which lives in Setup; SaveWarning breaks paths with ConfigMainMenu"),
        ("Services", "Table", "ManagerInput's back key asks the game screen"),
        ("Services", "Terminal", "ManagerInput's back key asks the machine screen"),
        ("CardReader", "App", "its module registers with AppOptions"),
        ("Terminal", "App", "its module registers with AppOptions"),
        ("Setup", "App", "its modules register with AppOptions"),
        ("Table", "App", "its module registers with AppOptions"),
        ("Accounts", "App", "its module registers with AppOptions"),
        ("Auction", "App", "its module registers with AppOptions"),
        ("Events", "App", "its module registers with AppOptions"),
        ("Terminal", "Setup", "the machine screen opens the settings and changes scene through ManagerScene"),
        ("Terminal", "Table", "the machine and value screens return to the game screen's ManagerGame"),
    ];

    [GeneratedRegex(@"^\s*namespace\s+MesaBank\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?MesaBank\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])MesaBank\.(\w+)\.")]
    private static partial Regex QualifiedName();

    /// <summary>Namespace to the namespaces it uses, with one file that shows each use.</summary>
    private static Dictionary<string, Dictionary<string, string>> Graph()
    {
        string src = Path.Combine(DesktopProcess.RepositoryRoot(), "src", "MesaBank");
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(src, file);
            if (rel.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || rel.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            var ns = NamespaceLine().Match(text);
            Assert.True(ns.Success, $"{rel} declares no MesaBank namespace");
            string from = ns.Groups[1].Value;
            if (!graph.TryGetValue(from, out var uses)) graph[from] = uses = [];
            foreach (Match m in UsingLine().Matches(text).Concat(QualifiedName().Matches(text)))
            {
                string to = m.Groups[1].Value;
                if (to != from && to != "Engine") uses.TryAdd(to, rel);
            }
        }
        return graph;
    }

    [Fact]
    public void Core_uses_no_other_namespace_of_the_app()
    {
        var core = Graph()["Core"];
        Assert.True(core.Count == 0, "Core uses " + string.Join(", ", core.Select(e => $"{e.Key} (in {e.Value})")));
    }

    [Fact]
    public void The_namespaces_have_no_cycle_beyond_the_known_upward_edges()
    {
        var graph = Graph();
        foreach (var (from, to, _) in KnownUpward)
            Assert.True(graph.GetValueOrDefault(from)?.Remove(to) == true, $"{from} -> {to} is gone: take it off the known list");

        // Depth-first search; a node met again while still on the path closes a cycle.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        string? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var (next, file) in graph.GetValueOrDefault(n) ?? [])
            {
                int s = state.GetValueOrDefault(next);
                if (s == 1) return string.Join(" -> ", path.SkipWhile(p => p != next).Append(next)) + $" (last edge in {file})";
                if (s == 0 && Visit(next) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        foreach (var n in graph.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } cycle)
                Assert.Fail("namespace cycle: " + cycle);
    }
}

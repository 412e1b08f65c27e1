using MesaBank.Services;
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
    /// Upward edges that still close a cycle, each with its reason; none is left. The test fails when one listed
    /// disappears, so that the list only shrinks, and on any cycle not listed.
    /// </summary>
    private static readonly (string From, string To, string Why)[] KnownUpward =
    [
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

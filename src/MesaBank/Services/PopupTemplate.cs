using MesaBank.Engine;

namespace MesaBank.Services;

/// <summary>A builder of a popup or panel: a node tree with fixed child names, laid out relative to its parent.</summary>
public sealed class PopupTemplate(string name, Func<Node> build, bool isMachine = false)
{
    public string Name { get; } = name;
    public bool IsMachine { get; } = isMachine;
    public Node Build() => build();
}

/// <summary>
/// The templates each subsystem makes, by the name of the popup service's field that holds them.
/// Subsystems register theirs when the app boots.
/// </summary>
public static class PopupTemplates
{
    private static readonly Dictionary<string, PopupTemplate> templates = new();

    public static void Register(string field, PopupTemplate template) => templates[field] = template;
    public static void Register(string field, Func<Node> build, bool isMachine = false) => templates[field] = new PopupTemplate(field, build, isMachine);
    public static PopupTemplate? Get(string field) => templates.TryGetValue(field, out var t) ? t : null;
    public static void Clear() => templates.Clear();
}

using System.Reflection;
using MesaBank.Core;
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
/// Subsystems register theirs when the app boots; the service takes them as it is created.
/// </summary>
public sealed class PopupTemplates
{
    private readonly Dictionary<string, PopupTemplate> templates = new();

    /// <summary>Registers a template; a name the popup service has no field for stops the boot, since no one could open it.</summary>
    public void Register(string field, PopupTemplate template)
    {
        if (!IsTemplateField(field)) throw new ErroException("ManagerPopup", "Template inexistente: " + field);
        templates[field] = template;
    }

    public void Register(string field, Func<Node> build, bool isMachine = false) => Register(field, new PopupTemplate(field, build, isMachine));

    /// <summary>Whether the popup service has a template field of that name.</summary>
    public static bool IsTemplateField(string field) =>
        typeof(ManagerPopup).GetField(field, BindingFlags.Public | BindingFlags.Instance)?.FieldType == typeof(PopupTemplate) &&
        field.StartsWith("template", StringComparison.OrdinalIgnoreCase);
    public PopupTemplate? Get(string field) => templates.TryGetValue(field, out var t) ? t : null;
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// A board's narrated event-card clips: one public clip field per card, named by its slot, in the order the
/// design lists them. Both boards look their slots up and fill them the same way, so that is written here once
/// and each board's record is only its list of fields.
/// </summary>
// A trimmed or ahead-of-time build keeps each record's clip fields, which are found by reflection.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class NarrationClips
{
    private readonly FieldInfo[] slots;

    protected NarrationClips() => slots = SlotFields(GetType());

    /// <summary>The clip fields of a record, in the order of its source (the metadata keeps declaration order).</summary>
    private static FieldInfo[] SlotFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type record) =>
        record.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => f.FieldType == typeof(IAudioClip))
            // An ahead-of-time build has no tokens: there the order is the field list's, and slots are found by name.
            .OrderBy(f => f.HasMetadataToken() ? f.MetadataToken : 0)
            .ToArray();

    /// <summary>The slot names of a record, in field order.</summary>
    protected static IReadOnlyList<string> SlotNamesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type record) => Array.AsReadOnly(SlotFields(record).Select(f => f.Name).ToArray());

    /// <summary>The clip of a slot; false for a name that is no slot of this record.</summary>
    public bool TryGetClip(string slot, out IAudioClip? clip)
    {
        foreach (var f in slots)
        {
            if (f.Name != slot) continue;
            clip = (IAudioClip?)f.GetValue(this);
            return true;
        }
        clip = null;
        return false;
    }

    /// <summary>Fills every slot with the clip <paramref name="load"/> gives for its name.</summary>
    public void Fill(Func<string, IAudioClip?> load)
    {
        foreach (var f in slots) f.SetValue(this, load(f.Name));
    }
}

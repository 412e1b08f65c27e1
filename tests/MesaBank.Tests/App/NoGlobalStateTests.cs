using System.Reflection;
using System.Runtime.CompilerServices;
using MesaBank.App;
using MesaBank.Engine;

namespace MesaBank.Tests.App;

/// <summary>
/// Run state lives on a loop, never in a static: two loops on two threads (two tests at once, a restart)
/// share nothing. A static field that may change (not const, not read-only) fails here unless it is one of
/// the few kept on purpose, each with its reason.
/// </summary>
public class NoGlobalStateTests
{
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["Assets.root"] = "where the asset folder is: one answer for the whole process",
        ["GameLoop.current"] = "the loop of the thread, for nodes built before they join a tree; thread-static",
        ["Node.TreeVersion"] = "a counter of tree changes, one per thread: only whether it moved matters; thread-static",
        ["DataFile.createOnThread"] = "how a data file is created on this thread: a test puts a full disk behind it; thread-static",
    };

    private static readonly Assembly[] Assemblies = [typeof(MesaBankApp).Assembly, typeof(GameLoop).Assembly];

    private static string Name(FieldInfo f)
    {
        // An auto-property's backing field is named after the property.
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;
        return f.DeclaringType!.Name + "." + name;
    }

    private static List<string> MutableStatics() => Assemblies
        .SelectMany(a => a.GetTypes())
        // The compiler's own caches (lambdas, generated regexes) are not ours.
        .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal))
        .Select(Name)
        .ToList();

    [Fact]
    public void No_static_field_of_the_app_or_the_engine_may_change_but_the_ones_kept_on_purpose()
    {
        var statics = MutableStatics();

        var unexpected = statics.Where(n => !KeptOnPurpose.ContainsKey(n)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unexpected.Count == 0,
            "Static fields that may change hold run state every loop would share; put them on the loop's services: " + string.Join(", ", unexpected));
        // A kept field that is gone leaves the list, so that the list stays the truth.
        Assert.Empty(KeptOnPurpose.Keys.Except(statics));
    }
}

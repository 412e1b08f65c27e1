/*
 * Boots the app twice in one process and checks that the second boot ends with the same statics as
 * the first. Reflection gathers the changeable static fields of the two app assemblies. Their
 * values are recorded after the first boot, overwritten once a match has been played, and read
 * again after the second boot. Values are compared by their text and objects by identity, and all
 * mismatches are reported together.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using MesaBank.App;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.App;

/// <summary>
/// A second boot in the same process (the window's restart, the next test) starts from what the first started
/// from: whatever the first boot left in any static of the app or the engine is gone.
/// </summary>
public class BootResetTests
{
    /// <summary>Statics a boot keeps on purpose, with the reason.</summary>
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["Assets.root"] = "where the asset folder is: the same answer for the whole process",
        ["Node.TreeVersion"] = "a counter of tree changes, one per thread: only whether it moved matters, never its value",
        ["GameLoop.current"] = "the loop of the thread, for nodes built before they join a tree: each host sets its own",
        ["DataFile.createOnThread"] = "how a data file is created on this thread: only a test puts a full disk behind it, and puts it back",
    };

    private static readonly Assembly[] AppAssemblies = { typeof(MesaBankApp).Assembly, typeof(GameLoop).Assembly };

    /// <summary>
    /// Builds the key that KeptOnPurpose is looked up by, so an entry there must be written exactly
    /// this way. The namespace is not part of it.
    /// </summary>
    private static string Name(FieldInfo f)
    {
        // The backing field of an auto-property is cut down to the property:
        // "<Total>k__BackingField" has its '>' at index 6, and [1..6] gives "Total".
        var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return f.DeclaringType!.Name + "." + name;
    }

    /// <summary>Every static a running app can change: fields and auto-properties, not constants, read-only fields or compiler caches.</summary>
    private static List<FieldInfo> MutableStatics() => AppAssemblies
        .SelectMany(a => a.GetTypes())
        .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !KeptOnPurpose.ContainsKey(Name(f)))
        .Where(f => !f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal))
        .ToList();

    private static bool IsValueLike(Type t) => t.IsValueType || t == typeof(string);

    /// <summary>
    /// Also the basis of the value comparison, not just of messages: "R" keeps two close floats
    /// from rounding to the same text.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        System.Collections.ICollection c => v.GetType().Name + "[" + c.Count + "]",
        _ => v.ToString() ?? "",
    };

    /// <summary>A value the boot could not produce by chance, so that a value left behind shows.</summary>
    private static object? Dirty(FieldInfo f, object? value, GameLoop loop)
    {
        var t = f.FieldType;
        var inner = Nullable.GetUnderlyingType(t);
        // Must come before the casts below: reflection hands out an empty nullable as plain null,
        // which they could not unbox. An int? holding null becomes 0, and one holding 5 becomes
        // null.
        if (inner != null) return value == null ? Activator.CreateInstance(inner) : null;
        if (t == typeof(bool)) return !(bool)value!;
        if (t == typeof(int)) return (int)value! + 7;
        if (t == typeof(long)) return (long)value! + 7;
        if (t == typeof(float)) return (float)value! + 7;
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (t == typeof(Vector3)) return (Vector3)value! + new Vector3(1.5f);
        if (t == typeof(Vector2)) return (Vector2)value! + new Vector2(1.5f);
        // A null string is covered too, since null + "-left-over" is "-left-over".
        if (t == typeof(string)) return value + "-left-over";
        // An object already there stays: the check after the second boot looks for this very
        // instance.
        if (value != null) return value;
        if (t == typeof(IRandom)) return loop.Random;
        if (t == typeof(GameLoop)) return loop;
        if (t == typeof(Func<DateTime>)) return new Func<DateTime>(() => DateTime.MinValue);
        // No constructor runs, so planting the object has no side effects. Only its identity
        // matters.
        if (t.IsClass && !t.IsAbstract) return RuntimeHelpers.GetUninitializedObject(t);
        throw new InvalidOperationException($"No left-over value for {Name(f)} of {t.Name}: teach the test one");
    }

    [Fact]
    public void A_second_boot_finds_nothing_left_from_the_first()
    {
        var statics = MutableStatics();
        // With no fields found, the loops below would check nothing and the test would pass.
        Assert.NotEmpty(statics);

        Dictionary<FieldInfo, object?> fresh, leftOver;
        using (var first = new TestApp(new HeadlessOptions { Width = 720, Height = 1600 }))
        {
            // Read before anything is played: this is the state a boot gives, which the second one
            // must match.
            fresh = statics.ToDictionary(f => f, f => f.GetValue(null));
            // A match played up to the game screen on a tall display: a goal drawn, the panels anchored.
            MatchSetup.Players(false, ("Ana", ColorPinType.Red, 1000), ("Bia", ColorPinType.Blue, 1000));
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.Goal);
            first.Drive.Frames(3);
            while (TestMatch.M.goalId == 0) TestMatch.M.goalId = first.Loop.Random.Range(0, MyUtil.GOALS.Count);
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
            first.Drive.Frames(3);
            // And whatever else a run could have put anywhere.
            foreach (var f in statics) f.SetValue(null, Dirty(f, f.GetValue(null), first.Loop));
            // Read back from the fields while the first app is still alive, so it holds the very
            // references planted.
            leftOver = statics.ToDictionary(f => f, f => f.GetValue(null));
        }

        // Same options as the first boot, so a difference comes from what was left behind and not
        // from another display size.
        using var second = new TestApp(new HeadlessOptions { Width = 720, Height = 1600 });
        var stale = new List<string>();
        foreach (var f in statics)
        {
            object? now = f.GetValue(null), before = leftOver[f], then = fresh[f];
            // An object is stale if it is still the planted instance, or if it is null where the
            // first boot gave one, or the reverse. Two different instances pass without their
            // contents being compared.
            if (IsValueLike(f.FieldType))
            {
                // An int that boots as 0 was planted as at least 7 if play left it alone; not
                // reset, it reads "is 7, a boot gives 0".
                if (Describe(now) != Describe(then)) stale.Add($"{Name(f)} is {Describe(now)}, a boot gives {Describe(then)}");
            }
            else if (before != null && ReferenceEquals(now, before)) stale.Add($"{Name(f)} still holds the first boot's {before.GetType().Name}");
            else if ((now == null) != (then == null)) stale.Add($"{Name(f)} is {Describe(now)}, a boot gives {Describe(then)}");
        }
        Assert.True(stale.Count == 0, string.Join("\n", stale));
        Assert.Equal("MainMenu", second.Loop.CurrentSceneName);
    }
}

using System.Reflection;

namespace MesaBank.Services;

/// <summary>
/// Every short sound of the app, and the one table that says which clip each plays and on which output:
/// adding a sound is a value here with its <see cref="EffectAttribute"/> and its file in assets/sounds/effects.
/// </summary>
public enum SoundEffectTypes
{
    [Effect("auctionPosition")] AuctionPosition = 0,
    [Effect("click1")] Click1 = 1,
    [Effect("click2")] Click2 = 2,
    [Effect("countdown")] Countdown = 3,
    [Effect("enterNumbers1")] EnterNumbers1 = 4,
    [Effect("enterNumbers2")] EnterNumbers2 = 5,
    [Effect("finish")] Finish = 6,
    [Effect("finishAuction")] FinishAuction = 7,
    [Effect("help")] Help = 8,
    [Effect("loseMoney")] LoseMoney = 9,
    [Effect("mortgage")] Mortgage = 10,
    [Effect("popup", EffectOutput.Popup)] Popup = 11,
    [Effect("printPaper")] Print = 12,
    [Effect("receiveMoney")] ReceiveMoney = 13,
    [Effect("redo")] Redo = 14,
    [Effect("retrievePlace")] RetrievePlace = 15,
    [Effect("startAuction")] StartAuction = 16,
    /// <summary>The count of effects; not a sound.</summary>
    TOTAL = 17,
}

public enum MusicType
{
    Soundtrack1 = 0,
    TOTAL = 1,
}

/// <summary>The audio outputs an effect can play on: the popup sound has its own, so it never cuts another effect off.</summary>
public enum EffectOutput
{
    Effects,
    Popup,
}

/// <summary>The clip of an effect (its name is also its file's) and the output that plays it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EffectAttribute(string clip, EffectOutput output = EffectOutput.Effects) : Attribute
{
    public string Clip { get; } = clip;
    public EffectOutput Output { get; } = output;
}

/// <summary>The effects table, read once from <see cref="SoundEffectTypes"/>.</summary>
public static class SoundEffects
{
    public readonly record struct Row(SoundEffectTypes Sound, string Clip, EffectOutput Output);

    /// <summary>Every effect in value order; values without an <see cref="EffectAttribute"/> (such as TOTAL) are not sounds.</summary>
    public static readonly IReadOnlyList<Row> All = typeof(SoundEffectTypes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (value: (SoundEffectTypes)f.GetValue(null)!, effect: f.GetCustomAttribute<EffectAttribute>()))
        .Where(e => e.effect != null)
        .OrderBy(e => e.value)
        .Select(e => new Row(e.value, e.effect!.Clip, e.effect.Output))
        .ToArray();

    private static readonly Dictionary<SoundEffectTypes, Row> bySound = All.ToDictionary(r => r.Sound);

    public static bool TryGet(SoundEffectTypes sound, out Row row) => bySound.TryGetValue(sound, out row);
}

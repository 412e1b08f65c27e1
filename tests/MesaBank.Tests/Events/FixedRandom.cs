using MesaBank.Engine;

namespace MesaBank.Tests.Events;

/// <summary>
/// A random source the test decides: waits at a fixed point between their bounds, chances and card indices
/// from queues. Every draw is recorded, so a test can tell which draws the scheduler made.
/// </summary>
public sealed class FixedRandom : IRandom
{
    /// <summary>Where a float draw lands between its bounds: 0 the lower, 1 the upper.</summary>
    public float WaitFraction;
    /// <summary>Draws from 0 to 99, the chance of a card; <see cref="DefaultChance"/> once the queue is empty.</summary>
    public Queue<int> Chances { get; } = new();
    public int DefaultChance;
    /// <summary>Any other integer draw, the card index; once empty, the draws walk through the range.</summary>
    public Queue<int> Cards { get; } = new();
    public List<(float min, float max)> FloatDraws { get; } = new();
    public List<(int min, int max)> IntDraws { get; } = new();
    private int walk;

    public int Range(int minInclusive, int maxExclusive)
    {
        IntDraws.Add((minInclusive, maxExclusive));
        if (minInclusive == 0 && maxExclusive == 100) return Chances.Count > 0 ? Chances.Dequeue() : DefaultChance;
        if (Cards.Count > 0) return Cards.Dequeue();
        return minInclusive + walk++ % (maxExclusive - minInclusive);
    }

    public float Range(float min, float max)
    {
        FloatDraws.Add((min, max));
        return min + WaitFraction * (max - min);
    }

    public IRandom CreateSeeded() => this;

    public int ChanceDraws => IntDraws.Count(d => d == (0, 100));
}

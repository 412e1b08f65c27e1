using System.Security.Cryptography;
using System.Text.RegularExpressions;
using MesaBank.Core;

namespace MesaBank.Tests.Robustness;

/// <summary>
/// A mutational fuzzer for the saved-game reader. It mutates real saves (bit flips, interesting bytes,
/// length fields, cuts, splices) and keeps every input whose outcome it has not seen before: the decoder's
/// verdict stands in for coverage. An outcome is either a match that passed every check or the kind of refusal.
/// </summary>
public sealed class SavedGameFuzzer(int seed)
{
    private readonly Random random = new(seed);
    private static readonly byte[] Interesting = { 0, 1, 0x7F, 0x80, 0xFF, 0x0F, 0x10, 0x11, 0x0A };

    public Dictionary<string, byte[]> Found { get; } = new();

    /// <summary>What the reader makes of an input; it must never throw anything but a refusal.</summary>
    public static string Outcome(byte[] input)
    {
        try
        {
            using var ms = new MemoryStream(input, writable: false);
            var m = SaveGameDecoder.Decode(ms);
            return $"match:{m.players.Count}p";
        }
        catch (Exception ex)
        {
            // Numbers in messages (offsets, ids) would make every input look new.
            return ex.GetType().Name + ":" + Regex.Replace(ex.Message, "[0-9]+", "#");
        }
    }

    public void Run(IReadOnlyList<byte[]> seeds, int iterations)
    {
        foreach (var s in seeds) Keep(s);
        var pool = new List<byte[]>(seeds);
        for (int i = 0; i < iterations; i++)
        {
            var input = Mutate(pool[random.Next(pool.Count)], pool);
            if (Keep(input)) pool.Add(input);
        }
    }

    private bool Keep(byte[] input)
    {
        var outcome = Outcome(input);
        if (Found.ContainsKey(outcome)) return false;
        Found[outcome] = input;
        return true;
    }

    private byte[] Mutate(byte[] source, List<byte[]> pool)
    {
        var b = (byte[])source.Clone();
        int rounds = 1 + random.Next(4);
        for (int r = 0; r < rounds && b.Length > 0; r++)
        {
            int at = random.Next(b.Length);
            switch (random.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b[at] = Interesting[random.Next(Interesting.Length)]; break;
                case 2:
                    // A length or id field: a little-endian int to an edge value.
                    if (at + 4 <= b.Length)
                    {
                        int[] edges = { 0, -1, int.MaxValue, int.MinValue, 0x10000, 7, 64 };
                        BitConverter.GetBytes(edges[random.Next(edges.Length)]).CopyTo(b, at);
                    }
                    break;
                case 3: b = b[..at]; break;
                case 4:
                {
                    int len = Math.Min(b.Length - at, 1 + random.Next(32));
                    b = b[..at].Concat(b[(at + len)..]).ToArray();
                    break;
                }
                case 5:
                {
                    // Splice in a piece of another input.
                    var other = pool[random.Next(pool.Count)];
                    int from = random.Next(other.Length);
                    int len = Math.Min(other.Length - from, 1 + random.Next(64));
                    b = b[..at].Concat(other.AsSpan(from, len).ToArray()).Concat(b[at..]).ToArray();
                    break;
                }
                case 6:
                {
                    int len = Math.Min(b.Length - at, 1 + random.Next(16));
                    b = b[..at].Concat(b.AsSpan(at, len).ToArray()).Concat(b[at..]).ToArray();
                    break;
                }
                default: b[at] = (byte)random.Next(256); break;
            }
        }
        return b;
    }

    public static string NameOf(byte[] input) => Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant() + ".bkk";
}

namespace MesaBank.Core;

/// <summary>
/// Every player's balance after the opening and after each operation that stands, kept as the history grows
/// so that the chart opens in the same time at any length. The newest points are kept as they are (an undo
/// takes the latest back); older ones go into buckets that keep their lowest and highest balance, and the
/// buckets merge pairwise when all are in use, so the series never takes more than <see cref="MaxBuckets"/>
/// of them a player. Up to that many points nothing is merged and the chart draws every one.
/// </summary>
public sealed class BalanceSeries
{
    public const int MaxBuckets = 4096;
    /// <summary>Points kept whole at the end, for the undos that follow each other.</summary>
    public const int TailPoints = 64;

    private struct Bucket
    {
        public int lowAt, highAt;
        public long low, high;
        public readonly bool Empty => lowAt < 0;
    }

    private sealed class Line(int id, int first)
    {
        public readonly int id = id;
        /// <summary>The first point this player is known at; before it the chart shows his present balance.</summary>
        public readonly int first = first;
        public long firstValue;
        public Bucket[] buckets = [];
        /// <summary>The values of the points in <see cref="tail"/>, aligned with it (those before <see cref="first"/> unused).</summary>
        public readonly List<long> tail = new();
    }

    private readonly List<Line> lines = new();
    /// <summary>The order of each point kept whole, oldest first.</summary>
    private readonly List<int> tail = new();
    private int bucketSize = 1, bucketCount, bucketed;
    /// <summary>The series no longer follows the history (an undo it could not take back): built again on the next read.</summary>
    private bool stale;

    /// <summary>The points: the opening (or resumed, or earlier) entry and every operation that stands.</summary>
    public int Count => bucketed + tail.Count;

    /// <summary>Whether points were merged into buckets, so that the chart draws each bucket's extremes.</summary>
    public bool Merged => bucketSize > 1;

    public void Clear()
    {
        lines.Clear();
        tail.Clear();
        bucketSize = 1;
        bucketCount = bucketed = 0;
        stale = false;
    }

    /// <summary>An entry was added to the history: it is the next point unless it was undone already.</summary>
    public void Add(HistoryEntry e)
    {
        if (stale || (!e.IsBarrier && e.undone)) return;
        int at = Count;
        var players = e.players;
        // Every player of the entry; one the series knows who is not in it keeps his last balance.
        int k = 0;
        foreach (var line in lines)
        {
            long v;
            if (k < players.Length && players[k].id == line.id) v = players[k++].money;
            else v = e.MoneyOf(line.id) ?? Last(line);
            line.tail.Add(v);
        }
        if (k < players.Length || lines.Count != players.Length)
            foreach (var p in players)
            {
                if (lines.Exists(l => l.id == p.id)) continue;
                var line = new Line(p.id, at) { firstValue = p.money };
                for (int i = 0; i < tail.Count; i++) line.tail.Add(0);
                line.tail.Add(p.money);
                lines.Add(line);
            }
        tail.Add(e.order);
        while (tail.Count > TailPoints) MoveOldestIntoBuckets();
    }

    /// <summary>
    /// The history marked <paramref name="e"/> undone: the latest point goes. Anything else (an older entry, or
    /// more undos in a row than are kept whole) makes the series build itself again from the history when read.
    /// </summary>
    public void Undo(HistoryEntry e)
    {
        if (stale) return;
        if (tail.Count <= 1 || tail[^1] != e.order)
        {
            stale = true;
            return;
        }
        tail.RemoveAt(tail.Count - 1);
        lines.RemoveAll(l => l.first >= Count);
        foreach (var line in lines) line.tail.RemoveAt(line.tail.Count - 1);
    }

    /// <summary>The series of <paramref name="entries"/>, built again from them when it stopped following them.</summary>
    public BalanceSeries Following(IReadOnlyList<HistoryEntry> entries)
    {
        if (!stale) return this;
        Rebuild(entries);
        return this;
    }

    /// <summary>Made again from the history's entries (a long history cut to its newest half, an odd undo).</summary>
    public void Rebuild(IReadOnlyList<HistoryEntry> entries)
    {
        Clear();
        foreach (var e in entries) Add(e);
    }

    /// <summary>
    /// One player's line as the chart draws it: every point while none were merged, otherwise the first and
    /// latest points, each bucket's lowest and highest in their order and the points kept whole; by index.
    /// A player the history does not know (or not from its start) shows <paramref name="unknown"/> there.
    /// </summary>
    public void Points(int playerId, long unknown, List<(int index, long value)> into)
    {
        into.Clear();
        int count = Count;
        if (count == 0) return;
        into.EnsureCapacity(2 * bucketCount + tail.Count + 3);
        var line = lines.Find(l => l.id == playerId);
        int first = line?.first ?? count;
        if (first > 0)
        {
            into.Add((0, unknown));
            if (first > 1) into.Add((first - 1, unknown));
        }
        if (line == null) return;
        if (first < bucketed)
        {
            into.Add((first, line.firstValue));
            for (int b = 0; b < bucketCount; b++)
            {
                var k = line.buckets[b];
                if (k.Empty) continue;
                int a = Math.Min(k.lowAt, k.highAt), z = Math.Max(k.lowAt, k.highAt);
                long va = a == k.lowAt ? k.low : k.high, vz = z == k.highAt ? k.high : k.low;
                if (a != into[^1].index) into.Add((a, va));
                if (z != a) into.Add((z, vz));
            }
        }
        for (int i = Math.Max(first, bucketed); i < count; i++)
        {
            var v = (i, line.tail[i - bucketed]);
            if (into.Count == 0 || into[^1].index != i) into.Add(v);
        }
    }

    private static readonly Bucket EmptyBucket = new() { lowAt = -1, highAt = -1 };

    private static long Last(Line line) => line.tail.Count > 0 ? line.tail[^1] : line.firstValue;

    private void MoveOldestIntoBuckets()
    {
        int at = bucketed;
        if (at / bucketSize >= MaxBuckets) MergePairs();
        int b = at / bucketSize;
        bool fresh = b == bucketCount;
        if (fresh) bucketCount++;
        foreach (var line in lines)
        {
            long v = line.tail[0];
            line.tail.RemoveAt(0);
            if (line.buckets.Length < bucketCount)
            {
                int was = line.buckets.Length;
                Array.Resize(ref line.buckets, Math.Min(MaxBuckets, Math.Max(bucketCount, was * 2)));
                for (int i = was; i < line.buckets.Length; i++) line.buckets[i] = EmptyBucket;
            }
            if (fresh) line.buckets[b] = EmptyBucket;
            if (at < line.first) continue;
            ref var k = ref line.buckets[b];
            if (k.Empty) k = new Bucket { lowAt = at, highAt = at, low = v, high = v };
            else
            {
                if (v < k.low) (k.lowAt, k.low) = (at, v);
                if (v > k.high) (k.highAt, k.high) = (at, v);
            }
        }
        tail.RemoveAt(0);
        bucketed++;
    }

    /// <summary>Every two neighbouring buckets become one, each keeping the earlier of equal extremes.</summary>
    private void MergePairs()
    {
        foreach (var line in lines)
        {
            var bs = line.buckets;
            for (int i = 0; i < bucketCount; i += 2)
            {
                var m = bs[i];
                if (i + 1 < bucketCount && !bs[i + 1].Empty)
                {
                    var n = bs[i + 1];
                    if (m.Empty) m = n;
                    else
                    {
                        if (n.low < m.low) (m.lowAt, m.low) = (n.lowAt, n.low);
                        if (n.high > m.high) (m.highAt, m.high) = (n.highAt, n.high);
                    }
                }
                bs[i / 2] = m;
            }
        }
        bucketCount = (bucketCount + 1) / 2;
        bucketSize *= 2;
    }
}

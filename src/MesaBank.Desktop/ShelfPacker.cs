namespace MesaBank.Desktop;

/// <summary>
/// Places rectangles in a fixed area on shelves (rows as tall as their first rectangle, filled left to right;
/// the last one grows taller when there is no room below it).
/// A freed rectangle is given to a later one that fits it, and a shelf's end comes back when its last ones are
/// freed; what cannot be placed waits for <see cref="Clear"/>.
/// </summary>
public sealed class ShelfPacker
{
    public readonly record struct Slot(int X, int Y, int W, int H)
    {
        public long Area => (long)W * H;
    }

    private sealed class Shelf
    {
        public int Y, H, End;
    }

    private readonly List<Shelf> shelves = new();
    private readonly List<Slot> free = new();
    private int bottom;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The area of the rectangles placed and not freed.</summary>
    public long Used { get; private set; }

    public bool TryPlace(int w, int h, out Slot slot)
    {
        slot = default;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        // The freed rectangle that wastes least, if it wastes less than the rectangle itself.
        int best = -1;
        for (int i = 0; i < free.Count; i++)
        {
            var f = free[i];
            if (f.W >= w && f.H >= h && f.Area <= 2L * w * h && (best < 0 || f.Area < free[best].Area)) best = i;
        }
        if (best >= 0)
        {
            var f = free[best];
            free.RemoveAt(best);
            if (f.W - w >= 8) free.Add(new Slot(f.X + w, f.Y, f.W - w, f.H));
            else w = f.W;
            return Take(new Slot(f.X, f.Y, w, f.H), out slot);
        }
        // A shelf not much taller than the rectangle, with room at its end.
        foreach (var s in shelves)
            if (s.H >= h && s.H <= h + h / 2 + 8 && s.End + w <= Width)
            {
                var at = new Slot(s.End, s.Y, w, s.H);
                s.End += w;
                return Take(at, out slot);
            }
        if (bottom + h <= Height)
        {
            shelves.Add(new Shelf { Y = bottom, H = h, End = w });
            bottom += h;
            return Take(new Slot(0, bottom - h, w, h), out slot);
        }
        // No room below: the last shelf grows to the rectangle's height, if the area has it.
        if (shelves.Count > 0 && shelves[^1] is var last && last.End + w <= Width && last.Y + h <= Height && h > last.H)
        {
            last.H = h;
            bottom = last.Y + h;
            var at = new Slot(last.End, last.Y, w, h);
            last.End += w;
            return Take(at, out slot);
        }
        return false;
    }

    private bool Take(Slot s, out Slot slot)
    {
        slot = s;
        Used += s.Area;
        return true;
    }

    public void Free(Slot slot)
    {
        Used -= slot.Area;
        free.Add(slot);
        // Free rectangles at a shelf's end give the end back, and an empty last shelf gives its height back.
        var shelf = shelves.Find(s => s.Y == slot.Y);
        if (shelf == null) return;
        for (int i = free.FindIndex(f => f.Y == shelf.Y && f.X + f.W == shelf.End); i >= 0;
             i = free.FindIndex(f => f.Y == shelf.Y && f.X + f.W == shelf.End))
        {
            shelf.End = free[i].X;
            free.RemoveAt(i);
        }
        while (shelves.Count > 0 && shelves[^1].End == 0)
        {
            bottom = shelves[^1].Y;
            shelves.RemoveAt(shelves.Count - 1);
        }
    }

    /// <summary>Forgets every rectangle placed.</summary>
    public void Clear()
    {
        shelves.Clear();
        free.Clear();
        bottom = 0;
        Used = 0;
    }
}

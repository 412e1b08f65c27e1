using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// A picture made on the CPU once and drawn as one texture (<see cref="IRenderer.DrawBitmap"/>): premultiplied
/// RGBA, row by row from the top, with anti-aliased thick lines. A line is gathered segment by segment as
/// coverage, the most of its segments at each pixel, and laid over what is below when it ends, so its joins
/// and overlaps are no darker than the line itself.
/// </summary>
public sealed class Bitmap
{
    /// <summary>The largest side: a picture of the window's size at most, however wrong a caller's size.</summary>
    public const int MaxSide = 8192;

    private byte[] pixels = [];
    // The line being gathered by Segment, and those gathered side by side by Lines.
    private readonly Coverage line = new();
    private readonly List<Coverage> layers = new();
    // One scratch coverage a band of rows: the bands are painted side by side.
    private readonly List<byte[]> scratch = new();
    // Each band's rows' painted columns, from and to (inclusive; from > to when none), so a line's coverage
    // is laid and cleared only where its segments fell.
    private readonly List<int[]> spans = new();

    public Bitmap(int width, int height) => Reset(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Changes whenever the pixels do: the window uploads the picture again only then.</summary>
    public int Version { get; private set; }

    /// <summary>Premultiplied RGBA, four bytes a pixel, <see cref="Width"/> pixels a row.</summary>
    public ReadOnlySpan<byte> Pixels => pixels.AsSpan(0, Width * Height * 4);

    /// <summary>The pixel's premultiplied red, green, blue and alpha, 0 to 255.</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>A clear picture of that size (each side within 0 to <see cref="MaxSide"/>); what was drawn is gone.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Clamp(width, 0, MaxSide);
        Height = Math.Clamp(height, 0, MaxSide);
        int n = Width * Height;
        // The array only grows, so a picture made again at its size allocates nothing.
        if (pixels.Length < n * 4) pixels = new byte[n * 4];
        else Array.Clear(pixels, 0, n * 4);
        line.Segments.Clear();
        Version++;
    }

    /// <summary>
    /// Adds a segment to the line being gathered, in pixels of the picture (a pixel's centre at +0.5): a solid
    /// core with a one-pixel fade at its sides and square ends, as the window's fading rims draw a line.
    /// </summary>
    public void Segment(Vector2 a, Vector2 b, float thickness) => line.Segment(a, b, thickness);

    /// <summary>Lays the line gathered since the last one over the picture in its colour, and starts the next.</summary>
    public void EndLine(Color4 color)
    {
        Paint(new[] { line }, new[] { color }, 1);
        line.Segments.Clear();
    }

    /// <summary>
    /// Several lines, each gathered on its own (<paramref name="gather"/> adds line n's segments), then laid over
    /// the picture in their order, each in its colour. With <paramref name="sideBySide"/> (worth it for thousands
    /// of segments, not for a few) the lines are gathered and the picture's bands of rows painted on the thread
    /// pool: the same pixels either way.
    /// </summary>
    public void Lines(int count, Action<int, Coverage> gather, Func<int, Color4> colorOf, bool sideBySide)
    {
        while (layers.Count < count) layers.Add(new Coverage());
        var lines = layers.GetRange(0, count).ToArray();
        foreach (var l in lines) l.Segments.Clear();
        if (sideBySide) Parallel.For(0, count, n => gather(n, lines[n]));
        else for (int n = 0; n < count; n++) gather(n, lines[n]);
        var colors = new Color4[count];
        for (int n = 0; n < count; n++) colors[n] = colorOf(n);
        // A band a processor, up to 16: the lines crowd some rows, and narrower bands share them out better.
        Paint(lines, colors, sideBySide ? Math.Clamp(Environment.ProcessorCount, 1, 16) : 1);
    }

    /// <summary>What a line puts on the picture: its segments, rasterised when it is laid.</summary>
    public sealed class Coverage
    {
        internal readonly List<(Vector2 a, Vector2 b, float thickness)> Segments = new();

        /// <summary>Adds a segment, as <see cref="Bitmap.Segment"/> does.</summary>
        public void Segment(Vector2 a, Vector2 b, float thickness) => Segments.Add((a, b, thickness));
    }

    /// <summary>Rasterises and lays the lines in order, band of rows by band, each band on its own.</summary>
    private void Paint(Coverage[] lines, Color4[] colors, int bands)
    {
        if (Width == 0 || Height == 0) return;
        bands = Math.Clamp(bands, 1, Height);
        int rows = (Height + bands - 1) / bands;
        while (scratch.Count < bands) scratch.Add([]);
        while (spans.Count < bands) spans.Add([]);
        for (int k = 0; k < bands; k++)
        {
            if (scratch[k].Length < rows * Width) scratch[k] = new byte[rows * Width];
            if (spans[k].Length < rows * 2) spans[k] = new int[rows * 2];
        }
        void Band(int k)
        {
            int from = k * rows, to = Math.Min(Height, from + rows);
            var cells = scratch[k];
            var span = spans[k];
            for (int y = 0; y < to - from; y++) (span[2 * y], span[2 * y + 1]) = (int.MaxValue, -1);
            for (int n = 0; n < lines.Length; n++)
            {
                var box = new Box();
                foreach (var (a, b, t) in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines[n].Segments))
                    Rasterise(a, b, t, cells, span, Width, from, to, ref box);
                Lay(cells, span, from, box, colors[n]);
            }
        }
        if (bands == 1) Band(0);
        else Parallel.For(0, bands, Band);
        Version++;
    }

    /// <summary>The part of a band's coverage that holds any, empty when x0 >= x1.</summary>
    private struct Box
    {
        public int x0, y0, x1, y1;
        public Box() { x0 = y0 = int.MaxValue; x1 = y1 = int.MinValue; }
    }

    /// <summary>
    /// Lays one line's coverage of the band starting at row <paramref name="from"/> in its colour, clearing it:
    /// each row only within the columns its segments painted, its clear runs skipped many bytes at a time.
    /// </summary>
    private void Lay(byte[] coverage, int[] spans, int from, Box box, Color4 color)
    {
        if (box.x0 >= box.x1 || box.y0 >= box.y1) return;
        float alpha = Math.Clamp(color.A, 0, 1);
        float r = Math.Clamp(color.R, 0, 1) * alpha, g = Math.Clamp(color.G, 0, 1) * alpha, b = Math.Clamp(color.B, 0, 1) * alpha;
        for (int y = box.y0; y < box.y1; y++)
        {
            int s = 2 * (y - from), x0 = spans[s], x1 = spans[s + 1] + 1;
            if (x0 >= x1) continue;
            spans[s] = int.MaxValue;
            spans[s + 1] = -1;
            int row = (y - from) * Width, at = y * Width;
            var cells = coverage.AsSpan(row + x0, x1 - x0);
            int x = 0;
            while (true)
            {
                int skip = cells[x..].IndexOfAnyExcept((byte)0);
                if (skip < 0) break;
                x += skip;
                for (; x < cells.Length && cells[x] != 0; x++)
                {
                    byte cv = cells[x];
                    cells[x] = 0;
                    float k = cv / 255f;
                    float sa = alpha * k, keep = 1 - sa;
                    int i = (at + x0 + x) * 4;
                    pixels[i] = (byte)(r * k * 255 + pixels[i] * keep + 0.5f);
                    pixels[i + 1] = (byte)(g * k * 255 + pixels[i + 1] * keep + 0.5f);
                    pixels[i + 2] = (byte)(b * k * 255 + pixels[i + 2] * keep + 0.5f);
                    pixels[i + 3] = (byte)(sa * 255 + pixels[i + 3] * keep + 0.5f);
                }
                if (x >= cells.Length) break;
            }
        }
    }

    /// <summary>
    /// One segment's coverage of the rows from <paramref name="rowStart"/> to <paramref name="rowEnd"/> (the band
    /// <paramref name="cells"/> holds), kept where it is more than what the line already has there.
    /// </summary>
    // Compiled optimised at once: a chart calls it thousands of times as it opens, before tiering would.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Rasterise(Vector2 a, Vector2 b, float thickness, byte[] cells, int[] spans, int width, int rowStart, int rowEnd, ref Box box)
    {
        int height = Height;
        // A band passes over the segments of the others' rows at once.
        float reachY = thickness / 2 + 2;
        if (MathF.Max(a.Y, b.Y) + reachY < rowStart || MathF.Min(a.Y, b.Y) - reachY > rowEnd) return;
        if (!(thickness > 0) || width == 0 || rowEnd <= rowStart) return;
        double h = Math.Min(thickness, MaxSide) / 2.0;
        double ax = a.X, ay = a.Y, bx = b.X, by = b.Y;
        if (!double.IsFinite(ax) || !double.IsFinite(ay) || !double.IsFinite(bx) || !double.IsFinite(by)) return;
        double dx = bx - ax, dy = by - ay, len = Math.Sqrt(dx * dx + dy * dy);
        if (len < 1e-4) return;
        dx /= len;
        dy /= len;
        // Clipped to the picture with room for its width, so far-off coordinates cost nothing and keep their precision.
        double m = h + 2;
        if (!Clip(ref ax, ref ay, ref bx, ref by, -m, -m, width + m, height + m)) return;
        len = (bx - ax) * dx + (by - ay) * dy;
        if (len < 1e-6) return;
        double reach = h + 0.5;
        // A pixel is covered where its centre lies within the segment grown by the fade: along it from -0.5
        // to len + 0.5, across it within reach. Each row's run of such centres comes from those two bands.
        double rise = reach * Math.Abs(dx) + 0.5 * Math.Abs(dy);
        double top = Math.Min(ay, by) - rise, bottom = Math.Max(ay, by) + rise;
        int rowFrom = Math.Max(rowStart, (int)Math.Floor(top)), rowTo = Math.Min(rowEnd - 1, (int)Math.Ceiling(bottom));
        double invDx = Math.Abs(dx) < 1e-12 ? 0 : 1 / dx, invDy = Math.Abs(dy) < 1e-12 ? 0 : 1 / dy;
        for (int y = rowFrom; y <= rowTo; y++)
        {
            double py = y + 0.5 - ay;
            // along(x) = px dx + py dy, across(x) = py dx - px dy, with px = x + 0.5 - ax.
            double left = -ax - 1, right = width - ax + 1;
            if (!Band(dx, invDx, py * dy, -0.5, len + 0.5, ref left, ref right) || !Band(-dy, -invDy, py * dx, -reach, reach, ref left, ref right)) continue;
            int colFrom = Math.Max(0, Ceiling(left + ax - 0.5)), colTo = Math.Min(width - 1, Floor(right + ax - 0.5));
            if (colFrom > colTo) continue;
            float along = (float)((colFrom + 0.5 - ax) * dx + py * dy), across = (float)(py * dx - (colFrom + 0.5 - ax) * dy);
            float stepAlong = (float)dx, stepAcross = (float)-dy, flen = (float)len, freach = (float)reach;
            int row = (y - rowStart) * width;
            bool any = false;
            for (int x = colFrom; x <= colTo; x++, along += stepAlong, across += stepAcross)
            {
                // Plain comparisons rather than MathF's, which keep NaN and the sign of zero: none come here.
                float side = freach - (across < 0 ? -across : across), over = along - flen, end = 0.5f - (-along > over ? -along : over);
                if (side <= 0 || end <= 0) continue;
                float c = (side < 1 ? side : 1) * (end < 1 ? end : 1);
                byte v = (byte)(c * 255 + 0.5f);
                ref byte held = ref cells[row + x];
                if (v > held) held = v;
                any = true;
            }
            if (!any) continue;
            int s = 2 * (y - rowStart);
            if (colFrom < spans[s]) spans[s] = colFrom;
            if (colTo > spans[s + 1]) spans[s + 1] = colTo;
            box.x0 = Math.Min(box.x0, colFrom);
            box.x1 = Math.Max(box.x1, colTo + 1);
            box.y0 = Math.Min(box.y0, y);
            box.y1 = Math.Max(box.y1, y + 1);
        }
    }

    /// <summary>Narrows [left, right] to the px where k px + c lies within [lo, hi]; false when nothing is left.</summary>
    private static bool Band(double k, double invK, double c, double lo, double hi, ref double left, ref double right)
    {
        if (Math.Abs(k) < 1e-12) return c >= lo && c <= hi;
        double a = (lo - c) * invK, b = (hi - c) * invK;
        if (a > b) (a, b) = (b, a);
        // Plain comparisons: no NaN comes here, and Math's keep it at a cost paid every row of every segment.
        if (a > left) left = a;
        if (b < right) right = b;
        return left <= right;
    }

    // A row's columns lie within about a picture's width of 0 (Band starts them there), where these agree with
    // Math's and cost no call where the processor has no rounding instruction.
    private static int Ceiling(double v)
    {
        int i = (int)v;
        return i < v ? i + 1 : i;
    }

    private static int Floor(double v)
    {
        int i = (int)v;
        return i > v ? i - 1 : i;
    }

    /// <summary>Liang–Barsky: the part of the segment inside the rectangle, or false when none is.</summary>
    private static bool Clip(ref double ax, ref double ay, ref double bx, ref double by, double left, double top, double right, double bottom)
    {
        double t0 = 0, t1 = 1, dx = bx - ax, dy = by - ay;
        if (!Edge(-dx, ax - left, ref t0, ref t1) || !Edge(dx, right - ax, ref t0, ref t1)
            || !Edge(-dy, ay - top, ref t0, ref t1) || !Edge(dy, bottom - ay, ref t0, ref t1)) return false;
        double sx = ax, sy = ay;
        ax = sx + dx * t0; ay = sy + dy * t0;
        bx = sx + dx * t1; by = sy + dy * t1;
        return true;
    }

    private static bool Edge(double p, double q, ref double t0, ref double t1)
    {
        if (p == 0) return q >= 0;
        double t = q / p;
        if (p < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }
}

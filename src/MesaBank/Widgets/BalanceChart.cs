using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// Every player's balance through the match, one line each in his colour, over the operations. The vertical
/// axis reads in the app's money text; every text is at least the smallest size the screens use.
/// </summary>
public sealed class BalanceChart : Component
{
    public const float LABEL_SIZE = 22;

    /// <summary>
    /// One line: its colour, its points by operation (every one, or in a long match each stretch's lowest and
    /// highest, from <see cref="BalanceSeries.Points"/>) and its player's colour, whose symbol ends it.
    /// </summary>
    public readonly List<(Color4 color, List<(int index, long value)> points, ColorPinType? pin)> lines = new();

    /// <summary>How many points the lines run over: the opening and every operation that stands.</summary>
    public int points;

    /// <summary>Dash and gap lengths of each colour's line, so that lines crossing are told apart without colour.</summary>
    private static readonly float[][] Dashes =
    {
        Array.Empty<float>(), new float[] { 26, 10 }, new float[] { 8, 8 }, new float[] { 26, 8, 6, 8 }, new float[] { 14, 14 }, new float[] { 4, 8 },
    };
    public Color4 ink = Theme.InkSoft;
    public Color4 grid = Theme.CardLine;

    public override bool Draws => true;

    /// <summary>The lines of the match's players from the series the history keeps: the same work at any length.</summary>
    public void FromHistory() => FromHistory(Matches.Current);

    /// <summary>The lines of <paramref name="match"/>'s players from the series its history keeps.</summary>
    public void FromHistory(Match match)
    {
        lines.Clear();
        LinesChanged();
        points = LinesOf(match, lines);
    }

    /// <summary>Each player's line of <paramref name="match"/>, by id, into <paramref name="into"/>; how many points they run over.</summary>
    internal static int LinesOf(Match match, List<(Color4 color, List<(int index, long value)> points, ColorPinType? pin)> into)
    {
        var series = match.history.Series;
        foreach (var p in match.players.OrderBy(p => p.id))
        {
            var line = new List<(int, long)>();
            series.Points(p.id, p.money, line);
            into.Add((PlayerSymbols.Shade(p.pinColorEnum), line, p.pinColorEnum));
        }
        return series.Count;
    }

    /// <summary>The axis values: from a round number at or under the least to one at or over the most.</summary>
    public static (long low, long high, long step) Axis(IEnumerable<long> values)
    {
        long min = long.MaxValue, max = long.MinValue;
        foreach (var v in values)
        {
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        return Axis(min, max);
    }

    // A loop of its own, compiled optimised at once: in the drawing method it would have the runtime compile
    // that whole method again mid-loop as the chart opens on a long match.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static (long min, long max) ValueRange(IReadOnlyList<(Color4 color, List<(int index, long value)> points, ColorPinType? pin)> lines)
    {
        long min = long.MaxValue, max = long.MinValue;
        for (int n = 0; n < lines.Count; n++)
            foreach (var (_, value) in lines[n].points)
            {
                min = Math.Min(min, value);
                max = Math.Max(max, value);
            }
        return (min, max);
    }

    private static (long low, long high, long step) Axis(long min, long max)
    {
        if (min > max) (min, max) = (0, 1);
        if (min > 0 && min < max / 3) min = 0;
        if (max == min) max = min + 1;
        long step = MatchFacts.NiceStep(max - min, 4);
        long low = FloorTo(min, step), high = -FloorTo(-max, step);
        return (low, high, step);
    }

    private static long FloorTo(long v, long step) => v >= 0 ? v / step * step : -((-v + step - 1) / step * step);

    /// <summary>
    /// Where the plot lies in a chart of that size (relative to its top-left), how thick its lines are and the
    /// area their picture covers: room for the widest amount on the left and the operation numbers below.
    /// </summary>
    private static (RectF plot, RectF area, float thick) Geometry(IRenderer r, float width, float height, (long low, long high, long step) axis, int points)
    {
        var (low, high, step) = axis;
        float labelW = 0;
        for (long v = low; v <= high; v += step) labelW = MathF.Max(labelW, r.MeasureText(Money(v), LABEL_SIZE, false).X);
        var plot = new RectF(labelW + 14, 14, width - labelW - 28, height - 14 - LABEL_SIZE - 16);
        float thick = points > 60 ? 3 : 4;
        float margin = thick / 2 + 2;
        return (plot, new RectF(plot.X - margin, plot.Y - margin, plot.W + 2 * margin, plot.H + 2 * margin), thick);
    }

    /// <summary>The renderer's window pixels per reference pixel, 1 where it gives none that makes sense.</summary>
    private static float ScaleOf(IRenderer r) => r.Scale > 0 && float.IsFinite(r.Scale) ? r.Scale : 1;

    /// <summary>
    /// What the lines' picture of these lines would be made from in a chart of that size drawn by
    /// <paramref name="r"/> at that opacity: the same as the chart's own when it opens so, to the bit.
    /// </summary>
    internal static PictureInput InputFor(IRenderer r, float width, float height, float alpha,
        IReadOnlyList<(Color4 color, List<(int index, long value)> points, ColorPinType? pin)> lines, int points)
    {
        var (min, max) = ValueRange(lines);
        var axis = Axis(min, max);
        var (_, area, thick) = Geometry(r, width, height, axis, points);
        return new PictureInput(lines.ToArray(), points, area.W, area.H, ScaleOf(r), thick, alpha, axis.low, axis.high);
    }

    public override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        var rect = ctx.Rect;
        float a = ctx.Alpha;
        // Each line's points hold its lowest and highest balance, so the axis is that of every value.
        // Read once for the lines, not every frame: they hold thousands of points in a long match.
        if (axisFor != linesVersion)
        {
            axisFor = linesVersion;
            var (min, max) = ValueRange(lines);
            axis = Axis(min, max);
        }
        var (low, high, step) = axis;
        var (inner, area, thick) = Geometry(r, rect.W, rect.H, axis, points);
        var plot = new RectF(rect.X + inner.X, rect.Y + inner.Y, inner.W, inner.H);
        area = new RectF(rect.X + area.X, rect.Y + area.Y, area.W, area.H);
        float Y(long v) => At(plot, points, 0, v, low, high).Y;
        float X(int i) => At(plot, points, i, low, low, high).X;

        for (long v = low; v <= high; v += step)
        {
            float y = Y(v);
            r.Line(new Vector2(plot.X, y), new Vector2(plot.X + plot.W, y), v == 0 ? 3 : 2, (v == 0 ? ink : grid).Fade(a));
            var text = Money(v);
            var m = r.MeasureText(text, LABEL_SIZE, false);
            r.DrawText(text, new Vector2(plot.X - 10 - m.X, y - LABEL_SIZE / 2 - 1), LABEL_SIZE, false, ink.Fade(a));
        }
        // The operations along the bottom: the opening, then a few numbers.
        if (points > 0)
        {
            int every = Math.Max(1, (int)MatchFacts.NiceStep(Math.Max(1, points - 1), 4));
            for (int i = 0; i < points; i += every) BottomLabel(r, i == 0 ? "início" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), X(i), plot, a, i == 0);
            if ((points - 1) % every != 0 && points - 1 - (points - 1) / every * every > every / 2) BottomLabel(r, (points - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), X(points - 1), plot, a, false);
        }
        float scale = ScaleOf(r);
        // The dashed lines are one picture at the window's resolution, made again only when they, the plot's
        // size, the scale or the opacity change: at 10,000 operations thousands of dashes cost one texture a frame.
        var key = (area.W, area.H, scale, a, linesVersion);
        if (picture == null || pictureFor != key)
        {
            pictureFor = key;
            var input = new PictureInput(lines.ToArray(), points, area.W, area.H, scale, thick, a, low, high);
            // Painted ahead by the screen that opened the chart, from these very lines and this size: taken as
            // it is. Else, or when that painting failed or is late, painted here.
            string? why = null;
            if (Prepared?.Take(input, out why) is { } ahead)
            {
                picture = ahead.bitmap;
                drawnPoints = ahead.drawnPoints;
                borrowed = true;
                PaintedAhead++;
            }
            else
            {
                // Told once a chart: a resize paints again, and says nothing new.
                if (why != null && !missTold)
                {
                    missTold = true;
                    LoopOrNull?.Log.Info("Gráfico: linhas pintadas na abertura; a pintura antecipada " + why);
                }
                // A picture painted ahead is never painted over: another chart may be showing it.
                if (picture == null || borrowed) picture = new Bitmap(0, 0);
                borrowed = false;
                // The lines reduced once to the columns the window gives the plot (its width at the renderer's
                // scale), not the reference display's: a small window shows, and rasterises, fewer of them.
                float columns = Columns(input);
                if (reducedFor != (columns, points, lines.Count))
                {
                    reducedFor = (columns, points, lines.Count);
                    Reduce(input, reduced);
                }
                Paint(picture, input, reduced);
                drawnPoints = reduced.Take(lines.Count).Sum(l => l.Count);
            }
            Pictures++;
        }
        r.DrawBitmap(picture, area);
        for (int n = 0; n < lines.Count; n++)
        {
            var (color, values, pin) = lines[n];
            if (values.Count == 0) continue;
            var end = new Vector2(X(values[^1].index), Y(values[^1].value));
            if (pin is { } mark && (int)mark is >= 0 and < 6) PlayerSymbols.DrawMark(r, mark, end, 30, a);
            else
            {
                r.FillCircle(end, 7, Color4.White.Fade(a));
                r.FillCircle(end, 5, color.Fade(a));
            }
        }
    }

    /// <summary>How many times the lines' picture was made (tests: once across frames, again on a resize).</summary>
    public int Pictures { get; private set; }

    /// <summary>How many of those pictures were taken as painted ahead (tests).</summary>
    public int PaintedAhead { get; private set; }

    /// <summary>The picture the screen that opened the chart painted ahead, when it did.</summary>
    public ChartPicture? Prepared;

    /// <summary>The lines' picture as last made, none before the first frame.</summary>
    public Bitmap? Picture => picture;

    private Bitmap? picture;
    private bool borrowed, missTold;
    private (float w, float h, float scale, float alpha, int lines) pictureFor;
    private int linesVersion;
    private int axisFor = -1;
    private (long low, long high, long step) axis;

    /// <summary>Says that <see cref="lines"/> or <see cref="points"/> were changed in place, so the picture is made again.</summary>
    public void LinesChanged()
    {
        linesVersion++;
        reducedFor = (-1, -1, -1);
    }

    /// <summary>
    /// Everything the lines' picture is made from, the lines as they were: two equal inputs make the same pixels,
    /// wherever the chart stands on the display (the picture is laid out from its own top-left).
    /// </summary>
    internal sealed record PictureInput(
        (Color4 color, List<(int index, long value)> points, ColorPinType? pin)[] Lines,
        int Points, float Width, float Height, float Scale, float Thick, float Alpha, long Low, long High)
    {
        /// <summary>The same picture: the same sizes, scale, opacity and axis, and the same lines point for point.</summary>
        public bool SameAs(PictureInput other)
        {
            if (Points != other.Points || Width != other.Width || Height != other.Height || Scale != other.Scale
                || Thick != other.Thick || Alpha != other.Alpha || Low != other.Low || High != other.High
                || Lines.Length != other.Lines.Length) return false;
            for (int n = 0; n < Lines.Length; n++)
            {
                var (c, p, pin) = Lines[n];
                var (oc, op, opin) = other.Lines[n];
                if (c != oc || pin != opin) return false;
                if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(op))) return false;
            }
            return true;
        }
    }

    /// <summary>The pixel columns the window gives the plot, which the lines are reduced to.</summary>
    private static float Columns(PictureInput input)
    {
        float margin = input.Thick / 2 + 2;
        return Math.Min((input.Width - 2 * margin) * input.Scale, Bitmap.MaxSide);
    }

    /// <summary>Each line of <paramref name="input"/> reduced to its plot's columns, into <paramref name="into"/>.</summary>
    private static void Reduce(PictureInput input, List<List<(int index, long value)>> into)
    {
        float columns = Columns(input);
        while (into.Count < input.Lines.Length) into.Add(new List<(int, long)>());
        for (int n = 0; n < input.Lines.Length; n++) Reduce(input.Lines[n].points, input.Points, columns, into[n]);
    }

    /// <summary>
    /// The lines' picture of <paramref name="input"/> painted on the calling thread (which may be a worker:
    /// it reads only what it is given), its lines first reduced; how many points they were drawn through.
    /// </summary>
    internal static (Bitmap bitmap, int drawnPoints) Paint(PictureInput input)
    {
        var reduced = new List<List<(int index, long value)>>();
        Reduce(input, reduced);
        var bitmap = new Bitmap(0, 0);
        Paint(bitmap, input, reduced);
        return (bitmap, reduced.Take(input.Lines.Length).Sum(l => l.Count));
    }

    /// <summary>
    /// Every line in its dashes into the picture, at the input's scale in pixels a reference pixel, from the
    /// lines reduced to its columns: gathered side by side when they are long, then laid in their order, the first lowest.
    /// </summary>
    private static void Paint(Bitmap into, PictureInput input, List<List<(int index, long value)>> reduced)
    {
        float scale = input.Scale, margin = input.Thick / 2 + 2;
        into.Reset((int)MathF.Ceiling(input.Width * scale), (int)MathF.Ceiling(input.Height * scale));
        var plot = new RectF(margin, margin, input.Width - 2 * margin, input.Height - 2 * margin);
        var lines = input.Lines;
        into.Lines(lines.Length, (n, coverage) =>
        {
            var pen = new Pen(coverage, scale, input.Thick * scale);
            var pin = lines[n].pin;
            var dash = pin is { } pc && (int)pc is >= 0 and < 6 ? Dashes[(int)pc] : Dashes[0];
            float period = dash.Sum();
            float along = 0;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(reduced[n]);
            for (int k = 1; k < span.Length; k++)
            {
                var (i0, v0) = span[k - 1];
                var (i1, v1) = span[k];
                along = DashedLine(pen, At(plot, input.Points, i0, v0, input.Low, input.High), At(plot, input.Points, i1, v1, input.Low, input.High), dash, period, along);
            }
        }, n => lines[n].color.Fade(input.Alpha), sideBySide: reduced.Take(lines.Length).Sum(l => l.Count) > 1000);
    }

    private static Vector2 At(RectF plot, int points, int i, long v, long low, long high) => new(
        points <= 1 ? plot.X + plot.W / 2 : plot.X + plot.W * i / (points - 1),
        plot.Y + plot.H - (float)((double)(v - low) / (high - low)) * plot.H);

    /// <summary>Draws segments given in reference pixels into the picture's pixels.</summary>
    private readonly record struct Pen(Bitmap.Coverage Into, float Scale, float Thickness)
    {
        public void Segment(Vector2 a, Vector2 b) => Into.Segment(a * Scale, b * Scale, Thickness);
    }

    /// <summary>A segment drawn in the pattern's dashes, carrying on from where the last one left the pattern.</summary>
    private static float DashedLine(Pen pen, Vector2 from, Vector2 to, float[] dash, float period, float along)
    {
        float length = Vector2.Distance(from, to);
        if (dash.Length == 0 || length < 0.01f)
        {
            pen.Segment(from, to);
            return along + length;
        }
        float t = 0;
        while (t < length)
        {
            float phase = (along + t) % period;
            int k = 0;
            float start = 0;
            while (phase >= start + dash[k]) { start += dash[k]; k++; }
            float piece = MathF.Min(start + dash[k] - phase, length - t);
            if (k % 2 == 0) pen.Segment(Vector2.Lerp(from, to, t / length), Vector2.Lerp(from, to, (t + piece) / length));
            t += MathF.Max(piece, 0.01f);
        }
        return along + length;
    }

    private readonly List<List<(int index, long value)>> reduced = new();

    /// <summary>How many points the lines are drawn through, after their reduction to the window's columns (tests).</summary>
    internal int DrawnPoints => drawnPoints;
    private int drawnPoints;
    private (float width, int points, int lines) reducedFor = (-1, -1, -1);

    /// <summary>
    /// The points of a line that a plot of that width can show: where several operations share a pixel column,
    /// only the lowest and the highest of them, in their order. The line looks the same and costs the same to
    /// draw at 10,000 operations as at a few hundred. <paramref name="values"/> are the line's points by index,
    /// the first and the last among them, of <paramref name="points"/> in all.
    /// </summary>
    // Compiled optimised at once: it runs as the chart opens, over thousands of points, before tiering would.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Reduce(IReadOnlyList<(int index, long value)> values, int points, float width, List<(int index, long value)> into) =>
        Reduce(values is List<(int, long)> list ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list) : values.ToArray(), points, width, into);

    // Over a span: the chart's lines are lists, read without a call a point.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Reduce(ReadOnlySpan<(int index, long value)> values, int points, float width, List<(int index, long value)> into)
    {
        into.Clear();
        int columns = Math.Max(1, (int)MathF.Ceiling(width));
        if (points <= 2 * columns || points <= 1)
        {
            into.AddRange(values);
            return;
        }
        int column = -1, lo = 0, hi = 0;
        for (int i = 0; i < values.Length; i++)
        {
            int c = (int)((long)values[i].index * columns / points);
            if (c != column)
            {
                if (column >= 0) Emit(values, lo, hi, into);
                column = c;
                lo = hi = i;
                continue;
            }
            if (values[i].value < values[lo].value) lo = i;
            if (values[i].value > values[hi].value) hi = i;
        }
        Emit(values, lo, hi, into);
        // The ends stay where they are: the line starts at the opening and ends at the latest balance, where its dot is.
        if (into[0].index != values[0].index) into.Insert(0, values[0]);
        if (into[^1].index != values[^1].index) into.Add(values[^1]);
    }

    private static void Emit(ReadOnlySpan<(int index, long value)> values, int lo, int hi, List<(int, long)> into)
    {
        int first = Math.Min(lo, hi), second = Math.Max(lo, hi);
        into.Add(values[first]);
        if (second != first) into.Add(values[second]);
    }

    private void BottomLabel(IRenderer r, string text, float x, RectF plot, float a, bool first)
    {
        var m = r.MeasureText(text, LABEL_SIZE, false);
        float left = first ? x - 4 : x - m.X / 2;
        r.DrawText(text, new Vector2(left, plot.Y + plot.H + 8), LABEL_SIZE, false, ink.Fade(a));
    }

    private static string Money(long v) => (v < 0 ? "-$" : "$") + MyUtil.FormatTextMoney(Math.Abs(v));
}

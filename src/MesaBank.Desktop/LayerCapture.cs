using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>
/// The calls of one layer's subtree, kept relative to the layer's origin so that a move leaves them (and their
/// hash) as they are; also the box they cover. Draws nothing: the window renderer replays them.
/// </summary>
internal sealed class LayerCapture(IRenderer measurer) : IRenderer
{
    internal enum Op : byte { FillRect, FillRoundedRect, StrokeRoundedRect, FillCircle, StrokeCircle, Line, Triangle, Text, PushClip, PopClip, Bitmap }

    internal struct Call
    {
        public Op Op;
        public RectF R;
        public Vector2 A, B, C;
        public float F0, F1;
        public Color4 Color;
        public string? Text;
        public Bitmap? Picture;
        public bool Bold;
    }

    private readonly List<Call> calls = new(256);
    private ulong h;
    private float x0, y0, x1, y1;
    // The clips pushed inside the layer, each within the one before: a layer that leaves one open has it closed
    // when it ends, and what falls outside them does not count in the box.
    private readonly Stack<RectF> clips = new();

    public Node Node { get; private set; } = null!;
    /// <summary>The layer's origin on the display (reference pixels): the calls are relative to it.</summary>
    public Vector2 Origin { get; private set; }
    /// <summary>Window pixels a reference pixel, mixed into the hash: a resize draws the layer again.</summary>
    public float Scale { get; set; }
    public List<Call> Calls => calls;
    public ulong Hash => h;
    public bool IsEmpty => x1 <= x0 || y1 <= y0;
    /// <summary>The box the calls cover, relative to the origin, in reference pixels.</summary>
    public RectF Box => new(x0, y0, x1 - x0, y1 - y0);

    public void Start(Node node, Vector2 origin, float scale)
    {
        Node = node;
        Origin = origin;
        Scale = scale;
        calls.Clear();
        clips.Clear();
        h = 14695981039346656037UL;
        Mix(scale);
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
    }

    public void Finish()
    {
        while (clips.Count > 0) PopClip();
    }

    private void Mix(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));

    private void Mix(ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
    }

    // Places are hashed to a 64th of a reference pixel: the same panel moved comes out of the walk's sums a
    // rounding apart, which must not count as a change.
    private void MixPlace(float f) => Mix((ulong)(long)MathF.Round(f * 64));
    private void Mix(RectF r) { MixPlace(r.X); MixPlace(r.Y); MixPlace(r.W); MixPlace(r.H); }
    private void Mix(Vector2 v) { MixPlace(v.X); MixPlace(v.Y); }
    private void Mix(Color4 c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }

    private RectF Rel(RectF r) => new(r.X - Origin.X, r.Y - Origin.Y, r.W, r.H);
    private Vector2 Rel(Vector2 v) => v - Origin;

    /// <summary>Grows the covered box; <paramref name="margin"/> in reference pixels, past the fading rims.</summary>
    private void Cover(float ax, float ay, float bx, float by, float margin)
    {
        float m = margin + 2 / MathF.Max(Scale, 0.01f);
        float l = MathF.Min(ax, bx) - m, t = MathF.Min(ay, by) - m, r = MathF.Max(ax, bx) + m, b = MathF.Max(ay, by) + m;
        if (clips.Count > 0)
        {
            // A clip lands on whole window pixels: a pixel more on each side.
            var c = clips.Peek();
            float p = 1 / MathF.Max(Scale, 0.01f);
            l = MathF.Max(l, c.X - p);
            t = MathF.Max(t, c.Y - p);
            r = MathF.Min(r, c.X + c.W + p);
            b = MathF.Min(b, c.Y + c.H + p);
            if (r <= l || b <= t) return;
        }
        x0 = MathF.Min(x0, l);
        y0 = MathF.Min(y0, t);
        x1 = MathF.Max(x1, r);
        y1 = MathF.Max(y1, b);
    }

    private void Add(Call c) => calls.Add(c);

    public void FillRect(RectF r, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        r = Rel(r);
        Mix(1); Mix(r); Mix(c);
        Cover(r.X, r.Y, r.X + r.W, r.Y + r.H, 0);
        Add(new Call { Op = Op.FillRect, R = r, Color = c });
    }

    public void FillRoundedRect(RectF r, float radius, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        r = Rel(r);
        Mix(2); Mix(r); Mix(radius); Mix(c);
        Cover(r.X, r.Y, r.X + r.W, r.Y + r.H, 0);
        Add(new Call { Op = Op.FillRoundedRect, R = r, F0 = radius, Color = c });
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0 || thickness <= 0) return;
        r = Rel(r);
        Mix(3); Mix(r); Mix(radius); Mix(thickness); Mix(c);
        Cover(r.X, r.Y, r.X + r.W, r.Y + r.H, thickness);
        Add(new Call { Op = Op.StrokeRoundedRect, R = r, F0 = radius, F1 = thickness, Color = c });
    }

    public void FillCircle(Vector2 center, float radius, Color4 c)
    {
        if (radius <= 0 || c.A <= 0) return;
        center = Rel(center);
        Mix(4); Mix(center); Mix(radius); Mix(c);
        Cover(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, 0);
        Add(new Call { Op = Op.FillCircle, A = center, F0 = radius, Color = c });
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c)
    {
        if (radius <= 0 || c.A <= 0 || thickness <= 0) return;
        center = Rel(center);
        Mix(5); Mix(center); Mix(radius); Mix(thickness); Mix(c);
        Cover(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, 0);
        Add(new Call { Op = Op.StrokeCircle, A = center, F0 = radius, F1 = thickness, Color = c });
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        a = Rel(a);
        b = Rel(b);
        Mix(6); Mix(a); Mix(b); Mix(thickness); Mix(c);
        Cover(a.X, a.Y, b.X, b.Y, thickness);
        Add(new Call { Op = Op.Line, A = a, B = b, F0 = thickness, Color = c });
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col)
    {
        if (col.A <= 0) return;
        a = Rel(a);
        b = Rel(b);
        c = Rel(c);
        Mix(7); Mix(a); Mix(b); Mix(c); Mix(col);
        Cover(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
            MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), 0);
        Add(new Call { Op = Op.Triangle, A = a, B = b, C = c, Color = col });
    }

    public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color4 c)
    {
        if (text.Length == 0 || c.A <= 0 || size <= 0) return;
        topLeft = Rel(topLeft);
        Mix(8);
        foreach (var ch in text) Mix(ch);
        Mix(topLeft); Mix(size); Mix(bold ? 1UL : 0UL); Mix(c);
        // Glyphs reach past the measured line (descenders, accents, a stretched size): half a size all round.
        var s = measurer.MeasureText(text, size, bold);
        Cover(topLeft.X, topLeft.Y, topLeft.X + s.X, topLeft.Y + s.Y, size / 2);
        Add(new Call { Op = Op.Text, A = topLeft, F0 = size, Bold = bold, Color = c, Text = text });
    }

    public Vector2 MeasureText(string text, float size, bool bold) => measurer.MeasureText(text, size, bold);

    public void PushClip(RectF r)
    {
        r = Rel(r);
        Mix(9); Mix(r);
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(r) : r);
        Add(new Call { Op = Op.PushClip, R = r });
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        Mix(10);
        Add(new Call { Op = Op.PopClip });
    }

    public void DrawBitmap(Bitmap bitmap, RectF r)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0) return;
        r = Rel(r);
        // The picture by identity and version: its pixels changing draws the layer again.
        Mix(11); Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(bitmap)); Mix((ulong)bitmap.Version);
        Mix((ulong)bitmap.Width); Mix((ulong)bitmap.Height); Mix(r);
        float s = MathF.Max(Scale, 0.01f);
        Cover(r.X, r.Y, r.X + bitmap.Width / s, r.Y + bitmap.Height / s, 0);
        Add(new Call { Op = Op.Bitmap, R = r, Picture = bitmap });
    }

    /// <summary>Draws the calls through <paramref name="r"/>, whose offset places the origin.</summary>
    public void Replay(IRenderer r)
    {
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls))
        {
            switch (c.Op)
            {
                case Op.FillRect: r.FillRect(c.R, c.Color); break;
                case Op.FillRoundedRect: r.FillRoundedRect(c.R, c.F0, c.Color); break;
                case Op.StrokeRoundedRect: r.StrokeRoundedRect(c.R, c.F0, c.F1, c.Color); break;
                case Op.FillCircle: r.FillCircle(c.A, c.F0, c.Color); break;
                case Op.StrokeCircle: r.StrokeCircle(c.A, c.F0, c.F1, c.Color); break;
                case Op.Line: r.Line(c.A, c.B, c.F0, c.Color); break;
                case Op.Triangle: r.FillTriangle(c.A, c.B, c.C, c.Color); break;
                case Op.Text: r.DrawText(c.Text!, c.A, c.F0, c.Bold, c.Color); break;
                case Op.PushClip: r.PushClip(c.R); break;
                case Op.PopClip: r.PopClip(); break;
                case Op.Bitmap: r.DrawBitmap(c.Picture!, c.R); break;
            }
        }
    }
}

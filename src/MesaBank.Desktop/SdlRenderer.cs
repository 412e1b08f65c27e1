using System.Numerics;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// Draws the reference display into the window's viewport through SDL's geometry call. Every shape is a
/// triangle mesh built in window pixels with a one-pixel fading rim, so curves and slanted edges are smooth
/// without multisampling (which software OpenGL pays for on every pixel of every frame).
/// </summary>
public sealed unsafe partial class SdlRenderer : IRenderer, IDisposable
{
    private readonly SDL_Renderer* sdl;
    private readonly GlyphAtlas glyphs;
    private readonly Stack<RectF> clips = new();
    private readonly List<SDL_Vertex> vertices = new(4096);
    private readonly List<int> indices = new(8192);
    private SDL_Texture* batchTexture;
    // Scratch rings of the shape being built: the path in pixels and its outward normals.
    private readonly List<Vector2> path = new(256);
    private readonly List<Vector2> normals = new(256);

    public SdlRenderer(SDL_Renderer* renderer, FontFiles files, ILog log)
    {
        sdl = renderer;
        glyphs = new GlyphAtlas(renderer, files, log);
    }

    /// <summary>Geometry calls and triangles handed to SDL since the counts were last cleared.</summary>
    public long GeometryCalls, Triangles, GeometryTicks;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; set; } = 0.75f;
    public Vector2 Offset { get; set; }

    /// <summary>The viewport in window pixels; clips are kept inside it.</summary>
    public RectF Bounds { get; set; }

    private Vector2 P(Vector2 v) => Offset + v * Scale;

    private static SDL_FColor C(Color4 c, float alpha = 1f) => new()
    {
        r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1), a = Math.Clamp(c.A * alpha, 0, 1),
    };

    // ---- shapes ----

    public void FillRect(RectF r, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        path.Clear();
        var a = P(new Vector2(r.X, r.Y));
        var b = P(new Vector2(r.X + r.W, r.Y + r.H));
        path.Add(a); path.Add(new Vector2(b.X, a.Y)); path.Add(b); path.Add(new Vector2(a.X, b.Y));
        FillPath(c);
    }

    public void FillRoundedRect(RectF r, float radius, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0) return;
        path.Clear();
        AddRoundedRect(r, radius, 0);
        FillPath(c);
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A <= 0 || thickness <= 0) return;
        // The line lies outside the rectangle, as the window's earlier library drew it.
        path.Clear();
        AddRoundedRect(r, radius, thickness / 2);
        StrokePath(thickness * Scale, c);
    }

    public void FillCircle(Vector2 center, float radius, Color4 c)
    {
        if (radius <= 0 || c.A <= 0) return;
        path.Clear();
        AddArc(P(center), radius * Scale, 0, MathF.Tau, Segments(radius * Scale, MathF.Tau));
        FillPath(c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c)
    {
        if (radius <= 0 || c.A <= 0 || thickness <= 0) return;
        // The ring lies inside the radius.
        float t = MathF.Min(thickness, radius);
        path.Clear();
        float mid = (radius - t / 2) * Scale;
        AddArc(P(center), mid, 0, MathF.Tau, Segments(radius * Scale, MathF.Tau));
        StrokePath(t * Scale, c);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c)
    {
        if (c.A <= 0 || thickness <= 0) return;
        var pa = P(a);
        var pb = P(b);
        var d = pb - pa;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * Scale / 2);
        path.Clear();
        path.Add(pa + n); path.Add(pb + n); path.Add(pb - n); path.Add(pa - n);
        FillPath(c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col)
    {
        if (col.A <= 0) return;
        path.Clear();
        path.Add(P(a)); path.Add(P(b)); path.Add(P(c));
        // Pictures are built of triangles that share edges: a rim faded inside each would leave a seam
        // along every shared edge, so a triangle is solid to its edge and fades outside it only.
        FillPath(col, inside: 0, outside: 1);
    }

    private static int Segments(float radiusPx, float angle)
    {
        // About one segment per 2.5 pixels of arc: invisible facets at any size, few triangles when small.
        int n = (int)MathF.Ceiling(radiusPx * angle / 2.5f);
        return Math.Clamp(n, 3, 160);
    }

    private void AddArc(Vector2 c, float r, float from, float sweep, int segments, bool closed = true)
    {
        int count = closed ? segments : segments + 1;
        for (int i = 0; i < count; i++)
        {
            float a = from + sweep * i / segments;
            path.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>The outline of a rounded rectangle grown by <paramref name="grow"/> reference pixels, clockwise on screen.</summary>
    private void AddRoundedRect(RectF r, float radius, float grow)
    {
        float rad = Math.Clamp(radius, 0, MathF.Min(r.W, r.H) / 2) + grow;
        var tl = P(new Vector2(r.X - grow, r.Y - grow));
        var br = P(new Vector2(r.X + r.W + grow, r.Y + r.H + grow));
        float rp = rad * Scale;
        if (rp < 0.5f)
        {
            path.Add(tl); path.Add(new Vector2(br.X, tl.Y)); path.Add(br); path.Add(new Vector2(tl.X, br.Y));
            return;
        }
        int seg = Segments(rp, MathF.PI / 2);
        const float h = MathF.PI / 2;
        AddArc(new Vector2(br.X - rp, tl.Y + rp), rp, -h, h, seg, closed: false);
        AddArc(new Vector2(br.X - rp, br.Y - rp), rp, 0, h, seg, closed: false);
        AddArc(new Vector2(tl.X + rp, br.Y - rp), rp, h, h, seg, closed: false);
        AddArc(new Vector2(tl.X + rp, tl.Y + rp), rp, 2 * h, h, seg, closed: false);
    }

    /// <summary>Vertex normals of the closed path, pointing outward, with mitre length so that offsets keep edges parallel.</summary>
    private bool ComputeNormals()
    {
        normals.Clear();
        int n = path.Count;
        if (n < 3) return false;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = path[i];
            var q = path[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-6f) return false;
        // On screen (y down) a positive area is clockwise; the outward normal of edge p→q is then (dy, -dx).
        float sign = area > 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var prev = path[(i + n - 1) % n];
            var cur = path[i];
            var next = path[(i + 1) % n];
            var e0 = Normal(cur - prev, sign);
            var e1 = Normal(next - cur, sign);
            var m = e0 + e1;
            float ml = m.Length();
            if (ml < 1e-4f) { normals.Add(e1); continue; }
            m /= ml;
            float cos = Vector2.Dot(m, e1);
            normals.Add(m / MathF.Max(cos, 0.25f));
        }
        return true;
    }

    private static Vector2 Normal(Vector2 d, float sign)
    {
        float l = d.Length();
        if (l < 1e-6f) return Vector2.Zero;
        return new Vector2(d.Y, -d.X) * (sign / l);
    }

    /// <summary>Fills the convex path with a fading rim, by default half a pixel inside and outside its edge.</summary>
    private void FillPath(Color4 color, float inside = 0.5f, float outside = 0.5f)
    {
        RemoveDuplicatePoints();
        if (!ComputeNormals()) return;
        Use(null);
        int n = path.Count;
        int inner = vertices.Count;
        var solid = C(color);
        var clear = C(color, 0);
        for (int i = 0; i < n; i++) Add(path[i] - normals[i] * inside, solid);
        int outer = vertices.Count;
        for (int i = 0; i < n; i++) Add(path[i] + normals[i] * outside, clear);
        for (int i = 1; i < n - 1; i++) Tri(inner, inner + i, inner + i + 1);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(inner + i, outer + i, outer + j);
            Tri(inner + i, outer + j, inner + j);
        }
    }

    /// <summary>A band of the given width in pixels centred on the closed path, faded on both of its edges.</summary>
    private void StrokePath(float widthPx, Color4 color)
    {
        RemoveDuplicatePoints();
        if (!ComputeNormals()) return;
        Use(null);
        int n = path.Count;
        // A band thinner than a pixel is drawn one pixel wide and fainter, so it neither vanishes nor flickers.
        float alpha = 1;
        if (widthPx < 1) { alpha = widthPx; widthPx = 1; }
        float h = widthPx / 2;
        var solid = C(color, alpha);
        var clear = C(color, 0);
        float core = MathF.Max(h - 0.5f, 0);
        int o0 = vertices.Count;
        for (int i = 0; i < n; i++) Add(path[i] + normals[i] * (h + 0.5f), clear);
        int o1 = vertices.Count;
        for (int i = 0; i < n; i++) Add(path[i] + normals[i] * core, solid);
        int i1 = vertices.Count;
        for (int i = 0; i < n; i++) Add(path[i] - normals[i] * core, solid);
        int i0 = vertices.Count;
        for (int i = 0; i < n; i++) Add(path[i] - normals[i] * (h + 0.5f), clear);
        Band(o0, o1, n);
        Band(o1, i1, n);
        Band(i1, i0, n);
    }

    private void Band(int a, int b, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(a + i, b + i, b + j);
            Tri(a + i, b + j, a + j);
        }
    }

    private void RemoveDuplicatePoints()
    {
        for (int i = path.Count - 1; i > 0 && path.Count > 3; i--)
            if (Vector2.DistanceSquared(path[i], path[i - 1]) < 1e-6f) path.RemoveAt(i);
        if (path.Count > 3 && Vector2.DistanceSquared(path[0], path[^1]) < 1e-6f) path.RemoveAt(path.Count - 1);
    }

    private void Add(Vector2 p, SDL_FColor c) =>
        vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = p.X, y = p.Y }, color = c });

    private void Tri(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Starts a new batch when the texture changes; shapes use none.</summary>
    private void Use(SDL_Texture* texture)
    {
        if (texture == batchTexture) return;
        Flush();
        batchTexture = texture;
    }

    /// <summary>Hands the batch to SDL; called before a clip changes and at the end of a frame.</summary>
    public void Flush()
    {
        if (indices.Count == 0) { vertices.Clear(); return; }
        var vs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        var ix = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        glyphs.Upload();
        fixed (SDL_Vertex* v = vs)
        fixed (int* i = ix)
            SDL_RenderGeometry(sdl, batchTexture, v, vs.Length, i, ix.Length);
        GeometryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        GeometryCalls++;
        Triangles += ix.Length / 3;
        recorder?.Geometry(batchTexture, vs, ix);
        vertices.Clear();
        indices.Clear();
    }

    // ---- text ----

    public void DrawText(string text, Vector2 topLeft, float size, bool isBold, Color4 c)
    {
        if (text.Length == 0 || c.A <= 0 || size <= 0) return;
        float px = size * Scale;
        var col = C(c);
        var origin = P(topLeft);
        float lineY = origin.Y;
        float x = origin.X;
        var face = glyphs.Face(isBold);
        if (face.IsBuiltIn)
        {
            DrawBuiltIn(text, origin, px, col);
            return;
        }
        float baseline = face.Ascent(px);
        bool snap = glyphs.IsExactSize(px);
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                x = origin.X;
                lineY += px + 2 * Scale;
                continue;
            }
            var g = glyphs.Get(isBold, ch, px, out float k);
            if (g.Width > 0)
            {
                float gx = x + g.OffsetX * k, gy = lineY + baseline + g.OffsetY * k;
                // At the size it was rasterised a glyph lands on whole pixels, so its stems stay sharp.
                if (snap && MathF.Abs(k - 1) < 0.01f) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                Use(g.Texture());
                int b = vertices.Count;
                float w = g.Width * k, h = g.Height * k;
                AddUv(gx, gy, g.U0, g.V0, col);
                AddUv(gx + w, gy, g.U1, g.V0, col);
                AddUv(gx + w, gy + h, g.U1, g.V1, col);
                AddUv(gx, gy + h, g.U0, g.V1, col);
                Tri(b, b + 1, b + 2);
                Tri(b, b + 2, b + 3);
            }
            x += face.Advance(ch, px);
        }
    }

    private void DrawBuiltIn(string text, Vector2 origin, float px, SDL_FColor c)
    {
        Flush();
        float s = px / 8;
        SDL_SetRenderScale(sdl, s, s);
        SDL_SetRenderDrawColorFloat(sdl, c.r, c.g, c.b, c.a);
        SDL_RenderDebugText(sdl, origin.X / s, origin.Y / s, text);
        SDL_SetRenderScale(sdl, 1, 1);
    }

    /// <summary>A whole texture drawn untinted into the rectangle of window pixels, in the batch.</summary>
    private void TextureQuad(SDL_Texture* texture, float x, float y, float w, float h) => TextureQuad(texture, x, y, w, h, 0, 0, 1, 1);

    /// <summary>The part of a texture between the coordinates drawn untinted into the rectangle, in the batch.</summary>
    private void TextureQuad(SDL_Texture* texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Use(texture);
        var white = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
        int b = vertices.Count;
        AddUv(x, y, u0, v0, white);
        AddUv(x + w, y, u1, v0, white);
        AddUv(x + w, y + h, u1, v1, white);
        AddUv(x, y + h, u0, v1, white);
        Tri(b, b + 1, b + 2);
        Tri(b, b + 2, b + 3);
    }

    private void AddUv(float x, float y, float u, float v, SDL_FColor c) =>
        vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = x, y = y }, color = c, tex_coord = new SDL_FPoint { x = u, y = v } });

    public Vector2 MeasureText(string text, float size, bool isBold)
    {
        if (text.Length == 0) return new Vector2(0, size);
        // Measured from the font's own metrics in reference pixels, so layout does not depend on the window's size.
        var face = glyphs.Face(isBold);
        float w = 0, best = 0;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { best = MathF.Max(best, w); w = 0; lines++; continue; }
            w += face.Advance(ch, size);
        }
        return new Vector2(MathF.Max(best, w), size * lines + 2 * (lines - 1));
    }

    // ---- clipping ----

    public void PushClip(RectF r)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        Apply(clip);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        if (clips.Count > 0) Apply(clips.Peek());
        else ApplyWindow(Bounds);
    }

    private void Apply(RectF clip)
    {
        var a = P(new Vector2(clip.X, clip.Y));
        var w = new RectF(a.X, a.Y, clip.W * Scale, clip.H * Scale).Intersect(Bounds);
        ApplyWindow(w);
    }

    private void ApplyWindow(RectF w)
    {
        Flush();
        var rect = new SDL_Rect
        {
            x = (int)MathF.Floor(w.X), y = (int)MathF.Floor(w.Y),
            w = Math.Max(0, (int)MathF.Ceiling(w.X + w.W) - (int)MathF.Floor(w.X)),
            h = Math.Max(0, (int)MathF.Ceiling(w.Y + w.H) - (int)MathF.Floor(w.Y)),
        };
        SDL_SetRenderClipRect(sdl, &rect);
        recorder?.Clip(rect);
    }

    private FrameRecorder? recorder;

    /// <summary>Writes every drawn frame's calls into the folder, for a bare window to draw the very same picture.</summary>
    public void RecordFramesTo(string folder) => recorder = new FrameRecorder(folder);

    /// <summary>Starts a frame: the whole viewport is drawable.</summary>
    public void BeginFrame()
    {
        recorder?.Begin(Bounds);
        layerMoved = false;
        BeginLayers();
        BeginImages();
        clips.Clear();
        glyphs.BeginFrame();
        ApplyWindow(Bounds);
    }

    /// <summary>Ends a frame's drawing: the batch goes to SDL and the clip is lifted.</summary>
    public void EndFrame()
    {
        Flush();
        SDL_SetRenderClipRect(sdl, null);
        EndImages();
        recorder?.End();
        SweepLayers();
    }

    /// <summary>Whether the last frame drew text stretched from another size, or a layer a fraction of a pixel off, to be drawn again exactly.</summary>
    public bool NeedsRedraw => glyphs.Approximated || layerMoved;

    /// <summary>Draws every text from glyphs of its own size, even one that just changed size (for a screenshot).</summary>
    public bool ExactText { get => glyphs.Exact; set => glyphs.Exact = value; }

    /// <summary>Drops glyphs rasterised for sizes no longer shown (after a screen change).</summary>
    public void TrimGlyphs() => glyphs.TrimIfLarge();

    public void Dispose()
    {
        DropLayers();
        DisposeImages();
        glyphs.Dispose();
    }
}

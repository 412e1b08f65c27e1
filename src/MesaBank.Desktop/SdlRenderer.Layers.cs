using System.Numerics;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// Layers: a marked node's subtree is captured (<see cref="LayerCapture"/>), and while its calls hash the same
/// it is drawn as one textured quad wherever the node now is, so the rasteriser fills its pixels once instead
/// of every shape's triangles. The texture holds premultiplied colour (drawn over transparent) and is drawn so.
/// </summary>
public sealed unsafe partial class SdlRenderer
{
    private sealed class Layer
    {
        public SDL_Texture* Texture;
        public int W, H;
        public bool Valid;
        public ulong TextureHash;
        // Where the box's corner fell inside its first window pixel when the texture was drawn.
        public Vector2 Frac;
        public ulong LastHash;
        public Vector2 LastCorner;
        public long LastFrame = -10;
        public bool Stale;
    }

    // Texture memory stays bounded: a layer not drawn for this many drawn frames, or its node gone, is freed,
    // and beyond the pixel budget the least recently drawn go first.
    private const int KeepFrames = 120;
    private const long PixelBudget = 16L * 1024 * 1024 / 4;

    private readonly Dictionary<Node, Layer> layers = new();
    private LayerCapture? capture;
    private long drawnFrames;
    private bool layerMoved;
    private bool layersBroken;

    /// <summary>Whether marked subtrees are kept as textures; off, every layer is drawn straight.</summary>
    public bool Layers { get; set; } = true;

    /// <summary>Layer pictures drawn into their textures, and drawn from an unchanged texture, since the start.</summary>
    public long LayerRedraws, LayerReuses;

    /// <summary>The layer textures held now.</summary>
    public int LayerTextures => layers.Count(l => l.Value.Texture != null);

    /// <summary>The most layer textures, and their most pixels, held at the end of any frame so far.</summary>
    public int LayerTexturesPeak { get; private set; }
    public long LayerPixelsPeak { get; private set; }

    public IRenderer BeginLayer(Node node, RectF rect)
    {
        // One layer at a time: one inside another is drawn into it. Recorded frames are drawn straight, so the
        // bare window replays the picture's own calls.
        if (!Layers || layersBroken || recorder != null || capture != null) return this;
        var c = spare ?? new LayerCapture(this);
        spare = null;
        c.Start(node, new Vector2(rect.X, rect.Y), Scale);
        capture = c;
        return c;
    }

    private LayerCapture? spare;

    public void EndLayer()
    {
        var c = capture;
        if (c == null) return;
        capture = null;
        c.Finish();
        try { Compose(c); }
        finally { spare = c; }
    }

    private void Compose(LayerCapture c)
    {
        if (c.IsEmpty) return;
        var box = c.Box;
        var corner = Offset + (c.Origin + new Vector2(box.X, box.Y)) * Scale;
        // The texture starts on an even pixel: text snaps to whole pixels by rounding half to even, which then
        // gives the same pixel in the texture as in the window.
        var at = new Vector2(2 * MathF.Floor(corner.X / 2), 2 * MathF.Floor(corner.Y / 2));
        var frac = corner - at;
        // Two pixels more than the box (the corner falls up to two pixels into it), so that the texture's size
        // does not depend on where the corner falls.
        int w = (int)MathF.Ceiling(box.W * Scale) + 2, h = (int)MathF.Ceiling(box.H * Scale) + 2;
        if (w > 2 * Bounds.W + 64 || h > 2 * Bounds.H + 64 || w > 4096 || h > 4096)
        {
            Straight(c);
            return;
        }
        if (!layers.TryGetValue(c.Node, out var l)) layers[c.Node] = l = new Layer();
        bool changing = l.LastFrame == drawnFrames - 1 && l.LastHash != c.Hash;
        bool moved = l.LastFrame == drawnFrames - 1 && l.LastCorner != corner;
        l.LastHash = c.Hash;
        l.LastCorner = corner;
        l.LastFrame = drawnFrames;
        bool fits = l.Valid && !l.Stale && l.TextureHash == c.Hash && Holds(l, w, h);
        bool sameFrac = Vector2.DistanceSquared(l.Frac, frac) < 1e-6f;
        if (fits && (sameFrac || moved && !ExactText))
        {
            // While it moves the layer may land a fraction of a pixel off; once at rest it is drawn exactly.
            if (!sameFrac) layerMoved = true;
            LayerReuses++;
            Quad(l, new Vector2(MathF.Round(corner.X - l.Frac.X), MathF.Round(corner.Y - l.Frac.Y)));
            return;
        }
        if (changing && !ExactText)
        {
            // Content that changes frame after frame would only be drawn twice: straight, until it holds.
            l.Valid = false;
            Straight(c);
            return;
        }
        if (!Redraw(c, l, w, h, frac - new Vector2(box.X, box.Y) * Scale))
        {
            Straight(c);
            return;
        }
        l.TextureHash = c.Hash;
        l.Frac = frac;
        Quad(l, at);
    }

    /// <summary>The layer's calls drawn into the window as they came.</summary>
    private void Straight(LayerCapture c)
    {
        var offset = Offset;
        Offset = offset + c.Origin * Scale;
        try { c.Replay(this); }
        finally { Offset = offset; }
    }

    /// <summary>Draws the calls into the layer's texture, <paramref name="origin"/> being where the origin falls in it.</summary>
    private bool Redraw(LayerCapture c, Layer l, int w, int h, Vector2 origin)
    {
        if (l.Texture == null || !Holds(l, w, h))
        {
            Free(l);
            l.Texture = SDL_CreateTexture(sdl, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, w + 2, h + 2);
            if (l.Texture == null) return false;
            if (!SDL_SetTextureBlendMode(l.Texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED)
                || !SDL_SetTextureScaleMode(l.Texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST))
            {
                // A renderer that cannot draw premultiplied colour draws every layer straight from now on.
                Free(l);
                layersBroken = true;
                return false;
            }
            l.W = w + 2;
            l.H = h + 2;
        }
        Flush();
        var offset = Offset;
        var bounds = Bounds;
        var outer = clips.ToArray();
        clips.Clear();
        bool stretched = glyphs.Stretched;
        glyphs.Stretched = false;
        bool ok = SDL_SetRenderTarget(sdl, l.Texture);
        try
        {
            if (ok)
            {
                SDL_SetRenderClipRect(sdl, null);
                SDL_SetRenderDrawColorFloat(sdl, 0, 0, 0, 0);
                SDL_RenderClear(sdl);
                Offset = origin;
                Bounds = new RectF(0, 0, l.W, l.H);
                ApplyWindow(Bounds);
                c.Replay(this);
                Flush();
                SDL_SetRenderClipRect(sdl, null);
            }
        }
        finally
        {
            if (ok) SDL_SetRenderTarget(sdl, null);
            Offset = offset;
            Bounds = bounds;
            for (int i = outer.Length - 1; i >= 0; i--) clips.Push(outer[i]);
            if (clips.Count > 0) Apply(clips.Peek());
            else ApplyWindow(Bounds);
            // Text drawn stretched from another size goes into the texture again once it has its own.
            l.Stale = glyphs.Stretched;
            glyphs.Stretched |= stretched;
        }
        l.Valid = ok;
        if (ok) LayerRedraws++;
        return ok;
    }

    // The box's size comes out of sums a rounding apart from frame to frame: a texture a few pixels larger
    // holds the same picture (the rest is transparent) and is kept.
    private static bool Holds(Layer l, int w, int h) => l.W >= w && l.H >= h && l.W <= w + 4 && l.H <= h + 4;

    private void Quad(Layer l, Vector2 at) => TextureQuad(l.Texture, at.X, at.Y, l.W, l.H);

    /// <summary>At a frame's end: textures of layers gone or long undrawn are freed, the rest kept within the budget.</summary>
    private void SweepLayers()
    {
        drawnFrames++;
        if (layers.Count == 0) return;
        List<Node>? gone = null;
        foreach (var (node, l) in layers)
            if (node.IsDestroyed || l.LastFrame < drawnFrames - KeepFrames) (gone ??= new()).Add(node);
        if (gone != null) Forget(gone);
        long pixels = HeldPixels();
        while (pixels > PixelBudget)
        {
            Node? oldest = null;
            long at = long.MaxValue;
            foreach (var (node, l) in layers)
                if (l.Texture != null && l.LastFrame < at) { oldest = node; at = l.LastFrame; }
            if (oldest == null) break;
            pixels -= (long)layers[oldest].W * layers[oldest].H;
            Forget([oldest]);
        }
        LayerTexturesPeak = Math.Max(LayerTexturesPeak, LayerTextures);
        LayerPixelsPeak = Math.Max(LayerPixelsPeak, pixels);
    }

    private long HeldPixels()
    {
        long pixels = 0;
        foreach (var l in layers.Values)
            if (l.Texture != null) pixels += (long)l.W * l.H;
        return pixels;
    }

    private void Forget(List<Node> nodes)
    {
        foreach (var node in nodes)
        {
            Free(layers[node]);
            layers.Remove(node);
        }
    }

    private static void Free(Layer l)
    {
        if (l.Texture != null) SDL_DestroyTexture(l.Texture);
        l.Texture = null;
        l.Valid = false;
    }

    /// <summary>Forgets every layer's picture (the renderer lost its targets' contents, or it goes away).</summary>
    public void DropLayers()
    {
        foreach (var l in layers.Values) Free(l);
        layers.Clear();
    }
}

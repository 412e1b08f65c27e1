using System.Numerics;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// Layers: a marked node's subtree is captured (<see cref="LayerCapture"/>), and while its calls hash the same
/// it is drawn as one textured quad wherever the node now is, so the rasteriser fills its pixels once instead
/// of every shape's triangles. Every layer is a slot of one render target, the atlas, sized from the window:
/// one target size is all the driver ever sees, so what it keeps per size (a framebuffer, storage of textures
/// destroyed while attached) is the atlas and no more. The atlas holds premultiplied colour (drawn over
/// transparent) and is drawn so.
/// </summary>
public sealed unsafe partial class SdlRenderer
{
    private sealed class Layer
    {
        public ShelfPacker.Slot Slot;
        public bool HasSlot;
        // The picture's size in the slot, inside its one-pixel transparent gutter.
        public int W, H;
        public bool Valid;
        public ulong TextureHash;
        // Where the box's corner fell inside its first window pixel when the slot was drawn.
        public Vector2 Frac;
        public ulong LastHash;
        public Vector2 LastCorner;
        public long LastFrame = -10;
        public bool Stale;
    }

    // A layer not drawn for this many drawn frames, or its node gone, gives its slot back.
    private const int KeepFrames = 120;
    // The atlas is cleared and packed again at most this often, and only when the layers drawn lately fit in
    // this share of it, so layers that cannot all fit are drawn straight instead of drawn again every frame.
    private const int RepackFrames = 30;
    private const float RepackShare = 0.75f;
    // At most 4096 x 4096 whatever the renderer allows, and 16 MiB unless the window alone needs more.
    private const int AtlasSideLimit = 4096;
    private const long AtlasBudgetPixels = 16L * 1024 * 1024 / 4;

    private readonly Dictionary<Node, Layer> layers = new();
    private LayerCapture? capture;
    private long drawnFrames;
    private bool layerMoved;
    private bool layersBroken;
    private SDL_Texture* atlas;
    private ShelfPacker? packer;
    private (int W, int H) atlasSize;
    private long repackedAt = -RepackFrames;

    /// <summary>Whether marked subtrees are kept in the atlas; off, every layer is drawn straight.</summary>
    public bool Layers { get; set; } = true;

    /// <summary>Layer pictures drawn into their slots, and drawn from an unchanged slot, since the start.</summary>
    public long LayerRedraws, LayerReuses;

    /// <summary>Times the atlas was cleared to make room, its layers drawn again when next drawn.</summary>
    public long AtlasRepacks { get; private set; }

    /// <summary>The layers held in the atlas now.</summary>
    public int LayersHeld => layers.Count(l => l.Value.HasSlot);

    /// <summary>The atlas's size in pixels (none before the first layer is drawn into it, or without layers).</summary>
    public (int W, int H) AtlasSize => atlas != null ? atlasSize : default;

    /// <summary>The most layers, and the most pixels of their slots, held at the end of any frame so far.</summary>
    public int LayersHeldPeak { get; private set; }
    public long LayerPixelsPeak { get; private set; }

    /// <summary>
    /// The atlas for a window of the given pixels: a layer as large as the window fits, three of them side by
    /// side across the window's short side (a portrait window's panels stand side by side, the backdrop, the
    /// menu and the panel over it), within 16 MiB unless one alone needs more; sides in steps of 128 pixels.
    /// </summary>
    public static (int W, int H) AtlasFor(int windowW, int windowH, int maxSide)
    {
        if (windowW <= 0 || windowH <= 0) return default;
        int limit = maxSide > 0 ? Math.Min(maxSide, AtlasSideLimit) : AtlasSideLimit;
        bool portrait = windowH >= windowW;
        int across = portrait ? windowW : windowH, along = portrait ? windowH : windowW;
        // A window-sized layer's slot: its box rounded up, its border and its gutter.
        int one = Step(across + 8), length = Step(along + 8), side = Step(3 * (across + 8));
        long budget = Math.Max(AtlasBudgetPixels, (long)one * length);
        if ((long)side * length > budget) side = Math.Max(one, (int)(budget / length) / 128 * 128);
        length = Math.Min(length, limit);
        side = Math.Min(side, limit);
        return portrait ? (side, length) : (length, side);
    }

    private static int Step(int pixels) => (pixels + 127) / 128 * 128;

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
        // Two pixels more than the box (the corner falls up to two pixels into it), so that the slot's size
        // does not depend on where the corner falls.
        int w = (int)MathF.Ceiling(box.W * Scale) + 2, h = (int)MathF.Ceiling(box.H * Scale) + 2;
        // With its border and gutter it must fit in the empty atlas, or it is drawn straight.
        if (w + 4 > atlasSize.W || h + 4 > atlasSize.H)
        {
            Straight(c);
            return;
        }
        bool seen = layers.TryGetValue(c.Node, out var found);
        var l = found ?? (layers[c.Node] = new Layer());
        bool changing = l.LastFrame == drawnFrames - 1 && l.LastHash != c.Hash;
        bool moved = l.LastFrame == drawnFrames - 1 && l.LastCorner != corner;
        l.LastHash = c.Hash;
        l.LastCorner = corner;
        l.LastFrame = drawnFrames;
        // A layer shown for the first time is drawn straight: one that is drawn once and then rests (the first
        // menu at start, a screen that opens and waits) never pays for a slot, nor the start for the atlas.
        if (!seen && StraightAtFirst)
        {
            Straight(c);
            return;
        }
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

    /// <summary>Draws the calls into the layer's slot, <paramref name="origin"/> being where the origin falls in it.</summary>
    private bool Redraw(LayerCapture c, Layer l, int w, int h, Vector2 origin)
    {
        if (!l.HasSlot || !Holds(l, w, h))
        {
            Release(l);
            if (!Place(l, w + 2, h + 2)) return false;
        }
        Flush();
        var offset = Offset;
        var bounds = Bounds;
        var outer = clips.ToArray();
        clips.Clear();
        bool stretched = glyphs.Stretched;
        glyphs.Stretched = false;
        // What was drawn from the atlas so far this frame goes to SDL before the atlas changes (SDL runs its
        // queue when the target changes).
        bool ok = SDL_SetRenderTarget(sdl, atlas);
        bool target = ok;
        try
        {
            var slot = l.Slot;
            var view = new SDL_Rect { x = slot.X, y = slot.Y, w = slot.W, h = slot.H };
            ok = ok && SDL_SetRenderViewport(sdl, &view);
            if (ok)
            {
                // Only the slot, gutter included, is cleared: the rest of the atlas holds the other layers
                // (SDL_RenderClear would clear it all, viewport or not).
                SDL_SetRenderClipRect(sdl, null);
                SDL_BlendMode mode;
                if (!SDL_GetRenderDrawBlendMode(sdl, &mode)) mode = SDL_BlendMode.SDL_BLENDMODE_BLEND;
                SDL_SetRenderDrawBlendMode(sdl, SDL_BlendMode.SDL_BLENDMODE_NONE);
                SDL_SetRenderDrawColorFloat(sdl, 0, 0, 0, 0);
                var all = new SDL_FRect { x = 0, y = 0, w = slot.W, h = slot.H };
                SDL_RenderFillRect(sdl, &all);
                SDL_SetRenderDrawBlendMode(sdl, mode);
                // Inside the gutter, in the picture's own pixels (text rounds half to even: an odd shift would
                // move it), and the clip keeps every call off the gutter.
                view = new SDL_Rect { x = slot.X + 1, y = slot.Y + 1, w = l.W, h = l.H };
                SDL_SetRenderViewport(sdl, &view);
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
            if (target)
            {
                SDL_SetRenderViewport(sdl, null);
                SDL_SetRenderTarget(sdl, null);
            }
            Offset = offset;
            Bounds = bounds;
            for (int i = outer.Length - 1; i >= 0; i--) clips.Push(outer[i]);
            if (clips.Count > 0) Apply(clips.Peek());
            else ApplyWindow(Bounds);
            // Text drawn stretched from another size goes into the slot again once it has its own.
            l.Stale = glyphs.Stretched;
            glyphs.Stretched |= stretched;
        }
        l.Valid = ok;
        if (ok) LayerRedraws++;
        return ok;
    }

    /// <summary>Gives the layer a slot of <paramref name="w"/> x <paramref name="h"/> pixels in the atlas, making room if it can.</summary>
    private bool Place(Layer l, int w, int h)
    {
        if (!MakeAtlas()) return false;
        // A one-pixel gutter round the slot: a neighbour's edge is never sampled.
        int sw = w + 2, sh = h + 2;
        if (!packer!.TryPlace(sw, sh, out var slot))
        {
            // First the layers gone, or not drawn this frame or the one before, give their slots back.
            foreach (var (node, other) in layers)
                if (other != l && other.HasSlot && (other.LastFrame < drawnFrames - 1 || node.IsDestroyed)) Release(other);
            if (!packer.TryPlace(sw, sh, out slot))
            {
                if (!Repack((long)sw * sh) || !packer.TryPlace(sw, sh, out slot)) return false;
            }
        }
        l.Slot = slot;
        l.HasSlot = true;
        l.W = w;
        l.H = h;
        return true;
    }

    /// <summary>Clears the atlas so its room comes back in one piece; the layers it held are drawn again when next drawn.</summary>
    private bool Repack(long area)
    {
        if (drawnFrames - repackedAt < RepackFrames) return false;
        long live = area;
        foreach (var other in layers.Values)
            if (other.HasSlot) live += other.Slot.Area;
        if (live > RepackShare * packer!.Width * packer.Height) return false;
        // The quads already in the batch read what is there now.
        Flush();
        foreach (var other in layers.Values)
        {
            other.HasSlot = false;
            other.Valid = false;
        }
        packer.Clear();
        repackedAt = drawnFrames;
        AtlasRepacks++;
        return true;
    }

    /// <summary>The atlas of the window's size, made when the first layer needs it.</summary>
    private bool MakeAtlas()
    {
        if (atlas != null) return true;
        if (atlasSize.W <= 0 || atlasSize.H <= 0) return false;
        atlas = SDL_CreateTexture(sdl, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, atlasSize.W, atlasSize.H);
        if (atlas == null)
        {
            // No memory for it: every layer is drawn straight from now on.
            layersBroken = true;
            return false;
        }
        if (!SDL_SetTextureBlendMode(atlas, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED)
            || !SDL_SetTextureScaleMode(atlas, SDL_ScaleMode.SDL_SCALEMODE_NEAREST))
        {
            // A renderer that cannot draw premultiplied colour draws every layer straight from now on.
            SDL_DestroyTexture(atlas);
            atlas = null;
            layersBroken = true;
            return false;
        }
        // Not cleared: a slot is cleared, gutter included, when drawn, and nothing else is ever read; the rows
        // no slot reached are then never touched, nor made resident.
        packer = new ShelfPacker(atlasSize.W, atlasSize.H);
        return true;
    }

    /// <summary>At a frame's start: a window whose size needs another atlas drops the one it has.</summary>
    private void BeginLayers()
    {
        if (!Layers || layersBroken) return;
        int pw, ph;
        if (!SDL_GetRenderOutputSize(sdl, &pw, &ph)) return;
        if (maxTextureSide == 0)
        {
            var props = SDL_GetRendererProperties(sdl);
            long max = props != 0 ? SDL_GetNumberProperty(props, SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0) : 0;
            maxTextureSide = max > 0 ? (int)Math.Min(max, int.MaxValue) : -1;
        }
        int side = AtlasSideCap > 0 && (maxTextureSide <= 0 || AtlasSideCap < maxTextureSide) ? AtlasSideCap : maxTextureSide;
        var want = AtlasFor(pw, ph, side);
        if (want == atlasSize) return;
        // While the window is dragged to another size, the atlas it has serves as long as it holds what the new
        // size needs and is not much larger: each size made is a render target size the driver may keep.
        int cap = side > 0 ? side : AtlasSideLimit;
        if (atlasSize.W >= want.W && atlasSize.H >= want.H && atlasSize.W <= cap && atlasSize.H <= cap
            && (long)atlasSize.W * atlasSize.H * 2 <= (long)want.W * want.H * 3) return;
        DropLayers();
        atlasSize = want;
    }

    private int maxTextureSide;

    /// <summary>The longest side the atlas may have besides the renderer's own limit (tests: a small atlas to fill).</summary>
    public int AtlasSideCap { get; set; }

    /// <summary>Whether a layer shown for the first time is drawn straight (tests of the atlas itself: into it at once).</summary>
    public bool StraightAtFirst { get; set; } = true;

    // The box's size comes out of sums a rounding apart from frame to frame: a slot a few pixels larger
    // holds the same picture (the rest is transparent) and is kept.
    private static bool Holds(Layer l, int w, int h) => l.W >= w && l.H >= h && l.W <= w + 4 && l.H <= h + 4;

    private void Quad(Layer l, Vector2 at)
    {
        float u = 1f / atlasSize.W, v = 1f / atlasSize.H;
        int x = l.Slot.X + 1, y = l.Slot.Y + 1;
        TextureQuad(atlas, at.X, at.Y, l.W, l.H, x * u, y * v, (x + l.W) * u, (y + l.H) * v);
    }

    /// <summary>At a frame's end: layers gone or long undrawn give their slots back.</summary>
    private void SweepLayers()
    {
        drawnFrames++;
        if (layers.Count == 0) return;
        List<Node>? gone = null;
        foreach (var (node, l) in layers)
            if (node.IsDestroyed || l.LastFrame < drawnFrames - KeepFrames) (gone ??= new()).Add(node);
        if (gone != null)
            foreach (var node in gone)
            {
                Release(layers[node]);
                layers.Remove(node);
            }
        LayersHeldPeak = Math.Max(LayersHeldPeak, LayersHeld);
        LayerPixelsPeak = Math.Max(LayerPixelsPeak, packer?.Used ?? 0);
    }

    private void Release(Layer l)
    {
        if (l.HasSlot) packer?.Free(l.Slot);
        l.HasSlot = false;
        l.Valid = false;
    }

    /// <summary>Forgets every layer's picture and the atlas (the renderer lost its targets' contents, or it goes away).</summary>
    public void DropLayers()
    {
        Flush();
        layers.Clear();
        packer = null;
        if (atlas != null) SDL_DestroyTexture(atlas);
        atlas = null;
    }
}

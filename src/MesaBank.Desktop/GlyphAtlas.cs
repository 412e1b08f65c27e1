using MesaBank.Engine;
using SDL;
using StbTrueTypeSharp;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>One TrueType face: metrics for layout and drawing, in pixels of a given text size.</summary>
public sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo? info;
    private readonly float unitsToHeight;
    private readonly float ascentUnits;
    private readonly float[] advanceUnits = new float[256];

    public FontFace(byte[]? data)
    {
        if (data != null)
        {
            info = StbTrueType.CreateFont(data, 0);
        }
        if (info == null)
        {
            // The last resort: the renderer's own 8-pixel font, ASCII only.
            unitsToHeight = 1f / 8;
            ascentUnits = 8;
            Array.Fill(advanceUnits, 8);
            return;
        }
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        // A text size is the height from the highest ascender to the lowest descender.
        unitsToHeight = 1f / (ascent - descent);
        ascentUnits = ascent;
        for (int c = 0; c < 256; c++)
        {
            int adv, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(info, c, &adv, &lsb);
            advanceUnits[c] = LayoutAdvance(adv);
        }
    }

    /// <summary>
    /// Advances in whole pixels of a 64-pixel text, as the screens' layouts were measured when they were made,
    /// so every text keeps the width its layout gives it room for.
    /// </summary>
    private float LayoutAdvance(int units)
    {
        const float layoutSize = 64;
        float scale = layoutSize * unitsToHeight;
        return MathF.Floor(units * scale) / scale;
    }

    public bool IsBuiltIn => info == null;
    internal StbTrueType.stbtt_fontinfo? Info => info;
    public float ScaleFor(float px) => px * unitsToHeight;
    public float Ascent(float px) => ascentUnits * ScaleFor(px);

    public float Advance(char c, float px)
    {
        if (c < 256) return advanceUnits[c] * ScaleFor(px);
        if (info == null) return 8 * ScaleFor(px);
        int adv, lsb;
        StbTrueType.stbtt_GetCodepointHMetrics(info, c, &adv, &lsb);
        return LayoutAdvance(adv) * ScaleFor(px);
    }
}

/// <summary>A glyph in an atlas page: its quad's size and offset from the pen (baseline) in pixels, and its texture coordinates.</summary>
public readonly record struct Glyph(nint Page, int Width, int Height, float OffsetX, float OffsetY, float U0, float V0, float U1, float V1)
{
    // A method, not a property: a record prints its properties, and a pointer cannot be printed (nor compiled ahead of time).
    public unsafe SDL_Texture* Texture() => (SDL_Texture*)Page;
}

/// <summary>
/// Glyphs rasterised on demand at the pixel size they are drawn (quarter pixels up to 64, coarser above),
/// packed in shelves into 1024 x 1024 pages. Text is therefore sharp at every size it rests at; text whose size
/// is changing (a popup scaling in) is stretched from the nearest size already made until its size holds.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 1024;
    private const int MaxPages = 6;
    private readonly SDL_Renderer* renderer;
    private readonly FontFace regular;
    private readonly FontFace bold;
    private readonly Dictionary<(bool bold, char c, float size), Glyph> cache = new();
    private readonly List<nint> pages = new();
    private int shelfX, shelfY, shelfH;
    private bool clearPending;
    private byte[] scratch = new byte[128 * 128];
    private byte[] rgba = new byte[128 * 128 * 4];
    private int staged;
    private readonly List<(nint page, SDL_Rect rect, int at)> uploads = new();

    /// <summary>Sends the glyphs rasterised since the last call to their pages; called before each batch is drawn.</summary>
    public void Upload()
    {
        if (uploads.Count == 0) return;
        fixed (byte* p = rgba)
            foreach (var (page, rect, at) in uploads)
            {
                var r = rect;
                SDL_UpdateTexture((SDL_Texture*)page, &r, (nint)(p + at), r.w * 4);
            }
        uploads.Clear();
        staged = 0;
        // A frame of many new glyphs (a new screen) should not keep its staging buffer.
        if (rgba.Length > 1 << 20) rgba = new byte[128 * 128 * 4];
    }

    public GlyphAtlas(SDL_Renderer* renderer, FontFiles files, ILog log)
    {
        this.renderer = renderer;
        var reg = Read(files.Regular, log);
        var bo = Read(files.Bold, log) ?? reg;
        if (reg == null) log.Warn("No TrueType font found; using the built-in font (accents may not show)");
        regular = new FontFace(reg);
        bold = reg == null ? regular : new FontFace(bo);
    }

    private static byte[]? Read(string? path, ILog log)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Font {path} unreadable: {ex.Message}");
            return null;
        }
    }

    public FontFace Face(bool isBold) => isBold ? bold : regular;

    /// <summary>
    /// The size glyphs of a text size are rasterised at: quarter pixels up to 64 (a 16.5-pixel text is drawn
    /// from 16.5-pixel glyphs, not stretched from 17), steps of about 3 % above.
    /// </summary>
    public static float RasterSize(float px)
    {
        if (px <= 64) return MathF.Max(1, MathF.Round(px * 4) / 4);
        return MathF.Round(px / 2) * 2;
    }

    /// <summary>Whether a text of this size is drawn at its glyphs' own size (then on whole pixels, for sharp stems).</summary>
    public bool IsExactSize(float px) => MathF.Abs(RasterSize(px) / px - 1) < 0.01f;

    /// <summary>Sizes each character has been rasterised at, for a text whose size is still changing.</summary>
    private readonly Dictionary<(bool bold, char c), List<float>> sizes = new();
    /// <summary>Frames a size must hold before its glyphs are made: an eased animation lingers on some sizes.</summary>
    public const int HoldFrames = 6;
    private Dictionary<(bool, char, float), int> missedBefore = new(), missedNow = new();

    /// <summary>Every glyph at its own size this frame (a screenshot's frame).</summary>
    public bool Exact { get; set; }

    /// <summary>Whether this frame drew a glyph stretched from another size: the next frame draws it at its own.</summary>
    public bool Approximated { get; private set; }

    /// <summary>Set with <see cref="Approximated"/>; its owner clears it, to tell what one stretch of drawing stretched.</summary>
    public bool Stretched { get; set; }

    /// <summary>
    /// The glyph of a character for a text size; <paramref name="k"/> stretches the rasterised quad to that size.
    /// A size that has not held for <see cref="HoldFrames"/> frames (a popup scaling in, a card turning: a new
    /// size every frame) is stretched from the nearest size already made, within a third; it is rasterised
    /// once it holds, so an animation costs no rasterising and the text at rest is at its own size.
    /// </summary>
    public Glyph Get(bool isBold, char c, float px, out float k)
    {
        float size = RasterSize(px);
        k = px / size;
        var key = (isBold, c, size);
        if (cache.TryGetValue(key, out var g)) return g;
        int held = missedNow.TryGetValue(key, out int n) ? n : missedBefore.TryGetValue(key, out n) ? n + 1 : 1;
        if (!Exact && held < HoldFrames && Nearest(isBold, c, size) is { } near)
        {
            missedNow[key] = held;
            Approximated = true;
            Stretched = true;
            k = px / near;
            return cache[(isBold, c, near)];
        }
        g = Rasterise(Face(isBold), c, size);
        cache[key] = g;
        if (!sizes.TryGetValue((isBold, c), out var list)) sizes[(isBold, c)] = list = new List<float>(4);
        list.Add(size);
        return g;
    }

    private float? Nearest(bool isBold, char c, float size)
    {
        if (!sizes.TryGetValue((isBold, c), out var list)) return null;
        float? best = null;
        float bestRatio = float.MaxValue;
        foreach (var s in list)
        {
            float ratio = s > size ? s / size : size / s;
            if (ratio < bestRatio) { bestRatio = ratio; best = s; }
        }
        return bestRatio <= 1.34f ? best : null;
    }

    private Glyph Rasterise(FontFace face, char c, float size)
    {
        var info = face.Info;
        if (info == null || c == ' ') return default;
        float scale = face.ScaleFor(size);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(info, c, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return default;
        // One pixel of clear border on each side, so linear filtering never bleeds in a neighbour.
        int bw = w + 2, bh = h + 2;
        if (!Reserve(bw, bh, out int px, out int py)) return default;
        if (scratch.Length < w * h) scratch = new byte[w * h];
        // Staged, not sent: SDL draws everything queued with a page before it lets the page change, so the
        // glyphs of a frame go up together, once, just before the batch that shows them.
        int at = staged;
        staged += bw * bh * 4;
        if (rgba.Length < staged) Array.Resize(ref rgba, Math.Max(staged, rgba.Length * 2));
        Array.Clear(rgba, at, bw * bh * 4);
        fixed (byte* s = scratch)
            StbTrueType.stbtt_MakeCodepointBitmap(info, s, w, h, w, scale, scale, c);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = at + ((y + 1) * bw + x + 1) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = scratch[y * w + x];
            }
        var page = (SDL_Texture*)pages[^1];
        uploads.Add(((nint)page, new SDL_Rect { x = px, y = py, w = bw, h = bh }, at));
        const float inv = 1f / PageSize;
        return new Glyph((nint)page, bw, bh, x0 - 1, y0 - 1, px * inv, py * inv, (px + bw) * inv, (py + bh) * inv);
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > PageSize || h > PageSize) return false;
        if (pages.Count > 0 && shelfX + w > PageSize)
        {
            shelfY += shelfH;
            shelfX = 0;
            shelfH = 0;
        }
        if (pages.Count == 0 || shelfY + h > PageSize)
        {
            // Pages in use by this frame's batch must live until it is drawn, and no glyph may be missing from it:
            // past the budget a page is added for this frame, and the atlas starts over before the next one.
            if (pages.Count >= MaxPages) clearPending = true;
            NewPage();
        }
        x = shelfX;
        y = shelfY;
        shelfX += w;
        shelfH = Math.Max(shelfH, h);
        return true;
    }

    /// <summary>Called before a frame draws: a full atlas is emptied.</summary>
    public void BeginFrame()
    {
        (missedBefore, missedNow) = (missedNow, missedBefore);
        missedNow.Clear();
        Approximated = false;
        if (!clearPending) return;
        clearPending = false;
        Clear();
    }

    private void NewPage()
    {
        // Streaming under SDL's software renderer, which compresses static textures while a page keeps changing;
        // static elsewhere, where a streaming texture keeps a second copy of its pixels in memory.
        var access = SDL_GetRendererName(renderer) == "software" ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
        var t = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, access, PageSize, PageSize);
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        // A new page starts clear: the borders between glyphs must stay transparent.
        var zero = new byte[PageSize * 4 * 64];
        fixed (byte* z = zero)
            for (int y = 0; y < PageSize; y += 64)
            {
                var r = new SDL_Rect { x = 0, y = y, w = PageSize, h = 64 };
                SDL_UpdateTexture(t, &r, (nint)z, PageSize * 4);
            }
        pages.Add((nint)t);
        shelfX = shelfY = shelfH = 0;
    }

    /// <summary>Forgets every glyph; they are rasterised again as they are drawn.</summary>
    private void Clear()
    {
        uploads.Clear();
        staged = 0;
        foreach (var p in pages) SDL_DestroyTexture((SDL_Texture*)p);
        pages.Clear();
        cache.Clear();
        sizes.Clear();
    }

    /// <summary>At a screen change, glyphs of many pages (sizes of past animations) are dropped.</summary>
    public void TrimIfLarge()
    {
        if (pages.Count > 2) Clear();
    }

    public void Dispose() => Clear();
}

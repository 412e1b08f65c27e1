using System.Numerics;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// Pictures made once on the CPU (<see cref="Bitmap"/>), each kept as one texture while it is drawn: uploaded
/// again only when its version changed, drawn pixel for pixel in the geometry batch, and freed at the end of the
/// first drawn frame that did not draw it.
/// </summary>
public sealed unsafe partial class SdlRenderer
{
    private sealed class BitmapTexture
    {
        public SDL_Texture* Texture;
        public int Width, Height, Version;
        public long DrawnIn;
        /// <summary>False where the renderer refused the premultiplied blend: the pixels go up unpremultiplied.</summary>
        public bool Premultiplied;
    }

    private readonly Dictionary<Bitmap, BitmapTexture> bitmapTextures = new(ReferenceEqualityComparer.Instance);
    private long imageFrame;
    private byte[]? straight;

    /// <summary>Textures held for pictures (tests: none left over when the pictures are no longer drawn).</summary>
    public int BitmapTextureCount => bitmapTextures.Count;

    /// <summary>Pictures uploaded since the count was last cleared.</summary>
    public long BitmapUploads;

    public void DrawBitmap(Bitmap bitmap, RectF r)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0) return;
        var texture = TextureFor(bitmap);
        if (texture == null) return;
        // On whole window pixels, one texel to a pixel: the picture was made at this scale, so it stays crisp.
        var at = P(new Vector2(r.X, r.Y));
        float x = MathF.Round(at.X), y = MathF.Round(at.Y), w = bitmap.Width, h = bitmap.Height;
        TextureQuad(texture, x, y, w, h);
    }

    private SDL_Texture* TextureFor(Bitmap bitmap)
    {
        if (bitmapTextures.TryGetValue(bitmap, out var held) && (held.Width != bitmap.Width || held.Height != bitmap.Height))
        {
            Flush();
            SDL_DestroyTexture(held.Texture);
            bitmapTextures.Remove(bitmap);
            held = null;
        }
        if (held == null)
        {
            // Streaming under SDL's software renderer, which would compress a static texture at every upload.
            var access = SDL_GetRendererName(sdl) == "software" ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
            var t = SDL_CreateTexture(sdl, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, access, bitmap.Width, bitmap.Height);
            if (t == null) return null;
            bool premultiplied = SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
            if (!premultiplied) SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            held = new BitmapTexture { Texture = t, Width = bitmap.Width, Height = bitmap.Height, Version = bitmap.Version - 1, Premultiplied = premultiplied };
            bitmapTextures[bitmap] = held;
        }
        held.DrawnIn = imageFrame;
        if (held.Version != bitmap.Version)
        {
            // The batch drawn so far may use the texture's old pixels.
            Flush();
            Upload(held, bitmap);
            held.Version = bitmap.Version;
            BitmapUploads++;
        }
        return held.Texture;
    }

    private void Upload(BitmapTexture held, Bitmap bitmap)
    {
        var pixels = bitmap.Pixels;
        if (!held.Premultiplied)
        {
            if (straight == null || straight.Length < pixels.Length) straight = new byte[pixels.Length];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                int a = pixels[i + 3];
                for (int k = 0; k < 3; k++) straight[i + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, (pixels[i + k] * 255 + a / 2) / a);
                straight[i + 3] = (byte)a;
            }
            pixels = straight.AsSpan(0, pixels.Length);
        }
        fixed (byte* p = pixels)
            SDL_UpdateTexture(held.Texture, null, (nint)p, bitmap.Width * 4);
    }

    private void BeginImages() => imageFrame++;

    /// <summary>Frees the textures of pictures this frame did not draw: a closed chart leaves none behind.</summary>
    private void EndImages()
    {
        if (bitmapTextures.Count == 0) return;
        List<Bitmap>? gone = null;
        foreach (var (bitmap, held) in bitmapTextures)
            if (held.DrawnIn != imageFrame) (gone ??= new()).Add(bitmap);
        if (gone == null) return;
        foreach (var bitmap in gone)
        {
            SDL_DestroyTexture(bitmapTextures[bitmap].Texture);
            bitmapTextures.Remove(bitmap);
        }
    }

    private void DisposeImages()
    {
        foreach (var held in bitmapTextures.Values) SDL_DestroyTexture(held.Texture);
        bitmapTextures.Clear();
    }
}

using System.Numerics;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// The app's icon, drawn here in the colours of its screens: a gold coin on the table-blue card with the
/// card machine's reader mark. The same picture is kept as assets/icons/mesabank-48.png to -512.png for packaging.
/// </summary>
public static class WindowIcon
{
    /// <summary>The app's one reverse-DNS ID: the window's, and the desktop entry's, icon's and metainfo's of the packages.</summary>
    public const string AppId = "org.mesabank.MesaBank";

    private static readonly Color4 Table = Color4.FromBytes(16, 42, 67);
    private static readonly Color4 TableEdge = Color4.FromBytes(10, 22, 36);
    private static readonly Color4 Gold = Color4.FromBytes(242, 183, 5);
    private static readonly Color4 GoldDark = Color4.FromBytes(191, 134, 0);
    private static readonly Color4 Paper = Color4.FromBytes(247, 244, 236);

    /// <summary>The icon as RGBA rows, each pixel sampled at four points for smooth edges.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var p = new Vector2((x + 0.25f + 0.5f * (s & 1)) / size, (y + 0.25f + 0.5f * (s >> 1)) / size);
                    var c = Sample(p);
                    acc += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                acc /= 4;
                int o = (y * size + x) * 4;
                float a = acc.W;
                px[o] = Byte(a > 0 ? acc.X / a : 0);
                px[o + 1] = Byte(a > 0 ? acc.Y / a : 0);
                px[o + 2] = Byte(a > 0 ? acc.Z / a : 0);
                px[o + 3] = Byte(a);
            }
        return px;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    private static Color4 Sample(Vector2 p)
    {
        // The rounded card.
        if (RoundedBox(p, new Vector2(0.5f), new Vector2(0.46f), 0.16f) > 0) return Color4.Transparent;
        var c = RoundedBox(p, new Vector2(0.5f), new Vector2(0.46f), 0.16f) > -0.025f ? TableEdge : Table;
        // The coin with its rim.
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.46f));
        if (d < 0.30f) c = GoldDark;
        if (d < 0.26f) c = Gold;
        if (d < 0.20f && d > 0.175f) c = GoldDark;
        // A "$" of two stacked rings and a bar, in the coin's dark gold.
        if (d < 0.17f)
        {
            var q = p - new Vector2(0.5f, 0.46f);
            float top = Vector2.Distance(q, new Vector2(0, -0.045f)), bottom = Vector2.Distance(q, new Vector2(0, 0.045f));
            bool ringTop = top > 0.028f && top < 0.05f && !(q.X > 0 && q.Y > -0.045f && q.Y < -0.01f);
            bool ringBottom = bottom > 0.028f && bottom < 0.05f && !(q.X < 0 && q.Y < 0.045f && q.Y > 0.01f);
            bool bar = MathF.Abs(q.X) < 0.011f && MathF.Abs(q.Y) < 0.12f;
            if (ringTop || ringBottom || bar) c = GoldDark;
        }
        // The reader mark: a paper strip under the coin.
        if (RoundedBox(p, new Vector2(0.5f, 0.83f), new Vector2(0.22f, 0.035f), 0.03f) < 0) c = Paper;
        return c;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    public static unsafe void Set(SDL_Window* window, ILog log)
    {
        const int size = 64;
        var px = Pixels(size);
        var surface = SDL_CreateSurface(size, size, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (surface == null) return;
        try
        {
            for (int y = 0; y < size; y++)
                px.AsSpan(y * size * 4, size * 4).CopyTo(new Span<byte>((byte*)surface->pixels + y * surface->pitch, size * 4));
            if (!SDL_SetWindowIcon(window, surface)) log.Info("No window icon: " + SDL_GetError());
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }
}

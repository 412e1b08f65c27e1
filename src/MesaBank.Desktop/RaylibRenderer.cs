/*
 * Draws shapes and text given in reference units, which P and R turn into window pixels using
 * Scale and Offset. Both must be set for the current window before drawing, as they are read at
 * each call. Clips form a stack whose top is the active scissor area, so each PushClip needs its
 * PopClip. FontFiles finds the font paths that the constructor loads, and raylib's window must be
 * open by then because the glyph atlases become textures.
 */
using System.Numerics;
using MesaBank.Engine;
using Raylib_cs;

namespace MesaBank.Desktop;

/// <summary>Draws the reference display into the window's viewport, scaled and offset.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Fonts are rasterised once at a size between the display's usual text sizes and filtered (mipmaps down,
    // bilinear up), so every size stays smooth while both atlases fit in 1024 x 1024.
    private const int FontRasterSize = 64;
    private readonly Font regular;
    private readonly Font bold;
    /// <summary>
    /// False for raylib's built-in font, which raylib frees itself.
    /// </summary>
    private readonly bool ownsFonts;
    private readonly Stack<RectF> clips = new();

    public RaylibRenderer(FontFiles files, ILog log)
    {
        if (files.Regular != null)
        {
            // Characters 32 to 255 (32 + 224 - 1), which covers the accented Latin-1 letters;
            // others have no glyph in the atlas.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            regular = Load(files.Regular, codepoints);
            // Without a bold file both fields share one font, which Dispose has to recognise.
            bold = files.Bold != null ? Load(files.Bold, codepoints) : regular;
            ownsFonts = true;
        }
        else
        {
            log.Warn("No TrueType font found; using the built-in font (accents may not show)");
            regular = bold = Raylib.GetFontDefault();
        }
    }

    private static Font Load(string path, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(path, FontRasterSize, codepoints, codepoints.Length);
        // The mipmaps must exist before the trilinear filter, which blends between them.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; set; } = 0.75f;
    /// <summary>
    /// Already in window pixels, so it is added after scaling.
    /// </summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// With Scale 0.75 and Offset (10, 20), the point (100, 200) lands on (85, 170).
    /// </summary>
    private Vector2 P(Vector2 v) => Offset + v * Scale;
    private Rectangle R(RectF r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.W * Scale, r.H * Scale);

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 gives 128; the clamp holds channels outside 0
    /// to 1 within a byte.
    /// </summary>
    private static Color C(Color4 c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void FillRect(RectF r, Color4 c) => Raylib.DrawRectangleRec(R(r), C(c));

    public void FillRoundedRect(RectF r, float radius, Color4 c)
    {
        float m = MathF.Min(r.W, r.H);
        // An empty rectangle has nothing to draw, and its side would be the divisor below.
        if (m <= 0) return;
        // raylib takes roundness as a share of half the shorter side: radius 10 on 200 x 40 gives
        // 20 / 40 = 0.5. Being a ratio, it needs no scaling.
        Raylib.DrawRectangleRounded(R(r), Math.Clamp(2 * radius / m, 0, 1), 12, C(c));
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c)
    {
        float m = MathF.Min(r.W, r.H);
        if (m <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(R(r), Math.Clamp(2 * radius / m, 0, 1), 12, thickness * Scale, C(c));
    }

    public void FillCircle(Vector2 center, float radius, Color4 c) => Raylib.DrawCircleV(P(center), radius * Scale, C(c));

    /// <summary>
    /// The stroke grows inward, so the outer edge stays at the given radius.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c) =>
        Raylib.DrawRing(P(center), (radius - thickness) * Scale, radius * Scale, 0, 360, 48, C(c));

    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c) => Raylib.DrawLineEx(P(a), P(b), thickness * Scale, C(c));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col)
    {
        // raylib wants counter-clockwise order on screen.
        var pa = P(a); var pb = P(b); var pc = P(c);
        // With y pointing down, a positive cross product means clockwise on screen: (0,0), (10,0),
        // (0,10) gives 100, so the last two points swap. Callers may pass either order.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0) Raylib.DrawTriangle(pa, pc, pb, C(col));
        else Raylib.DrawTriangle(pa, pb, pc, C(col));
    }

    /// <summary>
    /// Uses the same zero letter spacing as MeasureText, so drawn and measured widths agree.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float size, bool isBold, Color4 c) =>
        Raylib.DrawTextEx(isBold ? bold : regular, text, P(topLeft), size * Scale, 0, C(c));

    public Vector2 MeasureText(string text, float size, bool isBold)
    {
        // Empty text has no width but keeps its line height for layout.
        if (text.Length == 0) return new Vector2(0, size);
        // Measured at the raster size and scaled, so layout does not depend on the window's size.
        var m = Raylib.MeasureTextEx(isBold ? bold : regular, text, FontRasterSize, 0);
        // Text 320 wide at raster size 64 measures 80 at size 16.
        return m * (size / FontRasterSize);
    }

    public void PushClip(RectF r)
    {
        // Intersecting with the enclosing clip means a nested one can only narrow the area.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(clip);
        Apply(clip);
    }

    public void PopClip()
    {
        // A pop on an empty stack is tolerated and just leaves clipping off.
        if (clips.Count > 0) clips.Pop();
        // raylib holds a single scissor area, so the outer clip has to be applied again.
        if (clips.Count > 0) Apply(clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void Apply(RectF clip)
    {
        var w = R(clip);
        // The position is cut to whole pixels and the size rounded up: 10.5 and 20.2 become 10 and
        // 21.
        Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        Raylib.UnloadFont(regular);
        // Equal texture ids mean bold is the regular font, which must not be unloaded twice.
        if (bold.Texture.Id != regular.Texture.Id) Raylib.UnloadFont(bold);
    }
}

/// <summary>
/// Paths of the fonts to load. A null Regular makes the renderer use the built-in font for both
/// weights.
/// </summary>
public sealed record FontFiles(string? Regular, string? Bold)
{
    /// <summary>A setting first (MESABANK_FONT, MESABANK_FONT_BOLD), then fontconfig, then well-known paths.</summary>
    public static FontFiles Find()
    {
        // A setting that is unset or names no existing file counts as null, and the search goes
        // on.
        string? reg = Existing(Environment.GetEnvironmentVariable("MESABANK_FONT"));
        string? bold = Existing(Environment.GetEnvironmentVariable("MESABANK_FONT_BOLD"));
        // fc-match is started only when the setting gave nothing.
        reg ??= FcMatch("sans-serif:style=Regular");
        bold ??= FcMatch("sans-serif:style=Bold");
        string[] regulars =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf", @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
        };
        string[] bolds =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf", @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf",
        };
        reg ??= regulars.FirstOrDefault(File.Exists);
        // Falls back to the regular file, so bold text still has a font, only not a heavier one.
        bold ??= bolds.FirstOrDefault(File.Exists) ?? reg;
        return new FontFiles(reg, bold);
    }

    private static string? Existing(string? p) => !string.IsNullOrEmpty(p) && File.Exists(p) ? p : null;

    /// <summary>
    /// Asks fontconfig for the file that best matches the pattern. Returns null when the tool
    /// cannot be started or its answer is no existing .ttf or .otf file, and Find then tries the
    /// fixed paths.
    /// </summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            // The format prints only the file path, and passing the arguments as an array needs no
            // shell quoting.
            var psi = new System.Diagnostics.ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = System.Diagnostics.Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // Only TrueType/OpenType outlines load; fontconfig may answer with something else.
            return (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}

using System.Numerics;

namespace MesaBank.Engine;

public enum DrawKind { Rect, RoundedRect, StrokeRoundedRect, Circle, StrokeCircle, Line, Triangle, Text, PushClip, PopClip, Bitmap }

public readonly record struct DrawCommand(DrawKind Kind, RectF Rect, Color4 Color, string? Text = null, float Size = 0, bool Bold = false);

/// <summary>
/// Records the draw calls of a frame instead of drawing them, so headless tests can read what is shown.
/// Text is measured with fixed proportions of its size, or with <see cref="Advance"/> where a test gives
/// letters their own widths.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<DrawCommand> Commands { get; } = new(1024);
    /// <summary>When false the calls are counted but not kept (for benchmarks).</summary>
    public bool Keep { get; set; } = true;
    public int CallCount { get; private set; }
    /// <summary>Window pixels a reference pixel, as the window's renderer has them: tests of a smaller window set it.</summary>
    public float Scale { get; set; } = 1f;

    public void BeginFrame()
    {
        Commands.Clear();
        CallCount = 0;
    }

    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    private void Add(in DrawCommand c)
    {
        CallCount++;
        if (Keep) Commands.Add(c);
    }

    public void FillRect(RectF r, Color4 c) => Add(new DrawCommand(DrawKind.Rect, r, c));
    public void FillRoundedRect(RectF r, float radius, Color4 c) => Add(new DrawCommand(DrawKind.RoundedRect, r, c, Size: radius));
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c) => Add(new DrawCommand(DrawKind.StrokeRoundedRect, r, c, Size: thickness));
    public void FillCircle(Vector2 center, float radius, Color4 c) => Add(new DrawCommand(DrawKind.Circle, RectF.FromCenter(center, new Vector2(radius * 2)), c));
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c) => Add(new DrawCommand(DrawKind.StrokeCircle, RectF.FromCenter(center, new Vector2(radius * 2)), c, Size: thickness));
    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c) => Add(new DrawCommand(DrawKind.Line, new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y), c, Size: thickness));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col) => Add(new DrawCommand(DrawKind.Triangle, new RectF(a.X, a.Y, 0, 0), col));
    public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color4 c) =>
        Add(new DrawCommand(DrawKind.Text, new RectF(topLeft.X, topLeft.Y, MeasureText(text, size, bold).X, size), c, text, size, bold));
    /// <summary>
    /// A letter's width as a share of the size, where a test wants a font's real proportions (a "W" is wider
    /// than most letters); null measures every letter alike.
    /// </summary>
    public Func<char, bool, float>? Advance { get; set; }

    public Vector2 MeasureText(string text, float size, bool bold)
    {
        if (Advance is not { } advance) return new(text.Length * size * (bold ? 0.6f : 0.55f), size);
        float w = 0;
        foreach (char ch in text) w += advance(ch, bold);
        return new(w * size, size);
    }
    public void PushClip(RectF r) => Add(new DrawCommand(DrawKind.PushClip, r, Color4.Transparent));
    public void PopClip() => Add(new DrawCommand(DrawKind.PopClip, default, Color4.Transparent));
    /// <summary>A picture drawn into the rectangle; its version is the command's size.</summary>
    public void DrawBitmap(Bitmap bitmap, RectF r) => Add(new DrawCommand(DrawKind.Bitmap, r, Color4.White, Size: bitmap.Version));
}

/*
 * Folds a frame's drawing calls into one running 64-bit number. Begin must come first in each
 * frame; every drawing or clip method then mixes its own operation number and its arguments in
 * call order, and Value is read after the last call. Measuring and Scale pass straight to the
 * measurer and leave the hash alone.
 */
using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>
/// A renderer that draws nothing and hashes every call: two frames with the same hash look the same, so the
/// window draws the second one only when the hash changed. Text is measured by the real renderer.
/// </summary>
public sealed class DrawHash(IRenderer measurer) : IRenderer
{
    /// <summary>
    /// Zero until the first Begin, then rewritten by each Mix.
    /// </summary>
    private ulong h;

    public ulong Value => h;

    public void Begin() => h = 14695981039346656037UL;

    /// <summary>
    /// Hashes the exact bits, so the smallest change in a coordinate counts, and 0 and -0 differ.
    /// </summary>
    private void Mix(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));

    /// <summary>
    /// An FNV-1a step taken on a whole 64-bit value. The multiplication wraps on overflow and makes
    /// order matter.
    /// </summary>
    private void Mix(ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
    }

    private void Mix(RectF r) { Mix(r.X); Mix(r.Y); Mix(r.W); Mix(r.H); }
    private void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
    private void Mix(Color4 c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }

    /// <summary>
    /// The leading number keeps different kinds of call with equal arguments apart, so a new method
    /// needs an unused one.
    /// </summary>
    public void FillRect(RectF r, Color4 c) { Mix(1); Mix(r); Mix(c); }
    public void FillRoundedRect(RectF r, float radius, Color4 c) { Mix(2); Mix(r); Mix(radius); Mix(c); }
    public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c) { Mix(3); Mix(r); Mix(radius); Mix(thickness); Mix(c); }
    public void FillCircle(Vector2 center, float radius, Color4 c) { Mix(4); Mix(center); Mix(radius); Mix(c); }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c) { Mix(5); Mix(center); Mix(radius); Mix(thickness); Mix(c); }
    public void Line(Vector2 a, Vector2 b, float thickness, Color4 c) { Mix(6); Mix(a); Mix(b); Mix(thickness); Mix(c); }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col) { Mix(7); Mix(a); Mix(b); Mix(c); Mix(col); }

    public void DrawText(string text, Vector2 topLeft, float size, bool bold, Color4 c)
    {
        Mix(8);
        foreach (var ch in text) Mix(ch);
        Mix(topLeft); Mix(size); Mix(bold ? 1UL : 0UL); Mix(c);
    }

    public Vector2 MeasureText(string text, float size, bool bold) => measurer.MeasureText(text, size, bold);
    public void PushClip(RectF r) { Mix(9); Mix(r); }
    public void PopClip() => Mix(10);
    public float Scale => measurer.Scale;

    public void DrawBitmap(Bitmap bitmap, RectF r)
    {
        Mix(11);
        // Identity and Version stand in for the pixels, which are not read: a change shows here
        // only through Version.
        Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(bitmap));
        Mix((ulong)(uint)bitmap.Version);
        Mix(r);
    }
}

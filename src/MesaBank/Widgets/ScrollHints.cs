using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// The edges of a scrolling list that say it scrolls: a fade and an arrow at the edge where rows are cut off,
/// shown while there is more that way, so nobody finishes a list without seeing its last rows.
/// </summary>
public sealed class ScrollHints : Component
{
    public const float HEIGHT = 64;
    public Func<float> maxOffset = null!, offset = null!;
    public Node top = null!, bottom = null!;

    public static void AddTo(Scroll scroll) => AddTo(scroll.Node, () => scroll.MaxOffset, () => scroll.Offset);

    /// <summary>On a clipping window of a list, given how far it may scroll and how far it is scrolled (reference pixels).</summary>
    public static void AddTo(Node window, Func<float> maxOffset, Func<float> offset)
    {
        float h = window.Size.Y, w = window.Size.X;
        var hints = window.AddComponent(new ScrollHints { maxOffset = maxOffset, offset = offset });
        hints.top = Edge(window, "ScrollHintTop", h / 2 - HEIGHT / 2, w, up: true);
        hints.bottom = Edge(window, "ScrollHintBottom", -h / 2 + HEIGHT / 2, w, up: false);
        hints.Update();
    }

    private static Node Edge(Node window, string name, float y, float w, bool up)
    {
        var n = window.CreateChild(name, 0, y, w, HEIGHT);
        n.AddComponent(new Image { Fill = false, Picture = (r, rect, tint) => Draw(r, rect, tint, up) });
        n.SetActive(false);
        return n;
    }

    private static void Draw(IRenderer r, RectF rect, Color4 tint, bool up)
    {
        const int strips = 8;
        float sh = rect.H / strips;
        for (int i = 0; i < strips; i++)
        {
            // Darkest at the cut edge.
            float k = up ? 1 - i / (float)strips : (i + 1) / (float)strips;
            r.FillRect(new RectF(rect.X, rect.Y + i * sh, rect.W, sh + 0.5f), new Color4(0.02f, 0.06f, 0.1f, 0.45f * k * k * tint.A));
        }
        float s = rect.H / HEIGHT;
        var c = new Vector2(rect.X + rect.W / 2, up ? rect.Y + 24 * s : rect.Bottom - 24 * s);
        // A gold arrowhead, outlined dark so it reads on light cards and on the table alike.
        float d = up ? -1 : 1;
        r.FillTriangle(new Vector2(c.X - 22 * s, c.Y - 10 * d * s), new Vector2(c.X + 22 * s, c.Y - 10 * d * s), new Vector2(c.X, c.Y + 14 * d * s), Theme.TableDark.Fade(tint.A));
        r.FillTriangle(new Vector2(c.X - 16 * s, c.Y - 7 * d * s), new Vector2(c.X + 16 * s, c.Y - 7 * d * s), new Vector2(c.X, c.Y + 9 * d * s), Theme.Gold.Fade(tint.A));
    }

    public override void Update()
    {
        float max = maxOffset(), at = offset();
        SetShown(top, max > 1 && at > 1);
        SetShown(bottom, max > 1 && at < max - 1);
    }

    private static void SetShown(Node n, bool shown)
    {
        if (n.ActiveSelf != shown) n.SetActive(shown);
    }
}

using System.Numerics;

namespace MesaBank.Engine;

/// <summary>What a component needs to draw itself: the renderer and its node's place on the display.</summary>
public sealed class DrawContext
{
    public IRenderer Renderer { get; internal set; } = null!;
    /// <summary>The node's layout rectangle on the display, in reference pixels (y down).</summary>
    public RectF Rect { get; internal set; }
    /// <summary>Centre of the node on the display.</summary>
    public Vector2 Center { get; internal set; }
    /// <summary>Accumulated scale of the node.</summary>
    public Vector2 Scale { get; internal set; }
    /// <summary>Accumulated group opacity.</summary>
    public float Alpha { get; internal set; }
    public Node Node { get; internal set; } = null!;
}

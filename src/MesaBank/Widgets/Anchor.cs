using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>One of the nine points of the visible area; <see cref="TOTAL"/> counts them and is not one.</summary>
public enum AnchorType
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
    TOTAL = 9,
}

/// <summary>
/// Pins its node, when created, to a point of the visible area, so that corner buttons and bars sit at
/// the display's edges whatever its height. Add it with its type set:
/// <c>node.AddComponent(new Anchor { anchorType = AnchorType.TopRight })</c>.
/// </summary>
public sealed class Anchor : Component
{
    public AnchorType anchorType;

    public override void Awake()
    {
        var (w, h) = VisibleHalfSize(Loop.Device);
        Place(Node, anchorType, w, h);
    }

    /// <summary>World units of the 720-wide display: a hundred reference pixels each.</summary>
    public const int PIXELS_PER_UNIT = 100;

    /// <summary>The half-width and half-height of the visible world, in world units, for a display.</summary>
    public static (float worldWidth, float worldHeight) VisibleHalfSize(IDevice device) =>
        (GameLoop.ReferenceWidth / PIXELS_PER_UNIT * 0.5f, HalfHeight(device.ScreenWidth, device.ScreenHeight));

    public static float HalfHeight(int width, int height) =>
        (float)height / width * GameLoop.ReferenceWidth / PIXELS_PER_UNIT * 0.5f;

    /// <summary>The point of a type, in world units.</summary>
    public static Vector2 Point(AnchorType type, float worldWidth, float worldHeight) => type switch
    {
        AnchorType.TopLeft => new(-worldWidth, worldHeight),
        AnchorType.TopCenter => new(0, worldHeight),
        AnchorType.TopRight => new(worldWidth, worldHeight),
        AnchorType.Left => new(-worldWidth, 0),
        AnchorType.Center => new(0, 0),
        AnchorType.Right => new(worldWidth, 0),
        AnchorType.BottomLeft => new(-worldWidth, -worldHeight),
        AnchorType.BottomCenter => new(0, -worldHeight),
        AnchorType.BottomRight => new(worldWidth, -worldHeight),
        _ => throw new ErroException("Anchor", "Tipo de âncora inexistente"),
    };

    /// <summary>Sets the node's world position to the point; a bad type leaves it where it was.</summary>
    public static void Place(Node node, AnchorType type, float worldWidth, float worldHeight) =>
        node.WorldPosition = World.ToPixels(Point(type, worldWidth, worldHeight));
}

using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>An anchor for test screens that measures the display by itself instead of asking the scene service.</summary>
public sealed class TestAnchor : Component
{
    public const int GAME_SCREEN_WIDTH = 720;
    public const int CAMERA_PIXEL_PER_METER = 100;

    public AnchorType anchorType;
    public float worldWidth;
    public float worldHeight;

    public override void Awake()
    {
        var device = Loop.Device;
        device.KeepAwake = true;
        worldWidth = 3.6f;
        worldHeight = (float)device.ScreenHeight / device.ScreenWidth * GAME_SCREEN_WIDTH / CAMERA_PIXEL_PER_METER * 0.5f;
        Anchor.Place(Node, anchorType, worldWidth, worldHeight);
    }
}

using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Services;

/// <summary>Changes screens and measures the display once at start-up.</summary>
public sealed class ManagerScene : Component
{
    public const int GAME_SCREEN_WIDTH = 720;
    public const int CAMERA_PIXEL_PER_METER = 100;
    /// <summary>Density used when the display reports none or an implausible one.</summary>
    public const float FALLBACK_DPI = 286.449f;

    public SceneType actualScene = SceneType.TOTAL;
    public float worldWidth;
    public float worldHeight;
    public float displayDpi;
    public float machineScale;

    /// <summary>
    /// Set by a confirmed restart: the same group plays again, so confirming the modes leads past card mode
    /// and registration (which would drop the players) to the starting money. Used once.
    /// </summary>
    public bool keepPlayers;

    /// <summary>The scene loaded for each screen.</summary>
    public static string SceneName(SceneType scene) => scene switch
    {
        SceneType.ChangeInitial => "ChangeInitialValue",
        >= SceneType.Intro and < SceneType.TOTAL => scene.ToString(),
        _ => throw new ErroException("ManagerScene", "Scene inexistente"),
    };

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
        var device = Loop.Device;
        device.KeepAwake = true;
        Measure(device.ScreenWidth, device.ScreenHeight, device.Dpi);
    }

    /// <summary>The visible world area and the drawn card machine's scale for a display.</summary>
    public void Measure(int width, int height, float? dpi)
    {
        worldWidth = 3.6f;
        worldHeight = (float)height / width * GAME_SCREEN_WIDTH / CAMERA_PIXEL_PER_METER * 0.5f;
        float d = dpi ?? 0;
        displayDpi = d < 100 || d > 1000 ? FALLBACK_DPI : d;
        machineScale = MathF.Min(1f, displayDpi * 2.559055f * (720f / width) / 690f) * 0.7f;
    }

    public void ChangeScene(SceneType sceneToGo)
    {
        if (Loop.Timer() is { } timer) timer.isPaused = false;
        Loop.Time.TimeScale = 1;
        actualScene = sceneToGo;
        Loop.LoadScene(SceneName(sceneToGo));
    }

    public override void OnDestroy() => Loop.Release(this);
}

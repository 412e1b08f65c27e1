using MesaBank.Engine;

namespace MesaBank.Services;

/// <summary>
/// The process-wide services, as the loop holds them (<see cref="GameLoop.Services"/>): each sets itself there
/// when it wakes and leaves when destroyed, so a loop only ever reaches its own.
/// </summary>
public static class ServiceAccess
{
    public static ManagerAudio? Sounds(this GameLoop loop) => Alive(loop.Services.Find<ManagerAudio>());
    public static ManagerPopup? Popups(this GameLoop loop) => Alive(loop.Services.Find<ManagerPopup>());
    public static ManagerScene? Scenes(this GameLoop loop) => Alive(loop.Services.Find<ManagerScene>());
    public static ManagerTime? Timer(this GameLoop loop) => Alive(loop.Services.Find<ManagerTime>());
    public static ManagerInput? Keys(this GameLoop loop) => Alive(loop.Services.Find<ManagerInput>());
    public static SaveWarning? Warning(this GameLoop loop) => Alive(loop.Services.Find<SaveWarning>());

    /// <summary>
    /// The open screen (or popup) of type <typeparamref name="T"/>: a screen sets itself on the loop's services
    /// when it wakes (<see cref="Claim"/> or <c>Services.Set</c>), so what opens over it reaches it without a global.
    /// </summary>
    public static T? OpenScreen<T>(this GameLoop loop) where T : Component => Alive(loop.Services.Find<T>());

    /// <summary>The loop's popup templates, which each module registers at boot and the popup service takes.</summary>
    public static PopupTemplates Templates(this GameLoop loop) =>
        loop.Services.Find<PopupTemplates>() ?? loop.Services.Set(new PopupTemplates());

    /// <summary>The screen's scene, or none before the scene service has started.</summary>
    public static SceneType ActualScene(this GameLoop loop) => loop.Scenes()?.actualScene ?? SceneType.TOTAL;

    public static void ChangeScene(this GameLoop loop, SceneType scene) => loop.Scenes()?.ChangeScene(scene);

    /// <summary>The drawn card machine's scale for this display.</summary>
    public static float MachineScale(this GameLoop loop) => loop.Scenes()?.machineScale ?? 0.7f;

    public static void PlaySound(this GameLoop loop, SoundEffectTypes sound) => loop.Sounds()?.PlaySound(sound);

    /// <summary>Creates a popup from a template over the current screen (see <see cref="ManagerPopup.InstantiatePopupCanvas"/>).</summary>
    public static Node InstantiatePopupCanvas(this GameLoop loop, PopupTemplate? popup) =>
        (loop.Popups() ?? throw new InvalidOperationException("The popup service is not running")).InstantiatePopupCanvas(popup);

    public static void OpenSettings(this GameLoop loop) => ManagerPopup.OpenSettings(loop);
    public static Node? TopPopup(this GameLoop loop) => ManagerPopup.TopPopup(loop);
    public static bool AnyPopupOpen(this GameLoop loop) => ManagerPopup.TopPopup(loop) != null;

    /// <summary>A service makes itself the loop's one <typeparamref name="T"/>; false when a live one is already there.</summary>
    public static bool Claim<T>(this GameLoop loop, T service) where T : Component
    {
        var other = loop.Services.Find<T>();
        if (other != null && other != service && !other.IsDestroyed) return false;
        loop.Services.Set(service);
        return true;
    }

    /// <summary>A service that goes away leaves the loop, unless another one took its place.</summary>
    public static void Release<T>(this GameLoop loop, T service) where T : Component
    {
        if (loop.Services.Find<T>() == service) loop.Services.Remove<T>();
    }

    private static T? Alive<T>(T? service) where T : Component => service is { IsDestroyed: false } ? service : null;
}

using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Setup;

/// <summary>The first screen: it carries the services, starts the music and hands over to the main menu.</summary>
public sealed class ConfigIntro : Component
{
    public static ConfigIntro? Instance { get; private set; }

    public string SceneToGo = "MainMenu";

    public static void ResetStatics() => Instance = null;

    public override void Awake() => Instance = this;

    public override void Start()
    {
        ManagerAudio.Instance?.PlayMusic(MusicType.Soundtrack1);
        if (ManagerScene.Instance != null) ManagerScene.Instance.actualScene = SceneType.MainMenu;
        // Loaded directly, not through ChangeScene: the timer and the time scale stay as they are.
        Loop.LoadScene(SceneToGo);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

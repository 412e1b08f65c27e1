using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Setup;

/// <summary>The first screen: it carries the services, starts the music and hands over to the main menu.</summary>
public sealed class ConfigIntro : Component
{
    public string SceneToGo = "MainMenu";

    public override void Awake() => Loop.Services.Set(this);

    public override void Start()
    {
        Loop.Sounds()?.PlayMusic(MusicType.Soundtrack1);
        if (Loop.Scenes() is { } scenes) scenes.actualScene = SceneType.MainMenu;
        // Loaded directly, not through ChangeScene: the timer and the time scale stay as they are.
        Loop.LoadScene(SceneToGo);
    }

    public override void OnDestroy()
    {
        Loop.Release(this);
    }
}

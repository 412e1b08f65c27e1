using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Dev;

/// <summary>Joins the development aids the options ask for to a booting app, before its first screen opens.</summary>
public static class DevSetup
{
    public static void Register(GameLoop loop, DevOptions o)
    {
        // The demos that need a screen of their own open it; an explicit --start-scene gives way to them.
        var start = o.DemoEvent != null ? SceneType.Game : o.DemoAuction != null ? SceneType.Auction : o.StartScene;
        if (start is { } scene) StartScreen.Register(loop, scene);
        if (o.DemoEvent is { } demoEvent) DemoEvent.Register(loop, demoEvent);
        if (o.DemoAuction != null) DemoAuction.Register(loop, o.DemoAuction);
        if (o.DemoAccounts != null) DemoAccounts.Register(loop, o.DemoAccounts);
        if (o.DemoHistory != null) DemoHistory.Register(loop, o.DemoHistory);
        if (o.RegisterDemo != null) RegistrationDemo.Register(loop, o.RegisterDemo);
        DevStart.Register(loop, o);
        if (o.BlockMain) BlockMain.Register(loop);
        if (o.RecordFrames != null && loop.Renderer is Desktop.SdlRenderer renderer) renderer.RecordFramesTo(o.RecordFrames);
        if (o.NoLayers && loop.Renderer is Desktop.SdlRenderer straight) straight.Layers = false;
    }

    /// <summary>
    /// Goes on from the main menu to the game screen once, and runs <paramref name="atGame"/> as that screen is
    /// built: a match seeded then is not cleared by the menu, which starts every visit with an empty store.
    /// </summary>
    public static void AtGameScreen(GameLoop loop, Action atGame)
    {
        bool left = false, done = false;
        loop.SceneLoaded += name =>
        {
            if (name == "MainMenu" && !left)
            {
                left = true;
                loop.ChangeScene(SceneType.Game);
            }
            else if (name == "Game" && !done)
            {
                done = true;
                atGame();
            }
        };
    }
}

/// <summary>Opens a screen instead of the main menu as the intro hands over.</summary>
public sealed class StartScreen : Component
{
    public SceneType scene;

    public static void Register(GameLoop loop, SceneType scene)
    {
        bool done = false;
        loop.SceneLoaded += name =>
        {
            if (done || name != "Intro") return;
            done = true;
            // Built after the intro's controller, so it starts after it and its scene change is the one that holds.
            loop.SceneRoot.CreateChild("StartScreen").AddComponent(new StartScreen { scene = scene });
        };
    }

    public override void Start() => Loop.ChangeScene(scene);
}

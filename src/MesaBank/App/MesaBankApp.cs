using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.App;

/// <summary>The composition root: resets every static, registers the screens and opens the first one.</summary>
public static class MesaBankApp
{
    public static void Boot(GameLoop loop, IReadOnlyList<string>? flags = null)
    {
        GameLoop.Current = loop;
        ResetStatics();
        loop.RegisterScene("Intro", BuildIntro);
        loop.RegisterScene("MainMenu", ConfigMainMenu.Build);
        loop.LoadSceneNow("Intro");
    }

    public static void ResetStatics()
    {
        ManagerScene.ResetStatics();
        ManagerTime.ResetStatics();
        ConfigIntro.ResetStatics();
        ConfigMainMenu.ResetStatics();
    }

    /// <summary>The intro carries the process-wide services; each survives every later screen.</summary>
    private static void BuildIntro(Node root)
    {
        var services = root.CreateChild("Services");
        services.CreateChild("ManagerScene").AddComponent<ManagerScene>();
        services.CreateChild("ManagerTime").AddComponent<ManagerTime>();
        root.CreateChild("Intro").AddComponent<ConfigIntro>();
    }
}

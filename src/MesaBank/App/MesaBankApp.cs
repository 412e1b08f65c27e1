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
        RegisterTemplates();
        loop.RegisterScene("Intro", BuildIntro);
        loop.RegisterScene("MainMenu", ConfigMainMenu.Build);
        loop.LoadSceneNow("Intro");
    }

    public static void ResetStatics()
    {
        ManagerScene.ResetStatics();
        ManagerTime.ResetStatics();
        ManagerStorage.ResetStatics();
        ManagerAudio.ResetStatics();
        ManagerPopup.ResetStatics();
        PopupTemplates.Clear();
        CardClips.Reset();
        MyUtil.Reset();
        ConfigIntro.ResetStatics();
        ConfigMainMenu.ResetStatics();
    }

    /// <summary>Every subsystem's popup and panel builders, by the popup service's field names.</summary>
    private static void RegisterTemplates()
    {
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupMessageTitle), PopupMessageTitle.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupHelp), PopupHelp.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateHelpBiggerAction), PopupHelpAction.Build);
    }

    /// <summary>The intro carries the process-wide services; each survives every later screen.</summary>
    private static void BuildIntro(Node root)
    {
        var services = root.CreateChild("Services");
        services.CreateChild("ManagerScene").AddComponent<ManagerScene>();
        services.CreateChild("ManagerTime").AddComponent<ManagerTime>();
        services.CreateChild("ManagerStorage").AddComponent<ManagerStorage>();
        services.CreateChild("ManagerAudio").AddComponent<ManagerAudio>();
        services.CreateChild("ManagerPopup").AddComponent<ManagerPopup>();
        root.CreateChild("Intro").AddComponent<ConfigIntro>();
    }
}

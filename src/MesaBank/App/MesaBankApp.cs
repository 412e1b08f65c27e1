using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;
using MesaBank.Accounts;
using MesaBank.Auction;
using MesaBank.Events;
using MesaBank.CardReader;

namespace MesaBank.App;

/// <summary>
/// The composition root: puts a match session, the options and the templates on the loop,
/// registers the screens and opens the first one, whose services set themselves on the loop.
/// </summary>
public static class MesaBankApp
{
    /// <param name="loop">The loop the host made.</param>
    /// <param name="options">What the command line changes in the app.</param>
    /// <param name="extend">Runs once every screen is registered, before the first one opens: development setups join here.</param>
    public static void Boot(GameLoop loop, AppOptions? options = null, Action<GameLoop>? extend = null)
    {
        GameLoop.Current = loop;
        // The match in play: a new match is a new object in this one session.
        loop.Services.Set(new MatchSession());
        var o = options ?? new AppOptions();
        // What the command line changed, for the screens that read it when they open.
        loop.Services.Set(o);
        RegisterTemplates(loop);
        loop.SidePanel = new MesaBank.Table.TablePanel(loop);
        ManagerStorage.ApplyLargeText(loop, loop.Preferences.GetInt(ManagerStorage.KEY_LARGE_TEXT, 0) == 1);
        loop.RegisterScene("Intro", BuildIntro);
        loop.RegisterScene("MainMenu", ConfigMainMenu.Build);
        // Each subsystem registers its own screens and templates; later ones may replace earlier ones.
        TerminalModule.Register(loop, o);
        SetupModule.Register(loop, o);
        RegistrationModule.Register(loop, o);
        TableModule.Register(loop, o);
        AccountsModule.Register(loop, o);
        AuctionModule.Register(loop, o);
        EventsModule.Register(loop, o);
        CardReaderModule.Register(loop, o);
        extend?.Invoke(loop);
        loop.LoadSceneNow("Intro");
    }

    /// <summary>Every subsystem's popup and panel builders, by the popup service's field names.</summary>
    private static void RegisterTemplates(GameLoop loop)
    {
        loop.Templates().Register(nameof(ManagerPopup.templatePopupMessageTitle), PopupMessageTitle.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupHelp), PopupHelp.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateHelpBiggerAction), PopupHelpAction.Build);
    }

    /// <summary>The intro carries the loop's services; each survives every later screen.</summary>
    private static void BuildIntro(Node root)
    {
        var services = root.CreateChild("Services");
        services.CreateChild("ManagerScene").AddComponent<ManagerScene>();
        services.CreateChild("ManagerTime").AddComponent<ManagerTime>();
        // The storage service joins the session, through which the bank's rules save; nothing else ties them to a scene.
        services.CreateChild("ManagerStorage").AddComponent<ManagerStorage>();
        // Over every screen, until a save succeeds again.
        services.CreateChild("SaveWarning").AddComponent<SaveWarning>();
        services.CreateChild("ManagerAudio").AddComponent<ManagerAudio>();
        services.CreateChild("ManagerPopup").AddComponent<ManagerPopup>();
        services.CreateChild("ManagerInput").AddComponent<ManagerInput>();
        root.CreateChild("Intro").AddComponent<ConfigIntro>();
    }
}

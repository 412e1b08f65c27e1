using MesaBank.App;
using MesaBank.Services;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

/// <summary>How a player identifies himself at the registration machine.</summary>
public enum Identify
{
    /// <summary>A virtual card of the tray beside the reader.</summary>
    Tray,
    /// <summary>The two dots of a card laid on the screen.</summary>
    Card,
    /// <summary>The keypad key of the card's colour.</summary>
    Key,
    /// <summary>A colour button, without cards.</summary>
    Button,
}

/// <summary>Drives the registration screen as the players at the table would.</summary>
internal static class RegistrationDriver
{
    /// <summary>The app on the registration screen, with or without cards.</summary>
    public static TestApp Open(bool cards, bool newPlayerPopup = false, HeadlessOptions? options = null)
    {
        var app = new TestApp(options, new AppOptions { NewPlayerPopup = newPlayerPopup });
        TestMatch.M.playWithCards = cards;
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.RegisterPlayers);
        app.Drive.Until(() => TestServices.Find<ConfigRegisterPlayers>()?.popupNewPlayer?.GetComponent<StepName>()?.step == 1, 10, "the first popup");
        return app;
    }

    public static ConfigRegisterPlayers Screen => TestServices.Get<ConfigRegisterPlayers>();

    public static StepName Popup => Screen.popupNewPlayer!.RequireComponent<StepName>();

    public static Identify Default(bool cards) => cards ? Identify.Tray : Identify.Button;

    /// <summary>Types the name, goes on and waits for the machine to slide in.</summary>
    public static void EnterName(Driver d, string name)
    {
        // A screen just loaded opens its popup on its first frames: the keys go to its name field.
        d.Until(() => TestServices.Find<ConfigRegisterPlayers>()?.popupNewPlayer?.GetComponent<StepName>()?.step == 1, 10, "a popup on its name step");
        d.Type(name);
        d.Tap("CONTINUAR");
        d.Seconds(StepName.SLIDE_SECONDS + 0.1f);
    }

    public static void Show(Driver d, ColorPinType color, Identify how)
    {
        switch (how)
        {
            case Identify.Tray:
                Assert.True(Popup.virtualCards!.IsUsable);
                Popup.virtualCards.LayCard(color);
                d.Frames(3);
                break;
            case Identify.Card:
                MatchSetup.LayCard(d, color);
                break;
            case Identify.Key:
                d.PressKey(MatchSetup.CardKey(color));
                break;
            default:
                d.Tap("PlayerColor" + color);
                break;
        }
    }

    /// <summary>Waits for the receipt to print and its buttons to grow.</summary>
    public static void Printed(Driver d) => d.Seconds(2.6f);

    /// <summary>A whole popup: name, colour, receipt, and the register button (or the start button for the last).</summary>
    public static void Register(Driver d, string name, ColorPinType color, Identify how, bool start = false)
    {
        EnterName(d, name);
        Show(d, color, how);
        Printed(d);
        d.Tap(start ? "COMEÇAR PARTIDA" : "REGISTRAR OUTRO");
        // The receipt flies away, then the next popup's name panel slides in.
        d.Seconds(start ? StepName.SLIDE_SECONDS + 0.2f : 2 * StepName.SLIDE_SECONDS + 0.3f);
    }

    public static void RegisterGroup(Driver d, (string name, ColorPinType color)[] group, Identify how, bool start)
    {
        for (int i = 0; i < group.Length; i++)
            Register(d, group[i].name, group[i].color, how, start && i == group.Length - 1);
    }
}

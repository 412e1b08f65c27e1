using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Dev;

/// <summary>
/// "--register-demo STEP": on the registration screen it drives the popup to a step. STEP is "machine" (the first name typed), "taken" (a colour already taken),
/// "first" (the first player's receipt), "receipt" (the third player's receipt), "names" (the sixth name typed,
/// five players registered) or "sixth" (the sixth player's receipt).
/// </summary>
public sealed class RegistrationDemo : Component
{
    public static readonly string[] Steps = { "machine", "taken", "first", "receipt", "names", "sixth" };

    private static readonly (string name, ColorPinType color)[] Group =
    {
        ("Ana", ColorPinType.Red), ("Bruno", ColorPinType.Blue), ("Carla", ColorPinType.Green),
        ("Daniel", ColorPinType.Yellow), ("Eduarda", ColorPinType.Purple), ("Fernanda", ColorPinType.Grey),
    };

    public string demo = "";

    public static void Register(GameLoop loop, string demo)
    {
        loop.SceneLoaded += name =>
        {
            if (name == "RegisterPlayers") loop.SceneRoot.CreateChild("RegistrationDemo").AddComponent(new RegistrationDemo { demo = demo });
        };
    }

    public override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        var screen = Loop.OpenScreen<ConfigRegisterPlayers>();
        if (screen == null) yield break;
        int before = demo switch { "taken" => 1, "receipt" => 2, "sixth" or "names" => 5, _ => 0 };
        for (int i = 0; i < before; i++)
        {
            var (n, c) = Group[i];
            screen.AddPlayer(n, c);
        }
        if (before > 0)
        {
            screen.NextPlayer();
            yield return new WaitSeconds(1.2f);
        }
        var popup = screen.popupNewPlayer?.GetComponent<StepName>();
        if (popup == null) yield break;
        popup.inputName.SetTextAndNotify(Group[before].name);
        if (demo == "names") yield break;
        popup.OnClickNext();
        if (demo == "machine") yield break;
        yield return new WaitSeconds(1.2f);
        popup.OnReadCard(demo == "taken" ? Group[0].color : Group[before].color);
    }
}

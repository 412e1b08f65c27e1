using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Setup;

/// <summary>
/// Stand-ins for the screens other subsystems own, so that the setup screens are tested alone: each has
/// the tagged back and settings buttons the back key looks for, and a button that goes where the real one does.
/// </summary>
internal static class SetupStubs
{
    public static readonly (string name, ColorPinType color)[] Group =
    {
        ("Ana", ColorPinType.Red), ("Bruno", ColorPinType.Blue), ("Carla", ColorPinType.Green),
    };

    /// <summary>The presses of the stubs' back buttons, kept on the test's loop.</summary>
    private sealed class BackCounter { public int presses; }

    public static int BackPresses(TestApp app) => app.Loop.Services.Find<BackCounter>()?.presses ?? 0;

    public static void Install(TestApp app, bool realRegistration = false)
    {
        var loop = app.Loop;
        loop.Services.Set(new BackCounter());
        if (!realRegistration) loop.RegisterScene("RegisterPlayers", root =>
        {
            var canvas = Screen(root, "REGISTRO");
            // As registration does: a fresh list of players, each with his statement entry and the stored money.
            TestMatch.M.players = new List<Player>();
            Ui.Button(canvas, "ButtonStart", "COMEÇAR PARTIDA", 0, 0, 480, 96, () =>
            {
                RegisterGroup();
                TestServices.Get<ManagerScene>().ChangeScene(SceneType.ChangeInitial);
            });
        });
        loop.RegisterScene("Auction", root =>
        {
            var canvas = Screen(root, "LEILÃO");
            Ui.Button(canvas, "ButtonEnd", "FIM DO LEILÃO", 0, 0, 480, 96, () =>
            {
                bool goal = GameLoop.Current!.Preferences.GetInt("GoalGame", 0) == 1;
                TestServices.Get<ManagerScene>().ChangeScene(goal ? SceneType.Goal : SceneType.Game);
            });
        });
        loop.RegisterScene("Game", root => Screen(root, "JOGO"));
    }

    public static void RegisterGroup()
    {
        long money = TestMatch.Storage.GetInitialMoney();
        foreach (var (name, color) in Group) Assert.NotNull(Registration.Register(TestMatch.M, name, color, money));
    }

    private static Node Screen(Node root, string title)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        Ui.Text(canvas, "Title", title, 0, 500, 600, 80);
        var back = Ui.Button(canvas, "ButtonBack", "VOLTAR", -200, 560, 200, 96, () => { if (root.Loop?.Services.Find<BackCounter>() is { } backs) backs.presses++; });
        back.Node.Tag = "ButtonBack";
        var settings = Ui.Button(canvas, "ButtonSettings", "AJUSTES", 200, 560, 200, 96,
            () => GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupSettings));
        settings.Node.Tag = "ButtonSettings";
        return canvas;
    }

    /// <summary>Opens a screen as the flow would and runs its first frames, those of its own popups included.</summary>
    public static void Open(TestApp app, SceneType scene)
    {
        TestServices.Get<ManagerScene>().ChangeScene(scene);
        app.Drive.Frames(3);
    }

    /// <summary>A match in play, saved on a known day.</summary>
    public static void SaveMatch(DateTime day, params (string name, ColorPinType color, long money)[] players)
    {
        Registration.StartMatch(TestMatch.Session, players);
        var storage = TestMatch.Storage;
        storage.Today = () => day;
        Assert.True(storage.SaveGame(TestMatch.M));
    }

    public static string Scene(TestApp app) => app.Loop.CurrentSceneName!;
}

/// <summary>A random source that always draws the same integer, clamped to the range asked for.</summary>
internal sealed class FixedRandom(int value) : IRandom
{
    public int Range(int minInclusive, int maxExclusive) => Math.Clamp(value, minInclusive, maxExclusive - 1);
    public float Range(float min, float max) => min;
    public IRandom CreateSeeded() => this;
}

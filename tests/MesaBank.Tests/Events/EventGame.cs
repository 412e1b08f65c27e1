using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Events;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Events;

/// <summary>The game screen of a two-player match with the event mode set, a fixed random source and long frames.</summary>
public sealed class EventGame : IDisposable
{
    public readonly TestApp App;
    public readonly FixedRandom Random = new();

    public EventGame(int unexpectedGame = 1, float waitFraction = 0, string board = "2018")
    {
        App = new TestApp();
        Random.WaitFraction = waitFraction;
        App.Loop.Random = Random;
        App.Host.Preferences.SetInt(ManagerStorage.KEY_UNEXPECTED_GAME, unexpectedGame);
        App.Host.Preferences.SetString(ManagerStorage.KEY_TIPO_TABULEIRO, board);
        MatchSetup.Players(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        Drive.Frames(2);
        Drive.Tap("COMEÇAR");
        // Waits are minutes of game time; the clock takes at most 0.1 s a frame.
        App.Host.FrameStep = 0.1f;
    }

    public Driver Drive => App.Drive;
    public GameLoop Loop => App.Loop;
    public ManagerGame G => TestServices.Get<ManagerGame>();
    public ManagerUnexpected? Scheduler => Loop.FindComponents<ManagerUnexpected>().FirstOrDefault(s => !s.IsDestroyed);
    public ManagerUnexpected S => Scheduler ?? throw new InvalidOperationException("No scheduler on the game screen");

    /// <summary>Every card popup opened so far: each one made its own "Card" output.</summary>
    public int CardsShown => App.Host.Audio.Outputs.Count(o => o.Name == "Card");
    public PopupCard? OpenCard => Loop.FindComponents<PopupCard>().LastOrDefault(c => !c.IsDestroyed && !c.Node.IsDestroyed);
    public SilentOutput CardOutput => App.Host.Audio.Outputs.Last(o => o.Name == "Card");

    public void Seconds(float s) => Drive.Seconds(s);

    /// <summary>Turns the open card, lets the turn end and presses OK.</summary>
    public void TurnAndClose()
    {
        Drive.Tap("Toque para virar");
        Drive.Seconds(1);
        Drive.Tap("OK");
        Drive.Frame();
    }

    public void Dispose() => App.Dispose();
}

using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Accounts;

/// <summary>The game screen of a match set up in the store, driven as players would for the accounts views.</summary>
public sealed class AccountsGame : IDisposable
{
    public TestApp App { get; private set; }

    public AccountsGame(bool withCards, string board, params (string, ColorPinType, long)[] players)
        : this(null, withCards, board, players) { }

    public AccountsGame(HeadlessOptions? options, bool withCards, string board, params (string, ColorPinType, long)[] players)
    {
        App = new TestApp(options);
        App.Host.Preferences.SetString("TipoTabuleiro", board);
        MatchSetup.Players(withCards, players);
        OpenGame();
    }

    public AccountsGame(bool withCards, params (string, ColorPinType, long)[] players) : this(withCards, "app", players) { }

    private AccountsGame(TestApp app)
    {
        App = app;
    }

    /// <summary>Closes the app, starts it again on the same data and resumes the saved match, as the main menu does.</summary>
    public void RestartAndResume()
    {
        App = App.Restart();
        Assert.True(TestMatch.Session.Storage!.LoadGame(TestMatch.Session));
        OpenGame();
    }

    /// <summary>Closes the app and starts it again on the same data, stopping at the main menu.</summary>
    public void RestartWithoutResume() => App = App.Restart();

    private void OpenGame()
    {
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        Drive.Frames(2);
        Drive.Tap("COMEÇAR");
    }

    public Driver Drive => App.Drive;
    public ManagerGame G => TestServices.Get<ManagerGame>();
    public string SavePath => TestMatch.Session.Storage!.SavedGamePath;
    public List<Player> Players => TestMatch.M.players;
    public Player Player(string name) => TestMatch.M.players.Single(p => p.name == name);

    public void Settle() => Drive.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);

    /// <summary>Past the one second the lists take to build.</summary>
    public void Loaded() => Drive.Seconds(1.1f);

    public void TypeAmount(string digits)
    {
        foreach (var d in digits) Drive.Tap(d.ToString());
        Drive.Tap("OK");
        Settle();
    }

    public Node Panel(int k) => (k switch { 2 => G.popupStep2, 3 => G.popupStep3, _ => G.popupStep4 })!;
    public T View<T>(int k) where T : class => Panel(k).RequireComponent<T>();

    /// <summary>Identifies a player on the machine in view: his card, or his colour without cards.</summary>
    public void Identify(ColorPinType color)
    {
        if (TestMatch.M.playWithCards) MatchSetup.LayCard(Drive, color);
        else Drive.Tap("PlayerColor" + ColorName(color));
        Drive.Frame();
    }

    /// <summary>The colour buttons' names on the balance machine, where purple reads white and grey black.</summary>
    public void IdentifyOnBalanceMachine(ColorPinType color)
    {
        if (TestMatch.M.playWithCards) MatchSetup.LayCard(Drive, color);
        else Drive.Tap("PlayerColor" + color switch { ColorPinType.Purple => "White", ColorPinType.Grey => "Black", _ => color.ToString() });
        Drive.Frame();
    }

    private static string ColorName(ColorPinType c) => c.ToString();

    /// <summary>Waits for the receipt and presses its button.</summary>
    public void Confirm(string button = "CONCLUIR")
    {
        Drive.Seconds(2.6f);
        Drive.Tap(button);
        Settle();
    }

    /// <summary>Taps a control of one particular row, where several rows hold controls of the same name.</summary>
    public void TapNode(Node n) => Drive.TapAt(Drive.Loop.ScreenRect(n).Center);

    /// <summary>Number of sounds played so far.</summary>
    public int SoundsPlayed => App.Host.Audio.Outputs.Sum(o => o.Played.Count);

    public void Dispose() => App.Dispose();

    public static void AssertFileHolds(List<Player> live)
    {
        var saved = TestMatch.Session.Storage!.GetSavedGameData()!;
        Assert.Equal(live.OrderBy(p => p.id).Select(p => p.money), saved.players.OrderBy(p => p.id).Select(p => p.money));
        foreach (var p in live)
            Assert.Equal(TestMatch.M.transactions[p.id].Select(l => ((int)l.transactionType, l.valuePrice)),
                saved.transactions[p.id].Select(l => (l.transactionType, l.valuePrice)));
        Assert.Equal(TestMatch.M.placesMortgageds.Select(m => (m.place.name, m.owner.id)),
            saved.placesMortgageds.Select(m => (m.place.name, m.owner.id)));
    }
}

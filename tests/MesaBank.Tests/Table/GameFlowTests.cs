using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Terminal;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Table;

/// <summary>The game screen driven as players would, with a match set up in the store.</summary>
public class GameFlowTests
{
    private sealed class Game : IDisposable
    {
        public readonly TestApp App;
        public readonly List<Player> Players;

        public Game(bool withCards, params (string, ColorPinType, long)[] players)
        {
            App = new TestApp();
            Players = Match.Players(withCards, players);
            ManagerScene.Instance!.ChangeScene(SceneType.Game);
            Drive.Frames(2);
            Drive.Tap("COMEÇAR");
        }

        public Driver Drive => App.Drive;
        public ManagerGame G => ManagerGame.Instance!;
        public string SavePath => ManagerStorage.Instance!.SavedGamePath;

        public void Settle() => Drive.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);

        public void TypeAmount(string digits)
        {
            foreach (var d in digits) Drive.Tap(d.ToString());
            Drive.Tap("OK");
            Settle();
        }

        public ScreenMachine Machine(int k) => (k == 3 ? G.popupStep3 : G.popupStep4)!.RequireComponent<ScreenMachine>();

        /// <summary>Waits for the receipt to print and presses its button.</summary>
        public void Confirm(string button = "CONCLUIR")
        {
            Drive.Seconds(2.6f);
            Drive.Tap(button);
            Settle();
        }

        public void Dispose() => App.Dispose();
    }

    private static long[] Balances(IEnumerable<Player> ps) => ps.OrderBy(p => p.id).Select(p => p.money).ToArray();

    private static void AssertFileHolds(List<Player> live)
    {
        var saved = ManagerStorage.Instance!.GetSavedGameData()!;
        Assert.Equal(Balances(live), saved.players.OrderBy(p => p.id).Select(p => p.money).ToArray());
        foreach (var p in live)
        {
            var lines = MyUtil.transactions[p.id];
            var savedLines = saved.transactions[p.id];
            Assert.Equal(lines.Select(l => ((int)l.transactionType, l.valuePrice)), savedLines.Select(l => (l.transactionType, l.valuePrice)));
        }
    }

    [Fact]
    public void Paying_the_bank_goes_menu_keypad_machine_and_back_writing_the_line_and_saving()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        g.Drive.Tap("PAGAR AO BANCO");
        Assert.Equal(2, g.G.step);
        Assert.True(g.G.buttonBack.ActiveSelf);
        g.Settle();
        g.TypeAmount("120000");
        Assert.Equal(3, g.G.step);
        Assert.True(g.Drive.IsShown("Jogador, encoste o seu cartão no espaço abaixo."));
        Match.LayCard(g.Drive, ColorPinType.Red);
        Assert.False(g.G.buttonBack.ActiveSelf);
        g.Confirm();

        Assert.Equal(1, g.G.step);
        Assert.Null(g.G.popupStep2);
        Assert.Null(g.G.popupStep3);
        Assert.Equal(380000, g.Players[0].money);
        var last = MyUtil.transactions[1][^1];
        Assert.Equal((TransactionType.PayBank, 120000L), (last.transactionType, last.valuePrice));
        AssertFileHolds(g.Players);
    }

    [Fact]
    public void Too_little_money_ends_through_Cancel_with_the_machine_canvas_left_aside()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 1000));
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("1001");
        Match.LayCard(g.Drive, ColorPinType.Red);
        g.Confirm("CANCELAR");
        Assert.Equal(1, g.G.step);
        Assert.Equal(1000, g.Players[0].money);
        Assert.Single(MyUtil.transactions[1]);
        Assert.False(File.Exists(g.SavePath));
        Assert.Equal(-720, ManagerPopup.Instance!.GetMainCanvasMachine().X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paying_another_player_runs_two_guided_passes(bool withCards)
    {
        using var g = new Game(withCards, ("Ana", ColorPinType.Red, 90000), ("Beto", ColorPinType.Blue, 10000), ("Caio", ColorPinType.Green, 500));
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("30000");
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 1"));
        Assert.True(g.Drive.IsShown(withCards ? "Encoste na máquina o cartão do jogador que irá pagar $30.000" : "Escolha a cor do jogador que irá pagar $30.000"));
        if (withCards)
        {
            // The machine does not read until the guide is closed.
            Match.LayCard(g.Drive, ColorPinType.Red);
            Assert.Equal(90000, g.Players[0].money);
        }
        g.Drive.Tap("OK");
        g.Drive.Frame();
        // A payer without enough money is told so, and the operation waits for another.
        if (withCards) Match.LayCard(g.Drive, ColorPinType.Green);
        else g.Machine(3).OnClickPointGreen();
        g.Drive.Frame();
        Assert.True(g.Drive.IsShown("Saldo insuficiente"));
        g.Drive.Seconds(1.1f);
        if (withCards) Match.LayCard(g.Drive, ColorPinType.Red);
        else g.Drive.Tap("PlayerColorRed");
        Assert.Equal(60000, g.Players[0].money);
        Assert.Equal(4, g.G.step);
        Assert.False(g.G.buttonBack.ActiveSelf);
        g.Settle();
        Assert.True(g.Drive.IsShown("PASSO NÚMERO 2"));
        g.Drive.Tap("OK");
        g.Drive.Frame();
        if (withCards) Match.LayCard(g.Drive, ColorPinType.Blue);
        else
        {
            Assert.False(g.Machine(4).playerColorRed.ActiveInHierarchy);
            g.Drive.Tap("PlayerColorBlue");
        }
        Assert.Equal(10000, g.Players[1].money);
        g.Confirm();

        Assert.Equal(1, g.G.step);
        Assert.Equal(new long[] { 60000, 40000, 500 }, Balances(g.Players));
        var paid = MyUtil.transactions[1][^1];
        var got = MyUtil.transactions[2][^1];
        Assert.Equal((TransactionType.PayPlayer, 30000L, 2), (paid.transactionType, paid.valuePrice, paid.playerDestiny!.id));
        Assert.Equal((TransactionType.ReceivePlayer, 30000L, 1), (got.transactionType, got.valuePrice, got.playerDestiny!.id));
        AssertFileHolds(g.Players);
    }

    [Fact]
    public void Back_steps_one_panel_at_a_time_and_presses_wait_for_the_slide()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("RECEBER DO BANCO");
        g.Drive.Tap("ButtonBack");
        Assert.Equal(1, g.G.step);
        g.Settle();
        Assert.Null(g.G.popupStep2);

        g.Drive.Tap("RECEBER DO BANCO");
        g.Settle();
        g.Drive.Tap("5");
        g.Drive.Tap("OK");
        // Pressed while the strip still slides: ignored.
        var machine = g.G.popupStep3;
        g.Drive.Tap("OK");
        Assert.Same(machine, g.G.popupStep3);
        g.Settle();
        g.Drive.Tap("ButtonBack");
        Assert.Equal(2, g.G.step);
        g.Settle();
        Assert.Null(g.G.popupStep3);
        Assert.NotNull(g.G.popupStep2);
        g.Drive.PressKey(Key.Escape);
        g.Settle();
        Assert.Equal(1, g.G.step);
    }

    [Fact]
    public void Events_may_appear_only_on_the_idle_menu()
    {
        using var g = new Game(true, ("Ana", ColorPinType.Red, 500000));
        Assert.True(g.G.CanUnexpected());
        g.Drive.Tap("SALDOS");
        if (g.G.balancesPopup != null)
        {
            Assert.False(g.G.CanUnexpected());
            g.G.balancesPopup.Destroy();
            g.Drive.Frame();
        }
        Assert.True(g.G.CanUnexpected());
        g.Drive.Tap("PAGAR AO BANCO");
        Assert.False(g.G.CanUnexpected());
    }

    [Fact]
    public void The_goal_button_follows_the_goal_mode()
    {
        using (var g = new Game(true, ("Ana", ColorPinType.Red, 1)))
        {
            Assert.False(g.G.buttonGoal.RequireComponent<Button>().Interactable);
            Assert.False(g.G.imageGoal.ActiveSelf);
        }
        using var app = new TestApp();
        app.Host.Preferences.SetInt("GoalGame", 1);
        Match.Players(true, ("Ana", ColorPinType.Red, 1));
        ManagerScene.Instance!.ChangeScene(SceneType.Game);
        app.Drive.Frames(2);
        Assert.True(ManagerGame.Instance!.buttonGoal.RequireComponent<Button>().Interactable);
    }
}

using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Tests.Accounts;

/// <summary>The final balance, the finish and the ranking.</summary>
public class EndOfGameTests
{
    private static ScreenGameOver OpenFinalBalance(AccountsGame g)
    {
        g.Drive.Tap("BALANÇO FINAL");
        Assert.Equal(2, g.G.step);
        g.Settle();
        return g.View<ScreenGameOver>(2);
    }

    /// <summary>Plus or minus on row i, the amount on the keypad, back to the final balance.</summary>
    private static void Adjust(AccountsGame g, ScreenGameOver panel, int row, bool plus, string digits)
    {
        g.TapNode(panel.playerFinalBalance[row].Node.Require(plus ? "ButtonPlus" : "ButtonMinus"));
        Assert.Equal(3, g.G.step);
        g.Settle();
        g.TypeAmount(digits);
        Assert.Equal(2, g.G.step);
        Assert.Null(g.G.popupStep3);
    }

    /// <summary>FINALIZAR JOGO, then the question's answer.</summary>
    private static void Finish(AccountsGame g, bool yes)
    {
        g.Drive.Tap("FINALIZAR JOGO");
        Assert.True(g.Drive.IsShown(ScreenGameOver.FINISH_TITLE));
        Assert.True(g.Drive.IsShown(ScreenGameOver.FINISH_MESSAGE));
        g.Drive.Tap(yes ? "ButtonYes" : "ButtonNo");
        g.Drive.Frame();
    }

    [Fact]
    public void Adjustments_may_go_below_zero_and_stay_apart_from_the_balances_statements_and_file()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 20000), ("Beto", ColorPinType.Blue, 200000), ("Caio", ColorPinType.Green, 10));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        var saved = File.ReadAllBytes(g.SavePath);
        var panel = OpenFinalBalance(g);

        // Rows beyond the players are removed.
        g.Drive.Frame();
        Assert.Equal(3, g.Panel(2).GetComponentsInChildren<PlayerFinalBalance>().Count);
        Assert.Equal(new[] { "Ana", "Beto", "Caio" }, panel.playerFinalBalance.Select(r => r.textPlayerName.Text));

        Adjust(g, panel, 0, false, "50000");
        Adjust(g, panel, 1, false, "500000");
        Adjust(g, panel, 2, true, "999");
        Adjust(g, panel, 2, true, "1");
        Assert.Equal(new[] { "-$30.000", "-$300.000", "$1.010" }, panel.playerFinalBalance.Select(r => r.textPlayerBalance.Text));
        Assert.True(g.Drive.IsShown("-$30.000"));
        // The bank's balances, the statements and the file know nothing of them.
        Assert.Equal(new long[] { 20000, 200000, 10 }, g.Players.Select(p => p.money));
        Assert.All(g.Players, p => Assert.Single(TestMatch.M.transactions[p.id]));
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));
    }

    [Fact]
    public void Going_back_discards_the_adjustments_and_the_next_operation_saves_none_of_them()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 0, true, "900000");
        Adjust(g, panel, 1, false, "50000");

        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(1, g.G.step);
        Assert.Equal(new long[] { 300000, 200000 }, g.Players.Select(p => p.money));

        // The balances popup shows the bank's balances.
        g.Drive.Tap("SALDOS");
        Assert.True(g.Drive.IsShown("$300.000"));
        Assert.False(g.Drive.IsShown("$1.200.000"));
        g.Drive.Tap("OK");

        // An operation after it saves the balances as the bank holds them.
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        g.TypeAmount("1000");
        g.Identify(ColorPinType.Blue);
        g.Confirm();
        Assert.Equal(199000, g.Player("Beto").money);
        Assert.Equal(300000, g.Player("Ana").money);
        AccountsGame.AssertFileHolds(g.Players);

        // The panel opens again on the plain balances.
        panel = OpenFinalBalance(g);
        Assert.Equal(new[] { "$300.000", "$199.000" }, panel.playerFinalBalance.Select(r => r.textPlayerBalance.Text));
    }

    [Fact]
    public void Closing_the_app_during_the_final_balance_resumes_the_match_without_the_adjustments()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 0, false, "250000");
        Adjust(g, panel, 1, true, "70000");

        g.RestartAndResume();
        Assert.Equal(new long[] { 300000, 200000 }, g.Players.Select(p => p.money));
        Assert.All(g.Players, p => Assert.Single(TestMatch.M.transactions[p.id]));
        panel = OpenFinalBalance(g);
        Assert.Equal(new[] { "$300.000", "$200.000" }, panel.playerFinalBalance.Select(r => r.textPlayerBalance.Text));
    }

    [Fact]
    public void Finish_asks_first_and_no_keeps_the_match_its_file_and_the_adjustments()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        var saved = File.ReadAllBytes(g.SavePath);
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 1, true, "500000");

        Finish(g, yes: false);
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));
        Assert.Null(g.Drive.FindNode("PopupGameOver"));
        Assert.False(g.Drive.IsShown(ScreenGameOver.FINISH_TITLE));
        Assert.Equal(2, g.G.step);
        Assert.Equal("$700.000", panel.playerFinalBalance[1].textPlayerBalance.Text);
        Assert.Equal(200000, g.Player("Beto").money);

        // The back key answers no as well.
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.PressKey(Key.Escape);
        g.Drive.Frame();
        Assert.False(g.Drive.IsShown(ScreenGameOver.FINISH_TITLE));
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));

        // A closed app after no still resumes the match as it was saved.
        g.RestartAndResume();
        Assert.Equal(new long[] { 300000, 200000 }, g.Players.Select(p => p.money));
    }

    [Fact]
    public void Two_touches_on_yes_in_one_frame_finish_once()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000));
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 1, true, "100001");
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.TapTogether("ButtonYes", "ButtonYes");
        g.Drive.Frame();
        Assert.Single(g.Drive.Loop.SceneRoot.GetComponentsInChildren<PopupGameOver>(false));
        Assert.Equal(new long[] { 300001, 300000 }, g.Players.Select(p => p.money));
    }

    [Fact]
    public void Finish_erases_the_saved_match_ranks_the_players_and_leads_to_the_main_menu()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000), ("Caio", ColorPinType.Green, 100000));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 2, true, "450000");
        Adjust(g, panel, 0, false, "400000");

        Finish(g, yes: true);
        Assert.False(File.Exists(g.SavePath));
        var ranking = g.Drive.FindNode("PopupGameOver")!.RequireComponent<PopupGameOver>();
        Assert.Equal(new[] { "Caio", "Beto", "Ana" }, g.Players.Select(p => p.name));
        Assert.Equal("PARABÉNS,     Caio", ranking.textTitle.Text);
        Assert.True(g.Drive.IsShown("PARABÉNS,     Caio"));
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(g.Player("Caio").pinColorEnum), ranking.iconPlayerWinnerColor.Color);
        Assert.Equal("$550.000", ranking.textPlayerWinnerBalance.Text);
        Assert.Equal(new[] { "Caio", "Beto", "Ana" }, ranking.playerNames.Take(3).Select(l => l.Text));
        Assert.Equal(new[] { "$550.000", "$200.000", "-$100.000" }, ranking.playerBalances.Take(3).Select(l => l.Text));
        Assert.Equal(new[] { true, true, true, false, false, false }, ranking.playerNames.Select(l => l.Node.ActiveInHierarchy));
        Assert.Equal(new[] { true, true, true, false, false, false }, ranking.playerColors.Select(l => l.Node.ActiveInHierarchy));

        // The winner's dot sits in the gap between the comma and his name.
        g.Drive.Frame();
        // The line is centred with the gap in it, so the gap's centre lies half the difference of the two words off centre.
        var dot = ranking.iconPlayerWinnerColor.Node;
        var r = g.Drive.Loop.Renderer;
        float prefix = r.MeasureText("PARABÉNS,", 46, true).X, name = r.MeasureText("Caio", 46, true).X;
        Assert.Equal((prefix - name) / 2, dot.X, 1);
        Assert.InRange(dot.Width, 30, 46 * 1.3f);

        g.Drive.Tap("VOLTAR AO INÍCIO");
        g.Drive.Frames(2);
        Assert.Equal(SceneType.MainMenu, TestServices.Get<ManagerScene>().actualScene);
        Assert.NotNull(g.Drive.Loop.FindInScene("Canvas"));
        Assert.Null(TestServices.Find<MesaBank.Table.ManagerGame>());
        // The finished match leaves no player behind for the next one.
        Assert.Empty(TestMatch.M.players);

        g.RestartWithoutResume();
        Assert.False(TestMatch.Session.Storage!.HasSavedGame());
    }

    [Fact]
    public void Tied_leaders_name_one_of_them_the_winner()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 700), ("Beto", ColorPinType.Blue, 900), ("Caio", ColorPinType.Green, 900));
        OpenFinalBalance(g);
        Finish(g, yes: true);
        var ranking = g.Drive.FindNode("PopupGameOver")!.RequireComponent<PopupGameOver>();
        Assert.Contains(g.Players[0].name, new[] { "Beto", "Caio" });
        Assert.Equal("PARABÉNS,     " + g.Players[0].name, ranking.textTitle.Text);
        Assert.Equal("Ana", g.Players[2].name);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(960)]
    public void Six_players_fit_the_ranking_on_tall_and_short_displays(int height)
    {
        var colors = new[] { ColorPinType.Red, ColorPinType.Blue, ColorPinType.Green, ColorPinType.Yellow, ColorPinType.Purple, ColorPinType.Grey };
        var players = colors.Select((c, i) => ("Jogador " + (i + 1), c, 100000L * (i + 1))).ToArray();
        using var g = new AccountsGame(new HeadlessOptions { Width = 720, Height = height }, true, "app", players);
        OpenFinalBalance(g);
        Finish(g, yes: true);
        var ranking = g.Drive.FindNode("PopupGameOver")!.RequireComponent<PopupGameOver>();
        var loop = g.Drive.Loop;
        var card = loop.ScreenRect(ranking.card);
        Assert.InRange(card.Y, 0, height);
        Assert.InRange(card.Bottom, 0, height);
        var rows = ranking.rows.Select(r => loop.ScreenRect(r)).ToList();
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i - 1].Bottom <= rows[i].Y, $"row {i} overlaps row {i + 1}");
        Assert.True(rows[^1].Bottom <= loop.ScreenRect(ranking.buttonBackStart).Y);
        Assert.True(loop.ScreenRect(ranking.textPlayerWinnerBalance.Node).Bottom <= rows[0].Y);
        Assert.Equal("Jogador 6", g.Players[0].name);
    }

    [Fact]
    public void A_finished_match_whose_file_cannot_be_erased_is_ranked_and_the_players_are_told_at_the_menu()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000));
        TestMatch.Session.Storage!.SaveGame(TestMatch.M);
        OpenFinalBalance(g);
        MesaBank.Tests.Core.Unwritable.Set(g.SavePath, true);
        try
        {
            Finish(g, yes: true);
            Assert.NotNull(g.Drive.Loop.SceneRoot.GetComponentInChildren<PopupGameOver>(false));
            Assert.False(g.Drive.IsShown(ScreenGameOver.NOT_ERASED));
            g.Drive.Tap("VOLTAR AO INÍCIO");
            g.Drive.Frames(3);
            Assert.Equal("MainMenu", g.Drive.Loop.CurrentSceneName);
            Assert.Contains(g.Drive.VisibleTexts(), t => t.StartsWith(ScreenGameOver.NOT_ERASED, StringComparison.Ordinal));
            Assert.True(File.Exists(g.SavePath));
        }
        finally
        {
            MesaBank.Tests.Core.Unwritable.Set(g.SavePath, false);
        }
    }
}

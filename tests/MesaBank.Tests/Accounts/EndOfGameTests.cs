using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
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

    [Fact]
    public void Adjustments_may_go_below_zero_and_are_neither_written_nor_saved()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 20000), ("Beto", ColorPinType.Blue, 200000), ("Caio", ColorPinType.Green, 10));
        ManagerStorage.Instance!.SaveGame();
        var saved = File.ReadAllBytes(g.SavePath);
        var panel = OpenFinalBalance(g);

        // Rows beyond the players are removed.
        g.Drive.Frame();
        Assert.Equal(3, g.Panel(2).GetComponentsInChildren<PlayerFinalBalance>().Count);
        Assert.Equal(new[] { "Ana", "Beto", "Caio" }, panel.playerFinalBalance.Select(r => r.textPlayerName.Text));

        Adjust(g, panel, 0, false, "50000");
        Adjust(g, panel, 1, false, "500000");
        Adjust(g, panel, 2, true, "999");
        Assert.Equal(new long[] { -30000, -300000, 1009 }, g.Players.Select(p => p.money));
        Assert.Equal(new[] { "$-30.000", "$-300.000", "$1.009" }, panel.playerFinalBalance.Select(r => r.textPlayerBalance.Text));
        Assert.True(g.Drive.IsShown("$-30.000"));
        Assert.All(g.Players, p => Assert.Single(MyUtil.transactions[p.id]));
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));

        // Going back keeps the adjustments in the match and the file as it was.
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(1, g.G.step);
        Assert.Equal(-30000, g.Player("Ana").money);
        Assert.Equal(saved, File.ReadAllBytes(g.SavePath));
    }

    [Fact]
    public void Finish_erases_the_saved_match_ranks_the_players_and_leads_to_the_main_menu()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 300000), ("Beto", ColorPinType.Blue, 200000), ("Caio", ColorPinType.Green, 100000));
        ManagerStorage.Instance!.SaveGame();
        var panel = OpenFinalBalance(g);
        Adjust(g, panel, 2, true, "450000");
        Adjust(g, panel, 0, false, "400000");

        g.Drive.Tap("FINALIZAR JOGO");
        Assert.False(File.Exists(g.SavePath));
        var ranking = g.Drive.FindNode("PopupGameOver")!.RequireComponent<PopupGameOver>();
        Assert.Equal(new[] { "Caio", "Beto", "Ana" }, g.Players.Select(p => p.name));
        Assert.Equal("PARABÉNS,     Caio", ranking.textTitle.Text);
        Assert.True(g.Drive.IsShown("PARABÉNS,     Caio"));
        Assert.Equal(g.Player("Caio").pinColor, ranking.iconPlayerWinnerColor.Color);
        Assert.Equal("$550.000", ranking.textPlayerWinnerBalance.Text);
        Assert.Equal(new[] { "Caio", "Beto", "Ana" }, ranking.playerNames.Take(3).Select(l => l.Text));
        Assert.Equal(new[] { "$550.000", "$200.000", "$-100.000" }, ranking.playerBalances.Take(3).Select(l => l.Text));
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
        Assert.Equal(SceneType.MainMenu, ManagerScene.Instance!.actualScene);
        Assert.NotNull(g.Drive.Loop.FindInScene("Canvas"));
        Assert.Null(MesaBank.Table.ManagerGame.Instance);
        // The finished match leaves no player behind for the next one.
        Assert.Empty(MyUtil.players);

        g.RestartWithoutResume();
        Assert.False(ManagerStorage.Instance!.HasSavedGame());
    }

    [Fact]
    public void Tied_leaders_name_one_of_them_the_winner()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 700), ("Beto", ColorPinType.Blue, 900), ("Caio", ColorPinType.Green, 900));
        OpenFinalBalance(g);
        g.Drive.Tap("FINALIZAR JOGO");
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
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Frame();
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
}

/*
 * Drives a match to its end and into a new one with the same group, and checks the messages and
 * hints the screens give on the way. Tests of a match in play start from AccountsGame with chosen
 * balances, while those of registration start from Open and read the current popup and screen
 * through RegistrationDriver. Most act through taps and keys, then let frames or a slide pass
 * before reading labels, because the screens change over time. Helpers of the undo and leaving
 * tests supply the payments and the departure.
 */
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;
using MesaBank.Widgets;
using MesaBank.Tests.Setup;
using static MesaBank.Tests.Setup.RegistrationDriver;

namespace MesaBank.Tests.Table;

/// <summary>JOGAR DE NOVO, and the answers that say what happened: the undo's notice, a taken name, the way back, the lists that scroll.</summary>
public class AnswersFlowTests
{
    /// <summary>
    /// Six rows are enough to overflow the final balance on the shorter display and still fit on
    /// the taller one.
    /// </summary>
    private static readonly (string, ColorPinType, long)[] Six =
    {
        ("Ana", ColorPinType.Red, 2558000), ("Beto", ColorPinType.Blue, 2558000), ("Caio", ColorPinType.Green, 2558000),
        ("Duda", ColorPinType.Yellow, 2558000), ("Eva", ColorPinType.Purple, 2558000), ("Fabi", ColorPinType.Grey, 2558000),
    };

    /// <summary>
    /// Beto leaves the match before it ends, so the test can tell the ranking, where he comes last,
    /// from the new match, where he plays again with full money.
    /// </summary>
    [Fact]
    public void JOGAR_DE_NOVO_starts_the_same_group_with_its_modes_from_fresh_balances_those_who_left_included()
    {
        using var g = new AccountsGame(false, "app", ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 200000));
        var prefs = g.App.Loop.Preferences;
        // Written straight to the preferences, since this match did not pass through the modes
        // screen; the new match must start from these two and leave the auction off.
        prefs.SetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 1);
        prefs.SetInt(ManagerStorage.KEY_GOAL_GAME, 1);
        UndoFlowTests.PayBank(g, ColorPinType.Red, "1000");
        LeavingFlowTests.LeaveFromMenu(g, ColorPinType.Blue, null, "$300.000 vai para o banco.");

        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        // One who left has nothing to adjust.
        var beto = g.View<ScreenGameOver>(2).playerFinalBalance[1];
        Assert.Equal((AccountsUi.BANKRUPT, false), (beto.textPlayerBalance.Text, beto.Node.Require("ButtonPlus").ActiveSelf));
        g.Drive.Tap("FINALIZAR JOGO");
        var q = g.App.Loop.FindComponents<PopupMessageTitle>().Single();
        Assert.Equal(Theme.Danger, q.Node.FindDeep("ButtonYes")!.RequireComponent<Image>().Color);
        g.Drive.Tap("FINALIZAR");
        g.Drive.Frames(2);
        g.Drive.Tap(PopupGoalWinner.NOBODY);
        g.Drive.Frame();
        // Those who left come below those who stayed, whatever their money.
        var ranking = g.App.Loop.FindComponents<PopupGameOver>().Single();
        // Ana has 500000 - 1000 = 499000 and Caio 200000; Beto follows as the one who left.
        Assert.Equal(new[] { "Ana", "Caio", "Beto" }, ranking.playerNames.Take(3).Select(l => l.Text));
        Assert.Equal(AccountsUi.BANKRUPT, ranking.playerBalances[2].Text);

        g.Drive.Tap("JOGAR DE NOVO");
        g.Drive.Frames(2);
        Assert.Equal("ChooseGameMode", g.App.Loop.CurrentSceneName);
        // The modes of the group's last match, without the presentation it has seen.
        Assert.False(g.Drive.IsShown("ENTENDI"));
        var modes = TestServices.Get<ConfigChooseGameMode>();
        Assert.True(modes.toggleUnexpected.IsOn);
        Assert.True(modes.toggleGoal.IsOn);
        Assert.False(modes.toggleAuction.IsOn);
        g.Drive.Tap("CONFIRMAR");
        g.Drive.Frames(2);
        Assert.Equal("ChangeInitialValue", g.App.Loop.CurrentSceneName);
        g.Drive.Tap("MANTER VALOR");
        g.Drive.Frames(2);
        // The goal is drawn again for the new match.
        Assert.Equal("Goal", g.App.Loop.CurrentSceneName);
        Assert.Equal(new[] { ("Ana", 2558000L), ("Beto", 2558000L), ("Caio", 2558000L) }, TestMatch.M.players.Select(p => (p.name, p.money)));
        // Single throws on a second line, so this also proves that the payment and the departure
        // are gone from the statements.
        Assert.All(TestMatch.M.players, p => Assert.Equal(TransactionType.InitialMoney, TestMatch.M.transactions[p.id].Single().transactionType));
        Assert.Empty(TestMatch.M.bankruptcies.All);
        Assert.Equal(1, prefs.GetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 0));
        Assert.Equal(HistoryKind.Opening, Assert.Single(TestMatch.M.history.Entries).kind);
    }

    /// <summary>
    /// Two equal payments, one undone: 2558000 - 100000 = 2458000, then back to 2508000. The notice
    /// must give that balance, not the starting one.
    /// </summary>
    [Fact]
    public void After_an_undo_a_notice_says_what_was_undone_and_the_balance_it_left()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 2558000), ("Beto", ColorPinType.Blue, 300000));
        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        g.Drive.Tap("DESFAZER");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        Assert.True(g.Drive.IsShown("Desfeito: Ana pagou $50.000 ao banco. Saldo: $2.508.000."));
    }

    /// <summary>
    /// The typed name differs from "Ana" in capitals, accent and outer spaces at once, and the
    /// popup must stay on step 1.
    /// </summary>
    [Fact]
    public void A_name_already_taken_is_refused_ignoring_case_accents_and_outer_spaces()
    {
        using var app = Open(false);
        var d = app.Drive;
        Register(d, "Ana", ColorPinType.Red, Identify.Button);
        d.Type("  ÁNA ");
        d.Tap("CONTINUAR");
        d.Seconds(1.1f);
        Assert.True(d.IsShown(Registration.NAME_TAKEN));
        Assert.Equal(1, Popup.step);
        // The rule also holds below the popup: Registration itself returns null for a taken name,
        // with another colour and id.
        Assert.Null(Registration.Register(TestMatch.M, "ana", ColorPinType.Blue, 1));
        // Another name goes on.
        Popup.inputName.Text = "";
        EnterName(d, "Anabela");
        Assert.Equal(2, Popup.step);
    }

    /// <summary>
    /// Tries the two ways back in turn, entering the registration again in between. Escape must go
    /// back without also opening the settings.
    /// </summary>
    [Fact]
    public void The_first_name_step_goes_back_to_the_card_mode_choice_by_its_arrow_and_by_Escape()
    {
        using var app = Open(true);
        var d = app.Drive;
        Assert.True(Screen.buttonBack.ActiveSelf);
        d.PressKey(Key.Escape);
        d.Frames(2);
        Assert.Equal("ChooseCardMode", app.Loop.CurrentSceneName);
        Assert.Empty(app.Loop.FindComponents<PopupSettings>());

        TestServices.Get<ManagerScene>().ChangeScene(SceneType.RegisterPlayers);
        // The popup may not exist yet just after the scene change; the null-conditional chain then
        // compares null with 1, which is false, and the wait goes on for up to 10 frames.
        d.Until(() => TestServices.Find<ConfigRegisterPlayers>()?.popupNewPlayer?.GetComponent<StepName>()?.step == 1, 10, "the first popup");
        d.Tap("ButtonBack");
        d.Frames(2);
        Assert.Equal("ChooseCardMode", app.Loop.CurrentSceneName);
    }

    /// <summary>
    /// The same six rows are shown at two heights: 960 is too short for them, so the list scrolls
    /// and hints at it, while 1280 holds them all and must show no hint at the bottom.
    /// </summary>
    [Theory]
    [InlineData(720, 960, true)]
    [InlineData(720, 1280, false)]
    public void The_final_balance_of_six_players_shows_that_it_scrolls_until_its_last_row(int width, int height, bool scrolls)
    {
        using var g = new AccountsGame(new HeadlessOptions { Width = width, Height = height }, false, "app", Six);
        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        var panel = g.View<ScreenGameOver>(2);
        var list = panel.scrollableArea;
        var bottom = list.Node.Require("ScrollHintBottom");
        Assert.Equal(scrolls, list.MaxOffset > 1);
        if (!scrolls)
        {
            // All six in view: nothing to hint.
            Assert.False(bottom.ActiveSelf);
            return;
        }
        Assert.True(bottom.ActiveSelf);
        Assert.False(list.Node.Require("ScrollHintTop").ActiveSelf);
        list.ScrollTo(list.MaxOffset);
        // The hints are read after a frame has run, so that they reflect the new offset: at the
        // end the bottom one goes and the top one appears.
        g.Drive.Frame();
        Assert.False(bottom.ActiveSelf);
        Assert.True(list.Node.Require("ScrollHintTop").ActiveSelf);
    }
}

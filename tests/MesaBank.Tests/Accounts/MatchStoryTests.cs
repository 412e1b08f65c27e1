/*
 * Drives the accounts app by taps and keys and checks how a match is told afterwards: the history
 * rows, the balance chart, the goal question and the final ranking. Several tests start from the
 * short match that Played builds, whose amounts and times reappear as literals in their
 * assertions, so a change there moves the expected values in all of them. The others fill their
 * own history, by the interface or straight through the bank, to reach lengths that taps would
 * make slow. The match is read through the static TestMatch.M and the screens through
 * AccountsGame.View with the step they open at. A tap starts a change of screen, and Settle or
 * Frame has to run before the new view is read.
 */
using System.Globalization;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;
using MesaBank.Tests.Table;
using MesaBank.Widgets;

namespace MesaBank.Tests.Accounts;

/// <summary>The match told back: the HISTÓRICO screen, the chart of the balances, the goal's winner and the ranking's facts.</summary>
public class MatchStoryTests
{
    /// <summary>
    /// Builds a match whose balances end at Ana 450000, Beto 180000 and Caio 327000, with three
    /// operations standing and one undone. The clock ends at 20:35, and the caller owns the
    /// returned game and must dispose of it.
    /// </summary>
    private static AccountsGame Played()
    {
        var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 200000));
        var clock = new DateTime(2026, 12, 24, 19, 30, 0);
        // The lambda captures the variable, not its value, so each later assignment to clock moves
        // the session's time. It is set before Begin so that the opening of the match falls at
        // 19:30 too.
        TestMatch.Session.Clock = () => clock;
        // Opened at 19:30, then one operation every ten minutes.
        TestMatch.M.history.Begin();
        clock = clock.AddMinutes(10);
        UndoFlowTests.PayBank(g, ColorPinType.Red, "50000");
        clock = clock.AddMinutes(10);
        UndoFlowTests.PayPlayer(g, ColorPinType.Blue, ColorPinType.Green, "120000");
        clock = clock.AddMinutes(10);
        UndoFlowTests.ReceiveBank(g, ColorPinType.Green, "7000");
        clock = clock.AddMinutes(10);
        // Takes Caio from 327000 to 127000 at 20:10; the undo below brings him back to 327000.
        UndoFlowTests.PayBank(g, ColorPinType.Green, "200000");
        // The last one was a mistake.
        g.Drive.Tap("DESFAZER");
        // Undo asks first, so the tap on DESFAZER alone changes nothing yet. The frame after the
        // answer lets the next message appear, and FECHAR closes it so that the menu can be tapped
        // again.
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        g.Drive.Tap("FECHAR");
        // From 20:10 to 20:35, which makes the match 65 minutes long, the "1h05" that the ranking
        // test expects.
        clock = clock.AddMinutes(25);
        return g;
    }

    /// <summary>
    /// Gives the texts in the order of h.rows, which the tests take as top to bottom, so index 0 is
    /// the newest operation and ^1 the oldest row shown.
    /// </summary>
    private static List<string> RowTexts(ScreenHistory h) =>
        h.rows.Select(r => r.Require("Text").RequireComponent<Label>().Text).ToList();

    [Fact]
    public void The_history_lists_every_operation_newest_first_keeps_the_undone_one_and_filters_by_player()
    {
        // On a machine whose own clock reads 20.10 the history still says 20:10.
        var culture = CultureInfo.CurrentCulture;
        // In .NET a ":" in a custom time format stands for the culture's own separator, which is a
        // dot in Danish. A time formatted with the current culture would therefore fail the
        // "20:10" assertion.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("da-DK");
        try
        {
            // The body is a method of its own so that its game is created and disposed while the
            // Danish culture is still set.
            HistoryListsEveryOperation();
        }
        finally
        {
            // Restored even when an assertion throws, since the culture would otherwise stay on
            // for whatever runs next in this context.
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static void HistoryListsEveryOperation()
    {
        using var g = Played();
        g.Drive.Tap("HISTÓRICO");
        // The step already changes within the tap; Settle is only needed before the view itself is
        // read.
        Assert.Equal(2, g.G.step);
        g.Settle();
        var h = g.View<ScreenHistory>(2);
        Assert.Equal(new[]
        {
            "Caio pagou $200.000 ao banco", "Caio recebeu $7.000 do banco", "Beto pagou $120.000 a Caio", "Ana pagou $50.000 ao banco",
            "Saldos iniciais de 3 jogadores",
        }, RowTexts(h));
        // Counts the undone operation but not the opening balances: five rows, four operations.
        // The ranking counts only those that stand and says 3 for the same match.
        Assert.True(g.Drive.IsShown("Todas as operações (4)"));
        // The undone one stays, struck out and said.
        Assert.NotNull(h.rows[0].Find("Undone"));
        Assert.NotNull(h.rows[0].Find("Strike"));
        Assert.Null(h.rows[1].Find("Undone"));
        Assert.Equal("20:10", h.rows[0].Require("Time").RequireComponent<Label>().Text);
        // Numbered as counted: the fourth of four operations is #4, the opening balances have no number.
        Assert.Equal("#4", h.rows[0].Require("Order").RequireComponent<Label>().Text);
        Assert.Equal("", h.rows[4].Require("Order").RequireComponent<Label>().Text);

        // Beto's filter keeps the one operation he takes part in. The shared opening row stays as
        // well, but is reworded to his own balance and again left out of the count.
        g.Drive.Tap("FilterBlue");
        Assert.Equal(new[] { "Beto pagou $120.000 a Caio", "Saldo inicial de Beto: $300.000" }, RowTexts(h));
        Assert.True(g.Drive.IsShown("Operações de Beto (1)"));
        g.Drive.Tap("TODOS");
        Assert.Equal(5, h.rows.Count);

        // Back to the menu with the back button.
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(1, g.G.step);
    }

    [Fact]
    public void After_100_000_records_the_history_lists_the_newest_sums_up_the_older_in_its_first_row_and_undo_works()
    {
        using var g = new AccountsGame(false, LongHistory.WidePlayers());
        TestMatch.M.history.Begin();
        // Fills the history up to its limit, so that by the time it is read back the oldest
        // records have been folded into a single Earlier entry.
        LongHistory.PayBank(HistoryFile.MaxRecords);
        Assert.True(TestMatch.Session.Storage!.SaveGame(TestMatch.M));
        // The match is loaded again from storage here, so entries and players have to be fetched
        // after this call and not before it.
        g.RestartAndResume();

        g.Drive.Tap("HISTÓRICO");
        g.Settle();
        var h = g.View<ScreenHistory>(2);
        var entries = TestMatch.M.history.Entries;
        Assert.Equal(HistoryKind.Earlier, entries[0].kind);
        // One less than the entries, because the Earlier entry at index 0 is a summary and not an
        // operation.
        Assert.True(g.Drive.IsShown("Todas as operações (" + (entries.Count - 1) + ")"));
        Assert.Equal(ScreenHistory.PAGE, h.rows.Count);
        // Entries run from oldest to newest and rows the other way round, so the last entry is the
        // first row.
        Assert.Equal(MatchUndo.Describe(entries[^1]), RowTexts(h)[0]);
        // The oldest row says what it stands for, for everyone and for one player.
        Assert.Equal("Operações anteriores resumidas: saldos de 6 jogadores", h.RowText(ScreenHistory.Visible(0)[^1]));
        // Only PAGE rows are built, so the oldest one has no node to read. Its text comes from
        // RowText on the last item of Visible, where 0 means no filter and a player's id narrows
        // the list.
        var first = g.Players.Single(p => p.pinColorEnum == ColorPinType.Yellow);
        g.Drive.Tap("FilterYellow");
        Assert.Equal("Saldo de " + first.name + " após as operações anteriores: $" + MyUtil.FormatTextMoney(entries[0].MoneyOf(first.id)!.Value),
            h.RowText(ScreenHistory.Visible(first.id)[^1]));
        g.Drive.Tap("ButtonBack");
        g.Settle();

        // The same entry object is kept across the undo, so its undone flag can be checked
        // afterwards. The player's money is noted now because the undo changes it.
        var last = entries[^1];
        long before = g.Players.Single(p => p.id == last.playerId).money;
        g.Drive.Tap("DESFAZER");
        var q = g.App.Loop.SceneRoot.GetComponentInChildren<PopupMessageTitle>(false)!;
        Assert.Equal("Desfazer: " + MatchUndo.Describe(last) + "?", q.textDescription.Text);
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        Assert.True(last.undone);
        // The last operation was a payment to the bank, so undoing it gives the amount back to the
        // payer.
        Assert.Equal(before + last.amount, g.Players.Single(p => p.id == last.playerId).money);
        // The undo must also have reached the saved file, not just the match in memory.
        AccountsGame.AssertFileHolds(g.Players);
    }

    [Fact]
    public void A_long_history_scrolls_with_the_list_scroller()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        // Twelve receipts and the opening row make 13 rows, too tall for the screen yet fewer than
        // a page, so no button for older rows comes into play.
        for (int i = 1; i <= 12; i++) UndoFlowTests.ReceiveBank(g, ColorPinType.Red, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        g.Drive.Tap("HISTÓRICO");
        g.Settle();
        var h = g.View<ScreenHistory>(2);
        Assert.Equal(13, h.rows.Count);
        Assert.True(h.scrollableArea.MaxOffset > 0);
        var area = g.Drive.Loop.ScreenRect(h.scrollableArea.Node);
        // Y grows downwards, so this drags the finger 400 units up, which moves the list towards
        // its end. The check for more than 100 leaves ample room below that distance.
        g.Drive.Drag(area.Center + new System.Numerics.Vector2(0, 200), area.Center - new System.Numerics.Vector2(0, 200));
        g.Drive.Seconds(1);
        Assert.True(h.scrollableArea.Offset > 100);
    }

    [Fact]
    public void A_match_of_many_operations_shows_the_latest_first_and_the_older_ones_on_request()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        var ana = g.Player("Ana");
        for (int i = 1; i <= 70; i++)
        {
            // Goes straight to the bank, since 70 operations through the machine would be slow.
            // The amounts run from 1 to 70, so each row's text is unique and the newest must read
            // $70.
            Bank.ApplyDone(ActionType.Deposit, ana, i);
            Bank.CompleteReceiveBank(TestMatch.M, ana, i);
        }
        g.Drive.Tap("HISTÓRICO");
        g.Settle();
        var h = g.View<ScreenHistory>(2);
        Assert.Equal(ScreenHistory.PAGE, h.rows.Count);
        Assert.Equal("Ana recebeu $70 do banco", RowTexts(h)[0]);
        // The button for the older rows lies at the end of the list and must be scrolled into view
        // before it can be tapped.
        h.scrollableArea.ScrollTo(h.scrollableArea.MaxOffset);
        g.Drive.Frame();
        g.Drive.Tap("MOSTRAR ANTERIORES (11)");
        // 70 operations and the opening row make 71. The first page held 60, which is why the
        // button offered 11, and with nothing left to show the button is gone.
        Assert.Equal(71, h.rows.Count);
        Assert.Null(h.buttonMore);
        Assert.Equal("Saldos iniciais de 2 jogadores", RowTexts(h)[^1]);
        // The list stays where it was, at the first of the rows just added.
        Assert.True(h.scrollableArea.Offset > 50 * ScreenHistory.ROW_STEP);
    }

    [Fact]
    public void VER_TUDO_on_a_statement_opens_the_history_of_that_player()
    {
        using var g = Played();
        g.Drive.Tap("EXTRATO");
        g.Settle();
        g.IdentifyOnBalanceMachine(ColorPinType.Red);
        g.Settle();
        g.Drive.Tap("VER TUDO");
        // The statement is step 3 and the history opens on top of it as step 4, so back must
        // return to the statement and not to the menu.
        Assert.Equal(4, g.G.step);
        g.Settle();
        var h = g.View<ScreenHistory>(4);
        // Ana was entered first and has id 1.
        Assert.Equal(1, h.filterPlayerId);
        Assert.Equal(new[] { "Ana pagou $50.000 ao banco", "Saldo inicial de Ana: $500.000" }, RowTexts(h));
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(3, g.G.step);
    }

    [Fact]
    public void The_chart_draws_every_player_s_balances_through_the_operations_that_stand()
    {
        using var g = Played();
        // Each series starts with the opening balance and gains one value for every standing
        // operation, for all players, even those it does not touch. Caio's undone payment leaves
        // no dip to 127000: three operations give four values.
        var series = MatchFacts.Balances(TestMatch.M);
        Assert.Equal(new long[] { 500000, 450000, 450000, 450000 }, series[0].balances);
        Assert.Equal(new long[] { 300000, 300000, 180000, 180000 }, series[1].balances);
        Assert.Equal(new long[] { 200000, 200000, 320000, 327000 }, series[2].balances);

        g.Drive.Tap("SALDOS");
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frame();
        var chart = g.App.Loop.SceneRoot.GetComponentInChildren<PopupBalanceChart>(false)!;
        Assert.Equal(3, chart.chart.lines.Count);
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(ColorPinType.Red), chart.chart.lines[0].color);
        Assert.True(g.Drive.IsShown("$327.000"));
        // The amounts on the axis, in the money text, never under the smallest size.
        var texts = new List<(string text, float size)>();
        // The axis amounts are read from the draw calls themselves, which also carry the size each
        // text is drawn at.
        var recorder = new TextRecorder(g.App.Loop.Renderer, texts);
        g.App.Loop.Renderer = recorder;
        g.Drive.Frame();
        g.App.Loop.Draw();
        // Puts the real renderer back, so that later frames are no longer recorded.
        g.App.Loop.Renderer = recorder.Inner;
        Assert.Contains(texts, t => t.text == "$500.000");
        Assert.Contains(texts, t => t.text == "$100.000");
        // A "$" standing alone is left out; only whole amounts are held to the smallest size.
        Assert.All(texts.Where(t => t.text.StartsWith('$') && t.text.Length > 1), t => Assert.True(t.size >= BalanceChart.LABEL_SIZE, t.text + " " + t.size));
        g.Drive.Tap("VOLTAR");
        g.Drive.Frame();
        Assert.Null(g.App.Loop.SceneRoot.GetComponentInChildren<PopupBalanceChart>(false));

        // Two fingers on GRÁFICO in one frame open one chart; after it closes, it opens again.
        g.Drive.TapTogether("GRÁFICO", "GRÁFICO");
        g.Drive.Frame();
        Assert.Single(g.App.Loop.SceneRoot.GetComponentsInChildren<PopupBalanceChart>(false));
    }

    [Theory]
    [InlineData(1L, 10L, 4, 2L)]
    [InlineData(0L, 3000000L, 4, 1000000L)]
    [InlineData(0L, 1L, 4, 1L)]
    [InlineData(-30000L, 200000L, 4, 100000L)]
    public void Axis_steps_are_round_numbers(long min, long max, int lines, long step)
    {
        // NiceStep takes the width of the range, not its ends: -30000 to 200000 is 230000 wide and
        // gives steps of 100000. A width of 1 over four lines still gives 1, so the step stays a
        // whole amount. Axis must then cover both ends with a whole number of steps.
        Assert.Equal(step, MatchFacts.NiceStep(max - min, lines));
        var (low, high, st) = BalanceChart.Axis(new[] { min, max });
        Assert.True(low <= min && high >= max && st > 0 && (high - low) % st == 0);
    }

    /// <summary>
    /// Starts from the menu, so a caller that has opened another screen must go back and settle
    /// first.
    /// </summary>
    private static void Finish(AccountsGame g)
    {
        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Frame();
        // The finish question, where there is one.
        if (g.Drive.IsShown("FINALIZAR")) g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
    }

    /// <summary>
    /// Beto is the poorest at 180000, so crowning him shows that the goal outranks money. With
    /// "Ninguém", or with the mode off, the richest wins, which is Ana at 450000. A null choice
    /// means that the question must not appear.
    /// </summary>
    [Theory]
    [InlineData(1, "Beto", "Beto")]
    [InlineData(1, "Ninguém", "Ana")]
    [InlineData(0, null, "Ana")]
    public void With_the_goal_mode_the_table_says_who_met_the_goal_and_the_ranking_crowns_him(int goal, string? choice, string winner)
    {
        using var g = Played();
        g.App.Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, goal);
        Finish(g);
        var ranking = g.App.Loop.SceneRoot.GetComponentInChildren<PopupGameOver>(false)!;
        if (choice != null)
        {
            Assert.True(g.Drive.IsShown(PopupGoalWinner.TITLE));
            // The ranking popup already exists behind the question, but its card stays hidden
            // until a winner is chosen.
            Assert.False(ranking.card.ActiveSelf);
            Assert.True(g.Drive.IsShown("Ana") && g.Drive.IsShown("Beto") && g.Drive.IsShown("Caio") && g.Drive.IsShown("Ninguém"));
            g.Drive.Tap(choice);
            g.Drive.Frame();
        }
        Assert.False(g.Drive.IsShown(PopupGoalWinner.TITLE));
        Assert.True(ranking.card.ActiveSelf);
        Assert.Equal(PopupGameOver.TITLE + winner, ranking.textTitle.Text);
        // The others below by money.
        var rest = TestMatch.M.players.Where(p => p.name != winner).Select(p => p.money).ToList();
        // The players are taken in match order and compared with themselves sorted. With Beto
        // first, Ana's 450000 must come before Caio's 327000.
        Assert.Equal(rest.OrderByDescending(m => m), rest);
        Assert.Equal(winner, TestMatch.M.players[0].name);
        Assert.Equal(choice == "Beto", g.Drive.IsShown("CUMPRIU O OBJETIVO  ·  CLASSIFICAÇÃO FINAL"));
        // The facts of the match: 19:30 to 20:35, three operations standing, the largest payment Beto's.
        Assert.Equal("Duração: 1h05  ·  Operações: 3\nMaior pagamento: $120.000, de Beto", ranking.textFacts.Text);
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frame();
        Assert.True(g.Drive.IsShown("Duração: 1h05  ·  Operações: 3\nMaior pagamento: $120.000, de Beto"));
    }

    [Fact]
    public void The_keyboard_answers_the_goal_question_and_walks_the_history()
    {
        using var g = Played();
        g.Drive.Tap("HISTÓRICO");
        g.Settle();
        var h = g.View<ScreenHistory>(2);
        // The filter starts at 0, everyone, and each key moves it by one player: Right gives 1,
        // then 2 and 3, and Left returns to 2.
        g.Drive.PressKey(Key.Right);
        Assert.Equal(1, h.filterPlayerId);
        g.Drive.PressKey(Key.Right);
        g.Drive.PressKey(Key.Right);
        Assert.Equal(3, h.filterPlayerId);
        g.Drive.PressKey(Key.Left);
        Assert.Equal(2, h.filterPlayerId);
        g.Drive.Tap("ButtonBack");
        g.Settle();

        g.App.Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, 1);
        Finish(g);
        Assert.True(g.Drive.IsShown(PopupGoalWinner.TITLE));
        // The digit picks by place in the list, so 2 is Beto, who could not have come first by
        // money.
        g.Drive.Type("2");
        g.Drive.Frame();
        Assert.False(g.Drive.IsShown(PopupGoalWinner.TITLE));
        Assert.Equal("Beto", TestMatch.M.players[0].name);
    }

    /// <summary>Passes drawing on and notes every text with its size.</summary>
    private sealed class TextRecorder(IRenderer inner, List<(string, float)> texts) : IRenderer
    {
        public IRenderer Inner => inner;
        public void FillRect(RectF r, Color4 c) => inner.FillRect(r, c);
        public void FillRoundedRect(RectF r, float radius, Color4 c) => inner.FillRoundedRect(r, radius, c);
        public void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c) => inner.StrokeRoundedRect(r, radius, thickness, c);
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color4 c) => inner.FillCircle(center, radius, c);
        public void StrokeCircle(System.Numerics.Vector2 center, float radius, float thickness, Color4 c) => inner.StrokeCircle(center, radius, thickness, c);
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color4 c) => inner.Line(a, b, thickness, c);
        public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color4 col) => inner.FillTriangle(a, b, c, col);
        public void DrawText(string text, System.Numerics.Vector2 topLeft, float size, bool bold, Color4 c)
        {
            // Noted before any clipping applies, so a text counts as drawn even if a clip hides
            // it. Measuring a text is not noted.
            texts.Add((text, size));
            inner.DrawText(text, topLeft, size, bold, c);
        }
        public System.Numerics.Vector2 MeasureText(string text, float size, bool bold) => inner.MeasureText(text, size, bold);
        public void PushClip(RectF r) => inner.PushClip(r);
        public void PopClip() => inner.PopClip();
    }
}

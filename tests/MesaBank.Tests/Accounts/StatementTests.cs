/*
 * Checks the statement reached from the menu: panel 2 reads a card or a colour, and panel 3 shows
 * that player's balance, his latest transactions and his mortgaged deeds. OpenStatement takes the
 * first route through both panels, and Rows turns the labels into pairs that can be compared.
 * Operations and Lines are parallel tables, one producing transactions and the other holding the
 * text each must show. The transaction rows are ready when the panel opens, whereas the deeds
 * arrive later and need Loaded.
 */
using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Table;

namespace MesaBank.Tests.Accounts;

/// <summary>The statement entry of the menu: the balance machine, a player's latest lines and his mortgaged deeds.</summary>
public class StatementTests
{
    /// <summary>
    /// The identification must belong to a player of the match, since an unknown one leaves the
    /// step at 2 and the assertion on 3 fails.
    /// </summary>
    private static ScreenBalance OpenStatement(AccountsGame g, ColorPinType who)
    {
        g.Drive.Tap("EXTRATO");
        Assert.Equal(2, g.G.step);
        g.Settle();
        g.IdentifyOnBalanceMachine(who);
        Assert.Equal(3, g.G.step);
        var view = g.View<ScreenBalance>(3);
        g.Settle();
        return view;
    }

    /// <summary>
    /// Pairs the two label arrays by index. Unused rows come back as two empty strings, so the
    /// result keeps its four entries however short the history is.
    /// </summary>
    private static (string, string)[] Rows(ScreenBalance s) =>
        s.transactionOperations.Zip(s.transactionValues, (o, v) => (o.Text, v.Text)).ToArray();

    /// <summary>Operations after the opening line, in order; Beto is the other player.</summary>
    private static readonly Action<Player, Player>[] Operations =
    {
        (ana, beto) => { ana.money -= 20000; Bank.CompletePayBank(TestMatch.M, ana, 20000); },
        (ana, beto) => { ana.money += 35000; Bank.CompleteReceiveBank(TestMatch.M, ana, 35000); },
        (ana, beto) => { ana.money -= 50000; beto.money += 50000; Bank.CompletePayPlayer(TestMatch.M, ana, beto, 50000); },
        (ana, beto) => { ana.money += 7000; beto.money -= 7000; Bank.CompletePayPlayer(TestMatch.M, beto, ana, 7000); },
        (ana, beto) => { ana.money += 100000; Bank.CompleteMortgage(TestMatch.M, ana, MyUtil.PLACES_APP[4]); },
        (ana, beto) => { ana.money -= 120000; Bank.CompleteRetrieve(TestMatch.M, ana, MyUtil.PLACES_APP[4]); },
    };

    /// <summary>
    /// Shifted by one against Operations: Lines[0] is the opening line and Lines[i + 1] is what
    /// Operations[i] must show. An operation inserted in one table needs its line at the matching
    /// place in the other. Amounts carry a sign and a dot between thousands.
    /// </summary>
    private static readonly (string, string)[] Lines =
    {
        ("Saldo inicial:", "+500.000"),
        ("Pagamento para Banco:", "-20.000"),
        ("Depósito do Banco:", "+35.000"),
        ("Pagamento para Beto", "-50.000"),
        ("Depósito de Beto", "+7.000"),
        ("Hipotecar lugar:", "+100.000"),
        ("Recuperar lugar:", "-120.000"),
    };

    /// <summary>
    /// The cases are a single line, exactly four lines, and two histories long enough to push the
    /// oldest lines out. The count may not exceed the six entries of Operations.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_statement_shows_the_latest_four_lines_oldest_first(int operations)
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        var (ana, beto) = (g.Player("Ana"), g.Player("Beto"));
        // Each operation moves the money itself before it calls Bank, because the Bank call
        // records the transaction and leaves the balance to its caller. After all six Ana has
        // 452000.
        for (int i = 0; i < operations; i++) Operations[i](ana, beto);
        var view = OpenStatement(g, ColorPinType.Red);

        int n = operations + 1;
        // With 6 operations n is 7 and first is 3, so Lines[3] to Lines[6] are expected. With 0
        // operations n is 1 and first is 0, so the opening line is followed by three empty rows.
        int first = Math.Max(0, n - 4);
        var expected = Enumerable.Range(0, 4).Select(r => first + r < n ? Lines[first + r] : ("", "")).ToArray();
        Assert.Equal(expected, Rows(view));
        Assert.Equal(("Ana", "$" + MyUtil.FormatTextMoney(ana.money)), (view.textPlayerName1.Text, view.textBalance1.Text));
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(ana.pinColorEnum), view.spritePlayerColor.Color);
        // Rows reads the label texts even when they are hidden, so the filled ones are also looked
        // for on the screen.
        foreach (var (text, amount) in expected.Where(e => e.Item1 != ""))
            Assert.True(g.Drive.IsShown(text) && g.Drive.IsShown(amount), text);
    }

    [Fact]
    public void A_payment_reads_with_the_other_players_name_in_both_statements()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        g.Player("Beto").money -= 50000;
        g.Player("Ana").money += 50000;
        // One call adds a line to both histories, worded from each side: a payment for Beto, a
        // deposit for Ana.
        Bank.CompletePayPlayer(TestMatch.M, g.Player("Beto"), g.Player("Ana"), 50000);

        var beto = OpenStatement(g, ColorPinType.Blue);
        // Index 0 is the opening line, so the payment is in row 1.
        Assert.Equal(("Pagamento para Ana", "-50.000"), Rows(beto)[1]);
        // Back to the machine, which reads again for the next player.
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(2, g.G.step);
        // Beto's statement must be gone here; otherwise the view fetched next from panel 3 could
        // still be his.
        Assert.Null(g.G.popupStep3);
        g.IdentifyOnBalanceMachine(ColorPinType.Red);
        var ana = g.View<ScreenBalance>(3);
        Assert.Equal(("Depósito de Beto", "+50.000"), Rows(ana)[1]);
        // 500000 plus the 50000 added by hand; a Bank call that moved the money as well would give
        // 600000.
        Assert.Equal("$550.000", ana.textBalance1.Text);
    }

    [Fact]
    public void The_mortgaged_deeds_of_the_player_appear_after_a_second_and_only_his()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        var (ana, beto) = (g.Player("Ana"), g.Player("Beto"));
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[4], ana));
        // Beto's deed stands between Ana's two, so the filter has to skip a record in the middle
        // and keep the order of the others.
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[10], beto));
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[20], ana));

        g.Drive.Tap("EXTRATO");
        g.Settle();
        g.IdentifyOnBalanceMachine(ColorPinType.Red);
        var view = g.View<ScreenBalance>(3);
        // Before Loaded the status text stands in for the rows; afterwards the title takes its
        // place.
        Assert.True(view.textStatus.Node.ActiveSelf);
        Assert.Empty(view.strips);
        g.Loaded();
        Assert.False(view.textStatus.Node.ActiveSelf);
        Assert.True(view.textTitle.Node.ActiveSelf);
        Assert.Equal(new[] { MyUtil.PLACES_APP[4].name, MyUtil.PLACES_APP[20].name }, view.strips.Select(s => s.place.name));
        // Rows are 210 units apart going down. The second one sits at -210 and not -420, so the
        // skipped record leaves no gap.
        Assert.Equal(new[] { 0f, -210f }, view.strips.Select(s => s.Node.Y));
        Assert.All(view.strips, s => Assert.Equal("Ana", s.textPlayerName1.Text));
    }

    [Fact]
    public void A_player_with_only_the_opening_line_sees_it_and_no_mortgage_title()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        var view = OpenStatement(g, ColorPinType.Red);
        Assert.Equal(("Saldo inicial:", "+500.000"), Rows(view)[0]);
        // An unused row is switched off as a whole, in addition to having empty texts.
        Assert.False(view.transactionRows[1].ActiveSelf);
        g.Loaded();
        Assert.Empty(view.strips);
        Assert.False(view.textTitle.Node.ActiveSelf);
        Assert.False(view.textStatus.Node.ActiveSelf);
    }

    [Fact]
    public void A_card_of_no_player_is_ignored_and_reading_starts_again_a_second_later()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("EXTRATO");
        g.Settle();
        var machine = g.View<ScreenBalanceMachine>(2);
        Assert.True(g.Drive.IsShown("Jogador, encoste o seu cartão no espaço abaixo."));
        // No player has green, so the step stays at 2 and the reader switches itself off for about
        // a second. Red is offered only after that pause.
        g.IdentifyOnBalanceMachine(ColorPinType.Green);
        Assert.Equal(2, g.G.step);
        Assert.False(machine.cardPosition.isEnableCardReader);
        g.Drive.Seconds(1.1f);
        Assert.True(machine.cardPosition.isEnableCardReader);
        g.IdentifyOnBalanceMachine(ColorPinType.Red);
        Assert.Equal(3, g.G.step);
    }

    [Fact]
    public void Without_cards_only_the_players_colours_are_offered()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Ivo", ColorPinType.Purple, 1));
        g.Drive.Tap("EXTRATO");
        g.Settle();
        var m = g.View<ScreenBalanceMachine>(2);
        Assert.True(g.Drive.IsShown("Jogador, escolha sua cor no espaço abaixo."));
        Assert.False(m.buttonHelp.ActiveInHierarchy);
        // The fourth button is Ana's red. The fifth, playerColorWhite, is the one that appears for
        // a purple player, so Ivo's colour is looked up under that name.
        Assert.Equal(new[] { false, false, false, true, true, false },
            new[] { m.playerColorYellow, m.playerColorBlue, m.playerColorGreen, m.playerColorRed, m.playerColorWhite, m.playerColorBlack }.Select(b => b.ActiveInHierarchy));
        g.IdentifyOnBalanceMachine(ColorPinType.Purple);
        Assert.Equal("Ivo", g.View<ScreenBalance>(3).textPlayerName1.Text);
    }
}

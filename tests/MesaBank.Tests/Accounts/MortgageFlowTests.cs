/*
 * Plays the mortgage screens through touches and checks the panel number, the balances, the
 * transaction lines and the match's list of mortgaged deeds. Mortgage takes a deed from the menu
 * to the bank and ends back on panel 1; OpenRetrieval then opens the machine that gives the deed
 * back. Panel 3 holds either the list of free deeds or a retrieval machine, depending on what was
 * touched on panel 2. After opening a panel the tests normally call Settle, and Loaded where they
 * need the rows of a list, before they touch again.
 */
using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Terminal;

namespace MesaBank.Tests.Accounts;

/// <summary>Mortgaging a deed from the list of free deeds and retrieving it from the list of mortgaged ones.</summary>
public class MortgageFlowTests
{
    /// <summary>
    /// Mortgages for 100000 and is retrieved for 120000, and the balances below depend on both:
    /// 500000 becomes 600000, then 480000.
    /// </summary>
    private const string Deed = "Av. Rio Branco";

    /// <summary>Menu → mortgaged list (panel 2) → free deeds (panel 3) → the deed's machine (panel 4) → Done.</summary>
    private static void Mortgage(AccountsGame g, ColorPinType who)
    {
        // The button on panel 2 has no effect while the panel slides in, so Settle has to come
        // before the next touch.
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Loaded();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        // The step changes with the touch itself, so it is checked before the slide is over.
        Assert.Equal(3, g.G.step);
        g.Settle();
        g.Loaded();
        // The deed's group brings it to the top of the list.
        g.Drive.Tap("FilterBlue");
        g.Drive.Tap(Deed);
        Assert.Equal(4, g.G.step);
        var machine = g.View<ScreenMachine>(4);
        Assert.Equal((ActionType.MortgageSave, 100000L), (machine.actionType, machine.amount));
        g.Settle();
        g.Identify(who);
        g.Confirm();
        // Confirming returns to the menu, so a caller can go on with a new touch on HIPOTECAR.
        Assert.Equal(1, g.G.step);
    }

    /// <summary>Opens the mortgaged list and touches the deed: its retrieval machine in panel 3.</summary>
    private static ScreenMachine OpenRetrieval(AccountsGame g)
    {
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Loaded();
        g.Drive.Tap(Deed);
        Assert.Equal(3, g.G.step);
        g.Settle();
        // The machine is handed over still waiting for an identification; the caller goes on with
        // Identify and Confirm, or leaves with ButtonBack.
        return g.View<ScreenMachine>(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_deed_is_mortgaged_by_whoever_identifies_himself_and_retrieved_by_its_owner_only(bool withCards)
    {
        using var g = new AccountsGame(withCards, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 500000));
        Mortgage(g, ColorPinType.Red);

        // The reference is kept to the end of the test: the flow changes this same Player, so its
        // money can be read again after the retrieval.
        var ana = g.Player("Ana");
        Assert.Equal(600000, ana.money);
        var line = TestMatch.M.transactions[ana.id][^1];
        Assert.Equal((TransactionType.MortgagePlace, 100000L), (line.transactionType, line.valuePrice));
        // Single also fails when the deed was recorded twice.
        Assert.Equal((Deed, ana.id), (TestMatch.M.placesMortgageds.Single().place.name, TestMatch.M.placesMortgageds.Single().owner.id));
        AccountsGame.AssertFileHolds(g.Players);

        // Listed with its owner on the first panel, missing from the second.
        var machine = OpenRetrieval(g);
        var listed = g.View<ScreenMortgage>(2).strips.Single();
        Assert.Equal((Deed, "Ana"), (listed.place.name, listed.textPlayerName1.Text));
        Assert.True(listed.textOwner.Node.ActiveSelf);
        Assert.False(listed.textPlacePrice1.Node.ActiveSelf);
        Assert.Equal((ActionType.MortgageWithdraw, 120000L), (machine.actionType, machine.amount));
        // Back leads from the machine to the mortgaged list, which frees panel 3 for the list of
        // free deeds opened next.
        g.Drive.Tap("ButtonBack");
        g.Settle();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        g.Settle();
        g.Loaded();
        Assert.DoesNotContain(g.View<ScreenMortgageStrip>(3).strips, s => s.place.name == Deed);
        g.Drive.Tap("ButtonBack");
        g.Settle();

        // Another player's card or colour is refused; the owner's is taken.
        g.Drive.Tap(Deed);
        g.Settle();
        machine = g.View<ScreenMachine>(3);
        g.Identify(ColorPinType.Blue);
        // The refusal prints nothing and leaves the machine on the same step, so the owner can
        // identify himself without reopening it.
        Assert.False(machine.IsPrinted);
        Assert.True(machine.stepMachine2.ActiveSelf);
        Assert.Equal(500000, g.Player("Beto").money);
        // The second attempt comes 1.1 seconds after the refused one, so the test does not depend
        // on an immediate new reading being accepted.
        g.Drive.Seconds(1.1f);
        g.Identify(ColorPinType.Red);
        Assert.True(machine.IsPrinted);
        g.Confirm();

        Assert.Equal(480000, ana.money);
        line = TestMatch.M.transactions[ana.id][^1];
        Assert.Equal((TransactionType.RetrievePlace, 120000L), (line.transactionType, line.valuePrice));
        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.Equal(1, g.G.step);
        AccountsGame.AssertFileHolds(g.Players);
    }

    [Fact]
    public void A_deed_mortgaged_before_the_app_was_closed_is_retrieved_after_resuming()
    {
        // The restart falls between mortgage and retrieval, so the deed, its owner and the raised
        // balance have to come back from the saved match.
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 500000));
        Mortgage(g, ColorPinType.Red);
        g.RestartAndResume();

        // Looked up after the restart, so that the balance read is that of the resumed match and
        // not of a Player from before it.
        var ana = g.Player("Ana");
        Assert.Equal(600000, ana.money);
        var machine = OpenRetrieval(g);
        g.Identify(ColorPinType.Blue);
        Assert.False(machine.IsPrinted);
        g.Drive.Seconds(1.1f);
        g.Identify(ColorPinType.Red);
        g.Confirm();

        // The player of the match pays, not the copy the saved record holds.
        Assert.Equal(480000, g.Player("Ana").money);
        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.Equal(TransactionType.RetrievePlace, TestMatch.M.transactions[ana.id][^1].transactionType);
        AccountsGame.AssertFileHolds(g.Players);
    }

    [Fact]
    public void An_owner_without_enough_money_cancels_and_keeps_the_deed_at_the_bank()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        Mortgage(g, ColorPinType.Red);
        // One less than the 120000 the retrieval costs, the highest whole balance that cannot pay
        // it.
        g.Player("Ana").money = 119999;
        OpenRetrieval(g);
        g.Identify(ColorPinType.Red);
        g.Confirm("CANCELAR");
        Assert.Equal(119999, g.Player("Ana").money);
        Assert.Single(TestMatch.M.placesMortgageds);
        Assert.Equal(1, g.G.step);
    }

    [Fact]
    public void Without_mortgages_the_first_panel_shows_no_rows_and_neither_notice()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("HIPOTECAR");
        // No Loaded follows: with nothing to list, the empty notice must be up and the loading one
        // off as soon as the slide is over.
        g.Settle();
        var panel = g.View<ScreenMortgage>(2);
        Assert.Empty(panel.strips);
        Assert.False(panel.textMessage.Node.ActiveSelf);
        Assert.False(panel.textLoading.Node.ActiveSelf);
        Assert.True(g.Drive.IsShown(panel.textEmpty.Text));
    }

    [Fact]
    public void The_list_of_free_deeds_waits_for_the_slide_and_back_from_its_machine_returns_to_it()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("HIPOTECAR");
        // Still sliding, already in view: the button waits.
        g.Drive.Frames(20);
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        // Step 2 instead of 3 shows that the early touch had no effect; the same touch is repeated
        // after Settle and then works.
        Assert.Equal(2, g.G.step);
        g.Settle();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        g.Settle();
        g.Loaded();
        g.Drive.Tap("Parque da Cantareira");
        Assert.Equal(4, g.G.step);
        g.Settle();
        g.Drive.Tap("ButtonBack");
        g.Settle();
        Assert.Equal(3, g.G.step);
        // The machine of panel 4 is gone, while the list under it has kept its rows and needs no
        // second Loaded.
        Assert.Null(g.G.popupStep4);
        Assert.True(g.Drive.IsShown("Parque da Cantareira"));
    }

    [Fact]
    public void A_second_touch_while_the_machine_slides_in_opens_nothing_more()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        // The records go straight into the match without a bank operation, so Ana keeps her
        // 500000; the rows are what matters here.
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[4], g.Player("Ana")));
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[5], g.Player("Ana")));
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Loaded();
        // There is no Settle between the two touches, so the second one lands while the first
        // machine is still sliding in.
        g.Drive.Tap(MyUtil.PLACES_APP[4].name);
        g.Drive.Tap(MyUtil.PLACES_APP[5].name);
        Assert.Equal(3, g.G.step);
        Assert.Null(g.G.popupStep4);
        Assert.Equal(120000, g.View<ScreenMachine>(3).amount);
    }
}

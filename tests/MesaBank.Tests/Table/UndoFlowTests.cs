/*
 * Plays operations through the real screens, takes them back with DESFAZER and compares the match
 * before and after. The helpers PayBank, ReceiveBank, PayPlayer, Mortgage and Retrieve start from
 * the game menu and end there, so they can be chained, and other test classes borrow them. Undo
 * answers the question and closes the notice, which also returns to the menu. StoreSnapshot.Take
 * before an operation and AssertSame after its undo show that nothing is left behind. The tests
 * share the running match through TestMatch, which belongs to the game opened last.
 */
using MesaBank.Accounts;
using MesaBank.Auction;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Table;

/// <summary>DESFAZER on the game menu: every kind of operation done and taken back through the real screens.</summary>
public class UndoFlowTests
{
    private const string Deed = "Av. Rio Branco";
    /// <summary>
    /// The storage is told that today is this day, so whatever it dates through Today comes out the
    /// same whenever the tests run.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 24, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Opens a three-player match played by colour instead of card, and fixes the storage's date
    /// before any operation is done.
    /// </summary>
    private static AccountsGame NewGame()
    {
        var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000), ("Caio", ColorPinType.Green, 200000));
        TestMatch.Session.Storage!.Today = () => Day;
        return g;
    }

    internal static void PayBank(AccountsGame g, ColorPinType who, string amount) => Cash(g, "PAGAR AO BANCO", who, amount);
    internal static void ReceiveBank(AccountsGame g, ColorPinType who, string amount) => Cash(g, "RECEBER DO BANCO", who, amount);

    /// <summary>
    /// The common path of both bank operations: menu button, amount, colour, confirmation. The last
    /// assertion makes sure the game is back at step 1, the menu, since the next helper starts by
    /// tapping a menu button.
    /// </summary>
    private static void Cash(AccountsGame g, string button, ColorPinType who, string amount)
    {
        g.Drive.Tap(button);
        g.Settle();
        g.TypeAmount(amount);
        g.Identify(who);
        g.Confirm();
        Assert.Equal(1, g.G.step);
    }

    /// <summary>
    /// A transfer is confirmed twice. The first OK after the payer's colour charges the payer, and
    /// the receiver's colour with Confirm completes it, so stopping halfway would leave the money
    /// taken but the operation unrecorded.
    /// </summary>
    internal static void PayPlayer(AccountsGame g, ColorPinType payer, ColorPinType receiver, string amount)
    {
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount(amount);
        g.Drive.Tap("OK");
        g.Drive.Frame();
        g.Drive.Tap("PlayerColor" + payer);
        g.Settle();
        g.Drive.Tap("OK");
        g.Drive.Frame();
        g.Drive.Tap("PlayerColor" + receiver);
        g.Confirm();
        Assert.Equal(1, g.G.step);
    }

    /// <summary>
    /// Mortgages Deed for the given player. The title is listed under the blue filter, so the
    /// filter has to be tapped before the title can be; Settle and Loaded let each screen arrive
    /// before it is touched.
    /// </summary>
    internal static void Mortgage(AccountsGame g, ColorPinType who)
    {
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Loaded();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        g.Settle();
        g.Loaded();
        g.Drive.Tap("FilterBlue");
        g.Drive.Tap(Deed);
        g.Settle();
        g.Identify(who);
        g.Confirm();
        Assert.Equal(1, g.G.step);
    }

    /// <summary>
    /// Needs a Mortgage of Deed by the same player beforehand. The mortgaged title is then tapped
    /// straight on the first screen, without the filter or the button for a new mortgage.
    /// </summary>
    internal static void Retrieve(AccountsGame g, ColorPinType who)
    {
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Loaded();
        g.Drive.Tap(Deed);
        g.Settle();
        g.Identify(who);
        g.Confirm();
        Assert.Equal(1, g.G.step);
    }

    /// <summary>
    /// Null means that no question is open, which the tests use to tell a refusal or a closed
    /// question from one still waiting.
    /// </summary>
    private static PopupMessageTitle? Question(AccountsGame g) =>
        g.App.Loop.SceneRoot.GetComponentInChildren<PopupMessageTitle>(false);

    /// <summary>DESFAZER, the question checked, then SIM.</summary>
    private static void Undo(AccountsGame g, string question)
    {
        g.Drive.Tap("DESFAZER");
        var q = Question(g);
        Assert.NotNull(q);
        Assert.Equal(question, q!.textDescription.Text);
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        Assert.Null(Question(g));
        // What was undone is said, with the balance it left.
        Assert.True(g.Drive.IsShown("DESFEITO"));
        // The notice has to be closed before the menu is tapped again, as the tests that undo
        // several times in a row do.
        g.Drive.Tap("FECHAR");
    }

    /// <summary>
    /// Each kind is paired with the exact question expected for it. A retrieval costs the mortgage
    /// plus a fifth: 100.000 and 20.000 make the 120.000 asked about.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "pay bank", "Desfazer: Ana pagou $50.000 ao banco?" },
        { "receive bank", "Desfazer: Beto recebeu $20.000 do banco?" },
        { "pay player", "Desfazer: Ana pagou $30.000 a Beto?" },
        { "mortgage", "Desfazer: Caio hipotecou " + Deed + " por $100.000?" },
        { "retrieve", "Desfazer: Caio recuperou " + Deed + " por $120.000?" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Undoing_an_operation_puts_the_store_and_the_saved_file_back_exactly(string kind, string question)
    {
        using var g = NewGame();
        // Something saved already, so the file before the operation exists to compare with.
        ReceiveBank(g, ColorPinType.Green, "1000");
        // The mortgage comes before the snapshot, so undoing the retrieval has to bring the
        // mortgage back, not an untouched title.
        if (kind == "retrieve") Mortgage(g, ColorPinType.Green);
        var before = StoreSnapshot.Take();
        int entries = TestMatch.M.history.Entries.Count;

        switch (kind)
        {
            case "pay bank": PayBank(g, ColorPinType.Red, "50000"); break;
            case "receive bank": ReceiveBank(g, ColorPinType.Blue, "20000"); break;
            case "pay player": PayPlayer(g, ColorPinType.Red, ColorPinType.Blue, "30000"); break;
            case "mortgage": Mortgage(g, ColorPinType.Green); break;
            default: Retrieve(g, ColorPinType.Green); break;
        }
        // Without this, an operation that did nothing would pass the comparison after the undo.
        Assert.NotEqual(before.Text, StoreSnapshot.Take().Text);
        Assert.Equal(entries + 1, TestMatch.M.history.Entries.Count);

        // NÃO changes nothing.
        g.Drive.Tap("DESFAZER");
        Assert.Equal(question, Question(g)!.textDescription.Text);
        // Taken with the operation done and the question open, so the comparison after NÃO shows
        // that refusing neither undoes the operation nor writes anything different.
        var done = StoreSnapshot.Take();
        g.Drive.Tap("NÃO");
        g.Drive.Frame();
        Assert.Null(Question(g));
        done.AssertSame(StoreSnapshot.Take());

        Undo(g, question);
        before.AssertSame(StoreSnapshot.Take());
        // Kept in the history, marked, and marked in its file too.
        Assert.Equal(entries + 1, TestMatch.M.history.Entries.Count);
        Assert.True(TestMatch.M.history.Entries[^1].undone);
        // In the file the undo is a record of its own at the end, which points to the operation by
        // its order number, whereas the history in memory marks the existing entry.
        var records = HistoryFile.Read(TestMatch.Session.Storage!.HistoryPath, out var refused)!;
        Assert.Null(refused);
        Assert.Equal(TestMatch.M.history.Entries[^1].order, records[^1].UndoOrder);
    }

    [Fact]
    public void Undo_goes_back_one_operation_at_a_time_down_to_the_opening_balances_and_survives_a_restart()
    {
        var g = NewGame();
        try
        {
            // ids and amounts are copied out as values, so the operations that follow cannot
            // change what is compared at the end.
            var opening = g.Players.Select(p => (p.id, p.money)).ToList();
            PayBank(g, ColorPinType.Red, "50000");
            PayPlayer(g, ColorPinType.Blue, ColorPinType.Green, "10000");
            Mortgage(g, ColorPinType.Red);
            Retrieve(g, ColorPinType.Red);
            ReceiveBank(g, ColorPinType.Green, "7000");
            // One undo is made before the restart, so the resumed match has to remember the mark
            // as well as the operations.
            Undo(g, "Desfazer: Caio recebeu $7.000 do banco?");

            // Closed and opened again: the history and the undo go on from the saved match.
            g.RestartAndResume();
            Assert.Equal(
                new[] { HistoryKind.Opening, HistoryKind.PayBank, HistoryKind.PayPlayer, HistoryKind.Mortgage, HistoryKind.Retrieve, HistoryKind.ReceiveBank },
                TestMatch.M.history.Entries.Select(e => e.kind));
            Assert.True(TestMatch.M.history.Entries[^1].undone);
            // The newest entry is already undone, so this has to pass over it and reach the
            // retrieval. From here the questions come in the reverse order of the operations.
            Undo(g, "Desfazer: Ana recuperou " + Deed + " por $120.000?");
            // Undoing the retrieval leaves the title mortgaged again to Ana, whose id is 1, ready
            // for the mortgage itself to be undone next.
            Assert.Equal((Deed, 1), (TestMatch.M.placesMortgageds.Single().place.name, TestMatch.M.placesMortgageds.Single().owner.id));
            Undo(g, "Desfazer: Ana hipotecou " + Deed + " por $100.000?");
            Undo(g, "Desfazer: Beto pagou $10.000 a Caio?");
            Undo(g, "Desfazer: Ana pagou $50.000 ao banco?");
            // The lines of a resumed match name copies of the players as they were saved; the money and the lines are the opening's.
            Assert.Equal(opening, g.Players.OrderBy(p => p.id).Select(p => (p.id, p.money)));
            // Each player's transaction list is back to the one line of the starting money: undone
            // operations leave their lines there too, not just the balances.
            Assert.All(g.Players, p => Assert.Equal(TransactionType.InitialMoney, TestMatch.M.transactions[p.id].Single().transactionType));
            Assert.Empty(TestMatch.M.placesMortgageds);
            AccountsGame.AssertFileHolds(g.Players);

            // At the opening balances there is nothing left to take back: said, not asked.
            g.Drive.Tap("DESFAZER");
            Assert.Null(Question(g));
            Assert.True(g.Drive.IsShown(MatchUndo.NOTHING_LEFT));
            g.Drive.Tap("FECHAR");
            // One undone before the restart and four after it. The refused sixth try adds none.
            Assert.Equal(5, TestMatch.M.history.Entries.Count(e => e.undone));
        }
        finally
        {
            g.Dispose();
        }
    }

    [Fact]
    public void Two_touches_on_SIM_in_one_frame_take_back_one_operation_and_DESFAZER_twice_opens_one_question()
    {
        using var g = NewGame();
        PayBank(g, ColorPinType.Red, "50000");
        PayBank(g, ColorPinType.Red, "20000");
        // Both touches land in the same frame, before the first one's popup could cover the button
        // for the second.
        g.Drive.TapTogether("DESFAZER", "DESFAZER");
        Assert.Single(g.App.Loop.SceneRoot.GetComponentsInChildren<PopupMessageTitle>(false));
        g.Drive.TapTogether("ButtonYes", "ButtonYes");
        g.Drive.Frame();
        // 500.000 less 50.000 and 20.000 is 430.000, and giving back the last payment makes
        // 450.000. Had both touches counted, Ana would be at 500.000.
        Assert.Equal(450000, g.Player("Ana").money);
        Assert.Equal(1, TestMatch.M.history.Entries.Count(e => e.undone));
    }

    [Fact]
    public void Undo_refuses_when_the_balances_moved_outside_the_operations()
    {
        using var g = NewGame();
        PayBank(g, ColorPinType.Red, "50000");
        // As the final balance does before the end: money that no operation explains.
        g.Player("Ana").money += 1;
        // Taken after the extra unit is added, so the refusal must leave Ana at 450.001 and not
        // correct her to the balance the operations explain.
        var before = StoreSnapshot.Take();
        g.Drive.Tap("DESFAZER");
        Assert.Null(Question(g));
        Assert.True(g.Drive.IsShown("Não é possível desfazer: a partida mudou depois desta operação."));
        before.AssertSame(StoreSnapshot.Take());
    }

    /// <summary>Keeps the board's order, so the lots come as the catalogue lists them.</summary>
    private sealed class KeepOrder : IRandom
    {
        /// <summary>
        /// Returns the highest value allowed, as 4 for Range(0, 5). A shuffle that draws each
        /// item's partner from the places up to its own then swaps the item with itself, and the
        /// order stays.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => maxExclusive - 1;
        public float Range(float min, float max) => max;
        /// <summary>
        /// Returns itself, so code that asks for a seeded generator gets the same fixed answers.
        /// </summary>
        public IRandom CreateSeeded() => this;
    }

    [Fact]
    public void An_auction_purchase_is_taken_back_from_the_game_menu()
    {
        using var app = new TestApp();
        var players = MatchSetup.Players(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        TestMatch.Session.Storage!.Today = () => Day;
        // Set before the auction scene opens, so the lots are drawn with this order.
        TestMatch.Session.Random = new KeepOrder();
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Auction);
        var drive = app.Drive;
        drive.Frames(2);
        var c = TestServices.Get<ConfigAuction>();
        drive.Tap("ButtonAmount1");
        // Waits a little longer than the slide lasts, so the next tap meets the new page at rest.
        drive.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        drive.Tap("ButtonNext2");
        drive.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        // These buttons are tapped at the centre of their measured rectangle, because they are
        // reached through the list and not by a label.
        foreach (var b in new[] { 0, 3 })
        {
            drive.Tap("OK");
            drive.TapAt(app.Loop.ScreenRect(c.buttonList[b].Node).Center);
            drive.Tap("ButtonNext");
        }
        // The file as the match stood before the purchase, to compare with after the undo.
        Assert.True(TestMatch.Session.Storage.SaveGame(TestMatch.M));
        var before = StoreSnapshot.Take();
        drive.Tap("OK");
        drive.Tap(ConfigAuction.WARNING_BUTTON);
        drive.Until(() => c.auctionRunning, 400, "the end of the countdown");
        // Kept in a variable because the auction moves on to another lot before the question is
        // checked, and c.place would no longer give the title that was bought.
        var deed = c.place!;
        // The purchase is made at exactly this price, which fixes the sums that follow: Beto's
        // 300.000 less 180.000 leaves 120.000.
        drive.Until(() => deed.price == 180000, 3000, "price 180000");
        drive.TapAt(app.Loop.ScreenRect(c.buttonList[3].Node).Center);
        drive.Tap("PAGAR");
        drive.Seconds(ConfigAuction.SLIDE_SECONDS + 0.1f);
        drive.Tap("PlayerColorBlue");
        drive.Seconds(2.6f);
        drive.Tap("CONCLUIR");
        Assert.Equal(120000, players[1].money);
        Assert.Equal(HistoryKind.AuctionPurchase, TestMatch.M.history.Entries[^1].kind);

        // The second lot goes unsold, and the match goes on at the game screen.
        drive.Tap("OK");
        drive.Tap(ConfigAuction.WARNING_BUTTON);
        drive.Until(() => app.Loop.CurrentSceneName == "Game", 1500, "the game screen");
        drive.Frames(2);
        drive.Tap("COMEÇAR");
        drive.Tap("DESFAZER");
        var q = app.Loop.SceneRoot.GetComponentInChildren<PopupMessageTitle>(false)!;
        Assert.Equal("Desfazer: Beto comprou " + deed.name + " no leilão por $180.000?", q.textDescription.Text);
        drive.Tap("ButtonYes");
        drive.Frame();
        // The snapshot dates from before the auction ran, so this also requires that the unsold
        // second lot and the change to the game screen leave no difference in what is compared.
        before.AssertSame(StoreSnapshot.Take());
    }
}

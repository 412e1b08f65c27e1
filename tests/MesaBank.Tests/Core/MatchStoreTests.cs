/*
 * Checks the state a match, a player and a deed start with, and how a match finds a player by
 * colour. The match tests go through the shared TestMatch: one dirties the current match and
 * starts another from the session, the other reorders the players and looks them up again. The
 * remaining tests build their objects directly and need no match.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Tests.Core;

public class MatchStoreTests : CoreTestBase
{
    [Fact]
    public void A_new_match_starts_empty_with_its_initial_values()
    {
        // This reference keeps the old match reachable after StartNew, so the test can dirty it
        // first and then prove that none of it reaches the new one.
        var old = TestMatch.M;
        old.players.Add(new Player(1, "x", 0, default, default, ColorPinType.Red));
        old.placesOnAuction = 9;
        old.playWithCards = false;
        old.goalDrawn = true;
        old.placesGame.Add(old.Deeds(false)[0]);
        old.Deeds(false)[0].price = 1;

        var m = TestMatch.Session.StartNew();

        Assert.NotSame(old, m);
        Assert.Same(m, TestMatch.M);
        Assert.Empty(m.players);
        Assert.Empty(m.transactions);
        Assert.Empty(m.placesMortgageds);
        Assert.Empty(m.placesGame);
        Assert.Empty(m.history.Entries);
        Assert.Empty(m.bankruptcies.All);
        Assert.Equal((0, 6, true, false), (m.placesOnAuction, MyUtil.amountMaxPlayers, m.playWithCards, m.goalDrawn));
        // The auction's price stayed with its match; the catalogue and the next match have the printed one.
        Assert.Equal(MyUtil.PLACES_APP[0].price, m.Deeds(false)[0].price);
        Assert.NotEqual(1, MyUtil.PLACES_APP[0].price);
    }

    [Fact]
    public void A_colour_finds_its_player_and_pink_finds_no_one()
    {
        var ps = Register(("Ana", ColorPinType.Red, 10), ("Bia", ColorPinType.Blue, 30), ("Caio", ColorPinType.Grey, 20));

        Assert.Same(ps[1], TestMatch.M.GetPlayerByColorEnum(ColorPinType.Blue));
        Assert.Null(TestMatch.M.GetPlayerByColorEnum(ColorPinType.Pink));
        Assert.Null(TestMatch.M.GetPlayerByColorEnum(ColorPinType.Orange));
        Assert.Null(TestMatch.M.GetPlayerByColorEnum(ColorPinType.Yellow));

        // The balances popup sorts by money; the statement of a player is still the entry of his id.
        TestMatch.M.players.Sort((x, y) => y.money.CompareTo(x.money));
        // Sorting puts Caio second, between Bia with 30 and Ana with 10, yet his statement is
        // still at index 3. Statements go by id, not by position in the players list.
        var caio = TestMatch.M.GetPlayerByColorEnum(ColorPinType.Grey)!;
        Assert.Equal(3, caio.id);
        Assert.Same(caio, TestMatch.M.transactions[caio.id][0].player);
    }

    [Fact]
    public void A_failure_report_names_its_class()
    {
        var ex = new ErroException("ManagerScene", "Scene inexistente");
        Assert.Equal("!!! ERRO !!! ManagerScene - Scene inexistente", ex.Message);
        Assert.Equal(("ManagerScene", "Scene inexistente"), (ex.ClassName, ex.Text));
    }

    [Fact]
    public void A_new_player_starts_with_no_deeds_and_a_new_deed_with_no_owner()
    {
        var p = new Player(1, "Ana", 5, MyUtil.COLOR_PIN_RED, MyUtil.COLOR_PIN_RED_OFF, ColorPinType.Red);
        var q = new Player(2, "Bia", 5, MyUtil.COLOR_PIN_RED, MyUtil.COLOR_PIN_RED_OFF, ColorPinType.Blue);
        Assert.Empty(p.places);
        // A list shared between players would make a deed given to one appear with the other.
        Assert.NotSame(p.places, q.places);
        var deed = new Place(1, "x", 1, [1], 0, 0, 1, Color4.White, ColorPlaceType.Black);
        // An ownerId of -1 means no owner.
        Assert.Equal((0, -1), (deed.houses, deed.ownerId));
    }
}

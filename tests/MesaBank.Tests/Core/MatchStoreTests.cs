using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Tests.Core;

public class MatchStoreTests : CoreTestBase
{
    [Fact]
    public void The_store_starts_empty_with_its_initial_values()
    {
        MyUtil.players.Add(new Player(1, "x", 0, default, default, ColorPinType.Red));
        MyUtil.placesOnAuction = 9;
        MyUtil.amountMaxPlayers = 2;
        MyUtil.playWithCards = false;
        MyUtil.isLogoIn = false;
        MyUtil.placesGame.Add(MyUtil.PLACES_APP[0]);

        MyUtil.Reset();

        Assert.Empty(MyUtil.players);
        Assert.Empty(MyUtil.transactions);
        Assert.Empty(MyUtil.placesMortgageds);
        Assert.Empty(MyUtil.placesGame);
        Assert.Equal((0, 6, true, true), (MyUtil.placesOnAuction, MyUtil.amountMaxPlayers, MyUtil.playWithCards, MyUtil.isLogoIn));
    }

    [Fact]
    public void A_colour_finds_its_player_and_pink_finds_no_one()
    {
        var ps = Register(("Ana", ColorPinType.Red, 10), ("Bia", ColorPinType.Blue, 30), ("Caio", ColorPinType.Grey, 20));

        Assert.Same(ps[1], MyUtil.GetPlayerByColorEnum(ColorPinType.Blue));
        Assert.Null(MyUtil.GetPlayerByColorEnum(ColorPinType.Pink));
        Assert.Null(MyUtil.GetPlayerByColorEnum(ColorPinType.Orange));
        Assert.Null(MyUtil.GetPlayerByColorEnum(ColorPinType.Yellow));

        // The balances popup sorts by money; the statement of a player is still the entry of his id.
        MyUtil.players.Sort((x, y) => y.money.CompareTo(x.money));
        var caio = MyUtil.GetPlayerByColorEnum(ColorPinType.Grey)!;
        Assert.Equal(3, caio.id);
        Assert.Same(caio, MyUtil.transactions[caio.id][0].player);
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
        Assert.NotSame(p.places, q.places);
        var deed = new Place(1, "x", 1, [1], 0, 0, 1, Color4.White, ColorPlaceType.Black);
        Assert.Equal((0, -1), (deed.houses, deed.ownerId));
    }
}

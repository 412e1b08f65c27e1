/*
 * Exercises the rules for seating players, first one at a time through Registration.Register and
 * then as a whole through Registration.StartMatch. A refused Register returns null and leaves the
 * store as it was, while StartMatch throws. The tests share the match in TestMatch.M, so each sets
 * up its own players before it asserts. Statements are looked up by player id, which starts at 1.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;

namespace MesaBank.Tests.Core;

/// <summary>The one way players join a match: ids, pin colours, statement entries and the limits.</summary>
public class RegistrationTests : CoreTestBase
{
    [Fact]
    public void Players_get_ids_in_order_their_pin_colours_and_an_empty_statement_each()
    {
        // The list is emptied before the new match starts, so that ids count from 1 and no earlier
        // statement is left.
        TestMatch.M.players = new List<Player>();
        Statements.StartNewMatch(TestMatch.Session);
        var colours = new[] { ColorPinType.Grey, ColorPinType.Red, ColorPinType.Yellow };
        // Money is 1000 times the seat number, so the second player, made[1], must hold 2000.
        var made = colours.Select((c, i) => Registration.Register(TestMatch.M, "P" + i, c, 1000 * (i + 1))!).ToList();
        Assert.Equal(new[] { 1, 2, 3 }, made.Select(p => p.id));
        Assert.Equal(made, TestMatch.M.players);
        foreach (var p in made)
        {
            Assert.Equal(MyUtil.GetColorByEnum(p.pinColorEnum), p.pinColor);
            Assert.Equal(MyUtil.GetDisabledColorByEnum(p.pinColorEnum), p.pinColorDisable);
            Assert.Empty(p.places);
            Assert.Empty(TestMatch.M.transactions[p.id]);
        }
        Assert.Equal(2000, made[1].money);
    }

    [Theory]
    [InlineData(6, ColorPinType.Red, false)]   // the table is full
    [InlineData(2, ColorPinType.Blue, false)]  // Blue is taken
    [InlineData(2, ColorPinType.Grey, true)]
    [InlineData(5, ColorPinType.Grey, true)]   // the sixth player
    public void A_player_joins_only_while_there_is_room_and_his_colour_is_free(int already, ColorPinType colour, bool joins)
    {
        // The seating order decides which colours are taken: with two seated, Purple and Blue are
        // gone and Grey is free; with five, only Grey is left.
        var order = new[] { ColorPinType.Purple, ColorPinType.Blue, ColorPinType.Green, ColorPinType.Yellow, ColorPinType.Red, ColorPinType.Grey };
        Register(order.Take(already).Select((c, i) => ("P" + i, c, 10L)).ToArray());
        // Counted before the attempt, so that a refusal can be shown to leave no orphan statement
        // behind.
        int statements = TestMatch.M.transactions.Count;
        Assert.Equal(joins, Registration.CanRegister(TestMatch.M, colour));
        var p = Registration.Register(TestMatch.M, "Novo", colour, 10);
        Assert.Equal(joins, p != null);
        Assert.Equal(already + (joins ? 1 : 0), TestMatch.M.players.Count);
        if (p != null) Assert.Equal(already + 1, p.id);
        else Assert.Equal(statements, TestMatch.M.transactions.Count);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(5, true, true)]
    [InlineData(6, true, false)]
    [InlineData(7, false, false)]
    public void A_match_starts_with_two_to_six_players_and_the_sixth_takes_the_last_seat(int players, bool starts, bool roomAfter)
    {
        // The two rules differ at the edges: one player may not start but leaves room, six may
        // start but leave none.
        Assert.Equal(starts, Registration.CanStartWith(players));
        Assert.Equal(roomAfter, Registration.HasRoomAfter(players));
    }

    [Fact]
    public void A_match_started_with_players_opens_each_statement_with_his_money_and_drops_the_last_match()
    {
        // Builds a match with an extra statement line and a mortgage, the leftovers that
        // StartMatch has to clear.
        Register(("Ana", ColorPinType.Red, 50), ("Bia", ColorPinType.Blue, 70));
        Statements.Append(TestMatch.M, TestMatch.M.players[0], TransactionType.PayBank, 10);
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(MyUtil.PLACES_APP[0], TestMatch.M.players[0]));

        var ps = Registration.StartMatch(TestMatch.Session, ("Caio", ColorPinType.Blue, 300), ("Duda", ColorPinType.Red, 400));
        Assert.Equal(new[] { "Caio", "Duda" }, ps.Select(p => p.name));
        Assert.Empty(TestMatch.M.placesMortgageds);
        foreach (var p in ps)
        {
            // Exactly one line is allowed: a PayBank line surviving from Ana under the same id
            // would make two.
            var line = Assert.Single(TestMatch.M.transactions[p.id]);
            Assert.Equal(TransactionType.InitialMoney, line.transactionType);
            Assert.Equal(p.money, line.valuePrice);
        }
        // Two Reds in one call break the free-colour rule, and here that is an exception, not a
        // null.
        Assert.Throws<ArgumentException>(() => Registration.StartMatch(TestMatch.Session, ("Eva", ColorPinType.Red, 1), ("Fabi", ColorPinType.Red, 1)));
    }
}

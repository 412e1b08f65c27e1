using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;

namespace MesaBank.Tests.Accounts;

/// <summary>The balances of every player, opened from the menu.</summary>
public class BalancesPopupTests
{
    [Theory]
    [InlineData(new long[] { 100, 300, 200 }, new[] { "B", "C", "A" })]
    [InlineData(new long[] { 5, 4, 3, 2, 1, 0 }, new[] { "A", "B", "C", "D", "E", "F" })]
    [InlineData(new long[] { 0, 0, 900000, 1 }, new[] { "C", "D", null, null })]
    public void Richest_first_and_the_match_keeps_that_order(long[] money, string?[] order)
    {
        var colors = new[] { ColorPinType.Red, ColorPinType.Blue, ColorPinType.Green, ColorPinType.Yellow, ColorPinType.Purple, ColorPinType.Grey };
        var players = money.Select((m, i) => (((char)('A' + i)).ToString(), colors[i], m)).ToArray();
        using var g = new AccountsGame(true, players);
        g.Drive.Tap("SALDOS");
        var popup = g.G.balancesPopup!.RequireComponent<PopupPlayerBalances>();

        Assert.Equal(money.OrderByDescending(m => m), g.Players.Select(p => p.money));
        for (int i = 0; i < order.Length; i++)
            if (order[i] != null) Assert.Equal(order[i], g.Players[i].name);
        for (int i = 0; i < PopupPlayerBalances.ROWS; i++)
        {
            bool shown = i < money.Length;
            Assert.Equal(shown, popup.playerNames[i].Node.ActiveInHierarchy);
            Assert.Equal(shown, popup.playerColors[i].Node.ActiveInHierarchy);
            Assert.Equal(shown, popup.playerBalances[i].Node.ActiveInHierarchy);
            if (!shown) continue;
            Assert.Equal(g.Players[i].name, popup.playerNames[i].Text);
            Assert.Equal("$" + MyUtil.FormatTextMoney(g.Players[i].money), popup.playerBalances[i].Text);
            Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(g.Players[i].pinColorEnum), popup.playerColors[i].Color);
        }
        // Ids and statements stay with their players.
        Assert.All(g.Players, p => Assert.Equal(p.id, TestMatch.M.transactions[p.id][0].player.id));

        Assert.False(g.G.CanUnexpected());
        g.Drive.Tap("OK");
        Assert.True(g.G.balancesPopup!.IsDestroyed);
        Assert.True(g.G.CanUnexpected());
    }
}

/*
 * Follows the quick amounts on the keypad from the match's history to the operation they start.
 * Operations are made with the helpers of UndoFlowTests, which return to the menu, and the keypad
 * is then opened again to see what it offers. The tests cover which amounts appear and in what
 * order, how a tap mixes with typed digits, and where the row sits on displays of three heights.
 * The keypad is panel 2 and the terminal that receives the amount is panel 3.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Terminal;
using MesaBank.Tests.Accounts;
using MesaBank.Tests.Table;

namespace MesaBank.Tests.Terminal;

/// <summary>The keypad offers the match's last three different amounts; a tap fills the amount and OK still confirms it.</summary>
public class QuickAmountsTests
{
    /// <summary>
    /// Reads the labels of the visible buttons in their order, so a comparison also checks which
    /// amount comes first.
    /// </summary>
    private static List<string> Shown(AccountsGame g) =>
        g.Panel(2).Require("QuickAmounts").Children.Where(c => c.ActiveSelf).Select(c => c.Require("Label").RequireComponent<Label>().Text).ToList();

    [Fact]
    public void The_last_three_different_amounts_fill_the_keypad_and_OK_confirms_them()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        // A new match has none.
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        Assert.False(g.Panel(2).Require("QuickAmounts").ActiveSelf);
        g.Drive.Tap("ButtonBack");
        g.Settle();

        // The amounts run 20.000, 50.000, 20.000, 7.000, then one that is undone. Read from the
        // newest back, with the repeat counted once at its latest use, they give 7.000, 20.000,
        // 50.000.
        UndoFlowTests.PayBank(g, ColorPinType.Red, "20000");
        UndoFlowTests.ReceiveBank(g, ColorPinType.Blue, "50000");
        UndoFlowTests.PayPlayer(g, ColorPinType.Red, ColorPinType.Blue, "20000");
        UndoFlowTests.ReceiveBank(g, ColorPinType.Red, "7000");
        UndoFlowTests.ReceiveBank(g, ColorPinType.Red, "700000000");
        // Three zeros too many: taken back, and not offered again.
        g.Drive.Tap("DESFAZER");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frame();
        g.Drive.Tap("FECHAR");

        g.Drive.Tap("RECEBER DO BANCO");
        g.Settle();
        Assert.Equal(new[] { "$7.000", "$20.000", "$50.000" }, Shown(g));
        g.Drive.Tap("$50.000");
        var keypad = g.View<ScreenInputValue>(2);
        Assert.Equal("50.000", keypad.textValue.Text);
        // Still only filled: nothing moved until OK.
        Assert.Equal(2, g.G.step);
        g.Drive.Tap("OK");
        g.Settle();
        Assert.Equal(3, g.G.step);
        // The amount reaches the terminal as the number 50000, without the dots of the keypad's
        // text.
        Assert.Equal(50000, g.Panel(3).RequireComponent<ScreenMachine>().amount);
    }

    [Fact]
    public void A_tap_replaces_what_was_typed_and_typing_goes_on_after_it()
    {
        using var g = new AccountsGame(false, ("Ana", ColorPinType.Red, 500000));
        UndoFlowTests.PayBank(g, ColorPinType.Red, "1500");
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        // The 9 is dropped by the tap on $1.500, and the 0 is then added to the end of 1500,
        // making 15.000.
        g.Drive.Tap("9");
        g.Drive.Tap("$1.500");
        g.Drive.Tap("0");
        Assert.Equal("15.000", g.View<ScreenInputValue>(2).textValue.Text);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(1100)]
    [InlineData(960)]
    public void The_quick_amounts_sit_between_the_amount_and_the_keys_on_every_display(int height)
    {
        using var g = new AccountsGame(new HeadlessOptions { Width = 720, Height = height }, false, "app", ("Ana", ColorPinType.Red, 500000));
        // The row stays hidden until the match has an amount to offer, so one payment is made
        // before measuring.
        UndoFlowTests.PayBank(g, ColorPinType.Red, "1500");
        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        var loop = g.Drive.Loop;
        var panel = g.Panel(2);
        var display = loop.ScreenRect(panel.Require("Display"));
        var quick = loop.ScreenRect(panel.Require("QuickAmounts/Quick1"));
        var key1 = loop.ScreenRect(panel.Require("Keys/Key1"));
        var ok = loop.ScreenRect(panel.Require("ButtonOk"));
        // From top to bottom the order is display, quick amounts, keys; edges may meet but not
        // cross.
        Assert.True(display.Bottom <= quick.Y && quick.Bottom <= key1.Y, $"{display.Bottom} {quick.Y}..{quick.Bottom} {key1.Y}");
        Assert.True(loop.ScreenRect(panel.Require("Keys/Key0")).Bottom <= ok.Y && ok.Bottom <= height);
        Assert.True(quick.H >= 88 && key1.H >= 88);
    }
}

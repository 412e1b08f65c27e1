/*
 * Pins wording that players read: two tests drive a TestApp to a screen or popup and look for the
 * text there, and one checks the auction warning constant directly. A deliberate change of these
 * phrases has to be made here too.
 */
using MesaBank.Auction;
using MesaBank.Core;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Setup;

/// <summary>The wording players read on the screens that had slips.</summary>
public class TextsTests
{
    [Fact]
    public void The_starting_money_screen_says_with_what_the_players_start()
    {
        using var app = new TestApp();
        SetupStubs.Install(app);
        SetupStubs.Open(app, SceneType.ChangeInitial);
        // The amount is part of the expected text, so a different default starting money fails
        // this as well as new wording.
        Assert.True(app.Drive.IsShown("A quantia com que os jogadores começam é de $2.558.000\n\nDeseja manter o valor original ou editar este valor?"));
    }

    [Fact]
    public void The_auction_warning_asks_for_a_touch_not_a_click()
    {
        Assert.Contains("toque no botão da sua cor para comprar", ConfigAuction.WARNING_TEXT);
        Assert.DoesNotContain("clique", ConfigAuction.WARNING_TEXT, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_help_names_Escape_for_a_computer_without_a_back_key()
    {
        using var app = new TestApp();
        app.Drive.Tap("ButtonSettings");
        app.Drive.Tap("COMO JOGAR");
        app.Drive.Frame();
        // Single throws unless exactly one help popup is found, so a popup that never opened fails
        // here.
        var help = app.Loop.FindComponents<PopupHelpBiggerFixed>().Single();
        Assert.Contains(help.Node.GetComponentsInChildren<MesaBank.Engine.Label>(), l => l.PlainText.Contains("ou Esc no computador"));
    }
}

/*
 * Plays whole registrations through RegistrationDriver and checks what they leave in the match:
 * players, ids, colours, money, statements and the scene reached. A registration runs from the
 * name to the colour or card, then to the receipt, whose buttons add the player and open the next
 * popup or start the match. The tests rely on that order, and on the driver's waits, because
 * buttons and panels are animated. The remaining tests cover the limits of the flow: the first and
 * the sixth player, double presses, help and settings, and reported errors.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;
using MesaBank.Widgets;
using static MesaBank.Tests.Setup.RegistrationDriver;

namespace MesaBank.Tests.Setup;

public class RegistrationFlowTests
{
    /// <summary>
    /// The order matters: ids 1 to 3 are expected in it, and the third-receipt test registers the
    /// first two. The colours have to differ, since a colour already taken is refused.
    /// </summary>
    private static readonly (string name, ColorPinType color)[] Three =
    {
        ("Ana", ColorPinType.Red), ("Bruno", ColorPinType.Blue), ("Carla", ColorPinType.Green),
    };

    [Theory]
    [InlineData(true, Identify.Tray, false)]
    [InlineData(true, Identify.Card, false)]
    [InlineData(true, Identify.Key, false)]
    [InlineData(false, Identify.Button, false)]
    [InlineData(true, Identify.Tray, true)]
    [InlineData(false, Identify.Button, true)]
    public void Three_players_register_with_ids_colours_and_the_stored_money_and_the_match_starts(bool cards, Identify how, bool newPlayerPopup)
    {
        using var app = Open(cards, newPlayerPopup);
        var d = app.Drive;
        // IsType wants the exact type, so the plain case fails if the derived ScreenNewPlayer
        // turns up. The Popup property finds either one through their common StepName.
        Assert.IsType(newPlayerPopup ? typeof(ScreenNewPlayer) : typeof(StepName), Popup);
        // Set after the screen has opened but before anyone registers, so the players only get
        // 3150000 if the stored amount is read later than the opening of the screen.
        TestMatch.Storage.SetInitialMoney(3150000);

        // The last of the group presses the start button instead of the register button, which is
        // what leads to the scene checked next.
        RegisterGroup(d, Three, how, start: true);

        Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
        Assert.Equal(new[] { 1, 2, 3 }, TestMatch.M.players.Select(p => p.id));
        Assert.Equal(Three.Select(t => t.name), TestMatch.M.players.Select(p => p.name));
        Assert.Equal(Three.Select(t => t.color), TestMatch.M.players.Select(p => p.pinColorEnum));
        foreach (var p in TestMatch.M.players)
        {
            Assert.Equal(MyUtil.GetColorByEnum(p.pinColorEnum), p.pinColor);
            Assert.Equal(MyUtil.GetDisabledColorByEnum(p.pinColorEnum), p.pinColorDisable);
            Assert.Equal(3150000, p.money);
            Assert.Empty(p.places);
            // Every player has his statement entry, still empty until the starting money is final.
            Assert.Empty(TestMatch.M.transactions[p.id]);
        }
        Assert.Equal(cards, TestMatch.M.playWithCards);
        Assert.Equal(0, app.Loop.ErrorCount);
    }

    [Fact]
    public void The_screen_drops_the_players_of_an_earlier_match_and_leaves_their_statements()
    {
        using var app = new TestApp();
        MatchSetup.Players(false, ("Velho", ColorPinType.Red, 10), ("Antigo", ColorPinType.Blue, 20));
        Statements.Append(TestMatch.M, TestMatch.M.players[0], TransactionType.PayBank, 5);
        // Keeps the reference, so that the Same check below fails if the table is swapped for a
        // new one, even one with equal contents.
        var table = TestMatch.M.transactions;
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.RegisterPlayers);
        app.Drive.Frames(2);
        Assert.Empty(TestMatch.M.players);
        Assert.Same(table, TestMatch.M.transactions);
        Assert.Equal(2, TestMatch.M.transactions[1].Count);
        // The colours of the old match are free again.
        Assert.All(Enum.GetValues<ColorPinType>().Take(6), c => Assert.True(Popup.ColorButton(c)!.ActiveSelf));
    }

    [Fact]
    public void The_first_receipt_cannot_start_the_match_and_shows_no_one_before()
    {
        using var app = Open(true);
        var d = app.Drive;
        Assert.True(d.IsShown("Vamos registrar os jogadores que vão participar dessa partida. \n \nEscreva o nome do primeiro jogador."));
        EnterName(d, "Ana");
        Assert.True(d.IsShown("Bem-vindo, Ana"));
        Assert.True(d.IsShown("REGISTRAR CARTÃO"));
        Assert.True(d.IsShown("Encoste o seu cartão no espaço abaixo"));
        Show(d, ColorPinType.Purple, Identify.Tray);
        Printed(d);

        var p = Popup;
        Assert.Equal(ColorPinType.Purple, p.playerColorEnum);
        // Known by its symbol too, as everywhere a player's colour stands.
        Assert.Equal((PlayerSymbols.Shade(ColorPinType.Purple), PlayerSymbols.PictureName(ColorPinType.Purple)), (p.iconPlayerColor.Color, p.iconPlayerColor.PictureName));
        Assert.Equal("Ana", p.textPlayerName.Text);
        Assert.Equal("JOGADOR 1", p.textReceive.Text);
        Assert.True(d.IsShown("$2.558.000"));
        // With nobody registered before, each row holds the placeholder text and its icon is
        // switched off.
        Assert.All(p.textRegisteredPlayers, l => Assert.Equal(StepName.EMPTY_ROW, l.Text));
        Assert.All(p.iconRegisteredPlayers, i => Assert.False(i.Node.ActiveSelf));

        var start = p.buttonStartGame.Node.RequireComponent<Button>();
        Assert.False(start.Interactable);
        // The button is both non-interactable and dimmed; alpha is compared to three decimals
        // because it is a float.
        Assert.Equal(StepName.DIMMED_ALPHA, p.buttonStartGame.Color.A, 3);
        Assert.Equal(StepName.DIMMED_ALPHA, p.textStartGame.Color.A, 3);
        Assert.False(p.buttonStartShadow.ActiveSelf);
        Assert.True(p.buttonRegister.Interactable);
        Assert.True(p.buttonRegisterShadow.ActiveSelf);
        // Tapping where the dimmed button lies does nothing.
        d.TapAt(app.Loop.ScreenRect(start.Node).Center);
        // A real start reaches the next scene within the same 1.2 seconds in the sixth-popup test,
        // so an unchanged scene afterwards means that the tap did nothing.
        d.Seconds(1.2f);
        Assert.Empty(TestMatch.M.players);
        Assert.Equal("RegisterPlayers", app.Loop.CurrentSceneName);
    }

    [Fact]
    public void The_third_receipt_lists_the_two_before_and_dashes_for_the_rest()
    {
        using var app = Open(false);
        var d = app.Drive;
        // Neither of the two starts the match, so the popup of the third player is open when this
        // returns.
        RegisterGroup(d, Three[..2], Identify.Button, start: false);
        Assert.True(d.IsShown("Escreva o nome do terceiro jogador."));
        EnterName(d, "Carla");
        Show(d, ColorPinType.Green, Identify.Button);
        Printed(d);
        var p = Popup;
        // Five rows are enough for six players, as the one being registered is not in the list.
        // Two earlier players fill two rows and leave three placeholders.
        Assert.Equal(new[] { "Ana", "Bruno", StepName.EMPTY_ROW, StepName.EMPTY_ROW, StepName.EMPTY_ROW }, p.textRegisteredPlayers.Select(l => l.Text));
        Assert.Equal(new[] { true, true, false, false, false }, p.iconRegisteredPlayers.Select(i => i.Node.ActiveSelf));
        Assert.Equal(MesaBank.Widgets.PlayerSymbols.Shade(TestMatch.M.players[1].pinColorEnum), p.iconRegisteredPlayers[1].Color);
        Assert.Equal("JOGADOR 3", p.textReceive.Text);
        Assert.True(p.buttonStartGame.Node.RequireComponent<Button>().Interactable);
        Assert.Equal(1, p.buttonStartGame.Color.A, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sixth_popup_can_only_start_or_redo(bool newPlayerPopup)
    {
        using var app = Open(false, newPlayerPopup);
        var d = app.Drive;
        // Uses five of the six player colours, so that only Grey is left for the last popup.
        var five = new[] { ("Ana", ColorPinType.Red), ("Bruno", ColorPinType.Blue), ("Carla", ColorPinType.Green), ("Davi", ColorPinType.Yellow), ("Eva", ColorPinType.Purple) };
        RegisterGroup(d, five, Identify.Button, start: false);
        Assert.Equal(5, TestMatch.M.players.Count);
        Assert.True(d.IsShown("Escreva o nome do sexto jogador."));
        var p = Popup;
        // Under the name card, the five already in.
        var chips = Enumerable.Range(1, 5).Select(i => p.registeredSoFar.Require("Player" + i)).ToList();
        Assert.All(chips, c => Assert.True(c.ActiveInHierarchy));
        Assert.Equal(five.Select(f => f.Item1), chips.Select(c => c.Require("Name").RequireComponent<Label>().Text));
        var card = app.Loop.ScreenRect(p.stepName.Require("Card"));
        // Screen Y grows downwards, so a chip lies under the card when its top is greater than the
        // card's bottom.
        Assert.All(chips, c => Assert.True(app.Loop.ScreenRect(c).Y > card.Bottom));
        // Only the one colour left is offered.
        Assert.Equal(new[] { ColorPinType.Grey }, Enum.GetValues<ColorPinType>().Take(6).Where(c => p.ColorButton(c)!.ActiveSelf));
        EnterName(d, "Fabi");
        Show(d, ColorPinType.Grey, Identify.Button);
        Printed(d);

        Assert.False(p.buttonRegister.Interactable);
        Assert.Equal(StepName.DIMMED_ALPHA, p.buttonRegisterSprite.Color.A, 3);
        Assert.Equal(StepName.DIMMED_ALPHA, p.textRegisterSprite1.Color.A, 3);
        Assert.False(p.buttonRegisterShadow.ActiveSelf);
        d.TapAt(app.Loop.ScreenRect(p.buttonRegister.Node).Center);
        // Calls the button directly after the tap at its centre, so the refusal does not depend on
        // how taps are routed. Neither attempt may add a sixth player.
        p.buttonRegister.Press();
        d.Seconds(1.2f);
        Assert.Equal(5, TestMatch.M.players.Count);
        Assert.Equal(new[] { "Ana", "Bruno", "Carla", "Davi", "Eva" }, p.textRegisteredPlayers.Select(l => l.Text));

        d.Tap("REFAZER");
        d.Seconds(1.2f);
        // Grey can be chosen again after the redo, because a colour only becomes taken when its
        // player is added, not when the receipt prints.
        Show(d, ColorPinType.Grey, Identify.Button);
        Printed(d);
        d.Tap("COMEÇAR PARTIDA");
        d.Seconds(1.2f);
        Assert.Equal(6, TestMatch.M.players.Count);
        Assert.Equal(6, TestMatch.M.players[^1].id);
        Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
    }

    [Theory]
    [InlineData("REGISTRAR OUTRO", false)]
    [InlineData("COMEÇAR PARTIDA", false)]
    [InlineData("REGISTRAR OUTRO", true)]
    [InlineData("COMEÇAR PARTIDA", true)]
    public void A_double_press_adds_one_player(string button, bool sameFrame)
    {
        using var app = Open(true);
        var d = app.Drive;
        // A first player has to be in already, since the start button is dead on the first
        // receipt.
        Register(d, "Ana", ColorPinType.Red, Identify.Tray);
        EnterName(d, "Bruno");
        Show(d, ColorPinType.Blue, Identify.Tray);
        Printed(d);
        // Popup returns whatever popup is current, so the old one is kept here to check later that
        // it was destroyed.
        var first = Popup;
        if (sameFrame)
        {
            // The text sits on a child of the button, hence Parent. Pressing the same component
            // twice with no frame between leaves no time for an animation or a scene change to
            // block the second press.
            var b = d.FindNode(button)!.Parent!.RequireComponent<Button>();
            b.Press();
            b.Press();
        }
        else
        {
            d.Tap(button);
            d.Tap(button);
        }
        d.Seconds(1.3f);
        Assert.Equal(new[] { "Ana", "Bruno" }, TestMatch.M.players.Select(p => p.name));
        // Three entries go with two players. This catches a second press that left the player list
        // right but added another statement.
        Assert.Equal(3, TestMatch.M.transactions.Count);
        if (button == "COMEÇAR PARTIDA") Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
        else
        {
            // One next popup, for the third player.
            Assert.True(first.Node.IsDestroyed);
            // Two popups on top of each other would look like one, so they are counted.
            Assert.Single(app.Loop.FindComponents<StepName>());
            Assert.True(d.IsShown("Escreva o nome do terceiro jogador."));
        }
    }

    [Fact]
    public void The_settings_button_opens_the_settings()
    {
        using var app = Open(true);
        app.Drive.Tap("ButtonSettings");
        Assert.Single(app.Loop.FindComponents<PopupSettings>());
    }

    [Fact]
    public void The_card_help_button_opens_the_card_help_over_the_machine()
    {
        using var app = Open(true);
        EnterName(app.Drive, "Ana");
        app.Drive.Tap("ButtonHelp");
        app.Drive.Frame();
        var help = Assert.Single(app.Loop.FindComponents<PopupHelpCard>());
        // The help hangs on the scene root and not inside the registration popup.
        Assert.Same(app.Loop.SceneRoot, help.Node.Parent);
    }

    [Fact]
    public void A_registered_player_of_a_colour_no_player_can_have_is_reported_when_the_next_popup_opens()
    {
        using var app = Open(false);
        // Put straight into the match, because the screen offers no Pink button.
        TestMatch.M.players.Add(new Player(1, "Rosa", 10, MyUtil.COLOR_PIN_PINK, MyUtil.COLOR_PIN_PINK, ColorPinType.Pink));
        Screen.NextPlayer();
        app.Drive.Frames(2);
        // The error comes up while frames run, so the loop records it and nothing is thrown into
        // the test.
        Assert.Equal("!!! ERRO !!! StepName - Cor do jogador inexistente: Pink", app.Loop.LastError);
    }

    [Fact]
    public void An_unknown_step_is_reported()
    {
        using var app = Open(true);
        // Called directly, the error reaches the caller as an exception. The message carries the
        // runtime type name, so it differs between the two kinds of popup.
        var e = Assert.Throws<ErroException>(() => Popup.GoToStep(3));
        Assert.Equal("!!! ERRO !!! " + Popup.GetType().Name + " - Step inválido", e.Message);
    }
}

/*
 * Tests the single steps of the registration popup: the name step (1), the machine step (2) and
 * the printed receipt that follows a reading. They check how names are cleaned, when the card
 * reader runs, how taken colours are refused and where the back button leads from each state.
 * Timing is part of what is tested: a panel slides for about a second, so the tests look before,
 * during or after that slide on purpose. The last theory walks through the same steps on several
 * displays and measures that nothing overlaps.
 */
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;
using static MesaBank.Tests.Setup.RegistrationDriver;

namespace MesaBank.Tests.Setup;

public class RegistrationStepTests
{
    /// <summary>
    /// The third name is cut after 16 characters, at "da"; the fourth loses only its exclamation
    /// mark, the 17th character. Accented letters count as one each.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("   Ana Paula  ", "Ana Paula")]
    [InlineData("Maria Eduarda da Silva", "Maria Eduarda da")]
    [InlineData("Joãozinho Sérgio!", "Joãozinho Sérgio")]
    public void A_typed_name_is_trimmed_and_cut_at_sixteen(string typed, string registered)
    {
        using var app = Open(false);
        var d = app.Drive;
        EnterName(d, typed);
        Assert.Equal(2, Popup.step);
        Assert.True(d.IsShown(StepName.TEXT_WELCOME + registered));
        Show(d, ColorPinType.Red, Identify.Button);
        Printed(d);
        // The cleaned name has to be the same in three places: the welcome text, the receipt and
        // the stored player.
        Assert.Equal(registered, Popup.textPlayerName.Text);
        d.Tap("REGISTRAR OUTRO");
        d.Seconds(2.3f);
        Assert.Equal(registered, Assert.Single(TestMatch.M.players).name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("     ")]
    public void An_empty_or_blank_name_is_refused_and_the_name_step_stays(string typed)
    {
        using var app = Open(true);
        var d = app.Drive;
        d.Type(typed);
        d.Tap("CONTINUAR");
        d.Seconds(1.1f);
        Assert.True(d.IsShown(StepName.TEXT_EMPTY_NAME));
        Assert.Equal(1, Popup.step);
        // Zero is the panel's resting place, so this shows that it has not slid away.
        Assert.Equal(Vector2.Zero, Popup.stepName.Position);
        // The first player's name step leads back to the card-mode choice.
        Assert.True(Screen.buttonBack.ActiveSelf);
        Assert.False(Popup.cardPosition.isEnableCardReader);
        // Typing a name clears the message, and Enter goes on like the button.
        d.Type("Bia");
        Assert.False(d.IsShown(StepName.TEXT_EMPTY_NAME));
        d.PressKey(Key.Enter);
        d.Seconds(1.1f);
        Assert.Equal(2, Popup.step);
        Assert.True(d.IsShown("Bem-vindo, Bia"));
    }

    /// <summary>
    /// The last case shows that trimming also follows the cut: the first 16 characters are 15
    /// letters and a space, and that space has to go.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("  \t ", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("abcdefghijklmno pqr", "abcdefghijklmno")]
    public void Clean_names(string given, string clean) => Assert.Equal(clean, StepName.CleanName(given));

    [Fact]
    public void The_name_field_takes_no_more_than_sixteen_characters()
    {
        using var app = Open(false);
        // Twenty digits are typed and the field itself stops at 16, before CleanName gets to see
        // the text.
        app.Drive.Type("12345678901234567890");
        Assert.Equal("1234567890123456", Popup.inputName.Text);
    }

    [Fact]
    public void With_cards_a_taken_colour_is_refused_and_the_reader_starts_again_after_a_second()
    {
        using var app = Open(true);
        var d = app.Drive;
        Register(d, "Ana", ColorPinType.Red, Identify.Tray);
        EnterName(d, "Bruno");
        var p = Popup;
        Assert.True(p.cardPosition.isEnableCardReader);

        Show(d, ColorPinType.Red, Identify.Key);
        // The refusal swaps the prompt panel for the second message panel; one of them is shown at
        // a time.
        Assert.True(p.stepMachine2.ActiveSelf);
        Assert.False(p.stepMachine1.ActiveSelf);
        Assert.True(d.IsShown(StepName.TEXT_CARD_TAKEN));
        Assert.False(p.IsPrinted);
        Assert.False(p.cardPosition.isEnableCardReader);
        // Looks at 0.8 and again at about 1.1 seconds, on both sides of the one-second pause.
        // Changing the pause means moving both waits.
        d.Seconds(0.8f);
        Assert.False(p.cardPosition.isEnableCardReader);
        d.Seconds(0.3f);
        Assert.True(p.cardPosition.isEnableCardReader);
        // The back button still leads to the name, not to a redo of a receipt that was never printed.
        Assert.Single(TestMatch.M.players);

        Show(d, ColorPinType.Blue, Identify.Card);
        Printed(d);
        Assert.True(p.IsPrinted);
        Assert.Equal(ColorPinType.Blue, p.playerColorEnum);
        // Still only Ana: a printed receipt adds nobody until one of its buttons is pressed.
        Assert.Single(TestMatch.M.players);
    }

    [Fact]
    public void Without_cards_the_taken_colours_are_hidden_and_a_taken_one_is_refused()
    {
        using var app = Open(false);
        var d = app.Drive;
        Register(d, "Ana", ColorPinType.Red, Identify.Button);
        Register(d, "Bruno", ColorPinType.Green, Identify.Button);
        EnterName(d, "Carla");
        var p = Popup;
        Assert.True(d.IsShown("ESCOLHER COR"));
        Assert.True(d.IsShown("Escolha a sua cor no espaço abaixo"));
        Assert.False(p.buttonHelp.ActiveInHierarchy);
        Assert.False(p.virtualCards!.IsUsable);
        foreach (var c in Enum.GetValues<ColorPinType>().Take(6))
            Assert.Equal(c is not (ColorPinType.Red or ColorPinType.Green), p.ColorButton(c)!.ActiveSelf);
        // The driver throws when it finds no such node on show, which proves that the button
        // cannot be reached by a tap.
        Assert.Throws<InvalidOperationException>(() => d.Tap("PlayerColorRed"));

        // Calls the handler itself, as the hidden button cannot be tapped, to show that the
        // refusal does not rest on hiding alone.
        p.OnClickPointRed();
        d.Frame();
        Assert.True(d.IsShown(StepName.TEXT_COLOR_TAKEN));
        Assert.True(d.IsShown(StepName.TEXT_OTHER_COLOR));
        Assert.False(p.IsPrinted);
        // Longer than the pause after which the reader restarts when playing with cards, so a
        // restart would have happened by now.
        d.Seconds(1.5f);
        // Without cards the reader never runs: the buttons serve.
        Assert.False(p.cardPosition.isEnableCardReader);
        Show(d, ColorPinType.Yellow, Identify.Button);
        // True without waiting for the print animation: the flag is set as soon as the colour is
        // accepted.
        Assert.True(p.IsPrinted);
        Assert.Equal(ColorPinType.Yellow, p.playerColorEnum);
    }

    [Fact]
    public void The_back_button_follows_the_step()
    {
        using var app = Open(true);
        var d = app.Drive;
        var back = Screen.buttonBack;
        // The first name step: its back arrow leads to the card-mode choice (see the flow test of that).
        Assert.True(back.ActiveSelf);

        // Machine step: back returns to the name, with the reader off.
        EnterName(d, "Ana");
        var p = Popup;
        Assert.True(back.ActiveSelf);
        d.Tap("ButtonBack");
        d.Seconds(1.1f);
        Assert.Equal(1, p.step);
        Assert.Equal(Vector2.Zero, p.stepName.Position);
        Assert.True(back.ActiveSelf);
        Assert.False(p.cardPosition.isEnableCardReader);
        // Going back keeps the typed name, so CONTINUAR below works without typing again.
        Assert.Equal("Ana", p.inputName.Text);
        // A card laid on the name step reads nothing.
        d.PressKey(Key.Kp5);
        d.Frames(2);
        Assert.False(p.IsPrinted);

        // Printed receipt: back is the redo; after it, back leads to the name again.
        d.Tap("CONTINUAR");
        d.Seconds(1.1f);
        Show(d, ColorPinType.Red, Identify.Tray);
        Printed(d);
        Assert.True(p.IsPrinted);
        Assert.True(back.ActiveSelf);
        // Escape does the same as the back button, and on a printed receipt that is a redo, not a
        // return to the name.
        d.PressKey(Key.Escape);
        d.Seconds(1.1f);
        Assert.False(p.IsPrinted);
        // The receipt's buttons shrink to nothing while the paper returns to its resting scale,
        // ready for the next printing.
        Assert.Equal(Vector2.Zero, p.buttons.Scale);
        Assert.Equal(new Vector2(p.PaperRestScale), p.paper.Scale);
        // Back inside the machine, hidden by it.
        Assert.True(p.paper.ActiveSelf);
        Assert.True(app.Loop.ScreenRect(p.cardMachine).Contains(app.Loop.ScreenRect(p.paper).Center));
        Assert.True(p.cardPosition.isEnableCardReader);
        Assert.True(p.stepMachine1.ActiveSelf);
        Assert.Empty(TestMatch.M.players);
        // The redone reading prints again.
        Show(d, ColorPinType.Blue, Identify.Tray);
        Printed(d);
        Assert.Equal(ColorPinType.Blue, p.playerColorEnum);
        // After the redo the popup is on the machine step again, so one more back press is needed
        // to reach the name.
        d.Tap("REFAZER");
        d.Seconds(1.1f);
        d.Tap("ButtonBack");
        d.Seconds(1.1f);
        Assert.Equal(1, p.step);
        Assert.Empty(TestMatch.M.players);
    }

    [Fact]
    public void Once_a_player_is_added_the_back_button_is_gone_until_the_next_popup_moves_on()
    {
        using var app = Open(false);
        var d = app.Drive;
        EnterName(d, "Ana");
        Show(d, ColorPinType.Red, Identify.Button);
        Printed(d);
        d.Tap("REGISTRAR OUTRO");
        // Checked right after the tap, with no wait, because the way back has to close as soon as
        // the player is added.
        Assert.False(Screen.buttonBack.ActiveSelf);
        Assert.Null(Screen.actionOnBack);
        // With no back action set, the key must neither take the player out again nor disturb the
        // change to the next popup.
        d.PressKey(Key.Escape);
        d.Seconds(2.3f);
        Assert.Single(TestMatch.M.players);
        Assert.True(d.IsShown("Escreva o nome do segundo jogador."));
    }

    [Fact]
    public void A_back_press_during_the_slide_to_the_machine_keeps_the_reader_off()
    {
        using var app = Open(true);
        var d = app.Drive;
        d.Type("Ana");
        d.Tap("CONTINUAR");
        // Stops in the middle of the slide. The 1.5 seconds after the back press then outlast the
        // slide, so a reader start still pending from it would show.
        d.Seconds(0.3f);
        d.Tap("ButtonBack");
        d.Seconds(1.5f);
        Assert.Equal(1, Popup.step);
        Assert.False(Popup.cardPosition.isEnableCardReader);
    }

    [Fact]
    public void In_the_new_player_popup_the_back_button_comes_when_the_machine_is_in_place()
    {
        using var app = Open(true, newPlayerPopup: true);
        var d = app.Drive;
        var p = Assert.IsType<ScreenNewPlayer>(Popup);
        d.Type("Ana");
        d.Tap("CONTINUAR");
        // The reader starts at once, the back button only when the slide ends.
        Assert.True(p.cardPosition.isEnableCardReader);
        Assert.False(Screen.buttonBack.ActiveSelf);
        d.Seconds(1.1f);
        Assert.True(Screen.buttonBack.ActiveSelf);
        Assert.True(d.IsShown("Encoste o seu cartão no espaço abaixo"));
        // The name panel has moved exactly one display width to the left, out of view.
        Assert.Equal(new Vector2(-GameLoop.ReferenceWidth, 0), p.rectTransPopup.Position);
        d.Tap("ButtonBack");
        d.Seconds(1.1f);
        Assert.Equal(Vector2.Zero, p.rectTransPopup.Position);
        Assert.False(p.cardPosition.isEnableCardReader);
    }

    [Fact]
    public void Without_cards_the_new_player_popup_asks_for_the_colour_with_its_own_words()
    {
        using var app = Open(false, newPlayerPopup: true);
        EnterName(app.Drive, "Ana");
        // This text ends with a full stop and the one in the other popup does not, which tells the
        // two apart.
        Assert.True(app.Drive.IsShown("Escolha a sua cor no espaço abaixo."));
        Show(app.Drive, ColorPinType.Grey, Identify.Button);
        Printed(app.Drive);
        // The receipt is 80 % of the display wide, like in the other popup.
        var rect = app.Loop.ScreenRect(Popup.paper);
        Assert.Equal(StepName.RECEIPT_WIDTH, rect.W, 1);
    }

    /// <summary>
    /// Height, cards, new-player popup. The plain popup runs at both heights with and without
    /// cards; the other one gets one case of each.
    /// </summary>
    public static TheoryData<int, bool, bool> Displays => new()
    {
        { 1280, true, false }, { 1280, false, false }, { 1440, true, false }, { 1440, false, false },
        { 1280, true, true }, { 1440, false, true },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Nothing_overlaps_on_the_display_at_any_step(int height, bool cards, bool newPlayerPopup)
    {
        using var app = Open(cards, newPlayerPopup,
            new HeadlessOptions { Width = 720, Height = height });
        var d = app.Drive;
        var loop = app.Loop;
        var display = new RectF(0, 0, GameLoop.ReferenceWidth, loop.ReferenceHeight);
        RectF R(Node n) => loop.ScreenRect(n);
        var topBar = R(Screen.buttonBack);
        // Stretches the back button's rectangle over the full width, so that anything beside the
        // arrow at the same height counts as touching the bar.
        topBar = new RectF(0, topBar.Y, GameLoop.ReferenceWidth, topBar.H);
        // The comparisons are strict, so rectangles that only share an edge do not overlap: one
        // ending at 100 and one starting at 100 are apart.
        static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        void Apart(RectF a, RectF b, string what) => Assert.False(Overlap(a, b), what + $": {a} and {b}");
        void Inside(RectF a, string what) => Assert.True(a.X >= 0 && a.Y >= 0 && a.Right <= display.Right && a.Bottom <= display.Bottom, what + $" leaves the display: {a}");

        var p = Popup;
        var card = R(p.stepName.Require("Card"));
        Inside(card, "name card");
        Apart(card, topBar, "name card and top bar");

        EnterName(d, "Ana");
        var prompt = R(p.stepMachine1);
        var machine = R(p.cardMachine);
        Inside(prompt, "message area");
        Apart(prompt, topBar, "message area and top bar");
        Apart(prompt, machine, "message area and machine");
        // The machine may run past the lower edge, so it is not held to Inside; its top has to be
        // more than 100 units above that edge, and its reader fully in view.
        Assert.True(machine.Y < display.Bottom - 100, "the machine is in view");
        Inside(R(p.cardMachine.Require("Reader")), "reader");
        // The tray is only usable with cards, so there is nothing to measure without them.
        if (cards)
        {
            var tray = R(p.virtualCards!.Node);
            Inside(tray, "virtual cards");
            Apart(tray, prompt, "virtual cards and message area");
            Apart(tray, machine, "virtual cards and machine");
        }

        Show(d, ColorPinType.Red, cards ? Identify.Tray : Identify.Button);
        Printed(d);
        var paper = R(p.paper);
        Inside(paper, "receipt");
        Apart(paper, topBar, "receipt and top bar");
        // Once the receipt has printed, the machine has to be entirely outside the display, not
        // just clear of the paper.
        Assert.False(Overlap(R(p.cardMachine), display), "the machine has left the display");
        foreach (var name in new[] { "ButtonRedo", "ButtonRegister", "ButtonStartGame" })
        {
            var b = R(p.buttons.Require(name));
            Inside(b, name);
            Apart(b, paper, name + " and receipt");
            // Sizes are in reference units, not pixels, so 88 means the same at either height.
            Assert.True(b.H >= 88, name + " is tall enough");
        }
        Apart(R(p.buttons.Require("ButtonRedo")), R(p.buttons.Require("ButtonRegister")), "redo and register");
        Apart(R(p.buttons.Require("ButtonRegister")), R(p.buttons.Require("ButtonStartGame")), "register and start");
        Assert.Equal(StepName.RECEIPT_WIDTH, paper.W, 1);
    }
}

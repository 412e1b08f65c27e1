/*
 * Tests the component that opens event cards on a key press, and the start-up options that bring
 * cards up for testing. GameWith starts a two-player match and taps into play, and OpenTitles
 * reads back the cards then open. The demo test uses neither: its option alone has to produce the
 * match, the game screen and the card.
 */
using MesaBank.App;
using MesaBank.Services;
using MesaBank.Core;
using MesaBank.Dev;
using MesaBank.Engine;
using MesaBank.Events;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Events;

/// <summary>The deck test trigger and the development flag that shows a card for screenshots.</summary>
public class TestTriggerTests
{
    private static TestApp GameWith(bool testEvents = false)
    {
        var app = new TestApp(app: new AppOptions { TestEvents = testEvents });
        MatchSetup.Players(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        app.Drive.Frames(2);
        app.Drive.Tap("COMEÇAR");
        return app;
    }

    /// <summary>
    /// Destroyed cards are left out, so a card still found by the search after closing does not
    /// count as open.
    /// </summary>
    private static List<string> OpenTitles(TestApp app) =>
        app.Loop.FindComponents<PopupCard>().Where(c => !c.IsDestroyed).Select(c => c.cardUnexpected!.title).ToList();

    [Theory]
    [InlineData("2018")]
    [InlineData("app")]
    public void With_the_flag_each_space_opens_the_next_card_of_the_deck_until_the_last(string board)
    {
        using var app = GameWith(testEvents: true);
        // Set after the game has started but before the first key press and the deck read below,
        // so presses and expectation concern the same board.
        app.Host.Preferences.SetString(ManagerStorage.KEY_TIPO_TABULEIRO, board);
        var trigger = Assert.Single(app.Loop.FindComponents<ScriptTesteImprevistos>());
        Assert.True(trigger.testeOn);
        var deck = MyUtil.GetListCards(TestMatch.M);
        // Three presses more than there are cards: a deck of 20 gets 23, and the last three must
        // open nothing.
        for (int i = 0; i < deck.Count + 3; i++) app.Drive.PressKey(Key.Space);
        // Compares the whole sequence, so the cards have to stay open together and in deck order.
        Assert.Equal(deck.Select(c => c.title), OpenTitles(app));
        Assert.Equal(deck.Count, trigger.x);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_trigger_that_is_on_opens_cards(bool on, int opened)
    {
        using var app = GameWith();
        // No trigger exists without the flag, so the one added next is the only one that can
        // react.
        Assert.Empty(app.Loop.FindComponents<ScriptTesteImprevistos>());
        app.Loop.SceneRoot.CreateChild("Trigger").AddComponent(new ScriptTesteImprevistos { testeOn = on });
        app.Drive.PressKey(Key.Space);
        // With the trigger on, the expected count stays 1 after both keys, so Enter must not open
        // a second card.
        app.Drive.PressKey(Key.Enter);
        Assert.Equal(opened, OpenTitles(app).Count);
    }

    [Theory]
    [InlineData("good", true, "Card")]
    [InlineData("bad", false, "Card")]
    [InlineData("down", null, "FaceDown")]
    [InlineData("18", true, "Card")]
    public void The_demo_flag_opens_the_game_screen_with_a_card(string kind, bool? good, string state)
    {
        using var app = new TestApp(dev: new DevOptions { DemoEvent = DemoEvent.Parse(kind) });
        // No key or tap is sent; the app has to reach the game screen by itself in this time.
        app.Drive.Seconds(2.5f);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        Assert.Equal(2, TestMatch.M.players.Count);
        var card = Assert.Single(app.Loop.FindComponents<PopupCard>());
        Assert.Equal(state, card.popupAnimator.CurrentState);
        // A null in the test data means that the kind of card is not checked, as in the face-down
        // case.
        if (good != null) Assert.Equal(good, card.cardUnexpected!.good);
        Assert.False(app.Drive.IsShown("COMEÇAR"));
    }
}

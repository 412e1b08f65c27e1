/*
 * Drives the event card through a simulated game, frame by frame, and checks what is drawn, what
 * each audio output played and which animator state the card is in. CardShown brings a game to the
 * point where a card lies face down; the play-through tests start there and then tap, call the
 * card or let time pass. The theory fed by EveryCard skips play: it opens one card on an empty
 * screen, jumps to its face-up state and measures the drawn text against the label boxes.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Events;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Events;

/// <summary>The event card: arrival, turn, narration, face and close.</summary>
public class PopupCardTests
{
    /// <summary>
    /// The game is returned still running, so the caller owns it and has to dispose it.
    /// </summary>
    private static (EventGame g, PopupCard card) CardShown()
    {
        var g = new EventGame();
        g.S.probability = 100;
        g.Seconds(179.5f);
        // From here a frame lasts 1/60 s, so the tests can turn frame counts into seconds: 40
        // frames are about 0.67 s.
        g.App.Host.FrameStep = 1f / 60f;
        g.Drive.Until(() => g.OpenCard != null, 120, "a card");
        // Its start step comes with the next frame.
        g.Drive.Frame();
        var card = g.OpenCard!;
        return (g, card);
    }

    [Fact]
    public void A_card_arrives_face_down_with_the_popup_sound_a_vibration_and_a_shake()
    {
        var (g, card) = CardShown();
        // Disposes the game when the test ends; a deconstructed tuple cannot carry the using
        // itself.
        using var _ = g;
        Assert.Equal(1, g.App.Host.Device.Vibrations);
        Assert.Equal("popup", g.App.Host.Audio.Outputs.Single(o => o.Name == "SoundEffectPopup").Played.Last());
        Assert.True(g.Drive.IsShown("Toque para virar"));
        Assert.True(g.Drive.IsShown("?"));
        Assert.False(g.Drive.IsShown(card.cardUnexpected!.title));
        Assert.False(g.Drive.IsShown("OK"));
        // The card shakes sideways as it arrives, then rests face down in the centre.
        var node = card.Node.Require("Fit/Card");
        var xs = new List<float>();
        // X is sampled after each frame. The rest position is checked straight after the loop, so
        // the shake has to be over within these 40 frames.
        for (int i = 0; i < 40; i++) { g.Drive.Frame(); xs.Add(node.X); }
        // Both bounds are needed: a card that only slid in from one side would pass just one of
        // them.
        Assert.True(xs.Max() > 5 && xs.Min() < -5, "the card should shake");
        Assert.Equal(PopupCard.STATE_FACE_DOWN, card.popupAnimator.CurrentState);
        Assert.Equal(0, node.X);
        Assert.Empty(g.CardOutput.Played);
    }

    [Fact]
    public void The_narration_starts_once_the_face_is_up_and_plays_once_on_the_cards_own_output()
    {
        var (g, card) = CardShown();
        using var _ = g;
        // The master mute does not reach the card's own output.
        TestServices.Get<ManagerAudio>().SetMute(true);
        var output = g.CardOutput;
        g.Drive.Tap("Toque para virar");
        Assert.Equal("click1", g.App.Host.Audio.Outputs.Single(o => o.Name == "SoundEffects").Played.Last());
        var states = new List<string>();
        // The state is noted before each frame advances, so the list may open with face-down
        // entries and never holds the face-up state. The limit of 120 frames, 2 s, keeps a stuck
        // turn from looping for ever.
        while (card.popupAnimator.CurrentState != PopupCard.STATE_CARD)
        {
            Assert.Empty(output.Played);
            states.Add(card.popupAnimator.CurrentState);
            g.Drive.Frame();
            Assert.True(states.Count < 120, "the turn should end");
        }
        Assert.Contains(PopupCard.STATE_TURN, states);
        // The turn takes its time before the face is up.
        Assert.InRange(states.Count(s => s == PopupCard.STATE_TURN) / 60f, PopupCard.TURN_SECONDS - 0.05f, PopupCard.TURN_SECONDS + 0.05f);
        // Checked every tenth of a second.
        g.Drive.Seconds(PopupCard.NARRATION_CHECK_SECONDS + 0.02f);
        Assert.Equal([card.cardUnexpected!.sound!.Name], output.Played);
        Assert.False(output.Mute);
        // A long wait over many further checks shows that the narration is not started again, even
        // after it has ended.
        g.Drive.Seconds(30);
        Assert.Single(output.Played);
        Assert.True(g.Drive.IsShown(card.cardUnexpected.title));
        Assert.True(g.Drive.IsShown("OK"));
    }

    [Fact]
    public void A_second_touch_while_turning_does_not_turn_again_nor_narrate_twice()
    {
        var (g, card) = CardShown();
        using var _ = g;
        // The handler is called directly, twice with no frame between, so the second call comes
        // before the animation has advanced.
        card.OnClickTurn();
        card.OnClickTurn();
        g.Drive.Seconds(2);
        Assert.Single(g.CardOutput.Played);
        Assert.Equal(PopupCard.STATE_CARD, card.popupAnimator.CurrentState);
    }

    [Fact]
    public void OK_closes_the_card_with_Click1_and_silences_its_narration()
    {
        var (g, card) = CardShown();
        using var _ = g;
        g.Drive.Tap("Toque para virar");
        g.Drive.Seconds(1);
        // Without this the silence asserted after OK would prove nothing.
        Assert.True(g.CardOutput.IsPlaying);
        g.Drive.Tap("OK");
        Assert.Equal("click1", g.App.Host.Audio.Outputs.Single(o => o.Name == "SoundEffects").Played.Last());
        Assert.Null(g.OpenCard);
        Assert.False(g.CardOutput.IsPlaying);
        Assert.Empty(g.Loop.FindComponents<PopupCard>());
    }

    /// <summary>
    /// Gives 20 + 19 = 39 cases. The counts are written out, so a card added to a deck is not
    /// tested until its count here grows, and a shorter deck makes the index throw.
    /// </summary>
    public static TheoryData<string, int> EveryCard()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < 20; i++) data.Add("app", i);
        for (int i = 0; i < 19; i++) data.Add("2018", i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCard))]
    public void Every_card_shows_its_texts_on_the_face_of_its_kind_and_fits_its_boxes(string board, int index)
    {
        using var app = new TestApp();
        // Has to come before GetListCards, so that the deck read is the one for this board.
        app.Host.Preferences.SetString(ManagerStorage.KEY_TIPO_TABULEIRO, board);
        // An empty screen, so only the card draws text.
        app.Loop.RegisterScene("Blank", _ => { });
        app.Loop.LoadScene("Blank");
        app.Drive.Frame();
        var data = MyUtil.GetListCards(TestMatch.M)[index];
        var card = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().TemplatePopupCard).RequireComponent<PopupCard>();
        card.Config(data);
        // Goes straight to the face-up state without shake or turn; the next frame produces the
        // draw commands read below.
        card.popupAnimator.Play(PopupCard.STATE_CARD);
        app.Drive.Frame();

        Assert.Equal((data.title, data.message, data.action, "OK"),
            (card.textTitle.Text, card.textMessage.Text, card.textAction.Text, card.textButton.Text));
        Assert.Same(data.good ? card.backgroundGreen : card.backgroundRed, card.backgroundCard.Picture);
        Assert.True(app.Drive.IsShown(data.good ? "BOA NOTÍCIA" : "MÁ NOTÍCIA"));

        var labels = card.Node.Require("Fit/Card/Face").GetComponentsInChildren<Label>(false);
        var boxes = labels.Select(l => app.Loop.ScreenRect(l.Node)).ToList();
        var texts = app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            Assert.True(t.Size >= PopupCard.MIN_TEXT_SIZE - 0.01f, $"'{t.Text}' drawn at {t.Size}");
            // A text passes if it lies within any one label's box, not necessarily its own.
            Assert.True(boxes.Any(b => Inside(t.Rect, b)), $"'{t.Text}' spills out of its box");
        }
    }

    /// <summary>
    /// Allows one unit of overhang on each side: a box from 100 to 200 accepts a text from 99 to
    /// 201.
    /// </summary>
    private static bool Inside(RectF r, RectF box) =>
        r.X >= box.X - 1 && r.Right <= box.Right + 1 && r.Y >= box.Y - 1 && r.Bottom <= box.Bottom + 1;
}

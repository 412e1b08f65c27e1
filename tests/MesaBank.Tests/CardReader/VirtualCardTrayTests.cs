/*
 * Tests the on-screen cards that stand in for real ones: a card dragged from the tray onto the
 * reader area lays two virtual touches, which the ordinary reader then reads as its colour. Bench
 * joins a ReaderHost with an area and a tray and starts the reader. The tests follow a card
 * through its states InTray, Dragging, Laid and Returning, and check that its touches go when it
 * leaves the reader, when the tray is hidden and when the screen closes. The last theory checks
 * the dot positions from CardDots against the reader's own angle and side rules.
 */
using MesaBank.Tests.Support;
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.CardReader;

public class VirtualCardTrayTests
{
    /// <summary>A reader area with a tray below it, and a reader that is on.</summary>
    private sealed class Bench : IDisposable
    {
        public Bench(float readerX = 0, int width = 720, int height = 1280)
        {
            R = new ReaderHost(width, height, root =>
            {
                Area = root.CreateChild("ReaderArea", readerX, 250, 300, 200);
                Area.AddComponent(new Image { Color = Color4.FromBytes(40, 60, 50) });
                Tray = VirtualCardTray.Build(root, Area, 0, -300);
            });
            // One frame runs before the reader starts, so the tray has been through an update
            // before a card is touched.
            R.Drive.Frame();
            R.Reader.StartRead();
        }

        public ReaderHost R { get; }
        public Node Area { get; private set; } = null!;
        public VirtualCardTray Tray { get; private set; } = null!;
        public Driver Drive => R.Drive;
        public GameLoop Loop => R.Loop;

        public Vector2 CentreOf(Node n) => Loop.ScreenRect(n).Center;
        public Vector2 CardCentre(ColorPinType c) => CentreOf(Tray.Card(c).Node);

        public void DragOntoReader(ColorPinType c) => Drive.Drag(CardCentre(c), CentreOf(Area));

        /// <summary>
        /// Virtual touches carry finger ids from FINGER_BASE upwards, which keeps them apart from
        /// the pointer's own touch.
        /// </summary>
        public int VirtualTouches() => Loop.Input.Touches.Count(t => t.FingerId >= VirtualCard.FINGER_BASE);

        public void Dispose() => R.Dispose();
    }

    public static TheoryData<ColorPinType, float> CardsAndReaders()
    {
        var data = new TheoryData<ColorPinType, float>();
        // Three rows per colour. With the reader 210 to either side, a colour that needs the other
        // half of the screen must get its dots shifted within the card.
        foreach (var c in VirtualCardTray.Colors)
            foreach (var x in new[] { 0f, -210f, 210f })
                data.Add(c, x);
        return data;
    }

    [Theory]
    [MemberData(nameof(CardsAndReaders))]
    public void A_card_dragged_onto_the_reader_is_read_as_its_colour(ColorPinType color, float readerX)
    {
        using var b = new Bench(readerX);
        b.DragOntoReader(color);
        var card = b.Tray.Card(color);
        Assert.Equal(VirtualCard.State.Laid, card.state);
        // The reader needs two observations of the dots, so this frame alone must not deliver.
        b.Drive.Frame();
        Assert.Empty(b.R.Delivered);
        b.Drive.Frames(2);
        Assert.Equal(new[] { color }, b.R.Delivered);

        // The dots lie on the card, even where they had to move to their half of the screen.
        var dots = b.Loop.Input.Touches.Where(t => t.FingerId >= VirtualCard.FINGER_BASE).ToList();
        Assert.Equal(2, dots.Count);
        // Touches are in pixels while the hit test takes reference coordinates, hence the
        // conversion. The topmost thing under each dot must be the card itself.
        foreach (var t in dots)
            Assert.Same(card, b.Loop.HitTest(b.Loop.PixelToReference(t.Position)));
    }

    [Fact]
    public void A_laid_card_goes_back_to_its_slot_after_a_second_and_takes_its_dots()
    {
        using var b = new Bench();
        var card = b.Tray.Card(ColorPinType.Red);
        // Kept before the drag, because a laid card is no longer under its slot or the tray.
        var slot = card.Node.Parent!;
        b.DragOntoReader(ColorPinType.Red);
        b.Drive.Frame();
        Assert.Equal(2, b.VirtualTouches());
        Assert.False(card.Node.IsDescendantOf(b.Tray.Node));

        // The card stays down for about a second: at 0.8 it is still laid, at 1.3 its dots are
        // gone, and by 1.8 the slide home has ended.
        b.Drive.Seconds(0.8f);
        Assert.Equal(VirtualCard.State.Laid, card.state);
        b.Drive.Seconds(0.5f);
        Assert.Equal(0, b.VirtualTouches());
        b.Drive.Seconds(0.5f);
        Assert.Equal(VirtualCard.State.InTray, card.state);
        // Coming home means both the old parent and a zero offset in it; either alone would leave
        // the card misplaced.
        Assert.Same(slot, card.Node.Parent);
        Assert.Equal(Vector2.Zero, card.Node.Position);
    }

    [Fact]
    public void A_card_let_go_beside_the_reader_slides_back_and_lays_nothing()
    {
        using var b = new Bench();
        var card = b.Tray.Card(ColorPinType.Green);
        var start = b.CardCentre(ColorPinType.Green);
        // The area is 200 high, so it ends 100 from its centre; letting go at 170 misses it by 70.
        b.Drive.Drag(start, b.CentreOf(b.Area) + new Vector2(0, 170));
        Assert.Equal(VirtualCard.State.Returning, card.state);
        b.Drive.Seconds(0.5f);
        Assert.Equal(VirtualCard.State.InTray, card.state);
        Assert.Equal(start, b.CardCentre(ColorPinType.Green));
        Assert.Empty(b.R.Delivered);
        Assert.Equal(0, b.VirtualTouches());
    }

    [Fact]
    public void A_laid_card_dragged_away_lifts_its_dots_at_once()
    {
        using var b = new Bench();
        // With the reader off no colour is delivered, and the dots depend on the card alone.
        b.R.Reader.StopRead();
        b.DragOntoReader(ColorPinType.Yellow);
        var laidAt = b.CardCentre(ColorPinType.Yellow);
        b.Drive.TouchDown(laidAt);
        b.Drive.Frame();
        // Touching a laid card picks it up again before its second is over.
        Assert.Equal(VirtualCard.State.Dragging, b.Tray.Card(ColorPinType.Yellow).state);
        b.Drive.TouchMove(laidAt + new Vector2(0, 400));
        b.Drive.Frame();
        // Checked while the finger is still down: the dots go when the card is dragged off, not
        // when it is let go.
        Assert.Equal(0, b.VirtualTouches());
        b.Drive.TouchUp(laidAt + new Vector2(0, 400));
        b.Drive.Seconds(0.5f);
        Assert.Equal(VirtualCard.State.InTray, b.Tray.Card(ColorPinType.Yellow).state);
    }

    [Fact]
    public void A_dragged_card_follows_the_pointer_above_everything()
    {
        using var b = new Bench();
        var card = b.Tray.Card(ColorPinType.Purple);
        var from = b.CardCentre(ColorPinType.Purple);
        // The card is held 20 and 10 away from its centre, and that offset must last: with the
        // pointer at (360, 500) the centre belongs at (340, 490), not under the pointer.
        b.Drive.TouchDown(from + new Vector2(20, 10));
        b.Drive.Frame();
        b.Drive.TouchMove(new Vector2(360, 500));
        b.Drive.Frame();
        Assert.Same(b.Loop.SceneRoot, card.Node.Parent);
        // The last child of the root lies above its siblings, so the dragged card covers the
        // reader area and the tray.
        Assert.Equal(b.Loop.SceneRoot.Children.Count - 1, card.Node.SiblingIndex);
        Assert.Equal(new Vector2(340, 490), b.CardCentre(ColorPinType.Purple));
    }

    [Fact]
    public void Laying_a_card_by_colour_needs_no_drag()
    {
        using var b = new Bench(readerX: 200);
        // The static call finds the shown tray by itself and reports whether a card was laid.
        Assert.True(VirtualCardTray.TryLayCard(ColorPinType.Blue));
        b.Drive.Frames(3);
        Assert.Equal(new[] { ColorPinType.Blue }, b.R.Delivered);
        Assert.Same(b.Tray, VirtualCardTray.FindShown());
    }

    [Fact]
    public void Without_player_cards_the_tray_is_hidden_and_a_laid_card_returns()
    {
        using var b = new Bench();
        b.Tray.LayCard(ColorPinType.Grey);
        b.Drive.Frame();
        TestMatch.M.playWithCards = false;
        // Hiding the tray also has to fetch back the laid card, which at that moment hangs outside
        // the tray.
        b.Drive.Frames(2);
        Assert.False(b.Tray.Card(ColorPinType.Grey).Node.ActiveInHierarchy);
        Assert.Equal(VirtualCard.State.InTray, b.Tray.Card(ColorPinType.Grey).state);
        Assert.Equal(0, b.VirtualTouches());
        Assert.Null(VirtualCardTray.FindShown());
        // With no tray shown there is nothing to lay, and the call answers false instead of
        // throwing.
        Assert.False(VirtualCardTray.TryLayCard(ColorPinType.Blue));
        Assert.DoesNotContain("Cinza", b.Drive.VisibleTexts());

        TestMatch.M.playWithCards = true;
        b.Drive.Frame();
        Assert.Contains("Cinza", b.Drive.VisibleTexts());
    }

    [Fact]
    public void Closing_the_screen_while_a_card_is_laid_removes_the_card_and_its_dots()
    {
        using var b = new Bench();
        b.R.Reader.StopRead();
        b.Tray.LayCard(ColorPinType.Red);
        b.Drive.Frame();
        var card = b.Tray.Card(ColorPinType.Red).Node;
        // The laid card is no descendant of the tray, so destroying the tray's node does not by
        // itself take the card along; the frames below give it the chance to go.
        b.Tray.Node.Destroy();
        b.Drive.Frames(2);
        Assert.True(card.IsDestroyed);
        Assert.Equal(0, b.VirtualTouches());
    }

    [Fact]
    public void The_tray_shows_the_six_colour_names_and_their_keys()
    {
        using var b = new Bench();
        var texts = b.Drive.VisibleTexts();
        foreach (var name in new[] { "Amarelo", "Azul", "Verde", "Vermelho", "Roxo", "Cinza" })
            Assert.Contains(name, texts);
        // The printed numbers must agree with the reader's keypad, where 1 is Purple and 6 is
        // Grey.
        Assert.Equal("1", b.Tray.Card(ColorPinType.Purple).Node.Require("Key/Label").GetComponent<Label>()!.Text);
        Assert.Equal("6", b.Tray.Card(ColorPinType.Grey).Node.Require("Key/Label").GetComponent<Label>()!.Text);
    }

    public static TheoryData<ColorPinType, int, float> DotsAcrossTheScreen()
    {
        var data = new TheoryData<ColorPinType, int, float>();
        // Eighteen rows per colour: three widths by six places, from near the left edge to near
        // the right. The share 0.5 sets the card on the centre line, where its dots have to be
        // moved to one half.
        foreach (var c in VirtualCardTray.Colors)
            foreach (var w in new[] { 540, 720, 1080 })
                foreach (var share in new[] { 0.05f, 0.3f, 0.5f, 0.55f, 0.7f, 0.95f })
                    data.Add(c, w, share);
        return data;
    }

    [Theory]
    [MemberData(nameof(DotsAcrossTheScreen))]
    public void Card_dots_read_as_their_colour_wherever_the_card_lies(ColorPinType color, int width, float share)
    {
        // The reader's own rules on the two dots, with a margin from the centre line and the screen edges.
        using var r = new ReaderHost(width, width * 16 / 9);
        // The card's centre is given in pixels; the pair comes back as lower dot first, the order
        // GetAngle expects.
        var (low, high) = CardDots.For(color, width, new Vector2(width * share, 400));
        Assert.True(low.Y <= high.Y);
        float angle = CardPosition.GetAngle(low, high);
        Assert.Equal(color, CardPosition.Classify(angle, r.Reader.IsDotsOnLeftSide(low.X, high.X)));
        float mid = (low.X + high.X) / 2;
        // The midpoint decides the half, so it must keep a twentieth of the width from the centre
        // line: 36 pixels on a 720-pixel screen.
        Assert.True(MathF.Abs(mid - width / 2f) >= width * 0.05f);
        Assert.InRange(MathF.Min(low.X, high.X), 0, width);
        Assert.InRange(MathF.Max(low.X, high.X), 0, width);
    }
}

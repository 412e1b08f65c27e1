/*
 * Drives CardPosition through ReaderHost: a test starts the reader, holds touches or queues keys,
 * runs frames and then looks at the delivered colours and the reader's public state. The first
 * theory calls the angle classification directly, and the second sends the same bounds through
 * real touches. The others cover the counting over frames, the keypad, the switch for playing with
 * cards, and what start, stop and reset do to the counters. A touch card needs two counted frames
 * since the last start or reset, so the number of frames a test runs is part of what it proves.
 */
using MesaBank.Tests.Support;
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.CardReader;

public class CardPositionTests
{
    /// <summary>
    /// Stands for no colour in the tables; it equals what joining an empty list of deliveries
    /// gives, so one comparison covers both outcomes.
    /// </summary>
    private const string None = "";

    [Theory]
    // angle, dots on the left half, colour counted ("" for none). Shared bounds go to the band tested first.
    [InlineData(0f, true, "Blue")]
    [InlineData(0f, false, "Red")]
    [InlineData(22.5f, true, "Blue")]
    [InlineData(22.5f, false, "Red")]
    [InlineData(22.500002f, true, "Yellow")]
    [InlineData(22.500002f, false, None)]
    [InlineData(45f, true, "Yellow")]
    [InlineData(67.5f, true, "Yellow")]
    [InlineData(67.5f, false, None)]
    [InlineData(67.50001f, true, "Green")]
    [InlineData(67.50001f, false, "Purple")]
    [InlineData(90f, true, "Green")]
    [InlineData(90f, false, "Purple")]
    [InlineData(112.5f, true, "Green")]
    [InlineData(112.5f, false, "Purple")]
    [InlineData(112.50001f, true, None)]
    [InlineData(112.50001f, false, "Grey")]
    [InlineData(135f, false, "Grey")]
    [InlineData(157.49998f, false, "Grey")]
    [InlineData(157.5f, true, "Blue")]
    [InlineData(157.5f, false, "Red")]
    [InlineData(180f, true, "Blue")]
    [InlineData(180f, false, "Red")]
    public void Each_band_counts_its_colour_by_half(float angle, bool left, string expected)
    {
        // Classify returns null for a pair that is no card, and the null-conditional call turns
        // that into None. For example, 45 degrees on the left half gives Yellow, while 22.500002
        // on the right half gives null.
        Assert.Equal(expected, CardPosition.Classify(angle, left)?.ToString() ?? None);
    }

    [Theory]
    // Two dots in pixels (origin bottom-left, y up) on a 720-pixel-wide screen, the angle they make, the colour read.
    [InlineData(100f, 300f, 250f, 300f, 0f, "Blue")]            // same height
    [InlineData(500f, 300f, 650f, 300f, 0f, "Red")]
    [InlineData(299f, 300f, 420f, 300f, 0f, "Blue")]            // midpoint just left of the centre line
    [InlineData(300f, 300f, 420f, 300f, 0f, "Red")]             // midpoint on the centre line is not left
    [InlineData(200f, 100f, 200f, 400f, 90f, "Green")]          // same x
    [InlineData(520f, 400f, 520f, 100f, 90f, "Purple")]         // higher dot listed first
    [InlineData(100f, 100f, 300f, 182.84271f, 22.5f, "Blue")]
    [InlineData(500f, 100f, 700f, 182.84271f, 22.5f, "Red")]
    [InlineData(100f, 100f, 300f, 182.84273f, 22.500002f, "Yellow")]
    [InlineData(100f, 100f, 300f, 582.8427f, 67.5f, "Yellow")]
    [InlineData(500f, 100f, 700f, 582.8427f, 67.5f, None)]      // rising right on the right half is no card
    [InlineData(500f, 100f, 700f, 582.84283f, 67.50001f, "Purple")]
    [InlineData(300f, 100f, 100f, 582.8427f, 112.50001f, None)] // rising left on the left half is no card
    [InlineData(700f, 100f, 500f, 300f, 135f, "Grey")]
    [InlineData(300f, 100f, 100f, 182.84271f, 157.5f, "Blue")]
    [InlineData(700f, 100f, 500f, 182.84271f, 157.5f, "Red")]
    [InlineData(300f, 0f, 100f, 1e-7f, 180f, "Blue")]
    [InlineData(700f, 0f, 500f, 1e-7f, 180f, "Red")]
    public void Two_dots_held_for_two_frames_deliver_their_colour(float x1, float y1, float x2, float y2, float angle, string expected)
    {
        using var r = new ReaderHost();
        // Checked exactly, without tolerance, because neighbouring rows differ by the last digits
        // of a float. From (100, 100) to (300, 182.84271) the rise over run is 82.84271 / 200,
        // which gives 22.5 and still Blue; a rise larger by 0.00002 gives 22.500002 and Yellow.
        Assert.Equal(angle, CardPosition.GetAngle(Lower(x1, y1, x2, y2), Higher(x1, y1, x2, y2)));
        r.Reader.StartRead();
        r.Hold(new Vector2(x1, y1), new Vector2(x2, y2));
        // One frame counts the colour only once, so nothing may arrive yet.
        r.Drive.Frame();
        Assert.Empty(r.Delivered);
        // The second observation delivers in the first of these frames; the remaining four show
        // that a card left lying is not delivered again.
        r.Drive.Frames(5);
        Assert.Equal(expected, string.Concat(r.Delivered));
        // The reader keeps the lower dot in point1 and the higher in point2, whatever order the
        // touches came in.
        Assert.Equal(Lower(x1, y1, x2, y2), r.Reader.point1);
        Assert.Equal(Higher(x1, y1, x2, y2), r.Reader.point2);
    }

    /// <summary>
    /// On equal heights the first dot listed counts as the lower one, and Higher uses the same
    /// comparison so that the two never pick the same dot.
    /// </summary>
    private static Vector2 Lower(float x1, float y1, float x2, float y2) => y1 <= y2 ? new(x1, y1) : new(x2, y2);
    private static Vector2 Higher(float x1, float y1, float x2, float y2) => y1 <= y2 ? new(x2, y2) : new(x1, y1);

    // Frames of touches: B, R, G, P, Y, S (grey) a card of that colour, "1" one finger, "0" nothing,
    // "x" a card that counts nothing. The colour delivered and the frame (1-based) it came in.
    [Theory]
    [InlineData("BRB", "Blue", 3)]
    [InlineData("B0B", "Blue", 3)]
    [InlineData("B1x1B", "Blue", 5)]
    [InlineData("RBGYPSR", "Red", 7)]
    [InlineData("PP", "Purple", 2)]
    [InlineData("SGSG", "Grey", 3)]
    [InlineData("xxxx10", "", 0)]
    public void A_colour_wins_when_seen_in_two_frames_since_the_start(string frames, string expected, int frame)
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        int deliveredAt = 0;
        // Each character replaces the touches for exactly one frame. In BRB blue reaches one in
        // frame 1, red one in frame 2 and blue two in frame 3, so blue wins although its frames
        // are not adjacent.
        for (int i = 0; i < frames.Length; i++)
        {
            r.Hold(Card(frames[i]));
            r.Drive.Frame();
            // Only the first frame with a delivery is kept, and zero is left to mean that nothing
            // came.
            if (deliveredAt == 0 && r.Delivered.Count > 0) deliveredAt = i + 1;
        }
        Assert.Equal(expected, string.Concat(r.Delivered));
        Assert.Equal(frame, deliveredAt);
    }

    /// <summary>
    /// Each pair fits the 720-pixel screen of the default host, whose centre line is x = 360. The x
    /// card rises right at 45 degrees on the right half, where that band has no colour; an unlisted
    /// character gives no touches.
    /// </summary>
    private static Vector2[] Card(char c) => c switch
    {
        'B' => new[] { new Vector2(100, 500), new Vector2(200, 500) },
        'R' => new[] { new Vector2(500, 500), new Vector2(600, 500) },
        'G' => new[] { new Vector2(150, 400), new Vector2(150, 500) },
        'P' => new[] { new Vector2(550, 400), new Vector2(550, 500) },
        'Y' => new[] { new Vector2(100, 400), new Vector2(200, 500) },
        'S' => new[] { new Vector2(600, 400), new Vector2(500, 500) },
        'x' => new[] { new Vector2(500, 400), new Vector2(600, 500) },
        '1' => new[] { new Vector2(300, 300) },
        _ => Array.Empty<Vector2>(),
    };

    [Fact]
    public void Counters_keep_their_values_through_frames_without_a_card()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('G'));
        r.Drive.Frame();
        r.Hold(Card('1'));
        // A single finger makes no pair and an empty screen has no dots, so neither adds to a
        // counter nor clears one.
        r.Drive.Frames(3);
        r.Lift();
        r.Drive.Frames(3);
        Assert.Equal(1, r.Reader.cardCounterGreen);
        Assert.Empty(r.Delivered);
    }

    [Fact]
    public void Three_touches_are_read_by_the_lowest_and_the_highest()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        // The middle finger lies far to the right; the outer two make a vertical card on the left.
        r.Hold(new Vector2(100, 300), new Vector2(650, 200), new Vector2(100, 100));
        // Sorted by height the outer dots are (100, 100) and (100, 300): 90 degrees on the left
        // half, which is Green. The finger at height 200 plays no part.
        r.Drive.Frames(2);
        Assert.Equal(new[] { ColorPinType.Green }, r.Delivered);
        Assert.Equal(new Vector2(100, 100), r.Reader.point1);
        Assert.Equal(new Vector2(100, 300), r.Reader.point2);
    }

    [Fact]
    public void A_card_left_on_the_screen_is_delivered_once_per_start()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('Y'));
        r.Drive.Frames(10);
        Assert.Equal(new[] { ColorPinType.Yellow }, r.Delivered);
        // A delivery switches the reader off, which is why eight further frames with the same card
        // add nothing. The colour flag stays set until the next start.
        Assert.False(r.Reader.isEnableCardReader);
        Assert.True(r.Reader.isYellowCard);

        // The owner could not use it and waits for the next card.
        r.Reader.StartRead();
        Assert.False(r.Reader.isYellowCard);
        r.Hold(Card('S'));
        // The new card is on its first observation here, so the list still holds only the yellow
        // one.
        r.Drive.Frame();
        Assert.Single(r.Delivered);
        r.Drive.Frames(10);
        Assert.Equal(new[] { ColorPinType.Yellow, ColorPinType.Grey }, r.Delivered);
    }

    [Fact]
    public void Without_a_callback_the_reader_still_switches_itself_off()
    {
        using var r = new ReaderHost();
        r.Reader.callback = null;
        r.Reader.StartRead();
        r.Hold(Card('R'));
        r.Drive.Frames(2);
        // Winning switches the reader off and sets the colour flag even when nobody listens, while
        // hasReadCard stays false without a callback.
        Assert.False(r.Reader.isEnableCardReader);
        Assert.True(r.Reader.isRedCard);
        Assert.False(r.Reader.hasReadCard);
    }

    [Theory]
    [InlineData(Key.Kp1, "Purple")]
    [InlineData(Key.Kp2, "Blue")]
    [InlineData(Key.Kp3, "Green")]
    [InlineData(Key.Kp4, "Yellow")]
    [InlineData(Key.Kp5, "Red")]
    [InlineData(Key.Kp6, "Grey")]
    [InlineData(Key.D1, "Purple")]
    [InlineData(Key.D3, "Green")]
    [InlineData(Key.D6, "Grey")]
    [InlineData(Key.Kp7, "")]
    [InlineData(Key.D0, "")]
    public void A_keypad_key_delivers_its_colour_in_the_same_frame(Key key, string expected)
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        // A key needs no second observation, unlike a card: the single frame below must already
        // deliver.
        r.Host.NextInput.KeysPressed.Add(key);
        r.Drive.Frame();
        Assert.Equal(expected, string.Concat(r.Delivered));
        // A key without a colour must leave the reader on, so the row with an empty expectation
        // also checks that the read goes on.
        Assert.Equal(expected.Length == 0, r.Reader.isEnableCardReader);
    }

    [Fact]
    public void Of_two_keys_in_one_frame_the_lower_number_wins()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        // Keypad and digit row share one numbering: 2 is Blue, 4 Yellow and 6 Grey, so D2 wins
        // over both keypad keys.
        r.Host.NextInput.KeysPressed.UnionWith(new[] { Key.Kp6, Key.D2, Key.Kp4 });
        r.Drive.Frame();
        Assert.Equal(new[] { ColorPinType.Blue }, r.Delivered);
    }

    [Fact]
    public void A_card_that_wins_in_the_frame_of_a_key_is_delivered_instead()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('B'));
        r.Drive.Frame();
        // Blue stands at one, so this frame brings both its second observation and the key for
        // Red. The card takes precedence and the key leaves no trace, not even its flag.
        r.Host.NextInput.KeysPressed.Add(Key.Kp5);
        r.Drive.Frame();
        Assert.Equal(new[] { ColorPinType.Blue }, r.Delivered);
        Assert.False(r.Reader.isRedCard);
    }

    [Fact]
    public void A_key_while_the_reader_is_off_does_nothing()
    {
        using var r = new ReaderHost();
        // The reader is off in two ways, before its first start and after a stop; a key from
        // either time must not be kept for later.
        r.Drive.PressKey(Key.Kp3);
        r.Reader.StartRead();
        r.Reader.StopRead();
        r.Drive.PressKey(Key.Kp2);
        Assert.Empty(r.Delivered);
    }

    [Fact]
    public void Without_player_cards_the_reader_never_starts()
    {
        using var r = new ReaderHost();
        TestMatch.M.playWithCards = false;
        // StartRead itself refuses while playWithCards is false, so neither the touches nor the
        // key below are looked at.
        r.Reader.StartRead();
        Assert.False(r.Reader.isEnableCardReader);
        r.Hold(Card('G'));
        r.Host.NextInput.KeysPressed.Add(Key.Kp1);
        r.Drive.Frames(4);
        Assert.Empty(r.Delivered);
        Assert.Equal(0, r.Reader.cardCounterGreen);
    }

    [Fact]
    public void A_reader_started_with_cards_stops_counting_when_the_group_plays_without()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('G'));
        r.Drive.Frame();
        // The switch is also checked while the reader runs: green stays at the one observation
        // made before it, where a second would have delivered.
        TestMatch.M.playWithCards = false;
        r.Drive.Frames(4);
        Assert.Empty(r.Delivered);
        Assert.Equal(1, r.Reader.cardCounterGreen);
    }

    [Fact]
    public void Stop_keeps_the_counters_and_start_clears_them()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('P'));
        r.Drive.Frame();
        r.Reader.StopRead();
        // The card still lies on the screen in these frames, so an unchanged count proves that a
        // stopped reader doesn't observe.
        r.Drive.Frames(3);
        Assert.Equal(1, r.Reader.cardCounterPurple);
        Assert.Empty(r.Delivered);

        r.Reader.StartRead();
        Assert.Equal(0, r.Reader.cardCounterPurple);
        Assert.Equal(Vector2.Zero, r.Reader.point1);
        // Had the old count of one survived the start, this frame would already deliver; two fresh
        // observations are needed.
        r.Drive.Frame();
        Assert.Empty(r.Delivered);
        r.Drive.Frame();
        Assert.Equal(new[] { ColorPinType.Purple }, r.Delivered);
    }

    [Fact]
    public void Resetting_the_data_clears_the_counters_and_leaves_the_reader_on()
    {
        using var r = new ReaderHost();
        r.Reader.StartRead();
        r.Hold(Card('R'));
        r.Drive.Frame();
        r.Reader.ResetCardReaderData();
        Assert.True(r.Reader.isEnableCardReader);
        Assert.Equal(0, r.Reader.cardCounterRed);
        // The reset took back the first observation, so this frame counts as one again and only
        // the next delivers.
        r.Drive.Frame();
        Assert.Empty(r.Delivered);
        r.Drive.Frame();
        Assert.Equal(new[] { ColorPinType.Red }, r.Delivered);
    }

    [Theory]
    [InlineData(720, "Red")]
    [InlineData(1080, "Blue")]
    public void The_half_of_the_screen_follows_the_screen_width(int width, string expected)
    {
        // Dots around x = 425 lie right of the centre of a 720-pixel screen and left of a 1080-pixel one.
        using var r = new ReaderHost(width, width * 16 / 9);
        r.Reader.StartRead();
        r.Hold(new Vector2(400, 500), new Vector2(450, 500));
        r.Drive.Frames(2);
        Assert.Equal(expected, string.Concat(r.Delivered));
    }
}

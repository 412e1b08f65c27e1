/*
 * Follows the event scheduler through its cycle: draw a wait, count game time, draw a chance once
 * the wait is over, then open a card that differs from the last. EventGame starts a real match and
 * steps frames of 0.1 s, while FixedRandom supplies the draws and records them. Unless a test sets
 * waitFraction, a wait takes the lower bound, 180 s, and the chance drawn is 0, so times such as
 * 180.5 s mean just after the first wait. A test reaches the scheduler through g.S, which throws
 * if the game screen has none.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Events;

namespace MesaBank.Tests.Events;

/// <summary>The event scheduler on the real game screen, with the random draws fixed by the test.</summary>
public class ManagerUnexpectedTests
{
    [Fact]
    public void The_scheduler_starts_fresh_with_its_wait_drawn_between_three_and_six_minutes()
    {
        using var g = new EventGame(waitFraction: 0.5f);
        Assert.Equal((3f, 6f, 80f), (g.S.minTimeMinutes, g.S.maxTimeMinutes, g.S.probability));
        Assert.Equal((180f, 360f), Assert.Single(g.Random.FloatDraws));
        // Halfway between the bounds: 180 + 0.5 × (360 - 180) = 270 s.
        Assert.Equal(270f, g.S.time);
        Assert.Equal(0, g.S.lastCardIndex);
        Assert.InRange(g.S.counter, 0, 0.2f);
    }

    [Fact]
    public void A_resting_window_is_told_when_the_wait_ends_and_a_card_comes_in_the_one_frame_stepped_then()
    {
        using var g = new EventGame();
        g.S.probability = 100;
        g.Seconds(10);
        // Nothing else moves on the game menu: the end of the wait is the loop's next due time.
        var due = g.Loop.SecondsUntilDue();
        Assert.NotNull(due);
        Assert.InRange(due!.Value, g.S.time - g.S.counter - 0.05, g.S.time - g.S.counter + 0.05);
        // The window sleeps that long and then steps one frame with the whole pause.
        g.Loop.Step((float)due.Value + 0.01f, new InputSnapshot(), 3600f);
        Assert.Equal(1, g.CardsShown);
    }

    [Theory]
    [InlineData(0, 80f)]
    [InlineData(1, 0f)]
    public void No_card_comes_with_the_mode_off_or_with_probability_zero(int mode, float probability)
    {
        using var g = new EventGame(mode);
        // A chance of 0 would give a card at any positive probability.
        g.Random.DefaultChance = 0;
        // With the mode off there is no scheduler to configure, and its absence is what gets
        // checked.
        if (mode == 0) Assert.Null(g.Scheduler);
        else g.S.probability = probability;
        g.Seconds(20 * 60);
        Assert.Equal(0, g.CardsShown);
        // 20 minutes are 1200 s, and 1200 / 180 leaves six complete waits.
        Assert.Null(g.OpenCard);
        // Not for want of finished waits: with the mode on, six waits of three minutes ran out and drew their chance.
        Assert.Equal(mode == 0 ? 0 : 6, g.Random.ChanceDraws);
    }

    [Theory]
    [InlineData(80f, 79, true)]
    [InlineData(80f, 80, false)]
    [InlineData(100f, 99, true)]
    [InlineData(1f, 0, true)]
    [InlineData(1f, 1, false)]
    public void A_finished_wait_gives_a_card_when_the_probability_is_above_the_drawn_number(float probability, int drawn, bool shows)
    {
        using var g = new EventGame();
        g.S.probability = probability;
        g.Random.Chances.Enqueue(drawn);
        g.Seconds(180 + 0.5f);
        Assert.Equal(shows ? 1 : 0, g.CardsShown);
        // Card or not, the next wait starts from zero.
        Assert.Equal(2, g.Random.FloatDraws.Count);
        Assert.InRange(g.S.counter, 0, 0.6f);
    }

    [Fact]
    public void With_probability_100_every_finished_wait_gives_a_card_and_the_next_wait_starts_at_its_close()
    {
        using var g = new EventGame();
        g.S.probability = 100;
        // The highest number that can be drawn, so a probability of 100 has to beat even this one.
        g.Random.DefaultChance = 99;
        for (int i = 1; i <= 3; i++)
        {
            // Stops a second short of the wait. If the time spent turning and closing the previous
            // card counted, the next one would come too early and fail the check below.
            g.Seconds(179);
            Assert.Equal(i - 1, g.CardsShown);
            g.Seconds(1.5f);
            Assert.Equal(i, g.CardsShown);
            Assert.Same(g.OpenCard, g.S.popupCard);
            g.TurnAndClose();
            Assert.Null(g.OpenCard);
        }
    }

    [Theory]
    [InlineData("keypad")]
    [InlineData("machine")]
    public void A_wait_that_ends_during_an_operation_gives_its_card_only_back_at_the_menu(string open)
    {
        using var g = new EventGame();
        g.S.probability = 100;
        // Leaves 10 s of the wait, so it runs out while the keypad or the machine is on screen.
        g.Seconds(170);
        g.Drive.Tap("PAGAR AO BANCO");
        g.Seconds(1.2f);
        if (open == "machine")
        {
            foreach (var d in "500") g.Drive.Tap(d.ToString());
            g.Drive.Tap("OK");
            g.Seconds(1.2f);
            Assert.Equal(3, g.G.step);
        }
        g.Seconds(60);
        Assert.True(g.S.counter >= g.S.time);
        Assert.Equal(0, g.CardsShown);
        // The chance itself is put off, not just the card: nothing is drawn until the menu is
        // back.
        Assert.Equal(0, g.Random.ChanceDraws);

        // Goes back one step at a time; a card at any step above 1 would be too early.
        while (g.G.step > 1)
        {
            Assert.Equal(0, g.CardsShown);
            g.Drive.Tap("ButtonBack");
            g.Seconds(1.2f);
        }
        Assert.Equal(1, g.CardsShown);
        Assert.NotNull(g.OpenCard);
    }

    [Fact]
    public void The_balances_popup_holds_the_card_back_too()
    {
        using var g = new EventGame();
        g.S.probability = 100;
        // A bare node is enough, as the scheduler looks at this field and not at what the popup
        // contains.
        g.G.balancesPopup = g.Loop.SceneRoot.CreateChild("Balances");
        g.Seconds(200);
        Assert.Equal(0, g.CardsShown);
        // The field still refers to the node afterwards, so the scheduler has to take a destroyed
        // popup as closed.
        g.G.balancesPopup.Destroy();
        g.Seconds(0.3f);
        Assert.Equal(1, g.CardsShown);
    }

    [Theory]
    [InlineData("OK")]
    [InlineData("back key")]
    public void The_counter_stands_still_while_a_card_is_open(string close)
    {
        using var g = new EventGame();
        g.S.probability = 100;
        g.Seconds(180.5f);
        Assert.Equal(1, g.CardsShown);
        // Longer than three whole waits, so a counter that kept running would show here or open a
        // second card.
        g.Seconds(10 * 60);
        Assert.Equal(0, g.S.counter);
        Assert.Equal(1, g.CardsShown);

        if (close == "OK") g.TurnAndClose();
        else g.Drive.PressKey(Key.Escape);
        Assert.Null(g.OpenCard);
        g.Seconds(60);
        Assert.InRange(g.S.counter, 59, 61.5f);
        // The next card comes a whole wait after the close.
        g.Seconds(118);
        // 178 s after the close the wait is still short of 180 s; the next 2.5 s take it past.
        Assert.Equal(1, g.CardsShown);
        g.Seconds(2.5f);
        Assert.Equal(2, g.CardsShown);
    }

    /// <summary>
    /// Pairs the indices the random source hands out with the cards that should appear. In [4, 4,
    /// 4, 7] the first 4 is shown, the next two repeat it and are drawn again, and 7 becomes the
    /// second card.
    /// </summary>
    public static TheoryData<int[], int[]> Draws => new()
    {
        // The first card is never index 0: the last index starts at 0.
        { [0, 0, 4], [4] },
        { [4, 4, 4, 7], [4, 7] },
        { [3, 5, 5, 3], [3, 5, 3] },
        { [18, 18, 0, 0, 18], [18, 0, 18] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Two_cards_in_a_row_are_never_the_same(int[] indexDraws, int[] shown)
    {
        using var g = new EventGame();
        g.S.probability = 100;
        foreach (var i in indexDraws) g.Random.Cards.Enqueue(i);
        var titles = new List<string>();
        for (int k = 0; k < shown.Length; k++)
        {
            g.Seconds(180.5f);
            titles.Add(g.OpenCard!.cardUnexpected!.title);
            Assert.Equal(shown[k], g.S.lastCardIndex);
            g.TurnAndClose();
        }
        // Compares the titles on the popups as well, so the stored index and the card on screen
        // cannot drift apart.
        Assert.Equal(shown.Select(i => MyUtil.GetListCards(TestMatch.M)[i].title), titles);
    }

    [Fact]
    public void Many_draws_never_repeat_a_card_and_reach_the_whole_deck()
    {
        using var g = new EventGame(board: "app");
        // The fixed seed makes the 200 rounds the same on every run.
        var seeded = new Random(7);
        var cards = MyUtil.GetListCards(TestMatch.M);
        var seen = new List<int>();
        for (int k = 0; k < 200; k++)
        {
            // Draws biased towards the last card, the case the redraw must catch.
            g.Random.Cards.Enqueue(g.S.lastCardIndex);
            g.Random.Cards.Enqueue(seeded.Next(cards.Count));
            g.Random.Cards.Enqueue(seeded.Next(cards.Count));
            // Always differs from the last index, so the redraw ends within the four queued values
            // even if the two random ones repeat the card.
            g.Random.Cards.Enqueue((g.S.lastCardIndex + 1) % cards.Count);
            // Called directly, skipping the wait and the chance, so that many draws take no game
            // time.
            g.S.RadomCard();
            // IndexOf gives -1 for a card that is not in the list, which the comparison with
            // lastCardIndex would catch.
            seen.Add(cards.IndexOf(g.S.popupCard!.cardUnexpected!));
            Assert.Equal(seen[^1], g.S.lastCardIndex);
            g.S.popupCard.Node.Destroy();
            // Drops the unused draws, so that the next round begins with the index that is the
            // last one by then.
            g.Random.Cards.Clear();
        }
        // Zip pairs each card with the one after it, so an equal pair is a direct repeat.
        Assert.DoesNotContain(seen.Zip(seen.Skip(1)), p => p.First == p.Second);
        Assert.Equal(20, seen.Distinct().Count());
    }
}

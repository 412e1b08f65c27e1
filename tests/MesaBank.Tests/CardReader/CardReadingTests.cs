/*
 * Exercises CardReading's delayed restart on a headless loop that holds one card reader. The
 * constructor turns on playing with cards, without which the reader refuses to start, and runs a
 * frame before the test body; Dispose puts the previous setting back for other tests.
 */
using MesaBank.Tests.Support;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.CardReader;

/// <summary>The machines' reader restart: one pending wait at a time, dropped by a stop or an immediate read.</summary>
public sealed class CardReadingTests : IDisposable
{
    private readonly HeadlessHost host = new(loop => loop.Services.Set(new MatchSession()));
    private readonly Driver drive;
    private readonly CardPosition card;
    private readonly CardReading reading;
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body changes the setting.
    /// </summary>
    private readonly bool withCards = TestMatch.M.playWithCards;

    public CardReadingTests()
    {
        drive = new Driver(host);
        card = host.Loop.SceneRoot.CreateChild("Machine").AddComponent(new CardPosition());
        reading = new CardReading(card);
        TestMatch.M.playWithCards = true;
        drive.Frame();
    }

    public void Dispose()
    {
        TestMatch.M.playWithCards = withCards;
        host.Dispose();
    }

    [Fact]
    public void A_new_wait_replaces_the_pending_one_and_fires_once()
    {
        var fired = new List<string>();
        reading.After(1, () => fired.Add("first"));
        drive.Seconds(0.5f);
        reading.After(1, () => fired.Add("second"));
        // This is 1.3 seconds after the first wait began but 0.8 after the second, so a surviving
        // first wait would show here.
        drive.Seconds(0.8f);
        Assert.Empty(fired);
        drive.Seconds(3);
        Assert.Equal(["second"], fired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_or_reading_now_drops_the_pending_restart(bool readNow)
    {
        int fired = 0;
        reading.After(1, () => fired++);
        if (readNow) reading.StartNow(card);
        else reading.Stop(card);
        drive.Seconds(3);
        Assert.Equal(0, fired);
        // Only the immediate read leaves the reader on.
        Assert.Equal(readNow, card.isEnableCardReader);
    }
}

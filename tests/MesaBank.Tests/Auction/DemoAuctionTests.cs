/*
 * Starts the app once for each stage of DemoAuction.Stages, with that stage set in DevOptions, and
 * waits until the demo has brought the auction there and stopped the clock. The stage's entry in
 * reached then judges from the screen and the ConfigAuction whether it is the right one.
 */
using MesaBank.Services;
using MesaBank.Auction;
using MesaBank.Dev;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Auction;

/// <summary>The screenshot flag drives the real screen to each of its stages and holds it there.</summary>
public class DemoAuctionTests
{
    /// <summary>
    /// Taken from DemoAuction itself, so a stage added there becomes a case here and fails on the
    /// lookup until reached has an entry for it.
    /// </summary>
    public static TheoryData<string> Stages() => new(DemoAuction.Stages);

    /// <summary>
    /// One condition for each stage name; "running", for example, needs a price already below twice
    /// the printed one, so at least one step must have fallen.
    /// </summary>
    private static readonly Dictionary<string, Func<TestApp, ConfigAuction, bool>> reached = new()
    {
        ["amount"] = (_, c) => c.actualStep == 1,
        ["board"] = (_, c) => c.actualStep == 2 && c.textBoard.Text.Length > 0,
        ["choose"] = (a, c) => c.actualStep == 3 && a.Drive.IsShown("Ana"),
        ["choice"] = (_, c) => c.players.Count(p => p != null) == 3 && c.buttonNext.ActiveSelf,
        ["place"] = (a, c) => c.actualStep == 4 && a.Drive.IsShown("01/06"),
        ["warning"] = (a, _) => a.Drive.IsShown(ConfigAuction.WARNING_TITLE),
        ["countdown"] = (a, c) => !c.auctionRunning && a.Loop.SceneRoot.GetComponentInChildren<PopupAuctionCountdown>(false) != null,
        ["running"] = (_, c) => c.auctionRunning && c.place!.price < 2 * c.originalPrice,
        ["timeout"] = (a, c) => c.amountPlacesAuctioned == 1 && a.Drive.IsShown(PopupAuctionPlace.TIME_UP_NOTICE),
        ["result"] = (a, _) => a.Loop.SceneRoot.GetComponentInChildren<PopupAuctionFinished>(false) != null,
        ["machine"] = (_, c) => c.machine != null,
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_demo_flag_reaches_its_stage(string stage)
    {
        using var app = new TestApp(dev: new DevOptions { DemoAuction = stage });
        // A time scale of 0 is the sign that the demo is holding its stage.
        app.Drive.Until(() => app.Loop.Time.TimeScale == 0, 3000, "the stage " + stage);
        Assert.Equal("Auction", app.Loop.CurrentSceneName);
        Assert.True(reached[stage](app, TestServices.Get<ConfigAuction>()), stage);
    }
}

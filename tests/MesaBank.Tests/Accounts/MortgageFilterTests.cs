/*
 * Checks which deeds the mortgage list shows, and at which heights, as its colour filters are used
 * on the "app" and "2018" boards. Tests open the list through the menu, tap filters, then compare
 * the strips with the place catalogues in MyUtil. Strips are hidden by deactivating them, so
 * list.strips keeps its length while the active ones are laid out again. The list starts in
 * catalogue order with everything selected, and a filter only acts once loading is over and if it
 * is not the current one.
 */
using MesaBank.Tests.Support;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Accounts;

/// <summary>The colour filters of the list of deeds that can be mortgaged, on both boards.</summary>
public class MortgageFilterTests
{
    /// <summary>
    /// Waits for loading to finish before handing out the list, because filters are ignored until
    /// then. Deeds mortgaged in advance must be added to the match before this call.
    /// </summary>
    private static ScreenMortgageStrip OpenFreeDeeds(AccountsGame g)
    {
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        g.Settle();
        g.Loaded();
        return g.View<ScreenMortgageStrip>(3);
    }

    /// <summary>
    /// Keeps the order of list.strips, which the callers compare with the expected order of the
    /// deeds.
    /// </summary>
    private static List<Strip> Shown(ScreenMortgageStrip list) => list.strips.Where(s => s.Node.ActiveSelf).ToList();

    private static List<Place> Catalogue(string board) => board == "2018" ? MyUtil.PLACES_2018 : MyUtil.PLACES_APP;

    /// <summary>
    /// Both boards share the button names but not the groups behind them: FilterBlue shows Blue on
    /// one and Purple_2018 on the other. The number is the index of the filter's mark in
    /// list.checks, and a null group stands for all deeds.
    /// </summary>
    [Theory]
    [InlineData("app", "FilterLightGreen", 0, ColorPlaceType.LightGreen)]
    [InlineData("app", "FilterBrown", 1, ColorPlaceType.Red)]
    [InlineData("app", "FilterBlue", 2, ColorPlaceType.Blue)]
    [InlineData("app", "FilterPink", 3, ColorPlaceType.Pink)]
    [InlineData("app", "FilterPurple", 4, ColorPlaceType.Purple)]
    [InlineData("app", "FilterDarkGreen", 5, ColorPlaceType.DarkGreen)]
    [InlineData("app", "FilterOrange", 6, ColorPlaceType.Orange)]
    [InlineData("app", "FilterYellow", 7, ColorPlaceType.Yellow)]
    [InlineData("app", "FilterBlack", 8, ColorPlaceType.Black)]
    [InlineData("app", "FilterAll", 9, null)]
    [InlineData("2018", "FilterLightGreen", 0, ColorPlaceType.Green_2018)]
    [InlineData("2018", "FilterBrown", 1, ColorPlaceType.Red_2018)]
    [InlineData("2018", "FilterBlue", 2, ColorPlaceType.Purple_2018)]
    [InlineData("2018", "FilterPink", 3, ColorPlaceType.Pink_2018)]
    [InlineData("2018", "FilterPurple", 4, ColorPlaceType.LightPurple_2018)]
    [InlineData("2018", "FilterDarkGreen", 5, ColorPlaceType.Blue_2018)]
    [InlineData("2018", "FilterOrange", 6, ColorPlaceType.Orange_2018)]
    [InlineData("2018", "FilterYellow", 7, ColorPlaceType.Yellow_2018)]
    [InlineData("2018", "FilterBlack", 8, ColorPlaceType.DarkBlue_2018)]
    [InlineData("2018", "FilterAll", 9, null)]
    public void Each_filter_shows_its_group_without_gaps(string board, string filter, int check, ColorPlaceType? group)
    {
        using var g = new AccountsGame(true, board, ("Ana", ColorPinType.Red, 500000));
        var list = OpenFreeDeeds(g);
        var catalogue = Catalogue(board);
        // All is already selected when the list opens and tapping it again does nothing, so
        // another filter has to come first for the tap to lay the list out.
        if (group == null) g.Drive.Tap("FilterBlack");
        g.Drive.Tap(filter);

        var shown = Shown(list);
        // OrderBy is stable, so deeds of one colour keep their catalogue order within the group.
        var expected = group == null
            ? catalogue.OrderBy(p => (int)p.colorPlaceEnum).Select(p => p.name)
            : catalogue.Where(p => p.colorPlaceEnum == group).Select(p => p.name);
        Assert.Equal(expected, shown.Select(s => s.place.name));
        // Rows lie 210 apart, going down from 0: three deeds sit at 0, -210 and -420. A hidden
        // deed that kept its place would break the sequence.
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(n => -210f * n), shown.Select(s => s.Node.Y));
        Assert.Equal(Enumerable.Range(0, 10).Select(k => k == check), list.checks.Select(c => c.ActiveSelf));
        // The button wears its group's colour.
        if (group != null)
            Assert.Equal(MyUtil.GetPlaceColorByEnum(group.Value), g.Drive.FindNode(filter)!.RequireComponent<Image>().Color);
        // The first row is in view and can be touched.
        Assert.True(g.Drive.IsShown(shown[0].place.name));
    }

    [Fact]
    public void A_mortgaged_deed_leaves_its_catalogue_slot_empty_until_a_filter_is_used()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        // Index 1 is the slot at -210, so the first view must run 0, -420, -630 and so on.
        var taken = MyUtil.PLACES_APP[1];
        TestMatch.M.placesMortgageds.Add(new MortgagedPlace(taken, g.Player("Ana")));
        var list = OpenFreeDeeds(g);

        Assert.DoesNotContain(list.strips, s => s.place.name == taken.name);
        // First view: catalogue order, with the slot of the mortgaged deed left empty.
        var first = list.strips.OrderBy(s => -s.Node.Y).ToList();
        Assert.Equal(MyUtil.PLACES_APP.Where(p => p != taken).Select(p => p.name), first.Select(s => s.place.name));
        Assert.Equal(MyUtil.PLACES_APP.Select((p, j) => (p, j)).Where(x => x.p != taken).Select(x => -210f * x.j), first.Select(s => s.Node.Y));

        // All alone would be ignored as the current filter; going through another colour forces
        // the new layout that closes the gap.
        g.Drive.Tap("FilterLightGreen");
        g.Drive.Tap("FilterAll");
        Assert.Equal(Enumerable.Range(0, list.strips.Count).Select(i => -210f * i), list.strips.Select(s => s.Node.Y));
    }

    [Fact]
    public void The_selected_filter_and_filters_during_loading_do_nothing()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        g.Drive.Tap("HIPOTECAR");
        g.Settle();
        g.Drive.Tap("HIPOTECAR UM TÍTULO");
        // Taken without Settle or Loaded, so the list is still loading here.
        var list = g.View<ScreenMortgageStrip>(3);
        Assert.True(list.textLoading.Node.ActiveSelf);
        // The count of sounds tells whether a filter was accepted: an ignored one is silent, an
        // accepted one adds exactly one.
        int sounds = g.SoundsPlayed;
        // Called directly, so the refusal is tested in the handler itself, whatever a tap would
        // reach during loading.
        list.OnClickPink();
        Assert.Equal(sounds, g.SoundsPlayed);
        Assert.True(list.checks[9].ActiveSelf);

        g.Settle();
        Assert.False(list.textLoading.Node.ActiveSelf);
        g.Drive.Tap("FilterAll");
        Assert.Equal(sounds, g.SoundsPlayed);
        Assert.All(list.strips, s => Assert.True(s.Node.ActiveSelf));
        g.Drive.Tap("FilterPink");
        Assert.Equal(sounds + 1, g.SoundsPlayed);
        Assert.True(list.checks[3].ActiveSelf);
    }

    [Fact]
    public void A_long_list_scrolls_to_its_last_deed()
    {
        using var g = new AccountsGame(true, ("Ana", ColorPinType.Red, 500000));
        var list = OpenFreeDeeds(g);
        var last = list.strips[^1];
        // The name may count as shown while something else lies over the card, so the hit test is
        // needed too. Only both together would mean that the deed can be touched before scrolling.
        Assert.False(g.Drive.IsShown(last.place.name) && g.Drive.Loop.HitTest(g.Drive.Loop.ScreenRect(last.Node.Require("Card")).Center) == last.button);
        list.scrollableArea.ScrollTo(list.scrollableArea.MaxOffset);
        g.Drive.Frame();
        g.Drive.Tap(last.place.name);
        Assert.Equal(4, g.G.step);
        // The tapped deed's own mortgage price must arrive at the machine, which shows that the
        // strip under the finger was the last one.
        Assert.Equal(last.place.hypothecPrice, g.View<MesaBank.Terminal.ScreenMachine>(4).amount);
    }
}

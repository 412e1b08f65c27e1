/*
 * Build creates ten filter buttons and an empty list, and Start paints the group buttons and
 * launches CreateStrips, which fills the list a second later. The strips are built once; a filter
 * only hides, shows and moves them. Two visible nodes double as state: while textLoading is active
 * OnFilter ignores touches, and the active check mark tells which filter is in force. A filter's
 * index k ties everything together, as the same number selects the handler, the check mark and,
 * through GroupOf, the colour group of the board in play.
 */
using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Accounts;

/// <summary>
/// The game screen's third panel of the mortgage operation: every deed of the board that the bank does not
/// hold, by colour group, with a filter per group and one for all. A touch starts the deed's mortgage.
/// </summary>
public sealed class ScreenMortgageStrip : Component
{
    /// <summary>
    /// The index of the last button, after the nine groups at 0 to 8. It has a check mark but no
    /// entry in filterButtons, and it must not be passed to GroupOf, which would turn it into a
    /// group number.
    /// </summary>
    public const int FILTER_ALL = 9;

    public Node contentGameObj = null!;
    public Scroll scrollableArea = null!;
    /// <summary>
    /// Filled group by group, and in catalogue order within a group. ShowAllStrips lays the rows
    /// out in this order.
    /// </summary>
    public readonly List<Strip> strips = new();
    /// <summary>One check mark per filter button: the nine groups, then "all".</summary>
    public readonly List<Node> checks = new();
    /// <summary>The nine group buttons' pictures, painted when the panel opens.</summary>
    public readonly List<Image> filterButtons = new();
    public Label textLoading = null!;
    /// <summary>Shown when a group has no deed left to mortgage.</summary>
    public Label textEmpty = null!;

    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenMortgageStrip");
        var s = root.AddComponent<ScreenMortgageStrip>();
        AccountsUi.PanelTitle(root, "HIPOTECAR UM TÍTULO");

        // Handlers and names run in parallel, and each handler passes its own position to
        // OnFilter. Moving an entry means moving it in both arrays and changing the number in its
        // OnClick method.
        Action[] handlers =
        {
            s.OnClickLightGreen, s.OnClickBrown, s.OnClickBlue, s.OnClickPink, s.OnClickPurple,
            s.OnClickDarkGreen, s.OnClickOrange, s.OnClickYellow, s.OnClickBlack, s.OnClickAll,
        };
        string[] names = { "LightGreen", "Brown", "Blue", "Pink", "Purple", "DarkGreen", "Orange", "Yellow", "Black", "All" };
        float rowTop = h / 2 - AccountsUi.HEADER_BAND - 124;
        const float bw = 124, bh = 88, gap = 10;
        for (int k = 0; k < 10; k++)
        {
            // Five columns of 124 plus a gap of 10, centred on 0: x runs -268, -134, 0, 134, 268.
            // The integer division k / 5 puts buttons 5 to 9 on a second row 98 lower, so k = 7
            // lands at x 0 in that row.
            float x = -2 * (bw + gap) + k % 5 * (bw + gap);
            float y = rowTop - k / 5 * (bh + gap);
            var node = root.CreateChild("Filter" + names[k], x, y, bw, bh);
            var img = node.AddComponent(new Image
            {
                Color = k == FILTER_ALL ? Theme.Secondary : Color4.White, CornerRadius = 18, Shadow = 5,
                OutlineColor = Color4.White.WithAlpha(0.85f), OutlineWidth = 3,
            });
            node.AddComponent(new Button()).OnClick(handlers[k]);
            if (k == FILTER_ALL) Ui.Text(node, "Label", "TODOS", 0, 0, bw - 12, bh - 12, 28, Color4.White, bold: true);
            else s.filterButtons.Add(img);
            // The check mark lies on the button's picture.
            var check = node.CreateChild("Check", bw / 2 - 10, bh / 2 - 10, 40, 40);
            check.AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, Shadow = 3 });
            check.CreateChild("Mark", 0, 0, 40, 40).AddComponent(new Image { Fill = false, Color = Theme.AccentDark, PictureName = IconPictures.Check });
            s.checks.Add(check);
        }

        // The second row is centred 98 below rowTop and reaches 44 further down, so with 18 of
        // space the list begins 160 below rowTop.
        float listTop = rowTop - bh - gap - bh / 2 - 18;
        s.scrollableArea = AccountsUi.List(root, "ScrollableArea", 0, listTop, -h / 2 + 16);
        s.contentGameObj = s.scrollableArea.Content;
        // Halfway between the top of the list and the bottom edge of the panel at -h / 2.
        s.textLoading = Ui.Text(root, "Loading", "Carregando títulos...", 0, (listTop - h / 2) / 2, 600, 60, 30, Theme.OnDarkSoft);
        s.textEmpty = Ui.Text(root, "Empty", "Todos os títulos desta cor já estão hipotecados.", 0, listTop - 140, 600, 100, 30, Theme.OnDarkSoft);
        s.textEmpty.Node.SetActive(false);
        s.ShowCheck(FILTER_ALL);
        return root;
    }

    /// <summary>Whether the board in play is "app"; any other stored value is taken as "2018" here.</summary>
    private static bool IsBoardApp() => (Matches.FindStorage()?.GetTabuleiro() ?? "app") == "app";

    /// <summary>The colour group of filter k (0 to 8) on the board in play.</summary>
    public static ColorPlaceType GroupOf(int k) => (ColorPlaceType)(IsBoardApp() ? k : k + 10);

    public override void Start()
    {
        // The colours wait until Start because GroupOf depends on the board in play. The list
        // holds the nine group buttons only, so "all" keeps its own colour.
        for (int k = 0; k < filterButtons.Count; k++) filterButtons[k].Color = MyUtil.GetPlaceColorByEnum(GroupOf(k));
        StartRoutine(CreateStrips());
        ShowCheck(FILTER_ALL);
    }

    public IEnumerator CreateStrips()
    {
        yield return new WaitSeconds(1);
        var catalogue = MyUtil.GetListPlaces(Matches.Current);
        // The same offset as in GroupOf: the groups are 0 to 8 on "app" and 10 to 18 otherwise. A
        // deed whose group lies outside the range gets no strip.
        int first = IsBoardApp() ? 0 : 10;
        // The highest catalogue slot used, not a count, because the gaps need height too: with
        // slots 0 and 2 filled, the content must reach row 2. It stays -1 when no deed is left.
        int last = -1;
        for (int g = first; g < first + 9; g++)
        {
            for (int j = 0; j < catalogue.Count; j++)
            {
                var place = catalogue[j];
                if ((int)place.colorPlaceEnum != g || PlaceMortgaged(place)) continue;
                // Its catalogue slot: mortgaged deeds leave gaps until a filter is used.
                var strip = Strip.Build(contentGameObj, -AccountsUi.ROW_STEP * j);
                strip.Configure(place, null);
                strips.Add(strip);
                last = Math.Max(last, j);
            }
        }
        scrollableArea.ContentHeight = AccountsUi.ContentFor(last);
        textLoading.Node.SetActive(false);
        textEmpty.Node.SetActive(strips.Count == 0);
    }

    /// <summary>
    /// Deeds are compared by name, so the catalogue's Place need not be the same object as the one
    /// in the mortgage record.
    /// </summary>
    public static bool PlaceMortgaged(Place place)
    {
        foreach (var m in Matches.Current.placesMortgageds)
            if (m.place.name == place.name) return true;
        return false;
    }

    public void ShowOnlyStrips(ColorPlaceType placeColor)
    {
        int n = 0;
        foreach (var s in strips)
        {
            bool shown = s.place.colorPlaceEnum == placeColor;
            s.Node.SetActive(shown);
            // The increment follows the use, so the matching strips close up at rows 0, 1, 2 and n
            // ends as their count. ContentFor takes the last row's index, hence n - 1 below.
            if (shown) s.Node.Y = -AccountsUi.ROW_STEP * n++;
        }
        scrollableArea.ContentHeight = AccountsUi.ContentFor(n - 1);
        // The offset left from a longer list could lie beyond the end of this one.
        scrollableArea.ScrollTo(0);
        textEmpty.Node.SetActive(n == 0);
    }

    /// <summary>
    /// Closes the gaps that CreateStrips left: deeds first placed in slots 0 and 2 come back in
    /// rows 0 and 1.
    /// </summary>
    public void ShowAllStrips()
    {
        for (int i = 0; i < strips.Count; i++)
        {
            strips[i].Node.SetActive(true);
            strips[i].Node.Y = -AccountsUi.ROW_STEP * i;
        }
        scrollableArea.ContentHeight = AccountsUi.ContentFor(strips.Count - 1);
        scrollableArea.ScrollTo(0);
        textEmpty.Node.SetActive(strips.Count == 0);
    }

    private void ShowCheck(int k)
    {
        for (int i = 0; i < checks.Count; i++) checks[i].SetActive(i == k);
    }

    private void OnFilter(int k)
    {
        // During loading the strips do not exist yet, and those built afterwards would appear
        // unfiltered under the chosen check mark. A touch on the filter already in force does
        // nothing, not even a sound.
        if (textLoading.Node.ActiveSelf || checks[k].ActiveSelf) return;
        AccountsUi.Play(SoundEffectTypes.Click1);
        if (k == FILTER_ALL) ShowAllStrips();
        else ShowOnlyStrips(GroupOf(k));
        ShowCheck(k);
    }

    /// <summary>
    /// The numbers are button positions, not group values: on a board other than "app", button 0
    /// selects group 10.
    /// </summary>
    public void OnClickLightGreen() => OnFilter(0);
    public void OnClickBrown() => OnFilter(1);
    public void OnClickBlue() => OnFilter(2);
    public void OnClickPink() => OnFilter(3);
    public void OnClickPurple() => OnFilter(4);
    public void OnClickDarkGreen() => OnFilter(5);
    public void OnClickOrange() => OnFilter(6);
    public void OnClickYellow() => OnFilter(7);
    public void OnClickBlack() => OnFilter(8);
    public void OnClickAll() => OnFilter(FILTER_ALL);
}

/*
 * Tests the popups and the smaller setup screens one at a time: the presentation of the modes, the
 * board choice, the help texts, the starting money editor, the goal, and the logo of the menu. At
 * starts an app with the stubs on a given scene, and Open lays a popup template over it, runs a
 * frame and returns the popup's component. Where the way into a popup matters, the test taps the
 * screen's own button instead. Results are read from the popup's fields, from the static TestMatch
 * store and from the texts on screen.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Setup;

public class SetupPopupTests
{
    /// <summary>
    /// The options have to be given here because they go to the constructor of the app, before any
    /// scene is opened. The main menu needs no opening, as a new app already stands on it.
    /// </summary>
    private static TestApp At(SceneType scene, HeadlessOptions? options = null)
    {
        var app = new TestApp(options);
        SetupStubs.Install(app);
        if (scene != SceneType.MainMenu) SetupStubs.Open(app, scene);
        return app;
    }

    /// <summary>
    /// T has to sit on the root node of the template, because the component is required from the
    /// node that InstantiatePopupCanvas returns.
    /// </summary>
    private static T Open<T>(TestApp app, PopupTemplate? template) where T : Component
    {
        var node = GameLoop.Current!.InstantiatePopupCanvas(template);
        app.Drive.Frame();
        return node.RequireComponent<T>();
    }

    [Fact]
    public void The_presentation_opens_by_itself_and_its_pages_stop_at_both_ends()
    {
        using var app = At(SceneType.ChooseGameMode);
        var p = app.Loop.FindComponents<PopupNewMod>().Single();
        Assert.Equal(p.messages.Count, p.bullets.Count);
        Assert.Equal(4, p.messages.Count);
        Assert.Equal(0, p.index);
        // Called directly on the first page, where going back must leave the index at 0.
        p.OnClickBack();
        Assert.Equal(0, p.index);
        Assert.Equal(p.colorSelected, p.bullets[0].Color);
        // Five taps on four pages: the index goes 0, 1, 2, 3 and the last two taps leave it at 3.
        for (int i = 1; i < 6; i++) app.Drive.Tap("ButtonNext");
        Assert.Equal(3, p.index);
        Assert.True(app.Drive.IsShown("TABULEIROS"));
        // Exactly one bullet carries the selected colour, so the bullet of the page just left must
        // have been set back to normal.
        Assert.Equal(new[] { p.colorNormal, p.colorNormal, p.colorNormal, p.colorSelected }, p.bullets.Select(b => b.Color));
        app.Drive.Tap("ButtonPrevious");
        Assert.Equal(2, p.index);
        Assert.True(app.Drive.IsShown("MODO IMPREVISTOS"));
    }

    [Theory]
    [InlineData("", false, 78)]
    [InlineData("MODO LEILÃO", true, 30)]
    public void A_page_without_a_title_hides_the_title_line_and_moves_the_column_down(string title, bool shown, float inset)
    {
        using var app = At(SceneType.MainMenu);
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().TemplatePopupNewMod);
        var p = node.RequireComponent<PopupNewMod>();
        // The title is replaced before the page is shown. The popup opens on page 0, and
        // OnClickNext then lays out page 1 from this entry.
        p.titles[1] = title;
        app.Drive.Frame();
        p.OnClickNext();
        Assert.Equal(shown, p.textTitle.Node.ActiveSelf);
        // With the title line hidden the column starts 78 from the top instead of 30.
        Assert.Equal(inset, p.verticalLayout.PaddingTop);
    }

    [Fact]
    public void The_board_popup_shows_the_board_a_choice_holds_until_the_modes_are_confirmed_and_closing_keeps_the_old_one()
    {
        using var app = At(SceneType.ChooseGameMode);
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        var storage = TestMatch.Storage;
        app.Drive.Tap("TABULEIRO");
        var board = app.Loop.FindComponents<PopupTabuleiro>().Single();
        Assert.True(board.toggle2018.IsOn);
        Assert.False(board.toggleApp.IsOn);
        // The image on the toggle's parent is enabled only for the chosen board, so it has to
        // follow the toggle.
        Assert.True(board.toggle2018.Node.Parent!.RequireComponent<Image>().Enabled);
        Assert.False(board.toggleApp.Node.Parent!.RequireComponent<Image>().Enabled);

        app.Drive.Tap("Edição app");
        Assert.True(board.toggleApp.IsOn);
        Assert.False(board.toggle2018.IsOn);
        app.Drive.Tap("FECHAR");
        // Closing without ESCOLHER drops the choice, although the toggles had already switched
        // over.
        Assert.Equal("2018", storage.GetTabuleiro());

        app.Drive.Tap("TABULEIRO");
        app.Drive.Tap("Edição app");
        app.Drive.Tap("ESCOLHER");
        // Shown at once, stored with the modes: a saved match resumed from here still reads its own board.
        Assert.True(app.Drive.IsShown("Edição app"));
        Assert.Equal("2018", storage.GetTabuleiro());
        app.Drive.Tap("TABULEIRO");
        Assert.True(app.Loop.FindComponents<PopupTabuleiro>().Single().toggleApp.IsOn);
        app.Drive.Tap("FECHAR");
        app.Drive.Tap("CONFIRMAR");
        Assert.Equal("app", storage.GetTabuleiro());
        // Assert.Same asks for the very same list object, so the places in use must be the deeds
        // of the app board and not merely equal ones.
        Assert.Same(TestMatch.M.Deeds(board2018: false), MyUtil.GetListPlaces(TestMatch.M));
    }

    [Fact]
    public void The_auction_help_explains_the_falling_price()
    {
        using var app = At(SceneType.ChooseGameMode);
        // The presentation opens by itself on this screen and is removed so that the tap reaches
        // the help button.
        foreach (var n in app.Loop.FindAllByTag("PopupLevel1")) n.Destroy();
        app.Drive.Tap("ButtonAuctionHelp");
        Assert.True(app.Drive.IsShown("COMO FUNCIONA?"));
        Assert.Equal(ConfigChooseGameMode.AUCTION_HELP_TEXT, app.Loop.FindComponents<PopupHelp>().Single().textMessage.Text);
        // The help button does not switch the auction on.
        Assert.False(app.Loop.FindComponents<ConfigChooseGameMode>().Single().isAuction);
    }

    /// <summary>
    /// Only digits are kept, and the dots are put in anew: "1.000" loses its dot and gets it back,
    /// and "a1b2" leaves 12. Of twelve digits the first nine remain. A single 0 is shown, but a
    /// second one empties the field.
    /// </summary>
    [Theory]
    // typed, shown
    [InlineData("2558000", "2.558.000")]
    [InlineData("1.000", "1.000")]
    [InlineData("0", "0")]
    [InlineData("00", "")]
    [InlineData("a1b2", "12")]
    [InlineData("123456789", "123.456.789")]
    [InlineData("999999999999", "999.999.999")]
    public void The_amount_shows_with_dots_and_digits_beyond_nine_are_ignored(string typed, string shown)
    {
        using var app = At(SceneType.ChangeInitial);
        app.Drive.Tap("EDITAR VALOR");
        var p = app.Loop.FindComponents<PopupChangeInitialValue>().Single();
        app.Drive.Type(typed);
        Assert.Equal(shown, p.inputInitialValue.Text);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("00")]
    public void An_amount_of_nothing_keeps_the_popup_open_and_changes_nothing(string typed)
    {
        using var app = At(SceneType.ChangeInitial);
        // Registers players with the starting money, so that the check of the balances at the end
        // has something to look at.
        SetupStubs.RegisterGroup();
        app.Drive.Tap("EDITAR VALOR");
        app.Drive.Type(typed);
        app.Drive.Tap("CONFIRMAR");
        // "00" reads as nothing typed and leads on; "0" is refused.
        if (typed == "0")
        {
            Assert.Single(app.Loop.FindComponents<PopupChangeInitialValue>());
            Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));
        }
        else Assert.Equal("Game", SetupStubs.Scene(app));
        // Both ways end with the default amount: the refused "0" stores nothing, and the empty
        // entry keeps what was there.
        Assert.Equal(2558000, TestMatch.Storage.GetInitialMoney());
        Assert.All(TestMatch.M.players, p => Assert.Equal(2558000, p.money));
    }

    [Fact]
    public void Closing_the_editor_stays_on_the_screen_and_the_default_button_restores_the_default()
    {
        using var app = At(SceneType.ChangeInitial);
        var storage = TestMatch.Storage;
        app.Drive.Tap("EDITAR VALOR");
        var p = app.Loop.FindComponents<PopupChangeInitialValue>().Single();
        // Opened from this screen, the editor hides its default button, and the current amount
        // appears as the placeholder of the empty field.
        Assert.False(p.buttonDefult.ActiveSelf);
        Assert.Equal("2.558.000", p.inputInitialPlaceholder.Text);
        app.Drive.Tap("CANCELAR");
        Assert.True(p.Node.IsDestroyed);
        Assert.Equal("ChangeInitialValue", SetupStubs.Scene(app));

        // An amount other than the default is stored first, so that the effect of the default
        // button can be seen.
        storage.SetInitialMoney(500);
        var q = Open<PopupChangeInitialValue>(app, TestServices.Get<ManagerPopup>().templateChangeInitialValue);
        int finished = 0;
        // Config is called once the popup is set up, and another frame is run before its new title
        // is looked for. The callback counts how often the popup reports that it is finished.
        q.Config(true, "Novo valor", () => finished++);
        app.Drive.Frame();
        Assert.True(app.Drive.IsShown("Novo valor"));
        app.Drive.Type("77");
        app.Drive.Tap("ButtonDefault");
        // The default button stores the default amount at once and throws away the typed 77, but
        // it does not count as finishing, so the callback has not run.
        Assert.Equal(2558000, storage.GetInitialMoney());
        Assert.Equal("", q.inputInitialValue.Text);
        Assert.Equal("2.558.000", q.inputInitialPlaceholder.Text);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_new_amount_outside_the_starting_money_screen_leaves_the_balances_alone()
    {
        // The same popup confirmed on the starting money screen sets the balances too. On the game
        // screen it may change only the stored amount, so that a running match keeps its money.
        using var app = At(SceneType.Game);
        SetupStubs.RegisterGroup();
        var p = Open<PopupChangeInitialValue>(app, TestServices.Get<ManagerPopup>().templateChangeInitialValue);
        app.Drive.Type("1000");
        app.Drive.Tap("CONFIRMAR");
        Assert.Equal(1000, TestMatch.Storage.GetInitialMoney());
        Assert.All(TestMatch.M.players, pl => Assert.Equal(2558000, pl.money));
        Assert.True(p.Node.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void The_goal_is_drawn_from_the_injected_random_source_and_shown_again_by_the_goal_popup(int drawn)
    {
        // The goal is drawn while the scene opens, so the fixed random source has to be in place
        // when the app is created.
        using var app = At(SceneType.Goal, new HeadlessOptions { Random = new FixedRandom(drawn) });
        Assert.Equal(drawn, TestMatch.M.goalId);
        Assert.True(app.Drive.IsShown(MyUtil.GOALS[drawn]));
        // The drawn number also goes to the log, which lets a draw be traced afterwards.
        Assert.Contains(app.Host.Log.Lines, l => l.Contains("random: " + drawn));

        var goal = Open<PopupGoal>(app, TestServices.Get<ManagerPopup>().TemplatePopupGoal);
        Assert.Equal(MyUtil.GOALS[drawn], goal.goalText.Text);
        Assert.Equal("PopupLevel1", goal.Node.Tag);
        app.Drive.Tap("FECHAR");
        Assert.True(goal.Node.IsDestroyed);
    }

    [Fact]
    public void Choosing_no_cards_clears_the_flag_of_an_earlier_match()
    {
        using var app = At(SceneType.ChooseCardMode);
        // Set to true as if left over from an earlier match, so the false below can only come from
        // the tap.
        TestMatch.M.playWithCards = true;
        app.Drive.Tap("SEM CARTÕES");
        Assert.False(TestMatch.M.playWithCards);
        Assert.Equal("RegisterPlayers", SetupStubs.Scene(app));
    }

    [Theory]
    [InlineData(nameof(ManagerPopup.templatePopupHelpBiggerFixed))]
    [InlineData(nameof(ManagerPopup.templatePopupHelpCard))]
    public void The_long_help_scrolls_and_none_of_its_text_is_shrunk_or_cut(string field)
    {
        using var app = At(SceneType.Game);
        // Attribute arguments must be constants, so the rows carry the field's name and the
        // template is fetched by reflection. Using nameof makes a renamed field break the build
        // instead of the test run.
        var template = (PopupTemplate)typeof(ManagerPopup).GetField(field)!.GetValue(TestServices.Find<ManagerPopup>())!;
        var help = Open<PopupHelpScroll>(app, template);
        var scroll = help.scroll;
        // The content has to be taller than its window, or the scrolling checked below would have
        // nothing to move.
        Assert.True(scroll.MaxOffset > 0);
        var texts = scroll.Content.GetComponentsInChildren<Label>();
        Assert.All(texts, l =>
        {
            Assert.True(l.FontSize >= 22);
            // The label must be at least as high as its text needs when wrapped to its width. The
            // 0.01 absorbs float rounding, and the text is passed along so that a failure names
            // the label.
            Assert.True(l.Node.Height >= SetupUi.TextHeight(l.Text, l.FontSize, l.Node.Width) - 0.01f, l.Text);
        });
        // Every part of the content fits inside the scrolled height.
        float bottom = texts.Max(l => -(l.Node.Y - l.Node.Height / 2));
        Assert.True(scroll.MeasureContent() >= bottom);
        // A turn far larger than the content, so the offset has to stop at MaxOffset and not run
        // past the end.
        app.Drive.Wheel(-100, app.Loop.ScreenRect(scroll.Node).Center);
        app.Drive.Frame();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        app.Drive.Tap("FECHAR");
        Assert.True(help.Node.IsDestroyed);
    }

    [Fact]
    public void The_card_help_names_the_desktop_keys_and_their_colours()
    {
        using var app = At(SceneType.Game);
        Open<PopupHelpCard>(app, TestServices.Get<ManagerPopup>().templatePopupHelpCard);
        var shown = app.Drive.VisibleTexts();
        // The number and the colour are looked for as whole texts of their own, while the sentence
        // about virtual cards below only has to occur inside a longer text.
        foreach (var (key, colour) in new[] { ("1", "roxo"), ("2", "azul"), ("3", "verde"), ("4", "amarelo"), ("5", "vermelho"), ("6", "cinza") })
        {
            Assert.Contains(key, shown);
            Assert.Contains(colour, shown);
        }
        Assert.Contains(shown, t => t.Contains("cartões virtuais"));
    }

    [Fact]
    public void The_logo_of_the_main_menu_leaves_and_enters_by_its_animations()
    {
        using var app = At(SceneType.MainMenu);
        var logo = app.Loop.FindByTag("LogoGame")!;
        var animator = logo.RequireComponent<Animator>();
        // Gives the entering animation time to finish, so the logo starts out fully visible.
        app.Drive.Seconds(1);
        Assert.Equal(1, logo.Alpha, 2);
        MyUtil.AnimateLogo(false);
        // The state changes as soon as AnimateLogo is called, but the opacity follows over time,
        // which is why it is checked only a second later.
        Assert.Equal("LogoGameLeaving", animator.CurrentState);
        app.Drive.Seconds(1);
        Assert.Equal(0, logo.Alpha, 2);
        MyUtil.AnimateLogo(true);
        Assert.Equal("LogoGameEntering", animator.CurrentState);
        app.Drive.Seconds(1);
        Assert.Equal(1, logo.Alpha, 2);
    }
}

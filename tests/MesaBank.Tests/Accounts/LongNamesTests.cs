using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Accounts;

/// <summary>
/// Six players with names of the full sixteen characters, on every view where a name meets an amount, a
/// colour dot or a button: nothing drawn runs into anything else.
/// </summary>
public class LongNamesTests
{
    public static readonly (string, ColorPinType, long)[] Six =
    {
        ("Guilherme Macedo", ColorPinType.Red, 12_345_678), ("Constantinopolis", ColorPinType.Blue, 98_765_432),
        ("Maria Eduarda Sá", ColorPinType.Green, 1_250_000), ("Wagner Wanderley", ColorPinType.Yellow, 2_558_000),
        ("Bernardo Queiroz", ColorPinType.Purple, 100_000_000), ("João Pedro Muniz", ColorPinType.Grey, 0),
    };

    private static HeadlessOptions Display(int height) => new() { Width = 720, Height = height };

    /// <summary>The worst case: six names of sixteen of one of the widest letters, and large balances.</summary>
    public static (string, ColorPinType, long)[] Widest(string letter) =>
        Enumerable.Range(0, 6).Select(i => (WidestName(letter, i), (ColorPinType)i, 99_999_999L * (i + 1))).ToArray();

    /// <summary>
    /// The i-th of six different names of sixteen wide letters (two players may not share a name): one of the
    /// letter, then the same with one letter swapped for another of the widest, each in its own place.
    /// </summary>
    public static string WidestName(string letter, int i)
    {
        var name = new string(letter[0], 16).ToCharArray();
        if (i > 0) name[16 - i] = letter[0] == 'M' ? 'W' : 'M';
        return new string(name);
    }

    public static TheoryData<string> Letters() => new() { "W", "Ã", "Ç", "M" };

    [Theory]
    [MemberData(nameof(Letters))]
    public void The_widest_names_on_the_balances_the_final_balance_and_the_ranking(string letter)
    {
        using var g = new AccountsGame(Display(1280), true, "app", Widest(letter));
        FontWidths.Use(g.App);
        g.Drive.Tap("SALDOS");
        g.Drive.Frame();
        Drawn.AssertNothingRunsTogether(g.App);
        Drawn.AssertOnDisplay(g.App);
        g.Drive.Tap("GRÁFICO");
        g.Drive.Frames(2);
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("VOLTAR");
        g.Drive.Tap("OK");

        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frames(2);
        Drawn.AssertNothingRunsTogether(g.App);
    }

    [Theory]
    [MemberData(nameof(Letters))]
    public void The_widest_names_on_the_transfer_receipt_the_statement_and_the_history(string letter)
    {
        using var g = new AccountsGame(false, "app", Widest(letter));
        FontWidths.Use(g.App);
        TransferReceiptThenStatement(g);
        // From the statement to its machine and to the menu.
        for (int i = 0; i < 2; i++)
        {
            g.Drive.Tap("ButtonBack");
            g.Settle();
        }
        g.Drive.Tap("HISTÓRICO");
        g.Drive.Seconds(1.2f);
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("ButtonBack");
        g.Settle();
        g.Drive.Tap("DESFAZER");
        g.Drive.Frame();
        Drawn.AssertNothingRunsTogether(g.App);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(960)]
    public void The_balances_the_final_balance_and_the_ranking(int height)
    {
        using var g = new AccountsGame(Display(height), true, "app", Six);
        g.Drive.Tap("SALDOS");
        g.Drive.Frame();
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("OK");

        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        Drawn.AssertNothingRunsTogether(g.App);
        var panel = g.View<MesaBank.Accounts.ScreenGameOver>(2);
        g.TapNode(panel.playerFinalBalance[0].Node.Require("ButtonPlus"));
        g.Settle();
        g.TypeAmount("99999999999");
        Drawn.AssertNothingRunsTogether(g.App);

        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frames(2);
        Drawn.AssertNothingRunsTogether(g.App);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(960)]
    public void Leaving_the_match_the_balances_and_the_ranking_with_those_who_left(int height)
    {
        using var g = new AccountsGame(Display(height), false, "app", Six);
        TestMatch.Session.Storage!.SetSalary(999_999_999);
        g.G.ShowSalary();
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("FALÊNCIA");
        g.Settle();
        g.Identify(ColorPinType.Purple);
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("A UM JOGADOR");
        g.Settle();
        g.Identify(ColorPinType.Yellow);
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("SAIR");
        g.Settle();
        BalancesFinalAndRanking(g, () => Drawn.AssertNothingRunsTogether(g.App));
    }

    /// <summary>SALDOS, then the final balance, then the ranking, with <paramref name="check"/> on each.</summary>
    private static void BalancesFinalAndRanking(AccountsGame g, Action check)
    {
        g.Drive.Tap("SALDOS");
        g.Drive.Frame();
        check();
        g.Drive.Tap("OK");
        g.Drive.Tap("BALANÇO FINAL");
        g.Settle();
        check();
        g.Drive.Tap("FINALIZAR JOGO");
        g.Drive.Tap("ButtonYes");
        g.Drive.Frames(2);
        check();
    }

    /// <summary>Blue pays yellow: the receipt is checked, then blue's statement.</summary>
    private static void TransferReceiptThenStatement(AccountsGame g)
    {
        g.Drive.Tap("PAGAR JOGADOR");
        g.Settle();
        g.TypeAmount("1234567");
        g.Drive.Tap("OK");
        g.Drive.Frame();
        g.Identify(ColorPinType.Blue);
        g.Settle();
        g.Drive.Tap("OK");
        g.Drive.Frame();
        g.Identify(ColorPinType.Yellow);
        g.Drive.Seconds(2.6f);
        Drawn.AssertNothingRunsTogether(g.App);
        g.Drive.Tap("CONCLUIR");
        g.Settle();

        g.Drive.Tap("EXTRATO");
        g.Settle();
        g.IdentifyOnBalanceMachine(ColorPinType.Blue);
        g.Drive.Seconds(2);
        Drawn.AssertNothingRunsTogether(g.App);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_transfer_receipt_and_the_statement(bool withCards)
    {
        using var g = new AccountsGame(withCards, Six);
        TransferReceiptThenStatement(g);
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(960)]
    public void Registration_with_the_help_button_and_the_receipt(int height)
    {
        using var app = RegistrationDriver.Open(true, options: Display(height));
        var d = app.Drive;
        foreach (var (name, color, _) in Six.Take(4))
        {
            RegistrationDriver.EnterName(d, name);
            d.Frame();
            Drawn.AssertNothingRunsTogether(app, within: app.Loop.ScreenRect(RegistrationDriver.Popup.stepMachine1));
            RegistrationDriver.Show(d, color, Identify.Key);
            RegistrationDriver.Printed(d);
            Drawn.AssertNothingRunsTogether(app, within: app.Loop.ScreenRect(RegistrationDriver.Popup.paper));
            d.Tap("REGISTRAR OUTRO");
            d.Seconds(2 * StepName.SLIDE_SECONDS + 0.3f);
        }
    }

    /// <summary>The widest names in the registered chips and on the receipt's list: each on one line, inside its chip, on the display.</summary>
    [Theory]
    [MemberData(nameof(Letters))]
    public void The_widest_names_in_the_registered_chips_and_the_receipt(string letter)
    {
        using var app = RegistrationDriver.Open(true);
        var d = app.Drive;
        foreach (var (name, color, _) in Widest(letter).Take(5))
        {
            RegistrationDriver.EnterName(d, name);
            d.Frame();
            RegistrationDriver.Show(d, color, Identify.Key);
            RegistrationDriver.Printed(d);
            Drawn.AssertNothingRunsTogether(app, within: app.Loop.ScreenRect(RegistrationDriver.Popup.paper));
            d.Tap("REGISTRAR OUTRO");
            d.Seconds(2 * StepName.SLIDE_SECONDS + 0.3f);
        }
        var chips = RegistrationDriver.Popup.registeredSoFar;
        Drawn.AssertNothingRunsTogether(app, within: app.Loop.ScreenRect(chips));
        foreach (var chip in chips.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Player", StringComparison.Ordinal)))
        {
            var box = app.Loop.ScreenRect(chip);
            var name = chip.Require("Name").RequireComponent<Label>();
            Assert.EndsWith("…", name.Text);
            Assert.True(box.X >= 0 && box.Right <= GameLoop.ReferenceWidth, $"{chip.Name} {box} leaves the display");
            foreach (var c in app.Host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text && c.Text == name.Text && Drawn.Overlap(c.Rect, box)))
                Assert.True(c.Rect.X >= box.X && c.Rect.Right <= box.Right + 1, $"'{c.Text}' {c.Rect} leaves its chip {box}");
        }
    }

    /// <summary>Names whose last word is one letter, where a wrap would leave it alone on a line.</summary>
    public static readonly (string, ColorPinType, long)[] ShortLastWords =
    {
        ("João Guilherme P", ColorPinType.Red, 12_345_678_901), ("Vovó Conceição 1", ColorPinType.Blue, 98_765_432),
        ("Maria Eduarda Sá", ColorPinType.Green, 1_250_000), ("WWWWWWWWWWWWWW W", ColorPinType.Yellow, 2_558_000),
        ("Bernardo Queiroz", ColorPinType.Purple, 100_000_000), ("MMMMMMMMMMMMM MM", ColorPinType.Grey, 0),
    };

    [Fact]
    public void No_name_leaves_one_letter_alone_on_a_line()
    {
        using var g = new AccountsGame(Display(1280), false, "app", ShortLastWords);
        Drawn.AssertNoOrphans(g.App);
        BalancesFinalAndRanking(g, () => Drawn.AssertNoOrphans(g.App));
    }

    [Theory]
    [MemberData(nameof(Letters))]
    public void The_offer_to_resume_a_match_of_the_widest_names(string letter)
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 12, 24), Widest(letter));
        using var app = first.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Frame();
        Assert.Single(app.Loop.FindComponents<PopupSavedGameFound>());
        Drawn.AssertNothingRunsTogether(app);
        Drawn.AssertOnDisplay(app);
    }

    /// <summary>Six of the widest names on the auction's buttons: each on one line across its button.</summary>
    [Fact]
    public void The_widest_names_on_the_auction_buttons()
    {
        using var app = new TestApp();
        MatchSetup.Players(true, Widest("W"));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Auction);
        var d = app.Drive;
        d.Frames(2);
        d.Tap("ButtonAmount1");
        d.Seconds(1.1f);
        d.Tap("ButtonNext2");
        d.Seconds(1.1f);
        var auction = TestServices.Get<MesaBank.Auction.ConfigAuction>();
        for (int b = 0; b < 6; b++)
        {
            d.Tap("OK");
            d.TapAt(app.Loop.ScreenRect(auction.buttonList[b].Node).Center);
            if (b < 5) d.Tap("ButtonNext");
        }
        foreach (var name in auction.buttonNames)
        {
            Assert.EndsWith("…", name.Text);
            Assert.False(name.Wrap);
        }
        Drawn.AssertNothingRunsTogether(app, within: app.Loop.ScreenRect(auction.buttonList[0].Node.Parent!));
    }

    [Fact]
    public void The_offer_to_resume_the_saved_match()
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 12, 24), Six);
        using var app = first.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Frame();
        Assert.True(app.Loop.FindComponents<PopupSavedGameFound>().Count == 1, string.Join(" | ", app.Drive.VisibleTexts()));
        Drawn.AssertNothingRunsTogether(app);
    }
}

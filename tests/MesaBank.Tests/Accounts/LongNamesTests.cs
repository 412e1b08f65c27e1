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
        ManagerStorage.Instance!.SetSalary(999_999_999);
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
        g.Drive.Tap("SALDOS");
        g.Drive.Frame();
        Drawn.AssertNothingRunsTogether(g.App);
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
    [InlineData(false)]
    [InlineData(true)]
    public void The_transfer_receipt_and_the_statement(bool withCards)
    {
        using var g = new AccountsGame(withCards, Six);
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

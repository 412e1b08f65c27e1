/*
 * Plays a payment to the bank in the full app and checks that the logo leaves when the card
 * machine slides in and returns when it slides out, whether the payment is completed or abandoned.
 * Both the shared flag MyUtil.isLogoIn and the logo's animation and opacity are checked.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Tests.Support;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

/// <summary>The game screen's logo and the card machine panels, driven as players would.</summary>
public class MachineCheckerFlowTests
{
    /// <summary>
    /// The slide has to end and the checker, which looks only at intervals, has to look once more;
    /// the last tenth is margin.
    /// </summary>
    private static void Settle(Driver drive) => drive.Seconds(ManagerGame.SLIDE_SECONDS + MachineChecker.CHECK_SECONDS + 0.1f);

    [Theory]
    [InlineData("CONCLUIR")]
    [InlineData("ButtonBack")]
    public void The_logo_leaves_while_the_card_machine_is_in_view_and_comes_back_when_it_slides_away(string leaveBy)
    {
        using var app = new TestApp();
        var players = MatchSetup.Players(true, ("Ana", ColorPinType.Red, 500000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        var drive = app.Drive;
        drive.Frames(2);
        drive.Tap("COMEÇAR");
        var logo = app.Loop.FindByTag("LogoGame")!;
        var animator = logo.RequireComponent<Animator>();

        drive.Tap("PAGAR AO BANCO");
        Settle(drive);
        // The keypad is no machine: the logo stays.
        Assert.True(MyUtil.isLogoIn);
        foreach (var d in "5000") drive.Tap(d.ToString());
        drive.Tap("OK");
        Settle(drive);
        Assert.Equal(3, TestServices.Get<ManagerGame>().step);
        Assert.False(MyUtil.isLogoIn);
        Assert.Equal("LogoGameLeaving", animator.CurrentState);
        Assert.Equal(0f, logo.Alpha, 1e-3f);

        if (leaveBy == "CONCLUIR")
        {
            MatchSetup.LayCard(drive, ColorPinType.Red);
            drive.Seconds(2.6f);
        }
        drive.Tap(leaveBy);
        Settle(drive);
        // Completing the payment returns to the first step, while going back returns only to the
        // keypad.
        Assert.Equal(leaveBy == "CONCLUIR" ? 1 : 2, TestServices.Get<ManagerGame>().step);
        Assert.True(MyUtil.isLogoIn);
        Assert.Equal("LogoGameEntering", animator.CurrentState);
        Assert.Equal(1f, logo.Alpha, 1e-3f);
        Assert.Equal(0, app.Loop.ErrorCount);
        // 500000 less the 5000 typed; only the completed payment is checked for money.
        if (leaveBy == "CONCLUIR") Assert.Equal(495000, players[0].money);
    }
}

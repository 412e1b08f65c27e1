/*
 * Ties the accounts screens to the loop: pictures go into the shared library under their names,
 * and builder methods into the loop's template registry under theirs. The builders are handed over
 * as delegates, so registering creates no screen.
 */
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Accounts;

/// <summary>Registers the scenes and popup templates of balances, statements, mortgage lists and the end of the game.</summary>
public static class AccountsModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        AccountsPictures.Register();
        // The key is the member's name as text, here "TemplatePopupPlayerBalances", so renaming
        // that member changes the key that a lookup by text must use.
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupPlayerBalances), PopupPlayerBalances.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateBalanceMachine), ScreenBalanceMachine.Build, isMachine: true);
        loop.Templates().Register(nameof(ManagerPopup.TemplateBalance), ScreenBalance.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateMortgage), ScreenMortgage.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateMortgageStrip), ScreenMortgageStrip.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplateScreenGameOver), ScreenGameOver.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupGameOver), PopupGameOver.Build);
        loop.Templates().Register(Table.ManagerGame.TEMPLATE_HISTORY, ScreenHistory.Build);
        loop.Templates().Register(PopupBalanceChart.TEMPLATE, PopupBalanceChart.Build);
        loop.Templates().Register(PopupGoalWinner.TEMPLATE, PopupGoalWinner.Build);
    }
}

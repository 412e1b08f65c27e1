using MesaBank.App;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Accounts;

/// <summary>Registers the scenes and popup templates of balances, statements, mortgage lists and the end of the game.</summary>
public static class AccountsModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        AccountsPictures.Register();
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupPlayerBalances), PopupPlayerBalances.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateBalanceMachine), ScreenBalanceMachine.Build, isMachine: true);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateBalance), ScreenBalance.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateMortgage), ScreenMortgage.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateMortgageStrip), ScreenMortgageStrip.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplateScreenGameOver), ScreenGameOver.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupGameOver), PopupGameOver.Build);
        PopupTemplates.Register(Table.ManagerGame.TEMPLATE_HISTORY, ScreenHistory.Build);
        PopupTemplates.Register(PopupBalanceChart.TEMPLATE, PopupBalanceChart.Build);
        PopupTemplates.Register(PopupGoalWinner.TEMPLATE, PopupGoalWinner.Build);
    }
}

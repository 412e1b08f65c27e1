using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Terminal;

namespace MesaBank.Table;

/// <summary>A player's statement panel, configured with its player when it opens.</summary>
public interface IStatementView
{
    void Configure(Player player);
}

/// <summary>The final-balance panel: the keypad's amount goes to one of its rows.</summary>
public interface IFinalBalanceView
{
    void UpdateBalance(int indice, long value);
}

/// <summary>The balance card machine, whose reading starts again when the players step back to it.</summary>
public interface IBalanceMachine
{
    void StartRead();
}

// The accounts operations of the menu: mortgages, balances, statements and the final balance.
public sealed partial class ManagerGame
{
    public void OnClickMortage()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        PlacePopup(Loop.Popups()?.TemplateMortgage, 2);
        Open(2);
        isPayingPlayer = false;
    }

    public void OnClickFinalBalance()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        PlacePopup(Loop.Popups()?.TemplateScreenGameOver, 2);
        Open(2);
        isPayingPlayer = false;
    }

    /// <summary>The statement: a player lays his card on the balance machine and sees his lines.</summary>
    public void OnClickStatement()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        var template = Loop.Popups()?.TemplateBalanceMachine ?? throw new ErroException("ManagerGame", "Tela inexistente");
        var view = Loop.InstantiatePopupCanvas(template);
        Place(view, 2);
        Open(2);
        isPayingPlayer = false;
    }

    public void OnClickBalance()
    {
        Play(SoundEffectTypes.Click1);
        var t = Loop.Popups()?.TemplatePopupPlayerBalances;
        if (t != null) balancesPopup = Loop.InstantiatePopupCanvas(t);
    }

    public void CreateMortagePopup()
    {
        if (!FromPanel2()) return;
        ClearStep(3);
        PlacePopup(Loop.Popups()?.TemplateMortgageStrip, 3);
        Open(3);
    }

    /// <summary>
    /// Whether the second panel is still the players' step: once they went back to the menu it slides away,
    /// and a card read or a button touched on it during the slide opens nothing.
    /// </summary>
    private bool FromPanel2() => step == 2;

    public void CreateMachinePopup(ActionType actionType, Place place, Player? player)
    {
        long amount = actionType == ActionType.MortgageWithdraw ? Bank.RetrievalPrice(place.hypothecPrice) : place.hypothecPrice;
        // A mortgage record read back from the saved match names a copy of its owner: the machine must
        // charge the player in the match.
        if (player != null) player = Matches.Current.players.Find(p => p.id == player.id) ?? player;
        int k;
        if (popupStep3 == null || popupStep3.IsDestroyed) k = 3;
        else if (popupStep4 == null || popupStep4.IsDestroyed) k = 4;
        else return;
        ClearStep(k);
        var machine = PlaceMachine(k);
        machine.Configure(actionType, player, amount, p =>
        {
            ReturnToMenu();
            if (actionType == ActionType.MortgageWithdraw) Bank.CompleteRetrieve(Matches.Current, p, place);
            else Bank.CompleteMortgage(Matches.Current, p, place);
        }, () => ReturnToMenu(), null, true);
        Open(k);
    }

    public void CreateBalancePopup(Player player)
    {
        if (!FromPanel2()) return;
        ClearStep(3);
        var view = PlacePopup(Loop.Popups()?.TemplateBalance, 3);
        view.GetComponent<IStatementView>()?.Configure(player);
        Open(3);
    }

    public void CreateFinalBalanceInput(bool isPlus, int indice)
    {
        if (!FromPanel2()) return;
        ClearStep(3);
        OpenKeypad(3, v =>
        {
            var panel = popupStep2?.GetComponent<IFinalBalanceView>();
            if (panel == null || popupStep2!.IsDestroyed) return;
            panel.UpdateBalance(indice, isPlus ? v : -v);
            SlideTo(2, -720, () => ClearStep(3));
            step = 2;
        });
        Open(3);
    }

    /// <summary>Stepping back from a statement to the balance machine starts its reading again.</summary>
    private void RestartBalanceMachine()
    {
        var machine = popupStep2?.GetComponent<IBalanceMachine>();
        if (machine == null || popupStep2!.IsDestroyed) return;
        Loop.Log.Info("OnClickBack - StartRead");
        machine.StartRead();
    }
}

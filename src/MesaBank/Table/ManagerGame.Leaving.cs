using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Terminal;

namespace MesaBank.Table;

// The salary in one touch, and a player leaving the match: who leaves, to whom he owes, the question, then
// the bank's one call. The rules and the refusals are the core's.
public sealed partial class ManagerGame
{
    public const string LAST_STANDING_TITLE = "FIM DA PARTIDA?";

    /// <summary>The question or notice of a bankruptcy while it is open.</summary>
    public Node? leavingPopup;

    /// <summary>The salary tile's label names the amount the group set.</summary>
    public static string SalaryText(long salary) => "SALÁRIO $" + MyUtil.FormatTextMoney(salary);

    /// <summary>The tile shows the salary as the group set it last.</summary>
    public void ShowSalary()
    {
        if (Matches.FindStorage() is { } storage && tweenMain?.Find("Menu/ButtonSalary/Label")?.GetComponent<Label>() is { } label)
            label.Text = SalaryText(storage.GetSalary());
    }

    public void OnClickSalary()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        long salary = Matches.Storage.GetSalary();
        var machine = PlaceMachine(2);
        // The bank's salary call checks and applies it whole; the machine only identifies and prints.
        machine.coreApplies = true;
        machine.Configure(ActionType.Deposit, null, salary, p =>
        {
            ReturnToMenu();
            Bank.ReceiveSalary(Matches.Current, p, salary);
        }, () => ReturnToMenu(), null, true);
        Open(2);
        isPayingPlayer = false;
    }

    public void OnClickBankruptcy()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding || leavingPopup is { IsDestroyed: false }) return;
        ClearPopups();
        isPayingPlayer = false;
        if (Matches.Current.bankruptcies.Standing().Count < 2)
        {
            Notice("FALÊNCIA", Bank.LAST_STANDING);
            return;
        }
        var machine = PlaceMachine(2);
        machine.ConfigureIdentify("FALÊNCIA:", "QUEM SAI?", debtor => AskCreditor(debtor), () => ReturnToMenu());
        Open(2);
    }

    /// <summary>FALÊNCIA on the no-money receipt: the player is known, the creditor is asked.</summary>
    public void BankruptFromReceipt(Player debtor)
    {
        popupStep3?.GetComponent<ScreenMachine>()?.StopReading();
        // The receipt is answered: should the question be closed, the back arrow is the way out.
        buttonBack.SetActive(true);
        AskCreditor(debtor);
    }

    private void AskCreditor(Player debtor)
    {
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        leavingPopup = popup;
        popup.RequireComponent<PopupMessageTitle>().WithAnswers("A UM JOGADOR", "AO BANCO").ConfigurePopup(
            "A QUEM " + debtor.name.ToUpperInvariant() + " DEVE?",
            debtor.name + " sai da partida devendo ao banco ou a outro jogador?",
            () =>
            {
                popup.Destroy();
                AskLeaving(debtor, null);
            },
            () =>
            {
                popup.Destroy();
                IdentifyCreditor(debtor);
            });
    }

    private void IdentifyCreditor(Player debtor)
    {
        ClearStep(3);
        var machine = PlaceMachine(3);
        string again = Matches.Current.playWithCards ? "Encoste o cartão de quem vai receber" : "Escolha a cor de quem vai receber";
        machine.ConfigureIdentify("CREDOR:", "QUEM RECEBE?", creditor => AskLeaving(debtor, creditor),
            () => ReturnToMenu(), debtor, "Esse é quem está saindo.", again);
        Open(3);
    }

    private void AskLeaving(Player debtor, Player? creditor)
    {
        // The machine may have been read after the question opened: the core says whether it may happen.
        if (Bank.BankruptcyRefusal(Matches.Current, debtor, creditor) is { } why)
        {
            ReturnToMenu();
            Notice("FALÊNCIA", why);
            return;
        }
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        leavingPopup = popup;
        popup.RequireComponent<PopupMessageTitle>().WithVerb("SAIR").ConfigurePopup(
            "FALÊNCIA",
            debtor.name + " sai da partida?\n" + Bank.BankruptcyConsequence(Matches.Current, debtor, creditor),
            () =>
            {
                popup.Destroy();
                if (Bank.BankruptcyRefusal(Matches.Current, debtor, creditor) != null) return;
                ReturnToMenu();
                Bank.DeclareBankruptcy(Matches.Current, debtor, creditor);
                Play(SoundEffectTypes.LoseMoney);
                OfferFinish();
            },
            () =>
            {
                popup.Destroy();
                ReturnToMenu();
            });
    }

    /// <summary>The last player left standing is offered the end of the match.</summary>
    public void OfferFinish()
    {
        var last = Bank.LastStanding(Matches.Current);
        if (last == null) return;
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        leavingPopup = popup;
        popup.RequireComponent<PopupMessageTitle>().WithVerb("FINALIZAR", "CONTINUAR").ConfigurePopup(
            LAST_STANDING_TITLE,
            "Só " + last.name + " continua na partida. FINALIZAR abre o balanço final.",
            () =>
            {
                popup.Destroy();
                // The menu may still be sliding back from the leaving: the final balance opens once it stands.
                StartRoutine(WhenStill(OnClickFinalBalance));
            },
            popup.Destroy);
    }

    private System.Collections.IEnumerator WhenStill(Action then)
    {
        yield return new WaitUntil(() => !IsSliding);
        then();
    }

    private void Notice(string title, string text)
    {
        var help = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupHelp);
        leavingPopup = help;
        help.RequireComponent<PopupHelp>().Configure(title, text);
    }
}

namespace MesaBank.Core;

// The salary and a player leaving the match: each one call that checks, applies, writes the lines, records
// the history and saves.
public static partial class Bank
{
    public const string LAST_STANDING = "Só resta um jogador na partida: ele não tem a quem pagar.";

    private static bool InMatch(Player p) => MyUtil.players.Exists(x => x.id == p.id);

    /// <summary>Why the player may not receive the salary now; none when he may.</summary>
    public static string? SalaryRefusal(Player player, long amount)
    {
        if (!InMatch(player)) return "Esse jogador não está na partida.";
        if (Bankruptcies.HasLeft(player)) return Bankruptcies.LeftText(player);
        if (amount <= 0) return "O salário precisa ser maior que zero.";
        if (WouldOverflow(ActionType.Deposit, player, amount)) return TOO_LARGE;
        return null;
    }

    /// <summary>The salary from the bank: a receipt from the bank in his statement and in the history, then the save.</summary>
    public static SaveResult ReceiveSalary(Player player, long amount)
    {
        if (SalaryRefusal(player, amount) is { } why) throw new ErroException("Bank", why);
        player.money += amount;
        Statements.Append(player, TransactionType.ReceiveBank, amount);
        MatchHistory.Record(HistoryKind.Salary, player, amount);
        return Save();
    }

    /// <summary>Why the debtor may not leave to that creditor (null for the bank) now; none when he may.</summary>
    public static string? BankruptcyRefusal(Player debtor, Player? creditor)
    {
        if (!InMatch(debtor)) return "Esse jogador não está na partida.";
        if (Bankruptcies.HasLeft(debtor)) return Bankruptcies.LeftText(debtor);
        if (Bankruptcies.Standing().Count < 2) return LAST_STANDING;
        if (creditor == null) return null;
        if (!InMatch(creditor)) return "Esse jogador não está na partida.";
        if (creditor.id == debtor.id) return "Quem sai da partida não pode receber o próprio saldo.";
        if (Bankruptcies.HasLeft(creditor)) return Bankruptcies.LeftText(creditor);
        if (Overflows(creditor.money, debtor.money, out _)) return TOO_LARGE;
        return null;
    }

    private static List<int> MortgagesOf(Player p)
    {
        var found = new List<int>();
        for (int i = 0; i < MyUtil.placesMortgageds.Count; i++)
            if (MyUtil.placesMortgageds[i].owner.id == p.id) found.Add(i);
        return found;
    }

    /// <summary>The consequence in one line: "$120.000 e 2 títulos hipotecados vão para Bruno."</summary>
    public static string BankruptcyConsequence(Player debtor, Player? creditor)
    {
        int deeds = MortgagesOf(debtor).Count;
        string what = "$" + MyUtil.FormatTextMoney(debtor.money)
            + (deeds == 0 ? "" : deeds == 1 ? " e 1 título hipotecado" : " e " + deeds + " títulos hipotecados");
        return what + (deeds == 0 ? " vai para " : " vão para ") + (creditor == null ? "o banco." : creditor.name + ".");
    }

    /// <summary>
    /// The debtor leaves the match: his whole balance goes to the creditor as the lines of a payment (to the
    /// bank when <paramref name="creditor"/> is null), his mortgaged deeds go back to the bank or to the
    /// creditor's name, and from then on no machine accepts him.
    /// </summary>
    public static SaveResult DeclareBankruptcy(Player debtor, Player? creditor)
    {
        if (BankruptcyRefusal(debtor, creditor) is { } why) throw new ErroException("Bank", why);
        long amount = debtor.money;
        var indices = MortgagesOf(debtor);
        var deeds = indices.Select(i => new MovedDeed(i, MyUtil.placesMortgageds[i].place.name)).ToList();
        debtor.money = 0;
        if (creditor == null)
        {
            Statements.Append(debtor, TransactionType.PayBank, amount);
            for (int k = indices.Count - 1; k >= 0; k--) MyUtil.placesMortgageds.RemoveAt(indices[k]);
        }
        else
        {
            creditor.money += amount;
            Statements.Append(debtor, TransactionType.PayPlayer, amount, creditor);
            Statements.Append(creditor, TransactionType.ReceivePlayer, amount, debtor);
            // The creditor may take them back at the usual price.
            foreach (int i in indices) MyUtil.placesMortgageds[i] = new MortgagedPlace(MyUtil.placesMortgageds[i].place, creditor);
        }
        Bankruptcies.Add(new Bankruptcy(debtor.id, debtor.name, Bankruptcies.NextOrder(), creditor?.id ?? 0,
            MyUtil.transactions[debtor.id].Count, deeds));
        MatchHistory.Record(HistoryKind.Bankruptcy, debtor, amount, creditor);
        return Save();
    }

    /// <summary>The one player still in a match that began with more: he is offered the end of the match.</summary>
    public static Player? LastStanding()
    {
        var standing = Bankruptcies.Standing();
        return standing.Count == 1 && Bankruptcies.All.Count > 0 ? standing[0] : null;
    }
}

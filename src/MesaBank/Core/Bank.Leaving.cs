namespace MesaBank.Core;

// The salary and a player leaving the match: each one call that checks, applies, writes the lines, records
// the history and saves.
public static partial class Bank
{
    public const string LAST_STANDING = "Só resta um jogador na partida: ele não tem a quem pagar.";

    private static bool InMatch(Match m, Player p) => m.players.Exists(x => x.id == p.id);

    /// <summary>Why the player may not receive the salary now; none when he may.</summary>
    public static string? SalaryRefusal(Match m, Player player, long amount)
    {
        if (!InMatch(m, player)) return "Esse jogador não está na partida.";
        if (m.bankruptcies.HasLeft(player)) return Bankruptcies.LeftText(player);
        if (amount <= 0) return "O salário precisa ser maior que zero.";
        if (WouldOverflow(ActionType.Deposit, player, amount)) return TOO_LARGE;
        return null;
    }

    /// <summary>The salary from the bank: a receipt from the bank in his statement and in the history, then the save.</summary>
    public static SaveResult ReceiveSalary(Match m, Player player, long amount)
    {
        if (SalaryRefusal(m, player, amount) is { } why) throw new ErroException("Bank", why);
        player.money += amount;
        Statements.Append(m, player, TransactionType.ReceiveBank, amount);
        m.history.Record(HistoryKind.Salary, player, amount);
        return Save(m);
    }

    /// <summary>Why the debtor may not leave to that creditor (null for the bank) now; none when he may.</summary>
    public static string? BankruptcyRefusal(Match m, Player debtor, Player? creditor)
    {
        if (!InMatch(m, debtor)) return "Esse jogador não está na partida.";
        if (m.bankruptcies.HasLeft(debtor)) return Bankruptcies.LeftText(debtor);
        if (m.bankruptcies.Standing().Count < 2) return LAST_STANDING;
        if (creditor == null) return null;
        if (!InMatch(m, creditor)) return "Esse jogador não está na partida.";
        if (creditor.id == debtor.id) return "Quem sai da partida não pode receber o próprio saldo.";
        if (m.bankruptcies.HasLeft(creditor)) return Bankruptcies.LeftText(creditor);
        if (Overflows(creditor.money, debtor.money, out _)) return TOO_LARGE;
        return null;
    }

    private static List<int> MortgagesOf(Match m, Player p)
    {
        var found = new List<int>();
        for (int i = 0; i < m.placesMortgageds.Count; i++)
            if (m.placesMortgageds[i].owner.id == p.id) found.Add(i);
        return found;
    }

    /// <summary>The consequence in one line: "$120.000 e 2 títulos hipotecados vão para Bruno."</summary>
    public static string BankruptcyConsequence(Match m, Player debtor, Player? creditor)
    {
        int deeds = MortgagesOf(m, debtor).Count;
        string what = "$" + MyUtil.FormatTextMoney(debtor.money)
            + (deeds == 0 ? "" : deeds == 1 ? " e 1 título hipotecado" : " e " + deeds + " títulos hipotecados");
        return what + (deeds == 0 ? " vai para " : " vão para ") + (creditor == null ? "o banco." : creditor.name + ".");
    }

    /// <summary>
    /// The debtor leaves the match: his whole balance goes to the creditor as the lines of a payment (to the
    /// bank when <paramref name="creditor"/> is null), his mortgaged deeds go back to the bank or to the
    /// creditor's name, and from then on no machine accepts him.
    /// </summary>
    public static SaveResult DeclareBankruptcy(Match m, Player debtor, Player? creditor)
    {
        if (BankruptcyRefusal(m, debtor, creditor) is { } why) throw new ErroException("Bank", why);
        long amount = debtor.money;
        var indices = MortgagesOf(m, debtor);
        var deeds = indices.Select(i => new MovedDeed(i, m.placesMortgageds[i].place.name)).ToList();
        debtor.money = 0;
        if (creditor == null)
        {
            Statements.Append(m, debtor, TransactionType.PayBank, amount);
            for (int k = indices.Count - 1; k >= 0; k--) m.placesMortgageds.RemoveAt(indices[k]);
        }
        else
        {
            creditor.money += amount;
            Statements.Append(m, debtor, TransactionType.PayPlayer, amount, creditor);
            Statements.Append(m, creditor, TransactionType.ReceivePlayer, amount, debtor);
            // The creditor may take them back at the usual price.
            foreach (int i in indices) m.placesMortgageds[i] = new MortgagedPlace(m.placesMortgageds[i].place, creditor);
        }
        m.bankruptcies.Add(new Bankruptcy(debtor.id, debtor.name, m.bankruptcies.NextOrder(), creditor?.id ?? 0,
            m.transactions[debtor.id].Count, deeds));
        m.history.Record(HistoryKind.Bankruptcy, debtor, amount, creditor);
        return Save(m);
    }

    /// <summary>The one player still in a match that began with more: he is offered the end of the match.</summary>
    public static Player? LastStanding(Match m)
    {
        var standing = m.bankruptcies.Standing();
        return standing.Count == 1 && m.bankruptcies.All.Count > 0 ? standing[0] : null;
    }
}

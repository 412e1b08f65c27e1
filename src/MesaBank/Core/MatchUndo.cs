namespace MesaBank.Core;

/// <summary>
/// Takes back the match's operations, latest first, down to the opening (or resumed) balances: balances,
/// statement lines and mortgages go back exactly to where they stood before the operation, the match is
/// saved, and the history keeps the operation, marked undone.
/// </summary>
public static class MatchUndo
{
    public const string NOTHING_LEFT = "Não há operação para desfazer: a partida está nos saldos iniciais.";
    public const string NOTHING_SINCE_RESUMED = "Não há operação para desfazer: o histórico desta partida começa nos saldos com que ela foi retomada.";
    public const string NOTHING_SINCE_EARLIER = "Não há operação para desfazer: as operações mais antigas estão resumidas no primeiro registro do histórico.";

    /// <summary>The operation an undo would take back now; none at the opening balances.</summary>
    public static HistoryEntry? Next(Match match)
    {
        var entries = match.history.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.IsBarrier) return null;
            if (!e.undone) return e;
        }
        return null;
    }

    /// <summary>What the question names: "Ana pagou $50.000 ao banco".</summary>
    public static string Describe(HistoryEntry e) => Describe(e, n => n);

    /// <summary>The same, each name (of a player or a deed) as <paramref name="shown"/> gives it, so a short line can cut the names and keep the amount.</summary>
    public static string Describe(HistoryEntry e, Func<string, string> shown)
    {
        string player = shown(e.playerName), other = shown(e.otherName), place = shown(e.place);
        string money = "$" + MyUtil.FormatTextMoney(e.amount);
        return e.kind switch
        {
            HistoryKind.Opening => "Saldos iniciais",
            HistoryKind.Resumed => "Partida retomada",
            HistoryKind.Earlier => "Operações anteriores resumidas",
            HistoryKind.PayBank => player + " pagou " + money + " ao banco",
            HistoryKind.ReceiveBank => player + " recebeu " + money + " do banco",
            HistoryKind.PayPlayer => player + " pagou " + money + " a " + other,
            HistoryKind.Mortgage => player + " hipotecou " + place + " por " + money,
            HistoryKind.Retrieve => player + " recuperou " + place + " por " + money,
            HistoryKind.Salary => player + " recebeu o salário de " + money,
            HistoryKind.Bankruptcy => player + " saiu da partida e pagou " + money + (e.otherId == 0 ? " ao banco" : " a " + other),
            HistoryKind.AuctionPurchase => e.place.Length > 0
                ? player + " comprou " + place + " no leilão por " + money
                : player + " pagou " + money + " no leilão",
            _ => throw new ErroException("MatchUndo", "Tipo de operação inexistente"),
        };
    }

    /// <summary>After the undo: "Desfeito: Ana pagou $50.000 ao banco. Saldo: $2.508.000."</summary>
    public static string Notice(Match match, HistoryEntry e)
    {
        var p = PlayerById(match, e.playerId);
        string balance = p == null ? "" : " Saldo: $" + MyUtil.FormatTextMoney(p.money) + ".";
        return "Desfeito: " + Describe(e) + "." + balance;
    }

    /// <summary>
    /// Why the latest operation cannot be taken back now, or none when it can. The store must stand exactly
    /// where the operation left it, its lines at the end of the statements.
    /// </summary>
    public static string? Refusal(Match match, HistoryEntry? e)
    {
        if (e == null)
            return LastBarrier(match)?.kind switch
            {
                HistoryKind.Resumed => NOTHING_SINCE_RESUMED,
                HistoryKind.Earlier => NOTHING_SINCE_EARLIER,
                _ => NOTHING_LEFT,
            };
        if (!match.history.StoreIsAt(e) || !TailFits(match, e))
            return "Não é possível desfazer: a partida mudou depois desta operação.";
        return null;
    }

    /// <summary>Takes back <see cref="Next"/> and saves; false, with nothing changed, when <see cref="Refusal"/> has a reason.</summary>
    public static bool UndoLast(Match match)
    {
        var e = Next(match);
        if (Refusal(match, e) != null) return false;
        Revert(match, e!);
        match.history.MarkUndone(e!);
        Bank.Save(match);
        return true;
    }

    private static HistoryEntry? LastBarrier(Match match)
    {
        var entries = match.history.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].IsBarrier) return entries[i];
        return null;
    }

    private static Player? PlayerById(Match match, int id) => match.players.Find(p => p.id == id);

    private static bool LastLineIs(Match match, int playerId, TransactionType type, long value, int skip = 0)
    {
        if (playerId < 0 || playerId >= match.transactions.Count) return false;
        var lines = match.transactions[playerId];
        int i = lines.Count - 1 - skip;
        return i >= 0 && lines[i].transactionType == type && lines[i].valuePrice == value;
    }

    private static bool TailFits(Match match, HistoryEntry e)
    {
        if (PlayerById(match, e.playerId) == null) return false;
        switch (e.kind)
        {
            case HistoryKind.PayBank:
            case HistoryKind.AuctionPurchase:
                return LastLineIs(match, e.playerId, TransactionType.PayBank, e.amount);
            case HistoryKind.ReceiveBank:
            case HistoryKind.Salary:
                return LastLineIs(match, e.playerId, TransactionType.ReceiveBank, e.amount);
            case HistoryKind.Bankruptcy:
                return BankruptcyFits(match, e);
            case HistoryKind.PayPlayer:
                if (PlayerById(match, e.otherId) == null) return false;
                // The receiver's line was written last; one statement may hold both when payer and receiver are one.
                return LastLineIs(match, e.otherId, TransactionType.ReceivePlayer, e.amount)
                    && LastLineIs(match, e.playerId, TransactionType.PayPlayer, e.amount, e.otherId == e.playerId ? 1 : 0);
            case HistoryKind.Mortgage:
                var m = match.placesMortgageds;
                return LastLineIs(match, e.playerId, TransactionType.MortgagePlace, e.amount)
                    && m.Count > 0 && m[^1].place.name == e.place && m[^1].owner.id == e.playerId;
            case HistoryKind.Retrieve:
                return LastLineIs(match, e.playerId, TransactionType.RetrievePlace, e.amount)
                    && e.mortgageIndex >= 0 && e.mortgageIndex <= match.placesMortgageds.Count
                    && (e.removedMortgage != null || FindDeed(match, e.place) != null);
            default:
                return false;
        }
    }

    private static void RemoveLast(Match match, int playerId) => match.transactions[playerId].RemoveAt(match.transactions[playerId].Count - 1);

    private static void Revert(Match match, HistoryEntry e)
    {
        var player = PlayerById(match, e.playerId)!;
        switch (e.kind)
        {
            case HistoryKind.PayBank:
            case HistoryKind.AuctionPurchase:
                player.money += e.amount;
                RemoveLast(match, player.id);
                break;
            case HistoryKind.ReceiveBank:
            case HistoryKind.Salary:
                player.money -= e.amount;
                RemoveLast(match, player.id);
                break;
            case HistoryKind.Bankruptcy:
                RevertBankruptcy(match, e, player);
                break;
            case HistoryKind.PayPlayer:
                var receiver = PlayerById(match, e.otherId)!;
                receiver.money -= e.amount;
                player.money += e.amount;
                RemoveLast(match, receiver.id);
                RemoveLast(match, player.id);
                break;
            case HistoryKind.Mortgage:
                player.money -= e.amount;
                RemoveLast(match, player.id);
                match.placesMortgageds.RemoveAt(match.placesMortgageds.Count - 1);
                break;
            case HistoryKind.Retrieve:
                player.money += e.amount;
                RemoveLast(match, player.id);
                // The very record that was removed, while the app runs; after a restart one made again
                // from the deed's name and the owner, which is what the saved match would show.
                var entry = e.removedMortgage ?? new MortgagedPlace(FindDeed(match, e.place)!, player);
                match.placesMortgageds.Insert(e.mortgageIndex, entry);
                break;
        }
    }

    /// <summary>The latest to leave is that player, to that creditor, and nothing moved his lines or deeds since.</summary>
    private static bool BankruptcyFits(Match match, HistoryEntry e)
    {
        var b = match.bankruptcies.Of(e.playerId);
        if (b == null || b.order != match.bankruptcies.All.Max(x => x.order) || b.creditorId != e.otherId) return false;
        if (PlayerById(match, e.playerId)!.money != 0 || match.transactions[e.playerId].Count != b.lines) return false;
        var m = match.placesMortgageds;
        if (e.otherId == 0)
        {
            if (!LastLineIs(match, e.playerId, TransactionType.PayBank, e.amount)) return false;
            for (int k = 0; k < b.deeds.Count; k++)
                if (b.deeds[k].index > m.Count + k || FindDeed(match, b.deeds[k].place) == null) return false;
            return true;
        }
        if (PlayerById(match, e.otherId) == null || !LastLineIs(match, e.otherId, TransactionType.ReceivePlayer, e.amount)
            || !LastLineIs(match, e.playerId, TransactionType.PayPlayer, e.amount)) return false;
        return b.deeds.All(d => d.index < m.Count && m[d.index].place.name == d.place && m[d.index].owner.id == e.otherId);
    }

    private static void RevertBankruptcy(Match match, HistoryEntry e, Player debtor)
    {
        var b = match.bankruptcies.Of(e.playerId)!;
        debtor.money = e.amount;
        RemoveLast(match, debtor.id);
        var m = match.placesMortgageds;
        if (e.otherId == 0)
        {
            foreach (var d in b.deeds) m.Insert(d.index, new MortgagedPlace(FindDeed(match, d.place)!, debtor));
        }
        else
        {
            var creditor = PlayerById(match, e.otherId)!;
            creditor.money -= e.amount;
            RemoveLast(match, creditor.id);
            foreach (var d in b.deeds) m[d.index] = new MortgagedPlace(m[d.index].place, debtor);
        }
        match.bankruptcies.Remove(b);
    }

    /// <summary>A deed by name, from the board in play first.</summary>
    private static Place? FindDeed(Match match, string name)
    {
        bool board2018;
        try
        {
            board2018 = MyUtil.IsBoard2018(match);
        }
        catch (ErroException)
        {
            board2018 = false;
        }
        return match.Deeds(board2018).Find(p => p.name == name) ?? match.Deeds(!board2018).Find(p => p.name == name);
    }
}

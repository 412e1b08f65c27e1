namespace MesaBank.Core;

/// <summary>
/// The money rules, in one place for the card machine and its openers. The machine tests
/// <see cref="HasSufficientFunds"/> and applies <see cref="ApplyDone"/> when the player confirms; the
/// opener's done-callback then calls the matching completion, which updates the mortgage list, appends
/// the statement lines and saves the match, in that order.
/// </summary>
public static class Bank
{
    /// <summary>
    /// Mortgage value plus 20 % interest, computed as the system always has: in single precision, the
    /// interest taken to the nearest integer with ties to even.
    /// </summary>
    public static long RetrievalPrice(long hypothecPrice)
    {
        float interest = (float)hypothecPrice * RETRIEVAL_INTEREST;
        return hypothecPrice + (long)MathF.Round(interest, MidpointRounding.ToEven);
    }

    /// <summary>The interest the bank charges on taking a mortgaged deed back.</summary>
    public const float RETRIEVAL_INTEREST = 0.2f;

    /// <summary>A retrieval price worked back into the mortgage value and the interest, as the machine shows them.</summary>
    public static (long mortgage, long interest) SplitRetrievalPrice(long price)
    {
        float mortgage = price / (1 + RETRIEVAL_INTEREST);
        return ((long)MathF.Round(mortgage, MidpointRounding.ToEven), (long)MathF.Round(mortgage * RETRIEVAL_INTEREST, MidpointRounding.ToEven));
    }

    /// <summary>Money may reach exactly 0, never less.</summary>
    public static bool HasSufficientFunds(Player player, long amount) => player.money >= amount;

    /// <summary>What the player lacks for the amount; 0 when his money suffices.</summary>
    public static long Shortfall(Player player, long amount) => HasSufficientFunds(player, amount) ? 0 : amount - player.money;

    /// <summary>The balance change of the card machine's Done.</summary>
    public static void ApplyDone(ActionType actionType, Player player, long amount)
    {
        switch (actionType)
        {
            case ActionType.Deposit:
            case ActionType.MortgageSave:
                player.money += amount;
                break;
            case ActionType.Payment:
            case ActionType.MortgageWithdraw:
                player.money -= amount;
                break;
            default:
                throw new ErroException("PopupMachine", "Tipo de ação inexistente");
        }
    }

    /// <summary>After Done of a payment to the bank.</summary>
    public static void CompletePayBank(Player payer, long amount)
    {
        Statements.Append(payer, TransactionType.PayBank, amount);
        MatchHistory.Record(HistoryKind.PayBank, payer, amount);
        Save();
    }

    /// <summary>After Done of a payment from the bank.</summary>
    public static void CompleteReceiveBank(Player receiver, long amount)
    {
        Statements.Append(receiver, TransactionType.ReceiveBank, amount);
        MatchHistory.Record(HistoryKind.ReceiveBank, receiver, amount);
        Save();
    }

    /// <summary>
    /// Pass 1 of paying another player: charges the payer at once, without a line or a save. False when
    /// his money does not suffice; then nothing changes and the machine waits for another card.
    /// </summary>
    public static bool ChargePayer(Player payer, long amount)
    {
        if (!HasSufficientFunds(payer, amount)) return false;
        payer.money -= amount;
        return true;
    }

    /// <summary>After Done of pass 2, which has credited the receiver: the payer's line, then the receiver's.</summary>
    public static void CompletePayPlayer(Player payer, Player receiver, long amount)
    {
        Statements.Append(payer, TransactionType.PayPlayer, amount, receiver);
        Statements.Append(receiver, TransactionType.ReceivePlayer, amount, payer);
        MatchHistory.Record(HistoryKind.PayPlayer, payer, amount, receiver);
        Save();
    }

    /// <summary>After Done of a mortgage: the identified player becomes the deed's owner at the bank.</summary>
    public static void CompleteMortgage(Player owner, Place place)
    {
        MyUtil.placesMortgageds.Add(new MortgagedPlace(place, owner));
        Statements.Append(owner, TransactionType.MortgagePlace, place.hypothecPrice);
        MatchHistory.Record(HistoryKind.Mortgage, owner, place.hypothecPrice, place: place.name);
        Save();
    }

    /// <summary>
    /// After Done of a retrieval. A missing mortgage entry is a programming error, raised after the
    /// balance was already reduced, with no line and no save.
    /// </summary>
    public static void CompleteRetrieve(Player owner, Place place)
    {
        var entry = FindMortgage(place.name, owner.id)
            ?? throw new ErroException("ManagerGame", "Não foi encontrado a hipoteca");
        int index = MyUtil.placesMortgageds.IndexOf(entry);
        MyUtil.placesMortgageds.RemoveAt(index);
        long price = RetrievalPrice(place.hypothecPrice);
        Statements.Append(owner, TransactionType.RetrievePlace, price);
        MatchHistory.Record(HistoryKind.Retrieve, owner, price, place: place.name, mortgageIndex: index, removedMortgage: entry);
        Save();
    }

    /// <summary>After the auction winner's Done: a payment to the bank; the deed is not assigned to him.</summary>
    public static void CompleteAuctionPurchase(Player buyer, long price, string place = "")
    {
        Statements.Append(buyer, TransactionType.PayBank, price);
        MatchHistory.Record(HistoryKind.AuctionPurchase, buyer, price, place: place);
        Save();
    }

    /// <summary>
    /// The last mortgage entry for that deed and owner, by name and id rather than identity, so that
    /// it is found after a resumed match too.
    /// </summary>
    public static MortgagedPlace? FindMortgage(string placeName, int ownerId)
    {
        var list = MyUtil.placesMortgageds;
        MortgagedPlace? found = null;
        foreach (var e in list)
            if (e.place.name == placeName && e.owner.id == ownerId) found = e;
        return found;
    }

    /// <summary>End of game: money plus or minus the typed value; no condition, no line, no save.</summary>
    public static void AdjustFinalBalance(Player player, long value, bool plus)
    {
        if (plus) player.money += value;
        else player.money -= value;
    }

    /// <summary>The match first, then its history: the history never holds what the saved match does not.</summary>
    internal static void Save()
    {
        var storage = ManagerStorage.Require();
        if (storage.SaveGame()) storage.SaveHistory();
    }
}

namespace MesaBank.Core;

/// <summary>
/// The money rules, in one place for the card machine and its openers. The machine tests
/// <see cref="HasSufficientFunds"/> and applies <see cref="ApplyDone"/> when the player confirms; the
/// opener's done-callback then calls the matching completion, which updates the mortgage list, appends
/// the statement lines and saves the match through its <see cref="Match.Saver"/>, in that order. Money arithmetic
/// is checked: what would not fit in an amount is refused, never wrapped round.
/// </summary>
public static partial class Bank
{
    /// <summary>What the card machine shows for an operation whose result would not fit in an amount.</summary>
    public const string TOO_LARGE_TITLE = "Operação recusada";
    public const string TOO_LARGE = "O saldo passaria do limite que o banco consegue guardar.";

    /// <summary>
    /// Mortgage value plus 20 % interest, computed as the system always has: in single precision, the
    /// interest taken to the nearest integer with ties to even. A value whose price would not fit raises.
    /// </summary>
    public static long RetrievalPrice(long hypothecPrice) =>
        TryRetrievalPrice(hypothecPrice, out long price) ? price
            : throw new ErroException("Bank", "Valor de hipoteca fora do limite");

    /// <summary>The retrieval price, or false for a negative mortgage value or one whose price would overflow.</summary>
    public static bool TryRetrievalPrice(long hypothecPrice, out long price)
    {
        price = 0;
        if (hypothecPrice < 0) return false;
        float interest = (float)hypothecPrice * RETRIEVAL_INTEREST;
        double rounded = Math.Round((double)interest, MidpointRounding.ToEven);
        if (rounded >= long.MaxValue) return false;
        return !Overflows(hypothecPrice, (long)rounded, out price);
    }

    /// <summary>The interest the bank charges on taking a mortgaged deed back.</summary>
    public const float RETRIEVAL_INTEREST = 0.2f;

    /// <summary>A retrieval price worked back into the mortgage value and the interest, as the machine shows them.</summary>
    public static (long mortgage, long interest) SplitRetrievalPrice(long price)
    {
        float mortgage = price / (1 + RETRIEVAL_INTEREST);
        return ((long)MathF.Round(mortgage, MidpointRounding.ToEven), (long)MathF.Round(mortgage * RETRIEVAL_INTEREST, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Whether the machine's Done would give a balance that does not fit in an amount; the machine then
    /// shows <see cref="TOO_LARGE"/> instead of the receipt.
    /// </summary>
    public static bool WouldOverflow(ActionType actionType, Player player, long amount) => actionType switch
    {
        ActionType.Deposit or ActionType.MortgageSave => Overflows(player.money, amount, out _),
        ActionType.Payment or ActionType.MortgageWithdraw => Overflows(player.money, -(decimal)amount, out _),
        _ => throw new ErroException("Bank", "Tipo de ação inexistente"),
    };

    private static bool Overflows(long a, long b, out long sum)
    {
        sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0;
    }

    private static bool Overflows(long a, decimal b, out long sum)
    {
        decimal exact = a + b;
        sum = 0;
        if (exact < long.MinValue || exact > long.MaxValue) return true;
        sum = (long)exact;
        return false;
    }

    /// <summary>Money may reach exactly 0, never less.</summary>
    public static bool HasSufficientFunds(Player player, long amount) => player.money >= amount;

    /// <summary>What the player lacks for the amount; 0 when his money suffices.</summary>
    public static long Shortfall(Player player, long amount) => HasSufficientFunds(player, amount) ? 0 : amount - player.money;

    /// <summary>
    /// The balance change of the card machine's Done. A change whose result would not fit raises before
    /// anything changes (the machine refuses such an operation before its receipt).
    /// </summary>
    public static void ApplyDone(ActionType actionType, Player player, long amount)
    {
        if (WouldOverflow(actionType, player, amount)) throw new ErroException("Bank", "Saldo fora do limite");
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
                throw new ErroException("Bank", "Tipo de ação inexistente");
        }
    }

    /// <summary>After Done of a payment to the bank.</summary>
    public static SaveResult CompletePayBank(Match m, Player payer, long amount)
    {
        Statements.Append(m, payer, TransactionType.PayBank, amount);
        m.history.Record(HistoryKind.PayBank, payer, amount);
        return Save(m);
    }

    /// <summary>After Done of a payment from the bank.</summary>
    public static SaveResult CompleteReceiveBank(Match m, Player receiver, long amount)
    {
        Statements.Append(m, receiver, TransactionType.ReceiveBank, amount);
        m.history.Record(HistoryKind.ReceiveBank, receiver, amount);
        return Save(m);
    }

    /// <summary>
    /// Pass 1 of paying another player: charges the payer at once, without a line or a save. False when
    /// his money does not suffice; then nothing changes and the machine waits for another card.
    /// </summary>
    public static bool ChargePayer(Player payer, long amount)
    {
        if (!HasSufficientFunds(payer, amount) || WouldOverflow(ActionType.Payment, payer, amount)) return false;
        payer.money -= amount;
        return true;
    }

    /// <summary>After Done of pass 2, which has credited the receiver: the payer's line, then the receiver's.</summary>
    public static SaveResult CompletePayPlayer(Match m, Player payer, Player receiver, long amount)
    {
        Statements.Append(m, payer, TransactionType.PayPlayer, amount, receiver);
        Statements.Append(m, receiver, TransactionType.ReceivePlayer, amount, payer);
        m.history.Record(HistoryKind.PayPlayer, payer, amount, receiver);
        return Save(m);
    }

    /// <summary>After Done of a mortgage: the identified player becomes the deed's owner at the bank.</summary>
    public static SaveResult CompleteMortgage(Match m, Player owner, Place place)
    {
        m.placesMortgageds.Add(new MortgagedPlace(place, owner));
        Statements.Append(m, owner, TransactionType.MortgagePlace, place.hypothecPrice);
        m.history.Record(HistoryKind.Mortgage, owner, place.hypothecPrice, place: place.name);
        return Save(m);
    }

    /// <summary>
    /// After Done of a retrieval. A missing mortgage entry is a programming error, raised after the
    /// balance was already reduced, with no line and no save.
    /// </summary>
    public static SaveResult CompleteRetrieve(Match m, Player owner, Place place)
    {
        var entry = FindMortgage(m, place.name, owner.id)
            ?? throw new ErroException("ManagerGame", "Não foi encontrado a hipoteca");
        int index = m.placesMortgageds.IndexOf(entry);
        m.placesMortgageds.RemoveAt(index);
        long price = RetrievalPrice(place.hypothecPrice);
        Statements.Append(m, owner, TransactionType.RetrievePlace, price);
        m.history.Record(HistoryKind.Retrieve, owner, price, place: place.name, mortgageIndex: index, removedMortgage: entry);
        return Save(m);
    }

    /// <summary>
    /// Who may touch his button at the auction: only a player whose money is above the price, so the
    /// purchase that follows can never fail at the machine.
    /// </summary>
    public static bool MayBid(Player player, long price) => player.money > price;

    /// <summary>After the auction winner's Done: a payment to the bank; the deed is not assigned to him.</summary>
    public static SaveResult CompleteAuctionPurchase(Match m, Player buyer, long price, string place = "")
    {
        Statements.Append(m, buyer, TransactionType.PayBank, price);
        m.history.Record(HistoryKind.AuctionPurchase, buyer, price, place: place);
        return Save(m);
    }

    /// <summary>
    /// The goal is drawn after the auction, whose purchases are already on disk: such a match takes the
    /// goal at once, so that a resume shows the goal the players read. A match without an operation yet
    /// writes nothing (null), as registration does not.
    /// </summary>
    public static SaveResult? GoalDrawn(Match m)
    {
        bool operated = m.transactions.Any(statement => statement.Count > 1);
        return operated ? Save(m) : null;
    }

    /// <summary>
    /// The last mortgage entry for that deed and owner, by name and id rather than identity, so that
    /// it is found after a resumed match too.
    /// </summary>
    public static MortgagedPlace? FindMortgage(Match m, string placeName, int ownerId)
    {
        var list = m.placesMortgageds;
        MortgagedPlace? found = null;
        foreach (var e in list)
            if (e.place.name == placeName && e.owner.id == ownerId) found = e;
        return found;
    }

    /// <summary>
    /// End of game: the typed value is added to (plus) or taken from what the player finishes with. No
    /// condition (it may go below zero), no line, no save: the balance itself stays as the bank holds it.
    /// A result that would not fit in an amount is refused (false) and nothing changes.
    /// </summary>
    public static bool AdjustFinalBalance(FinalAdjustments pending, Player player, long value, bool plus)
    {
        long delta = plus ? value : -value;
        if (Overflows(FinalBalance(pending, player), (decimal)delta, out _) || Overflows(pending.Of(player), (decimal)delta, out _)) return false;
        pending.Add(player, delta);
        return true;
    }

    /// <summary>What the player finishes with: his balance and the adjustments typed for him.</summary>
    public static long FinalBalance(FinalAdjustments pending, Player player) => player.money + pending.Of(player);

    /// <summary>
    /// The players confirmed the end of the match. The saved match is erased first, so that nothing saved
    /// can hold the adjustments; then they join the balances, which the ranking orders. False when the saved
    /// match could not be erased: the next start would offer the finished match again, and the players are told.
    /// </summary>
    public static bool FinishMatch(Match m, FinalAdjustments pending)
    {
        bool erased = m.Saver?.EraseGameData() ?? true;
        foreach (var p in m.players) p.money = FinalBalance(pending, p);
        pending.Clear();
        return erased;
    }

    /// <summary>The failure is the saver's to report (the warning stays in view until a save succeeds); the caller gets it too.</summary>
    internal static SaveResult Save(Match m) =>
        (m.Saver ?? throw new ErroException("Bank", "Sem onde salvar a partida")).SaveMatch(m);
}

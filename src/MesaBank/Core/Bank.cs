namespace MesaBank.Core;

/// <summary>
/// The money rules, in one place for the card machine and its openers. The machine asks <see cref="Check"/>
/// before it prints a receipt; its Done runs the operation, one call that checks again, applies the balance
/// and the mortgage list, appends the statement lines, records the history and saves the match through its
/// <see cref="Match.Saver"/>, and answers one <see cref="BankResult"/>. Money arithmetic is checked: what
/// would not fit in an amount is refused, never wrapped round.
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

    /// <summary>What the bank answers to a player who is no longer, or never was, in the match.</summary>
    public const string NOT_IN_MATCH = "Esse jogador não está na partida.";
    /// <summary>What the bank answers to a payment the player's money does not cover; the shortfall goes with it.</summary>
    public const string NO_FUNDS = "Saldo insuficiente";
    /// <summary>What the bank answers to a retrieval of a deed that is not mortgaged to that player.</summary>
    public const string NOT_MORTGAGED = "Esse título não está hipotecado por esse jogador.";

    /// <summary>Why the player may not take part in an operation now: not in the match, or left it.</summary>
    private static string? PlayerRefusal(Match m, Player p) =>
        !InMatch(m, p) ? NOT_IN_MATCH : m.bankruptcies.HasLeft(p) ? Bankruptcies.LeftText(p) : null;

    /// <summary>Why the operation may not happen now; none when it may. The card machine shows its receipt only then.</summary>
    public static BankResult Check(Match m, ActionType actionType, Player player, long amount)
    {
        if (amount < 0) return BankResult.Refused("Valor inválido.");
        if (PlayerRefusal(m, player) is { } who) return BankResult.Refused(who);
        if (WouldOverflow(actionType, player, amount)) return BankResult.Refused(TOO_LARGE);
        if (actionType is ActionType.Payment or ActionType.MortgageWithdraw && !HasSufficientFunds(player, amount))
            return BankResult.Refused(NO_FUNDS, Shortfall(player, amount));
        return BankResult.Approved;
    }

    /// <summary>Checks, changes the balance, writes the line, records the history and saves: one operation with the bank.</summary>
    private static BankResult WithBank(Match m, ActionType actionType, Player player, long amount, TransactionType line,
        HistoryKind kind, string place = "", Action? alsoApply = null, int mortgageIndex = -1, MortgagedPlace? removed = null)
    {
        var check = Check(m, actionType, player, amount);
        if (!check.Applied) return check;
        player.money += actionType is ActionType.Deposit or ActionType.MortgageSave ? amount : -amount;
        alsoApply?.Invoke();
        Statements.Append(m, player, line, amount);
        m.history.Record(kind, player, amount, place: place, mortgageIndex: mortgageIndex, removedMortgage: removed);
        return BankResult.After(Save(m));
    }

    /// <summary>A payment to the bank.</summary>
    public static BankResult PayBank(Match m, Player payer, long amount) =>
        WithBank(m, ActionType.Payment, payer, amount, TransactionType.PayBank, HistoryKind.PayBank);

    /// <summary>A payment from the bank.</summary>
    public static BankResult ReceiveBank(Match m, Player receiver, long amount) =>
        WithBank(m, ActionType.Deposit, receiver, amount, TransactionType.ReceiveBank, HistoryKind.ReceiveBank);

    /// <summary>
    /// Pass 1 of paying another player: the payer is known and his money covers the amount. Nothing is charged
    /// yet; the match holds the transfer until pass 2 names the receiver (<see cref="PayPlayer"/>).
    /// </summary>
    public static BankResult HoldTransfer(Match m, Player payer, long amount)
    {
        var check = Check(m, ActionType.Payment, payer, amount);
        m.pendingTransfer = check.Applied ? new PendingTransfer(payer, amount) : null;
        return check;
    }

    /// <summary>Why the held transfer may not go to that receiver; none when it may.</summary>
    public static BankResult TransferCheck(Match m, Player receiver)
    {
        if (m.pendingTransfer is not { } t) return BankResult.Refused("Nenhum pagamento em andamento.");
        if (t.payer.id == receiver.id) return BankResult.Refused("Esse cartão é de quem está pagando.");
        var payer = Check(m, ActionType.Payment, t.payer, t.amount);
        if (!payer.Applied) return payer;
        return Check(m, ActionType.Deposit, receiver, t.amount);
    }

    /// <summary>
    /// Pass 2's Done of paying another player: both sides of the held transfer in one call, the payer's line,
    /// then the receiver's, the history and the save.
    /// </summary>
    public static BankResult PayPlayer(Match m, Player receiver)
    {
        var check = TransferCheck(m, receiver);
        if (!check.Applied) return check;
        var (payer, amount) = m.pendingTransfer!;
        m.pendingTransfer = null;
        payer.money -= amount;
        receiver.money += amount;
        Statements.Append(m, payer, TransactionType.PayPlayer, amount, receiver);
        Statements.Append(m, receiver, TransactionType.ReceivePlayer, amount, payer);
        m.history.Record(HistoryKind.PayPlayer, payer, amount, receiver);
        return BankResult.After(Save(m));
    }

    /// <summary>A mortgage: the bank pays the mortgage value and the identified player becomes the deed's owner at the bank.</summary>
    public static BankResult Mortgage(Match m, Player owner, Place place) =>
        WithBank(m, ActionType.MortgageSave, owner, place.hypothecPrice, TransactionType.MortgagePlace, HistoryKind.Mortgage,
            place.name, () => m.placesMortgageds.Add(new MortgagedPlace(place, owner)));

    /// <summary>A retrieval: the owner pays the mortgage value and the interest and takes the deed back from the bank.</summary>
    public static BankResult Retrieve(Match m, Player owner, Place place)
    {
        if (!TryRetrievalPrice(place.hypothecPrice, out long price)) return BankResult.Refused(TOO_LARGE);
        var entry = FindMortgage(m, place.name, owner.id);
        if (entry == null) return BankResult.Refused(NOT_MORTGAGED);
        int index = m.placesMortgageds.IndexOf(entry);
        return WithBank(m, ActionType.MortgageWithdraw, owner, price, TransactionType.RetrievePlace, HistoryKind.Retrieve,
            place.name, () => m.placesMortgageds.RemoveAt(index), index, entry);
    }

    /// <summary>
    /// Who may touch his button at the auction: only a player whose money is above the price, so the
    /// purchase that follows can never fail at the machine.
    /// </summary>
    public static bool MayBid(Player player, long price) => player.money > price;

    /// <summary>The auction winner's Done: a payment to the bank; the deed is not assigned to him.</summary>
    public static BankResult AuctionPurchase(Match m, Player buyer, long price, string place = "") =>
        WithBank(m, ActionType.Payment, buyer, price, TransactionType.PayBank, HistoryKind.AuctionPurchase, place);

    /// <summary>
    /// The goal is drawn after the auction, whose purchases are already on disk: such a match takes the
    /// goal at once, so that a resume shows the goal the players read. A match without an operation yet
    /// writes nothing (null), as registration does not.
    /// </summary>
    public static SaveResult? DrawGoal(Match m, int goalId)
    {
        if (goalId < 0 || goalId >= MyUtil.GOALS.Count) throw new ErroException("Bank", "Objetivo inexistente");
        m.goalId = goalId;
        m.goalDrawn = true;
        return GoalDrawn(m);
    }

    /// <summary>The goal of the match was drawn: saved at once when the match has an operation on disk (see <see cref="DrawGoal"/>).</summary>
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

    /// <summary>
    /// The final balance screen opens: the match's adjustments start empty, so stepping back and coming again
    /// discards what was typed before.
    /// </summary>
    public static FinalAdjustments StartFinalBalance(Match m) => m.finalAdjustments = new FinalAdjustments();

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

namespace MesaBank.Core;

/// <summary>
/// Everything one match is. A new match is a new object (<see cref="MatchSession.StartNew"/>), so nothing
/// of an earlier match is ever cleared by hand. Comparisons of players go by <see cref="Player.id"/> and of
/// title deeds by <see cref="Place.name"/>, because a resumed match holds copies.
/// </summary>
public sealed class Match
{
    private readonly MatchSession? session;

    /// <param name="session">Where the match saves and takes its clock and random source; none for a bare match in a test.</param>
    public Match(MatchSession? session = null)
    {
        this.session = session;
        bankruptcies = new Bankruptcies(this);
        history = new MatchHistory(this);
    }

    public List<Player> players = new();
    /// <summary>Entry k is the statement of the player whose id is k, oldest line first; entry 0 belongs to no one.</summary>
    public List<List<Transaction>> transactions = new();
    public List<MortgagedPlace> placesMortgageds = new();
    /// <summary>The deeds the auction sells, in its order, with the prices it reached.</summary>
    public List<Place> placesGame = new();
    public int placesOnAuction = 0;
    public bool playWithCards = true;

    /// <summary>Index into <c>MyUtil.GOALS</c> of the goal drawn; kept by the saved game.</summary>
    public int goalId;

    /// <summary>
    /// Whether the match has drawn its goal. A match closed during its auction was saved before the draw:
    /// its resume opens the goal screen first.
    /// </summary>
    public bool goalDrawn;

    /// <summary>Who left the match.</summary>
    public readonly Bankruptcies bankruptcies;

    /// <summary>The match's history beside the saved file.</summary>
    public readonly MatchHistory history;

    /// <summary>What the players add or subtract at the end, apart from the balances until the match is finished.</summary>
    public readonly FinalAdjustments finalAdjustments = new();

    /// <summary>Pass 1 of paying another player, waiting for the receiver's card.</summary>
    public PendingTransfer? pendingTransfer;

    /// <summary>Where the rules save this match; none for a bare match.</summary>
    public IMatchSaver? Saver => session?.Saver;

    /// <summary>The run's storage service, whose preferences say the board; none for a bare match.</summary>
    public ManagerStorage? Storage => session?.Storage;

    /// <summary>The wall clock of the history's times.</summary>
    public Func<DateTime> Clock => session?.Clock ?? MatchSession.LocalNow;

    /// <summary>The source of the shuffle's generators; none means the running loop's.</summary>
    public MesaBank.Engine.IRandom? Random => session?.Random;

    private List<Place>? deedsApp, deeds2018;

    /// <summary>The event cards of a board, narrated by the session's audio (silent with no session).</summary>
    public List<CardUnexpected> Cards(bool board2018) =>
        session?.Cards(board2018) ?? (board2018 ? MyUtil.CARDS_2018 : MyUtil.CARDS_APP);

    /// <summary>
    /// This match's deeds of a board, at their printed prices until its auction sells them: the auction keeps
    /// the price paid in a sold deed's record for the rest of the match, and the next match starts from the
    /// printed ones.
    /// </summary>
    public List<Place> Deeds(bool board2018) =>
        board2018 ? deeds2018 ??= MyUtil.NewDeeds(MyUtil.PLACES_2018) : deedsApp ??= MyUtil.NewDeeds(MyUtil.PLACES_APP);

    /// <summary>The first player in list order with that colour, or none.</summary>
    public Player? GetPlayerByColorEnum(ColorPinType colorEnum)
    {
        foreach (var p in players)
            if (p.pinColorEnum == colorEnum) return p;
        return null;
    }

    /// <summary>The same group plays a new match: everyone back to the starting money, holding nothing.</summary>
    public void RestartGroup(long startingMoney)
    {
        foreach (var p in players)
        {
            p.money = startingMoney;
            p.places = new List<Place>();
        }
        bankruptcies.Clear();
    }
}

/// <summary>A payer charged in pass 1 of paying another player, and the amount, until pass 2 names the receiver.</summary>
public sealed record PendingTransfer(Player payer, long amount);

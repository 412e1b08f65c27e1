using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The current match of a running app, in the loop's services: screens ask it for the match, and a new
/// match replaces the old one whole. It also holds where matches save and the clock and random source
/// every match of this run takes (tests fix those here).
/// </summary>
public sealed class MatchSession
{
    public MatchSession() => Current = new Match(this);

    public Match Current { get; private set; }

    private IMatchSaver? saver;

    /// <summary>The run's storage service: the saved match and the preferences (the board among them).</summary>
    public ManagerStorage? Storage { get; set; }

    /// <summary>Where the bank's rules save: the storage service unless another is given (tests).</summary>
    public IMatchSaver? Saver
    {
        get => saver ?? Storage;
        set => saver = value;
    }

    /// <summary>The wall clock of the history's times (tests and demos fix it).</summary>
    public Func<DateTime> Clock { get; set; } = LocalNow;

    /// <summary>Source of the shuffle's generators when set (tests); otherwise the running loop's.</summary>
    public IRandom? Random { get; set; }

    internal static DateTime LocalNow() => DateTime.Now;

    private List<CardUnexpected> cardsApp = MyUtil.CARDS_APP;
    private List<CardUnexpected> cards2018 = MyUtil.CARDS_2018;

    /// <summary>The event cards of a board as this session's matches draw them: silent until narrated.</summary>
    public List<CardUnexpected> Cards(bool board2018) => board2018 ? cards2018 : cardsApp;

    /// <summary>
    /// Binds this session's cards to the clips of its loop's audio service, which calls this once its records
    /// are filled; another loop's session keeps its own.
    /// </summary>
    public void NarrateCards(AudioImprevistoApp app, AudioImprevisto2018 y2018)
    {
        cardsApp = MyUtil.BuildCards(CardTexts.BoardApp, app);
        cards2018 = MyUtil.BuildCards(CardTexts.Board2018, y2018);
    }

    /// <summary>A new match, empty: no player, line, mortgage, goal or history of the one before.</summary>
    public Match StartNew() => Current = new Match(this);

    /// <summary>The session of a running loop.</summary>
    public static MatchSession Of(GameLoop loop) => loop.Services.Get<MatchSession>();
}

/// <summary>The running loop's current match, for the screens: they ask their loop's services, never a global of the match.</summary>
public static class Matches
{
    public static MatchSession Session =>
        MatchSession.Of(GameLoop.Current ?? throw new ErroException("Matches", "Nenhum laço em execução"));

    public static Match Current => Session.Current;

    /// <summary>The storage service; a missing one is a programming error.</summary>
    public static ManagerStorage Storage => FindStorage() ?? throw ManagerStorage.Missing();

    /// <summary>The storage service, or none when no app is running.</summary>
    public static ManagerStorage? FindStorage() => GameLoop.Current?.Services.Find<MatchSession>()?.Storage;
}

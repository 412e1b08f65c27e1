namespace MesaBank.Core;

/// <summary>
/// The match's history: every operation that moved money or deeds, in order, with the state it left. It
/// lives beside the saved match in a file of its own and is always written after the match: a save
/// first, then the history, so that a kill between the two can only leave the history one operation
/// short, never ahead of the match. A load checks the history against the match it comes with (see
/// <see cref="Resume"/>).
/// </summary>
public static class MatchHistory
{
    private static List<HistoryEntry> entries = new();
    /// <summary>The file's lines, in the order the entries and undos happened.</summary>
    private static List<string> lines = new();
    /// <summary>How many of <see cref="lines"/> the file holds; the rest follow the next save that reaches the disk.</summary>
    private static int written;
    /// <summary>The size of the file <see cref="lines"/> make.</summary>
    private static long bytes;
    /// <summary>The file does not hold this match's history yet: the next write replaces it whole.</summary>
    private static bool rewrite = true;

    private static Func<DateTime>? clock;

    /// <summary>The wall clock of the entries' time of day (tests and demos fix it).</summary>
    public static Func<DateTime> Clock
    {
        get => clock ?? LocalNow;
        set => clock = value;
    }

    private static DateTime LocalNow() => DateTime.Now;

    /// <summary>The entries, oldest first; undone ones stay, marked.</summary>
    public static IReadOnlyList<HistoryEntry> Entries => entries;

    public static void Reset()
    {
        StartNewMatch();
        clock = null;
    }

    /// <summary>A new match: its history starts empty, and its first save replaces any older history file.</summary>
    public static void StartNewMatch()
    {
        entries = new List<HistoryEntry>();
        lines = new List<string>();
        written = 0;
        bytes = 0;
        rewrite = true;
    }

    /// <summary>
    /// The opening balances are final: the history opens with them. Called again before any operation, it
    /// replaces the opening entry (the starting money may still change).
    /// </summary>
    public static void Begin()
    {
        if (entries.Exists(e => !e.IsBarrier)) return;
        StartNewMatch();
        Add(Barrier(HistoryKind.Opening));
    }

    /// <summary>Records an operation whose lines are already in the statements, before the match is saved.</summary>
    public static HistoryEntry Record(HistoryKind kind, Player player, long amount, Player? other = null,
        string place = "", int mortgageIndex = -1, MortgagedPlace? removedMortgage = null)
    {
        if (entries.Count == 0) Add(OpeningFromStatements());
        var e = new HistoryEntry
        {
            order = NextOrder(), time = Clock(), kind = kind,
            playerId = player.id, playerName = player.name,
            otherId = other?.id ?? 0, otherName = other?.name ?? "",
            amount = amount, place = place, mortgageIndex = mortgageIndex, removedMortgage = removedMortgage,
        };
        Capture(e);
        Add(e);
        return e;
    }

    /// <summary>Marks an entry undone once the store is back where it was before it, before the match is saved.</summary>
    internal static void MarkUndone(HistoryEntry e)
    {
        e.undone = true;
        e.undoneTime = Clock();
        AddLine(HistoryFile.UndoLine(e, CurrentState()));
    }

    /// <summary>
    /// The match reached the disk: the history follows. A history that cannot be written is logged and tried
    /// again after the next save; the match itself is never held back by it.
    /// </summary>
    public static void Flush(string path, Action<string>? logError = null)
    {
        if (!rewrite && written == lines.Count) return;
        if (!HistoryFile.Fits(lines.Count, bytes))
        {
            // Past what the reader takes: the history starts again from where the match stands, and undo stops there.
            logError?.Invoke("MatchHistory - histórico longo demais; recomeça dos saldos atuais");
            StartNewMatch();
            Add(Barrier(HistoryKind.Resumed));
        }
        try
        {
            if (rewrite) HistoryFile.WriteAll(path, lines);
            else HistoryFile.Append(path, lines.GetRange(written, lines.Count - written));
            written = lines.Count;
            rewrite = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An append cut short may have left part of a line: the next write replaces the whole file.
            rewrite = true;
            logError?.Invoke("MatchHistory - não foi possível gravar o histórico: " + ex.Message);
        }
    }

    /// <summary>
    /// A saved match was loaded into the store: takes the history that was read beside it (none when the
    /// file was missing or refused) and keeps of it only what the match holds.
    /// <list type="bullet">
    /// <item>The history must begin with this match's players (same ids and names); otherwise it is another match's and is dropped.</item>
    /// <item>The last entry or undo whose state is the match's state is where the match stands; what follows it never reached the match and is dropped,
    /// except a single operation right after it: the match was saved undoing it and the mark was lost, so it is marked undone.</item>
    /// <item>When no state agrees, the match was saved after the last entry and the history missed that one operation: a
    /// "resumed" entry with the match's balances follows, and undo stops there.</item>
    /// </list>
    /// Returns whether the history read was kept whole.
    /// </summary>
    public static bool Resume(IReadOnlyList<HistoryFile.Record>? records)
    {
        StartNewMatch();
        var now = CurrentState();
        if (records == null || records.Count == 0 || records[0].Entry is not { IsBarrier: true } first || !SamePlayers(first, now))
        {
            Add(Barrier(HistoryKind.Resumed));
            return false;
        }
        int at = -1;
        for (int i = records.Count - 1; i >= 0 && at < 0; i--)
            if (SameState(records[i].State, now)) at = i;
        bool whole = at == records.Count - 1;
        var kept = at >= 0 ? records.Take(at + 1).ToList() : records.ToList();
        foreach (var r in kept) Apply(r);
        if (at >= 0 && at == records.Count - 2 && records[^1].Entry is { IsBarrier: false } lost && !lost.undone)
        {
            // Saved while undoing it; the mark did not reach the file.
            Apply(records[^1]);
            MarkUndone(lost);
            whole = true;
        }
        if (at < 0) Add(Barrier(HistoryKind.Resumed));
        return whole;
    }

    private static void Apply(HistoryFile.Record r)
    {
        AddLine(r.Line);
        if (r.Entry != null)
        {
            entries.Add(r.Entry);
            return;
        }
        var target = entries.Find(e => e.order == r.UndoOrder);
        if (target != null)
        {
            target.undone = true;
            target.undoneTime = r.UndoTime;
        }
    }

    private static void Add(HistoryEntry e)
    {
        entries.Add(e);
        AddLine(HistoryFile.EntryLine(e));
    }

    private static void AddLine(string line)
    {
        lines.Add(line);
        bytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
    }

    private static bool SamePlayers(HistoryEntry first, HistoryEntry now) =>
        first.players.Length == now.players.Length
        && first.players.Zip(now.players).All(p => p.First.id == p.Second.id && p.First.name == p.Second.name);

    private static bool SameState(HistoryEntry a, HistoryEntry b) =>
        a.mortgages == b.mortgages && a.players.AsSpan().SequenceEqual(b.players);

    private static int NextOrder() => entries.Count == 0 ? 1 : entries[^1].order + 1;

    private static HistoryEntry Barrier(HistoryKind kind)
    {
        var e = new HistoryEntry { order = NextOrder(), time = Clock(), kind = kind };
        Capture(e);
        return e;
    }

    /// <summary>An operation came before the opening was recorded: the opening balances are the statements' first lines.</summary>
    private static HistoryEntry OpeningFromStatements()
    {
        var e = Barrier(HistoryKind.Opening);
        e.mortgages = 0;
        for (int i = 0; i < e.players.Length; i++)
        {
            var p = e.players[i];
            var lines = p.id < MyUtil.transactions.Count ? MyUtil.transactions[p.id] : null;
            long opening = lines is { Count: > 0 } && lines[0].transactionType == TransactionType.InitialMoney ? lines[0].valuePrice : p.money;
            e.players[i] = p with { money = opening, lines = 1 };
        }
        return e;
    }

    /// <summary>The store as it stands: players by id, each with his balance and statement length, and the mortgages.</summary>
    internal static void Capture(HistoryEntry e)
    {
        var ps = MyUtil.players.OrderBy(p => p.id).ToArray();
        e.players = new HistoryPlayerState[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            int lines = p.id >= 0 && p.id < MyUtil.transactions.Count ? MyUtil.transactions[p.id].Count : 0;
            e.players[i] = new HistoryPlayerState(p.id, p.name, p.money, lines);
        }
        e.mortgages = MyUtil.placesMortgageds.Count;
    }

    /// <summary>The state the match stands at now, as an entry would record it.</summary>
    public static HistoryEntry CurrentState()
    {
        var e = new HistoryEntry();
        Capture(e);
        return e;
    }

    internal static bool StoreIsAt(HistoryEntry e) => SameState(e, CurrentState());
}

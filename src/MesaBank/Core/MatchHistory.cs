namespace MesaBank.Core;

/// <summary>
/// The match's history: every operation that moved money or deeds, in order, with the state it left. It
/// lives beside the saved match in a file of its own and is always written after the match: a save
/// first, then the history, so that a kill between the two can only leave the history one operation
/// short, never ahead of the match. A load checks the history against the match it comes with (see
/// <see cref="Resume"/>).
/// </summary>
public sealed class MatchHistory
{
    private readonly Match match;

    public MatchHistory(Match match) => this.match = match;

    private List<HistoryEntry> entries = new();
    /// <summary>One line of the file: its text, the entry it records or takes back, and the state and time it leaves.</summary>
    private readonly record struct Line(string Text, int Order, bool Undo, HistoryEntry State, DateTime Time);

    /// <summary>The file's lines, in the order the entries and undos happened.</summary>
    private List<Line> lines = new();
    /// <summary>How many of <see cref="lines"/> the file holds; the rest follow the next save that reaches the disk.</summary>
    private int written;
    /// <summary>The size of the file <see cref="lines"/> make.</summary>
    private long bytes;
    /// <summary>The file does not hold this match's history yet: the next write replaces it whole.</summary>
    private bool rewrite = true;

    private readonly BalanceSeries series = new();

    /// <summary>Every player's balance through the operations that stand, kept as they are recorded (the chart reads it).</summary>
    public BalanceSeries Series => series.Following(entries);

    /// <summary>The wall clock of the entries' time of day: the match's (tests and demos fix it on the session).</summary>
    private Func<DateTime> Clock => match.Clock;

    /// <summary>The entries, oldest first; undone ones stay, marked.</summary>
    public IReadOnlyList<HistoryEntry> Entries => entries;

    /// <summary>Empty again, as a new match's: its first save replaces any older history file.</summary>
    private void Clear()
    {
        entries = new List<HistoryEntry>();
        lines = new List<Line>();
        written = 0;
        bytes = 0;
        rewrite = true;
        series.Clear();
        StartsAtResume = false;
        Rebuilt = null;
    }

    /// <summary>
    /// The opening balances are final: the history opens with them. Called again before any operation, it
    /// replaces the opening entry (the starting money may still change).
    /// </summary>
    public void Begin()
    {
        if (entries.Exists(e => !e.IsBarrier)) return;
        Clear();
        Add(Barrier(HistoryKind.Opening));
    }

    /// <summary>Records an operation whose lines are already in the statements, before the match is saved.</summary>
    public HistoryEntry Record(HistoryKind kind, Player player, long amount, Player? other = null,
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
    internal void MarkUndone(HistoryEntry e)
    {
        e.undone = true;
        e.undoneTime = Clock();
        series.Undo(e);
        var state = CurrentState();
        string text = lines.Count > 0 && HistoryFile.SamePlayers(lines[^1].State, state)
            ? HistoryFile.UndoChangeLine(e, state, lines[^1].State, lines[^1].Time)
            : HistoryFile.UndoLine(e, state);
        AddLine(new Line(text, e.order, true, state, e.undoneTime));
    }

    /// <summary>
    /// The match reached the disk: the history follows. A history that cannot be written is logged and tried
    /// again after the next save; the match itself is never held back by it.
    /// </summary>
    public void Flush(string path, Action<string>? logError = null, Action<string>? logWarn = null)
    {
        if (!rewrite && written == lines.Count) return;
        if (!HistoryFile.Fits(lines.Count, bytes))
        {
            // Past what the reader takes: the oldest operations are summed up in the first line, the newest kept.
            int summed = KeepNewest();
            (logWarn ?? logError)?.Invoke("MatchHistory - histórico longo: as " + summed
                + " operações mais antigas foram resumidas nos saldos da primeira linha");
        }
        try
        {
            if (rewrite) HistoryFile.WriteAll(path, Texts(0));
            else HistoryFile.Append(path, Texts(written));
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
    /// <item>When no state agrees, the match was saved after the last entry and the history missed that one operation (a
    /// kill between the two writes, or a last line cut short): the missing entry is made again from what the match
    /// holds, the statements' last lines and the mortgage list.</item>
    /// <item>Where even that cannot be told, a "resumed" entry with the match's balances follows, and undo stops there.</item>
    /// </list>
    /// Returns whether the history read was kept whole (a rebuilt entry included).
    /// </summary>
    public bool Resume(IReadOnlyList<HistoryFile.Record>? records) => Resume(records, fileWhole: false);

    /// <summary>
    /// <see cref="Resume(IReadOnlyList{HistoryFile.Record}?)"/> of a file read to its end, every line taken
    /// (<paramref name="fileWhole"/>): when the match keeps all of it, the file is not written again, only added to.
    /// </summary>
    public bool Resume(IReadOnlyList<HistoryFile.Record>? records, bool fileWhole)
    {
        Clear();
        var now = CurrentState();
        if (records == null || records.Count == 0 || records[0].Entry is not { IsBarrier: true } first || !SamePlayers(first, now))
        {
            Add(Barrier(HistoryKind.Resumed));
            StartsAtResume = true;
            return false;
        }
        int at = -1;
        for (int i = records.Count - 1; i >= 0 && at < 0; i--)
            if (SameState(records[i].State, now)) at = i;
        bool whole = at == records.Count - 1;
        int keep = at >= 0 ? at + 1 : records.Count;
        for (int i = 0; i < keep; i++) Apply(records[i]);
        if (fileWhole && keep == records.Count)
        {
            // The file already holds every line kept: what follows is added to it.
            written = keep;
            rewrite = false;
        }
        if (at >= 0 && at == records.Count - 2 && records[^1].Entry is { IsBarrier: false } lost && !lost.undone)
        {
            // Saved while undoing it; the mark did not reach the file.
            Apply(records[^1]);
            MarkUndone(lost);
            whole = true;
        }
        if (at < 0)
        {
            if (Rebuild(records) is { } missing)
            {
                Add(missing);
                Rebuilt = missing;
                return true;
            }
            Add(Barrier(HistoryKind.Resumed));
            StartsAtResume = true;
        }
        return whole;
    }

    /// <summary>Whether the last resume had to start the history again from the balances: undo stops there.</summary>
    public bool StartsAtResume { get; private set; }

    /// <summary>The entry the last resume made again from the match, when the history missed its last operation.</summary>
    public HistoryEntry? Rebuilt { get; private set; }

    /// <summary>The next write replaces the whole file (the file on disk is not the one this history wrote).</summary>
    public void RewriteWhole() => rewrite = true;

    /// <summary>
    /// The one operation the match holds after the history's last line, told from the match itself: the players
    /// whose statements grew by one line, those lines, the balances they explain and the mortgage list. None
    /// when the difference is not exactly one operation of ours.
    /// </summary>
    private HistoryEntry? Rebuild(IReadOnlyList<HistoryFile.Record> records)
    {
        var before = records[^1].State;
        var now = CurrentState();
        if (before.players.Length != now.players.Length) return null;
        if (RebuildLeaving(before) is { } leaving) return leaving;
        var changed = new List<(HistoryPlayerState was, HistoryPlayerState @is, Transaction line)>();
        for (int i = 0; i < now.players.Length; i++)
        {
            var (was, @is) = (before.players[i], now.players[i]);
            if (was.id != @is.id || was.name != @is.name) return null;
            if (was == @is) continue;
            if (@is.id >= match.transactions.Count) return null;
            if (@is.lines == was.lines + 2 && @is.money == was.money && SelfPayment(match.transactions[@is.id], @is.id) is { } self)
            {
                // A player who paid himself: both lines in his one statement.
                changed.Add((was, @is, self));
                changed.Add((was, @is, match.transactions[@is.id][^1]));
                continue;
            }
            if (@is.lines != was.lines + 1) return null;
            var line = match.transactions[@is.id][^1];
            long delta = line.transactionType switch
            {
                TransactionType.PayBank or TransactionType.PayPlayer or TransactionType.RetrievePlace => -line.valuePrice,
                TransactionType.ReceiveBank or TransactionType.ReceivePlayer or TransactionType.MortgagePlace => line.valuePrice,
                _ => 0,
            };
            if (delta == 0 || @is.money - was.money != delta) return null;
            changed.Add((was, @is, line));
        }
        var e = new HistoryEntry { order = NextOrder(), time = Clock() };
        int mortgageChange = now.mortgages - before.mortgages;
        if (changed.Count == 2)
        {
            var (payer, receiver) = changed[0].line.transactionType == TransactionType.PayPlayer ? (changed[0], changed[1]) : (changed[1], changed[0]);
            if (payer.line.transactionType != TransactionType.PayPlayer || receiver.line.transactionType != TransactionType.ReceivePlayer
                || payer.line.valuePrice != receiver.line.valuePrice || mortgageChange != 0
                || payer.line.playerDestiny?.id != receiver.@is.id || receiver.line.playerDestiny?.id != payer.@is.id)
                return null;
            e.kind = HistoryKind.PayPlayer;
            (e.playerId, e.playerName) = (payer.@is.id, payer.@is.name);
            (e.otherId, e.otherName) = (receiver.@is.id, receiver.@is.name);
            e.amount = payer.line.valuePrice;
        }
        else if (changed.Count == 1)
        {
            var (_, who, line) = changed[0];
            (e.playerId, e.playerName, e.amount) = (who.id, who.name, line.valuePrice);
            switch (line.transactionType)
            {
                case TransactionType.PayBank when mortgageChange == 0:
                    // An auction purchase writes the same line; the deed's name is not in the match.
                    e.kind = HistoryKind.PayBank;
                    break;
                case TransactionType.ReceiveBank when mortgageChange == 0:
                    e.kind = HistoryKind.ReceiveBank;
                    break;
                case TransactionType.MortgagePlace when mortgageChange == 1:
                    var added = match.placesMortgageds[^1];
                    if (added.owner.id != who.id || added.place.hypothecPrice != line.valuePrice) return null;
                    e.kind = HistoryKind.Mortgage;
                    e.place = added.place.name;
                    break;
                case TransactionType.RetrievePlace when mortgageChange == -1:
                    if (RemovedMortgage(records) is not { } removed || removed.owner != who.id) return null;
                    e.kind = HistoryKind.Retrieve;
                    e.place = removed.place;
                    e.mortgageIndex = removed.index;
                    break;
                default:
                    return null;
            }
        }
        else
        {
            return null;
        }
        Capture(e);
        return e;
    }

    /// <summary>
    /// A player who left after the history's last line: the file beside the match says so, and his statement ends
    /// with the line of his leaving. Told apart from a payment, so that its undo brings him back.
    /// </summary>
    private HistoryEntry? RebuildLeaving(HistoryEntry before)
    {
        foreach (var b in match.bankruptcies.All)
        {
            var was = Array.Find(before.players, x => x.id == b.playerId);
            if (b.playerId >= match.transactions.Count || match.transactions[b.playerId].Count != b.lines || was.lines != b.lines - 1) continue;
            var line = match.transactions[b.playerId][^1];
            var creditor = b.creditorId == 0 ? null : match.players.Find(x => x.id == b.creditorId);
            var e = new HistoryEntry
            {
                order = NextOrder(), time = Clock(), kind = HistoryKind.Bankruptcy,
                playerId = b.playerId, playerName = b.playerName,
                otherId = creditor?.id ?? 0, otherName = creditor?.name ?? "", amount = line.valuePrice,
            };
            Capture(e);
            return e;
        }
        return null;
    }

    /// <summary>The payment line of a player who paid himself, when his statement ends with it and its receipt.</summary>
    private Transaction? SelfPayment(List<Transaction> lines, int id)
    {
        if (lines.Count < 2) return null;
        var (pay, receive) = (lines[^2], lines[^1]);
        return pay.transactionType == TransactionType.PayPlayer && receive.transactionType == TransactionType.ReceivePlayer
            && pay.valuePrice == receive.valuePrice && pay.playerDestiny?.id == id && receive.playerDestiny?.id == id ? pay : null;
    }

    /// <summary>
    /// The mortgage a retrieval the history missed took away: the list as the history's lines built it from the
    /// opening, against the match's. None when the history does not reach back to the opening or the lists do not
    /// differ by one entry.
    /// </summary>
    private (string place, int owner, int index)? RemovedMortgage(IReadOnlyList<HistoryFile.Record> records)
    {
        if (records[0].Entry is not { kind: HistoryKind.Opening }) return null;
        var list = new List<(string place, int owner)>();
        var byOrder = new Dictionary<int, HistoryEntry>();
        foreach (var r in records)
        {
            if (r.Entry is { } e)
            {
                byOrder[e.order] = e;
                if (e.kind == HistoryKind.Mortgage) list.Add((e.place, e.playerId));
                else if (e.kind == HistoryKind.Retrieve)
                {
                    if (e.mortgageIndex < 0 || e.mortgageIndex >= list.Count) return null;
                    list.RemoveAt(e.mortgageIndex);
                }
            }
            else if (byOrder.TryGetValue(r.UndoOrder, out var undone))
            {
                if (undone.kind == HistoryKind.Mortgage && list.Count > 0) list.RemoveAt(list.Count - 1);
                else if (undone.kind == HistoryKind.Retrieve)
                {
                    if (undone.mortgageIndex < 0 || undone.mortgageIndex > list.Count) return null;
                    list.Insert(undone.mortgageIndex, (undone.place, undone.playerId));
                }
            }
        }
        var current = match.placesMortgageds;
        if (list.Count != current.Count + 1) return null;
        int k = 0;
        while (k < current.Count && current[k].place.name == list[k].place && current[k].owner.id == list[k].owner) k++;
        for (int j = k; j < current.Count; j++)
            if (current[j].place.name != list[j + 1].place || current[j].owner.id != list[j + 1].owner) return null;
        return (list[k].place, list[k].owner, k);
    }

    private void Apply(HistoryFile.Record r)
    {
        if (r.Entry != null)
        {
            AddLine(new Line(r.Line, r.Entry.order, false, r.State, r.Entry.time));
            entries.Add(r.Entry);
            series.Add(r.Entry);
            return;
        }
        AddLine(new Line(r.Line, r.UndoOrder, true, r.State, r.UndoTime));
        if (r.Undone is { } target)
        {
            target.undone = true;
            target.undoneTime = r.UndoTime;
            series.Undo(target);
        }
    }

    private void Add(HistoryEntry e)
    {
        entries.Add(e);
        series.Add(e);
        // An operation is written as the change it made; the first line, and one after the players changed, whole.
        string text = !e.IsBarrier && lines.Count > 0 && HistoryFile.SamePlayers(lines[^1].State, e)
            ? HistoryFile.ChangeLine(e, lines[^1].State, lines[^1].Time)
            : HistoryFile.EntryLine(e);
        AddLine(new Line(text, e.order, false, e, e.time));
    }

    private void AddLine(Line line)
    {
        lines.Add(line);
        bytes += LineBytes(line);
    }

    private int LineBytes(Line line) => System.Text.Encoding.UTF8.GetByteCount(line.Text) + 1;

    private List<string> Texts(int from)
    {
        var texts = new List<string>(lines.Count - from);
        for (int i = from; i < lines.Count; i++) texts.Add(lines[i].Text);
        return texts;
    }

    /// <summary>
    /// The history past what the reader takes: the newest lines are kept, up to half its bounds so that this
    /// happens once in a long while, and the state before them becomes the first line, an <see cref="HistoryKind.Earlier"/>
    /// entry that sums up the operations before it (undo stops there). Every kept undo still finds its entry.
    /// </summary>
    /// <returns>How many operations the first line now sums up, of those the history held.</returns>
    private int KeepNewest()
    {
        int maxLines = HistoryFile.MaxRecords / 2 - 1;
        long maxBytes = HistoryFile.MaxFileBytes / 2, keptBytes = 0;
        int cut = lines.Count;
        while (cut > 1 && lines.Count - cut < maxLines && keptBytes + LineBytes(lines[cut - 1]) <= maxBytes)
            keptBytes += LineBytes(lines[--cut]);
        while (true)
        {
            while (cut < lines.Count && lines[cut].Undo) cut++;
            int first = cut < lines.Count ? lines[cut].Order : int.MaxValue, late = -1;
            for (int i = cut; i < lines.Count; i++)
                if (lines[i].Undo && lines[i].Order < first) late = i;
            if (late < 0) break;
            cut = late + 1;
        }
        var last = lines[cut - 1];
        var head = new HistoryEntry
        {
            order = cut < lines.Count ? lines[cut].Order - 1 : NextOrder(),
            time = last.Time,
            kind = HistoryKind.Earlier,
            opened = entries[0].kind == HistoryKind.Earlier ? entries[0].opened : entries[0].time,
            players = (HistoryPlayerState[])last.State.players.Clone(),
            mortgages = last.State.mortgages,
        };
        var keptLines = lines.GetRange(cut, lines.Count - cut);
        int firstKept = entries.FindIndex(e => e.order > head.order);
        var keptEntries = firstKept < 0 ? new List<HistoryEntry>() : entries.GetRange(firstKept, entries.Count - firstKept);
        int summed = 0;
        for (int i = 0; i < (firstKept < 0 ? entries.Count : firstKept); i++)
            if (!entries[i].IsBarrier) summed++;
        entries = new List<HistoryEntry>(keptEntries.Count + 1) { head };
        entries.AddRange(keptEntries);
        lines = new List<Line>(keptLines.Count + 1) { new(HistoryFile.EntryLine(head), head.order, false, head, head.time) };
        bytes = LineBytes(lines[0]);
        foreach (var l in keptLines) AddLine(l);
        written = 0;
        rewrite = true;
        series.Rebuild(entries);
        return summed;
    }

    private bool SamePlayers(HistoryEntry first, HistoryEntry now) =>
        first.players.Length == now.players.Length
        && first.players.Zip(now.players).All(p => p.First.id == p.Second.id && p.First.name == p.Second.name);

    private bool SameState(HistoryEntry a, HistoryEntry b) =>
        a.mortgages == b.mortgages && a.players.AsSpan().SequenceEqual(b.players);

    private int NextOrder() => entries.Count == 0 ? 1 : entries[^1].order + 1;

    private HistoryEntry Barrier(HistoryKind kind)
    {
        var e = new HistoryEntry { order = NextOrder(), time = Clock(), kind = kind };
        Capture(e);
        return e;
    }

    /// <summary>An operation came before the opening was recorded: the opening balances are the statements' first lines.</summary>
    private HistoryEntry OpeningFromStatements()
    {
        var e = Barrier(HistoryKind.Opening);
        e.mortgages = 0;
        for (int i = 0; i < e.players.Length; i++)
        {
            var p = e.players[i];
            var lines = p.id < match.transactions.Count ? match.transactions[p.id] : null;
            long opening = lines is { Count: > 0 } && lines[0].transactionType == TransactionType.InitialMoney ? lines[0].valuePrice : p.money;
            e.players[i] = p with { money = opening, lines = 1 };
        }
        return e;
    }

    /// <summary>The store as it stands: players by id, each with his balance and statement length, and the mortgages.</summary>
    internal void Capture(HistoryEntry e)
    {
        var ps = match.players.OrderBy(p => p.id).ToArray();
        e.players = new HistoryPlayerState[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            int lines = p.id >= 0 && p.id < match.transactions.Count ? match.transactions[p.id].Count : 0;
            e.players[i] = new HistoryPlayerState(p.id, p.name, p.money, lines);
        }
        e.mortgages = match.placesMortgageds.Count;
    }

    /// <summary>The state the match stands at now, as an entry would record it.</summary>
    public HistoryEntry CurrentState()
    {
        var e = new HistoryEntry();
        Capture(e);
        return e;
    }

    internal bool StoreIsAt(HistoryEntry e) => SameState(e, CurrentState());

    /// <summary>The state the store is at after the latest active entry or undo.</summary>
    internal HistoryEntry? LatestState()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].IsBarrier || !entries[i].undone) return entries[i];
        return null;
    }
}

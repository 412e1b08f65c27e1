using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>Something the storage has to tell the table: a text, where a file is kept (shown broken into lines by the screen), what follows.</summary>
public sealed record StorageNotice(string Text, string? KeptAt = null, string? After = null)
{
    public override string ToString() => Text + (KeptAt != null ? "\n" + KeptAt : "") + (After != null ? "\n" + After : "");
}

// The match's history lives beside the saved match and follows it: written after each save, read and
// checked against it at each load, erased with it.
public sealed partial class ManagerStorage
{
    /// <summary>What the table is told when the history could not be used whole; {0} is where the file is kept.</summary>
    public const string HISTORY_DAMAGED = "O histórico desta partida estava danificado e foi guardado em:";
    /// <summary>Follows <see cref="HISTORY_DAMAGED"/> when undo can no longer reach what came before.</summary>
    public const string UNDO_STARTS_HERE = "O DESFAZER vale para as operações feitas a partir de agora.";
    /// <summary>Follows <see cref="HISTORY_DAMAGED"/> when the lines before the damage still reach the match.</summary>
    public const string UNDO_KEPT = "As operações lidas antes do dano continuam no histórico.";
    /// <summary>What the table is told when something else stood where the history is written; {0} names it.</summary>
    public const string HISTORY_NOT_A_FILE = "No lugar do histórico desta partida havia {0}, que não foi seguido. Ele foi guardado em:";
    /// <summary>Follows <see cref="HISTORY_NOT_A_FILE"/>.</summary>
    public const string HISTORY_WRITTEN_AGAIN = "O histórico foi gravado de novo.";

    private readonly List<StorageNotice> notices = new();

    public string HistoryPath => Path.Combine(Path.GetDirectoryName(SavedGamePath)!, HistoryFile.FILE_NAME);

    /// <summary>What the storage has to tell the table (a history set aside, balances that disagree), once each; taking them empties the list.</summary>
    public bool HasNotices => notices.Count > 0;

    public IReadOnlyList<StorageNotice> TakeNotices()
    {
        var taken = notices.ToArray();
        notices.Clear();
        return taken;
    }

    /// <summary>After a save that reached the disk: the history's new lines follow it.</summary>
    public void SaveHistory(Match match)
    {
        var path = HistoryPath;
        var kind = DataFile.Inspect(path).Kind;
        if (kind is DataFileKind.Link or DataFileKind.Special or DataFileKind.Directory)
        {
            // Never written through: what stands there goes aside and the history is written whole in its place.
            var kept = DataFile.SetAside(path, CORRUPT_SUFFIX, out var error);
            Log.Error("ManagerStorage - havia " + DataFile.Describe(kind) + " no lugar do histórico: " + (kept != null ? "guardado em " + kept : "não pôde ser movido: " + error));
            if (kept != null)
                notices.Add(new StorageNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture, HISTORY_NOT_A_FILE, DataFile.Describe(kind)), kept, HISTORY_WRITTEN_AGAIN));
            match.history.RewriteWhole();
        }
        else if (kind == DataFileKind.Missing)
        {
            match.history.RewriteWhole();
        }
        match.history.Flush(path, Log.Error, Log.Warn);
    }

    /// <summary>After the store was loaded: the history read beside it, kept as far as the match holds it, and written back at once.</summary>
    private void ResumeHistory(Match match)
    {
        var path = HistoryPath;
        var records = HistoryFile.Read(path, out var refused, out bool damaged);
        string? keptAt = null;
        if (refused != null) Log.Warn("ManagerStorage - histórico da partida recusado em parte: " + refused);
        if (damaged)
        {
            // Kept as it was, before the history is written back: the lines after the damage are not ours to drop.
            keptAt = DataFile.SetAside(path, CORRUPT_SUFFIX, out var error);
            if (keptAt != null) Log.Warn("ManagerStorage - histórico danificado guardado em " + keptAt);
            else Log.Error("ManagerStorage - não foi possível guardar à parte o histórico danificado: " + error);
        }
        // Read to its end and kept whole, the file is only added to from now on.
        if (!match.history.Resume(records, fileWhole: refused == null) && records is { Count: > 0 })
            Log.Warn("ManagerStorage - o histórico da partida não concordava com ela e foi retomado dos saldos salvos");
        if (match.history.Rebuilt is { } rebuilt)
            Log.Warn("ManagerStorage - a última operação da partida faltava no histórico e foi refeita dela: " + rebuilt.kind);
        if (damaged)
            notices.Add(new StorageNotice(HISTORY_DAMAGED, keptAt ?? path, match.history.StartsAtResume ? UNDO_STARTS_HERE : UNDO_KEPT));
        SaveHistory(match);
    }

    private void EraseHistory()
    {
        var path = HistoryPath;
        // A link is removed as a link; its target is not ours.
        if (DataFile.Inspect(path).Kind is DataFileKind.Regular or DataFileKind.Link or DataFileKind.Special) File.Delete(path);
    }
}

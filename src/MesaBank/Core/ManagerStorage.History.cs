namespace MesaBank.Core;

// The match's history lives beside the saved match and follows it: written after each save, read and
// checked against it at each load, erased with it.
public sealed partial class ManagerStorage
{
    public string HistoryPath => Path.Combine(Path.GetDirectoryName(SavedGamePath)!, HistoryFile.FILE_NAME);

    /// <summary>After a save that reached the disk: the history's new lines follow it.</summary>
    public void SaveHistory() => MatchHistory.Flush(HistoryPath, Log.Error);

    /// <summary>After the store was loaded: the history read beside it, kept as far as the match holds it, and written back at once.</summary>
    private void ResumeHistory()
    {
        var records = HistoryFile.Read(HistoryPath, out var refused);
        if (refused != null) Log.Warn("ManagerStorage - histórico da partida recusado em parte: " + refused);
        if (!MatchHistory.Resume(records) && records is { Count: > 0 })
            Log.Warn("ManagerStorage - o histórico da partida não concordava com ela e foi retomado dos saldos salvos");
        SaveHistory();
    }

    private void EraseHistory()
    {
        if (File.Exists(HistoryPath)) File.Delete(HistoryPath);
    }
}

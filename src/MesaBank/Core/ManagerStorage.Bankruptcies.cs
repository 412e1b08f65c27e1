using MesaBank.Engine;

namespace MesaBank.Core;

// Who left the match lives in a file beside the saved match, which has no room for it. Each save that changes
// it writes that file twice: before the match, with both what the match on disk knows and what the new one
// will (a load drops the records that do not agree with the match it finds), and after it, exact. A kill at
// any point leaves a file that the load reads right with whichever match is on disk.
public sealed partial class ManagerStorage
{
    public string BankruptcyPath => Path.Combine(Path.GetDirectoryName(SavedGamePath)!, BankruptcyFile.FILE_NAME);

    // What the match on disk knows, and the text of the file as last written (none: not known this run).
    private List<Bankruptcy> bankruptciesSaved = new();
    private string? bankruptcyText;

    /// <summary>Before the match is written: false, with the cause, when the file could not be written.</summary>
    private SaveResult WriteBankruptciesBefore(Match match)
    {
        var union = new List<Bankruptcy>(match.bankruptcies.All);
        foreach (var b in bankruptciesSaved)
            if (!union.Exists(x => x.playerId == b.playerId)) union.Add(b);
        return WriteBankruptcies(union.OrderBy(b => b.order).ToList());
    }

    /// <summary>After the match reached the disk: the file says exactly what it does.</summary>
    private void WriteBankruptciesAfter(Match match)
    {
        bankruptciesSaved = new List<Bankruptcy>(match.bankruptcies.All);
        var result = WriteBankruptcies(bankruptciesSaved);
        // The file still holds what the match knows, and a record more that the next load drops.
        if (!result.Saved) Log.Warn("ManagerStorage - arquivo das falências não atualizado depois da partida: " + result.Cause);
    }

    private SaveResult WriteBankruptcies(List<Bankruptcy> all)
    {
        var path = BankruptcyPath;
        string? text = all.Count == 0 ? null : BankruptcyFile.Text(all);
        try
        {
            if (text == null)
            {
                // No one left: no file, and nothing of an older match beside this one.
                if (bankruptcyText == null || bankruptcyText.Length > 0)
                {
                    if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
                }
                bankruptcyText = "";
                return SaveResult.Done;
            }
            if (text == bankruptcyText) return SaveResult.Done;
            // Renamed over, so a link standing there is replaced, never written through.
            AtomicFile.WriteText(path, text);
            bankruptcyText = text;
            return SaveResult.Done;
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            bankruptcyText = null;
            Log.Error("ManagerStorage - não foi possível gravar as falências da partida: " + ex.GetType().Name + ": " + ex.Message);
            return SaveResult.Failed(CauseOf(ex, path));
        }
    }

    /// <summary>After a saved match was loaded: who left it, as far as the match agrees.</summary>
    private void ResumeBankruptcies(Match match)
    {
        var read = BankruptcyFile.Read(BankruptcyPath, out var refused);
        if (refused != null) Log.Warn("ManagerStorage - arquivo das falências recusado: " + refused);
        int dropped = match.bankruptcies.Resume(read);
        if (dropped > 0) Log.Warn("ManagerStorage - " + dropped + " falência(s) que a partida salva não tinha foram descartadas");
        bankruptciesSaved = new List<Bankruptcy>(match.bankruptcies.All);
        bankruptcyText = null;
    }

    /// <summary>
    /// Who of a saved match not loaded yet had left it, by id, as far as the match agrees (the same test as
    /// the load's, so the offer to resume says what CONTINUAR will find).
    /// </summary>
    public HashSet<int> LeftIn(SaveDataModel data)
    {
        var left = new HashSet<int>();
        foreach (var b in BankruptcyFile.Read(BankruptcyPath, out _) ?? [])
        {
            var p = data.players.Find(x => x.id == b.playerId);
            bool agrees = p != null && p.name == b.playerName && p.money == 0
                && b.playerId < data.transactions.Count && data.transactions[b.playerId].Count == b.lines
                && (b.creditorId == 0 || (b.creditorId != b.playerId && data.players.Exists(x => x.id == b.creditorId)));
            if (agrees) left.Add(b.playerId);
        }
        return left;
    }

    private void EraseBankruptcies()
    {
        var path = BankruptcyPath;
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        bankruptciesSaved = new List<Bankruptcy>();
        bankruptcyText = "";
    }
}

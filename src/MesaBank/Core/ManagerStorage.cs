using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The storage service: the saved match in "savedGameData.bkk" and the device preferences. One instance
/// lives for the whole run, the <see cref="MatchSession.Storage"/> of its loop; a copy carried by a later
/// screen destroys itself.
/// </summary>
public sealed partial class ManagerStorage : Component, IMatchSaver
{
    public const string SAVED_GAME_FILE = "savedGameData.bkk";
    public const string CORRUPT_SUFFIX = ".corrupt";
    /// <summary>The name a match that could not be opened is moved to, so that no save replaces it.</summary>
    public const string UNREACHABLE_SUFFIX = ".unreadable";
    /// <summary>How every warning of a failed save begins.</summary>
    public const string NOT_SAVED = "A partida não foi salva";

    private string? dataDirectory;
    private IPreferences? preferences;
    private ILog? log;
    private bool staleFilesCleaned;
    // A saved match that exists but could not be opened and could not be moved aside: it must survive us.
    private string? protectedPath;
    private int lastSaveBytes;

    /// <summary>The clock of the saved date; the local day is taken from it.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    /// <summary>Whether the last read of the saved game found a file it could not read.</summary>
    public bool LastLoadFailed { get; private set; }

    /// <summary>The last save's failure, or none once a save has reached the disk again.</summary>
    public SaveResult? LastSaveFailure { get; private set; }

    /// <summary>The warning the players see while the match in memory is not on disk; none when it is.</summary>
    public string? SaveWarning => LastSaveFailure is { } f ? NotSavedText(f.Cause) : null;

    /// <summary>
    /// The data folder was found unfit for writing before any save (the host could not write its lock there):
    /// the banner names the cause from the start, until a save succeeds.
    /// </summary>
    public void ReportDataFolderProblem(string cause)
    {
        Log.Error("ManagerStorage - a pasta de dados não aceita escrita: " + cause);
        LastSaveFailure = SaveResult.Failed(cause);
    }

    public const string DATA_FOLDER_IS_A_FILE = "há um arquivo no lugar da pasta de dados";

    public static string NotSavedText(string? cause) => NOT_SAVED + (string.IsNullOrEmpty(cause) ? "." : ": " + cause + ".");

    /// <summary>What a rule or screen meets when the run has no storage service; a programming error.</summary>
    public static ErroException Missing() => new("ManagerStorage", "Serviço de armazenamento inexistente");

    // The loop's match session, where the run's one storage service is kept.
    private MatchSession? session;

    public override void Awake()
    {
        if (GameLoop.Current == null) return;
        session = Loop.Services.Find<MatchSession>();
        if (session?.Storage is { IsDestroyed: false } first && first != this)
        {
            Node.Destroy();
            return;
        }
        if (session != null) session.Storage = this;
        Loop.DontDestroyOnLoad(Node);
    }

    // At start: what a process killed between write and rename left behind goes before anything reads.
    public override void Start() => CleanStaleFiles();

    public override void OnDestroy()
    {
        if (session?.Storage == this) session.Storage = null;
    }

    /// <summary>Sets where the service keeps its file and settings; by default those of the running loop.</summary>
    public ManagerStorage Init(string dataDirectory, IPreferences prefs, ILog log)
    {
        this.dataDirectory = dataDirectory;
        preferences = prefs;
        this.log = log;
        return this;
    }

    private IPreferences Prefs => preferences ?? Loop.Preferences;
    private ILog Log => log ?? Loop.Log;

    public string SavedGamePath => Path.Combine(dataDirectory ?? Loop.DataDirectory, SAVED_GAME_FILE);

    // ---- the saved match ----

    /// <summary>
    /// Writes the whole store to the file. The new file replaces the old one only once it is complete on
    /// disk, so a save cut short leaves the previous match whole. A failed save is logged, kept in
    /// <see cref="LastSaveFailure"/> until a later one succeeds, and answers false.
    /// </summary>
    public bool SaveGame(Match match) => SaveMatch(match).Saved;

    public SaveResult SaveMatch(Match match)
    {
        var result = TrySave(match);
        if (result.Saved)
        {
            if (LastSaveFailure != null) Log.Info("ManagerStorage - a partida voltou a ser salva");
            LastSaveFailure = null;
            RememberMatchModes(match);
            // The match first, then its history: the history never holds what the saved match does not.
            SaveHistory(match);
        }
        else
        {
            LastSaveFailure = result;
        }
        return result;
    }

    private SaveResult TrySave(Match match)
    {
        CleanStaleFiles();
        var live = new LiveMatch(match.players, match.transactions, match.placesMortgageds, match.playWithCards,
            DateTime.SpecifyKind(Today().Date, DateTimeKind.Local), match.goalId);
        // The reader's own checks: a file it would refuse is never written (told from the store; the reason from the reader).
        try
        {
            if (!live.Passes(MyUtil.GOALS.Count, MyUtil.amountMaxPlayers)) SaveGameDecoder.Validate(live.ToModel());
        }
        catch (InvalidDataException ex)
        {
            Log.Error("ManagerStorage - partida não salva, o leitor a recusaria: " + ex.Message);
            return SaveResult.Failed("a partida tem dados que o arquivo não aceita (" + SaveGameDecoder.Reason(ex) + ")");
        }
        var path = SavedGamePath;
        if (protectedPath == path && File.Exists(path))
        {
            Log.Error("ManagerStorage - partida não salva para não substituir a anterior, que não pôde ser lida: " + path);
            return SaveResult.Failed("a partida anterior, que não pôde ser aberta, não será substituída");
        }
        var before = WriteBankruptciesBefore(match);
        if (!before.Saved) return before;
        try
        {
            // The last save's size: a match only grows by a few lines, so the buffer is not grown and copied again.
            using var writer = new NrbfWriter(lastSaveBytes + 4096);
            SaveGameEncoder.Encode(live, writer);
            lastSaveBytes = writer.Length;
            if (writer.Length > SaveGameDecoder.MaxFileBytes)
            {
                Log.Error("ManagerStorage - partida não salva: " + writer.Length + " bytes passam do limite do arquivo");
                return SaveResult.Failed("a partida ficou grande demais para o arquivo");
            }
            AtomicFile.Write(path, writer.Written);
            if (protectedPath == path) protectedPath = null;
            WriteBankruptciesAfter(match);
            return SaveResult.Done;
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            Log.Error("ManagerStorage - não foi possível salvar a partida: " + ex.GetType().Name + ": " + ex.Message);
            return SaveResult.Failed(CauseOf(ex, path));
        }
    }

    private static bool IsFileFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    /// <summary>The cause of a failed write in the players' words, or none when it is not known.</summary>
    public static string? CauseOf(Exception ex, string path)
    {
        if (Directory.Exists(path)) return "há uma pasta no lugar do arquivo " + Path.GetFileName(path);
        // The data folder itself replaced by a file (or a part of its path): nothing can be made in it.
        if (Path.GetDirectoryName(path) is { } folder && DataFile.Inspect(folder).Kind is DataFileKind.Regular or DataFileKind.Special
            || ex is IOException { HResult: 20 })
            return DATA_FOLDER_IS_A_FILE;
        int code = ex.HResult & 0xFFFF;
        switch (ex)
        {
            case UnauthorizedAccessException:
                return "pasta sem permissão de escrita";
            case DirectoryNotFoundException:
                return "a pasta de dados não existe ou não pode ser criada";
            case IOException when ex.HResult is 28 or 122 || (ex.HResult < 0 && code is 39 or 112):
                return "disco cheio";
            case IOException when ex.HResult == 30:
                return "o disco só permite leitura";
            case IOException when ex.HResult is 13 or 1:
                return "pasta sem permissão de escrita";
            case IOException when ex.HResult == 21:
                return "há uma pasta no lugar do arquivo " + Path.GetFileName(path);
            default:
                return null;
        }
    }

    /// <summary>
    /// Makes the saved match the session's current one: its players, statements, mortgages, card mode and drawn goal.
    /// Does nothing when there is none or when it cannot be read (see <see cref="LastLoadFailed"/>).
    /// </summary>
    public bool LoadGame(MatchSession session) => LoadGame(session, ReadSavedGame().Match);

    /// <summary>Puts a match read before (the resume offer's) into the store, without reading the file again.</summary>
    public bool LoadGame(MatchSession session, SaveDataModel? m)
    {
        if (m == null) return false;
        // The resumed match is a new one; a refused file leaves the match in play as it was.
        var into = session.StartNew();
        if (SaveGameDecoder.Disagreements(m) is { Count: > 0 } differ)
        {
            Log.Warn("ManagerStorage - saldos que não conferem com o extrato: " + string.Join(", ", differ));
            notices.Add(new StorageNotice(BalancesDisagree(differ)));
        }
        var loadedPlayers = CastToListPlayer(m.players)!;
        var loadedTransactions = CastToTransaction(m.transactions)!;
        var loadedMortgages = CastToListMortagedPlace(m.placesMortgageds)!;
        into.players = loadedPlayers;
        into.transactions = loadedTransactions;
        into.placesMortgageds = loadedMortgages;
        into.playWithCards = m.playWithCards;
        into.goalId = m.goalId;
        RestoreMatchModes(into);
        ResumeBankruptcies(into);
        ResumeHistory(into);
        return true;
    }

    /// <summary>What the table is told, once, when the saved balances of some players are not what their statements add up to.</summary>
    public static string BalancesDisagree(IReadOnlyList<string> names) =>
        (names.Count == 1 ? "O saldo de " + names[0] + " não confere" : "Os saldos de " + string.Join(", ", names.Take(names.Count - 1)) + " e " + names[^1] + " não conferem")
        + " com o extrato. A partida continua com os saldos salvos.";

    /// <summary>Whether a match that can be resumed is saved. An unreadable file answers no and is set aside.</summary>
    public bool HasSavedGame() => GetSavedGameStatus() == SavedGameStatus.Ready;

    /// <summary>Reads the file to tell whether it holds a match; an unreadable one is set aside once.</summary>
    public SavedGameStatus GetSavedGameStatus() => ReadSavedGame().Status;

    /// <summary>The saved match without touching the store; none when there is none or it cannot be read.</summary>
    public SaveDataModel? GetSavedGameData() => ReadSavedGame().Match;

    /// <summary>
    /// Deletes the saved match. False, logged, when it could not be deleted, or when it is a match that could
    /// not be opened: that one is never deleted.
    /// </summary>
    public bool EraseGameData()
    {
        var path = SavedGamePath;
        if (protectedPath == path && File.Exists(path))
        {
            Log.Warn("ManagerStorage - a partida que não pôde ser aberta fica onde está: " + path);
            return false;
        }
        try
        {
            if (File.Exists(path)) File.Delete(path);
            EraseHistory();
            EraseBankruptcies();
            // No match left to save: an earlier failure no longer matters.
            LastSaveFailure = null;
            return true;
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            Log.Error("ManagerStorage - não foi possível apagar a partida salva: " + ex.GetType().Name + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads and checks the saved match once. A damaged file is set aside under a ".corrupt" name; one that
    /// exists but cannot be opened is moved to a ".unreadable" name, or, where even that fails, left where it
    /// is and protected from every later save and erase.
    /// </summary>
    public SavedGameRead ReadSavedGame()
    {
        CleanStaleFiles();
        LastLoadFailed = false;
        var path = SavedGamePath;
        byte[]? bytes;
        try
        {
            // Looked at before it is opened: a link is never followed, a pipe or a device never opened (a pipe reads forever).
            bytes = DataFile.ReadAll(path, SaveGameDecoder.MaxFileBytes, out var kind, out var refused);
            // A folder there is not a match; the next save names it.
            if (kind is DataFileKind.Missing or DataFileKind.Directory) return SavedGameRead.Nothing;
            if (kind is DataFileKind.Link or DataFileKind.Special)
                return Damaged(path, refused!, NOT_A_FILE_DETAIL.Replace("{0}", DataFile.Describe(kind), StringComparison.Ordinal));
            if (refused != null || bytes is not { Length: > 0 }) return Damaged(path, refused ?? "arquivo vazio");
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            LastLoadFailed = true;
            Log.Error("ManagerStorage - não foi possível abrir a partida salva: " + ex.GetType().Name + ": " + ex.Message);
            var kept = MoveAside(path, UNREACHABLE_SUFFIX);
            if (kept == null) protectedPath = path;
            return new SavedGameRead(SavedGameStatus.Unreachable, null, kept ?? path);
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return new SavedGameRead(SavedGameStatus.Ready, Decoder(stream), null);
        }
        catch (Exception ex) when (!IsDamage(ex))
        {
            // Not the file's fault (memory, a part of the app that failed to load): it stays as it is, and is not replaced.
            LastLoadFailed = true;
            protectedPath = path;
            Log.Error("ManagerStorage - a partida salva não pôde ser aberta agora: " + ex.GetType().Name + ": " + ex.Message);
            return new SavedGameRead(SavedGameStatus.Unreachable, null, path, NOT_NOW_DETAIL);
        }
        catch (Exception ex)
        {
            // Whatever the decoder or the checks refuse makes the file unreadable; nothing is destroyed.
            return Damaged(path, ex.GetType().Name + ": " + ex.Message);
        }
    }

    // The file's reader; tests make it fail as a missing assembly or a full memory would.
    internal Func<Stream, SaveDataModel> Decoder { get; set; } = SaveGameDecoder.Decode;

    /// <summary>What the menu says of a link or a special file found in the match's place; {0} names it.</summary>
    public const string NOT_A_FILE_DETAIL = "No lugar do arquivo da partida havia {0}, que não foi aberto. Vamos começar uma nova partida. Ele foi guardado em:";
    /// <summary>What the menu says when the reader failed for a reason that is not the file's.</summary>
    public const string NOT_NOW_DETAIL = "Uma falha do programa, não do arquivo, impediu abrir a partida agora. Ele não será apagado nem substituído; abra o MesaBank de novo. O arquivo está em:";

    /// <summary>Only what the reader refuses is damage; a failure of the program itself says nothing of the file.</summary>
    private static bool IsDamage(Exception ex) => ex is not (OutOfMemoryException or FileLoadException or FileNotFoundException
        or BadImageFormatException or TypeLoadException or TypeInitializationException or MissingMemberException
        or DllNotFoundException);

    private SavedGameRead Damaged(string path, string why, string? detail = null)
    {
        LastLoadFailed = true;
        Log.Error("ManagerStorage - partida salva ilegível: " + why);
        var kept = MoveAside(path, CORRUPT_SUFFIX);
        if (kept == null) protectedPath = path;
        return new SavedGameRead(SavedGameStatus.Unreadable, null, kept ?? path, detail);
    }

    /// <summary>Moves a file it cannot use to a free name with that ending, never over an older one; the new path, or none.</summary>
    private string? MoveAside(string path, string suffix)
    {
        var target = DataFile.SetAside(path, suffix, out var error);
        if (target != null) Log.Warn("ManagerStorage - partida salva que não pôde ser usada guardada em " + target);
        else Log.Error("ManagerStorage - não foi possível guardar à parte a partida que não pôde ser usada: " + error);
        return target;
    }

    /// <summary>Once a run: removes the temporary copies that a process killed between write and rename left behind.</summary>
    private void CleanStaleFiles()
    {
        if (staleFilesCleaned) return;
        staleFilesCleaned = true;
        AtomicFile.RemoveStale(SavedGamePath, Log);
        // The history is rewritten whole the same way when a match starts or resumes.
        AtomicFile.RemoveStale(HistoryPath, Log);
        AtomicFile.RemoveStale(BankruptcyPath, Log);
    }
}

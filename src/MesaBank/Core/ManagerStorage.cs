using MesaBank.Engine;
using MesaBank.Setup;

namespace MesaBank.Core;

/// <summary>
/// The storage service: the saved match in "savedGameData.bkk" and the device preferences. One instance
/// lives for the whole run; a copy carried by a later screen destroys itself.
/// </summary>
public sealed partial class ManagerStorage : Component
{
    public const string SAVED_GAME_FILE = "savedGameData.bkk";
    public const string CORRUPT_SUFFIX = ".corrupt";
    /// <summary>What the main menu says when <see cref="GetSavedGameStatus"/> finds an unreadable file.</summary>
    public const string UNREADABLE_MESSAGE = "Não foi possível abrir a partida salva.";

    public static ManagerStorage? Instance { get; private set; }

    private string? dataDirectory;
    private IPreferences? preferences;
    private ILog? log;

    /// <summary>The clock of the saved date; the local day is taken from it.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    /// <summary>Whether the last read of the saved game found a file it could not read.</summary>
    public bool LastLoadFailed { get; private set; }

    public static void ResetStatics() => Instance = null;

    /// <summary>The live instance; a missing one is a programming error.</summary>
    public static ManagerStorage Require() =>
        Instance ?? throw new ErroException("ManagerStorage", "Serviço de armazenamento inexistente");

    public override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        if (GameLoop.Current != null) Loop.DontDestroyOnLoad(Node);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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
    /// disk, so a save cut short leaves the previous match whole. A failed write is logged and answers false.
    /// </summary>
    public bool SaveGame()
    {
        var model = new SaveDataModel
        {
            players = CastToListPlayerModel(MyUtil.players)!,
            transactions = CastToTransactionModel(MyUtil.transactions)!,
            placesMortgageds = CastToListMortgagedPlaceModel(MyUtil.placesMortgageds)!,
            playWithCards = MyUtil.playWithCards,
            date = DateTime.SpecifyKind(Today().Date, DateTimeKind.Local),
            goalId = ConfigGoalGame.goalId,
        };
        try
        {
            using var writer = new NrbfWriter();
            SaveGameEncoder.Encode(model, writer);
            AtomicFile.Write(SavedGamePath, writer.Written);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ManagerStorage - não foi possível salvar a partida: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Replaces the store's players, statements, mortgages, card mode and the drawn goal by the saved match.
    /// Does nothing when there is none or when it cannot be read (see <see cref="LastLoadFailed"/>).
    /// </summary>
    public bool LoadGame()
    {
        var m = ReadSavedGame();
        if (m == null) return false;
        var loadedPlayers = CastToListPlayer(m.players)!;
        var loadedTransactions = CastToTransaction(m.transactions)!;
        var loadedMortgages = CastToListMortagedPlace(m.placesMortgageds)!;
        MyUtil.players = loadedPlayers;
        MyUtil.transactions = loadedTransactions;
        MyUtil.placesMortgageds = loadedMortgages;
        MyUtil.playWithCards = m.playWithCards;
        ConfigGoalGame.goalId = m.goalId;
        ResumeHistory();
        return true;
    }

    /// <summary>Whether a match that can be resumed is saved. An unreadable file answers no and is set aside.</summary>
    public bool HasSavedGame() => GetSavedGameStatus() == SavedGameStatus.Ready;

    /// <summary>Reads the file to tell whether it holds a match; an unreadable one is set aside once.</summary>
    public SavedGameStatus GetSavedGameStatus()
    {
        if (!File.Exists(SavedGamePath))
        {
            LastLoadFailed = false;
            return SavedGameStatus.None;
        }
        return ReadSavedGame() != null ? SavedGameStatus.Ready : SavedGameStatus.Unreadable;
    }

    /// <summary>The saved match without touching the store; none when there is none or it cannot be read.</summary>
    public SaveDataModel? GetSavedGameData() => ReadSavedGame();

    public void EraseGameData()
    {
        if (File.Exists(SavedGamePath)) File.Delete(SavedGamePath);
        EraseHistory();
    }

    private SaveDataModel? ReadSavedGame()
    {
        LastLoadFailed = false;
        var path = SavedGamePath;
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach now: keep it where it is.
            LastLoadFailed = true;
            Log.Error("ManagerStorage - não foi possível abrir a partida salva: " + ex.Message);
            return null;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return SaveGameDecoder.Decode(stream);
        }
        catch (Exception ex)
        {
            // Whatever the decoder or the checks refuse makes the file unreadable; nothing is destroyed.
            LastLoadFailed = true;
            Log.Error("ManagerStorage - partida salva ilegível: " + ex.GetType().Name + ": " + ex.Message);
            SetAside(path);
            return null;
        }
    }

    private static byte[] ReadBounded(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > SaveGameDecoder.MaxFileBytes) return [];
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Moves an unreadable file to a free name ending in ".corrupt", never over an older one.</summary>
    private void SetAside(string path)
    {
        for (int n = 1; n < 1000; n++)
        {
            var target = n == 1 ? path + CORRUPT_SUFFIX : path + "." + n + CORRUPT_SUFFIX;
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Warn("ManagerStorage - partida salva ilegível guardada em " + target);
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken in between; try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("ManagerStorage - não foi possível guardar a partida ilegível: " + ex.Message);
                return;
            }
        }
    }
}

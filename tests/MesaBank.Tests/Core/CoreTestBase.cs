using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

/// <summary>A clean store and a storage service over a fresh folder, without a running loop.</summary>
public abstract class CoreTestBase : IDisposable
{
    protected static readonly DateTime Today = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Local);

    protected CoreTestBase()
    {
        GameLoop.Current = null;
        TestMatch.Reset();
        TestMatch.M.goalId = 0;
        Directory.CreateDirectory(Dir);
        Storage = new Node("Storage").AddComponent<ManagerStorage>().Init(Dir, Prefs, Log);
        Storage.Today = () => Today.AddHours(15).AddMinutes(42);
        // The rules save through the session's storage, without a scene.
        TestMatch.Reset(Storage).Storage = Storage;
    }

    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), "mesabank-core-" + Guid.NewGuid().ToString("N"));
    protected MemoryPreferences Prefs { get; } = new();
    protected MemoryLog Log { get; } = new();
    protected ManagerStorage Storage { get; }
    protected string SavePath => Path.Combine(Dir, ManagerStorage.SAVED_GAME_FILE);

    /// <summary>Registers players as the setup screens do: ids 1, 2, … and an entry each in the statement table.</summary>
    protected static List<Player> Register(params (string name, ColorPinType color, long money)[] players) =>
        Registration.StartMatch(TestMatch.Session, players);

    protected static List<Transaction> StatementOf(Player p) => TestMatch.M.transactions[p.id];

    protected static Place Deed(string name, string board = "app") =>
        (board == "2018" ? MyUtil.PLACES_2018 : MyUtil.PLACES_APP).Single(p => p.name == name);

    /// <summary>The files of the data folder other than temporary ones, by name.</summary>
    protected string[] Files() => Directory.GetFiles(Dir).Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public virtual void Dispose()
    {
        TestMatch.Reset();
        TestMatch.M.goalId = 0;
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

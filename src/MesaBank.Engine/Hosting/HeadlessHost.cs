namespace MesaBank.Engine;

public sealed class HeadlessOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public float? Dpi { get; init; }
    /// <summary>Where preferences and files live; a fresh temporary folder when none is given.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Delete the given data directory when the host is disposed (a fresh one always is).</summary>
    public bool DeleteDataDirectory { get; init; }
    public IRandom? Random { get; init; }
    public float FrameStep { get; init; } = 1f / 60f;
    /// <summary>Draw every frame into the recording renderer.</summary>
    public bool Draw { get; init; } = true;
}

/// <summary>
/// The app without a window: a recording renderer, silent audio, a fixed frame step.
/// Preferences live in a file of the data directory, so a second host on the same folder is a restart.
/// </summary>
public sealed class HeadlessHost : IFrameDriver, IDisposable
{
    private readonly bool ownsDirectory;
    private readonly bool draw;

    public HeadlessHost(Action<GameLoop> boot, HeadlessOptions? options = null)
    {
        var o = options ?? new HeadlessOptions();
        ownsDirectory = o.DataDirectory == null || o.DeleteDataDirectory;
        DataDirectory = o.DataDirectory ?? Path.Combine(Path.GetTempPath(), "mesabank-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        FrameStep = o.FrameStep;
        draw = o.Draw;
        Renderer = new RecordingRenderer();
        Audio = new SilentAudio();
        Device = new HeadlessDevice(o.Width, o.Height, o.Dpi);
        Log = new MemoryLog();
        Preferences = new FilePreferences(Path.Combine(DataDirectory, "preferences.json"), Log);
        Loop = new GameLoop(Renderer, Audio, Preferences, Device, Log, o.Random ?? new SeededRandom(1234), DataDirectory);
        Audio.Clock = () => Loop.Time.RealTime;
        GameLoop.Current = Loop;
        boot(Loop);
    }

    public GameLoop Loop { get; }
    public RecordingRenderer Renderer { get; }
    public SilentAudio Audio { get; }
    public HeadlessDevice Device { get; }
    public MemoryLog Log { get; }
    public FilePreferences Preferences { get; }
    public string DataDirectory { get; }
    public InputSnapshot NextInput { get; } = new();
    public float FrameStep { get; set; }

    public void Frame()
    {
        GameLoop.Current = Loop;
        Loop.Step(FrameStep, NextInput);
        if (draw)
        {
            Renderer.BeginFrame();
            Loop.Draw();
        }
        NextInput.EndFrame();
    }

    /// <summary>Leave the data directory on disk at disposal, for a restart on the same data.</summary>
    public bool KeepDataDirectory { get; set; }

    public void Dispose()
    {
        if (GameLoop.Current == Loop) GameLoop.Current = null;
        if (ownsDirectory && !KeepDataDirectory)
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

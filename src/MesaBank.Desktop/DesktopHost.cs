using System.Numerics;
using MesaBank.App;
using MesaBank.Engine;
using Raylib_cs;

namespace MesaBank.Desktop;

/// <summary>
/// The window: the portrait game display scaled into a resizable window at 60 frames a second,
/// the mouse as finger 0, Escape as the back key.
/// </summary>
public sealed class DesktopHost : IFrameDriver, IScriptHost, IDisposable
{
    private static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.Kp0), (KeyboardKey.Kp1, Key.Kp1), (KeyboardKey.Kp2, Key.Kp2), (KeyboardKey.Kp3, Key.Kp3),
        (KeyboardKey.Kp4, Key.Kp4), (KeyboardKey.Kp5, Key.Kp5), (KeyboardKey.Kp6, Key.Kp6), (KeyboardKey.Kp7, Key.Kp7),
        (KeyboardKey.Kp8, Key.Kp8), (KeyboardKey.Kp9, Key.Kp9), (KeyboardKey.KpEnter, Key.KpEnter),
    };

    private static readonly Color Backdrop = new(10, 22, 36, 255);

    private readonly DesktopOptions options;
    private readonly FileLog log;
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly DesktopDevice device;
    private readonly InputSnapshot frameInput = new();
    private bool mouseWasDown;
    private Dictionary<int, Vector2> fingers = new();
    private Vector2 lastMouse;
    private int framesRun;
    private Rectangle viewport;
    private readonly Action<GameLoop> boot;
    private string? pendingShot;
    private bool firstMenuFrameLogged;

    public DesktopHost(DesktopOptions options, Action<GameLoop> boot)
    {
        this.options = options;
        this.boot = boot;
        DataDirectory = options.DataDir ?? DesktopOptions.DefaultDataDir();
        Directory.CreateDirectory(DataDirectory);
        log = new FileLog(Path.Combine(DataDirectory, "mesabank.log"), console: true);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "MesaBank");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(60);
        // Escape is the device's back key, not a way out of the app.
        Raylib.SetExitKey(KeyboardKey.Null);

        renderer = new RaylibRenderer(FontFiles.Find(), log);
        audio = new RaylibAudio(log);
        device = new DesktopDevice { ScreenWidth = options.Width, ScreenHeight = options.Height };
        Loop = Start();
        Driver = new Driver(this);
    }

    private GameLoop Start()
    {
        var prefs = new FilePreferences(Path.Combine(DataDirectory, "preferences.json"), log);
        var loop = new GameLoop(renderer, audio, prefs, device, log, new SystemRandom(), DataDirectory);
        GameLoop.Current = loop;
        log.Info($"MesaBank started, data in {DataDirectory}");
        boot(loop);
        // Each screen change frees what the last screen's drawing used natively.
        loop.SceneLoaded += _ => NativeMemory.Trim();
        return loop;
    }

    public GameLoop Loop { get; private set; }
    public Driver Driver { get; }

    /// <summary>Saves the display as the next frame draws it.</summary>
    public void Screenshot(string path)
    {
        pendingShot = path;
        Frame();
    }

    /// <summary>The app closes and starts again in the same window, on the same data.</summary>
    public void Restart()
    {
        audio.StopAll();
        NextInput.Clear();
        Loop = Start();
        Frame();
    }

    /// <summary>Plays a script in the window; the exit code says whether every step could be done.</summary>
    public int RunScript(string path)
    {
        try
        {
            var runner = new ScriptRunner(this, log);
            runner.Run(path);
            log.Info($"Script done: {runner.StepsDone} steps");
            GC.Collect();
            NativeMemory.Trim();
            var proc = System.Diagnostics.Process.GetCurrentProcess();
            log.Info($"Memory at the end: managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MB, working set {proc.WorkingSet64 / 1048576.0:F1} MB, peak {proc.PeakWorkingSet64 / 1048576.0:F1} MB");
            return 0;
        }
        catch (ScriptFailure ex)
        {
            log.Error("Script failed at " + ex.Message);
            Console.Error.WriteLine("Script failed at " + ex.Message);
            return 1;
        }
    }
    public string DataDirectory { get; }
    public InputSnapshot NextInput { get; } = new();
    public float FrameStep => 1f / 60f;
    public DesktopDevice Device => device;
    public bool ShouldClose => Raylib.WindowShouldClose() || device.QuitRequested;

    /// <summary>Runs until the window closes, or renders the requested frames and saves the screenshot.</summary>
    public int Run()
    {
        while (!ShouldClose)
        {
            Frame();
            if (options.Screenshot != null && framesRun >= options.Frames) return 0;
        }
        return 0;
    }

    public void Frame()
    {
        GameLoop.Current = Loop;
        UpdateViewport();
        ReadInput();
        float dt = Raylib.GetFrameTime();
        if (dt <= 0) dt = FrameStep;
        Loop.Step(dt, frameInput);
        NextInput.EndFrame();
        audio.Update();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        var offset = new Vector2(viewport.X, viewport.Y);
        if (Raylib.GetTime() < device.ShakeUntil)
        {
            double t = Raylib.GetTime();
            offset += new Vector2((float)Math.Sin(t * 90) * 6, (float)Math.Cos(t * 70) * 3);
        }
        renderer.Offset = offset;
        renderer.Scale = viewport.Width / GameLoop.ReferenceWidth;
        Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        Loop.Draw();
        Raylib.EndScissorMode();
        framesRun++;
        if (!firstMenuFrameLogged && Loop.CurrentSceneName == "MainMenu")
        {
            firstMenuFrameLogged = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            log.Info($"First frame of the main menu {since.TotalMilliseconds:F0} ms after the process started");
        }
        if (options.Screenshot != null && framesRun == options.Frames) pendingShot ??= options.Screenshot;
        if (pendingShot != null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(pendingShot);
            pendingShot = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Saves the game display as it is drawn now (call between drawing and the end of the frame).</summary>
    public void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ImageCrop(ref img, viewport);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        // A screenshot's buffers are large and short-lived: hand them back rather than keep them in the heap.
        NativeMemory.Trim();
        log.Info($"Screenshot saved to {full}");
    }

    private void UpdateViewport()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float aspect = options.Width / (float)options.Height;
        float vw = ww, vh = ww / aspect;
        if (vh > wh) { vh = wh; vw = wh * aspect; }
        viewport = new Rectangle(MathF.Floor((ww - vw) / 2), MathF.Floor((wh - vh) / 2), MathF.Round(vw), MathF.Round(vh));
        device.ScreenWidth = (int)viewport.Width;
        device.ScreenHeight = (int)viewport.Height;
    }

    private Vector2 ToDisplayPixels(Vector2 window) =>
        new(window.X - viewport.X, viewport.Height - (window.Y - viewport.Y));

    private void ReadInput()
    {
        frameInput.CopyFrom(NextInput);
        var mouse = ToDisplayPixels(Raylib.GetMousePosition());
        frameInput.Pointer ??= mouse;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseWasDown) frameInput.Touches.Add(new Touch(0, mouse, TouchPhase.Began));
        else if (down) frameInput.Touches.Add(new Touch(0, mouse, mouse != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary));
        else if (mouseWasDown) frameInput.Touches.Add(new Touch(0, mouse, TouchPhase.Ended));
        mouseWasDown = down;
        lastMouse = mouse;

        // Real multi-touch, where the window system delivers it, beside the mouse's finger, with its phases.
        int count = Raylib.GetTouchPointCount();
        var now = new Dictionary<int, Vector2>();
        if (count > 1)
            for (int i = 0; i < count; i++)
                now[100 + Raylib.GetTouchPointId(i)] = ToDisplayPixels(Raylib.GetTouchPosition(i));
        foreach (var (id, pos) in now)
        {
            var phase = !fingers.TryGetValue(id, out var before) ? TouchPhase.Began : before != pos ? TouchPhase.Moved : TouchPhase.Stationary;
            frameInput.Touches.Add(new Touch(id, pos, phase));
        }
        foreach (var (id, pos) in fingers)
            if (!now.ContainsKey(id)) frameInput.Touches.Add(new Touch(id, pos, TouchPhase.Ended));
        fingers = now;

        foreach (var (rk, k) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rk)) frameInput.KeysPressed.Add(k);
            if (Raylib.IsKeyReleased(rk)) frameInput.KeysReleased.Add(k);
            if (Raylib.IsKeyDown(rk)) frameInput.KeysDown.Add(k);
        }
        var typed = new System.Text.StringBuilder(frameInput.TypedText);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0xFFFF) typed.Append((char)c);
        frameInput.TypedText = typed.ToString();
        frameInput.Wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Gives freed native memory back to the system (glibc keeps it otherwise).</summary>
    private static class NativeMemory
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
        private static extern int MallocTrim(nuint pad);

        public static void Trim()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { MallocTrim(0); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        log.Dispose();
        if (GameLoop.Current == Loop) GameLoop.Current = null;
    }
}

using System.Diagnostics;
using System.Numerics;
using MesaBank.App;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Desktop;

/// <summary>
/// The window: the portrait game display scaled into a resizable SDL window. Input comes from SDL's event
/// queue (the mouse as finger 0, the system's touch fingers beside it); a frame is drawn only when something
/// changed, and between changes the window waits for the next event or the next due time.
/// </summary>
public sealed unsafe class DesktopHost : IFrameDriver, IScriptHost, IWindowHost, IDisposable
{
    private static readonly Color4 Backdrop = Color4.FromBytes(10, 22, 36);
    /// <summary>Frames drawn after the last change before the window rests, so a change that ends is drawn whole.</summary>
    private const int SettleFrames = 3;

    private readonly DesktopOptions options;
    private readonly FileLog log;
    private readonly DataDirLock dirLock;
    private readonly SDL_Window* window;
    private readonly SDL_Renderer* sdlRenderer;
    private readonly SdlRenderer renderer;
    private readonly DrawHash hash;
    private readonly SdlAudio audio;
    private readonly DesktopDevice device;
    private readonly InputQueue queue = new();
    private readonly InputSnapshot frameInput = new();
    private readonly Action<GameLoop> boot;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly WindowState? savedState;
    private readonly (int w, int h) minimumSize;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = new();
    /// <summary>How long the window has to close after a signal before the process ends without it.</summary>
    public const int QuitWaitSeconds = 5;
    private int signalsReceived;
    private RectF viewport;
    /// <summary>Where the table panel stands in a landscape window; none in a portrait one.</summary>
    private RectF? panel;
    private float density = 1;
    private int framesRun;
    private string? pendingShot;
    private bool firstMenuFrameLogged;
    private bool closeRequested;
    private bool windowDirty = true;
    private ulong lastHash;
    private int quietFrames;
    private double lastStepAt;
    private bool rested;
    private bool idling;
    private long drawTicks, buildTicks, presentTicks, hashTicks, stepTicks;
    private double lastDrawnAt = double.NaN;
    /// <summary>While an idle stretch is measured: the time between drawn frames that followed one another.</summary>
    private List<double>? intervals;

    /// <summary>Whether the window runs as a player's: in real time, resting when nothing moves.</summary>
    private bool Live => Interactive || idling;

    public DesktopHost(DesktopOptions options, Action<GameLoop> boot)
    {
        StartTrace.Mark("the runtime and the command line");
        this.options = options;
        this.boot = boot;
        DataDirectory = Path.GetFullPath(options.DataDir ?? DesktopOptions.DefaultDataDir());
        Directory.CreateDirectory(DataDirectory);
        // One window per data folder: a second one would overwrite the first one's saves (and its log).
        var held = DataDirLock.TryTake(DataDirectory);
        if (held == null) AlreadyOpen(DataDirectory);
        dirLock = held!;
        log = new FileLog(Path.Combine(DataDirectory, "mesabank.log"), console: true, keepPrevious: true);
        if (dirLock.SetAsideAt != null) log.Warn($"What stood in place of {DataDirLock.FileName} was not a file; set aside as {dirLock.SetAsideAt}");
        if (dirLock.Problem != null) log.Warn($"The lock of the data folder could not be written ({dirLock.Problem}); starting all the same");
        ShotsDirectory = Path.GetFullPath(options.ShotsDir ?? Path.Combine(DataDirectory, "screenshots"));
        Interactive = options.Script == null && options.Screenshot == null;

        // Asking fontconfig takes two processes' time: they answer while SDL opens the window.
        var fontFiles = Task.Run(FontFiles.Find);
        // Real touches arrive as fingers; SDL must not also turn them into mouse clicks.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        // The desktop entry, the icon and the metainfo of the packages bear the same ID, so the desktop ties the window to them.
        SDL_SetHint(SDL_HINT_APP_ID, WindowIcon.AppId);
        SDL_SetHint(SDL_HINT_QUIT_ON_LAST_WINDOW_CLOSE, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            CannotOpen("não há tela onde abrir a janela");
        StartTrace.Mark("SDL's video");

        var remembered = Interactive && !options.SizeGiven ? WindowState.Load(StatePath, log) : null;
        var displays = WindowScreen.UsableDisplays();
        savedState = remembered == null ? null : WindowPlacement.Restore(remembered, displays);
        if (remembered != null && savedState == null) log.Info("The remembered window lies on no display there is now: fitted to the screen");
        var (w, h) = InitialSize(displays);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        window = WindowScreen.Create("MesaBank", savedState?.X, savedState?.Y, w, h, flags);
        if (window == null) CannotOpen("a janela não pôde ser criada");
        minimumSize = MinimumSize(WindowScreen.UsableAreaOf(window) ?? (displays.Count > 0 ? displays[0] : null), w, h);
        SDL_SetWindowMinimumSize(window, minimumSize.w, minimumSize.h);
        WindowIcon.Set(window, log);
        StartTrace.Mark("the window and its icon");
        sdlRenderer = SDL_CreateRenderer(window, (string?)null);
        if (sdlRenderer == null) CannotOpen("a janela não tem como desenhar (nenhum renderizador de vídeo)");
        SDL_SetRenderVSync(sdlRenderer, 0);
        SDL_SetRenderDrawBlendMode(sdlRenderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_ShowWindow(window);
        if (remembered is { FullScreen: true }) SDL_SetWindowFullscreen(window, true);
        SDL_StartTextInput(window);
        WatchDisplay();
        StartTrace.Mark("the renderer, the window shown");
        // The end of a session (SIGTERM, SIGHUP) or Ctrl+C closes the window as its close button does, so
        // nothing is lost; the runtime would otherwise end the process on the spot.
        // A second signal, or a window that has not closed QuitWaitSeconds after the first (a frame stuck on a
        // file), ends the process anyway: every save is atomic, so nothing written can be torn.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
            signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx =>
            {
                if (Interlocked.Increment(ref signalsReceived) > 1)
                {
                    log.Warn($"{ctx.Signal} again: ending at once");
                    return;
                }
                ctx.Cancel = true;
                PushQuit();
                var received = ctx.Signal;
                int code = 128 + (received switch { System.Runtime.InteropServices.PosixSignal.SIGHUP => 1, System.Runtime.InteropServices.PosixSignal.SIGINT => 2, _ => 15 });
                new Thread(() =>
                {
                    Thread.Sleep(TimeSpan.FromSeconds(QuitWaitSeconds));
                    log.Warn($"The window did not close {QuitWaitSeconds} s after {received}: ending now");
                    Environment.Exit(code);
                })
                { IsBackground = true, Name = "quit watchdog" }.Start();
            }));

        log.Info($"Window {w}x{h}{(savedState is { } at ? $" at {at.X},{at.Y}" : "")}, renderer {SDL_GetRendererName(sdlRenderer)}, video {SDL_GetCurrentVideoDriver()}");
        renderer = new SdlRenderer(sdlRenderer, fontFiles.Result, log);
        hash = new DrawHash(renderer);
        StartTrace.Mark("the fonts");
        audio = new SdlAudio(log);
        StartTrace.Mark("the audio");
        device = new DesktopDevice(window) { ScreenWidth = options.DisplayWidth, ScreenHeight = options.DisplayHeight };
        Loop = Start();
        Driver = new Driver(this);
        StartTrace.Mark("the boot");
    }

    private static void AlreadyOpen(string dir)
    {
        var text = $"O MesaBank já está aberto com a pasta de dados {dir}. Feche a outra janela antes de abrir de novo.";
        Console.Error.WriteLine(text);
        if (Environment.GetEnvironmentVariable("MESABANK_NO_MESSAGE_BOX") == null)
            SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, "MesaBank", text, null);
        Environment.Exit(3);
    }

    /// <summary>Without a window there is no app: one clear message (a message box too, when a player started it: a menu start has no terminal) and exit code 1.</summary>
    private void CannotOpen(string why)
    {
        var text = $"O MesaBank não conseguiu abrir: {why} ({SDL_GetError()}). Ele precisa de uma tela e de um driver de vídeo funcionando.";
        // The log writes it to stderr too.
        log.Error(text);
        if (Interactive && Environment.GetEnvironmentVariable("MESABANK_NO_MESSAGE_BOX") == null)
            SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, "MesaBank", text, null);
        log.Dispose();
        dirLock.Dispose();
        SDL_Quit();
        Environment.Exit(1);
    }

    private string StatePath => Path.Combine(DataDirectory, "window.json");

    /// <summary>
    /// The size asked for; else the last one; else the largest window that fits the display's usable area with a
    /// margin: landscape with the table panel on a wide screen, portrait 9:16 otherwise. Scripts and screenshots
    /// always get the game display's own size.
    /// </summary>
    private (int w, int h) InitialSize(List<Area> displays)
    {
        if (!Interactive || options.SizeGiven) return (options.Width, options.Height);
        if (savedState is { } s) return (s.Width, s.Height);
        if (displays.Count == 0) return (options.Width, options.Height);
        var d = displays[0];
        // A laptop or monitor gets the table panel from the first start.
        var (fw, fh) = WindowFit.LandscapeScreen(d.W, d.H) ? WindowFit.Landscape(d.W, d.H) : WindowFit.Portrait(d.W, d.H, options.Width, options.Height);
        var (mw, mh) = WindowLimits.Minimum(d);
        return (Math.Max(fw, mw), Math.Max(fh, mh));
    }

    /// <summary>
    /// A player's window keeps to the layout's minimum on its display; a window of a size asked for (a script's,
    /// --size) may be smaller, but is never shrunk below that size.
    /// </summary>
    private (int w, int h) MinimumSize(Area? usable, int w, int h)
    {
        var (mw, mh) = usable is { } u ? WindowLimits.Minimum(u) : (WindowLimits.PortraitMinWidth, WindowLimits.PortraitMinHeight);
        if (!Interactive || options.SizeGiven) return (Math.Min(mw, w), Math.Min(mh, h));
        return (mw, mh);
    }

    private GameLoop Start()
    {
        var prefs = new FilePreferences(Path.Combine(DataDirectory, "preferences.json"), log);
        var loop = new GameLoop(renderer, audio, prefs, device, log, new SystemRandom(), DataDirectory);
        GameLoop.Current = loop;
        log.Info($"MesaBank started, data in {DataDirectory}");
        boot(loop);
        // A folder that takes no writes is said from the start, not at the first operation.
        if (dirLock.Problem is { } problem) loop.Services.Find<MesaBank.Core.MatchSession>()?.Storage?.ReportDataFolderProblem(problem);
        // Each screen change frees what the last screen's drawing used natively.
        loop.SceneLoaded += _ =>
        {
            renderer.TrimGlyphs();
            NativeMemory.Trim();
        };
        return loop;
    }

    public GameLoop Loop { get; private set; }
    public Driver Driver { get; }
    public string DataDirectory { get; }
    /// <summary>Where a script's relative screenshots go.</summary>
    public string ShotsDirectory { get; }
    /// <summary>A player's window: real time, rest when idle, the window's place remembered.</summary>
    public bool Interactive { get; }
    public InputSnapshot NextInput { get; } = new();
    public float FrameStep => 1f / 60f;
    public DesktopDevice Device => device;
    public bool ShouldClose => closeRequested || device.QuitRequested;
    public int FramesDrawn { get; private set; }

    /// <summary>Saves the display as the next frame draws it.</summary>
    public void Screenshot(string path)
    {
        pendingShot = path;
        Frame();
    }

    /// <summary>The app closes and starts again in the same window, on the same data.</summary>
    public void Restart()
    {
        FlushPreferences();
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
            var runner = new ScriptRunner(this, log, ShotsDirectory);
            runner.Run(path);
            log.Info($"Script done: {runner.StepsDone} steps");
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Frames: {framesRun} stepped, {FramesDrawn} drawn, {1000.0 * drawTicks / Stopwatch.Frequency / Math.Max(1, FramesDrawn):F2} ms a drawn frame (building, drawing and presenting); layers drawn into the atlas {renderer.LayerRedraws} times, from it {renderer.LayerReuses}, at most {renderer.LayersHeldPeak} layers ({renderer.LayerPixelsPeak * 4 / 1048576.0:F1} MiB) held at once in an atlas of {renderer.AtlasSize.W} x {renderer.AtlasSize.H}, cleared to make room {renderer.AtlasRepacks} times"));
            log.Info($"Pictures: {renderer.BitmapUploads} uploaded, {renderer.BitmapTextureCount} textures held");
            FlushPreferences();
            GC.Collect();
            NativeMemory.Trim();
            var proc = Process.GetCurrentProcess();
            log.Info($"Memory at the end: managed heap {GC.GetTotalMemory(true) / 1048576.0:F1} MB, working set {proc.WorkingSet64 / 1048576.0:F1} MB, peak {proc.PeakWorkingSet64 / 1048576.0:F1} MB");
            return 0;
        }
        catch (ScriptStopped)
        {
            FlushPreferences();
            log.Info("Window closed during the script");
            return 0;
        }
        catch (ScriptFailure ex)
        {
            FlushPreferences();
            log.Error("Script failed at " + ex.Message);
            Console.Error.WriteLine("Script failed at " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Runs until the window closes, or renders the requested frames and saves the screenshot. A player's
    /// window draws only frames that differ and otherwise waits on the event queue.
    /// </summary>
    public int Run()
    {
        while (!ShouldClose)
        {
            if (Interactive) Rest();
            Frame();
            if (options.Screenshot != null && framesRun >= options.Frames) break;
        }
        FlushPreferences();
        return 0;
    }

    /// <summary>
    /// Waits for the next event, the next due time or the next frame's turn, whichever comes first. Nothing is
    /// looked at periodically: what changes by itself (a wait of game seconds, a caret, sound to feed) says when
    /// it is next due, and a window with nothing due sleeps on the event queue.
    /// </summary>
    private void Rest()
    {
        double now = clock.Elapsed.TotalSeconds;
        var due = Loop.SecondsUntilDue();
        bool busy = windowDirty || queue.HasEvents || queue.AnyHeld || quietFrames < SettleFrames || due == 0;
        if (busy)
        {
            rested = false;
        }
        else
        {
            // Due times count from the last step; the frame that followed it took some of them already.
            double next = (due ?? double.PositiveInfinity) - (now - lastStepAt);
            if (audio.SecondsUntilFeed() is { } feed) next = Math.Min(next, feed);
            if (device.ShakeUntil > device.Now) next = 0;
            rested = true;
            WaitUntil(Math.Min(now + next, restLimit), wakeOnEvent: true);
        }
        // Never more than 60 frames a second, however fast events come (a mouse reports up to 1,000 moves a second).
        WaitUntil(Math.Min(lastStepAt + FrameStep, restLimit), wakeOnEvent: false);
    }

    /// <summary>The end of an idle measurement: a resting window wakes then even with nothing due.</summary>
    private double restLimit = double.PositiveInfinity;

    /// <summary>
    /// Takes events as they come until the moment on the clock (or the first event, if asked). The event queue
    /// only waits whole milliseconds, so the last of the wait is a precise delay: frames keep a 16.7 ms beat.
    /// </summary>
    private void WaitUntil(double deadline, bool wakeOnEvent)
    {
        SDL_Event e;
        while (!ShouldClose)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.002)
            {
                int ms = left > 1e6 ? -1 : (int)Math.Floor((left - 0.001) * 1000);
                if (!SDL_WaitEventTimeout(&e, ms)) continue;
                Handle(e);
                while (SDL_PollEvent(&e)) Handle(e);
                if (wakeOnEvent) return;
                continue;
            }
            SDL_DelayPrecise((ulong)(left * 1e9));
            break;
        }
        Pump();
    }

    /// <summary>Takes every waiting event into the input queue.</summary>
    private void Pump()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(e);
    }

    public void Frame()
    {
        GameLoop.Current = Loop;
        Pump();
        // A script ends where the window was closed; what it did so far is kept (the preferences are flushed).
        if (ShouldClose && options.Script != null) throw new ScriptStopped("the window was closed");
        UpdateViewport();
        frameInput.CopyFrom(NextInput);
        queue.TakeInto(frameInput);
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - lastStepAt);
        if (framesRun == 0 || dt <= 0) dt = FrameStep;
        // After a rest nothing was animating, so the whole pause counts: waits of game seconds end on time.
        float maxStep = rested ? 3600f : Clock.MaxStep;
        if (options.FixedStep && !idling) { dt = FrameStep; maxStep = Clock.MaxStep; }
        lastStepAt = now;
        long ts = Stopwatch.GetTimestamp();
        Loop.Step(dt, frameInput, maxStep);
        stepTicks += Stopwatch.GetTimestamp() - ts;
        if (framesRun == 0) StartTrace.Mark("the first frame's update");
        NextInput.EndFrame();
        audio.Update();
        framesRun++;

        // What the frame would draw is hashed first; an unchanged frame is not drawn again. A frame drawn
        // whatever it shows (the window changed, a screenshot, a shake) skips that pass, and the next one compares anew.
        bool shaking = device.Now < device.ShakeUntil;
        bool forced = windowDirty || shaking || pendingShot != null || options.Screenshot != null && framesRun == options.Frames;
        bool changed = forced;
        if (forced)
        {
            quietFrames = 0;
            lastHash = 0;
        }
        else
        {
            long th = Stopwatch.GetTimestamp();
            Loop.Renderer = hash;
            hash.Begin();
            Loop.Draw();
            if (panel is { } p) Loop.DrawSidePanel(p.Size / (viewport.W / GameLoop.ReferenceWidth));
            Loop.Renderer = renderer;
            hashTicks += Stopwatch.GetTimestamp() - th;
            ulong h = hash.Value;
            changed = h != lastHash;
            quietFrames = changed ? 0 : quietFrames + 1;
            lastHash = h;
        }
        if (changed) Draw(shaking);
        if (!Live && !options.FixedStep) Pace();

        if (!firstMenuFrameLogged && Loop.CurrentSceneName == "MainMenu")
        {
            firstMenuFrameLogged = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            StartTrace.Mark("the first frame drawn and presented");
            StartTrace.Write(log);
            log.Info($"First frame of the main menu {since.TotalMilliseconds:F0} ms after the process started");
        }
    }

    private static double Ms(long ticks) => 1000.0 * ticks / Stopwatch.Frequency;

    /// <summary>A script in real time keeps to 60 frames a second, as a player's window would.</summary>
    private void Pace()
    {
        double left = lastStepAt + FrameStep - clock.Elapsed.TotalSeconds;
        if (left > 0.0005) SDL_DelayPrecise((ulong)(left * 1e9));
    }

    private void Draw(bool shaking)
    {
        long t0 = Stopwatch.GetTimestamp();
        double at = clock.Elapsed.TotalSeconds;
        if (!rested && !double.IsNaN(lastDrawnAt)) intervals?.Add(at - lastDrawnAt);
        lastDrawnAt = at;
        SDL_SetRenderDrawColorFloat(sdlRenderer, Backdrop.R, Backdrop.G, Backdrop.B, 1);
        SDL_RenderClear(sdlRenderer);
        var offset = new Vector2(viewport.X, viewport.Y);
        if (shaking)
        {
            double t = clock.Elapsed.TotalSeconds;
            offset += new Vector2((float)Math.Sin(t * 90) * 6, (float)Math.Cos(t * 70) * 3) * density;
        }
        renderer.Offset = offset;
        renderer.Scale = viewport.W / GameLoop.ReferenceWidth;
        renderer.Bounds = viewport;
        renderer.ExactText = pendingShot != null || options.Screenshot != null && framesRun == options.Frames;
        renderer.BeginFrame();
        long tb = Stopwatch.GetTimestamp();
        Loop.Draw();
        if (panel is { } side)
        {
            // The panel at the display's scale, clipped to its own part of the window.
            var size = side.Size / renderer.Scale;
            renderer.Offset = new Vector2(side.X, side.Y);
            renderer.Bounds = side;
            renderer.PushClip(new RectF(0, 0, size.X, size.Y));
            Loop.DrawSidePanel(size);
            renderer.PopClip();
        }
        renderer.EndFrame();
        buildTicks += Stopwatch.GetTimestamp() - tb;
        if (FramesDrawn == 0) StartTrace.Mark("the first frame's tree, glyphs and geometry calls");
        FramesDrawn++;
        // Text drawn from glyphs of another size (it was changing size) is drawn again at its own.
        windowDirty = renderer.NeedsRedraw;
        if (options.Screenshot != null && framesRun == options.Frames) pendingShot ??= options.Screenshot;
        if (pendingShot != null)
        {
            SaveScreenshot(pendingShot);
            pendingShot = null;
        }
        long tp = Stopwatch.GetTimestamp();
        SDL_RenderPresent(sdlRenderer);
        presentTicks += Stopwatch.GetTimestamp() - tp;
        drawTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Saves the game display as it is drawn now (before the frame is presented).</summary>
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        // A landscape window is saved whole, the table panel with the display.
        var shown = panel is { } side ? new RectF(0, 0, side.Right, side.Bottom) : viewport;
        int x0 = (int)shown.X, y0 = (int)shown.Y, w = (int)shown.W, h = (int)shown.H;
        if (w <= 0 || h <= 0) return;
        var pixels = new byte[w * h * 4];
        // Read in bands: a read of the whole window costs the driver and SDL three copies of it at once, the
        // largest moment of a match played with screenshots.
        const int Band = 64;
        for (int top = 0; top < h; top += Band)
        {
            var rect = new SDL_Rect { x = x0, y = y0 + top, w = w, h = Math.Min(Band, h - top) };
            var shot = SDL_RenderReadPixels(sdlRenderer, &rect);
            if (shot == null)
            {
                log.Warn("Screenshot failed: " + SDL_GetError());
                return;
            }
            bool ok;
            fixed (byte* to = &pixels[top * w * 4])
                ok = shot->w == w && shot->h == rect.h
                    && SDL_ConvertPixels(w, rect.h, shot->format, shot->pixels, shot->pitch, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (IntPtr)to, w * 4);
            SDL_DestroySurface(shot);
            if (!ok)
            {
                log.Warn("Screenshot failed: " + SDL_GetError());
                return;
            }
        }
        // The display is opaque; a read-back may carry the renderer's alpha.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        PngFile.Write(full, w, h, pixels);
        log.Info($"Screenshot saved to {full}");
        // A screenshot's buffers are large and short-lived: hand them back rather than keep them in the heap.
        NativeMemory.Trim();
    }

    private void UpdateViewport()
    {
        int pw, ph, ww, wh;
        SDL_GetRenderOutputSize(sdlRenderer, &pw, &ph);
        SDL_GetWindowSize(window, &ww, &wh);
        density = ww > 0 ? pw / (float)ww : 1;
        var (v, side) = WindowFit.Layout(pw, ph, options.DisplayWidth, options.DisplayHeight);
        if (v != viewport || side != panel) windowDirty = true;
        viewport = v;
        panel = side;
        device.ScreenWidth = Math.Max(1, (int)viewport.W);
        device.ScreenHeight = Math.Max(1, (int)viewport.H);
    }

    /// <summary>Window points (y down) to display pixels (origin bottom-left, y up).</summary>
    private Vector2 ToDisplay(float x, float y) =>
        new(x * density - viewport.X, viewport.H - (y * density - viewport.Y));

    private Vector2 FingerToDisplay(float nx, float ny)
    {
        int pw, ph;
        SDL_GetRenderOutputSize(sdlRenderer, &pw, &ph);
        return new Vector2(nx * pw - viewport.X, viewport.H - (ny * ph - viewport.Y));
    }

    private void Handle(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
            case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                // The layers' textures lost their pictures: they are drawn again.
                renderer.DropLayers();
                windowDirty = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                WindowScreen.HoldMinimum(window, minimumSize, log);
                windowDirty = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                windowDirty = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                queue.ReleaseAll();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL_TOUCH_MOUSEID) break;
                queue.PointerMoved(ToDisplay(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID || e.button.button != 1) break;
                var at = ToDisplay(e.button.x, e.button.y);
                if (e.button.down) queue.TouchDown(0, at);
                else queue.TouchUp(0, at);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                queue.Wheel(e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            {
                int id = queue.FingerFor((ulong)e.tfinger.fingerID, coming: true);
                queue.TouchDown(id, FingerToDisplay(e.tfinger.x, e.tfinger.y));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            {
                int id = queue.FingerFor((ulong)e.tfinger.fingerID, coming: false);
                if (id >= 0) queue.TouchMoved(id, FingerToDisplay(e.tfinger.x, e.tfinger.y));
                break;
            }
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
            {
                int id = queue.FingerFor((ulong)e.tfinger.fingerID, coming: false);
                if (id >= 0) queue.TouchUp(id, FingerToDisplay(e.tfinger.x, e.tfinger.y));
                queue.ForgetFinger((ulong)e.tfinger.fingerID);
                break;
            }
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.scancode == SDL_Scancode.SDL_SCANCODE_F11)
                {
                    if (!e.key.repeat) ToggleFullScreen();
                    break;
                }
                if (KeyMap.From(e.key.scancode) is { } down) queue.KeyDown(down, e.key.repeat);
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (KeyMap.From(e.key.scancode) is { } up) queue.KeyUp(up);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)e.text.text);
                if (!string.IsNullOrEmpty(text)) queue.Text(text);
                break;
        }
    }

    private void ToggleFullScreen()
    {
        bool full = (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        SDL_SetWindowFullscreen(window, !full);
        windowDirty = true;
    }

    /// <summary>Puts a touch of the system's own kind on SDL's event queue, as a touch screen would (used by scripts).</summary>
    public void PushSystemTouch(ulong finger, Vector2 displayPx, TouchPhase phase)
    {
        int pw, ph;
        SDL_GetRenderOutputSize(sdlRenderer, &pw, &ph);
        UpdateViewport();
        float nx = (displayPx.X + viewport.X) / pw;
        float ny = (viewport.H - displayPx.Y + viewport.Y) / ph;
        var e = new SDL_Event();
        e.tfinger.type = phase switch
        {
            TouchPhase.Began => SDL_EventType.SDL_EVENT_FINGER_DOWN,
            TouchPhase.Ended => SDL_EventType.SDL_EVENT_FINGER_UP,
            _ => SDL_EventType.SDL_EVENT_FINGER_MOTION,
        };
        e.tfinger.touchID = (SDL_TouchID)1;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = nx;
        e.tfinger.y = ny;
        e.tfinger.pressure = 1;
        e.tfinger.windowID = SDL_GetWindowID(window);
        e.tfinger.timestamp = SDL_GetTicksNS();
        if (!SDL_PushEvent(&e)) throw new InvalidOperationException("SDL refused the touch: " + SDL_GetError());
    }

    /// <summary>Any thread may ask the window to close: the event also wakes a resting window.</summary>
    private static void PushQuit()
    {
        var e = new SDL_Event();
        e.quit.type = SDL_EventType.SDL_EVENT_QUIT;
        e.quit.timestamp = SDL_GetTicksNS();
        SDL_PushEvent(&e);
    }

    /// <summary>
    /// Runs as a player's window for some real seconds (resting while nothing moves) and logs what it cost:
    /// the processor time and the frames drawn, the figures of the idle measurements.
    /// </summary>
    public void Idle(double seconds)
    {
        idling = true;
        try
        {
            var proc = Process.GetCurrentProcess();
            var cpu0 = proc.TotalProcessorTime;
            int drawn0 = FramesDrawn, run0 = framesRun;
            long hash0 = hashTicks, step0 = stepTicks;
            long ticks0 = drawTicks, build0 = buildTicks, present0 = presentTicks, geo0 = renderer.GeometryTicks, calls0 = renderer.GeometryCalls, tris0 = renderer.Triangles; long redraws0 = renderer.LayerRedraws, reuses0 = renderer.LayerReuses;
            intervals = new List<double>();
            lastDrawnAt = double.NaN;
            double start = clock.Elapsed.TotalSeconds;
            restLimit = start + seconds;
            while (!ShouldClose && clock.Elapsed.TotalSeconds - start < seconds)
            {
                Rest();
                Frame();
            }
            proc.Refresh();
            double wall = clock.Elapsed.TotalSeconds - start;
            double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
            int drawn = FramesDrawn - drawn0, stepped = framesRun - run0;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            string moving = "";
            if (intervals.Count >= 10)
            {
                // A moving picture: its frame rate, how even its beat was and what a drawn frame cost the process.
                intervals.Sort();
                double p50 = intervals[intervals.Count / 2] * 1000, p99 = intervals[(int)Math.Ceiling(intervals.Count * 0.99) - 1] * 1000;
                double span = intervals.Sum();
                moving = string.Create(inv, $"; drawn frames #{drawn0 + 1} to #{FramesDrawn}, {intervals.Count / span:F1} fps, interval median {p50:F1} ms, p99 {p99:F1} ms, max {intervals[^1] * 1000:F1} ms; per drawn frame {1000 * cpu / drawn:F2} ms of CPU, {1000.0 * (drawTicks - ticks0) / Stopwatch.Frequency / drawn:F2} ms to build, draw and present (tree and meshes {Ms(buildTicks - build0 - (renderer.GeometryTicks - geo0)) / drawn:F2}, geometry calls {Ms(renderer.GeometryTicks - geo0) / drawn:F2}, present {Ms(presentTicks - present0) / drawn:F2}); {(renderer.GeometryCalls - calls0) / (double)drawn:F0} geometry calls and {(renderer.Triangles - tris0) / (double)drawn:F0} triangles a frame; layers: {renderer.LayerReuses - reuses0} drawn from the atlas, {renderer.LayerRedraws - redraws0} drawn into it; a stepped frame's update {Ms(stepTicks - step0) / stepped:F2} ms and comparison {Ms(hashTicks - hash0) / stepped:F2} ms");
            }
            log.Info(string.Create(inv,
                $"Idle on {Loop.CurrentSceneName} for {wall:F1} s: CPU {100 * cpu / wall:F2} % of one core, {framesRun - run0} frames stepped, {drawn} drawn{moving}"));
        }
        finally
        {
            idling = false;
            rested = false;
            restLimit = double.PositiveInfinity;
            intervals = null;
        }
    }

    public void PushKeystroke(Key key)
    {
        var code = KeyMap.ToScancode(key) ?? throw new InvalidOperationException($"no physical key for {key}");
        foreach (bool down in new[] { true, false })
        {
            var e = new SDL_Event();
            e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
            e.key.scancode = code;
            e.key.down = down;
            e.key.windowID = SDL_GetWindowID(window);
            e.key.timestamp = SDL_GetTicksNS();
            if (!SDL_PushEvent(&e)) throw new InvalidOperationException("SDL refused the key: " + SDL_GetError());
        }
    }

    public void PushClose()
    {
        var e = new SDL_Event();
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        e.window.windowID = SDL_GetWindowID(window);
        e.window.timestamp = SDL_GetTicksNS();
        SDL_PushEvent(&e);
    }

    private void FlushPreferences()
    {
        try { Loop.Preferences.Flush(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn("Preferences not written: " + ex.Message);
        }
    }

    private void SaveWindowState()
    {
        if (!Interactive) return;
        WindowScreen.Remembered(window, savedState).Save(StatePath, log);
    }

    /// <summary>The exit code when the display went away under the window.</summary>
    public const int EXIT_DISPLAY_GONE = 4;

    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private delegate int XIOErrorHandler(nint display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static extern nint XSetIOErrorHandler(nint handler);

    // Kept alive for as long as Xlib may call it.
    private XIOErrorHandler? displayGone;

    /// <summary>
    /// The X server gone (the session ended, a remote display dropped): Xlib would end the process on the spot.
    /// The preferences and the window's place are written first; the match is on disk already.
    /// </summary>
    private void WatchDisplay()
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return;
        displayGone = _ =>
        {
            log.Warn("The display went away: preferences and window written, ending");
            FlushPreferences();
            SaveWindowState();
            log.Dispose();
            dirLock.Dispose();
            Environment.Exit(EXIT_DISPLAY_GONE);
            return 0;
        };
        try { XSetIOErrorHandler(System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(displayGone)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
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
        foreach (var s in signals) s.Dispose();
        FlushPreferences();
        SaveWindowState();
        audio.Dispose();
        renderer.Dispose();
        SDL_DestroyRenderer(sdlRenderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        log.Dispose();
        dirLock.Dispose();
        if (GameLoop.Current == Loop) GameLoop.Current = null;
    }
}

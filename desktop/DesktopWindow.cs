using System.Diagnostics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Core;
using Ironshift.Platform.Services;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>The window could not be opened: no display, or no OpenGL 3.3.</summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);

/// <summary>
/// The game's one window (raylib allows one per process): opens it, runs frames of an engine in it and
/// draws them, saves screenshots, and closes it. Everything here runs on the thread that opened it.
/// </summary>
public sealed partial class DesktopWindow : IDisposable
{
    /// <summary>The first frame has no previous one to measure from; it counts as one display refresh.</summary>
    private const float FirstFrameSeconds = 1f / 60f;

    private static bool s_open;

    private readonly Log? _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private Scene? _lastScene;
    private Scene? _recordedScene;
    private long _framesOfScene;
    private bool _disposed;
    private readonly RotatingBatch _batch;
    private readonly ShadowBudget _shadowBudget = new();
    private readonly ResolutionBudget _resolutionBudget = new();
    private readonly SceneTarget _sceneTarget = new();
    private readonly StatsOverlay _overlay = new();

    private DesktopWindow(DesktopOptions options, Log? log, PreparedFont font)
    {
        Options = options;
        _log = log;
        _batch = new RotatingBatch();
        Renderer = new Renderer(log, options.Shadows);
        Ui = new UiRenderer(log, font);
        Input = new DesktopInput();
        Display = new DesktopDisplay(new DisplayRequest(options.OpeningMode, new DisplaySize(options.Width, options.Height), options.VSync, options.FrameCap ?? -1), log);
        _followEngineFrameRate = options.FrameCap is null;
    }

    private readonly bool _followEngineFrameRate;

    /// <summary>The window as the game's settings see it; the window puts it in the engine's services on its first frame.</summary>
    internal DesktopDisplay Display { get; }

    public DesktopOptions Options { get; }
    public Renderer Renderer { get; }
    public FrameStats Stats { get; } = new();
    internal UiRenderer Ui { get; }
    public DesktopInput Input { get; }

    /// <summary>The frame figures over the top-left corner (F3 shows and hides them).</summary>
    public bool ShowStats
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>The overlay's lines as last made.</summary>
    internal IReadOnlyList<string> StatsLines => _overlay.Lines;

    /// <summary>The drawable size in pixels now.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    /// <summary>True once the player has asked the window to close (its close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Frames run in this window so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Opens the window. Throws <see cref="DesktopUnavailableException"/> when there is no display or the
    /// window cannot be made, and <see cref="InvalidOperationException"/> when one is already open.
    /// </summary>
    public static DesktopWindow Open(DesktopOptions options, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        if (s_open)
        {
            throw new InvalidOperationException("a window is already open; raylib allows one per process");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new DesktopUnavailableException("no display: DISPLAY is not set (run under Xvfb, or use --headless)");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetConfigFlags(flags);
        // The font's glyphs are drawn on another thread while the window and its GL context open.
        var font = Task.Run(() => UiFont.Prepare(options.FontPath));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            font.Result.Dispose();
            throw new DesktopUnavailableException("the window could not be opened (no OpenGL 3.3 display?)");
        }
        s_open = true;
        try
        {
            // Esc belongs to the game (pause), not to raylib.
            Raylib.SetExitKey(KeyboardKey.Null);
            // The window paces frames itself, so it knows how long a frame worked apart from how long it waited.
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
            options = ClampToMonitor(options, log);
            if (options.OpeningMode == WindowMode.Borderless)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            else if (options.OpeningMode == WindowMode.Fullscreen)
            {
                Raylib.ToggleFullscreen();
            }
            var window = new DesktopWindow(options, log, font.Result);
            log?.Info($"window open: {window.Width}x{window.Height}, {options.OpeningMode switch { WindowMode.Borderless => "borderless full screen", WindowMode.Fullscreen => "full screen", _ => "windowed" }}, shadows {(window.Renderer.ShadowsAvailable ? "available" : "off")}");
            return window;
        }
        catch
        {
            Raylib.CloseWindow();
            s_open = false;
            throw;
        }
    }

    /// <summary>A window asked larger than its monitor is made to fit it (and centred), so its edges and title bar stay reachable.</summary>
    private static DesktopOptions ClampToMonitor(DesktopOptions options, Log? log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (options.Width <= mw && options.Height <= mh))
        {
            return options;
        }
        int w = Math.Min(options.Width, mw), h = Math.Min(options.Height, mh);
        log?.Info($"window size {options.Width}x{options.Height} is larger than the monitor ({mw}x{mh}); using {w}x{h}");
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
        return options with { Width = w, Height = h };
    }

    /// <summary>
    /// Runs one frame: <paramref name="perFrame"/> (the app feeds scripts), then <see cref="Engine.Step"/> with the
    /// real time since the last frame, then drawing (skipped while minimised), then a wait that holds the engine's
    /// target frame rate. With <paramref name="screenshotPath"/> the drawn frame is also saved there as a PNG.
    /// </summary>
    public void RunFrame(Engine engine, Action<Engine>? perFrame = null, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (FrameCount == 1)
        {
            // The first picture is on the screen: now the 3D shaders, which a menu's first frame does without.
            Renderer.Prepare();
        }
        double now = _clock.Elapsed.TotalSeconds;
        // A scene's first frame counts as one refresh too: the frame that switched to it spent its time waking and first
        // drawing it, which is no time of play (as game time it would only make the physics catch up in one long frame).
        bool sceneChanged = !ReferenceEquals(engine.ActiveScene, _lastScene);
        _lastScene = engine.ActiveScene;
        float dt = Options.FixedStep ?? (_lastFrameStart < 0 || sceneChanged ? FirstFrameSeconds : (float)(now - _lastFrameStart));
        _lastFrameStart = now;

        Input.Attach(engine);
        if (engine.Services.Display != Display)
        {
            engine.Services.Display = Display;
        }
        Display.ApplyPending();
        // The UI lays out and takes pointers during the step, at this frame's window size.
        UiRenderer.SetScreenSize(engine, Width, Height);
        perFrame?.Invoke(engine);
        engine.Step(dt);
        var next = engine.SceneAboutToRun;
        if (next is not null)
        {
            // The next scene's meshes go to the GPU before it takes over, not in its first frame: the rest of them now.
            Renderer.Preload(next);
        }
        else if (engine.SceneBeingBuilt is { } building)
        {
            // What the load has built so far, a few milliseconds a frame, so its last frame has little left to upload.
            Renderer.PreloadPart(building, PreloadMillisecondsPerFrame);
        }
        double stepped = _clock.Elapsed.TotalSeconds;

        Raylib.BeginDrawing();
        double drawn = stepped, uiDrawn = stepped;
        int w = Width, h = Height;
        if (!Raylib.IsWindowMinimized() && w > 0 && h > 0)
        {
            uint target = _sceneTarget.Begin(w, h, out int sw, out int sh);
            Renderer.DrawScene(engine, sw, sh, Stats, target);
            _sceneTarget.End(w, h);
            drawn = _clock.Elapsed.TotalSeconds;
            Stats.UiElements = Ui.Draw(engine, w, h);
            Stats.DrawCalls += Ui.LastDrawCalls;
            _overlay.Draw();
            uiDrawn = _clock.Elapsed.TotalSeconds;
            if (screenshotPath is not null)
            {
                SaveScreenshot(screenshotPath);
            }
            if (next is not null)
            {
                // Drawn once unseen now, the next scene's first frame costs what its later ones do.
                Renderer.WarmUp(next, w, h);
            }
        }
        Raylib.EndDrawing();
        if (next is not null)
        {
            CollectWhatTheLoadMade();
        }
        FrameCount++;
        double end = _clock.Elapsed.TotalSeconds;
        Stats.StepMilliseconds = (float)((stepped - now) * 1000.0);
        Stats.SceneMilliseconds = (float)((drawn - stepped) * 1000.0);
        Stats.UiMilliseconds = (float)((uiDrawn - drawn) * 1000.0);
        Stats.PresentMilliseconds = (float)((end - uiDrawn) * 1000.0);
        float workMs = (float)((end - now) * 1000.0);
        Stats.RenderScale = _sceneTarget.Scale;
        Stats.RecordPicture();
        int targetFps = _followEngineFrameRate && !Display.HasRequests ? engine.Time.targetFrameRate : Display.FrameCap;
        if (sceneChanged)
        {
            _shadowBudget.SceneChanged();
            _resolutionBudget.SceneChanged();
        }
        if (Options.AdaptiveShadows && !_shadowBudget.Allow(workMs, targetFps, Stats.ShadowsDrawn, _log))
        {
            Renderer.ShadowsEnabled = false;
        }
        if (Options.DynamicResolution)
        {
            _sceneTarget.SetScale(_resolutionBudget.Next(workMs, targetFps, _sceneTarget.Scale, _log));
        }
        WaitForNextFrame(now, targetFps);
        // Counted by the scene the frame ended in: the frame that switches is the first of the new scene (it wakes and draws it).
        _framesOfScene = ReferenceEquals(engine.ActiveScene, _recordedScene) ? _framesOfScene + 1 : 1;
        _recordedScene = engine.ActiveScene;
        Stats.RecordFrame((float)((_clock.Elapsed.TotalSeconds - now) * 1000.0), engine.ActiveScene.Name, _framesOfScene);
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            ShowStats = !ShowStats;
        }
        _overlay.Update(Stats);
    }

    /// <summary>
    /// Everything the load made is still young, and the collector's next young-generation pass would copy all of it:
    /// left alone, that pass falls in the level's first frame, whose starts and first spawns add the last few megabytes
    /// (7 to 15 ms of pause in the frame that can least afford it). Collected here, in the frame the loading screen
    /// waits at its end, the level's objects are old before it runs and its first frames start on an empty young
    /// generation. Only the window does this: it changes when a pause falls, never what the game does.
    /// </summary>
    private static void CollectWhatTheLoadMade() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);

    /// <summary>Holds the target frame rate: sleeps most of the time left, then spins the last moment, which sleep overshoots.</summary>
    private void WaitForNextFrame(double frameStart, int targetFps)
    {
        if (targetFps <= 0)
        {
            return;
        }
        double due = frameStart + 1.0 / targetFps;
        double left = due - _clock.Elapsed.TotalSeconds;
        if (left > SleepMargin)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - SleepMargin));
        }
        while (_clock.Elapsed.TotalSeconds < due)
        {
            Thread.SpinWait(64);
        }
    }

    /// <summary>Time a loading frame may spend putting the meshes of the scene being built on the GPU.</summary>
    private const double PreloadMillisecondsPerFrame = 3.0;

    /// <summary>Sleeping wakes up to a couple of milliseconds late; the last part of the wait spins.</summary>
    private const double SleepMargin = 0.002;

    /// <summary>Saves what has been drawn so far this frame; call between drawing and the end of the frame.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                _log?.Info($"screenshot saved to {full}");
            }
            else
            {
                _log?.Error($"screenshot could not be written to {full}");
            }
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log?.Error($"screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Input.Detach();
        Ui.Dispose();
        _sceneTarget.Dispose();
        Renderer.Dispose();
        _batch.Dispose();
        Raylib.CloseWindow();
        s_open = false;
    }
}

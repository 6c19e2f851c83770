using System.Diagnostics;
using Ironshift.Desktop.Rendering;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;

namespace Ironshift.Desktop;

/// <summary>The desktop run: a window, the real clock, sound and devices around an engine.</summary>
public static class DesktopBackend
{
    public const int ExitOk = 0;

    /// <summary>The window could not be opened (no display).</summary>
    public const int ExitNoWindow = 1;

    /// <summary>
    /// Opens the window and runs <paramref name="engine"/> in it until the window is closed or a limit of
    /// <paramref name="options"/> is reached, calling <paramref name="perFrame"/> before each frame's step. Saves
    /// the last frame when a screenshot path is given. With <paramref name="firstScene"/>, that scene of the build
    /// list is built while the window opens and runs from the first frame. Without an audio system the engine gets the
    /// sound card (see <see cref="InstallAudio"/>) before that scene wakes; <paramref name="beforeFirstScene"/> runs
    /// then, on the window's thread, with the build over.
    /// Returns an exit code; never throws for a
    /// missing display (a scene that fails to build throws as <see cref="Engine.LoadSceneNow"/> does).
    /// </summary>
    public static int Run(Engine engine, DesktopOptions options, Action<Engine>? perFrame = null, string? firstScene = null, Action<Engine>? beforeFirstScene = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        // Opening the sound device, opening the window (the GL context, the font atlas) and building a scene each take
        // a good part of the start and need nothing of each other, so they run side by side. The scene's sources find
        // the sound when they wake, and nothing in the scene wakes before it is activated here, on the window's thread.
        var audio = engine.GetGlobalSystem<AudioSystem>() is null ? Task.Run(() => OpenAudio(engine, options)) : null;
        var building = firstScene is null ? null : Task.Run(() => engine.BuildScene(firstScene));
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options, engine.Log);
        }
        catch (DesktopUnavailableException ex)
        {
            WaitQuietly(building);
            CloseUnused(audio);
            engine.Log.Error($"no window: {ex.Message}");
            return ExitNoWindow;
        }
        catch
        {
            WaitQuietly(building);
            CloseUnused(audio);
            throw;
        }
        using (window)
        {
            if (building is { IsCompleted: false })
            {
                // The scene is still being made: the 3D shaders compile in the meantime instead of after the first frame.
                window.Renderer.Prepare();
            }
            Scene? built;
            try
            {
                built = building?.GetAwaiter().GetResult();
            }
            catch
            {
                CloseUnused(audio);
                throw;
            }
            // Only once the build is over, so the engine is this thread's alone again.
            if (audio is not null)
            {
                engine.AddGlobalSystem(new AudioSystem(audio.GetAwaiter().GetResult()));
            }
            beforeFirstScene?.Invoke(engine);
            if (built is not null)
            {
                engine.ActivateScene(built);
            }
            RunLoop(window, engine, options, perFrame, logLaunch: true);
        }
        // The sound device closes with the window; sounds asked for afterwards play nowhere.
        if (engine.GetGlobalSystem<AudioSystem>()?.Output is RaylibAudioOutput output)
        {
            output.Dispose();
        }
        return ExitOk;
    }

    /// <summary>Runs frames in an open window until it closes or <paramref name="options"/>' limits are reached.</summary>
    public static void RunLoop(DesktopWindow window, Engine engine, DesktopOptions options, Action<Engine>? perFrame = null) =>
        RunLoop(window, engine, options, perFrame, logLaunch: false);

    private static void RunLoop(DesktopWindow window, Engine engine, DesktopOptions options, Action<Engine>? perFrame, bool logLaunch)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var clock = Stopwatch.StartNew();
        long frames = 0;
        bool quit = false;
        void OnQuit() => quit = true;
        Quit.Requested += OnQuit;
        try
        {
            while (!window.CloseRequested && !quit && !engine.Services.QuitRequested)
            {
                frames++;
                bool last = frames == options.Frames
                    || (options.Seconds is double s && clock.Elapsed.TotalSeconds >= s);
                window.RunFrame(engine, perFrame, last ? options.ScreenshotPath : null);
                if (frames == 1 && logLaunch)
                {
                    LogFirstFrame(engine.Log);
                }
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            Quit.Requested -= OnQuit;
        }
        if (window.CloseRequested)
        {
            engine.Log.Info("the window was closed");
        }
        if (options.ScreenshotPath is not null && (window.CloseRequested || quit || engine.Services.QuitRequested) && frames > 0)
        {
            engine.Log.Info("the window closed before the last frame; no screenshot taken");
        }
        // The frame times include the wait that holds the frame rate: a p99 above the frame's budget means dropped frames.
        var stats = window.Stats;
        engine.Log.Info(FormattableString.Invariant($"window ran {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s")
            + (stats.FrameCount > StatsWarmupFrames
                ? FormattableString.Invariant($"; frame median {stats.Percentile(0.5, StatsWarmupFrames):0.0} ms, p99 {stats.Percentile(0.99, StatsWarmupFrames):0.0} ms, longest {stats.Longest(StatsWarmupFrames):0.0} ms ({stats.LongestFrameSummary()})")
                : "")
            + "; " + stats.PictureSummary());
    }

    /// <summary>How long the player waited for a picture: from the process's start to the first frame on screen.</summary>
    private static void LogFirstFrame(Log log)
    {
        using var self = Process.GetCurrentProcess();
        var since = DateTime.Now - self.StartTime;
        log.Info($"first frame drawn {since.TotalMilliseconds:0} ms after launch");
    }

    // The build has logged its own failure; the caller reports the window's.
    private static void WaitQuietly(Task? building)
    {
        try
        {
            building?.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    private const int StatsWarmupFrames = FrameStats.WarmupFrames;

    /// <summary>
    /// Gives the engine sound through the sound card (or silence with --mute or without a device). Call before
    /// the first scene wakes so its sources find it (<see cref="Run"/> opens the device itself, beside the window, when
    /// the engine has none); an engine that already has an audio system keeps it.
    /// </summary>
    public static void InstallAudio(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (engine.GetGlobalSystem<AudioSystem>() is not null)
        {
            return;
        }
        engine.AddGlobalSystem(new AudioSystem(OpenAudio(engine, options)));
    }

    // May run on another thread: it only opens the device and logs.
    private static IAudioOutput OpenAudio(Engine engine, DesktopOptions options) =>
        options.Mute ? new SilentAudioOutput() : RaylibAudioOutput.Open(engine.Log);

    // A run that ends before its window opened closes the device it opened alongside.
    private static void CloseUnused(Task<IAudioOutput>? audio)
    {
        if (audio?.GetAwaiter().GetResult() is RaylibAudioOutput output)
        {
            output.Dispose();
        }
    }
}

/// <summary>Lets the app end a desktop run from inside a frame (a script's quit line).</summary>
public static class Quit
{
    internal static event Action? Requested;

    /// <summary>Ends the run after the current frame.</summary>
    public static void Request() => Requested?.Invoke();
}

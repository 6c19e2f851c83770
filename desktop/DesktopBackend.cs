using System.Diagnostics;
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
    /// the last frame when a screenshot path is given. Returns an exit code; never throws for a missing display.
    /// </summary>
    public static int Run(Engine engine, DesktopOptions options, Action<Engine>? perFrame = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        InstallAudio(engine, options);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options, engine.Log);
        }
        catch (DesktopUnavailableException ex)
        {
            engine.Log.Error($"no window: {ex.Message}");
            return ExitNoWindow;
        }
        using (window)
        {
            RunLoop(window, engine, options, perFrame);
        }
        // The sound device closes with the window; sounds asked for afterwards play nowhere.
        if (engine.GetGlobalSystem<AudioSystem>()?.Output is RaylibAudioOutput output)
        {
            output.Dispose();
        }
        return ExitOk;
    }

    /// <summary>Runs frames in an open window until it closes or <paramref name="options"/>' limits are reached.</summary>
    public static void RunLoop(DesktopWindow window, Engine engine, DesktopOptions options, Action<Engine>? perFrame = null)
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
        engine.Log.Info($"window ran {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s"
            + (stats.FrameCount > StatsWarmupFrames ? $"; frame median {stats.Percentile(0.5, StatsWarmupFrames):0.0} ms, p99 {stats.Percentile(0.99, StatsWarmupFrames):0.0} ms" : ""));
    }

    /// <summary>Frames left out of the frame-time line: the first second loads and merges the scene.</summary>
    private const int StatsWarmupFrames = 60;

    /// <summary>
    /// Gives the engine sound through the sound card (or silence with --mute or without a device). Call before
    /// the first scene is built so sources find it; an engine that already has an audio system keeps it.
    /// </summary>
    public static void InstallAudio(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (engine.GetGlobalSystem<AudioSystem>() is not null)
        {
            return;
        }
        IAudioOutput output = options.Mute ? new SilentAudioOutput() : RaylibAudioOutput.Open(engine.Log);
        engine.AddGlobalSystem(new AudioSystem(output));
    }
}

/// <summary>Lets the app end a desktop run from inside a frame (a script's quit line).</summary>
public static class Quit
{
    internal static event Action? Requested;

    /// <summary>Ends the run after the current frame.</summary>
    public static void Request() => Requested?.Invoke();
}

using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;

namespace Ironshift.App;

/// <summary>The ironshift executable: parses the command line, sets up the engine and runs it in a window or headless.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Frames a headless run lasts when neither a limit nor a script's quit ends it (10 s).</summary>
    private const int DefaultHeadlessFrames = 600;
    private const float HeadlessDt = 1f / 60f;

    public static int Main(string[] args)
    {
        // Before anything hashes: the same seed and script then replay the same game in every process.
        StableHashing.Fix();
        // Jitter's step is compiled on a worker while the session and the window open, not in a level's first frame.
        PhysicsWarmUp.Start();
        return Run(args, Console.Out, StandardStreams.Error());
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        using var err = new GuardedWriter(stderr, "standard error", ownsInner: false);
        CommandLine cl;
        Script? script;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return ExitOk;
            }
            if (cl.Version)
            {
                stdout.WriteLine($"ironshift {VersionText}");
                return ExitOk;
            }
            if (cl.WriteIcon is { } iconPath)
            {
                return WriteIcon(iconPath, err);
            }
            script = cl.Script is null ? null : Script.Load(cl.Script);
            if (script is { HeaderArgs.Count: > 0 })
            {
                // A recording names the seed and start it was played from; the command line still has the last word.
                cl = CommandLine.Parse([.. script.HeaderArgs, .. args]);
            }
        }
        catch (UsageException ex)
        {
            return UsageError(err, ex.Message);
        }

        // Every argument is checked before the log or the progress is touched: a run refused for its command line
        // leaves both as the last run left them.
        var engine = new Engine(new EngineOptions { Seed = cl.Seed });
        GameScenes.Register(engine);
        DesktopRunner.RegisterGallery(engine);
        string? sceneName = ResolveScene(engine, cl);
        if (sceneName is null)
        {
            var names = string.Join(", ", engine.BuildList.Select(s => $"{s.BuildIndex}:{s.Name}"));
            return UsageError(err, $"--scene '{cl.Scene}' is not a scene of the game ({names})");
        }
        Reporter? reporter;
        try
        {
            reporter = OpenReport(cl.Report, stdout, engine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return UsageError(err, $"cannot write report '{cl.Report}': {ex.Message}");
        }

        StreamWriter? recording = null;
        try
        {
            recording = cl.Record is null ? null : new StreamWriter(cl.Record, append: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reporter?.Dispose();
            return UsageError(err, $"cannot write the recording '{cl.Record}': {ex.Message}");
        }

        using (reporter)
        using (Session.Open(engine, cl, err))
        {
            if (reporter is not null)
            {
                reporter.Output.Failed += w => engine.Log.Warning($"The report cannot be written to {w.Name} ({w.Failure}); the run goes on without it");
            }
            if (cl.Level is int level)
            {
                // The same key the level selection writes; its buttons count from 1, the level number from 0.
                engine.Store.SetInt(ProgressKeys.CurrentLevel, level);
            }
            int code;
            try
            {
                var driver = new ScriptDriver(engine, script, reporter);
                var pilot = cl.Autoplay ? new Pilot(engine) : null;
                if (pilot is not null && cl.Headless && cl.Level is int played)
                {
                    // A pilot sent to one level ends the run when the level ends, with a line on how it went.
                    driver.StopWhen(() => pilot.LevelOver);
                }
                // SIGTERM and Ctrl+C end the run like the Quit button: after the frame, with the closing log line.
                using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
                using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
                if (cl.Monkey is int monkeySeed)
                {
                    code = RunMonkey(engine, cl, monkeySeed, sceneName, stdout, err);
                }
                else if (cl.Headless)
                {
                    engine.LoadSceneNow(sceneName);
                    code = RunHeadless(engine, cl, driver);
                    if (pilot is not null && cl.Level is int levelPlayed)
                    {
                        stdout.WriteLine(pilot.Summary(levelPlayed, cl.Seed));
                    }
                }
                else
                {
                    // The window builds the first scene and opens the sound card while it opens.
                    using var recorder = cl.Record is null ? null : new Recorder(engine, recording!, Recorder.Header(cl));
                    code = DesktopRunner.Run(engine, cl, driver, err, sceneName, recorder);
                }
            }
            catch (InvalidOperationException ex)
            {
                err.WriteLine($"ironshift: {ex.Message}");
                code = ExitFailure;
            }
            reporter?.Write();
            // A report asked for and not written is a failed run for whoever reads it, even though the game played on.
            return code == ExitOk && reporter?.Output.Failure is not null ? ExitFailure : code;
        }
    }

    private static int WriteIcon(string path, TextWriter err)
    {
        try
        {
            PngFile.Write(Sprites.GameIcon(), path);
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"ironshift: cannot write the icon to '{path}': {ex.Message}");
            return ExitFailure;
        }
    }

    /// <summary>Seconds a monkey plays when neither --frames nor --seconds says.</summary>
    private const double DefaultMonkeySeconds = 60;

    private static int RunMonkey(Engine engine, CommandLine cl, int seed, string sceneName, TextWriter stdout, TextWriter err)
    {
        string path = Path.GetFullPath(Path.Combine(cl.DataDir ?? ".", $"monkey-{seed.ToString(CultureInfo.InvariantCulture)}.script"));
        using var monkey = new Monkey(engine, seed, new StreamWriter(path, append: false) { AutoFlush = true }, Recorder.Header(cl));
        long frames = cl.Frames ?? (long)Math.Round((cl.Seconds ?? DefaultMonkeySeconds) / HeadlessDt);
        try
        {
            engine.LoadSceneNow(sceneName);
        }
        catch (InvalidOperationException ex)
        {
            err.WriteLine($"ironshift: monkey {seed}: the first scene failed to build: {ex.Message}");
            return ExitFailure;
        }
        long i = 0;
        for (; i < frames && monkey.Finding is null; i++)
        {
            TakeSignal(engine);
            // The monkey leaves the quit buttons alone, but a key can still confirm a quit: the run ends there, as
            // the replay of its script will.
            if (engine.Services.QuitRequested)
            {
                break;
            }
            monkey.Step(HeadlessDt);
        }
        string replay = $"replay: ironshift --headless --script {path} --frames {i.ToString(CultureInfo.InvariantCulture)}";
        if (monkey.Finding is { } finding)
        {
            err.WriteLine($"ironshift: monkey {seed}: FAULT after {monkey.Events} inputs: {finding}; script {path}; {replay}");
            return ExitFailure;
        }
        stdout.WriteLine($"monkey {seed}: {monkey.Events} inputs in {i} frames, no fault; script {path}");
        return ExitOk;
    }

    private static volatile string? s_signal;

    /// <summary>The version of this build, from the assembly (the project's Version property).</summary>
    public static string VersionText =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0";

    // Runs on a signal thread: it only leaves a note, which the game thread turns into a quit before its next frame.
    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        s_signal = context.Signal.ToString();
    }

    /// <summary>Turns a signal that arrived since the last frame into a clean quit. Both loops call it before each frame.</summary>
    internal static void TakeSignal(Engine engine)
    {
        if (s_signal is { } name)
        {
            s_signal = null;
            engine.Services.RequestQuit(name);
        }
    }

    private static int RunHeadless(Engine engine, CommandLine cl, ScriptDriver driver)
    {
        long frames = cl.Frames ?? (cl.Seconds is double s ? (long)Math.Round(s / HeadlessDt) : DefaultHeadlessFrames);
        long i = 0;
        for (; i < frames && !driver.QuitRequested && !engine.Services.QuitRequested; i++)
        {
            TakeSignal(engine);
            driver.BeforeFrame();
            if (driver.QuitRequested || engine.Services.QuitRequested)
            {
                break;
            }
            engine.Step(HeadlessDt);
        }
        engine.Log.Info($"headless run ended after {i} frames");
        return ExitOk;
    }

    private static string? ResolveScene(Engine engine, CommandLine cl)
    {
        if (cl.Scene is null)
        {
            if (cl.Level is not null && engine.BuildList.Any(s => s.Name == "GamePlay"))
            {
                return "GamePlay";
            }
            return GameScenes.FirstScene(engine);
        }
        if (int.TryParse(cl.Scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return index < engine.BuildList.Count ? engine.BuildList[index].Name : null;
        }
        return engine.BuildList.FirstOrDefault(s => s.Name == cl.Scene)?.Name;
    }

    private static Reporter? OpenReport(string? target, TextWriter stdout, Engine engine) => target switch
    {
        null => null,
        "-" => new Reporter(engine, new GuardedWriter(stdout, "standard output", ownsInner: false)),
        _ => new Reporter(engine, new GuardedWriter(new StreamWriter(target, append: false), $"'{target}'")),
    };

    private static int UsageError(TextWriter stderr, string message)
    {
        // The message quotes what was typed or read from a file; keep its control characters off the terminal.
        stderr.WriteLine($"ironshift: {LogText.Escape(message)}");
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }
}

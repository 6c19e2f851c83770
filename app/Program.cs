using System.Globalization;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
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

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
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
            script = cl.Script is null ? null : Script.Load(cl.Script);
        }
        catch (UsageException ex)
        {
            return UsageError(stderr, ex.Message);
        }

        using var session = Session.Open(cl, stderr);
        var engine = session.Engine;
        GameScenes.Register(engine);
        DesktopRunner.RegisterGallery(engine);

        string? sceneName = ResolveScene(engine, cl);
        if (sceneName is null)
        {
            var names = string.Join(", ", engine.BuildList.Select(s => $"{s.BuildIndex}:{s.Name}"));
            return UsageError(stderr, $"--scene '{cl.Scene}' is not a scene of the game ({names})");
        }
        if (cl.Level is int level)
        {
            // The same key the level selection writes; its buttons count from 1, the level number from 0.
            engine.Store.SetInt(ProgressKeys.CurrentLevel, level);
        }

        Reporter? reporter = null;
        try
        {
            reporter = OpenReport(cl.Report, stdout, engine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return UsageError(stderr, $"cannot write report '{cl.Report}': {ex.Message}");
        }

        using (reporter)
        {
            try
            {
                if (!cl.Headless)
                {
                    DesktopRunner.Prepare(engine, cl);
                }
                engine.LoadSceneNow(sceneName);
                var driver = new ScriptDriver(engine, script, reporter);
                int code = cl.Headless ? RunHeadless(engine, cl, driver) : DesktopRunner.Run(engine, cl, driver, stderr);
                reporter?.Write();
                return code;
            }
            catch (InvalidOperationException ex)
            {
                stderr.WriteLine($"ironshift: {ex.Message}");
                reporter?.Write();
                return ExitFailure;
            }
        }
    }

    private static int RunHeadless(Engine engine, CommandLine cl, ScriptDriver driver)
    {
        long frames = cl.Frames ?? (cl.Seconds is double s ? (long)Math.Round(s / HeadlessDt) : DefaultHeadlessFrames);
        for (long i = 0; i < frames && !driver.QuitRequested; i++)
        {
            driver.BeforeFrame();
            if (driver.QuitRequested)
            {
                break;
            }
            engine.Step(HeadlessDt);
        }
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
        "-" => new Reporter(engine, stdout),
        _ => new Reporter(engine, new StreamWriter(target, append: false)),
    };

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"ironshift: {message}");
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }
}

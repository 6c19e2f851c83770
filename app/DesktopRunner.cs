using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class DesktopRunner
{
    public static int Run(Engine engine, CommandLine cl, ScriptDriver driver, TextWriter stderr)
    {
        _ = engine; _ = cl; _ = driver;
        stderr.WriteLine("ironshift: the window backend is not built yet; run with --headless");
        return Program.ExitFailure;
    }
}

using Ironshift.Platform.Core;

namespace Ironshift.Bench.Window;

/// <summary>
/// The window benchmark: <c>dotnet run -c Release --project bench/Window -- fight</c> (see bench/NOTES.md). Runs the
/// measured windows as new processes of itself, so that every figure comes from a fresh process built as the game
/// ships (ReadyToRun, tiered compilation on), and the game's renderer and the plain raylib baseline never share one.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        // The same seed then plays the same fight in every process (the physics orders its contacts by hash).
        StableHashing.Fix();
        return Run(args, Console.Out, Console.Error);
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        BenchCommand command;
        try
        {
            command = BenchCommand.Parse(args);
        }
        catch (UsageException ex)
        {
            stderr.WriteLine($"Ironshift.WindowBench: {ex.Message}");
            stderr.WriteLine(BenchCommand.Usage);
            return ExitUsage;
        }
        try
        {
            switch (command)
            {
                case HelpCommand:
                    stdout.WriteLine(BenchCommand.Usage);
                    return ExitOk;
                case ChildCommand child:
                    return RunChild(child, stdout);
                case FightCommand fight:
                    return FightBench.Run(fight, stdout, stderr);
                case StartupCommand startup:
                    return StartupBench.Run(startup, stdout, stderr);
                default:
                    throw new InvalidOperationException($"no runner for {command}");
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or TimeoutException or Ironshift.Desktop.DesktopUnavailableException)
        {
            stderr.WriteLine($"Ironshift.WindowBench: {ex.Message}");
            return ExitFailure;
        }
    }

    private static int RunChild(ChildCommand c, TextWriter stdout)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display: DISPLAY is not set (run under Xvfb)");
        }
        var figures = c.Drawer == Drawer.Ours ? OursRun.Run(c) : Baseline.BaselineRun.Run(c);
        stdout.WriteLine(figures.ToLine());
        return ExitOk;
    }
}

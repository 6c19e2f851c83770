using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ironshift.Bench.Window;

/// <summary>
/// Start-up as a player meets it: the Release game (ReadyToRun, as it ships) started in a new process on a fresh data
/// folder, once to the consent screen and once straight into a level with <c>--level 1</c>, each for one frame. The
/// figure is the game's own log line, <c>first frame drawn N ms after launch</c> (from the process's start to the
/// end of its first frame), beside the whole process's wall time; the two kinds of run alternate.
/// </summary>
internal static partial class StartupBench
{
    public const double ConsentGoalMs = 1500;
    public const double LevelGoalMs = 2000;

    private static readonly TimeSpan ProcessTimeout = TimeSpan.FromMinutes(2);

    [GeneratedRegex(@"first frame drawn (\d+) ms after launch")]
    private static partial Regex FirstFrameLine();

    public static int Run(StartupCommand c, TextWriter stdout, TextWriter stderr)
    {
        string app = c.App ?? ShippedApp();
        if (!File.Exists(app))
        {
            throw new InvalidOperationException($"no game at {app}: build it first with dotnet build -c Release app");
        }
        string folder = Path.Combine(Path.GetTempPath(), $"ironshift-startup-{Environment.ProcessId}");
        stdout.WriteLine($"start-up of {app}: {c.Runs} runs each in new processes, fresh data folder each; LP_NUM_THREADS={Machine.Threads()}; load {Machine.Load()}");
        var consent = new List<(double First, double Wall)>();
        var level = new List<(double First, double Wall)>();
        var loads = new List<double>();
        try
        {
            for (int i = 0; i < c.Runs; i++)
            {
                loads.Add(Machine.LoadNow());
                consent.Add(RunOnce(app, Path.Combine(folder, $"consent-{i}"), []));
                level.Add(RunOnce(app, Path.Combine(folder, $"level-{i}"), ["--level", "1"]));
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  run {i + 1}: consent first frame {consent[^1].First:0} ms (process {consent[^1].Wall:0} ms); --level 1 first frame {level[^1].First:0} ms (process {level[^1].Wall:0} ms)"));
            }
        }
        finally
        {
            TryDelete(folder);
        }
        var l = loads.Where(double.IsFinite).ToArray();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up, min / median / max of {c.Runs} runs, load {(l.Length == 0 ? "?" : $"{l.Min():0.0}–{l.Max():0.0}")}:"));
        stdout.WriteLine(Line("consent screen", consent, ConsentGoalMs));
        stdout.WriteLine(Line("--level 1", level, LevelGoalMs));
        return Program.ExitOk;
    }

    private static string Line(string what, List<(double First, double Wall)> runs, double goal)
    {
        var first = runs.Select(r => r.First).ToArray();
        double median = first.Order().ElementAt(first.Length / 2);
        return $"  {what,-15} first frame {FightBench.Spread(first, "0")} ms, whole process {FightBench.Spread([.. runs.Select(r => r.Wall)], "0")} ms; "
            + string.Create(CultureInfo.InvariantCulture, $"goal ≤ {goal:0} ms: {(median <= goal ? "met" : "not met")} by the median");
    }

    /// <summary>Runs the game for one frame in a new data folder; returns its first-frame figure and its wall time.</summary>
    private static (double First, double Wall) RunOnce(string app, string data, string[] args)
    {
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Concat(["--frames", "1", "--data-dir", data]))
        {
            psi.ArgumentList.Add(a);
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {app}");
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(ProcessTimeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {ProcessTimeout.TotalMinutes:0} minutes");
        }
        p.WaitForExit();
        double wall = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game ended with code {p.ExitCode}: {errors.Result.Trim()}");
        }
        string log = File.ReadAllText(Path.Combine(data, "logs", "ironshift.log"));
        var m = FirstFrameLine().Match(log);
        if (!m.Success)
        {
            throw new InvalidOperationException($"the game's log in {data} has no first-frame line (did a window open?)");
        }
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), wall);
    }

    /// <summary>The Release build of the game beside this checkout's solution.</summary>
    internal static string ShippedApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironshift.slnx")))
            {
                return Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", "ironshift");
            }
        }
        throw new InvalidOperationException("Ironshift.slnx not found above the benchmark; give the game with --app PATH");
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}

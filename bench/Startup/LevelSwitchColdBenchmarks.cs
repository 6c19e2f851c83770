using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ironshift.Bench.Startup;

/// <summary>
/// The switch from the level selection into level 1 as a player meets it: cold, in a new process of the game as it
/// ships (app/bin/Release/net10.0/ironshift, ReadyToRun code with tiered compilation; build it with
/// <c>dotnet build -c Release app</c> first), nothing of the level compiled or built beforehand. Headless, one
/// operation is a whole run on the fixed 1/60 s clock: half a second in the level selection, the tap on level 1,
/// and the rest of 2 s in the level; against the same run that stays in the level selection (the baseline), the
/// difference is what the cold switch and the level's first second cost. With a display (DISPLAY set, e.g. Xvfb)
/// the same switch also runs in the window, and each run's longest frame after the first second (the log's closing
/// line) is printed when the case ends. Target: no frame of the switch longer than 100 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LevelSwitchColdBenchmarks
{
    private const string TapLevel1 = "0.5 tap Level1\n";

    private string _app = "";
    private string _folder = "";
    private string _selectScript = "";
    private string _windowScript = "";
    private readonly List<string> _closingLines = [];

    [GlobalSetup]
    public void Setup()
    {
        _app = ShippedApp();
        _folder = Path.Combine(Path.GetTempPath(), $"ironshift-bench-switch-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        _selectScript = Path.Combine(_folder, "select.script");
        File.WriteAllText(_selectScript, TapLevel1);
        _windowScript = Path.Combine(_folder, "window.script");
        File.WriteAllText(_windowScript, "1.5 tap Level1\n6.5 quit\n");
    }

    [Benchmark(Baseline = true)]
    public void StayInLevelSelection() => Run("--headless", "--scene", "LevelSelection", "--frames", "120", "--mute");

    [Benchmark]
    public void EnterLevel1() => Run("--headless", "--scene", "LevelSelection", "--script", _selectScript, "--frames", "120", "--mute");

    [Benchmark]
    public void EnterLevel1InTheWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        var data = Run("--scene", "LevelSelection", "--script", _windowScript, "--mute");
        var log = File.ReadAllLines(Path.Combine(data, "logs", "ironshift.log"));
        _closingLines.Add(log.LastOrDefault(l => l.Contains("window ran", StringComparison.Ordinal)) ?? "(no closing line)");
    }

    [GlobalCleanup]
    public void Report()
    {
        foreach (var line in _closingLines)
        {
            Console.WriteLine($"// window switch run: {line[(line.IndexOf("window ran", StringComparison.Ordinal))..]}");
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    /// <summary>Runs the shipped game in a fresh data folder of its own; returns that folder.</summary>
    private string Run(params string[] args)
    {
        var data = Path.Combine(_folder, Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        var psi = new ProcessStartInfo(_app) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Append("--data-dir").Append(data))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {_app}");
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            throw new TimeoutException("the game did not end within two minutes");
        }
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game ended with {p.ExitCode}: {stderr.Result}");
        }
        return data;
    }

    /// <summary>The Release build of the game beside this checkout's solution.</summary>
    private static string ShippedApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironshift.slnx")))
            {
                var app = Path.Combine(dir.FullName, "app", "bin", "Release", "net10.0", "ironshift");
                return File.Exists(app) ? app : throw new FileNotFoundException($"build the game first: dotnet build -c Release app ({app})");
            }
        }
        throw new DirectoryNotFoundException("Ironshift.slnx not found above the benchmark");
    }
}

namespace Ironshift.Game.Tests.App;

/// <summary>Seeded random play across every scene finds no fault, and what it played replays to the same game.</summary>
public class MonkeyTests
{
    [Fact]
    public void Monkey_FiftyMinuteRuns_FromTheConsentScreenAndEveryLevel_FindNoFault()
    {
        var root = CommandLineTests.TempDir();
        // 20 from the consent screen on fresh data, then each of the 20 levels, then 10 more levels.
        var runs = Enumerable.Range(0, 50)
            .Select(i => (seed: 1000 + i, level: i < 20 ? (int?)null : (i - 20) % 20))
            .ToArray();
        var findings = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, run =>
        {
            var dir = Path.Combine(root, $"m{run.seed}");
            string[] args = ["--monkey", $"{run.seed}", "--seconds", "60", "--data-dir", dir];
            if (run.level is int level)
            {
                args = [.. args, "--level", $"{level}"];
            }
            var (code, stdout, stderr) = AppProcess.Run(args);
            if (code != 0)
            {
                findings.Add($"monkey {run.seed}{(run.level is int l ? $" at level {l}" : "")}: exit {code}: {stderr.Trim()}");
            }
            else
            {
                Assert.Contains($"monkey {run.seed}: ", stdout, StringComparison.Ordinal);
            }
        });
        Assert.True(findings.IsEmpty, string.Join("\n", findings));
    }

    [Fact]
    public void Monkey_ScriptItWrote_ReplaysToTheSameFinalReport()
    {
        var root = CommandLineTests.TempDir();
        var first = Path.Combine(root, "monkey");
        var second = Path.Combine(root, "replay");
        Directory.CreateDirectory(first);
        Directory.CreateDirectory(second);
        var played = AppProcess.RunIn(first, "--monkey", "7", "--seconds", "30", "--data-dir", "data", "--report", "-");
        Assert.True(played.code == 0, played.stderr);
        var script = Path.Combine(first, "data", "monkey-7.script");
        Assert.StartsWith("#! --seed 1", File.ReadLines(script).First(), StringComparison.Ordinal);
        var replayed = AppProcess.RunIn(second, "--headless", "--script", script, "--frames", "1800", "--data-dir", "data", "--report", "-");
        Assert.True(replayed.code == 0, replayed.stderr);
        // The report's log differs (a monkey line, replay warnings for presses on buttons that had gone); the game must not.
        static string Game(string report) => report.Trim().Split('\n')[^1].Split(",\"log\":")[0];
        Assert.Equal(Game(played.stdout), Game(replayed.stdout));
    }
}

using System.Globalization;
using System.Text;

namespace Ironshift.Game.Tests.App;

/// <summary>The same build, seed and script replay the same game: whole reports, byte for byte, in separate processes.</summary>
public class DeterminismTests
{
    /// <summary><paramref name="seconds"/> of moving, firing, missiles, kicks and form switches, with a report every five.</summary>
    internal static string FightScript(int seconds)
    {
        var random = new Random(5);
        string[] taps = ["FireMissile", "Kick", "ToBeast", "ToCar", "ToRobot"];
        var sb = new StringBuilder("0.2 press Fire\n");
        int nextReport = 5;
        for (double t = 0.5; t < seconds; t += 0.1 + random.NextDouble() * 0.9)
        {
            if (t >= nextReport)
            {
                sb.Append(CultureInfo.InvariantCulture, $"{nextReport} report\n");
                nextReport += 5;
            }
            string line = random.Next(5) switch
            {
                0 => $"axis Vertical {random.NextDouble() * 2 - 1:0.00}",
                1 => $"axis Horizontal {random.NextDouble() * 2 - 1:0.00}",
                2 => $"key {(random.Next(2) == 0 ? "F" : "E")}",
                _ => $"tap {taps[random.Next(taps.Length)]}",
            };
            sb.Append(CultureInfo.InvariantCulture, $"{t:0.000} {line}\n");
        }
        return sb.Append(CultureInfo.InvariantCulture, $"{seconds} report\n{seconds + 0.5} quit\n").ToString();
    }

    [Fact]
    public void Replay_FightAtLevels1And6And19_GivesTheSameReportsEveryRun()
    {
        var root = CommandLineTests.TempDir();
        var script = Path.Combine(root, "fight.script");
        File.WriteAllText(script, FightScript(60));
        int[] levels = [1, 6, 19];
        const int runs = 5;
        // Every run in a folder of its own, named the same from where it runs, so that even the report's
        // "Progress is kept in" line could only differ by the folder: it is written relative and read back whole.
        var reports = new string[levels.Length * runs];
        Parallel.For(0, reports.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, k =>
        {
            int level = levels[k / runs];
            var cwd = Path.Combine(root, $"run{k}");
            Directory.CreateDirectory(cwd);
            var result = AppProcess.RunIn(cwd, "--headless", "--level", $"{level}", "--seed", "3", "--data-dir", "data",
                "--script", script, "--seconds", "65", "--report", "-");
            Assert.True(result.code == 0, result.stderr);
            reports[k] = result.stdout.Replace(cwd, "RUN", StringComparison.Ordinal);
        });
        for (int i = 0; i < levels.Length; i++)
        {
            var first = reports[i * runs];
            var lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length >= 12, $"level {levels[i]}: {lines.Length} reports");
            Assert.Contains("\"scene\":\"GamePlay\"", lines[^1], StringComparison.Ordinal);
            for (int run = 1; run < runs; run++)
            {
                var other = reports[i * runs + run];
                Assert.True(first == other, $"level {levels[i]}: run {run + 1} differs from run 1 from report {FirstDifference(first, other)} on");
            }
        }
    }

    private static int FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        int n = 0;
        while (n < x.Length && n < y.Length && x[n] == y[n])
        {
            n++;
        }
        return n + 1;
    }
}

using System.Diagnostics;
using Ironshift.Platform.Storage;
using Xunit.Abstractions;

namespace Ironshift.Game.Tests.App;

/// <summary>
/// Kills a real game process while it stores a power unlock (the power, the power count and the notice) and checks
/// that the store the next run opens holds all three or none. Half the kills fall at a random moment of the start,
/// the other half a random few milliseconds after the progress journal appears, that is inside the writes.
/// The CI size runs 24 kills; <c>IRONSHIFT_KILL_RUNS=400 dotnet test --filter KillTests</c> runs the long form.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    private const int DefaultRuns = 24;
    private const int Parallel = 4;

    // A synced write takes 2 to 20 ms here; the three writes of an unlock, one after another, fit in this.
    private const double MaxJournalDelayMs = 25;

    [Fact]
    public async Task PowerUnlock_KilledAtRandomMoments_LeavesAllOrNone()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("IRONSHIFT_KILL_RUNS"), out int n) && n > 0 ? n : DefaultRuns;
        var root = CommandLineTests.TempDir();
        var template = Path.Combine(root, "template.db");
        using (var store = new SqliteStore(template))
        {
            // Level 2 unlocks power 0 and gives its notice as the level scene starts.
            store.SetInt("CurrentLevel", 2);
        }

        using var gate = new SemaphoreSlim(Parallel);
        async Task<Outcome[]> KillAll(IEnumerable<int> which, double maxDelay) => await Task.WhenAll(which.Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                return await Task.Run(() => KillOnce(root, template, i, maxDelay));
            }
            finally
            {
                gate.Release();
            }
        }));

        var outcomes = new List<Outcome>(await KillAll(Enumerable.Range(0, runs), MaxJournalDelayMs));
        // On a busy machine the writes can finish before a journal-timed kill lands. Such a kill still checks
        // all-or-none, but proves less, so more journal-timed kills are played (odd run numbers) until enough
        // fell inside the writes, within a bound. Those come sooner after the journal: on a busy machine the watcher's
        // news of it is late, and the rest of the writes' window is short.
        int next = runs + (runs % 2 == 0 ? 1 : 0);
        while (outcomes.Count(o => o.InsideWrites) < runs / 8 && next < runs * 4)
        {
            outcomes.AddRange(await KillAll(Enumerable.Range(0, Parallel).Select(k => next + 2 * k), MaxJournalDelayMs / 5));
            next += 2 * Parallel;
        }

        var summary = outcomes.GroupBy(o => (o.Mode, o.Saved)).OrderBy(g => g.Key).Select(g => $"{g.Key.Mode}/{g.Key.Saved}: {g.Count()}");
        output.WriteLine($"{outcomes.Count} kills: {string.Join(", ", summary)}; inside the writes: {outcomes.Count(o => o.InsideWrites)}");
        Assert.All(outcomes, o => Assert.True(o.Saved is "none" or "all", $"run {o.Run} ({o.Mode}, {o.Delay}) left {o.Saved}: {o.Detail}"));
        // The journal-timed kills must really land inside the writes, or the test proves nothing.
        Assert.True(outcomes.Count(o => o.InsideWrites) >= runs / 8, "too few kills landed inside the writes");
    }

    private static Outcome KillOnce(string root, string template, int run, double maxJournalDelay)
    {
        var dir = Path.Combine(root, $"run{run:D4}");
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "progress.db");
        File.Copy(template, db);
        var random = new Random(run * 7919 + Environment.TickCount);
        bool atJournal = run % 2 == 1;

        // The journal appears with the first write of a group and goes with its commit; the folder is watched
        // (not polled) so that the test leaves the processors to the game.
        string journal = db + "-journal";
        using var appeared = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(dir, "progress.db-journal") { NotifyFilter = NotifyFilters.FileName };
        watcher.Created += (_, _) => appeared.Set();
        watcher.EnableRaisingEvents = true;

        using var p = AppProcess.Launch("--headless", "--scene", "GamePlay", "--frames", "100000", "--data-dir", dir);
        string delay;
        bool inside = false;
        if (atJournal)
        {
            appeared.Wait(TimeSpan.FromSeconds(120));
            double ms = random.NextDouble() * maxJournalDelay;
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMilliseconds < ms)
            {
                Thread.Sleep(0);
            }
            inside = File.Exists(journal);
            delay = $"journal + {ms:F2} ms";
        }
        else
        {
            int ms = random.Next(0, 2500);
            Thread.Sleep(ms);
            delay = $"{ms} ms";
        }
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        p.WaitForExit(120_000);

        // Open the store as the next run does: a hot journal left by the kill is played back first.
        var log = new List<string>();
        using var after = new SqliteStore(db, log.Add);
        int power = after.GetInt("RobPower0"), count = after.GetInt("RoboStrength"), notice = after.GetInt("UnlockAnim0");
        string saved = (power, count, notice, after.GetInt("CurrentLevel"), log.Count) switch
        {
            (0, 0, 0, 2, 0) => "none",
            (1, 1, 1, 2, 0) => "all",
            _ => "half",
        };
        return new Outcome(run, atJournal ? "journal" : "random", delay, saved, inside,
            $"RobPower0={power} RoboStrength={count} UnlockAnim0={notice} {string.Join(" | ", log)}");
    }

    private sealed record Outcome(int Run, string Mode, string Delay, string Saved, bool InsideWrites, string Detail);
}

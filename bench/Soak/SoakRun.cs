using System.Diagnostics;
using System.Globalization;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Soak;

/// <summary>
/// Whole-fight runs that a micro benchmark's short windows cannot show: memory allocated per frame and collections
/// over ten minutes of the heaviest level, and over levels 1 to 19 played back to back through their results and
/// reloads; plus where the physics step's time goes, ours against Jitter's solver, measured in the same run.
/// Run with <c>dotnet run -c Release --project bench -- soak [seconds] [fight|levels]</c>.
/// </summary>
/// <remarks>
/// The figures, before and after each round of work, with the machine's load, are kept in bench/NOTES.md ("The
/// soak"). The fight also lists the copies the scene's pool had to build while it was measured: each is a tree made in
/// the middle of play that a reserve made at level start should have covered.
/// </remarks>
public static class SoakRun
{
    private const float Dt = 1f / 60f;

    /// <summary>The fight's clock: as long as a level's clock can read (its readout has a text made for every second
    /// up to 999), wound back whenever it nears its end.</summary>
    private const float FightClock = 999f;
    private const int HeaviestLevel = FightSetup.HeaviestLevel;

    public static void Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 600f;
        bool fight = args.Length < 2 || args[1] != "levels";
        bool levels = args.Length < 2 || args[1] != "fight";
        Console.WriteLine($"runtime {Environment.Version}, DOTNET_TieredCompilation={Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") ?? "(unset)"}, "
            + $"server GC {System.Runtime.GCSettings.IsServerGC}, load {LoadAverage()}");
        if (fight)
        {
            Fight(seconds);
        }
        if (levels)
        {
            BackToBack();
        }
    }

    /// <summary>Level 19's first wave gathered round the robot, fought for <paramref name="seconds"/> of game time.</summary>
    private static void Fight(float seconds)
    {
        var engine = FightSetup.NewEngine(HeaviestLevel);
        var gm = FightSetup.StartFight(engine);
        var clock = gm.timerRef!;
        clock.StartTimer(FightClock);
        var driver = new FightDriver(engine);
        var warmUp = new Measure(SoakPart.WarmUp);
        var fight = new Measure(SoakPart.Fight);
        // The first wave is in play; the first half minute makes every shot, effect and sound the fight uses once.
        for (int i = 0; i < 60 * 30; i++)
        {
            warmUp.Step(engine, driver);
        }
        var physics = PhysicsWorld.Of(engine.ActiveScene);
        var before = physics.Timings;
        var pool = TemplatePool.Of(engine.ActiveScene);
        var builtBefore = new Dictionary<Template, int>(pool.Built);
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (clock.timeLeft < 60f)
            {
                // Wound back before it runs out: a fight, not a level, and a clock that reads what a level's can.
                clock.StartTimer(FightClock);
            }
            fight.Step(engine, driver);
        }
        var t = physics.Timings - before;
        Console.WriteLine();
        Console.WriteLine($"level {HeaviestLevel} fight round the robot, points {UIManager.instance?.currentPoints}");
        warmUp.Print("first 30 s");
        fight.Print($"the {seconds:F0} s after");
        PrintBuilt(pool, builtBefore);
        Console.WriteLine($"    physics step: Jitter's solver {t.MicrosecondsPerStep(t.Solver):F1} us; ours {t.MicrosecondsPerStep(t.Ours):F1} us "
            + $"(before {t.MicrosecondsPerStep(t.Before):F1}, guard inside the step {t.MicrosecondsPerStep(t.Guard):F1}, after {t.MicrosecondsPerStep(t.After):F1}); "
            + $"whole step / solver = {(double)t.Total / t.Solver:F3}");
    }

    /// <summary>Levels 1 to 19 one after another: each fought until won (given the rest of its points halfway
    /// through its time), then its win panel's NEXT LEVEL, whatever ad follows, and the load of the next.</summary>
    private static void BackToBack()
    {
        var engine = FightSetup.NewEngine(1);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var driver = new FightDriver(engine);
        var all = new Measure(SoakPart.LevelsRest);
        var play = new Measure(SoakPart.LevelsInPlay);
        string[] onward = ["NextLevel", "Close", "close", "skip"];
        Console.WriteLine();
        Console.WriteLine($"levels 1 to {HeaviestLevel} back to back");
        for (int level = 1; level <= HeaviestLevel; level++)
        {
            var gm = WaitForLevel(engine, level, all);
            gm.playerHealth = 1e9f;
            float played = 0f;
            var ui = UIManager.instance!;
            while (!IsShown(ui.WinDialouge))
            {
                // In play once the first wave has had its first half minute.
                (played > GameManager.FirstWaveDelay + 30f ? play : all).Step(engine, driver);
                played += Dt;
                if (played > gm.levelStats!.time * 0.5f && ui.currentPoints < gm.levelStats.pointsToWin)
                {
                    ui.AddToReward(gm.levelStats.pointsToWin - ui.currentPoints);
                }
                if (played > gm.levelStats.time)
                {
                    throw new InvalidOperationException($"level {level} shows no win panel");
                }
            }
            Console.WriteLine($"  level {level} won after {played:F0} s with {ui.currentPoints} points; heap {GC.GetTotalMemory(false) / 1048576} MiB");
            if (level == HeaviestLevel)
            {
                break;
            }
            int waited = 0;
            while (engine.FindObjectOfType<GameManager>() == gm && waited++ < 60 * 60)
            {
                // One press a second at most, as a player waiting on a load would.
                if (waited % 60 == 1)
                {
                    driver.TapFirst(onward);
                }
                all.Step(engine);
            }
        }
        play.Print("in play (from 30 s after each level's first wave)");
        all.Print("the rest (first seconds, results, ads and loads)");
    }

    private static GameManager WaitForLevel(Engine engine, int level, Measure m)
    {
        for (int i = 0; i < 60 * 60; i++)
        {
            var gm = engine.FindObjectOfType<GameManager>();
            if (gm is not null && gm.activeLevel is not null && gm.levelNo == level)
            {
                return gm;
            }
            m.Step(engine);
        }
        throw new InvalidOperationException($"level {level} did not start; scene '{engine.ActiveScene.Name}'");
    }

    /// <summary>The copies the pool had to build since <paramref name="before"/> was read, by template: each is a
    /// tree made in the middle of play, what a reserve made at level start should have covered.</summary>
    private static void PrintBuilt(TemplatePool pool, Dictionary<Template, int> before)
    {
        var built = new List<string>();
        foreach (var (template, count) in pool.Built)
        {
            int added = count - before.GetValueOrDefault(template);
            if (added > 0)
            {
                built.Add($"{template.Name} {added}");
            }
        }
        Console.WriteLine($"    copies built in play: {(built.Count == 0 ? "none" : string.Join(", ", built))}");
    }

    private static bool IsShown(GameObject? panel) => panel is not null && panel.ActiveInHierarchy;

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>Bytes, collections and the longest collection pause over the frames stepped through it.</summary>
    private sealed class Measure(SoakPart part)
    {
        private readonly int[] _collections = new int[3];
        private readonly int[] _before = new int[3];
        private long _bytes;
        private long _frames;
        private long _framesWithAllocation;
        private double _pauseMs;
        private double _longestPauseMs;
        private double _wallSeconds;
        private readonly long[] _bySize = new long[8];

        /// <summary>SOAK_FRAMES=1 prints every frame that allocated, with its bytes.</summary>
        private static readonly bool PrintFrames = Environment.GetEnvironmentVariable("SOAK_FRAMES") == "1";

        /// <summary>Steps one frame of <paramref name="engine"/> and counts what it cost, with what
        /// <paramref name="driver"/> does before it: its wrecks and presses stand for the shots and thumbs of a real fight,
        /// so what they set off (rewards, shells, form switches) is the frame's too.</summary>
        public void Step(Engine engine, FightDriver? driver = null)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var pause = GC.GetTotalPauseDuration();
            for (int g = 0; g < 3; g++)
            {
                _before[g] = GC.CollectionCount(g);
            }
            long started = Stopwatch.GetTimestamp();
            driver?.BeforeFrame();
            engine.Step(Dt);
            _wallSeconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double paused = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            for (int g = 0; g < 3; g++)
            {
                _collections[g] += GC.CollectionCount(g) - _before[g];
            }
            _frames++;
            _bytes += allocated;
            SoakEvents.Log.FrameEnded((int)part, _frames, allocated);
            if (allocated > 0)
            {
                _framesWithAllocation++;
                // 1..64, 65..256, ..., over 256 KiB: a few large builds read apart from many small growths.
                int bucket = (int)Math.Min(_bySize.Length - 1, Math.Max(0, (63 - long.LeadingZeroCount(allocated - 1) - 4) / 2));
                _bySize[bucket] += allocated;
                if (PrintFrames)
                {
                    Console.WriteLine($"      frame {_frames} allocated {allocated:N0} B");
                }
            }
            _pauseMs += paused;
            _longestPauseMs = Math.Max(_longestPauseMs, paused);
        }

        public void Print(string title)
        {
            Console.WriteLine($"  {title}: {_frames:N0} frames ({_frames / 60.0:F0} s of game time), stepped in {_wallSeconds:F1} s");
            Console.WriteLine($"    allocated {_bytes:N0} B, {_bytes / (double)Math.Max(1, _frames):F1} B a frame; {_framesWithAllocation:N0} frames allocated anything");
            Console.WriteLine($"    collections gen0 {_collections[0]}, gen1 {_collections[1]}, gen2 {_collections[2]}; "
                + $"collection pauses {_pauseMs:F2} ms in all, longest in one frame {_longestPauseMs:F2} ms");
            Console.WriteLine($"    bytes by the frame's size (<=64 B, <=256, <=1K, <=4K, <=16K, <=64K, <=256K, more): {string.Join(" / ", _bySize.Select(b => b.ToString("N0")))}");
        }
    }
}

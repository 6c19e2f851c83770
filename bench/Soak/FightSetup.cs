using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Storage;

namespace Ironshift.Bench.Soak;

/// <summary>
/// The heaviest fight the game has, set up the same way for every run that measures it: level 19 on a fresh
/// progress store and seed 1, four seconds in, its first wave warped into a ring round the robot, the level's
/// clock, health and goal taken out of the way so nothing ends the fight. Headless soak runs and the window
/// benchmark both start from here, so their figures are of the same fight.
/// </summary>
internal static class FightSetup
{
    public const int HeaviestLevel = 19;

    /// <summary>Radius of the ring the first wave is put on, in metres.</summary>
    private const float Ring = 16f;

    /// <summary>An engine on a fresh progress store with <paramref name="level"/> as the current level.</summary>
    public static Engine NewEngine(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        store.SetInt(ProgressKeys.UnlockedLevels, HeaviestLevel + 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 1 });
        GameScenes.Register(engine);
        return engine;
    }

    /// <summary>Loads level 19 into <paramref name="engine"/> and gathers its first wave round the robot; returns the
    /// level's controller.</summary>
    public static GameManager StartFight(Engine engine)
    {
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(4f);
        var gm = engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
        gm.timerRef!.StartTimer(100_000f);
        gm.playerHealth = 1e9f;
        // A fight, not a level: no goal reached ends it.
        gm.levelStats!.pointsToWin = int.MaxValue;
        Gather(engine, gm);
        return gm;
    }

    private static void Gather(Engine engine, GameManager gm)
    {
        var centre = gm.activePlayer!.Transform.Position;
        var wave = engine.FindObjectsOfType<SpawnLocation>();
        for (int i = 0; i < wave.Count; i++)
        {
            float angle = i * MathF.Tau / wave.Count;
            var at = centre + new Vector3(MathF.Sin(angle) * Ring, 0, MathF.Cos(angle) * Ring);
            var agent = wave[i].gameObject.GetComponent<NavMeshAgent>();
            if (agent is null || !agent.Warp(at))
            {
                wave[i].gameObject.Transform.Position = at;
            }
        }
    }
}

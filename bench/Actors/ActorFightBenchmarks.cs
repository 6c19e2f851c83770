using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Storage;

namespace Ironshift.Bench.Actors;

/// <summary>
/// The heaviest level's first wave gathered round the robot, so that every kind fights at once: the robot shooters
/// and the ground gunners shooting, the tanks firing rockets, the zombies clawing, with the traffic and the
/// civilians about. Shots and their impacts come out of the scene's template pool and go back to it, so a fight
/// allocates nothing per frame either; the figure shows what a fight costs on top of <see cref="ActorFrameBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ActorFightBenchmarks
{
    private const int HeaviestLevel = 19;
    private const float Ring = 16f;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, HeaviestLevel);
        _engine = new Engine(new EngineOptions { Store = store, Seed = 1 });
        Game.Scenes.GameScenes.Register(_engine);
        _engine.LoadSceneNow(Game.Scenes.GameScenes.GamePlay);
        _engine.StepSeconds(4f);
        var gm = _engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
        gm.timerRef!.StartTimer(100_000f);
        gm.playerHealth = 1e9f;
        var centre = gm.activePlayer!.Transform.Position;
        var wave = _engine.FindObjectsOfType<SpawnLocation>();
        for (int i = 0; i < wave.Count; i++)
        {
            float angle = i * MathF.Tau / wave.Count;
            var at = centre + new Vector3(MathF.Sin(angle) * Ring, 0, MathF.Cos(angle) * Ring);
            var enemy = wave[i].gameObject;
            var agent = enemy.GetComponent<NavMeshAgent>();
            if (agent is null || !agent.Warp(at))
            {
                enemy.Transform.Position = at;
            }
        }
        _engine.StepSeconds(3f);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}

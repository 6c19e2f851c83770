using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Storage;


namespace Ironshift.Bench.Actors;

/// <summary>
/// A headless frame of the heaviest level (level 19: every enemy kind, the toughest tuning) once its first wave is
/// in the city, with the thirty traffic cars driving, the forty civilians walking their loops and the enemies
/// hunting the robot. Target: under
/// 4 ms of simulation a frame on one core, and no allocation per frame in steady play.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ActorFrameBenchmarks
{
    private const int HeaviestLevel = 19;
    private const int TrafficCars = 30;
    private const float BenchTimeLimit = 100_000f;
    private const float BenchHealth = 1e9f;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, HeaviestLevel);
        _engine = new Engine(new EngineOptions { Store = store, Seed = 1 });
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.GamePlay);
        _engine.StepSeconds(5f);
        var gm = _engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
        if (_engine.FindObjectsOfType<SpawnLocation>().Count < gm.alwaysActiveEnemies)
        {
            throw new InvalidOperationException("the first wave is not in the city");
        }
        int civilians = _engine.FindObjectsOfType<CiviliansAI>().Count;
        if (civilians != CivilianGroup.DefaultBlocks * CivilianGroup.DefaultPerBlock)
        {
            throw new InvalidOperationException($"{civilians} civilians in the city");
        }
        var traffic = _engine.FindObjectOfType<TrafficSpawner>();
        if (traffic is null || traffic.DrivingCount < TrafficCars)
        {
            throw new InvalidOperationException($"{traffic?.DrivingCount ?? 0} traffic cars drive the city");
        }
        gm.timerRef!.StartTimer(BenchTimeLimit);
        gm.playerHealth = BenchHealth;
        _engine.StepFrames(120);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;

namespace Ironshift.Bench.Level;

/// <summary>
/// A headless frame of the game-play scene in level 1 once its first wave is in the city: the whole city, the
/// forms, the enemies hunting the robot, the camera follow, the timer, the HUD and physics. Target: under 2 ms of
/// simulation a frame on one core, no allocation per frame in steady play (enemy shots are handed out again by the
/// scene's template pool, not copied anew).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class LevelFrameBenchmarks
{
    // Long enough that no run of the benchmark reaches the time-out, short enough that each frame still counts down.
    private const float BenchTimeLimit = 100_000f;
    private const float BenchHealth = 1e9f;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        _engine = new Engine(new EngineOptions { Store = store, Seed = 1 });
        GameScenes.Register(_engine);
        _engine.LoadSceneNow(GameScenes.GamePlay);
        // Past the first wave (3 s), with every body settled.
        _engine.StepSeconds(5f);
        var gm = _engine.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no level controller");
        if (_engine.FindObjectsOfType<SpawnLocation>().Count != gm.alwaysActiveEnemies)
        {
            throw new InvalidOperationException("the first wave is not in the city");
        }
        gm.timerRef!.StartTimer(BenchTimeLimit);
        // The enemies fight for real; the player must outlive every run for the frames to stay in play.
        gm.playerHealth = BenchHealth;
        _engine.StepFrames(60);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}

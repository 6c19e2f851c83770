using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;
using System.Numerics;

namespace Ironshift.Bench.Actors;

/// <summary>
/// A headless frame of the heaviest level (level 19: every enemy kind, the toughest tuning) once its first wave is
/// in the city, with the forty civilians walking their loops and the enemies hunting the robot. Target: under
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
        if (_engine.FindObjectOfType<TrafficSpawner>() is null)
        {
            AddTraffic(_engine.ActiveScene);
            _engine.StepSeconds(2f);
        }
        gm.timerRef!.StartTimer(BenchTimeLimit);
        gm.playerHealth = BenchHealth;
        _engine.StepFrames(120);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    /// <summary>Thirty cars driving every street of the city, for a scene that does not bring its own traffic yet.</summary>
    private static void AddTraffic(Scene scene)
    {
        var network = new TrafficNetwork(Models.RoadWidth / 4f, Models.RoadWidth / 2f);
        int n = GamePlayScene.BlocksPerSide + 1;
        var nodes = new int[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                nodes[i, j] = network.AddNode(new Vector3(GamePlayScene.StreetLine(i), 0, GamePlayScene.StreetLine(j)));
            }
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (i + 1 < n)
                {
                    network.AddRoad(nodes[i, j], nodes[i + 1, j]);
                }
                if (j + 1 < n)
                {
                    network.AddRoad(nodes[i, j], nodes[i, j + 1]);
                }
            }
        }
        var car = new Template("TrafficCar", s =>
        {
            var go = Models.TrafficCar(s, null, 1);
            go.Tag = "TrafficCar";
            go.AddComponent<Rigidbody>(r => { r.useGravity = false; r.freezeRotation = true; r.mass = 900f; });
            go.AddComponent<BoxCollider>(b => { b.size = new Vector3(2f, 1.5f, 4.4f); b.center = new Vector3(0, 0.8f, 0); });
            return go;
        });
        scene.CreateObject("Traffic").AddComponent<TrafficSpawner>(t =>
        {
            t.network = network;
            t.carTemplates = [car];
            t.carCount = TrafficCars;
            t.parkingPosition = new Vector3(0, -50f, 0);
        });
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Bench.Physics;

/// <summary>
/// One physics step of a city block: a ground mesh of 3,200 triangles, 100 static building boxes and 200 dynamic
/// boxes and balls, all kept awake (sleeping off) and resting or rolling on the ground. Target: at most 1.5 ms a step
/// on one thread and no allocation per step. The queries are timed per call for reference.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PhysicsStepBenchmarks
{
    public const int DynamicBodies = 200;
    public const int Buildings = 100;
    public const int GridCells = 40;
    public const float CitySize = 200f;

    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private Engine _continuousEngine = null!;
    private PhysicsWorld _continuousWorld = null!;
    private readonly List<Collider> _overlaps = [];

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _world) = MakeCity(CollisionDetectionMode.Automatic);
        (_continuousEngine, _continuousWorld) = MakeCity(CollisionDetectionMode.Continuous);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.CreateScene("Empty");
        _continuousEngine.CreateScene("Empty");
    }

    [Benchmark]
    public void Step() => _world.Simulate(1f / 60f);

    /// <summary>The same step with every body sweeping its motion, to show what the automatic mode saves.</summary>
    [Benchmark]
    public void StepAllContinuous() => _continuousWorld.Simulate(1f / 60f);

    [Benchmark]
    public int OverlapSphere20() => _world.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 20f, _overlaps);

    [Benchmark]
    public bool Raycast100() => _world.Raycast(new Vector3(-90, 1.5f, 3), Vector3.UnitX, 100f, out _);

    private static (Engine, PhysicsWorld) MakeCity(CollisionDetectionMode mode)
    {
        var engine = new Engine();
        var scene = engine.CreateScene("City", s => BuildCity(s, mode));
        var world = PhysicsWorld.Of(scene);
        world.AllowSleeping = false;
        // Let the bodies land and settle so the steps measured are the steady state of a running level.
        for (int i = 0; i < 600; i++)
        {
            world.Simulate(1f / 60f);
        }
        return (engine, world);
    }

    private static void BuildCity(Scene s, CollisionDetectionMode mode)
    {
        var ground = s.CreateObject("Ground");
        ground.AddComponent<MeshCollider>(m => m.SetMesh(GridVertices(), GridIndices()));

        for (int i = 0; i < Buildings; i++)
        {
            var b = s.CreateObject("Building");
            b.Transform.Position = new Vector3(-90 + (i % 10) * 18, 10, -90 + (i / 10) * 18);
            b.AddComponent<BoxCollider>(c => c.size = new Vector3(6, 20, 6));
        }

        var random = new Random(7);
        for (int i = 0; i < DynamicBodies; i++)
        {
            var go = s.CreateObject("Prop");
            // Between the buildings, in the streets.
            go.Transform.Position = new Vector3(-81 + (i % 10) * 18 + random.Next(-3, 4), 1 + random.Next(0, 4), -90 + (i / 10) * 9);
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>();
            }
            else
            {
                go.AddComponent<SphereCollider>();
            }
            go.AddComponent<Rigidbody>(b => b.collisionDetectionMode = mode);
        }
    }

    private static Vector3[] GridVertices()
    {
        var v = new Vector3[(GridCells + 1) * (GridCells + 1)];
        float cell = CitySize / GridCells;
        for (int z = 0; z <= GridCells; z++)
        {
            for (int x = 0; x <= GridCells; x++)
            {
                v[z * (GridCells + 1) + x] = new Vector3(-CitySize / 2 + x * cell, 0, -CitySize / 2 + z * cell);
            }
        }
        return v;
    }

    private static int[] GridIndices()
    {
        var idx = new List<int>();
        for (int z = 0; z < GridCells; z++)
        {
            for (int x = 0; x < GridCells; x++)
            {
                int a = z * (GridCells + 1) + x, b = a + 1, c = a + GridCells + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        }
        return [.. idx];
    }
}

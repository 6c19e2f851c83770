using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Combat;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Traffic;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Bench.Combat;

/// <summary>
/// A headless frame with the city's traffic (30 cars driving the street grid, 12 parked), 50 of the player's bullets
/// in flight and the minimap drawing them all. Target: no allocation per frame (the shots are in the air; firing and
/// their end are measured by the template pool's own benchmark).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TrafficAndShotsBenchmarks
{
    private const int Bullets = 50;

    /// <summary>Long enough that no bullet ends during a run.</summary>
    private const int BenchLifetime = 100_000;

    private Engine _engine = null!;
    private TrafficSpawner _traffic = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 1 });
        _engine.CreateScene("Traffic", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(420, 1, 420); b.center = new Vector3(0, -0.5f, 0); });
            _traffic = TrafficSetup.Build(scene);
            var player = scene.CreateObject("Robot");
            var canvas = scene.CreateObject("HudCanvas");
            canvas.AddComponent<Canvas>();
            var hud = scene.CreateObject("GeneralUI", canvas.Transform);
            hud.AddComponent<RectTransform>().Stretch();
            MinimapSetup.Build(scene, hud.Transform, player.Transform, player);
        });
        // Every car out on the roads and moving.
        _engine.StepSeconds(5f);
        var bullet = ProjectileTemplates.RobotBullet();
        for (int i = 0; i < Bullets; i++)
        {
            // High over the city, fanned out, so nothing ends them.
            var turn = MathUtil.FromEuler(-5f, i * 360f / Bullets, 0f);
            var copy = _engine.Instantiate(bullet, new Vector3(0, 60, 0) + Vector3.Transform(Vector3.UnitZ, turn) * 8f, turn);
            foreach (var mover in copy.GetComponentsInChildren<PlayerBulletMover>())
            {
                mover.Lifetime = BenchLifetime;
            }
        }
        _engine.StepFrames(60);
        int flying = _engine.FindObjectsOfType<PlayerBulletMover>().Count(m => m.GetComponent<Rigidbody>() is not null);
        if (flying != Bullets || _traffic.DrivingCount != TrafficSetup.CarCount)
        {
            throw new InvalidOperationException($"{flying} bullets in flight and {_traffic.DrivingCount} cars driving");
        }
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}

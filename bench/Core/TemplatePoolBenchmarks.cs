using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Bench.Core;

/// <summary>
/// A frame that fires four shots of a reusable template (a body, a trigger sphere, a child and a mover that removes the
/// shot a quarter of a second later), so about sixty fly while four come back to the pool and four go out each frame.
/// Target: nothing allocated per frame (the shots are handed out again, their bodies and shapes kept).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class TemplatePoolBenchmarks
{
    private const int ShotsPerFrame = 4;
    private const float ShotLife = 0.25f;

    private Engine _engine = null!;
    private Template _shot = null!;
    private int _fired;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.CreateScene("Pool", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddComponent<BoxCollider>(b => { b.size = new Vector3(200, 1, 200); b.center = new Vector3(0, -0.5f, 0); });
        });
        _shot = new Template("Shot", s =>
        {
            var shot = s.CreateObject("Shot");
            shot.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 0.1f; });
            shot.AddComponent<SphereCollider>(c => { c.radius = 0.2f; c.IsTrigger = true; });
            shot.AddComponent<Flight>();
            s.CreateObject("Glow", shot.Transform);
            return shot;
        }) { Reusable = true };
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < ShotsPerFrame; i++)
        {
            float yaw = (_fired++ % 36) * 10f;
            _engine.Instantiate(_shot, new Vector3(0, 1, 0), MathUtil.FromEuler(0, yaw, 0));
        }
        _engine.Step(1f / 60f);
    }

    private sealed class Flight : Component
    {
        protected override void Start()
        {
            GetComponent<Rigidbody>()!.velocity = transform.Forward * 30f;
            Destroy(gameObject, ShotLife);
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;

namespace Ironshift.Bench.Content;

/// <summary>
/// A frame with a battle's worth of content alive: ten looping explosions, sparks and muzzle flashes, and ten
/// animated robots walking. Target: well under a millisecond for the content's share, no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ContentFrameBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.CreateScene("Bench", s =>
        {
            for (int i = 0; i < 10; i++)
            {
                Effects.Explosion(s, null, looping: true).Transform.Position = new Vector3(i * 6f, 0, 20f);
                Effects.Sparks(s, null, looping: true).Transform.Position = new Vector3(i * 6f, 1f, 10f);
                Effects.MuzzleFlash(s, null, looping: true).Transform.Position = new Vector3(i * 6f, 1.5f, 5f);
                var robot = Models.Robot(s);
                robot.Transform.Position = new Vector3(i * 6f, 0, 0);
                // The game's robot has a listener for its footsteps; without one every step writes a report key.
                robot.AddComponent<Footsteps>();
                Animations.Attach(robot).SetFloat(AnimationNames.Walk, 0.6f);
            }
        });
        // Past the wakes and the first cycle of every effect, into the steady loop.
        _engine.StepFrames(240);
    }

    [Benchmark]
    public void EffectsFrame() => _engine.Step(1f / 60f);

    private sealed class Footsteps : Component
    {
        public int Steps;

        public void RightFoot() => Steps++;

        public void LeftFoot() => Steps++;
    }
}

/// <summary>
/// One-off costs paid while a scene or a template copy is built: a robot, a tall building, a power button's
/// sprite. Each iteration builds into a fresh scene so the scene does not grow without end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 64)]
public class ContentBuildBenchmarks
{
    private Scene _scratch = null!;

    [IterationSetup]
    public void FreshScene() => _scratch = new Engine().CreateScene("Scratch");

    [Benchmark]
    public GameObject BuildRobot() => Models.Robot(_scratch);

    [Benchmark]
    public GameObject BuildTallBuilding() => Models.Building(_scratch, null, 16f, 14f, 40f, Palette.FacadeSlate, 3);

    [Benchmark]
    public object PaintPowerButton() => Sprites.PowerStomp();
}

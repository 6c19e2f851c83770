using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Physics;

namespace Ironshift.Bench.Vehicle;

/// <summary>
/// One frame of the car form: a car on a 400 × 400 ground driving in a circle at full throttle and full lock (four
/// wheel rays, the drive model, the wheels' drawing) with its chase camera. Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class VehicleBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var input = InputSystem.Of(_engine);
        _engine.CreateScene("Drive", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.size = new Vector3(400f, 1f, 400f));
            var car = s.CreateObject("Car");
            car.AddComponent<BoxCollider>(c => { c.size = new Vector3(2.2f, 1.1f, 4.4f); c.center = new Vector3(0f, 1f, 0f); });
            car.AddComponent<Rigidbody>(r => r.mass = 1200f);
            var wheels = new Transform?[4];
            for (int i = 0; i < wheels.Length; i++)
            {
                wheels[i] = s.CreateObject($"Wheel{i}", car.Transform).Transform;
            }
            car.AddComponent<VehicleController>(v => v.wheels = wheels);
            s.CreateObject("CarCamera").AddComponent<VehicleCamera>(c => c.target = car.Transform);
        });
        input.SetAxis("Vertical", 1f);
        input.SetAxis("Horizontal", 1f);
        // Up to speed and turning, so the frames measured are the steady state of a drive.
        _engine.StepFrames(300, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.CreateScene("Empty");

    [Benchmark]
    public void DrivingFrame() => _engine.Step(1f / 60f);
}

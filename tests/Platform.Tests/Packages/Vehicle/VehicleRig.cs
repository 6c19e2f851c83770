using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Vehicle;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Tests.Packages.Vehicle;

/// <summary>
/// A flat 400 × 400 ground (top at y = 0) and one car: a box body riding on the controller's four wheel rays, its
/// origin on the ground at rest, facing +Z at the origin. Stepped at 60 frames a second; the input layer has no
/// device, so only the test's axes and pedals drive.
/// </summary>
internal sealed class VehicleRig
{
    public const float Dt = 1f / 60f;

    /// <summary>The car's box: clear of the ground by more than a kerb at rest.</summary>
    public static readonly Vector3 BodySize = new(2.2f, 1.1f, 4.4f);
    public static readonly Vector3 BodyCentre = new(0f, 1.0f, 0f);

    public VehicleRig(Vector3? start = null, Action<Scene>? build = null, float mass = 1200f)
    {
        Input = InputSystem.Of(Engine);
        Engine.CreateScene("Drive", s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.size = new Vector3(400f, 1f, 400f));
            Car = s.CreateObject("Car");
            Car.Transform.Position = start ?? Vector3.Zero;
            Car.AddComponent<BoxCollider>(c => { c.size = BodySize; c.center = BodyCentre; });
            Body = Car.AddComponent<Rigidbody>(r => r.mass = mass);
            Controller = Car.AddComponent<VehicleController>();
            build?.Invoke(s);
        });
    }

    public Engine Engine { get; } = new();
    public InputSystem Input { get; }
    public GameObject Car { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public VehicleController Controller { get; private set; } = null!;

    public Vector3 Position => Car.Transform.Position;

    /// <summary>The car's heading in degrees, 0 along +Z, growing to the right.</summary>
    public float Heading => MathUtil.Wrap360(Car.Transform.EulerAngles.Y);

    public void Seconds(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / Dt), Dt);

    public void Axes(float throttle, float steer)
    {
        Input.SetAxis("Vertical", throttle);
        Input.SetAxis("Horizontal", steer);
    }
}

using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Packages.Vehicle;

/// <summary>
/// Drives a car on the <see cref="Rigidbody"/> of its object with an arcade model: each wheel casts a ray down and
/// the compressed wheels hold the body up like springs; while a wheel touches the ground the car speeds up towards
/// <see cref="topSpeed"/> on throttle, brakes and then reverses on negative throttle, rolls to a stop without it,
/// loses sideways slip at the rate its <see cref="grip"/> allows and turns by its steering in proportion to its speed.
/// The body stays upright (its pitch and roll are frozen), so the car never rolls over.
/// </summary>
/// <remarks>
/// Input comes from the input layer's axes <see cref="throttleAxis"/> and <see cref="steerAxis"/> (keys, a pad, the
/// on-screen joystick, scripts) combined with the car's own on-screen pedals and steering buttons, which bind their
/// hold to <see cref="Accelerate"/>, <see cref="Brake"/>, <see cref="SteerLeft"/> and <see cref="SteerRight"/>.
/// Everything runs in the fixed step, before the physics step integrates it; nothing allocates once the car is awake.
/// A car that is hidden forgets its pedals and its motion, so it starts standing still when shown again.
/// </remarks>
public sealed class VehicleController : Component
{
    /// <summary>Forward speed limit, units a second (about 100 km/h).</summary>
    public const float DefaultTopSpeed = 28f;

    /// <summary>Reverse speed limit, units a second.</summary>
    public const float DefaultReverseSpeed = 9f;

    /// <summary>Speed gained per second at full throttle.</summary>
    public const float DefaultAcceleration = 14f;

    /// <summary>Speed lost per second while braking.</summary>
    public const float DefaultBrakeDeceleration = 30f;

    /// <summary>Speed lost per second rolling without throttle.</summary>
    public const float DefaultCoastDeceleration = 5f;

    /// <summary>Sideways speed the tyres take away per second: high grips, low slides.</summary>
    public const float DefaultGrip = 60f;

    /// <summary>Turn rate at full steering once the car is fast enough, degrees a second.</summary>
    public const float DefaultTurnRate = 95f;

    /// <summary>Speed from which steering reaches its full turn rate; slower cars turn less, a standing car not at all.</summary>
    public const float DefaultFullTurnSpeed = 7f;

    /// <summary>How fast the steering follows its input, full lock per second.</summary>
    public const float DefaultSteerSpeed = 5f;

    /// <summary>Distance from a wheel's hub to the ground at rest (the wheel's radius when the object's origin is on the ground).</summary>
    public const float DefaultRideHeight = 0.48f;

    /// <summary>Suspension travel: the rest compression is half of it, and a wheel this far above its rest leaves the ground.</summary>
    public const float DefaultSuspensionTravel = 0.3f;

    /// <summary>Share of critical damping of the springs: below 1 they settle with a little bounce.</summary>
    public const float DefaultSuspensionDamping = 0.7f;

    /// <summary>Steering wheel lock of the front wheels' drawing, degrees.</summary>
    public const float WheelLockDegrees = 30f;

    /// <summary>Speed below which negative throttle stops braking and starts reversing (and the other way round).</summary>
    private const float ReverseThreshold = 0.5f;

    /// <summary>The wheels' hubs in the object's local space (front wheels first); their rays find the ground.</summary>
    public Vector3[] wheelPositions =
    [
        new(-1.02f, DefaultRideHeight, 1.45f), new(1.02f, DefaultRideHeight, 1.45f),
        new(-1.02f, DefaultRideHeight, -1.45f), new(1.02f, DefaultRideHeight, -1.45f),
    ];

    /// <summary>How many of <see cref="wheelPositions"/> (counted from the first) steer; only the drawing uses it.</summary>
    public int steeringWheels = 2;

    /// <summary>Optional wheel objects, in the order of <see cref="wheelPositions"/>: spun with the speed, the steering ones turned.</summary>
    public Transform?[] wheels = [];

    public float topSpeed = DefaultTopSpeed;
    public float reverseSpeed = DefaultReverseSpeed;
    public float acceleration = DefaultAcceleration;
    public float brakeDeceleration = DefaultBrakeDeceleration;
    public float coastDeceleration = DefaultCoastDeceleration;
    public float grip = DefaultGrip;
    public float turnRate = DefaultTurnRate;
    public float fullTurnSpeed = DefaultFullTurnSpeed;
    public float steerSpeed = DefaultSteerSpeed;
    public float rideHeight = DefaultRideHeight;
    public float suspensionTravel = DefaultSuspensionTravel;
    public float suspensionDamping = DefaultSuspensionDamping;

    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = Physics.Physics.AllLayers;

    /// <summary>The input layer's axis read as throttle (forward positive); empty reads none.</summary>
    public string throttleAxis = "Vertical";

    /// <summary>The input layer's axis read as steering (right positive); empty reads none.</summary>
    public string steerAxis = "Horizontal";

    private Rigidbody? _body;
    private PhysicsWorld? _world;
    private InputSystem? _input;
    private bool _gas, _brake, _left, _right;
    private float _steer;
    private float _wheelSpin;
    private int _groundedWheels;
    private bool _warnedBody;

    /// <summary>Signed speed along the car's heading, units a second (negative when reversing), as of the last fixed step.</summary>
    public float Speed { get; private set; }

    /// <summary>The throttle the car drove with in the last fixed step, -1..1.</summary>
    public float Throttle { get; private set; }

    /// <summary>The smoothed steering of the last fixed step, -1 (left) to 1 (right).</summary>
    public float Steering => _steer;

    /// <summary>How many wheels touched the ground in the last fixed step.</summary>
    public int GroundedWheels => _groundedWheels;

    /// <summary>True while at least one wheel touches the ground; only then do throttle, brake and steering act.</summary>
    public bool IsGrounded => _groundedWheels > 0;

    /// <summary>The gas pedal: true while held. Bound to an on-screen button's hold.</summary>
    public void Accelerate(bool held) => _gas = held;

    /// <summary>The brake pedal, which reverses once the car stands: true while held.</summary>
    public void Brake(bool held) => _brake = held;

    /// <summary>The steer-left button: true while held.</summary>
    public void SteerLeft(bool held) => _left = held;

    /// <summary>The steer-right button: true while held.</summary>
    public void SteerRight(bool held) => _right = held;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _input = InputSystem.Of(Engine);
        if (_body is not null)
        {
            // Upright: the springs carry height, the model carries heading; contacts may not tip it.
            _body.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Of(gameObject.Scene);
        StandStill();
    }

    protected override void OnDisable()
    {
        _gas = _brake = _left = _right = false;
        StandStill();
    }

    protected override void FixedUpdate()
    {
        if (_body is null || _world is null)
        {
            if (!_warnedBody)
            {
                _warnedBody = true;
                Log.Warning($"'{name}' has a VehicleController but no Rigidbody; it cannot drive");
            }
            return;
        }
        if (_body.isKinematic)
        {
            return;
        }
        float dt = Time.fixedDeltaTime;
        ReadInput(dt);

        var rotation = _body.rotation;
        var up = Vector3.UnitY;
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, rotation));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var velocity = _body.velocity;
        float vForward = Vector3.Dot(velocity, forward);
        float vSide = Vector3.Dot(velocity, right);
        float vUp = velocity.Y;

        float lift = Suspension(rotation, dt, vUp);
        if (IsGrounded)
        {
            vForward = Drive(vForward, dt);
            vSide = MathUtil.MoveTowards(vSide, 0f, Math.Max(grip, 0f) * dt);
            float speedShare = fullTurnSpeed > 0f ? Math.Clamp(MathF.Abs(vForward) / fullTurnSpeed, 0f, 1f) : 1f;
            // Reversing swings the nose the other way, as a real car's does.
            float yaw = _steer * turnRate * MathUtil.Deg2Rad * speedShare * MathF.Sign(vForward);
            _body.angularVelocity = new Vector3(0f, yaw, 0f);
        }
        Speed = vForward;
        _body.velocity = forward * vForward + right * vSide + up * (vUp + lift);
    }

    protected override void Update()
    {
        if (wheels.Length == 0)
        {
            return;
        }
        // Drawing only: spin about the axle by the distance rolled, turn the steering wheels by the lock.
        float radius = rideHeight > 0.01f ? rideHeight : DefaultRideHeight;
        _wheelSpin = MathUtil.Wrap360(_wheelSpin + Speed * Time.deltaTime / radius * MathUtil.Rad2Deg);
        float lockAngle = _steer * WheelLockDegrees;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w is not null)
            {
                w.LocalEulerAngles = new Vector3(_wheelSpin, i < steeringWheels ? lockAngle : 0f, 0f);
            }
        }
    }

    private void ReadInput(float dt)
    {
        float throttle = (_gas ? 1f : 0f) - (_brake ? 1f : 0f);
        float steer = (_right ? 1f : 0f) - (_left ? 1f : 0f);
        if (_input is not null)
        {
            // The stronger of the pedals and the axis wins, so a key and a button held together do not add up.
            if (!string.IsNullOrEmpty(throttleAxis))
            {
                float axis = _input.GetAxis(throttleAxis);
                throttle = MathF.Abs(axis) > MathF.Abs(throttle) ? axis : throttle;
            }
            if (!string.IsNullOrEmpty(steerAxis))
            {
                float axis = _input.GetAxis(steerAxis);
                steer = MathF.Abs(axis) > MathF.Abs(steer) ? axis : steer;
            }
        }
        Throttle = Math.Clamp(throttle, -1f, 1f);
        _steer = MathUtil.MoveTowards(_steer, Math.Clamp(steer, -1f, 1f), Math.Max(steerSpeed, 0f) * dt);
    }

    /// <summary>The new forward speed: throttle towards the limits, braking against the motion, coasting to rest.</summary>
    private float Drive(float v, float dt)
    {
        float t = Throttle;
        if (t > 0f)
        {
            return v < -ReverseThreshold
                ? MathUtil.MoveTowards(v, 0f, brakeDeceleration * t * dt)
                : MathUtil.MoveTowards(v, topSpeed, acceleration * t * dt);
        }
        if (t < 0f)
        {
            return v > ReverseThreshold
                ? MathUtil.MoveTowards(v, 0f, brakeDeceleration * -t * dt)
                : MathUtil.MoveTowards(v, -reverseSpeed, acceleration * -t * dt);
        }
        // Above the limit (a push, a slope) the car also slows at the coasting rate.
        return MathUtil.MoveTowards(v, 0f, coastDeceleration * dt);
    }

    /// <summary>
    /// Casts each wheel's ray and returns the upward speed the springs and dampers add this step. The springs are
    /// tuned from gravity, so that at rest the wheels sit half their travel compressed whatever the body's mass.
    /// </summary>
    private float Suspension(Quaternion rotation, float dt, float vUp)
    {
        _groundedWheels = 0;
        float travel = suspensionTravel > 0.01f ? suspensionTravel : DefaultSuspensionTravel;
        float reach = rideHeight + travel * 0.5f;
        float compression = 0f;
        var position = _body!.position;
        for (int i = 0; i < wheelPositions.Length; i++)
        {
            var hub = position + Vector3.Transform(wheelPositions[i], rotation);
            if (_world!.RaycastCore(hub, -Vector3.UnitY, reach, out var hit, groundLayers, includeTriggers: false, ignoreRoot: transform))
            {
                _groundedWheels++;
                compression += reach - hit.Distance;
            }
        }
        if (_groundedWheels == 0 || wheelPositions.Length == 0)
        {
            return 0f;
        }
        float gravity = MathF.Abs(_world!.Gravity.Y);
        float stiffness = 2f * gravity / travel;
        float omega = MathF.Sqrt(stiffness);
        float accel = stiffness * compression / wheelPositions.Length;
        // Only the grounded wheels damp, in proportion.
        accel -= 2f * suspensionDamping * omega * vUp * _groundedWheels / wheelPositions.Length;
        return accel * dt;
    }

    private void StandStill()
    {
        _steer = 0f;
        Speed = 0f;
        Throttle = 0f;
        if (_body is not null && !_body.isKinematic)
        {
            _body.velocity = Vector3.Zero;
            _body.angularVelocity = Vector3.Zero;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.UnitZ;
    }
}

using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>
/// Makes its object a physics body. A dynamic body is moved by the simulation: after each physics step the
/// object's transform takes the body's pose. A kinematic body follows its transform (or <see cref="MovePosition"/>)
/// and pushes dynamic bodies out of its way without being pushed back. The colliders on the object and on
/// its children (down to the next body) make up its shape.
/// </summary>
/// <remarks>
/// Set values at any time on the game thread. Forces and impulses act on the next physics step; an impulse
/// changes the velocity at once. Moving the transform of a dynamic body by hand teleports it there.
/// </remarks>
public sealed class Rigidbody : Component
{
    public const float DefaultMass = 1f;
    public const float DefaultAngularDrag = 0.05f;

    private float _mass = DefaultMass;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = DefaultAngularDrag;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Bookkeeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = [];
    internal int WrittenVersion = -1;

    /// <summary>Transform version at which a kinematic body was last found standing at its pose (-1: not at rest).</summary>
    internal int RestVersion = -1;
    internal Vector3 WrittenLocalPosition;
    internal Quaternion WrittenLocalRotation = Quaternion.Identity;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool DampingDirty = true;
    internal float SmallestSize;

    // The pose before the current step: frozen position axes are put back to it, and a body the step left with a
    // non-finite state returns to it.
    internal JVector PoseBeforeStep;
    internal JQuaternion OrientationBeforeStep = JQuaternion.Identity;
    internal bool ReportedNonFinite;

    internal bool HasPositionLocks => (_constraints & RigidbodyConstraints.FreezePosition) != 0;

    // The simulation body kept while this one is out of the world, so enabling it again makes no new body.
    internal RigidBody? ParkedBody;
    internal PhysicsWorld? ParkedIn;

    /// <summary>Mass in kilograms, above 0.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' mass must be above 0, got {value}", nameof(value));
            }
            _mass = value;
            World?.UpdateMass(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            RestVersion = -1;
            World?.UpdateMotionType(this);
        }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second is about drag × dt per step. 0 or more.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' drag must be 0 or more, got {value}", nameof(value));
            }
            _drag = value;
            DampingDirty = true;
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' angular drag must be 0 or more, got {value}", nameof(value));
            }
            _angularDrag = value;
            DampingDirty = true;
        }
    }

    /// <summary>Axes the body may not move along or turn about (world axes).</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>True while every rotation axis is frozen: the body only slides, never tips over.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode { get; set; } = CollisionDetectionMode.Automatic;

    /// <summary>Velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' velocity must be finite, got {value}", nameof(value));
            }
            _velocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' angular velocity must be finite, got {value}", nameof(value));
            }
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position in the simulation (the transform's until it is in a world).</summary>
    public Vector3 position => Body?.Position.ToV() ?? transform.Position;

    public Quaternion rotation => Body?.Orientation.ToQ() ?? transform.Rotation;

    /// <summary>True while the simulation has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping() => Body is not null && !Body.IsActive;

    /// <summary>Puts the body to sleep within the next two steps; it wakes when something touches it or a force is
    /// applied. Ignored while <see cref="PhysicsWorld.AllowSleeping"/> is off.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Applies <paramref name="force"/> at the center. Ignored by kinematic bodies. Before the body is in a
    /// world only impulses and velocity changes are kept (they add to its starting velocity).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (_isKinematic)
        {
            return;
        }
        if (Body is null)
        {
            if (mode == ForceMode.Impulse)
            {
                _velocity += force / _mass;
            }
            else if (mode == ForceMode.VelocityChange)
            {
                _velocity += force;
            }
            return;
        }
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                f = (force * _mass).ToJ();
                Body.AddForce(f);
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse(f);
                break;
            default:
                f = (force * _mass).ToJ();
                Body.ApplyImpulse(f);
                break;
        }
    }

    /// <summary>Applies <paramref name="force"/> at the world point <paramref name="point"/>, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(point, nameof(point));
        if (_isKinematic || Body is null)
        {
            AddForce(force, mode);
            return;
        }
        bool asImpulse = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        var f = (mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force).ToJ();
        var p = point.ToJ();
        if (asImpulse)
        {
            Body.ApplyImpulse(f, p);
        }
        else
        {
            Body.AddForce(f, p);
        }
    }

    /// <summary>An impulse at a world point: shorthand for <see cref="AddForceAtPosition"/> with <see cref="ForceMode.Impulse"/>.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 point) => AddForceAtPosition(impulse, point, ForceMode.Impulse);

    /// <summary>Applies a torque about world axes; impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        if (_isKinematic || Body is null)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                Body.Torque += torque.ToJ();
                break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity += torque.ToJ();
                break;
            case ForceMode.Acceleration:
                Body.AngularVelocity += (torque * Time.fixedDeltaTime).ToJ();
                break;
            default:
                var t = torque.ToJ();
                JVector.Transform(t, Body.Data.InverseInertiaWorld, out var dw);
                Body.AngularVelocity += dw;
                break;
        }
        Body.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next physics step, pushing what is in
    /// the way; the transform takes the new place after the step. On a dynamic body it teleports.</summary>
    public void MovePosition(Vector3 target)
    {
        CheckFinite(target, nameof(target));
        if (!_isKinematic)
        {
            transform.Position = target;
            return;
        }
        MoveTargetPosition = target;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="target"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!JitterMath.IsFinite(target) || target.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException($"'{this}' rotation must be a finite, non-zero quaternion", nameof(target));
        }
        if (!_isKinematic)
        {
            transform.Rotation = target;
            return;
        }
        MoveTargetRotation = Quaternion.Normalize(target);
        HasMoveRotation = true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(gameObject.Scene).AddBody(this);

    /// <summary>A switched-off body of the level in play (a form's, until the first switch into it) gets its simulation
    /// body as the level is set up, kept parked until it comes into play.</summary>
    internal override void PrepareToWake()
    {
        if (!gameObject.ActiveInHierarchy && gameObject.Scene == Engine.ActiveScene)
        {
            PhysicsWorld.Of(gameObject.Scene).ParkAhead(this);
        }
    }

    /// <summary>The same for a body in a copy kept for the fight.</summary>
    internal override void PrepareWhileKept()
    {
        if (gameObject.Scene == Engine.ActiveScene)
        {
            PhysicsWorld.Of(gameObject.Scene).ParkAhead(this);
        }
    }

    protected override void OnDisable() => World?.RemoveBody(this);

    protected override void OnDestroy() => ParkedIn?.DropParked(this);

    /// <summary>A pooled shot fired again starts at rest, as a new one does; enabling a body again keeps its velocity.</summary>
    protected override void OnReuse()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        HasMovePosition = false;
        HasMoveRotation = false;
    }

    /// <summary>Copies the editor values onto a freshly made Jitter body.</summary>
    internal void ApplyTo(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = ToMotionAxes(_constraints);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        DampingDirty = true;
    }

    /// <summary>Keeps the last velocity when the body leaves the world, so re-enabling it carries on.</summary>
    internal void KeepState()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
    }

    internal void ApplyDamping(float dt)
    {
        // Drag removes drag × dt of the velocity per step for small values and never reverses it.
        float linear = _drag * dt / (1f + _drag * dt);
        float angular = _angularDrag * dt / (1f + _angularDrag * dt);
        Body!.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        DampingDirty = false;
    }

    /// <summary>Only the rotation freezes go to the simulation; the world holds frozen position axes itself (see
    /// <see cref="PhysicsWorld"/>'s step). A body whose linear motion is locked along an axis has next to no mass in a
    /// direction that lies almost along that axis; against a kinematic or static body the contact solver's effective
    /// mass for such a direction (a friction tangent one part in 10^18 off the vertical, say) overflows to infinity, and
    /// infinity times a zero relative speed is NaN, which then spreads to the body's velocity.</summary>
    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void CheckFinite(Vector3 v, string what)
    {
        if (!JitterMath.IsFinite(v))
        {
            throw new ArgumentException($"'{this}' {what} must be finite, got {v}", what);
        }
    }
}

using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it stops at walls and slides along them, climbs slopes up
/// to <see cref="slopeLimit"/>, steps over kerbs up to <see cref="stepOffset"/> and reports whether it stands on
/// the ground. In the simulation it is a kinematic body: it pushes dynamic bodies and is never pushed by them,
/// and triggers see it like any collider.
/// </summary>
/// <remarks>
/// Call <see cref="Move"/> from an update on the game thread. Colliders on the controller's own object and its
/// children never block it. The object's scale does not change the capsule.
/// </remarks>
public sealed class CharacterController : Collider
{
    private const float SkinWidth = 0.01f;
    private const float TouchTolerance = 0.001f;
    private const int MaxSlideIterations = 4;
    private const int DepenetrationPasses = 3;
    private const float MinMoveDistance = 1e-5f;
    private const float CeilingNormalY = -0.5f;
    private const float StepProbeInset = 0.02f;

    private readonly List<RigidBodyShape> _overlaps = [];

    // Moving bodies the capsule stands in during this move (one drove into it): it may leave them or slide along
    // them, never go deeper. Each with its outward normal, from the body towards the capsule.
    private readonly List<RigidBodyShape> _inside = [];
    private readonly List<Vector3> _insideNormals = [];
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;

    /// <summary>Always false: a controller is solid.</summary>
    public override bool IsTrigger
    {
        get => false;
        set { }
    }

    public float radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' radius must be above 0, got {value}", nameof(value));
            }
            _radius = value;
            Refresh();
        }
    }

    /// <summary>End to end, hemispheres included; never less than twice the radius.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' height must be above 0, got {value}", nameof(value));
            }
            _height = value;
            Refresh();
        }
    }

    /// <summary>The capsule's center relative to the object, turned with it.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' center must be finite, got {value}", nameof(value));
            }
            _center = value;
            Refresh();
        }
    }

    /// <summary>The tallest kerb or stair the controller walks onto without jumping.</summary>
    public float stepOffset
    {
        get => _stepOffset;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentException($"'{this}' step offset must be 0 or more, got {value}", nameof(value));
            }
            _stepOffset = value;
        }
    }

    /// <summary>The steepest slope, in degrees, that counts as ground; steeper ones are walls.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!(value >= 0f && value <= 90f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"'{this}' slope limit must be 0 to 90 degrees");
            }
            _slopeLimit = value;
        }
    }

    /// <summary>True when the last <see cref="Move"/> ended standing on ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    internal float CapsuleRadius => _radius;

    internal float HalfLength => MathF.Max(_height * 0.5f - _radius, 0f);

    internal Vector3 CapsuleCenter => transform.Position + Vector3.Transform(_center, transform.Rotation);

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapePose pose) =>
        into.Add(new ColliderCapsuleShape(this, _radius, 2f * HalfLength));

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, usually speed × frame time plus gravity), colliding on the way,
    /// and moves the object's transform to where it ends. Returns the sides that touched something.
    /// A controller that is disabled or not in a scene's physics does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion))
        {
            throw new ArgumentException($"'{this}' motion must be finite, got {motion}", nameof(motion));
        }
        var world = World;
        if (world is null || !Registered)
        {
            return CollisionFlags.None;
        }
        world.PrepareQueries();
        var start = CapsuleCenter;
        var flags = CollisionFlags.None;
        bool grounded = false;
        bool wasGrounded = isGrounded;
        float cosSlope = MathF.Cos(_slopeLimit * MathUtil.Deg2Rad);

        _inside.Clear();
        _insideNormals.Clear();
        var pos = Depenetrate(world, start);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;

        if (horizontal.LengthSquared() > MinMoveDistance * MinMoveDistance)
        {
            var flat = Slide(world, pos, horizontal, vertical: false, cosSlope, ref flags, ref grounded, out bool blocked);
            if (blocked && _stepOffset > 0f && (wasGrounded || vertical <= 0f)
                && TryStep(world, pos, horizontal, cosSlope, flat, out var stepped, out var stepFlags))
            {
                flat = stepped;
                flags = stepFlags | CollisionFlags.Below;
                grounded = true;
            }
            pos = flat;
        }

        if (MathF.Abs(vertical) > MinMoveDistance)
        {
            pos = Slide(world, pos, new Vector3(0f, vertical, 0f), vertical: true, cosSlope, ref flags, ref grounded, out _);
        }

        // Walking down a slope or off a low step keeps the feet on the ground instead of hopping.
        if (!grounded && wasGrounded && vertical <= 0f && _stepOffset > 0f
            && Sweep(world, pos, -Vector3.UnitY, _stepOffset + SkinWidth, out float down, out var n) && n.Y >= cosSlope)
        {
            pos -= Vector3.UnitY * MathF.Max(down - SkinWidth, 0f);
            grounded = true;
            flags |= CollisionFlags.Below;
        }

        transform.Position += pos - start;
        isGrounded = grounded;
        collisionFlags = flags;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Tries the move lifted by the step height, then sets it down again; taken when it lands on ground
    /// and gets farther than the blocked move.</summary>
    private bool TryStep(PhysicsWorld world, Vector3 pos, Vector3 horizontal, float cosSlope, Vector3 flat,
        out Vector3 result, out CollisionFlags flags)
    {
        result = flat;
        flags = CollisionFlags.None;
        float up = _stepOffset;
        if (Sweep(world, pos, Vector3.UnitY, _stepOffset + SkinWidth, out float ceiling, out _))
        {
            up = MathF.Max(ceiling - SkinWidth, 0f);
        }
        if (up <= MinMoveDistance)
        {
            return false;
        }
        bool grounded = false;
        var lifted = Slide(world, pos + Vector3.UnitY * up, horizontal, vertical: false, cosSlope, ref flags, ref grounded, out _);
        if (!Sweep(world, lifted, -Vector3.UnitY, up + 2f * SkinWidth, out float down, out var normal, out var point))
        {
            return false;
        }
        // What it lands on must be no higher above the feet than a step: landing on the rounded edge of a taller
        // kerb would otherwise lift it a little each frame until it stood on top.
        float feet = pos.Y - HalfLength - _radius;
        if (point.Y - feet > _stepOffset + SkinWidth)
        {
            return false;
        }
        if (normal.Y < cosSlope && !IsStepTop(world, point, horizontal, up, cosSlope))
        {
            return false;
        }
        var landed = lifted - Vector3.UnitY * MathF.Max(down - SkinWidth, 0f);
        float gained = Horizontal(landed - pos) - Horizontal(flat - pos);
        if (gained <= MinMoveDistance)
        {
            return false;
        }
        result = landed;
        return true;
    }

    /// <summary>Moves along <paramref name="move"/>, sliding along what it meets, a few times at most.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, bool vertical, float cosSlope,
        ref CollisionFlags flags, ref bool grounded, out bool blocked)
    {
        blocked = false;
        var remaining = move;
        for (int i = 0; i < MaxSlideIterations; i++)
        {
            remaining = ClipToInside(remaining, cosSlope, ref flags, ref grounded);
            float dist = remaining.Length();
            if (dist < MinMoveDistance)
            {
                break;
            }
            var dir = remaining / dist;
            if (!Sweep(world, pos, dir, dist + SkinWidth, out float hitDistance, out var n))
            {
                pos += remaining;
                break;
            }
            if (n == Vector3.Zero)
            {
                // Started inside something (it moved into us since the last step): step out and try again.
                pos = Depenetrate(world, pos);
                continue;
            }
            float travel = MathF.Max(hitDistance - SkinWidth, 0f);
            pos += dir * travel;
            var rest = dir * (dist - travel);
            if (n.Y >= cosSlope)
            {
                flags |= CollisionFlags.Below;
                grounded = true;
            }
            else if (n.Y <= CeilingNormalY)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            if (vertical)
            {
                // Standing on ground stops a fall; a steep slope or a ceiling is slid along.
                rest = n.Y >= cosSlope && dir.Y < 0f ? Vector3.Zero : rest - n * Vector3.Dot(rest, n);
            }
            else if (n.Y >= cosSlope)
            {
                // Walkable: follow the slope up.
                rest -= n * Vector3.Dot(rest, n);
            }
            else
            {
                // A wall or a slope too steep to climb: slide along it sideways only.
                blocked = true;
                var wall = new Vector3(n.X, 0f, n.Z);
                float len = wall.Length();
                rest = len < 1e-4f ? Vector3.Zero : rest - wall / len * Vector3.Dot(rest, wall / len);
                rest.Y = 0f;
            }
            if (Vector3.Dot(rest, move) <= 0f)
            {
                break;
            }
            remaining = rest;
        }
        return pos;
    }

    /// <summary>Sweeps the capsule; <paramref name="normal"/> is the surface normal facing it, zero when it starts inside.</summary>
    private bool Sweep(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal) =>
        Sweep(world, pos, dir, distance, out hitDistance, out normal, out _);

    private bool Sweep(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Vector3 point)
    {
        hitDistance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        if (!world.SweepCapsule(this, _radius, HalfLength, pos, dir, distance, out var hit, out var towardHit, _inside))
        {
            return false;
        }
        hitDistance = hit.Distance;
        point = hit.Point;
        float len = towardHit.Length();
        normal = len > 1e-6f ? -towardHit / len : Vector3.Zero;
        return true;
    }

    /// <summary>
    /// Pushes the capsule out of static and kinematic shapes it overlaps or touches face to face (a sweep that starts
    /// flush against a box reports a hit at once, with no normal, in every direction). Dynamic bodies are not pushed
    /// out of, since nothing moving shoves the controller: they are noted in <see cref="_inside"/> instead, so the
    /// move may leave them.
    /// </summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        // Tested a skin wider than it is, so that touching face to face counts too; the push leaves half a skin
        // between. Only what is touched or entered is pushed out of: a sweep's own gap (a skin along its direction, so
        // less across a slanted edge) is left alone, or the capsule would creep up the edges of kerbs it walks into.
        var support = SupportPrimitives.CreateCapsule(_radius + SkinWidth, HalfLength);
        var identity = JQuaternion.Identity;
        var extent = new Vector3(_radius, HalfLength + _radius, _radius) + new Vector3(SkinWidth);
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            world.QueryBox(this, pos - extent, pos + extent, _overlaps);
            bool moved = false;
            foreach (var shape in _overlaps)
            {
                var body = shape.RigidBody;
                var p = pos.ToJ();
                if (!NarrowPhase.Collision(support, shape, identity, body.Orientation, p, body.Position,
                        out _, out _, out var n, out float depth))
                {
                    continue;
                }
                float penetration = depth - SkinWidth;
                if (penetration < -TouchTolerance)
                {
                    continue;
                }
                float push = MathF.Max(penetration, 0f) + SkinWidth * 0.5f;
                if (body.MotionType == MotionType.Dynamic)
                {
                    if (!_inside.Contains(shape) && n.LengthSquared() > 1e-12f)
                    {
                        _inside.Add(shape);
                        _insideNormals.Add(-Vector3.Normalize(n.ToV()));
                    }
                    continue;
                }
                pos -= n.ToV() * push;
                moved = true;
            }
            _overlaps.Clear();
            if (!moved)
            {
                break;
            }
        }
        return pos;
    }

    /// <summary>Takes out of <paramref name="move"/> what would go deeper into a moving body the capsule stands in;
    /// standing in one from above counts as ground.</summary>
    private Vector3 ClipToInside(Vector3 move, float cosSlope, ref CollisionFlags flags, ref bool grounded)
    {
        for (int k = 0; k < _insideNormals.Count; k++)
        {
            var outward = _insideNormals[k];
            float into = Vector3.Dot(move, outward);
            if (into >= 0f)
            {
                continue;
            }
            move -= outward * into;
            if (outward.Y >= cosSlope)
            {
                flags |= CollisionFlags.Below;
                grounded = true;
            }
            else
            {
                flags |= outward.Y <= CeilingNormalY ? CollisionFlags.Above : CollisionFlags.Sides;
            }
        }
        return move;
    }

    /// <summary>Landing on an edge gives a slanted normal; the step counts when the surface just past the edge is ground.</summary>
    private bool IsStepTop(PhysicsWorld world, Vector3 edge, Vector3 horizontal, float up, float cosSlope)
    {
        var inward = Vector3.Normalize(horizontal) * StepProbeInset;
        var from = edge + inward + Vector3.UnitY * up;
        return world.RaycastCore(from, -Vector3.UnitY, up + StepProbeInset, out var top, Physics.AllLayers, includeTriggers: false, transform)
            && top.Normal.Y >= cosSlope && world.CanTouch(this, top.Collider);
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

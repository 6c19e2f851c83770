using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float PoseEpsilon = 1e-5f;
    private const float ScaleEpsilon = 1e-4f;

    /// <summary>Copies what game code moved into the simulation before a step.</summary>
    private void SyncBeforeStep(float dt)
    {
        bool dtChanged = dt != _lastDt;
        _lastDt = dt;
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.transform;
            if (rb.DampingDirty || dtChanged)
            {
                rb.ApplyDamping(dt);
            }
            if (rb.isKinematic)
            {
                var pos = rb.HasMovePosition ? rb.MoveTargetPosition : t.Position;
                var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : t.Rotation;
                if (CheckPose(rb, pos, rot))
                {
                    Follow(body, pos, rot, dt);
                }
                continue;
            }
            if (t.Version != rb.WrittenVersion)
            {
                rb.WrittenVersion = t.Version;
                // Game code placed the body by hand: it jumps there and keeps its velocity. A parent that moved
                // does not carry a simulated body along; the body's pose is written back after the step.
                if (t.LocalPosition != rb.WrittenLocalPosition || t.LocalRotation != rb.WrittenLocalRotation)
                {
                    if (!CheckPose(rb, t.Position, t.Rotation))
                    {
                        continue;
                    }
                    body.Position = t.Position.ToJ();
                    body.Orientation = t.Rotation.ToJ();
                }
            }
            UpdateContinuous(rb, body, dt);
            KeepPoseBeforeStep(rb, body);
        }

        _rebuild.Clear();
        foreach (var c in _childColliders)
        {
            if (c.transform.Parent != c.ParentSeen)
            {
                // Re-parented: it may belong to another body now, or to none.
                _rebuild.Add(c);
                continue;
            }
            FollowParent(c);
        }

        foreach (var c in _staticColliders)
        {
            var t = c.transform;
            var holder = c.Holder!;
            if (t.Version != c.PoseVersion)
            {
                c.PoseVersion = t.Version;
                if (Vector3.DistanceSquared(JitterMath.Abs(t.LossyScale), c.PoseScale) > ScaleEpsilon * ScaleEpsilon || t.Parent != c.ParentSeen)
                {
                    _rebuild.Add(c);
                    continue;
                }
                if (holder.MotionType == MotionType.Static)
                {
                    // A static collider that moves (a door, a zone carried by a character) becomes kinematic, so it
                    // pushes bodies aside and its trigger overlaps keep being tested.
                    holder.MotionType = MotionType.Kinematic;
                    holder.AffectedByGravity = false;
                }
            }
            if (holder.MotionType == MotionType.Kinematic && CheckPose(c, t.Position, t.Rotation))
            {
                Follow(holder, t.Position, t.Rotation, dt);
            }
        }
        // Rescaled or re-parented colliders are rebuilt: they may belong to another body now, or to none.
        for (int i = 0; i < _rebuild.Count; i++)
        {
            RefreshCollider(_rebuild[i]);
        }
        _rebuild.Clear();

        foreach (var cc in _controllers)
        {
            var center = cc.CapsuleCenter;
            if (CheckPose(cc, center, Quaternion.Identity))
            {
                Follow(cc.Holder!, center, Quaternion.Identity, dt);
            }
        }
    }

    /// <summary>Copies the simulation's results back to the transforms after a step.</summary>
    private void SyncAfterStep()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    if (rb.HasMovePosition)
                    {
                        t.Position = rb.MoveTargetPosition;
                    }
                    if (rb.HasMoveRotation)
                    {
                        t.Rotation = rb.MoveTargetRotation;
                    }
                    rb.HasMovePosition = false;
                    rb.HasMoveRotation = false;
                }
                rb.WrittenVersion = t.Version;
                continue;
            }
            if (body.IsActive)
            {
                // Unchanged poses are not written, so renderers and followers see the transform as still.
                var p = body.Position.ToV();
                var q = body.Orientation.ToQ();
                if (p != t.Position)
                {
                    t.Position = p;
                }
                if (q != t.Rotation)
                {
                    t.Rotation = q;
                }
                rb.WrittenVersion = t.Version;
                rb.WrittenLocalPosition = t.LocalPosition;
                rb.WrittenLocalRotation = t.LocalRotation;
            }
        }
    }

    /// <summary>False (with one log line per component) when game code left a transform at a non-finite place;
    /// the simulation keeps the last good pose rather than spreading the fault.</summary>
    private bool CheckPose(Core.Component owner, Vector3 position, Quaternion rotation)
    {
        if (JitterMath.IsFinite(position) && JitterMath.IsFinite(rotation))
        {
            return true;
        }
        if (_badPoses.Add(owner))
        {
            Scene.Engine.Log.Error($"'{owner.name}' has a non-finite position or rotation ({position}); physics keeps its last pose");
        }
        return false;
    }

    private readonly HashSet<Core.Component> _badPoses = [];
    private readonly List<Collider> _rebuild = [];

    /// <summary>Drives a kinematic body to a pose by velocity, so what it meets on the way is pushed, not overlapped.</summary>
    private static void Follow(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var current = body.Position.ToV();
        var delta = position - current;
        var currentRot = body.Orientation.ToQ();
        float turn = MathF.Abs(Quaternion.Dot(currentRot, rotation));
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || turn < 0.7f)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        var w = turn > 1f - 1e-7f ? Vector3.Zero : JitterMath.AngularVelocity(currentRot, rotation, dt);
        if (delta.LengthSquared() < PoseEpsilon * PoseEpsilon && w == Vector3.Zero)
        {
            if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = w.ToJ();
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>Keeps a child collider's shape where its object now sits relative to the body (an animated limb).</summary>
    private static void FollowParent(Collider c)
    {
        var bt = c.Body!.transform;
        var t = c.transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var local = Vector3.Transform(t.Position - bt.Position, inv);
        var localRot = Quaternion.Normalize(inv * t.Rotation);
        if (Vector3.DistanceSquared(local, c.LocalPosition) < PoseEpsilon * PoseEpsilon && MathF.Abs(Quaternion.Dot(localRot, c.LocalRotation)) > 1f - 1e-7f)
        {
            return;
        }
        var pose = new ShapePose(c.PoseScale, local, localRot, Movable: true);
        c.LocalPosition = local;
        c.LocalRotation = localRot;
        foreach (var s in c.Shapes)
        {
            if (s is ColliderTransformedShape ts)
            {
                c.PlaceMoved(ts, pose);
            }
        }
    }

    private static void UpdateContinuous(Rigidbody rb, RigidBody body, float dt)
    {
        bool want = rb.collisionDetectionMode switch
        {
            CollisionDetectionMode.Continuous => true,
            CollisionDetectionMode.Discrete => false,
            _ => rb.SmallestSize > 0f && body.Velocity.LengthSquared() * dt * dt > 0.25f * rb.SmallestSize * rb.SmallestSize,
        };
        if (body.EnableCcd != want)
        {
            body.EnableCcd = want;
        }
    }
}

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
                Follow(body, pos, rot, dt);
                continue;
            }
            if (t.Version != rb.WrittenVersion)
            {
                // Game code placed the body by hand: it jumps there and keeps its velocity.
                body.Position = t.Position.ToJ();
                body.Orientation = t.Rotation.ToJ();
                rb.WrittenVersion = t.Version;
            }
            UpdateContinuous(rb, body, dt);
        }

        foreach (var c in _childColliders)
        {
            FollowParent(c);
        }

        _scratchColliders.Clear();
        foreach (var c in _staticColliders)
        {
            var t = c.transform;
            var holder = c.Holder!;
            if (t.Version != c.PoseVersion)
            {
                c.PoseVersion = t.Version;
                if (Vector3.DistanceSquared(JitterMath.Abs(t.LossyScale), c.PoseScale) > ScaleEpsilon * ScaleEpsilon || t.Parent != c.ParentSeen)
                {
                    _scratchColliders.Add(c);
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
            if (holder.MotionType == MotionType.Kinematic)
            {
                Follow(holder, t.Position, t.Rotation, dt);
            }
        }
        // Rescaled or re-parented static colliders are rebuilt (they may now belong to a body).
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            RefreshCollider(_scratchColliders[i]);
        }
        _scratchColliders.Clear();

        foreach (var cc in _controllers)
        {
            Follow(cc.Holder!, cc.CapsuleCenter, Quaternion.Identity, dt);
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
                t.Position = body.Position.ToV();
                t.Rotation = body.Orientation.ToQ();
                rb.WrittenVersion = t.Version;
            }
        }
    }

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

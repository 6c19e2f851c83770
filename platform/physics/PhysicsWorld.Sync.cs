using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const float PoseEpsilon = 1e-5f;
    private const float ScaleEpsilon = 1e-4f;

    /// <summary>A hand-set pose within this distance of an awake body's own counts as a nudge.</summary>
    private const float NudgeDistance = 0.1f;

    /// <summary>... and within about 5 degrees of its orientation (the cosine of half the angle).</summary>
    private const float NudgeMinDot = 0.999f;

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
                bool moveAsked = rb.HasMovePosition || rb.HasMoveRotation;
                // A kinematic body that reached its pose stays put until its transform changes or a move is asked.
                if (!moveAsked && t.Version == rb.RestVersion && IsStill(body))
                {
                    continue;
                }
                var pos = rb.HasMovePosition ? rb.MoveTargetPosition : t.Position;
                var rot = rb.HasMoveRotation ? rb.MoveTargetRotation : t.Rotation;
                if (CheckPose(rb, pos, rot))
                {
                    rb.RestVersion = Follow(body, pos, rot, dt) && !moveAsked ? t.Version : -1;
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
                    if (body.IsActive && IsNudge(body, t.Position, t.Rotation))
                    {
                        Nudge(body, t.Position, t.Rotation);
                    }
                    else
                    {
                        Place(body, t.Position, t.Rotation);
                    }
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
            // A child's version moves with its own pose and with every ancestor's, the body's among them.
            if (c.transform.Version != c.FollowedVersion)
            {
                c.FollowedVersion = c.transform.Version;
                FollowParent(c);
            }
        }

        SyncStatics(dt);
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

    /// <summary>The fixed colliders whose transforms moved since the last step (each may be listed more than once).</summary>
    private readonly List<Core.Transform> _movedStatics = [];

    /// <summary>Fixed colliders that moved once and so became kinematic: these are followed every step.</summary>
    private readonly List<Collider> _movingStatics = [];

    void Core.ITransformWatcher.Moved(Core.Transform transform)
    {
        if (_movedStatics.Count <= _staticColliders.Count)
        {
            _movedStatics.Add(transform);
        }
    }

    /// <summary>Takes in the fixed colliders that game code moved (in the order they moved) and drives those that became
    /// kinematic; the rest, most of a level, are not read. Had more moves been heard than there are fixed colliders (a
    /// long pause), every one is looked at, as the moves would have been.</summary>
    private void SyncStatics(float dt)
    {
        if (_movedStatics.Count > _staticColliders.Count)
        {
            foreach (var c in _staticColliders)
            {
                TakeMove(c);
            }
        }
        else
        {
            for (int i = 0; i < _movedStatics.Count; i++)
            {
                var components = _movedStatics[i].GameObject.Components;
                for (int k = 0; k < components.Count; k++)
                {
                    if (components[k] is Collider { OwnsHolder: true } c && c.World == this && c is not CharacterController)
                    {
                        TakeMove(c);
                    }
                }
            }
        }
        _movedStatics.Clear();
        foreach (var c in _movingStatics)
        {
            var t = c.transform;
            var holder = c.Holder!;
            if (!_rebuild.Contains(c) && !(t.Version == c.RestVersion && IsStill(holder)) && CheckPose(c, t.Position, t.Rotation))
            {
                c.RestVersion = Follow(holder, t.Position, t.Rotation, dt) ? t.Version : -1;
            }
        }
    }

    /// <summary>A fixed collider whose transform moved: rebuilt when rescaled or re-parented, else made kinematic, so it
    /// pushes bodies aside and its trigger overlaps keep being tested.</summary>
    private void TakeMove(Collider c)
    {
        var t = c.transform;
        if (t.Version == c.PoseVersion)
        {
            return;
        }
        c.PoseVersion = t.Version;
        if (Vector3.DistanceSquared(JitterMath.Abs(t.LossyScale), c.PoseScale) > ScaleEpsilon * ScaleEpsilon || t.Parent != c.ParentSeen)
        {
            _rebuild.Add(c);
            return;
        }
        var holder = c.Holder!;
        if (holder.MotionType == MotionType.Static)
        {
            holder.MotionType = MotionType.Kinematic;
            holder.AffectedByGravity = false;
            _movingStatics.Add(c);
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

    /// <summary>True when a hand-set pose is only a small step from where an awake body already is, as when game
    /// code steers a car round a corner a little each step.</summary>
    private static bool IsNudge(RigidBody body, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(body.Position.ToV(), position) < NudgeDistance * NudgeDistance
        && MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), rotation)) > NudgeMinDot;

    /// <summary>Writes a small pose change straight into an awake body. The step that follows refits every awake
    /// body in the broad phase and works out its inertia from its new orientation anyway, and its contacts stay
    /// good for so small a change, so the setters' own refit and contact flush would be paid twice for nothing.</summary>
    private static void Nudge(RigidBody body, Vector3 position, Quaternion rotation)
    {
        ref var data = ref body.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        body.ClearContactCache();
    }

    /// <summary>Puts a body at a pose by hand. Each of Jitter's pose setters refits the body's shapes in the broad
    /// phase and drops its contacts, so a pose that changed in both parts writes the orientation raw and lets the
    /// position setter do that work once.</summary>
    private static void Place(RigidBody body, Vector3 position, Quaternion rotation)
    {
        var p = position.ToJ();
        var q = rotation.ToJ();
        bool moved = body.Position != p;
        bool turned = body.Orientation != q;
        if (moved && turned)
        {
            body.Data.Orientation = q;
            body.Position = p;
        }
        else if (moved)
        {
            body.Position = p;
        }
        else if (turned)
        {
            body.Orientation = q;
        }
    }

    private static bool IsStill(RigidBody body)
    {
        ref var data = ref body.Data;
        return data.Velocity.LengthSquared() == 0f && data.AngularVelocity.LengthSquared() == 0f;
    }

    /// <summary>Drives a kinematic body to a pose by velocity, so what it meets on the way is pushed, not overlapped;
    /// true when the body already stands there and is left at rest.</summary>
    private static bool Follow(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var current = body.Position.ToV();
        var delta = position - current;
        var currentRot = body.Orientation.ToQ();
        float turn = MathF.Abs(Quaternion.Dot(currentRot, rotation));
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || turn < 0.7f)
        {
            Place(body, position, rotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return true;
        }
        var w = turn > 1f - 1e-7f ? Vector3.Zero : JitterMath.AngularVelocity(currentRot, rotation, dt);
        if (delta.LengthSquared() < PoseEpsilon * PoseEpsilon && w == Vector3.Zero)
        {
            if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return true;
        }
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = w.ToJ();
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
        return false;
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

using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _childColliders = [];
    private readonly List<CharacterController> _controllers = [];
    private readonly List<Collider> _orphans = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];

    /// <summary>The nearest Rigidbody on the collider's object or an ancestor; with <paramref name="registeredOnly"/>
    /// only one that is in a world (enabled and active) counts.</summary>
    internal static Rigidbody? FindOwnerBody(Collider c, bool registeredOnly)
    {
        if (c is CharacterController)
        {
            return null;
        }
        for (var t = c.transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && (!registeredOnly || rb.Body is not null))
            {
                return rb;
            }
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_unloaded || rb.Body is not null)
        {
            return;
        }
        var t = rb.transform;
        var body = rb.ParkedBody;
        if (body is not null && rb.ParkedIn == this)
        {
            rb.ParkedBody = null;
            rb.ParkedIn = null;
        }
        else
        {
            body = _world.CreateRigidBody();
            body.Tag = rb;
            Subscribe(body);
        }
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.ApplyTo(body);
        body.SetActivationState(true);
        rb.Body = body;
        rb.World = this;
        rb.WrittenVersion = t.Version;
        rb.WrittenLocalPosition = t.LocalPosition;
        rb.WrittenLocalRotation = t.LocalRotation;
        rb.RestVersion = -1;
        _bodies.Add(rb);
        UpdateMass(rb);

        // Colliders below that were static (or belonged to a body further up) now move with this one.
        _scratchColliders.Clear();
        CollectAdoptable(t, rb, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.Registered && c.Body != rb)
            {
                RemoveCollider(c);
                AddCollider(c);
            }
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null || rb.World != this)
        {
            return;
        }
        rb.KeepState();
        // Its colliders leave with it; those that stay enabled find their new owner at the next step, once
        // whatever removed the body (a whole object being torn down, say) has finished.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c, removeShapes: true);
            _orphans.Add(c);
        }
        rb.Colliders.Clear();
        // The emptied body is kept out of the way for the component's next enable (a pooled shot fired again).
        Park(rb.Body);
        rb.ParkedBody = rb.Body;
        rb.ParkedIn = this;
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (_unloaded || c.Registered)
        {
            return;
        }
        _orphans.Remove(c);
        var t = c.transform;
        c.World = this;
        c.ParentSeen = t.Parent;
        c.PoseScale = JitterMath.Abs(t.LossyScale);
        c.PoseVersion = t.Version;
        c.RestVersion = -1;
        c.FollowedVersion = -1;

        if (c is CharacterController cc)
        {
            AddController(cc);
        }
        else if (FindOwnerBody(c, registeredOnly: true) is { } owner)
        {
            var bt = owner.transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            c.LocalPosition = Vector3.Transform(t.Position - bt.Position, inv);
            c.LocalRotation = Quaternion.Normalize(inv * t.Rotation);
            bool child = t != bt;
            if (!child)
            {
                // Exactly the body's own frame, so the shapes match those built while the collider stood alone.
                c.LocalPosition = Vector3.Zero;
                c.LocalRotation = Quaternion.Identity;
            }
            TakeShapes(c, new ShapePose(c.PoseScale, c.LocalPosition, c.LocalRotation, Movable: child));
            var body = owner.Body!;
            foreach (var s in c.Shapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.Body = owner;
            c.Holder = body;
            c.OwnsHolder = false;
            owner.Colliders.Add(c);
            if (child)
            {
                _childColliders.Add(c);
            }
            if (c is MeshCollider && !owner.isKinematic)
            {
                Scene.Engine.Log.Warning($"'{c.name}' mesh collider on the dynamic body '{owner.name}' collides poorly; use box, sphere or capsule colliders");
            }
        }
        else
        {
            var holder = HolderFor(c);
            holder.Position = t.Position.ToJ();
            holder.Orientation = t.Rotation.ToJ();
            TakeShapes(c, new ShapePose(c.PoseScale, Vector3.Zero, Quaternion.Identity, Movable: false));
            foreach (var s in c.Shapes)
            {
                holder.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            holder.MotionType = MotionType.Static;
            c.Holder = holder;
            c.OwnsHolder = true;
            _staticColliders.Add(c);
            // Read each step only once it has moved: most of a city's colliders never do.
            t.Watcher = this;
        }

        foreach (var s in c.Shapes)
        {
            _shapeOwners[s.ShapeId] = c;
        }
        c.Registered = true;
        _colliders.Add(c);
        // Which components hear its contacts is found by reflection: better when it joins than at its first hit.
        EventHookCache.Learn(c.gameObject);
        if (c.Body is { } carrier && carrier.gameObject != c.gameObject)
        {
            EventHookCache.Learn(carrier.gameObject);
        }
        if (c.Body is { } rb)
        {
            UpdateMass(rb);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            _orphans.Remove(c);
            return;
        }
        var owner = c.Body;
        Detach(c, removeShapes: true);
        if (owner is not null)
        {
            owner.Colliders.Remove(c);
            UpdateMass(owner);
        }
    }

    /// <summary>Rebuilds a collider after its size, offset or trigger flag changed: its pairs end and start again.</summary>
    internal void RefreshCollider(Collider c)
    {
        if (!c.Registered || _unloaded)
        {
            return;
        }
        RemoveCollider(c);
        AddCollider(c);
    }

    private void AddController(CharacterController cc)
    {
        if (cc.GetComponent<Rigidbody>() is not null)
        {
            Scene.Engine.Log.Warning($"'{cc.name}' has both a character controller and a rigid body; they will fight over its transform");
        }
        var body = HolderFor(cc);
        body.Position = cc.CapsuleCenter.ToJ();
        body.Orientation = JQuaternion.Identity;
        TakeShapes(cc, new ShapePose(Vector3.One, Vector3.Zero, Quaternion.Identity, Movable: false));
        foreach (var s in cc.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        // Kinematic: the solver pushes others out of its way and never moves it; only Move does.
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.AllowedMotion = MotionAxes.Linear;
        cc.Holder = body;
        cc.OwnsHolder = true;
        _controllers.Add(cc);
    }

    /// <summary>The body a collider holds on its own: the one it had last time when there is one, else a new one.</summary>
    private RigidBody HolderFor(Collider c)
    {
        var holder = c.ParkedHolder;
        if (holder is not null && c.ParkedIn == this)
        {
            c.ParkedHolder = null;
            c.ParkedIn = null;
            holder.Velocity = JVector.Zero;
            holder.AngularVelocity = JVector.Zero;
            holder.SetActivationState(true);
            return holder;
        }
        holder = _world.CreateRigidBody();
        holder.Tag = c;
        Subscribe(holder);
        return holder;
    }

    /// <summary>Fills the collider's shapes for <paramref name="pose"/>: the ones it had last time when the pose is the
    /// same and they are free, else newly built ones, which are kept for next time.</summary>
    private static void TakeShapes(Collider c, in ShapePose pose)
    {
        c.Shapes.Clear();
        if (c.ShapesCached && AllFree(c.CachedShapes) && (SamePose(c.CachedPose, pose) || Replaceable(c, pose)))
        {
            c.Shapes.AddRange(c.CachedShapes);
            if (pose.Movable)
            {
                // A shape that followed a moving child was left where the child last stood.
                foreach (var s in c.Shapes)
                {
                    if (s is ColliderTransformedShape moved)
                    {
                        c.PlaceMoved(moved, pose);
                    }
                }
            }
            return;
        }
        PrepareShapes(c, pose);
        c.Shapes.AddRange(c.CachedShapes);
    }

    /// <summary>Builds the collider's shapes for <paramref name="pose"/> and keeps them for its next join.</summary>
    internal static void PrepareShapes(Collider c, in ShapePose pose)
    {
        c.CachedShapes.Clear();
        c.BuildShapes(c.CachedShapes, pose);
        c.CachedPose = pose;
        c.ShapesCached = true;
    }

    private static bool SamePose(in ShapePose a, in ShapePose b) =>
        a.Movable == b.Movable
        && Vector3.DistanceSquared(a.Scale, b.Scale) < ShapePoseEpsilon * ShapePoseEpsilon
        && Vector3.DistanceSquared(a.Position, b.Position) < ShapePoseEpsilon * ShapePoseEpsilon
        && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - ShapePoseEpsilon;

    private const float ShapePoseEpsilon = 1e-6f;

    /// <summary>Shapes that followed a moving child are placed again as they join, so they serve any pose of the same
    /// size: a child collider switched on again elsewhere (a traffic car's sensor after every return to the traffic)
    /// reads its place inside the body back a few millionths off, and would otherwise build new shapes each time.</summary>
    private static bool Replaceable(Collider c, in ShapePose pose)
    {
        var cached = c.CachedPose;
        if (!pose.Movable || !cached.Movable || Vector3.DistanceSquared(cached.Scale, pose.Scale) >= ShapePoseEpsilon * ShapePoseEpsilon)
        {
            return false;
        }
        foreach (var s in c.CachedShapes)
        {
            if (s is not ColliderTransformedShape)
            {
                return false;
            }
        }
        return c.CachedShapes.Count > 0;
    }

    private static bool AllFree(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes)
        {
            if (s.RigidBody is not null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Empties a body and lets it rest without removing it from the world, so it can be used again with no
    /// allocation (removing a body and making a new one costs about half a kilobyte). Kinematic, not static: a body
    /// made static and then dynamic again after a step is never woken by Jitter 2.13. It is not put to sleep either: a
    /// sleep asked for now would still be carried out at the next step if the body were taken out again before it, so
    /// it falls asleep by itself, as a kinematic body at rest does.</summary>
    private static void Park(RigidBody body)
    {
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    /// <summary>A collider removed for good lets its kept body go.</summary>
    /// <summary>Makes the simulation body a switched-off collider that holds itself will take when it first comes into
    /// play (a form's, until the first switch into it), and keeps it parked for then.</summary>
    internal void ParkAhead(Collider c)
    {
        if (!_unloaded && !c.Registered && c.ParkedHolder is null)
        {
            c.ParkedHolder = NewParked(c);
            c.ParkedIn = this;
        }
    }

    /// <summary>The same for a switched-off body.</summary>
    internal void ParkAhead(Rigidbody rb)
    {
        if (!_unloaded && rb.Body is null && rb.ParkedBody is null)
        {
            rb.ParkedBody = NewParked(rb);
            rb.ParkedIn = this;
        }
    }

    private RigidBody NewParked(Core.Component owner)
    {
        var body = _world.CreateRigidBody();
        body.Tag = owner;
        Subscribe(body);
        Park(body);
        return body;
    }

    internal void DropParked(Collider c)
    {
        var holder = c.ParkedHolder;
        c.ParkedHolder = null;
        c.ParkedIn = null;
        if (holder is not null && !_unloaded)
        {
            _world.Remove(holder);
        }
    }

    /// <summary>A body removed for good lets its kept simulation body go.</summary>
    internal void DropParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        rb.ParkedBody = null;
        rb.ParkedIn = null;
        if (body is not null && !_unloaded)
        {
            _world.Remove(body);
        }
    }

    /// <summary>Takes a collider out of the simulation: its pairs end (the other sides get exits) and its shapes go.</summary>
    private void Detach(Collider c, bool removeShapes)
    {
        EndPairsOf(c);
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }
        if (c.OwnsHolder && c.Holder is not null)
        {
            Park(c.Holder);
            c.ParkedHolder = c.Holder;
            c.ParkedIn = this;
        }
        else if (removeShapes && c.Holder is not null)
        {
            foreach (var s in c.Shapes)
            {
                c.Holder.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        _colliders.Remove(c);
        if (c.OwnsHolder)
        {
            if (c is CharacterController cc)
            {
                _controllers.Remove(cc);
            }
            else
            {
                _staticColliders.Remove(c);
                _movingStatics.Remove(c);
                StopWatching(c);
            }
        }
        else
        {
            _childColliders.Remove(c);
        }
        ForgetCollider(c);
    }

    /// <summary>Stops hearing the moves of a fixed collider's transform once no other fixed collider of this world sits on it.</summary>
    private void StopWatching(Collider c)
    {
        var t = c.transform;
        if (t.Watcher != this)
        {
            return;
        }
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] != c && components[i] is Collider { OwnsHolder: true, Registered: true } other && other.World == this && other is not CharacterController)
            {
                return;
            }
        }
        t.Watcher = null;
    }

    private static void ForgetCollider(Collider c)
    {
        c.Shapes.Clear();
        c.Registered = false;
        c.Holder = null;
        c.OwnsHolder = false;
        c.Body = null;
        c.World = null;
        c.PairCount = 0;
    }

    /// <summary>Colliders in <paramref name="t"/>'s subtree that <paramref name="rb"/> owns, stopping at other bodies.</summary>
    private static void CollectAdoptable(Transform t, Rigidbody rb, List<Collider> into)
    {
        // Index loops: a foreach over the read-only views would box their enumerators on every body added.
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.IsAlive && c is not CharacterController)
            {
                into.Add(c);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var other = child.GameObject.GetComponent<Rigidbody>();
            if (other is not null && other != rb && other.isActiveAndEnabled)
            {
                continue;
            }
            CollectAdoptable(child, rb, into);
        }
    }

    /// <summary>Re-homes colliders whose body left the world, now that the removal that caused it is complete.</summary>
    private void ProcessStructure()
    {
        if (_orphans.Count == 0)
        {
            return;
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(_orphans);
        _orphans.Clear();
        foreach (var c in _scratchColliders)
        {
            if (c.IsAlive && !c.Registered && c.isActiveAndEnabled && IsLive(c.gameObject))
            {
                AddCollider(c);
            }
        }
        _scratchColliders.Clear();
    }

    /// <summary>Sets the body's mass and an inertia built from its solid shapes (triggers weigh nothing).</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        float smallest = float.MaxValue;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var extent = box.Max - box.Min;
                smallest = MathF.Min(smallest, MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)));
                if (s is TriangleShape)
                {
                    continue;
                }
                s.CalculateMassInertia(out var si, out _, out float sm);
                if (sm > 0f && float.IsFinite(sm))
                {
                    inertia = Add(inertia, si);
                    shapeMass += sm;
                }
            }
        }
        rb.SmallestSize = smallest == float.MaxValue ? 0f : smallest;
        float mass = rb.mass;
        if (shapeMass <= 0f)
        {
            // No volume to weigh: treat it as a ball of half a unit radius.
            var ball = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
            body.SetMassInertia(ball, mass);
            return;
        }
        var scaled = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        try
        {
            body.SetMassInertia(scaled, mass);
        }
        catch (ArgumentException)
        {
            // A degenerate shape (a flat box) gives a singular tensor; a ball's keeps the body usable.
            var ball = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
            body.SetMassInertia(ball, mass);
        }
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        if (rb.isKinematic)
        {
            // Becoming kinematic freezes the body where it stands, until its transform is moved.
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            UpdateMass(rb);
        }
        rb.WrittenVersion = rb.transform.Version;
        rb.RestVersion = -1;
        rb.WrittenLocalPosition = rb.transform.LocalPosition;
        rb.WrittenLocalRotation = rb.transform.LocalRotation;
        body.SetActivationState(true);
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);
}

using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>Where a collider's shapes sit inside the physics body that carries them.</summary>
internal readonly record struct ShapePose(Vector3 Scale, Vector3 Position, Quaternion Rotation, bool Movable)
{
    /// <summary>Places a local offset of the collider (its center) in the carrying body's frame.</summary>
    public Vector3 Place(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public bool IsOrigin(Vector3 offset) => !Movable && offset.LengthSquared() < 1e-12f && JitterMath.NearlyIdentity(Rotation);
}

/// <summary>
/// The base of every collider. The physics world owns the shape behind it; enabling, disabling or
/// making it a trigger takes effect at once.
/// </summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or an ancestor (a compound body);
/// without one it is static and follows its transform when moved. Colliders register with the scene's
/// <see cref="PhysicsWorld"/> when they become enabled and active, and leave it when disabled or removed:
/// then their contacts end at once and whatever rested on them falls.
/// </remarks>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private int _id;

    // Bookkeeping owned by PhysicsWorld; set only while the collider is in a world.
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal RigidBody? Holder;
    internal bool OwnsHolder;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal bool Registered;
    internal int QueryStamp;
    internal int PoseVersion;

    /// <summary>Transform version at which a kinematic holder was last found standing at its pose (-1: not at rest).</summary>
    internal int RestVersion = -1;

    /// <summary>Transform version a child collider's shape was last placed for (-1: never).</summary>
    internal int FollowedVersion = -1;
    internal Vector3 PoseScale;
    internal Vector3 LocalPosition;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal Transform? ParentSeen;
    internal int PairCount;

    // The shapes of the last build and the pose they were built for: a collider that leaves the world and comes back
    // unchanged (a pooled shot, a zone switched off and on) takes them again instead of building new ones. A size or
    // offset change clears them.
    internal readonly List<RigidBodyShape> CachedShapes = [];
    internal ShapePose CachedPose;
    internal bool ShapesCached;

    // The body that held this collider on its own (static, or a controller's), kept while it is out of the world.
    internal RigidBody? ParkedHolder;
    internal PhysicsWorld? ParkedIn;

    /// <summary>A process-wide id, stable for the collider's life: pair tables and ignore lists key on it.</summary>
    internal int Id => _id != 0 ? _id : (_id = Interlocked.Increment(ref s_nextId));

    /// <summary>A trigger reports enter and exit but never pushes anything.</summary>
    /// <remarks>Changing it ends the collider's current contacts and trigger overlaps (with their exit events) and
    /// starts afresh on the next physics step.</remarks>
    public virtual bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            // The shapes stay as they are; only the pairs start afresh.
            World?.RefreshCollider(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Registered ? Body : PhysicsWorld.FindOwnerBody(this, registeredOnly: false);

    /// <summary>The collider's world-space bounding box (empty while it is not in a world).</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (!Registered || Shapes.Count == 0)
            {
                var p = transform.Position;
                return (p, p);
            }
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }
            return (box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Makes the Jitter shapes of this collider, placed at <paramref name="pose"/> in the carrying body.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in ShapePose pose);

    /// <summary>Adds one convex shape: bare when it sits at the body's origin, else wrapped with its offset.</summary>
    private protected void AddConvex(List<RigidBodyShape> into, in ShapePose pose, Vector3 offset, Quaternion rotation,
        RigidBodyShape owned, Func<RigidBodyShape> bare)
    {
        var total = Quaternion.Normalize(pose.Rotation * rotation);
        if (pose.IsOrigin(offset) && JitterMath.NearlyIdentity(total))
        {
            into.Add(owned);
            return;
        }
        into.Add(new ColliderTransformedShape(this, bare(), offset.ToJ(), total.ToMatrix()));
    }

    /// <summary>The collider's own center and turn in its object's local space (for shapes that follow a moving child).</summary>
    internal virtual void GetLocalFrame(out Vector3 center, out Quaternion turn)
    {
        center = Vector3.Zero;
        turn = Quaternion.Identity;
    }

    /// <summary>Moves an already placed shape to a new pose inside its body, keeping its contacts.</summary>
    internal void PlaceMoved(ColliderTransformedShape shape, in ShapePose pose)
    {
        GetLocalFrame(out var center, out var turn);
        shape.Translation = pose.Place(center).ToJ();
        shape.Transformation = Quaternion.Normalize(pose.Rotation * turn).ToMatrix();
    }

    /// <summary>Rebuilds the collider's shapes after a size or offset change.</summary>
    private protected void Refresh()
    {
        ShapesCached = false;
        World?.RefreshCollider(this);
    }

    /// <summary>Builds the shapes the collider will take when it joins the world, so joining only adds them (a city's
    /// road mesh and its boxes cost a switch frame some 10 ms to build; a gunner's pieces, switched off until its death
    /// throws them, and the forms' colliders, until the first switch into them, a few hundred bytes each in the fight).
    /// One on a child of a body gets shapes that follow the child, which are placed again when it joins.</summary>
    internal override void PrepareToWake()
    {
        var owner = PhysicsWorld.FindOwnerBody(this, registeredOnly: false);
        if ((owner is null || WakesBefore(owner)) && !gameObject.ActiveInHierarchy && gameObject.Scene == Engine.ActiveScene)
        {
            // One that will hold itself gets its simulation body too, kept parked until it comes into play; so does one
            // that wakes ahead of its own object's body (the car's), which holds itself until the body takes it over.
            PhysicsWorld.Of(gameObject.Scene).ParkAhead(this);
        }
        if (ShapesCached)
        {
            return;
        }
        PhysicsWarmUp.EnsureWarm();
        if (this is CharacterController)
        {
            PhysicsWorld.PrepareShapes(this, new ShapePose(Vector3.One, Vector3.Zero, Quaternion.Identity, Movable: false));
            return;
        }
        var scale = JitterMath.Abs(transform.LossyScale);
        if (owner is null || owner.gameObject == gameObject)
        {
            PhysicsWorld.PrepareShapes(this, new ShapePose(scale, Vector3.Zero, Quaternion.Identity, Movable: false));
            return;
        }
        var t = transform;
        var bt = owner.transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var local = Vector3.Transform(t.Position - bt.Position, inv);
        PhysicsWorld.PrepareShapes(this, new ShapePose(scale, local, Quaternion.Normalize(inv * t.Rotation), Movable: true));
    }

    /// <summary>One that holds itself in a copy kept for the fight (a wreck's shell) gets its simulation body now,
    /// parked, as a switched-off one of the level does: making it at the copy's first wake costs the fight a kilobyte.</summary>
    internal override void PrepareWhileKept()
    {
        if (gameObject.Scene == Engine.ActiveScene && PhysicsWorld.FindOwnerBody(this, registeredOnly: false) is null)
        {
            PhysicsWorld.Of(gameObject.Scene).ParkAhead(this);
        }
    }

    /// <summary>True when this collider comes before <paramref name="owner"/> among its object's components, so it joins
    /// the world before the body does as the object wakes.</summary>
    private bool WakesBefore(Rigidbody owner)
    {
        if (owner.gameObject != gameObject)
        {
            return false;
        }
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == this)
            {
                return true;
            }
            if (components[i] == owner)
            {
                return false;
            }
        }
        return false;
    }

    protected sealed override void OnEnable() => PhysicsWorld.Of(gameObject.Scene).AddCollider(this);

    protected sealed override void OnDisable() => World?.RemoveCollider(this);

    protected sealed override void OnDestroy() => ParkedIn?.DropParked(this);
}

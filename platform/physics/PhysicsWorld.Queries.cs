using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // What one query's box meets, from the start with room for a wide look over the city's boxes.
    private readonly List<IDynamicTreeProxy> _proxies = new(512);
    private readonly List<Collider> _overlapScratch = [];
    private DynamicTree.RayCastFilterPre _queryFilter = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private Transform? _queryIgnoreRoot;
    private Transform? _queryIgnoreAlso;
    private Collider? _querySelf;
    private List<RigidBodyShape>? _queryPassOver;
    private int _queryStamp;

    private void InitQueries() => _queryFilter = AcceptProxy;

    // The sweep filter has its own delegate type with the same shape.
    private DynamicTree.SweepCastFilterPre SweepFilter => _sweepFilter ??= AcceptProxy;
    private DynamicTree.SweepCastFilterPre? _sweepFilter;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// and reports the nearest collider on <paramref name="layerMask"/> (triggers only when asked).
    /// Queries see the world as of the last physics step, plus colliders enabled since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        CheckRay(origin, direction, maxDistance);
        return RaycastCore(origin, direction, maxDistance, out hit, layerMask, includeTriggers, null);
    }

    internal bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask, bool includeTriggers, Transform? ignoreRoot, Transform? alsoIgnore = null)
    {
        hit = default;
        if (_unloaded || maxDistance <= 0f)
        {
            return false;
        }
        ProcessStructure();
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, includeTriggers, ignoreRoot, null);
        _queryIgnoreAlso = alsoIgnore;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), Limit(maxDistance), _queryFilter, null,
            out var proxy, out var normal, out float lambda);
        EndQuery();
        if (!found || proxy is not IColliderShape owner)
        {
            return false;
        }
        var n = normal.ToV();
        hit = new RaycastHit(owner.Collider, origin + dir * lambda, n.LengthSquared() > 0f ? n : -dir, lambda);
        return true;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        CheckRay(origin, direction, maxDistance);
        CheckRadius(radius);
        hit = default;
        if (_unloaded || maxDistance <= 0f)
        {
            return false;
        }
        ProcessStructure();
        var dir = Vector3.Normalize(direction);
        BeginQuery(layerMask, includeTriggers, null, null);
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), SweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        EndQuery();
        if (!found || proxy is not IColliderShape owner)
        {
            return false;
        }
        var n = normal.ToV();
        hit = new RaycastHit(owner.Collider, pointB.ToV(), n.LengthSquared() > 0f ? -Vector3.Normalize(n) : -dir, lambda);
        return true;
    }

    /// <summary>Every collider whose volume overlaps the sphere, once per collider (an object with two colliders
    /// inside appears twice), triggers included unless told otherwise. Allocates the array; see
    /// <see cref="OverlapSphereNonAlloc"/> for per-frame use.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        OverlapSphereNonAlloc(center, radius, _overlapScratch, layerMask, includeTriggers);
        var result = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere and
    /// returns their number. Allocates nothing once the list has grown.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!JitterMath.IsFinite(center))
        {
            throw new ArgumentException($"sphere center must be finite, got {center}", nameof(center));
        }
        CheckRadius(radius);
        results.Clear();
        if (_unloaded)
        {
            return 0;
        }
        ProcessStructure();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        BeginQuery(layerMask, includeTriggers, null, null);
        int stamp = ++_queryStamp;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _proxies)
        {
            if (proxy is not IColliderShape owner)
            {
                continue;
            }
            var collider = owner.Collider;
            if (collider.QueryStamp == stamp || !Accept(collider))
            {
                continue;
            }
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position))
            {
                collider.QueryStamp = stamp;
                results.Add(collider);
            }
        }
        EndQuery();
        _proxies.Clear();
        return results.Count;
    }

    /// <summary>
    /// Reports that a particle of the effect on <paramref name="emitterObject"/> struck <paramref name="struck"/>: the
    /// emitter's components get <c>OnParticleCollision</c> with the struck collider's object (the hit object), then
    /// that object's components get it with the emitter's object. Runs at once, on the game thread; nothing is
    /// raised when either object is removed or waiting for removal.
    /// </summary>
    public void RaiseParticleHit(GameObject emitterObject, Collider struck)
    {
        ArgumentNullException.ThrowIfNull(emitterObject);
        ArgumentNullException.ThrowIfNull(struck);
        if (!IsLive(emitterObject) || !struck.IsAlive || !IsLive(struck.gameObject))
        {
            return;
        }
        var target = struck.gameObject;
        SendParticle(emitterObject, target);
        if (IsLive(target))
        {
            SendParticle(target, emitterObject);
        }
    }

    private void SendParticle(GameObject receiver, GameObject other) =>
        Dispatch(receiver, other, "OnParticleCollision", static (c, o) => c.CallParticleCollision(o));

    /// <summary>Shape sweeps for the character controller: the first solid thing it may touch, passing over the
    /// shapes in <paramref name="passOver"/> (those it already stands in, which it may leave but not enter deeper).</summary>
    internal bool SweepCapsule(CharacterController self, float radius, float halfLength, Vector3 position, Vector3 direction,
        float distance, out RaycastHit hit, out Vector3 towardHit, List<RigidBodyShape>? passOver = null)
    {
        hit = default;
        towardHit = default;
        BeginQuery(Physics.AllLayers, includeTriggers: false, self.transform, self);
        _queryPassOver = passOver is { Count: > 0 } ? passOver : null;
        var identity = JQuaternion.Identity;
        var p = position.ToJ();
        var d = direction.ToJ();
        bool found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, identity, p, d, distance, SweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        EndQuery();
        if (!found || proxy is not IColliderShape owner)
        {
            return false;
        }
        towardHit = normal.ToV();
        hit = new RaycastHit(owner.Collider, pointB.ToV(), -towardHit, lambda);
        return true;
    }

    /// <summary>The solid shapes overlapping a box, for the controller's push-out (filtered as its sweeps are).</summary>
    internal void QueryBox(CharacterController self, Vector3 min, Vector3 max, List<RigidBodyShape> into)
    {
        into.Clear();
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, new JBoundingBox(min.ToJ(), max.ToJ()));
        BeginQuery(Physics.AllLayers, includeTriggers: false, self.transform, self);
        foreach (var proxy in _proxies)
        {
            if (AcceptProxy(proxy))
            {
                into.Add((RigidBodyShape)proxy);
            }
        }
        EndQuery();
        _proxies.Clear();
    }

    /// <summary>Brings pending re-homing up to date before a query made outside the step.</summary>
    internal void PrepareQueries() => ProcessStructure();

    private void BeginQuery(int layerMask, bool includeTriggers, Transform? ignoreRoot, Collider? self)
    {
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnoreRoot = ignoreRoot;
        _querySelf = self;
    }

    private void EndQuery()
    {
        _queryIgnoreRoot = null;
        _queryIgnoreAlso = null;
        _querySelf = null;
        _queryPassOver = null;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape owner && Accept(owner.Collider) && (_queryPassOver is null || proxy is not RigidBodyShape shape || !_queryPassOver.Contains(shape));

    private bool Accept(Collider c)
    {
        if (((_queryMask >> (c.gameObject.Layer & (LayerCount - 1))) & 1) == 0 || (!_queryTriggers && c.IsTrigger))
        {
            return false;
        }
        if (_querySelf is not null && (c == _querySelf || !CanTouch(_querySelf, c)))
        {
            return false;
        }
        return (_queryIgnoreRoot is null || !c.transform.IsChildOf(_queryIgnoreRoot))
            && (_queryIgnoreAlso is null || !c.transform.IsChildOf(_queryIgnoreAlso));
    }

    private static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

    private static void CheckRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!JitterMath.IsFinite(origin))
        {
            throw new ArgumentException($"ray origin must be finite, got {origin}", nameof(origin));
        }
        if (!JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException($"ray direction must be finite and not zero, got {direction}", nameof(direction));
        }
        if (!(maxDistance >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "the distance must be 0 or more");
        }
    }

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "the radius must be 0 or more");
        }
    }
}

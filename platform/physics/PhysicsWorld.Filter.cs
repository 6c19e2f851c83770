using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers are numbered 0 to 31, as <see cref="Core.GameObject.Layer"/>.</summary>
    public const int LayerCount = 32;

    private readonly uint[] _layerMatrix = new uint[LayerCount];
    // Room for the pairs a level ignores at once (its drums and the player's forms, shots leaving their form: about a
    // hundred): the set made to grow in the fight each time a level passed its last high-water mark.
    private readonly HashSet<long> _ignoredPairs = new(512);

    private void InitLayers() => Array.Fill(_layerMatrix, uint.MaxValue);

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (contacts and
    /// triggers). Everything touches by default. Existing contacts between the layers end at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
            return;
        }
        _layerMatrix[a] &= ~(1u << b);
        _layerMatrix[b] &= ~(1u << a);
        EndPairsWhere(static (w, p) => !w.LayersCollide(p.A.gameObject.Layer, p.B.gameObject.Layer));
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return LayersCollide(a, b);
    }

    /// <summary>Makes two colliders pass through each other (a projectile and the muzzle it leaves), or touch
    /// again. Their current contact or overlap ends at once. Lasts while both stay in this scene.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            throw new ArgumentException($"'{a}' cannot ignore itself", nameof(b));
        }
        long key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredPairs.Remove(key);
            return;
        }
        if (_ignoredPairs.Add(key))
        {
            EndPairBetween(a, b);
        }
    }

    public bool IsIgnoringCollision(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return _ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Whether two colliders may touch at all: layers and ignored pairs.</summary>
    internal bool CanTouch(Collider a, Collider b) =>
        LayersCollide(a.gameObject.Layer, b.gameObject.Layer) && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    private bool LayersCollide(int a, int b) => (_layerMatrix[a & (LayerCount - 1)] & (1u << (b & (LayerCount - 1)))) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layers are numbered 0 to 31");
        }
    }

    private void EndPairsWhere(Func<PhysicsWorld, ColliderPair, bool> predicate)
    {
        _scratchPairs.Clear();
        foreach (var pair in _contactPairs.Values)
        {
            if (predicate(this, pair))
            {
                _scratchPairs.Add(pair);
            }
        }
        foreach (var pair in _triggerPairs.Values)
        {
            if (predicate(this, pair))
            {
                _scratchPairs.Add(pair);
            }
        }
        foreach (var pair in _scratchPairs)
        {
            // The pair may already be gone if it sat in both tables.
            if (pair.A is not null)
            {
                EndPairBetween(pair.A, pair.B);
            }
        }
        _scratchPairs.Clear();
    }

    private readonly List<ColliderPair> _scratchPairs = [];

    /// <summary>Decides each shape pair Jitter's broad phase finds, every step. Triggers are tested here and
    /// recorded, and never become contacts; layers and ignored pairs are cut here too.</summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape ownA || proxyB is not IColliderShape ownB)
        {
            return true;
        }
        var a = ownA.Collider;
        var b = ownB.Collider;
        if (a == b || !CanTouch(a, b))
        {
            return false;
        }
        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        // Two colliders that never move never meet: a trigger needs a body or a moved collider on one side.
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static)
        {
            return false;
        }
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
        {
            MarkTrigger(a, b);
        }
        return false;
    }

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.FilterPair(proxyA, proxyB);
    }
}

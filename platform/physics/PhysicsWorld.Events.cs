using System.Numerics;
using Ironshift.Platform.Core;
using Jitter2.Dynamics;

namespace Ironshift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Safety stop for handlers that keep causing new events while events are being raised.</summary>
    private const int MaxDispatchRounds = 8;

    // Sized for a busy fight from the start (a level's traffic, wrecks and drums touch the street and each other by the
    // hundred): growing the tables or making pairs would allocate in the middle of play.
    private const int PairsExpected = 1024;
    private const int PairsMadeReady = 512;
    private readonly Dictionary<long, ColliderPair> _contactPairs = new(PairsExpected);
    private readonly Dictionary<long, ColliderPair> _triggerPairs = new(PairsExpected);
    private readonly Stack<ColliderPair> _pairPool = new(PairsMadeReady);
    private readonly List<PairEvent> _events = [];
    private readonly List<PairEvent> _dispatching = [];
    private readonly List<long> _scratchKeys = [];

    private enum EventKind : byte { ContactEnter, ContactExit, TriggerEnter, TriggerExit }

    private readonly record struct PairEvent(ColliderPair Pair, EventKind Kind);

    /// <summary>Two colliders touching: one entry per collider pair however many shape pairs (mesh triangles) touch.</summary>
    private sealed class ColliderPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
        public GameObject HitA = null!;
        public GameObject HitB = null!;
        public long Key;
        public int Arbiters;
        public int SeenStep;
        public bool EnteredA;
        public bool EnteredB;
        public Vector3 Point;
        public Vector3 NormalAB;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.Id, y = b.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void Subscribe(RigidBody body)
    {
        Reserve(body);
        // Jitter raises a pair's event on both bodies; handle it once, from the pair's first body.
        body.BeginCollide += a =>
        {
            if (ReferenceEquals(a.Body1, body))
            {
                OnArbiterBegin(a);
            }
        };
        body.EndCollide += a =>
        {
            if (ReferenceEquals(a.Body1, body))
            {
                OnArbiterEnd(a);
            }
        };
    }

    private void OnArbiterBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2) || c1 == c2)
        {
            return;
        }
        var pair = GetOrCreatePair(_contactPairs, c1, c2, out bool created);
        pair.Arbiters++;
        if (!created)
        {
            return;
        }
        // The first live contact point tells where and how they met.
        var contact = (data.UsageMask & ContactData.MaskContact0) != 0 ? data.Contact0
            : (data.UsageMask & ContactData.MaskContact1) != 0 ? data.Contact1
            : (data.UsageMask & ContactData.MaskContact2) != 0 ? data.Contact2
            : data.Contact3;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        pair.Point = b1.Position.ToV() + contact.RelativePosition1.ToV();
        var normal = contact.Normal.ToV();
        bool flipped = pair.A != c1;
        pair.NormalAB = flipped ? -normal : normal;
        pair.VelocityA = (flipped ? b2 : b1).Velocity.ToV();
        pair.VelocityB = (flipped ? b1 : b2).Velocity.ToV();
        _events.Add(new PairEvent(pair, EventKind.ContactEnter));
    }

    private void OnArbiterEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
        {
            return;
        }
        long key = PairKey(c1, c2);
        if (!_contactPairs.TryGetValue(key, out var pair))
        {
            return;
        }
        if (--pair.Arbiters <= 0)
        {
            RemovePair(_contactPairs, pair, EventKind.ContactExit);
        }
    }

    /// <summary>Records a trigger overlap found by the broad-phase filter during the step.</summary>
    private void MarkTrigger(Collider a, Collider b)
    {
        var pair = GetOrCreatePair(_triggerPairs, a, b, out bool created);
        pair.SeenStep = _step;
        if (created)
        {
            _events.Add(new PairEvent(pair, EventKind.TriggerEnter));
        }
    }

    /// <summary>Ends the trigger pairs that were not seen this step, except those whose both sides rest: a body
    /// asleep inside a trigger drops out of the overlap tests but is still inside.</summary>
    private void ExpireTriggerPairs()
    {
        if (_triggerPairs.Count == 0)
        {
            return;
        }
        _scratchKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.SeenStep == _step)
            {
                continue;
            }
            if (!pair.A.Holder!.IsActive && !pair.B.Holder!.IsActive)
            {
                pair.SeenStep = _step;
                continue;
            }
            _scratchKeys.Add(key);
        }
        foreach (long key in _scratchKeys)
        {
            RemovePair(_triggerPairs, _triggerPairs[key], EventKind.TriggerExit);
        }
        _scratchKeys.Clear();
    }

    /// <summary>Ends every pair of a collider that leaves the simulation; Jitter raises no end for removed shapes.</summary>
    private void EndPairsOf(Collider c)
    {
        if (c.PairCount == 0)
        {
            return;
        }
        EndPairsIn(_contactPairs, c, EventKind.ContactExit);
        EndPairsIn(_triggerPairs, c, EventKind.TriggerExit);
    }

    private void EndPairsIn(Dictionary<long, ColliderPair> table, Collider c, EventKind exit)
    {
        _scratchKeys.Clear();
        foreach (var (key, pair) in table)
        {
            if (pair.A == c || pair.B == c)
            {
                _scratchKeys.Add(key);
            }
        }
        foreach (long key in _scratchKeys)
        {
            RemovePair(table, table[key], exit);
        }
        _scratchKeys.Clear();
    }

    /// <summary>Ends the pair of two colliders in both tables (an ignore or a layer change) and drops their contacts.</summary>
    private void EndPairBetween(Collider a, Collider b)
    {
        long key = PairKey(a, b);
        if (_contactPairs.TryGetValue(key, out var contact))
        {
            RemovePair(_contactPairs, contact, EventKind.ContactExit);
        }
        if (_triggerPairs.TryGetValue(key, out var trigger))
        {
            RemovePair(_triggerPairs, trigger, EventKind.TriggerExit);
        }
        RemoveArbitersBetween(a, b);
    }

    private readonly List<Arbiter> _scratchArbiters = [];

    private void RemoveArbitersBetween(Collider a, Collider b)
    {
        if (a.Holder is null || b.Holder is null)
        {
            return;
        }
        _scratchArbiters.Clear();
        foreach (var arbiter in a.Holder.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (_shapeOwners.TryGetValue(data.Key.Key1, out var c1) && _shapeOwners.TryGetValue(data.Key.Key2, out var c2)
                && ((c1 == a && c2 == b) || (c1 == b && c2 == a)))
            {
                _scratchArbiters.Add(arbiter);
            }
        }
        foreach (var arbiter in _scratchArbiters)
        {
            _world.Remove(arbiter);
        }
        _scratchArbiters.Clear();
    }

    private void MakePairsReady()
    {
        for (int i = 0; i < PairsMadeReady; i++)
        {
            _pairPool.Push(new ColliderPair());
        }
    }

    private ColliderPair GetOrCreatePair(Dictionary<long, ColliderPair> table, Collider a, Collider b, out bool created)
    {
        long key = PairKey(a, b);
        if (table.TryGetValue(key, out var pair))
        {
            created = false;
            return pair;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ColliderPair();
        var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
        pair.A = first;
        pair.B = second;
        pair.Key = key;
        pair.Arbiters = 0;
        pair.SeenStep = _step;
        pair.EnteredA = false;
        pair.EnteredB = false;
        pair.Point = Vector3.Zero;
        pair.NormalAB = Vector3.Zero;
        pair.VelocityA = Vector3.Zero;
        pair.VelocityB = Vector3.Zero;
        // Who is who is fixed now: a later exit reaches the same objects even after the collider left its body.
        pair.BodyObjectA = first.Body?.gameObject;
        pair.BodyObjectB = second.Body?.gameObject;
        pair.HitA = pair.BodyObjectA ?? first.gameObject;
        pair.HitB = pair.BodyObjectB ?? second.gameObject;
        first.PairCount++;
        second.PairCount++;
        table.Add(key, pair);
        created = true;
        return pair;
    }

    private void RemovePair(Dictionary<long, ColliderPair> table, ColliderPair pair, EventKind exit)
    {
        table.Remove(pair.Key);
        pair.A.PairCount--;
        pair.B.PairCount--;
        _events.Add(new PairEvent(pair, exit));
    }

    /// <summary>Raises the queued events in the order they happened. An enter reaches a side only while both
    /// colliders are in the world and neither object is removed or waiting for removal; an exit reaches only a side
    /// that had its enter and is still live, so the removed side of a pair hears nothing.</summary>
    private void DispatchEvents()
    {
        for (int round = 0; round < MaxDispatchRounds && _events.Count > 0; round++)
        {
            _dispatching.Clear();
            _dispatching.AddRange(_events);
            _events.Clear();
            foreach (var e in _dispatching)
            {
                Dispatch(e);
            }
        }
        _dispatching.Clear();
    }

    /// <summary>Runs the event lists' code once on lists of its own (the warm-up's worker calls it): the lists of a struct
    /// of ours are generic code the JIT compiles on first use, which was a level's first contacts.</summary>
    internal static void WarmUpEventLists()
    {
        var events = new List<PairEvent>();
        var dispatching = new List<PairEvent>();
        for (int i = 0; i < 40; i++)
        {
            events.Add(new PairEvent(null!, EventKind.ContactEnter));
        }
        dispatching.AddRange(events);
        events.Clear();
        int enters = 0;
        foreach (var e in dispatching)
        {
            enters += e.Kind == EventKind.ContactEnter ? 1 : 0;
        }
        dispatching.Clear();
    }

    private void Dispatch(in PairEvent e)
    {
        var pair = e.Pair;
        switch (e.Kind)
        {
            case EventKind.ContactEnter:
            case EventKind.TriggerEnter:
                if (!IsValid(pair.A) || !IsValid(pair.B))
                {
                    return;
                }
                bool trigger = e.Kind == EventKind.TriggerEnter;
                pair.EnteredA = true;
                Send(pair, sideA: true, enter: true, trigger);
                if (IsValid(pair.B))
                {
                    pair.EnteredB = true;
                    Send(pair, sideA: false, enter: true, trigger);
                }
                break;
            default:
                bool triggerExit = e.Kind == EventKind.TriggerExit;
                if (pair.EnteredA && IsValid(pair.A))
                {
                    Send(pair, sideA: true, enter: false, triggerExit);
                }
                if (pair.EnteredB && IsValid(pair.B))
                {
                    Send(pair, sideA: false, enter: false, triggerExit);
                }
                pair.A = null!;
                pair.B = null!;
                pair.HitA = null!;
                pair.HitB = null!;
                pair.BodyObjectA = null;
                pair.BodyObjectB = null;
                _pairPool.Push(pair);
                break;
        }
    }

    private static bool IsValid(Collider c) => c.Registered && c.IsAlive && IsLive(c.gameObject);

    private void Send(ColliderPair pair, bool sideA, bool enter, bool trigger)
    {
        var self = sideA ? pair.A : pair.B;
        var other = sideA ? pair.B : pair.A;
        var bodyObject = sideA ? pair.BodyObjectA : pair.BodyObjectB;
        if (trigger)
        {
            SendTrigger(self.gameObject, other, enter);
            if (bodyObject is not null && bodyObject != self.gameObject && IsLive(bodyObject))
            {
                SendTrigger(bodyObject, other, enter);
            }
            return;
        }
        bool toBody = bodyObject is not null && bodyObject != self.gameObject && IsLive(bodyObject);
        var hook = enter ? EventHooks.CollisionEnter : EventHooks.CollisionExit;
        if (!EventHookCache.Wants(self.gameObject, hook) && !(toBody && EventHookCache.Wants(bodyObject!, hook)))
        {
            return;
        }
        var hit = sideA ? pair.HitB : pair.HitA;
        // The normal faces the receiver; the velocity is the other side's, seen from the receiver.
        var normal = sideA ? -pair.NormalAB : pair.NormalAB;
        var relative = sideA ? pair.VelocityB - pair.VelocityA : pair.VelocityA - pair.VelocityB;
        var collision = new Collision(hit, other, pair.Point, normal, relative);
        SendContact(self.gameObject, collision, enter);
        if (toBody)
        {
            SendContact(bodyObject!, collision, enter);
        }
    }

    private void SendContact(GameObject receiver, in Collision collision, bool enter)
    {
        if (enter)
        {
            Dispatch(receiver, collision, "OnCollisionEnter", static (c, hit) => c.CallCollisionEnter(hit));
        }
        else
        {
            Dispatch(receiver, collision, "OnCollisionExit", static (c, hit) => c.CallCollisionExit(hit));
        }
    }

    private void SendTrigger(GameObject receiver, Collider other, bool enter)
    {
        if (enter)
        {
            Dispatch(receiver, other, "OnTriggerEnter", static (c, o) => c.CallTriggerEnter(o));
        }
        else
        {
            Dispatch(receiver, other, "OnTriggerExit", static (c, o) => c.CallTriggerExit(o));
        }
    }

    /// <summary>
    /// Hands one event to every live component of <paramref name="receiver"/>. Components added by a handler wait
    /// for the next event and removed ones are passed over; a handler that throws is logged under
    /// <paramref name="what"/> and the others still hear of it.
    /// </summary>
    private void Dispatch<TEvent>(GameObject receiver, TEvent e, string what, Action<Component, TEvent> send)
    {
        var components = receiver.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }
            try
            {
                send(c, e);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                LogHandlerFailure(c, what, ex);
            }
        }
    }

    private void LogHandlerFailure(Component c, string what, Exception ex) =>
        Scene.Engine.Log.Error($"'{c.name}' {c.GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}");
}

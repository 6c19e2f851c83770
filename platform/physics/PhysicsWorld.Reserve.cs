using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ironshift.Platform.Physics;

// Jitter keeps each body's contacts and the bodies it touches in sets it grows on first use, and the islands of
// touching bodies in a pool it fills as islands split. In a long fight every pooled shot's first hit and every new
// pile of wrecks grew one of them, a few hundred bytes at a time, for minutes. They are made with room as bodies join
// the world (while the level is built), and the world's first step puts islands in its pool for the fight to take.
// Its contacts work the same way: an arbiter object per touching pair from a pool, the table that finds them, and the
// lists of the fast bodies' sweeps, all grown past their most so far, so the first step gives those room too. Jitter
// 2.13 offers no setting for any of it, so its fields are reached by name; if an update renames them (or changes their
// types) that part is not reserved and all works as before.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body has room for from the start: a body in a crowd of shots, wrecks and the road.</summary>
    internal const int ContactsReserved = 8;

    /// <summary>Other bodies one can touch at once before its list grows.</summary>
    internal const int ConnectionsReserved = 4;

    /// <summary>Islands put in the pool at the world's first step, each with room for this many bodies.</summary>
    internal const int IslandsReserved = 128;
    internal const int IslandBodiesReserved = 8;

    /// <summary>Arbiters put in the world's pool at its first step: the pairs a crowd of shots, wrecks, cars and the
    /// road touch at once; the table that finds them is given room for as many.</summary>
    internal const int ArbitersReserved = 512;

    /// <summary>Fast bodies' sweeps at once (a volley of shots and missiles), and the hits one sweep can find.</summary>
    internal const int SweepsReserved = 64;
    internal const int SweepHitsReserved = 16;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? IslandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? IslandPool = Field(typeof(World), "islandPool", typeof(Stack<Island>));
    private static readonly FieldInfo? ArbiterPool = Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Inside);
    private static readonly FieldInfo? SweepPairs = Field(typeof(World), "ccdPairs", typeof(Dictionary<ArbiterKey, Arbiter>));
    private static readonly FieldInfo? SweepContacts = Field(typeof(World), "ccdContacts", typeof(List<Arbiter>));
    private static readonly FieldInfo? SweepBodies = Field(typeof(World), "ccdBodies", typeof(List<RigidBody>));
    private static readonly FieldInfo? SweepBodySet = Field(typeof(World), "ccdBodySet", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? SweepShapes = Field(typeof(World), "ccdShapes", typeof(List<RigidBodyShape>));
    private static readonly FieldInfo? SweepQueries = typeof(World).GetField("ccdQueries", Inside);

    /// <summary>Whether Jitter's sets can be given room (false only if a Jitter update renamed them).</summary>
    internal static bool Reservable => BodyContacts is not null && BodyConnections is not null && IslandBodies is not null && IslandPool is not null
        && ArbiterPool is not null && Arbiters is not null && SweepPairs is not null && SweepContacts is not null && SweepQueries is not null;

    /// <summary>Arbiters waiting in the world's pool (for tests: the first step fills it).</summary>
    internal int PooledArbiters => (ArbiterPool?.GetValue(_world) as Stack<Arbiter>)?.Count ?? 0;

    /// <summary>Sweep objects the world has ready for fast bodies (for tests).</summary>
    internal int ReadySweeps => (SweepQueries?.GetValue(_world) as System.Collections.IList)?.Count ?? 0;

    /// <summary>Bodies in the simulation, parked ones included (for tests).</summary>
    internal int SimulationBodies => _world.RigidBodies.Count;

    private static FieldInfo? Field(Type type, string name, Type fieldType) =>
        type.GetField(name, Inside) is { } f && f.FieldType == fieldType ? f : null;

    /// <summary>Gives a new body room for its contacts and the bodies it touches.</summary>
    private static void Reserve(RigidBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsReserved);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(ConnectionsReserved);
    }

    /// <summary>What the world's first step makes for the fight: islands, arbiters and the sweeps' room.</summary>
    private static void ReserveForPlay(World world)
    {
        ReserveIslands(world);
        ReserveArbiters(world);
        ReserveSweeps(world);
    }

    /// <summary>Puts islands with room into the world's pool, for the bodies that join and the islands that split.</summary>
    private static void ReserveIslands(World world)
    {
        if (IslandPool?.GetValue(world) is not Stack<Island> pool || IslandBodies is null)
        {
            return;
        }
        for (int i = 0; i < IslandsReserved; i++)
        {
            if (Activator.CreateInstance(typeof(Island), nonPublic: true) is not Island island)
            {
                return;
            }
            (IslandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodiesReserved);
            pool.Push(island);
        }
    }

    /// <summary>Puts arbiters into the world's pool and gives the table of touching pairs room for as many. A pooled
    /// arbiter is taken exactly as a new one would be: it is filled in as its pair starts touching.</summary>
    private static void ReserveArbiters(World world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(pool.Count + ArbitersReserved);
            for (int i = 0; i < ArbitersReserved; i++)
            {
                pool.Push(new Arbiter());
            }
        }
        // The table is split in shards, each a dictionary; each gets its share and some over.
        if (Arbiters?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", Inside)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards
            && shards.Length > 0)
        {
            int each = 2 * ArbitersReserved / shards.Length + 1;
            foreach (var shard in shards)
            {
                shard?.EnsureCapacity(each);
            }
        }
    }

    /// <summary>Room for the fast bodies' sweeps: the bodies swept, the pairs and contacts they find, and a sweep
    /// object for each body swept at once, with room for its hits.</summary>
    private static void ReserveSweeps(World world)
    {
        (SweepPairs?.GetValue(world) as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(SweepsReserved);
        (SweepContacts?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(SweepsReserved);
        (SweepBodies?.GetValue(world) as List<RigidBody>)?.EnsureCapacity(SweepsReserved);
        (SweepBodySet?.GetValue(world) as HashSet<RigidBody>)?.EnsureCapacity(SweepsReserved);
        (SweepShapes?.GetValue(world) as List<RigidBodyShape>)?.EnsureCapacity(SweepsReserved);
        if (SweepQueries?.GetValue(world) is not System.Collections.IList queries
            || SweepQueries.FieldType.GetGenericArguments() is not [var queryType]
            || queryType.GetConstructor([typeof(World)]) is not { } make
            || queryType.GetField("Hits") is not { } hitsField
            || hitsField.FieldType.GetProperty(nameof(List<int>.Capacity)) is not { } capacity)
        {
            return;
        }
        // The world makes one when a sweep finds none at its place in the list; made now they are the same, empty.
        while (queries.Count < SweepsReserved)
        {
            var query = make.Invoke([world]);
            if (hitsField.GetValue(query) is { } hits)
            {
                capacity.SetValue(hits, SweepHitsReserved);
            }
            queries.Add(query);
        }
    }

}

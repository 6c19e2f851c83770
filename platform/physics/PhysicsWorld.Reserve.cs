using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Ironshift.Platform.Physics;

// Jitter keeps each body's contacts and the bodies it touches in sets it grows on first use, and the islands of
// touching bodies in a pool it fills as islands split. In a long fight every pooled shot's first hit and every new
// pile of wrecks grew one of them, a few hundred bytes at a time, for minutes. They are made with room as bodies join
// the world (while the level is built), and the world's first step puts islands in its pool for the fight to take. Jitter 2.13 offers no setting
// for it, so its fields are reached by name; if an update renames them nothing is reserved and all works as before.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body has room for from the start: a body in a crowd of shots, wrecks and the road.</summary>
    internal const int ContactsReserved = 8;

    /// <summary>Other bodies one can touch at once before its list grows.</summary>
    internal const int ConnectionsReserved = 4;

    /// <summary>Islands put in the pool at the world's first step, each with room for this many bodies.</summary>
    internal const int IslandsReserved = 128;
    internal const int IslandBodiesReserved = 8;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? IslandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? IslandPool = Field(typeof(World), "islandPool", typeof(Stack<Island>));

    /// <summary>Whether Jitter's sets can be given room (false only if a Jitter update renamed them).</summary>
    internal static bool Reservable => BodyContacts is not null && BodyConnections is not null && IslandBodies is not null && IslandPool is not null;

    private static FieldInfo? Field(Type type, string name, Type fieldType) =>
        type.GetField(name, Inside) is { } f && f.FieldType == fieldType ? f : null;

    /// <summary>Gives a new body room for its contacts and the bodies it touches.</summary>
    private static void Reserve(RigidBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsReserved);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(ConnectionsReserved);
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
}

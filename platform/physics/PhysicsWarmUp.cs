using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironshift.Platform.Physics;

/// <summary>
/// Runs Jitter's step through a small world of its own before the first level plays. Jitter's solver and narrow phase
/// are vectorised generic code that ReadyToRun leaves to the JIT, so the first step of a process compiled them: a
/// level's first physics step cost some 15 ms (measured: 29 contacts solved in 7 ms, 0.05 ms the step after). The
/// world here is private and thrown away at once: no body, shape or setting of a game's world is touched.
/// </summary>
/// <remarks>
/// The app starts it on a worker thread at launch; the first physics world or prepared collider of the process waits
/// for it (or runs it, if nothing started it). Jitter hands out shape and body ids from one process-wide counter, so
/// the warm-up's ids always come before every id of the game, and a seeded run stays the same game.
/// </remarks>
public static class PhysicsWarmUp
{
    private static readonly Lazy<bool> s_warm = new(Warm, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_runs;

    /// <summary>How many times the warm-up world was stepped in this process (once at most).</summary>
    internal static int Runs => Volatile.Read(ref s_runs);

    /// <summary>Starts the warm-up on a worker thread (once a process; later calls do nothing).</summary>
    public static void Start()
    {
        if (!s_warm.IsValueCreated)
        {
            _ = Task.Run(() => s_warm.Value);
        }
    }

    /// <summary>Returns once the warm-up has run: at once after the first time, else it waits for it or runs it now.</summary>
    internal static void EnsureWarm() => _ = s_warm.Value;

    private static bool Warm()
    {
        Interlocked.Increment(ref s_runs);
        try
        {
            StepPrivateWorld();
            // The same for the code round the step that a level's first frames run first: the wake's sort, the event
            // hooks' table, the contact events' lists, each on objects of its own.
            Core.Engine.WarmUpWake();
            EventHookCache.WarmUp();
            PhysicsWorld.WarmUpEventLists();
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Only the first step's speed depends on it; the game's own worlds work the same without it.
            return false;
        }
    }

    /// <summary>Builds, steps and disposes the warm-up world (the warm-up runs it once; tests may run it again).</summary>
    internal static void StepPrivateWorld()
    {
        var world = new World { EnableAuxiliaryContactPoints = false };
        try
        {
            // A floor of triangles (the road), a static box (a building), and falling boxes, a sphere, a capsule and
            // an offset box (a compound part) that land on them and on each other: every pairing a level has.
            var floor = world.CreateRigidBody();
            JVector[] corners = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)];
            var mesh = new TriangleMesh(corners, [0, 2, 1, 0, 3, 2], ignoreDegenerated: true);
            floor.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
            floor.MotionType = MotionType.Static;

            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(4, 4, 4));
            wall.Position = new JVector(0, 2, 0);
            wall.MotionType = MotionType.Static;

            RigidBodyShape[] falling =
            [
                new BoxShape(1), new BoxShape(1), new SphereShape(0.5f), new CapsuleShape(0.4f, 1f),
                new TransformedShape(new BoxShape(1), new JVector(0, 0.5f, 0)),
            ];
            for (int i = 0; i < falling.Length; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(falling[i]);
                // The capsule lands on the triangles, the others on the box and on each other.
                body.Position = i == 3 ? new JVector(6, 1.2f, 0) : new JVector(i * 0.7f - 1.5f, 4.5f + i * 0.6f, (i % 2) * 2.5f - 1.25f);
            }
            var pusher = world.CreateRigidBody();
            pusher.AddShape(new BoxShape(1));
            pusher.Position = new JVector(3, 0.5f, 0);
            pusher.MotionType = MotionType.Kinematic;
            pusher.Velocity = new JVector(-1, 0, 0);

            for (int i = 0; i < 45; i++)
            {
                world.Step(1f / 60f, multiThread: false);
            }
            Query(world);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>The queries a level's first frames make (box and sphere overlaps, a ray, sphere and capsule sweeps), the
    /// way the game's world makes them: Jitter's tree walks and narrow phase are generic code too.</summary>
    private static void Query(World world)
    {
        var proxies = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(proxies, new JBoundingBox(new JVector(-10, -1, -10), new JVector(10, 8, 10)));
        var sphere = SupportPrimitives.CreateSphere(0.5f);
        var identity = JQuaternion.Identity;
        var centre = new JVector(0, 1, 0);
        foreach (var proxy in proxies)
        {
            if (proxy is RigidBodyShape { RigidBody: { } body } shape)
            {
                NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, centre, body.Position);
            }
        }
        world.DynamicTree.RayCast(new JVector(0, 10, 0), new JVector(0, -1, 0), 20f, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastSphere(0.5f, new JVector(-8, 1, 0), new JVector(1, 0, 0), 16f, null, null,
            out _, out _, out _, out _, out _);
        world.DynamicTree.SweepCastCapsule(0.4f, 0.5f, identity, new JVector(-8, 1, 2), new JVector(1, 0, 0), 16f, null, null,
            out _, out _, out _, out _, out _);
    }
}

using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Ironshift.Platform.Core;
using Jitter2;

namespace Ironshift.Platform.Physics;

/// <summary>
/// The physics of one scene over a Jitter2 world: bodies, colliders, triggers, queries and the events they
/// raise. Get it with <see cref="Of"/>; components register themselves when they become enabled and active.
/// </summary>
/// <remarks>
/// The engine steps it once per fixed step, after the components' fixed updates. A step, in order:
/// re-home colliders whose body went away; copy kinematic and moved transforms into the simulation; simulate
/// on the calling thread (after each substep, frozen position axes are held and a body left non-finite is put back,
/// see <see cref="GuardSubstep"/>); copy dynamic bodies back to their transforms; then raise the step's contact and
/// trigger events, so every handler sees the world after the step. Everything runs on the game thread.
/// Contact events need a dynamic body on one side: kinematic bodies, controllers and static colliders that touch
/// each other raise none. Triggers report any pair in which one side can move (a body, a controller or a collider
/// that has been moved). An object that is removed or deactivated, or a collider that is disabled, ends its pairs:
/// the other side gets its exit on the next step, the side that went away hears nothing more.
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSystem, ITransformWatcher
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>A kinematic target farther than this from its body in one step is a teleport, not a push.</summary>
    public const float TeleportDistance = 5f;

    private readonly World _world;
    private bool _unloaded;
    private float _lastDt;
    private int _step;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        // Jitter's ids of the warm-up world come before any of a game's world (and its first step is then warm).
        PhysicsWarmUp.EnsureWarm();
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.Gravity = DefaultGravity.ToJ();
        // Extra contact points per touching pair made a city step about 15% dearer here for no visible gain:
        // contacts persist across steps and fill in the manifold within a few steps anyway.
        _world.EnableAuxiliaryContactPoints = false;
        _world.PostSubStep += _ => GuardSubstep();
        SeedBroadPhase(_world);
        InitLayers();
        InitQueries();
        MakePairsReady();
    }

    private static readonly FieldInfo? BroadPhaseRandom =
        typeof(Jitter2.Collision.DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic) is { } f
        && f.FieldType == typeof(Random) ? f : null;

    /// <summary>Whether the broad phase's generator can be seeded (false only if a Jitter update renamed it).</summary>
    internal static bool BroadPhaseSeedable => BroadPhaseRandom is not null;

    /// <summary>
    /// Jitter's broad phase widens each moving box by a random share of its velocity, drawn from an unseeded
    /// generator of its own: two runs of the same game then build different trees and meet their pairs at
    /// different steps. A fixed seed per world keeps that the same in every run of the same input.
    /// </summary>
    private static void SeedBroadPhase(World world) => BroadPhaseRandom?.SetValue(world.DynamicTree, new Random(BroadPhaseSeed));

    private const int BroadPhaseSeed = 12345;

    /// <summary>The physics world of <paramref name="scene"/>, made the first time it is asked for.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new PhysicsWorld(s));
    }

    public Scene Scene { get; }

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                throw new ArgumentException($"gravity must be finite, got {value}", nameof(value));
            }
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Lets resting bodies sleep (the default); they wake when touched, pushed or moved.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Builds a full contact patch as soon as two flat faces meet (steadier first landings, dearer steps);
    /// off by default, where the patch fills in over the next few steps.</summary>
    public bool FullContactPatches
    {
        get => _world.EnableAuxiliaryContactPoints;
        set => _world.EnableAuxiliaryContactPoints = value;
    }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    internal World JitterWorld => _world;

    void ISceneSystem.FixedStep(float dt) => Simulate(dt);

    void ISceneSystem.Unload() => Unload();

    /// <summary>One physics step of <paramref name="dt"/> seconds with its events (the engine calls this in its fixed step).</summary>
    internal void Simulate(float dt)
    {
        if (_unloaded || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        if (_step == 0)
        {
            // Every body of the level took an island from the pool as it joined: the fight's splits take these, and
            // its contacts the arbiters and room made here.
            ReserveForPlay(_world);
        }
        ProcessStructure();
        SyncBeforeStep(dt);
        _step++;
        long before = Stopwatch.GetTimestamp();
        _world.Step(dt, multiThread: false);
        long after = Stopwatch.GetTimestamp();
        FinishRepairs();
        SyncAfterStep();
        ExpireTriggerPairs();
        DispatchEvents();
        long end = Stopwatch.GetTimestamp();
        // Our guard runs inside Jitter's step (after each substep): it is counted as ours, not as the solver's.
        long guard = _guardTicks;
        _guardTicks = 0;
        _timings = new StepTimings(_timings.Steps + 1, _timings.Before + (before - start), _timings.Solver + (after - before - guard),
            _timings.Guard + guard, _timings.After + (end - after));
    }

    private StepTimings _timings;

    /// <summary>Where the time of every step so far went: our work before the solver, the solver, our work after it.</summary>
    public StepTimings Timings => _timings;

    private void Unload()
    {
        if (_unloaded)
        {
            return;
        }
        // Objects that survive the load are still registered here; they move into the next scene's world.
        var survivors = new List<Component>();
        foreach (var rb in _bodies)
        {
            rb.KeepState();
            survivors.Add(rb);
            rb.Body = null;
            rb.World = null;
            rb.Colliders.Clear();
        }
        foreach (var c in _colliders)
        {
            survivors.Add(c);
            ForgetCollider(c);
            // Their shapes belonged to this world's bodies: the next world builds its own.
            c.ShapesCached = false;
        }
        foreach (var c in _staticColliders)
        {
            if (c.transform.Watcher == this)
            {
                c.transform.Watcher = null;
            }
        }
        _unloaded = true;
        _bodies.Clear();
        _colliders.Clear();
        _staticColliders.Clear();
        _movingStatics.Clear();
        _movedStatics.Clear();
        _childColliders.Clear();
        _controllers.Clear();
        _orphans.Clear();
        _shapeOwners.Clear();
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _events.Clear();
        _world.Dispose();
        if (survivors.Count > 0)
        {
            SceneHandoff.Hold(Scene.Engine, survivors);
        }
    }

    private static bool IsLive(GameObject go) => go.IsAlive && !go.IsRemovalPending;

    /// <summary>Carries the physics components of objects that survive a scene load into the next scene's world.</summary>
    private static class SceneHandoff
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, List<Component>> Waiting = [];

        public static void Hold(Engine engine, List<Component> components)
        {
            if (!Waiting.TryGetValue(engine, out var list))
            {
                list = [];
                Waiting.Add(engine, list);
                engine.SceneLoaded += Adopt;
            }
            list.AddRange(components);
        }

        private static void Adopt(Scene scene)
        {
            if (!Waiting.TryGetValue(scene.Engine, out var list) || list.Count == 0)
            {
                return;
            }
            var world = Of(scene);
            // Bodies first, so their colliders find them.
            foreach (var c in list)
            {
                if (c is Rigidbody rb && rb.IsAlive && rb.isActiveAndEnabled && rb.gameObject.Scene == scene)
                {
                    world.AddBody(rb);
                }
            }
            foreach (var c in list)
            {
                if (c is Collider col && col.IsAlive && col.isActiveAndEnabled && col.gameObject.Scene == scene)
                {
                    world.AddCollider(col);
                }
            }
            list.Clear();
        }
    }
}

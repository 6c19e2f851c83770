/*
 * Exercises the reuse of template copies: a copy is instantiated, changed, destroyed, then asked
 * for again, and the second life is compared with a fresh one. PooledProbe writes its life events
 * into a journal list that the test owns, so the order and absence of callbacks can be asserted as
 * plain strings. World supplies an engine with one scene, and Shot builds the reusable template
 * many of the tests share. Destroy is followed by an engine step before its outcome is checked.
 * Journals are usually cleared between phases so that an assertion covers just the latest one.
 */
using System.Collections;
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Tests.Physics;

namespace Ironshift.Platform.Tests.Core;

/// <summary>A pooled part with per-life state of every kind: set in Start, in OnReuse, and left to delayed calls,
/// a sequence and a timed removal.</summary>
internal sealed class PooledProbe : Component
{
    /// <summary>
    /// Replaced by the template's build callback with the test's own list, so copies built from one
    /// template write into the same journal.
    /// </summary>
    public List<string> Journal = [];
    public float maxHealth = 10f;
    /// <summary>
    /// Seconds from Start to the copy's removal; zero or less asks for no timed removal.
    /// </summary>
    public float removeAfter;

    /// <summary>
    /// Assigned in Start, not in OnReuse, so a reused copy still shows its last life's value until
    /// its first step. After two hits it reads 8, then 10 again once Start has run.
    /// </summary>
    public float health;
    /// <summary>
    /// Cleared in OnReuse alone, which makes it the witness that OnReuse ran before the copy was
    /// handed out.
    /// </summary>
    private int _hits;

    public int Hits => _hits;

    public void Hit()
    {
        _hits++;
        health -= 1f;
    }

    protected override void Awake() => Journal.Add("Awake");

    protected override void OnEnable() => Journal.Add("OnEnable");

    /// <summary>
    /// Heard when a copy comes back from the pool, before OnEnable; a first life gets Awake in its
    /// place.
    /// </summary>
    protected override void OnReuse()
    {
        _hits = 0;
        Journal.Add("OnReuse");
    }

    /// <summary>
    /// Runs again in each life, on the step after the copy is handed out. It leaves three things
    /// pending (a delayed call, an endless sequence and perhaps a removal), which must all be
    /// dropped if the life ends early.
    /// </summary>
    protected override void Start()
    {
        Journal.Add("Start");
        health = maxHealth;
        Invoke(nameof(Boom), 1f);
        StartCoroutine(Ticks());
        if (removeAfter > 0f)
        {
            Destroy(gameObject, removeAfter);
        }
    }

    protected override void OnDisable() => Journal.Add("OnDisable");

    protected override void OnDestroy() => Journal.Add("OnDestroy");

    private void Boom() => Journal.Add($"Boom@{Time.time:0.00}");

    /// <summary>
    /// Has no end of its own, so it falls silent only if the engine stops it. The wait comes first,
    /// which puts the first Tick 0.25 s after Start rather than at once.
    /// </summary>
    private IEnumerator Ticks()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.25f);
            Journal.Add("Tick");
        }
    }
}

public class TemplatePoolTests
{
    private const float Dt = 1f / 60f;

    private static (Engine engine, Scene scene) World(bool ground = false)
    {
        var engine = new Engine();
        var scene = engine.CreateScene("Pool", s =>
        {
            if (ground)
            {
                var floor = s.CreateObject("Ground");
                // One unit thick and centred half a unit down, so its top face lies at y = 0 and a
                // resting ball's height equals its radius. It reaches 20 units from the origin in
                // x and z.
                floor.AddComponent<BoxCollider>(b => { b.size = new Vector3(40, 1, 40); b.center = new Vector3(0, -0.5f, 0); });
            }
        });
        return (engine, scene);
    }

    /// <summary>A root "Shot" (tag "Shot", layer 3) with the probe, an inactive child "Tip" and a child "Tail" behind it.</summary>
    private static Template Shot(List<string> journal, float removeAfter = 0f, int reserve = 0) => new("Shot", s =>
    {
        var root = s.CreateObject("Shot");
        root.Tag = "Shot";
        root.Layer = 3;
        // The callback takes effect before Awake, otherwise the "Awake" entry would go to the
        // probe's default list and be missed by the tests.
        root.AddComponent<PooledProbe>(p => { p.Journal = journal; p.removeAfter = removeAfter; });
        // Inactive as built, so a test can switch it on and see that reuse puts the built state
        // back, not simply "active".
        s.CreateObject("Tip", root.Transform).SetActive(false);
        s.CreateObject("Tail", root.Transform).Transform.LocalPosition = new Vector3(0, 0, -1);
        return root;
    }) { Reusable = true, Reserve = reserve };

    [Fact]
    public void SceneStructureVersion_MovesWithEveryObjectOrComponentThatJoinsOrLeaves_AndOnlyThen()
    {
        // The renderer keeps its list of what to draw by this number: a change it misses is a thing drawn wrongly.
        var (engine, scene) = World();
        var template = Shot([]);
        var copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.StepFrames(2);
        PooledProbe added = null!;
        // The order matters: the removal step destroys the component that the step before it
        // stored in added, and the last step needs the copy already put away. The lambdas share
        // the locals added and copy, so each sees what earlier ones assigned.
        var steps = new (string what, Action change)[]
        {
            ("an object made", () => scene.CreateObject("Made")),
            ("a component added", () => added = copy.AddComponent<PooledProbe>()),
            // One the copy was not built with: those it was are put away with it and keep their place.
            ("a component removed", () => engine.Destroy(added)),
            ("a copy put away in the pool", () => engine.Destroy(copy)),
            ("a copy brought back from the pool", () => copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity)),
        };
        foreach (var (what, change) in steps)
        {
            int before = scene.StructureVersion;
            change();
            // Removals are carried out by stepping, so the version is read only after frames have
            // run.
            engine.StepFrames(2);
            Assert.True(scene.StructureVersion != before, $"{what} should move the scene's structure version");
        }
        int still = scene.StructureVersion;
        // Switching a copy off and on changes what is active but not what the scene holds, so the
        // number must stay put through this and the ten idle frames.
        copy.SetActive(false);
        copy.SetActive(true);
        engine.StepFrames(10);
        Assert.Equal(still, scene.StructureVersion);
    }

    [Fact]
    public void ComponentRemovedDuringALife_IsPutAwayWithTheCopy_AndComesBackWithIt()
    {
        var (engine, scene) = World();
        var journal = new List<string>();
        var template = Shot(journal);
        var first = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.StepFrames(2);
        var probe = first.GetComponent<PooledProbe>()!;
        journal.Clear();

        engine.Destroy(probe);
        engine.Step(Dt);
        // It reads as removed, heard what a removal says but OnDestroy, and the copy keeps its shape.
        Assert.Null(first.GetComponent<PooledProbe>());
        // OnDestroy is held back because the component is kept for the copy's next life.
        Assert.Equal(["OnDisable"], journal);
        engine.Destroy(first);
        engine.Step(Dt);
        Assert.Equal(1, TemplatePool.Of(scene).IdleCount(template));
        journal.Clear();

        var again = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.StepFrames(1);
        Assert.Same(first, again);
        Assert.Same(probe, again.GetComponent<PooledProbe>());
        // The removed probe is revived by the same sequence as a whole copy: no second Awake, and
        // a Start of its own. Only the first three entries are compared, leaving room for anything
        // later.
        Assert.Equal(["OnReuse", "OnEnable", "Start"], journal.Take(3));

        // A part put away this way still ends with the scene.
        engine.Destroy(probe);
        engine.Step(Dt);
        journal.Clear();
        engine.Destroy(again);
        engine.Step(Dt);
        // The probe had already heard OnDisable when it was removed, so putting its copy away must
        // not tell it a second time.
        Assert.Empty(journal);
        // Creating another scene unloads the current one, and that is when parts kept for reuse
        // finally hear OnDestroy.
        engine.CreateScene("Next");
        Assert.Equal(["OnDestroy"], journal);
    }

    /// <summary>
    /// Spoils what a life can change (counter, name, tag, layer, child activity, child placement)
    /// and expects the next Instantiate to undo it all. Checks before the next step cover what
    /// reuse itself restores; those after it cover what Start restores.
    /// </summary>
    [Fact]
    public void Removed_Copy_ComesBackPlacedAndWoken_AsAFreshOne()
    {
        var (engine, scene) = World();
        var journal = new List<string>();
        var template = Shot(journal);
        var first = engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        engine.StepFrames(2);
        var probe = first.GetComponent<PooledProbe>()!;
        probe.Hit();
        probe.Hit();
        first.Name = "Spent";
        first.Tag = "Untagged";
        first.Layer = 0;
        first.Transform.GetChild(0).GameObject.SetActive(true);
        first.Transform.GetChild(1).LocalPosition = new Vector3(5, 5, 5);
        first.Transform.GetChild(1).LocalScale = new Vector3(2, 2, 2);

        engine.Destroy(first);
        engine.Step(Dt);
        Assert.False(first.IsAlive);
        // An idle copy is hidden even from a search that includes inactive objects, so game code
        // cannot find it by accident.
        Assert.Empty(engine.FindObjectsOfType<PooledProbe>(includeInactive: true));
        Assert.Equal(1, TemplatePool.Of(scene).IdleCount(template));
        journal.Clear();

        var turn = MathUtil.FromEuler(0, 90, 0);
        var again = engine.Instantiate(template, new Vector3(-4, 0, 7), turn);
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        Assert.True(again.ActiveSelf);
        Assert.Equal(("Shot", "Shot", 3), (again.Name, again.Tag, again.Layer));
        Assert.Equal(new Vector3(-4, 0, 7), again.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so the threshold
        // allows for rounding only.
        Assert.True(Quaternion.Dot(turn, again.Transform.Rotation) > 0.9999f);
        Assert.False(again.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -1), again.Transform.GetChild(1).LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.GetChild(1).LocalScale);
        Assert.Equal(0, probe.Hits);
        Assert.Equal(["OnReuse", "OnEnable"], journal);

        engine.Step(Dt);
        Assert.Equal(["OnReuse", "OnEnable", "Start"], journal);
        Assert.Equal(probe.maxHealth, probe.health);
        // Still one built after two lives, and none idle: the pool handed back its copy instead of
        // building another.
        Assert.Equal(1, TemplatePool.Of(scene).BuiltCount(template));
        Assert.Equal(0, TemplatePool.Of(scene).IdleCount(template));
    }

    /// <summary>
    /// Times the two lives so that leftovers of the first would fall inside the second. At 60
    /// frames a second the first lasts about half a second and the pause another half, so its
    /// removal, due near 1.5 s, would strike during the 55 frames that follow.
    /// </summary>
    [Fact]
    public void Reused_Copy_HasNoDelayedCallSequenceOrTimedRemovalOfItsLastLife()
    {
        var (engine, _) = World();
        var journal = new List<string>();
        var template = Shot(journal, removeAfter: 1.5f);
        var first = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        engine.StepFrames(30);
        engine.Destroy(first);
        engine.Step(Dt);
        journal.Clear();
        // Put away for a while: its ticks, its Boom and its timed removal of the last life must stay silent.
        engine.StepFrames(30);
        Assert.Empty(journal);

        var again = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        double started = engine.Time.time;
        // Past the moments the first life's call (1 s) and removal (1.5 s) were due, before the new ones.
        engine.StepFrames(55);
        Assert.True(again.IsAlive, "a removal asked in the last life must not reach this one");
        Assert.DoesNotContain(journal, l => l.StartsWith("Boom", StringComparison.Ordinal));
        // The 55 frames reach about 0.92 s of the new life and these ten about 1.08 s, so its own
        // Boom, due at 1 s, has come exactly once.
        engine.StepFrames(10);
        Assert.Single(journal, l => l.StartsWith("Boom", StringComparison.Ordinal));
        // About 1.08 s holds four waits of 0.25 s; one either way is allowed for frame rounding. A
        // surviving old sequence would roughly double the count.
        Assert.InRange(journal.Count(l => l == "Tick"), 3, 5);
        // Runs on to about 1.6 s after the reuse, past the new life's own removal at 1.5 s. This
        // shows that the timed removal is asked afresh and not merely cancelled.
        engine.StepFrames((int)((started + 1.6 - engine.Time.time) / Dt));
        Assert.False(again.IsAlive);
    }

    [Fact]
    public void Reused_Body_StartsAtRest_FallsAgain_AndReportsItsLanding_WithTheSameShapes()
    {
        var (engine, scene) = World(ground: true);
        var ball = new Template("Ball", s =>
        {
            var go = s.CreateObject("Ball");
            go.AddComponent<SphereCollider>(c => c.radius = 0.5f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<EventLog>();
            return go;
        }) { Reusable = true };
        var first = engine.Instantiate(ball, new Vector3(0, 3, 0), Quaternion.Identity);
        engine.StepFrames(120);
        Assert.Equal(["Enter:Ground"], first.GetComponent<EventLog>()!.Lines);
        var shape = first.GetComponent<SphereCollider>()!.Shapes[0];
        // Sent flying sideways and removed in mid-flight.
        first.GetComponent<Rigidbody>()!.velocity = new Vector3(20, 5, 0);
        engine.StepFrames(5);
        engine.Destroy(first);
        engine.Step(Dt);

        var again = engine.Instantiate(ball, new Vector3(10, 3, 0), Quaternion.Identity);
        Assert.Same(first, again);
        // Read before any step, so the speed of 20 sideways must be gone at the moment of reuse,
        // not damped away later.
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.velocity);
        engine.StepFrames(120);
        // Any leftover sideways speed would show here as a drift from x = 10 during the two
        // seconds of falling.
        Assert.Equal(10f, again.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f, again.Transform.Position.Y, 0.05f);
        // The log component does not clear itself, so it covers both lives. The Exit between the
        // two Enters shows that the first life's contact was closed; otherwise the second landing
        // might go unreported.
        Assert.Equal(["Enter:Ground", "Exit:Ground", "Enter:Ground"], again.GetComponent<EventLog>()!.Lines);
        Assert.Same(shape, again.GetComponent<SphereCollider>()!.Shapes[0]);
        Assert.Equal(1, PhysicsWorld.Of(scene).BodyCount);
    }

    [Fact]
    public void Child_RemovedDuringALife_ComesBackWithItsCopy_InItsPlace()
    {
        var (engine, _) = World();
        var template = new Template("Trio", s =>
        {
            var root = s.CreateObject("Trio");
            foreach (var name in new[] { "A", "B", "C" })
            {
                s.CreateObject(name, root.Transform);
            }
            return root;
        }) { Reusable = true };
        var first = engine.Instantiate(template);
        var b = first.Transform.GetChild(1).GameObject;
        engine.Destroy(b);
        engine.Step(Dt);
        Assert.False(b.IsAlive);
        // While the copy lives, the removed child is absent from the list, yet its place between A
        // and C must be remembered for the next life.
        Assert.Equal(["A", "C"], first.Transform.Children.Select(c => c.Name));

        engine.Destroy(first);
        engine.Step(Dt);
        var again = engine.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal(["A", "B", "C"], again.Transform.Children.Select(c => c.Name));
        Assert.True(b.IsAlive && b.ActiveInHierarchy);
    }

    /// <summary>
    /// A copy that gained or lost parts can no longer stand for a fresh one, so the pool must
    /// destroy it rather than keep it. The three cases cover an extra component, a missing child
    /// and a foreign child.
    /// </summary>
    [Theory]
    [InlineData("component added")]
    [InlineData("child moved out")]
    [InlineData("stranger parented in")]
    public void Copy_WhoseShapeChanged_IsRemovedForGood_AndANewOneBuilt(string change)
    {
        var (engine, scene) = World();
        var journal = new List<string>();
        var template = Shot(journal);
        var first = engine.Instantiate(template);
        switch (change)
        {
            case "component added":
                first.AddComponent<Recorder>();
                break;
            case "child moved out":
                first.Transform.GetChild(1).SetParent(null);
                break;
            default:
                scene.CreateObject("Stranger", first.Transform);
                break;
        }
        engine.Destroy(first);
        engine.Step(Dt);
        Assert.Contains("OnDestroy", journal);
        journal.Clear();

        var next = engine.Instantiate(template);
        Assert.NotSame(first, next);
        Assert.False(first.IsAlive);
        // Awake without OnReuse marks a new build. Start is missing because no step has run since.
        Assert.Equal(["Awake", "OnEnable"], journal);
        // BuiltCount covers copies made so far, including the one destroyed, hence 2.
        Assert.Equal(2, TemplatePool.Of(scene).BuiltCount(template));
    }

    [Fact]
    public void Reserve_MakesCopiesReadyAtFirstUse_AndPrepareAhead()
    {
        var (engine, scene) = World();
        var pool = TemplatePool.Of(scene);
        var journal = new List<string>();
        var reserved = Shot(journal, reserve: 3);
        var copy = engine.Instantiate(reserved);
        // The reserve counts the copy handed out: three are built, one goes to the caller and two
        // stay idle.
        Assert.Equal((3, 2), (pool.BuiltCount(reserved), pool.IdleCount(reserved)));
        // The spares wake once and go straight back: they never start.
        Assert.Equal(["Awake", "OnEnable", "Awake", "OnEnable", "OnDisable", "Awake", "OnEnable", "OnDisable"], journal);
        engine.Step(Dt);
        Assert.Single(journal, l => l == "Start");
        Assert.Single(engine.FindObjectsOfType<PooledProbe>(includeInactive: true));
        Assert.True(copy.IsAlive);

        var prepared = Shot([], reserve: 4);
        pool.Prepare(prepared);
        // Repeating the call adds nothing: Prepare fills up to the reserve, so the count stays at
        // 4 and does not become 8.
        pool.Prepare(prepared);
        Assert.Equal((4, 4), (pool.BuiltCount(prepared), pool.IdleCount(prepared)));
        var plain = Shot([]);
        pool.Prepare(plain);
        // With a reserve of zero, Prepare still makes one copy ready.
        Assert.Equal((1, 1), (pool.BuiltCount(plain), pool.IdleCount(plain)));
    }

    [Fact]
    public void Spawn_AndRelease_WorkForAnyTemplate_AndReleaseRefusesStrangers()
    {
        var (engine, scene) = World();
        var pool = TemplatePool.Of(scene);
        var plain = new Template("Plain", s => s.CreateObject("Plain"));
        var copy = pool.Spawn(plain, Vector3.One, Quaternion.Identity);
        pool.Release(copy);
        Assert.False(copy.IsAlive);
        // Releasing a copy that is already put away is accepted quietly.
        pool.Release(copy);
        // Spawn and Release called directly reuse a copy even though this template is not marked
        // Reusable; that flag decides what Destroy does.
        Assert.Same(copy, pool.Spawn(plain, Vector3.Zero, Quaternion.Identity));

        // A template that is not reusable is removed for good, as always.
        engine.Destroy(copy);
        engine.Step(Dt);
        Assert.NotSame(copy, pool.Spawn(plain, Vector3.Zero, Quaternion.Identity));

        var stranger = scene.CreateObject("Stranger");
        Assert.Throws<ArgumentException>(() => pool.Release(stranger));
        Assert.Throws<ArgumentNullException>(() => pool.Spawn(null!, Vector3.Zero, Quaternion.Identity));
        // The negative reserve is refused while the template is being set up, before any copy is
        // built.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Template("Bad", s => s.CreateObject("Bad")) { Reserve = -1 });
    }

    /// <summary>
    /// Covers two ways of being put away: a whole idle copy, and a single child removed from a copy
    /// that is still live. Neither may miss its OnDestroy when the scene goes.
    /// </summary>
    [Fact]
    public void PutAwayParts_HearOnDestroy_WhenTheirSceneUnloads()
    {
        var (engine, _) = World();
        var journal = new List<string>();
        var first = engine.Instantiate(Shot(journal));
        var childJournal = new List<string>();
        var pair = new Template("Pair", s =>
        {
            var root = s.CreateObject("Pair");
            s.CreateObject("Child", root.Transform).AddComponent<PooledProbe>(p => p.Journal = childJournal);
            return root;
        }) { Reusable = true };
        var live = engine.Instantiate(pair);
        engine.Step(Dt);
        engine.Destroy(first);
        engine.Destroy(live.Transform.GetChild(0).GameObject);
        engine.Step(Dt);
        journal.Clear();
        childJournal.Clear();

        engine.CreateScene("Next");
        Assert.Equal(["OnDestroy"], journal);
        Assert.Equal(["OnDestroy"], childJournal);
    }
}

/*
 * Pins down when the engine calls a component and in which order, by letting components write into
 * a shared string list, the journal, while frames are stepped by hand. A test builds a scene,
 * usually with Recorder components, clears the journal where earlier entries would get in the way,
 * steps, and compares what was written. Creating a scene already wakes its active objects, so
 * Awake and OnEnable entries are present before the first Step. The tests on delayed removal,
 * object search and hierarchy lookup read engine state instead of the journal.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_WakesEverythingBeforeAnyStart_AndStartsBeforeFirstUpdate()
    {
        // No Step has run yet, so these entries come from CreateScene alone. Awake and OnEnable go
        // together per component: A finishes both before B begins.
        var (engine, journal, _) = TestScenes.WithRecorders("A", "B");
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);

        journal.Clear();
        engine.Step(TestScenes.Dt);
        // The list is exact, so it fixes the phases across objects: both Starts come first, then
        // each phase finishes for A and B before the next begins. It also demands exactly one
        // FixedUpdate per component in this first step.
        Assert.Equal(["A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], journal);
    }

    [Fact]
    public void Component_AddedDuringFrame_StartsOnNextFrame()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        engine.Step(TestScenes.Dt);
        journal.Clear();

        // The callback sets Journal and Label before Awake runs; otherwise Late.Awake would land
        // in the recorder's own default list. On an object already awake, adding the component
        // wakes it at once, without a Step.
        var late = recorders[0].gameObject.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "Late"; });
        Assert.Equal(["Late.Awake", "Late.OnEnable"], journal);
        journal.Clear();
        engine.Step(TestScenes.Dt);
        // Index 0 matters: the late Start must come ahead of the other component's fixed and
        // normal updates in that frame.
        Assert.Equal("Late.Start", journal[0]);
        Assert.Contains("Late.Update", journal);
    }

    [Fact]
    public void InactiveObject_GetsNoCalls_UntilActivated()
    {
        var engine = new Engine();
        var journal = new List<string>();
        GameObject? parent = null;
        engine.CreateScene("T", s =>
        {
            parent = s.CreateObject("Parent");
            // Switching the parent off before the child exists means the child is never active in
            // the hierarchy while the scene is built, so even its Awake is held back.
            parent.SetActive(false);
            var child = s.CreateObject("Child", parent.Transform);
            child.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "C"; });
        });
        engine.StepFrames(3);
        Assert.Empty(journal);

        parent!.SetActive(true);
        engine.Step(TestScenes.Dt);
        // Only the first three entries are compared, because the same step goes on to write the
        // child's updates.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start"], journal.Take(3));

        journal.Clear();
        parent.SetActive(false);
        engine.Step(TestScenes.Dt);
        Assert.Equal(["C.OnDisable"], journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoUpdates_ButStaysAwake()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A");
        // The component is switched off after waking but before its first step, so its Start is
        // still owed. The clear below drops the wake entries and whatever the switching wrote.
        recorders[0].enabled = false;
        journal.Clear();
        engine.StepFrames(2);
        Assert.Empty(journal);
        recorders[0].enabled = true;
        engine.Step(TestScenes.Dt);
        // Enabling again repeats OnEnable but not Awake, and the owed Start now runs ahead of the
        // first updates.
        Assert.Equal(["A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], journal);
    }

    [Fact]
    public void RunOrder_StartsLowerOrderFirst_RegardlessOfCreation()
    {
        var engine = new Engine();
        var journal = new List<string>();
        engine.CreateScene("T", s =>
        {
            // The later-running component is created first on purpose, so creation order alone
            // would give the opposite journal.
            s.CreateObject("Late").AddComponent<OrderedLate>(c => c.Journal = journal);
            s.CreateObject("Early").AddComponent<OrderedEarly>(c => c.Journal = journal);
        });
        engine.Step(TestScenes.Dt);
        Assert.Equal(["Early.Awake", "Late.Awake", "Early.Start", "Late.Start"], journal);
    }

    /// <summary>
    /// A negative order puts this class ahead of OrderedLate, which has no attribute. The order
    /// governs Awake as well as Start.
    /// </summary>
    [RunOrder(-10)]
    private sealed class OrderedEarly : Component
    {
        public List<string> Journal = [];
        protected override void Awake() => Journal.Add("Early.Awake");
        protected override void Start() => Journal.Add("Early.Start");
    }

    private sealed class OrderedLate : Component
    {
        public List<string> Journal = [];
        protected override void Awake() => Journal.Add("Late.Awake");
        protected override void Start() => Journal.Add("Late.Start");
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndNothingRunsAfterwards()
    {
        var (engine, journal, recorders) = TestScenes.WithRecorders("A", "B");
        engine.Step(TestScenes.Dt);
        var a = recorders[0];
        // Due after half a second, about 30 frames on. The 60 frames stepped below go past that
        // moment, so a call that outlived its object would show up as A.Ping.
        a.Invoke("Ping", 0.5f);
        engine.Destroy(a.gameObject);
        // Destroy only requests the removal; the object stays alive until the next step has
        // finished.
        Assert.True(a.gameObject.IsAlive);
        journal.Clear();
        engine.Step(TestScenes.Dt);
        Assert.False(a.gameObject.IsAlive);
        // A may still get its updates in its last frame, so only its final two entries are
        // compared, with those of B filtered out.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], journal.Where(l => l.StartsWith("A.", StringComparison.Ordinal)).TakeLast(2));
        journal.Clear();
        engine.StepFrames(60);
        Assert.DoesNotContain(journal, l => l.StartsWith("A.", StringComparison.Ordinal));
        Assert.Null(engine.Find("A"));
    }

    [Fact]
    public void Destroy_WithDelay_RemovesAfterGameSeconds()
    {
        var (engine, _, recorders) = TestScenes.WithRecorders("A");
        engine.Destroy(recorders[0].gameObject, 1f);
        // One second is about 60 frames. The checks at 59 and 61 frames leave one frame of
        // rounding room on either side.
        engine.StepFrames(59);
        Assert.True(recorders[0].gameObject.IsAlive);
        engine.StepFrames(2);
        Assert.False(recorders[0].gameObject.IsAlive);
    }

    [Fact]
    public void Template_Copy_IsPlacedAndWokenWithAllItsParts()
    {
        var engine = new Engine();
        engine.CreateScene("T");
        var journal = new List<string>();
        var template = new Template("Pair", s =>
        {
            var root = s.CreateObject("Root");
            root.AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "Root"; });
            s.CreateObject("Part", root.Transform).AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "Part"; });
            return root;
        });
        var copy = engine.Instantiate(template, new System.Numerics.Vector3(3, 0, 4), System.Numerics.Quaternion.Identity);
        // The part has no offset of its own, so its world position equals the root's only if the
        // placement reached the whole copy.
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), copy.Transform.GetChild(0).Position);
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Part.Awake", "Part.OnEnable"], journal);
    }

    [Fact]
    public void FindObjectsOfType_ListsActiveOnesUnlessAsked()
    {
        var (engine, _, recorders) = TestScenes.WithRecorders("A", "B", "C");
        recorders[1].gameObject.SetActive(false);
        Assert.Equal(2, engine.FindObjectsOfType<Recorder>().Count);
        Assert.Equal(3, engine.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void Hierarchy_LookupsSearchSelfAncestorsAndChildren()
    {
        var engine = new Engine();
        Recorder? top = null;
        GameObject? leaf = null;
        engine.CreateScene("T", s =>
        {
            var root = s.CreateObject("Root");
            top = root.AddComponent<Recorder>();
            var mid = s.CreateObject("Mid", root.Transform);
            leaf = s.CreateObject("Leaf", mid.Transform);
        });
        // GetComponent looks at the leaf alone. The parent search climbs from Leaf through Mid to
        // Root, and the child search counts the object it starts from. The path given to Find
        // starts below Root and leaves Root's own name out.
        Assert.Null(leaf!.GetComponent<Recorder>());
        Assert.Same(top, leaf.GetComponentInParent<Recorder>());
        Assert.Same(top, top!.gameObject.GetComponentInChildren<Recorder>());
        Assert.Equal("Leaf", top.transform.Find("Mid/Leaf")!.Name);
    }

    /// <summary>
    /// The attribute announces the error line this test provokes; without it the watch on logged
    /// errors would fail the test.
    /// </summary>
    [Fact]
    [ExpectErrorLine("failed: InvalidOperationException: boom")]
    public void FailingComponent_IsLogged_AndOthersKeepRunning()
    {
        var engine = new Engine();
        var journal = new List<string>();
        engine.CreateScene("T", s =>
        {
            // Bad is created first, so its Update throws before Good has had its turn, and
            // G.Update in the journal shows that the frame carried on.
            s.CreateObject("Bad").AddComponent<Throws>();
            s.CreateObject("Good").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "G"; });
        });
        engine.Step(TestScenes.Dt);
        Assert.Contains("G.Update", journal);
        Assert.True(engine.Log.Contains("'Bad' Throws.Update failed"));
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

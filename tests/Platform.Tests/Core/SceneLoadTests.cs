/*
 * Checks how one scene gives way to another: what happens on the request, what on the following
 * steps, and what code outside can see meanwhile. Scenes are registered by name with a builder and
 * then loaded at once, at the end of a frame, or asynchronously. Stepped scenes have a builder
 * that yields its progress, so an asynchronous load can spread it over frames. Recorder entries in
 * the journal show when objects wake or die, and the engine's ActiveScene, SceneBeingBuilt and
 * SceneAboutToRun show the stage of the load.
 */
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Only registers the scenes; nothing is built until a test loads one. The order of adding sets
    /// the index, so First is 0 and Second is 1.
    /// </summary>
    private static Engine WithTwoScenes(List<string> journal)
    {
        var engine = new Engine();
        engine.AddScene("First", s =>
        {
            s.CreateObject("Stay").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "Stay"; });
            s.CreateObject("Go").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "Go"; });
        });
        engine.AddScene("Second", s => s.CreateObject("New").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = "New"; }));
        return engine;
    }

    [Fact]
    public void LoadScene_ReplacesAtEndOfFrame_AndSurvivorsMoveAcross()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.LoadSceneNow("First");
        engine.Step(TestScenes.Dt);
        var stay = engine.Find("Stay")!;
        engine.DontDestroyOnLoad(stay);

        // Index 1 is Second. The call only records the request, so First is still active until the
        // step below ends.
        engine.LoadScene(1);
        Assert.Equal("First", engine.ActiveScene.Name);
        journal.Clear();
        engine.Step(TestScenes.Dt);
        Assert.Equal("Second", engine.ActiveScene.Name);
        Assert.Contains("Go.OnDestroy", journal);
        Assert.DoesNotContain("Stay.OnDestroy", journal);
        Assert.Contains("New.Awake", journal);
        Assert.True(stay.IsAlive);
        // The survivor is not merely kept alive: it now belongs to the new scene, while Go was
        // destroyed with the old one.
        Assert.Same(engine.ActiveScene, stay.Scene);
        Assert.NotNull(engine.Find("Stay"));
        Assert.Null(engine.Find("Go"));
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgressThenCompletes()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.LoadSceneNow("First");
        // An asynchronous load takes two steps here: the first builds Second and leaves it waiting
        // at 0.9, the second wakes it and makes it active.
        var load = engine.LoadSceneAsync("Second");
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        Assert.Null(engine.SceneAboutToRun);
        journal.Clear();
        engine.Step(TestScenes.Dt);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("First", engine.ActiveScene.Name);
        Assert.False(load.IsDone);
        // Built and waiting its frame: a backend may look at it (its meshes), and nothing in it has woken.
        var waiting = engine.SceneAboutToRun;
        Assert.NotNull(waiting);
        Assert.Equal("Second", waiting.Name);
        Assert.DoesNotContain("New.Awake", journal);
        engine.Step(TestScenes.Dt);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // The very scene that was waiting takes over; it is not built a second time.
        Assert.Same(waiting, engine.ActiveScene);
        Assert.Null(engine.SceneAboutToRun);
    }

    [Fact]
    public void LoadScene_AtOnce_NeverShowsASceneAboutToRunOrBeingBuilt()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.LoadSceneNow("First");
        engine.LoadScene("Second");
        // A plain LoadScene builds and switches within one step, so both properties are null
        // before and after it.
        Assert.Null(engine.SceneAboutToRun);
        Assert.Null(engine.SceneBeingBuilt);
        engine.Step(TestScenes.Dt);
        Assert.Equal("Second", engine.ActiveScene.Name);
        Assert.Null(engine.SceneAboutToRun);
        Assert.Null(engine.SceneBeingBuilt);
    }

    [Fact]
    [ExpectErrorLine("is not in the build list")]
    public void LoadScene_UnknownName_IsLoggedAndNothingChanges()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.LoadSceneNow("First");
        var load = engine.LoadSceneAsync("Nowhere");
        engine.StepFrames(3);
        Assert.True(load.Failed);
        Assert.Equal("First", engine.ActiveScene.Name);
        Assert.True(engine.Log.Contains("Scene 'Nowhere' is not in the build list"));
        // An index beyond the list fails like an unknown name. If the load did not report failure,
        // the expression would yield "changed" and the check would fail.
        Assert.Equal("First", engine.LoadScene(7).Failed ? engine.ActiveScene.Name : "changed");
    }

    /// <summary>A scene of three parts, each noted in the journal as it is built.</summary>
    private static IEnumerable<float> ThreeParts(Scene scene, List<string> journal)
    {
        for (int part = 1; part <= 3; part++)
        {
            // The label is read from the loop variable when the callback runs, which works because
            // AddComponent calls it before the loop moves on.
            scene.CreateObject($"Part{part}").AddComponent<Recorder>(r => { r.Journal = journal; r.Label = $"Part{part}"; });
            journal.Add($"built {part}");
            yield return part / 3f;
        }
        // Reached only when the builder is resumed after its last yield, so this entry proves the
        // sequence was run to its end and not dropped at the report of 1.
        journal.Add("built all");
    }

    [Fact]
    public void SteppedScene_Async_BuildsAPartAFrame_WithProgressRising_AndWakesOnlyWhenItTakesOver()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.AddSteppedScene("Stepped", s => ThreeParts(s, journal));
        engine.LoadSceneNow("First");
        var load = engine.LoadSceneAsync("Stepped");
        var progress = new List<float>();
        var built = new List<int>();
        // What a backend sees of the scene being built after each frame's step: its objects so far, none once it runs.
        var seen = new List<int>();
        Assert.Null(engine.SceneBeingBuilt);
        // The limit of 10 frames turns a load that never finishes into a failed check instead of
        // an endless loop.
        for (int frame = 0; frame < 10 && !load.IsDone; frame++)
        {
            journal.Clear();
            engine.Step(TestScenes.Dt);
            progress.Add(load.Progress);
            built.Add(journal.Count(j => j.StartsWith("built ", StringComparison.Ordinal)));
            // A count of -1 stands for no scene being built, to keep it apart from a scene that is
            // still empty.
            seen.Add(engine.SceneBeingBuilt?.AllObjects.Count ?? -1);
            if (engine.SceneAboutToRun is { } waiting)
            {
                // A finished scene that waits for its frame counts as being built as well, so both
                // properties give the same object.
                Assert.Same(waiting, engine.SceneBeingBuilt);
            }
            if (!load.IsDone)
            {
                Assert.Equal("First", engine.ActiveScene.Name);
                // Wake entries begin with "Part" and build entries with "built", so this sees only
                // components woken too early.
                Assert.DoesNotContain(journal, j => j.StartsWith("Part", StringComparison.Ordinal));
            }
        }
        // One part a frame (the last part's report of a whole build ends it at once), then a frame at 0.9, then the switch.
        Assert.Equal([1, 1, 2, 0], built);
        // The builder's reports fill the first 0.9 of the progress: 1/3, 2/3 and 1 become 0.3, 0.6
        // and 0.9. The last 0.1 comes with the switch. The 2 in the third frame above is "built 3"
        // together with "built all".
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal([1, 2, 3, -1], seen);
        Assert.Equal("Stepped", engine.ActiveScene.Name);
        Assert.Contains("Part3.Awake", journal);
    }

    [Fact]
    public void SteppedScene_LoadedAtOnce_RunsEveryPartInOneFrame()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        engine.AddSteppedScene("Stepped", s => ThreeParts(s, journal));
        engine.LoadSceneNow("First");
        engine.LoadScene("Stepped");
        engine.Step(TestScenes.Dt);
        Assert.Equal("Stepped", engine.ActiveScene.Name);
        // Wake entries share the journal, so only the build entries are compared; their order
        // shows that the parts ran in sequence and to the end.
        Assert.Equal(["built 1", "built 2", "built 3", "built all"], journal.Where(j => j.StartsWith("built", StringComparison.Ordinal)));
    }

    [Fact]
    [ExpectErrorLine("Scene 'Broken' failed to build: no road")]
    public void SteppedScene_APartThatThrows_IsLoggedByName_AndTheLoadIsDropped()
    {
        var engine = new Engine();
        engine.AddScene("First", _ => { });
        engine.AddSteppedScene("Broken", Broken);
        engine.LoadSceneNow("First");
        engine.LoadSceneAsync("Broken");
        // This step takes the first part, up to its yield; the fault comes when the next step
        // resumes the builder.
        engine.Step(TestScenes.Dt);
        // The builder's FormatException leaves Step as an InvalidOperationException that names the
        // scene, and the same text is logged.
        var ex = Assert.Throws<InvalidOperationException>(() => engine.Step(TestScenes.Dt));
        Assert.Contains("Scene 'Broken' failed to build: no road", ex.Message, StringComparison.Ordinal);
        Assert.True(engine.Log.Contains("Scene 'Broken' failed to build: no road"));
        // Stepping again does not throw, so the failed load is not tried a second time and First
        // stays active.
        engine.Step(TestScenes.Dt);
        Assert.Equal("First", engine.ActiveScene.Name);

        static IEnumerable<float> Broken(Scene scene)
        {
            // Yielding once before the throw places the fault in the middle of a load, after one
            // part has succeeded.
            yield return 0.5f;
            throw new FormatException("no road");
        }
    }

    [Fact]
    public void BuildScene_WakesNothing_UntilActivated()
    {
        var journal = new List<string>();
        var engine = WithTwoScenes(journal);
        var built = engine.BuildScene("Second");
        Assert.Empty(journal);
        // No scene has been loaded in this test, so this shows that building alone does not make
        // the scene active.
        Assert.NotEqual("Second", engine.ActiveScene.Name);
        engine.ActivateScene(built);
        Assert.Equal("Second", engine.ActiveScene.Name);
        Assert.Equal(["New.Awake", "New.OnEnable"], journal);
        // A built scene can be activated once; handing in the same one again is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => engine.ActivateScene(built));
    }
}

using Ironshift.Platform.Core;

namespace Ironshift.Platform.Tests.Core;

public class SceneLoadTests
{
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

        engine.LoadScene(1);
        Assert.Equal("First", engine.ActiveScene.Name);
        journal.Clear();
        engine.Step(TestScenes.Dt);
        Assert.Equal("Second", engine.ActiveScene.Name);
        Assert.Contains("Go.OnDestroy", journal);
        Assert.DoesNotContain("Stay.OnDestroy", journal);
        Assert.Contains("New.Awake", journal);
        Assert.True(stay.IsAlive);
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
        var load = engine.LoadSceneAsync("Second");
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        engine.Step(TestScenes.Dt);
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("First", engine.ActiveScene.Name);
        Assert.False(load.IsDone);
        engine.Step(TestScenes.Dt);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", engine.ActiveScene.Name);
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
        Assert.Equal("First", engine.LoadScene(7).Failed ? engine.ActiveScene.Name : "changed");
    }
}

/*
 * Loads the real play scene on an in-memory store and drives it to its three endings: time up,
 * death and a win. Each test takes its own engine from Level1, pushes one cause through the timer,
 * GameManager or UIManager, and steps past the delay before the panel opens. The texts are then
 * looked up by object name, so renaming a panel or its children breaks these tests.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;
using Timer = Ironshift.Game.Level.Timer;

namespace Ironshift.Game.Tests.Level;

/// <summary>The result panels of the real level say why it ended and how the points stood against the goal.</summary>
public class ResultPanelTests
{
    private static Engine Level1()
    {
        var store = new MemoryStore();
        // The level number goes into the store before the scene loads, because the scene sets
        // itself up from it.
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(1f);
        return engine;
    }

    private static string TextOf(Engine engine, string panel, string name) =>
        engine.ActiveScene.Find(panel)!.Transform.FindDeep(name)!.GameObject.GetComponent<Text>()!.text;

    [Fact]
    public void TimeRunningOut_SaysTimeUpWithThePoints_AndTheBarShowsTheSeconds()
    {
        var engine = Level1();
        var timer = engine.FindObjectOfType<Timer>()!;
        timer.timeLeft = 2.5f;
        engine.StepFrames(2);
        // Two frames have brought the time just under 2.5, so a 3 means the seconds are rounded
        // up, not to the nearest.
        Assert.Equal("3", engine.ActiveScene.Find("TimeLeft")!.GetComponent<Text>()!.text);
        // 40 has to stay below the goal, or the level would end as won instead of out of time.
        UIManager.instance!.AddToReward(40);
        engine.StepSeconds(3f);
        Assert.True(engine.ActiveScene.Find("LoseDialouge")!.ActiveInHierarchy);
        Assert.Equal(UIManager.TimeUpReason, TextOf(engine, "LoseDialouge", "ResultReason"));
        int goal = engine.FindObjectOfType<GameManager>()!.levelStats!.pointsToWin;
        Assert.Equal($"POINTS 40 / {goal}", TextOf(engine, "LoseDialouge", "ResultPoints"));
        Assert.Equal("0", engine.ActiveScene.Find("TimeLeft")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Death_SaysDestroyed()
    {
        var engine = Level1();
        engine.FindObjectOfType<GameManager>()!.ReducePlayerHealth(10_000f);
        engine.StepSeconds(GameManager.LoseDelayTime + 0.5f);
        Assert.Equal(UIManager.DestroyedReason, TextOf(engine, "LoseDialouge", "ResultReason"));
    }

    [Fact]
    public void Win_ShowsThePointsAgainstTheGoal()
    {
        var engine = Level1();
        int goal = engine.FindObjectOfType<GameManager>()!.levelStats!.pointsToWin;
        // Five points over the goal show that the panel prints the points as they stand, not
        // capped at the goal.
        UIManager.instance!.AddToReward(goal + 5);
        engine.StepSeconds(UIManager.WinDelayTime + 0.5f);
        Assert.True(engine.ActiveScene.Find("WinDialouge")!.ActiveInHierarchy);
        Assert.Equal($"POINTS {goal + 5} / {goal}", TextOf(engine, "WinDialouge", "ResultPoints"));
    }
}

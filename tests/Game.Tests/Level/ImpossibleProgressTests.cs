using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>Saved values no run of the game writes: they are kept as they are, said once in the log, and the player
/// still finds the way to the menu and to the first level.</summary>
public class ImpossibleProgressTests
{
    [Theory]
    [InlineData(99, -5)]
    [InlineData(-1, -5)]
    [InlineData(99, 0)]
    [InlineData(-1, 40)]
    public void ImpossibleLevel_PlayerGetsBackToTheMenuAndToLevelOne(int currentLevel, int unlocked)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, currentLevel);
        store.SetInt(ProgressKeys.UnlockedLevels, unlocked);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepFrames(2);

        // One line names the key and its value; the value itself is left alone.
        Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"CurrentLevel\" is {currentLevel}", StringComparison.Ordinal));
        Assert.Equal(currentLevel, store.GetInt(ProgressKeys.CurrentLevel));

        Assert.True(Ui(engine).Tap("Pause"));
        engine.StepFrames(1);
        Assert.True(Ui(engine).Tap("Menu"));
        StepUntil(engine, GameScenes.MainMenu);
        Assert.True(Ui(engine).Tap(nameof(Ironshift.Game.Menus.MainMenu.PlayButton)));
        StepUntil(engine, GameScenes.LevelSelection);

        bool impossible = unlocked is < 0 or > 19;
        Assert.Equal(impossible ? 1 : 0, engine.Log.Lines.Count(l => l.Text.Contains($"\"UnlockedLevels\" is {unlocked}", StringComparison.Ordinal)));
        Assert.True(Ui(engine).Tap("Level1"), "the first level cannot be pressed");
        StepUntil(engine, GameScenes.GamePlay);
        Assert.Equal(0, store.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(unlocked, store.GetInt(ProgressKeys.UnlockedLevels));
    }

    private static UISystem Ui(Engine engine) => UISystem.Of(engine.ActiveScene);

    private static void StepUntil(Engine engine, string scene)
    {
        for (int i = 0; i < 60 * 30 && engine.ActiveScene.Name != scene; i++)
        {
            engine.Step(1f / 60f);
        }
        Assert.Equal(scene, engine.ActiveScene.Name);
        engine.StepFrames(2);
    }
}

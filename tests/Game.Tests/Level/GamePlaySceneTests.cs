/*
 * Checks the GamePlay scene as the game itself builds it, from the level data and the layout of
 * the controls to play, pause and restart. Most tests begin with Load, which saves a level number,
 * builds the scene at once and runs no frame, so each test steps the engine itself as far as it
 * needs. Buttons are pressed by object name through the UISystem of the active scene, and results
 * are read from GameManager, the engine's clock and the store. The last test instead builds a
 * faulty scene of its own to see the load refuse it.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

public class GamePlaySceneTests
{
    /// <summary>
    /// The level number is zero-based: Load(5) opens the child at index 5 of Levels, the sixth
    /// level. It has to be in the store before the scene loads, and the fixed seed makes each run
    /// draw the same random numbers.
    /// </summary>
    private static (Engine engine, MemoryStore store) Load(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        return (engine, store);
    }

    /// <summary>
    /// The tap sits in the loop's condition, so it is retried once a frame until the close button
    /// accepts it, for at most 600 frames. Running out is not reported here; the caller's next tap
    /// on the covered panel shows it.
    /// </summary>
    private static void CloseAd(Engine engine, UISystem ui)
    {
        for (int i = 0; i < 60 * 10 && !ui.Tap(AdOverlay.CloseButtonName); i++)
        {
            engine.StepFrames(1);
        }
        engine.StepFrames(1);
    }

    private static GameObject Named(Engine engine, string name) =>
        engine.ActiveScene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the scene");

    [Fact]
    public void Build_GivesSoundLevelDataWithRisingLimits()
    {
        var (engine, _) = Load(1);
        Assert.Empty(LevelSceneCheck.Collect(engine.ActiveScene));
        var gm = engine.FindObjectOfType<GameManager>()!;
        var stats = gm.Levels!.Transform.Children.Select(c => c.GameObject.GetComponent<LevelStats>()!).ToList();
        Assert.Equal(20, stats.Count);
        Assert.Equal(120f, stats[0].time);
        Assert.Equal(360f, stats[19].time);
        // Pairs each level with the next, 19 pairs for 20 levels, so a single equal or falling
        // time or points target fails.
        Assert.All(stats.Zip(stats.Skip(1)), p => Assert.True(p.Second.time > p.First.time && p.Second.pointsToWin > p.First.pointsToWin));
        Assert.Equal(stats.Sum(s => s.pointsToWin), gm.totalXP);
        Assert.True(gm.playerPosition!.Transform.ChildCount >= 4);
        // Enemies in play each hold a spawn point of their own, so this leaves at least two points
        // free when the full number is out.
        Assert.True(gm.spawnPoints!.ChildCount >= gm.alwaysActiveEnemies + 2);
        Assert.All(gm.enemies, t => Assert.NotNull(t));
    }

    [Fact]
    public void Build_HasTheFormsCameraCityAndNamedControls()
    {
        var (engine, _) = Load(1);
        engine.StepFrames(1);
        Assert.True(Named(engine, "Robot").ActiveSelf);
        Assert.False(Named(engine, "Grolt").ActiveSelf);
        Assert.False(Named(engine, "PlayerCar").ActiveSelf);
        var camera = engine.FindGameObjectsWithTag(Camera.MainCameraTag).Single();
        Assert.NotNull(camera.GetComponent<SmoothFollow>()?.target);
        Assert.NotNull(camera.GetComponent<ShakeObject>());
        Assert.True(engine.ActiveScene.AllObjects.Count(o => o.Tag == "Box") >= 10);
        Assert.False(engine.FindObjectOfType<GameManager>()!.roadCollider!.enabled);
        Assert.IsType<MeshCollider>(engine.FindObjectOfType<GameManager>()!.roadCollider);

        // Find only has to return the object, shown or hidden, so closed dialogs count too. The
        // strings must match the scene's names letter for letter, spelling included.
        foreach (string name in new[] { "Pause", "Resume", "Restart", "Menu", "NextLevel", "Whack", "Kick", "Stomp", "Crouching",
                     "Fire", "FireMissile", "ToBeast", "ToRobot", "ToCar", "PauseDialouge", "LoadingDialouge", "WinDialouge", "LoseDialouge",
                     "HealthSlider", "TimeBar", "LevelPoints", "XP", "PowerBar", "GainedPTS", "TotalPTS", "RewardText", "Joystick" })
        {
            Assert.NotNull(engine.ActiveScene.Find(name));
        }
    }

    [Fact]
    public void Level1_FirstWaveAndPauseByName()
    {
        var (engine, _) = Load(1);
        engine.StepSeconds(3.2f);
        var gm = engine.FindObjectOfType<GameManager>()!;
        var copies = engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.GetComponent<SpawnLocation>() is not null).ToList();
        Assert.Equal(gm.alwaysActiveEnemies, copies.Count);
        // As many distinct indices as copies means that no two enemies share a spawn point.
        Assert.Equal(copies.Count, copies.Select(c => c.GetComponent<SpawnLocation>()!.spawnIndex).Distinct().Count());
        // The robot's controller settles it onto the road, so compare where it stands on the ground plane.
        var robotAt = gm.robotPlayer!.Transform.Position;
        Assert.Contains(gm.playerPosition!.Transform.Children,
            s => MathF.Abs(s.Position.X - robotAt.X) < 0.01f && MathF.Abs(s.Position.Z - robotAt.Z) < 0.01f);

        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap("Pause"));
        Assert.Equal(0f, engine.Time.timeScale);
        Assert.True(Named(engine, "PauseDialouge").ActiveSelf);
        engine.StepFrames(1);
        // The pause asks for an interstitial, which covers the pause panel until the player closes it.
        CloseAd(engine, ui);
        Assert.True(ui.Tap("Resume"));
        Assert.Equal(1f, engine.Time.timeScale);
        Assert.False(ui.Tap("Whack"));   // locked until level 2
    }

    [Fact]
    public void Level_ShowsItsOwnTimeOfDay()
    {
        var (engine, _) = Load(4);
        engine.StepFrames(1);
        var ambience = engine.FindObjectOfType<GameManager>()!.activeLevel!.GetComponent<LevelAmbience>()!;
        // Distant things fade into the fog colour, so the camera has to clear to the same colour
        // or the skyline would show a seam.
        Assert.Equal(ambience.fogColor, RenderSettings.Of(engine.ActiveScene).FogColor);
        Assert.Equal(ambience.fogColor, Camera.Main(engine)!.backgroundColor);
    }

    [Fact]
    public void Hud_MovementLeftAttacksRightBarsTop()
    {
        var (engine, _) = Load(2);
        engine.StepFrames(2);
        Vector2 Centre(string name) => Named(engine, name).GetComponent<RectTransform>()!.Rect.Center;
        // Y grows downwards: the bars' limit of 180 is the top quarter of a 720-high layout, so Y
        // above 360 is the lower half, and X below 640 is the left side.
        Assert.True(Centre("Joystick").X < 640f && Centre("Joystick").Y > 360f);
        foreach (string attack in new[] { "Fire", "FireMissile", "Whack", "Kick", "Stomp", "Crouching" })
        {
            Assert.True(Centre(attack).X > 640f, attack);
        }
        foreach (string bar in new[] { "HealthSlider", "TimeBar", "LevelPoints", "XP", "PowerBar" })
        {
            Assert.True(Centre(bar).Y < 180f, bar);   // the top quarter
        }
    }

    [Fact]
    public void Restart_ReloadsTheScene()
    {
        var (engine, store) = Load(5);
        engine.StepFrames(1);
        var first = engine.FindObjectOfType<GameManager>();
        UISystem.Of(engine.ActiveScene).Tap("Pause");
        // No frame runs between the two taps, so there is no interstitial to close first, as there
        // is in the pause test.
        Assert.True(UISystem.Of(engine.ActiveScene).Tap("Restart"));
        // The level is built a part a frame behind the loading dialog.
        for (int i = 0; i < 200 && ReferenceEquals(first, engine.FindObjectOfType<GameManager>()); i++)
        {
            engine.StepFrames(1);
        }
        Assert.NotSame(first, engine.FindObjectOfType<GameManager>());
        // The new level's controller starts in the frame after the switch and opens its level.
        engine.StepFrames(2);
        Assert.Equal(5, store.GetInt(ProgressKeys.CurrentLevel));
        Assert.True(engine.FindObjectOfType<GameManager>()!.Levels!.Transform.GetChild(5).GameObject.ActiveSelf);
    }

    [Fact]
    [ExpectErrorLine("failed to build")]
    public void Build_SceneWithWrongLevelData_FailsAtLoadNamingTheFault()
    {
        var engine = new Engine();
        engine.AddScene("NoController", scene =>
        {
            scene.CreateObject("Nothing");
            LevelSceneCheck.Validate(scene);
        });
        // The exception thrown by Validate inside the scene's builder comes out of LoadSceneNow,
        // and the engine also logs the failure under the scene's name.
        var error = Assert.Throws<InvalidOperationException>(() => engine.LoadSceneNow("NoController"));
        Assert.Contains("exactly one GameManager", error.Message, StringComparison.Ordinal);
        Assert.True(engine.Log.Contains("Scene 'NoController' failed to build"));
    }
}

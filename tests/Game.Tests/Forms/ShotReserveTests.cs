/*
 * Loads the gameplay scene at level 3 with a seeded engine and inspects the scene's template pool
 * before either form has fired. The robot's bullet is checked after start-up and the beast's shots
 * after a full switch, because the beast only comes into play then.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Forms;

/// <summary>Each form's pooled shots are made as the form comes into play, so its first shot builds nothing mid-fight.</summary>
public class ShotReserveTests
{
    [Fact]
    public void RobotAndBeast_HaveTheirShotsReady_BeforeTheirFirstShot()
    {
        var store = new MemoryStore();
        // The level is stored before the scene loads, so it is already there when the scene is set
        // up.
        store.SetInt(ProgressKeys.CurrentLevel, 3);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(0.5f);
        var manager = engine.FindObjectOfType<GameManager>()!;
        var pool = TemplatePool.Of(engine.ActiveScene);

        var robotShot = manager.robotPlayer!.GetComponent<PlayerShootingControls>()!.player_Bullet!;
        Assert.True(robotShot.Reusable);
        Assert.True(pool.IdleCount(robotShot) >= 1, "the robot's bullets should wait in the pool before it fires");

        manager.Transformation(GameManager.RobotToBeast);
        // The switch ends with its animation, a little over three seconds.
        engine.StepSeconds(3.2f);
        Assert.True(manager.crocPlayer!.ActiveInHierarchy);
        var tiger = manager.crocPlayer!.GetComponent<TigerController>()!;
        foreach (var shot in new[] { tiger.player_Bullet, tiger.player_Bullet1, tiger.Missile })
        {
            // The pattern passes over a null slot as well as a template that is not reusable,
            // since only reusable shots are expected to wait in the pool.
            if (shot is { Reusable: true })
            {
                Assert.True(pool.IdleCount(shot) >= 1, $"the beast's {shot.Name} should wait in the pool before it fires");
            }
        }
    }
}

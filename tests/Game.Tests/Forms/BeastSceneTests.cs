/*
 * Runs the beast inside the full GamePlay scene, so the wiring of buttons, form switch, attacks
 * and pooled shots is tested together. Level loads the scene for a stored level, and IntoBeast
 * goes on to tap the switch and wait until the beast is in play. The tests then press the beast's
 * buttons through the UISystem, step the engine, and read the results from the TigerController,
 * the scene's objects or the log. Input takes effect only as frames are stepped, so most checks
 * follow a step.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The beast as the GamePlay scene builds it, reached through the form switch and its own buttons.</summary>
public class BeastSceneTests
{
    /// <summary>
    /// The level is written to the store before the scene loads, because the scene is built from
    /// that progress. The fixed seed keeps runs repeatable, and the half second lets the scene
    /// settle before a button is used.
    /// </summary>
    private static Engine Level(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(0.5f);
        return engine;
    }

    /// <summary>
    /// Returns with the switch finished: the tap must be accepted, and after 2.7 s the beast must
    /// be active, so a failure here points to the switch and not to the attack under test.
    /// </summary>
    private static (Engine engine, UISystem ui, TigerController tiger) IntoBeast(int level)
    {
        var engine = Level(level);
        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap("ToBeast"));
        engine.StepSeconds(2.7f);
        var tiger = engine.FindObjectOfType<TigerController>()!;
        Assert.True(tiger.gameObject.ActiveInHierarchy);
        return (engine, ui, tiger);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(9, true)]
    public void LeftPunch_OpensOnlyOnceItsPowerIsInUse(int level, bool open)
    {
        var (engine, ui, tiger) = IntoBeast(level);
        engine.StepFrames(2);
        Button left = tiger.left!, right = tiger.right!;
        Assert.Equal(open, left.interactable);
        Assert.True(right.interactable);
        // A tap that gets through punches and so locks the other attacks too.
        Assert.Equal(open, ui.Tap("LeftPunch"));
        engine.StepFrames(1);
        Assert.Equal(open, tiger.IsPunching);
        // At level 1 the tap is refused, so nothing punches and the right button stays open; at
        // level 9 the punch starts and locks it.
        Assert.Equal(!open, right.interactable);
    }

    [Fact]
    public void RightPunch_Button_PunchesThroughTheClip_AndLocksTheAttacksForThreeSeconds()
    {
        var (engine, ui, tiger) = IntoBeast(9);
        Button left = tiger.left!, right = tiger.right!, jump = tiger.jumpSprite!;
        Assert.True(ui.Tap("RightPunch"));
        engine.StepFrames(1);
        Assert.True(tiger.IsPunching);
        Assert.False(right.interactable);
        Assert.Equal(Color.Red, TigerController.ImageOf(right)!.color);
        Assert.False(left.interactable);
        Assert.False(jump.interactable);

        // The punch clip calls the paw: the jaws' zone opens and the beast is freed half a second later.
        engine.StepSeconds(1.5f);
        Assert.True(engine.Log.Contains("Right Paw"));
        Assert.False(tiger.IsPunching);
        // With the 1.5 s above this makes 3.1 s, just past the three-second lock.
        engine.StepSeconds(1.6f);
        Assert.True(right.interactable && left.interactable && jump.interactable);
        Assert.Equal(Color.White, TigerController.ImageOf(right)!.color);
    }

    [Fact]
    public void Lunge_Button_LeapsForward_WithTheZoneOpen()
    {
        var (engine, ui, tiger) = IntoBeast(1);
        var zone = tiger.headCombatDamage!;
        var from = tiger.transform.Position;
        Assert.True(ui.Tap("Attack"));
        bool zoneSeen = false;
        // The zone is open for only part of the lunge, so it is sampled after each frame; a single
        // look at the end could miss it.
        for (int i = 0; i < 90; i++)
        {
            engine.StepFrames(1);
            zoneSeen |= zone.ActiveSelf;
        }
        Assert.True(zoneSeen);
        // Passes if the beast is still in the air or has already covered more than 20 units, as
        // the loop may end on either side of the landing.
        Assert.True(tiger.IsJumping || System.Numerics.Vector3.Distance(from, tiger.transform.Position) > 20f);
        // The zone closes by itself once the lunge is over.
        engine.StepSeconds(3f);
        Assert.False(zone.ActiveSelf);
    }

    [Fact]
    public void FirstSwitchIntoTheBeast_FiresEveryGunFromCopiesMadeAtLevelStart()
    {
        var engine = Level(9);
        var pool = TemplatePool.Of(engine.ActiveScene);
        // The beast is inactive before the switch, so it is looked up in the list of all objects,
        // and Single also proves that there is exactly one.
        var tiger = engine.ActiveScene.AllObjects.Select(o => o.GetComponent<TigerController>()).Single(t => t is not null)!;
        Assert.False(tiger.gameObject.ActiveInHierarchy);
        var guns = new[] { tiger.player_Bullet!, tiger.player_Bullet1!, tiger.Missile! };
        Assert.All(guns, t => Assert.True(pool.IdleCount(t) > 0, $"no {t.Name} waits before the beast has been in play"));
        // Counts taken before the beast has fired; if they are unchanged after the shots, every
        // copy came from the waiting ones and none was built during play.
        var built = guns.Select(pool.BuiltCount).ToArray();

        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap("ToBeast"));
        engine.StepSeconds(2.7f);
        foreach (var button in new[] { "FireBullet1", "FireMissile", "Fire" })
        {
            Assert.True(ui.Press(button));
            engine.StepFrames(2);
            ui.Release(button);
        }
        Assert.Equal(built, guns.Select(pool.BuiltCount).ToArray());
        // Without this check the equal counts above would also pass if no gun had fired at all.
        Assert.True(engine.ActiveScene.AllObjects.Count(o => o.IsAlive && o.Name == "Missile") >= 2);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void FireButtons_HeldInTheBeastsSet_FireItsLoops_AndTheStickWalksIt()
    {
        var (engine, ui, tiger) = IntoBeast(1);
        var gm = engine.FindObjectOfType<GameManager>()!;
        float health = gm.playerHealth;
        // Counts living objects by name, so it depends on each shot carrying its template's name.
        int Shots(string name) => engine.ActiveScene.AllObjects.Count(o => o.IsAlive && o.Name == name);
        Assert.True(ui.Press("FireBullet1"));
        engine.StepSeconds(0.4f);
        Assert.True(Shots("PlayerBulletSmall") >= 2);
        Assert.True(ui.Release("FireBullet1"));
        Assert.Equal(0, tiger.FiringLoops);
        Assert.True(ui.Press("FireMissile"));
        engine.StepFrames(1);
        // A held button fires one shot from each of the two muzzles on the first frame.
        Assert.Equal(2, Shots("Missile"));
        Assert.True(ui.Press("Fire"));
        engine.StepFrames(1);
        Assert.Equal(2, Shots("PlayerBullet"));
        ui.Release("Fire");
        ui.Release("FireMissile");
        // The shots start clear of the beast's own body: none bursts on it.
        engine.StepSeconds(0.5f);
        Assert.Equal(health, gm.playerHealth);

        var from = tiger.transform.Position;
        InputSystem.Of(engine).SetAxis("Vertical", 1f);
        engine.StepSeconds(1f);
        InputSystem.Of(engine).SetAxis("Vertical", 0f);
        Assert.True(System.Numerics.Vector3.Distance(from, tiger.transform.Position) > 10f);
    }
}

/*
 * Runs the moves in the full GamePlay scene, loaded into an engine whose in-memory store holds the
 * wanted progress. Level prepares that store, loads the scene and hands back the engine, its UI
 * and the robot. The tests then tap a button or set a key on a substitute input device, step time,
 * and read the animator's state, which buttons can be pressed and what the scene holds. No move
 * method or clip event is called directly, so the wiring between them is tested too.
 */
using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The robot's moves as the GamePlay scene builds them, started by their power buttons and keys.</summary>
public class MeleeSceneTests
{
    /// <summary>
    /// These are button names; the animator's state can differ, as Kick plays Hurricane.
    /// </summary>
    private static readonly string[] Powers = ["Whack", "Kick", "Stomp", "Crouching"];

    /// <summary>A level with every power unlocked and in use, or, with <paramref name="allPowers"/> false, level 2
    /// where only the whack is.</summary>
    internal static (Engine engine, UISystem ui, GameObject robot) Level(bool allPowers = true)
    {
        var store = new MemoryStore();
        // Progress goes into the store before the scene loads, so the scene is built from it.
        store.SetInt(ProgressKeys.CurrentLevel, allPowers ? 9 : 2);
        if (allPowers)
        {
            for (int i = 0; i < ProgressKeys.PowerCount; i++)
            {
                // Each power has two keys, one for the power and one for its in-use mark; both are
                // set for the full level.
                store.SetInt(ProgressKeys.RobPower(i), 1);
                store.SetInt(ProgressKeys.UnlockAnim(i), 1);
            }
        }
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        // Lets the scene run for a moment before the robot is fetched and a test presses anything.
        engine.StepSeconds(0.5f);
        var robot = engine.FindObjectOfType<GameManager>()!.robotPlayer!;
        return (engine, UISystem.Of(engine.ActiveScene), robot);
    }

    /// <summary>
    /// Null covers both a disabled button and one whose image takes no touches.
    /// </summary>
    private static bool Pressable(UISystem ui, string name) => ui.FindPressable(name) is not null;

    [Theory]
    [InlineData("Whack", "Whack")]
    [InlineData("Kick", "Hurricane")]
    [InlineData("Stomp", "Stomp")]
    [InlineData("Crouching", "Crouching")]
    public void PowerButton_StartsItsMove_AndLocksEveryPowerAndForm_For3Point5Seconds(string button, string state)
    {
        var (engine, ui, robot) = Level();
        // Without this check, a power that was never available would pass the locked checks below.
        Assert.All(Powers, p => Assert.True(Pressable(ui, p), p));

        Assert.True(ui.Tap(button));
        engine.StepSeconds(0.2f);

        Assert.Equal(state, robot.GetComponent<Animator>()!.GetCurrentStateName(PlayerShootingControls.AttackLayer));
        // The pressed button is among those that must be locked.
        foreach (string other in Powers.Append("ToBeast").Append("ToCar"))
        {
            Assert.False(Pressable(ui, other), other);
        }
        Assert.True(Pressable(ui, "Fire"));
        // 0.2 and 3.4 make 3.6 seconds, just past the lock's 3.5.
        engine.StepSeconds(3.4f);
        Assert.All(Powers.Append("ToBeast").Append("ToCar"), p => Assert.True(Pressable(ui, p), p));
    }

    [Theory]
    [InlineData(Key.Z, "Whack")]
    [InlineData(Key.X, "Hurricane")]
    [InlineData(Key.C, "Stomp")]
    [InlineData(Key.V, "Crouching")]
    public void Key_PressesItsPowerButton(Key key, string state)
    {
        var (engine, _, robot) = Level();
        var device = new DeviceState();
        InputSystem.Of(engine).Device = device;

        device.SetKey(key, true);
        // The key is down for a single frame, so the press alone must start the move, without a
        // hold.
        engine.StepFrames(1);
        device.SetKey(key, false);
        engine.StepSeconds(0.2f);

        Assert.Equal(state, robot.GetComponent<Animator>()!.GetCurrentStateName(PlayerShootingControls.AttackLayer));
    }

    [Fact]
    public void LockEnd_LeavesThePowersTheLevelHasNotUnlocked_OutOfReach()
    {
        var (engine, ui, _) = Level(allPowers: false);
        // The start must differ between the two powers, or the checks after the lock would show
        // nothing.
        Assert.True(Pressable(ui, "Whack"));
        Assert.False(Pressable(ui, "Stomp"));

        Assert.True(ui.Tap("Whack"));
        engine.StepSeconds(3.6f);

        Assert.True(Pressable(ui, "Whack"));
        Assert.True(Pressable(ui, "ToBeast"));
        // Freed as buttons, but their images still take no touches until their levels unlock them.
        foreach (string locked in new[] { "Kick", "Stomp", "Crouching" })
        {
            Assert.False(Pressable(ui, locked), locked);
        }
    }

    [Fact]
    public void Stomp_LandsThroughItsClip_WithItsRingOverTheGroundMarker()
    {
        var (engine, ui, robot) = Level();
        var controls = robot.GetComponent<PlayerShootingControls>()!;
        Assert.True(ui.Tap("Stomp"));
        // Late enough for the clip to have landed the hit, and early enough that the ring, kept
        // 1.5 seconds, is still there.
        engine.StepSeconds(0.9f);

        var ring = Assert.Single(engine.ActiveScene.AllObjects, o => o.IsAlive && o.Name == "StompRing");
        var marker = robot.Transform.GetChild(PlayerShootingControls.GroundMarkerChild).Position;
        // Height is left out because the ring is raised above the ground. The half-unit margin
        // allows for the marker, a child of the robot, having moved since the hit.
        Assert.True(Vector2.Distance(new Vector2(marker.X, marker.Z), new Vector2(ring.Transform.Position.X, ring.Transform.Position.Z)) < 0.5f);
        Assert.True(controls.stompNewAudio!.isPlaying);
        Assert.True(controls.stomp);
    }
}

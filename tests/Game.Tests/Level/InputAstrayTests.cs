using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Game.Tests.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Ads;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Level;

/// <summary>
/// The real GamePlay scene played with the mouse, the keys and the pad the way a player would: one press is one press,
/// a tap quicker than a frame still lands, and the panels over the level take every press.
/// </summary>
public class InputAstrayTests
{
    private static (Engine engine, MemoryStore store, PlayerHands hands) Level(int level, bool ads = false)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        // Most cases look at the game's own panels; the interstitial that a pause asks for has its own case.
        store.SetInt(ProgressKeys.RemoveAds, ads ? 0 : 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        var hands = new PlayerHands(engine);
        hands.Seconds(0.5f);
        return (engine, store, hands);
    }

    private static GameManager Gm(Engine engine) => engine.FindObjectOfType<GameManager>()!;

    /// <summary>
    /// How many muzzle flashes of the player's guns light up while <paramref name="act"/> runs and in the few frames
    /// after it: one per gun per volley. Flashes outlive the bullets (which may end in their first frame), and a flash
    /// taken again from its pool counts again.
    /// </summary>
    private static int FlashesDuring(PlayerHands hands, Action act)
    {
        var engine = hands.Engine;
        var lit = Flashes(engine).ToHashSet();
        int count = 0;
        // Looked at first in every frame.
        Action watch = () =>
        {
            var now = Flashes(engine).ToHashSet();
            count += now.Count(f => !lit.Contains(f));
            lit = now;
        };
        engine.AddInputStep(InputStage.ReadDevice, watch);
        try
        {
            act();
            hands.Frames(5);
        }
        finally
        {
            engine.RemoveInputStep(watch);
        }
        return count;
    }

    private static IEnumerable<GameObject> Flashes(Engine engine) =>
        engine.ActiveScene.AllObjects.Where(o => o.IsAlive && o.ActiveInHierarchy && o.Name == "MuzzleFlash");

    private static List<string> PressableButtons(PlayerHands hands)
    {
        var buttons = new List<string>();
        hands.UI.GetVisibleButtons(buttons);
        // A banner ad sits over every panel at its corner, and a player can press it.
        buttons.RemoveAll(b => b.StartsWith("AdBanner", StringComparison.Ordinal));
        return buttons;
    }

    [Theory]
    [InlineData("robot", 3, 2)]
    [InlineData("robot", 0, 2)]
    // The car's fire button fires both roof guns when pressed and again when let go.
    [InlineData("car", 3, 4)]
    [InlineData("car", 0, 4)]
    public void MouseClick_OnFire_FiresOneVolley(string form, int heldFrames, int flashes)
    {
        var (engine, _, hands) = Level(1);
        if (form == "car")
        {
            hands.Click("ToCar");
            hands.Seconds(3.5f);
            Assert.Same(Gm(engine).carPlayer, Gm(engine).activePlayer);
        }

        Assert.Equal(flashes, FlashesDuring(hands, () => hands.Click("Fire", heldFrames)));
    }

    [Fact]
    public void QuickKeyTaps_ShorterThanAFrame_EachFireAVolley()
    {
        var (_, _, hands) = Level(1);
        int fired = FlashesDuring(hands, () =>
        {
            for (int i = 0; i < 4; i++)
            {
                hands.Tap(Key.Space, heldFrames: 0);
                hands.Frames(20);
            }
        });
        Assert.Equal(4 * 2, fired);
    }

    [Fact]
    public void QuickClick_OnTheConsentScreen_Agrees()
    {
        var world = new FlowWorld().Start(GameScenes.Consent);
        var hands = new PlayerHands(world.Engine);
        hands.Click("Yes", heldFrames: 0);
        world.RunUntil(GameScenes.Splash, maxSeconds: 2);
    }

    [Fact]
    public void LossPanel_TakesEveryPointerKeyAndPadPress_AndStaysFrozen()
    {
        var (engine, _, hands) = Level(1);
        var gm = Gm(engine);
        var robot = gm.activePlayer;
        gm.ReducePlayerHealth(1000f);
        hands.Seconds(GameManager.LoseDelayTime + 0.5f);
        Assert.True(engine.ActiveScene.Find("LoseDialouge")!.ActiveInHierarchy);

        Assert.Equal(["Restart", "Menu"], PressableButtons(hands));

        int fired = FlashesDuring(hands, () =>
        {
            foreach (var key in new[] { Key.D1, Key.D2, Key.D3, Key.Space, Key.Escape, Key.Escape, Key.Z, Key.F })
            {
                hands.Tap(key);
                hands.Tap(key, heldFrames: 3);
            }
            foreach (var pad in new[] { GamepadButton.North, GamepadButton.East, GamepadButton.South, GamepadButton.Start, GamepadButton.Start })
            {
                hands.Device.SetGamepadButton(pad, true);
                hands.Frames(2);
                hands.Device.SetGamepadButton(pad, false);
                hands.Frames(2);
            }
            foreach (var name in new[] { "Fire", "Attack", "ToBeast", "ToCar", "ToRobot", "Pause" })
            {
                Assert.False(hands.UI.Tap(name), $"'{name}' should not be pressable under the loss panel");
                if (engine.ActiveScene.Find(name) is { ActiveInHierarchy: true })
                {
                    hands.Click(name);
                }
            }
        });
        hands.Seconds(4f);

        Assert.Equal(0, fired);
        Assert.Same(robot, gm.activePlayer);
        Assert.False(engine.ActiveScene.Find("PauseDialouge")!.ActiveInHierarchy);
        Assert.Equal(0f, engine.Time.timeScale);
    }

    [Fact]
    public void PausePanel_TakesThePressesMeantForTheLevel()
    {
        var (engine, _, hands) = Level(1);
        var gm = Gm(engine);
        var robot = gm.activePlayer;
        hands.Tap(Key.Escape);
        Assert.Equal(0f, engine.Time.timeScale);
        var buttons = PressableButtons(hands);
        Assert.Contains("Resume", buttons);
        Assert.DoesNotContain(buttons, b => b is "Pause" or "Fire" or "FireMissile" or "ToBeast" or "ToCar" or "ToRobot" or "Whack");

        var fireAt = hands.UI.ScreenCentre(engine.ActiveScene.Find("Fire")!)!.Value;
        int fired = FlashesDuring(hands, () =>
        {
            // (Space and Enter press the panel's focused button here, as on every menu.)
            hands.ClickAt(fireAt);
            hands.Tap(Key.D1);
            hands.Tap(Key.F);
            Assert.False(hands.UI.Tap("Fire"));
        });
        Assert.Equal(0, fired);

        hands.Tap(Key.Escape);
        Assert.Equal(1f, engine.Time.timeScale);
        hands.Seconds(3f);
        Assert.Same(robot, gm.activePlayer);
    }

    [Fact]
    public void Interstitial_OverThePausePanel_TakesEveryPressUntilClosed()
    {
        var (engine, _, hands) = Level(1, ads: true);
        // Time for the interstitial to load.
        hands.Seconds(3f);
        hands.Click("Pause");
        hands.Frames(5);
        Assert.NotNull(AdNetworks.Of(engine).Screen.FullScreen);

        hands.Tap(Key.Escape);
        hands.Click("Resume");
        Assert.Equal(0f, engine.Time.timeScale);
        Assert.DoesNotContain("Resume", PressableButtons(hands));

        for (int i = 0; i < 60 * 10 && hands.UI.FindPressable(AdOverlay.CloseButtonName) is null; i++)
        {
            hands.Frames(1);
        }
        hands.Click(AdOverlay.CloseButtonName);
        hands.Click("Resume");
        Assert.Equal(1f, engine.Time.timeScale);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(18, 19)]
    public void NextLevel_ClickedTwice_MovesOnOneLevel(int level, int next)
    {
        var (engine, store, hands) = Level(level);
        UIManager.instance!.GameOverUI(true);
        hands.Frames(1);

        var at = hands.Where("NextLevel");
        var nextButton = hands.UI.FindPressable("NextLevel")!.GetComponent<Button>()!;
        var first = engine.ActiveScene;
        hands.Device.MousePosition = at;
        hands.Device.SetMouseButton(MouseButton.Left, true);
        hands.Frames(1);
        hands.Device.SetMouseButton(MouseButton.Left, false);
        hands.Frames(1);
        // The load has begun and the level is still on screen: the loading panel covers the result at once, so the
        // second click of the double click, and every name, land on it.
        Assert.Same(first, engine.ActiveScene);
        Assert.Equal(new List<string>(), PressableButtons(hands));
        Assert.False(hands.UI.Tap("NextLevel"));
        hands.Device.SetMouseButton(MouseButton.Left, true);
        hands.Frames(1);
        Assert.False(nextButton.IsPressed);
        hands.Device.SetMouseButton(MouseButton.Left, false);

        for (int i = 0; i < 600 && engine.ActiveScene == first; i++)
        {
            hands.Frames(1);
        }
        Assert.NotSame(first, engine.ActiveScene);
        Assert.Equal(GameScenes.GamePlay, engine.ActiveScene.Name);
        hands.Frames(5);
        Assert.Equal(next, store.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(1f, engine.Time.timeScale);
    }

    [Fact]
    public void HeldButton_PressedAgain_TakesNoSecondPointer()
    {
        var (engine, _, hands) = Level(1);
        for (int i = 0; i < UISystem.MaxPointers + 4; i++)
        {
            Assert.True(hands.UI.Press("Fire"));
            hands.Frames(1);
        }
        // Every later touch still lands: here a real click on the pause button.
        hands.Click("Pause");
        Assert.Equal(0f, engine.Time.timeScale);
        hands.Click("Resume");

        Assert.True(hands.UI.Release("Fire"));
        Assert.False(hands.UI.Release("Fire"));
        Assert.False(engine.ActiveScene.Find("Fire")!.GetComponent<Button>()!.IsPressed);
    }
}

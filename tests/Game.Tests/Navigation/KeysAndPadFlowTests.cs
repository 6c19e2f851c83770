/*
 * Plays one long route with a single input device: consent, story, main menu, settings, level
 * selection, a level, its pause panel and the main menu again. Driver turns each move into a key
 * or a pad button on a shared DeviceState, and the test reads the focused object's name to know
 * where it stands. Changes that take time are awaited with RunUntil before the next move, since a
 * press sent too early would reach the wrong screen. The steps depend on one another, so the order
 * of the moves must match the focus order of each screen.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Game.Settings;
using Ironshift.Game.Tests.Menus;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Navigation;

/// <summary>
/// The whole way from the consent screen into a level and back to the menu, once by the keyboard alone and once by
/// the pad alone, through the real scenes: no pointer and no pressing by name.
/// </summary>
public class KeysAndPadFlowTests
{
    /// <summary>The moves of one device: the keyboard's or the pad's.</summary>
    private sealed class Driver(FlowWorld world, DeviceState device, bool pad)
    {
        /// <summary>
        /// Holds the control for 0.07 s and then leaves it up for 0.07 s, so that frames see both
        /// the press and the release and the next call counts as a new press.
        /// </summary>
        public void Press(Key key, GamepadButton button)
        {
            if (pad)
            {
                device.SetGamepadButton(button, true);
            }
            else
            {
                device.SetKey(key, true);
            }
            world.Run(0.07);
            device.Clear();
            world.Run(0.07);
        }

        public void Up() => Press(Key.Up, GamepadButton.DPadUp);
        public void Down() => Press(Key.Down, GamepadButton.DPadDown);
        public void Left() => Press(Key.Left, GamepadButton.DPadLeft);
        public void Right() => Press(Key.Right, GamepadButton.DPadRight);
        public void Accept() => Press(Key.Enter, GamepadButton.South);
        /// <summary>
        /// Back and Pause are the same key on the keyboard but two buttons on the pad, so a test
        /// must call the one that suits the screen.
        /// </summary>
        public void Back() => Press(Key.Escape, GamepadButton.East);
        public void Pause() => Press(Key.Escape, GamepadButton.Start);
    }

    private static string? Focus(FlowWorld world) => FocusNavigator.Of(world.Engine)?.Focused?.Name;

    /// <summary>
    /// The condition is tested before each step, so nothing runs when it already holds, and once
    /// more at the end to count the last step. It is called repeatedly and must therefore have no
    /// side effects.
    /// </summary>
    private static void RunUntil(FlowWorld world, Func<bool> done, double maxSeconds, string what)
    {
        for (double t = 0; t < maxSeconds && !done(); t += FlowWorld.Dt)
        {
            world.Engine.Step(FlowWorld.Dt);
        }
        Assert.True(done(), $"{what} did not happen within {maxSeconds} s (scene {world.Scene}, focus {Focus(world)})");
    }

    private static void CloseAdIfShown(FlowWorld world, Driver go)
    {
        // Either name ends the wait, because the pause panel may come up with or without an
        // advertisement over it. Both cases leave the focus on Resume when this method returns.
        RunUntil(world, () => Focus(world) is "CloseAd" or "Resume", 10, "the pause panel or its advertisement's close button");
        if (Focus(world) == "CloseAd")
        {
            go.Back();
            RunUntil(world, () => Focus(world) == "Resume", 2, "the pause panel after the advertisement");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromConsentToALevelAndBack_ByOneDeviceAlone(bool pad)
    {
        var store = new MemoryStore();
        // The tutorial's clips have been watched once, so they may be skipped.
        store.SetInt(ProgressKeys.Skip, 1);
        var world = new FlowWorld(store);
        var device = new DeviceState { IsGamepadAvailable = pad };
        // The device is installed before the first scene starts, so the whole route reads its
        // input from it.
        InputSystem.Of(world.Engine).Device = device;
        var go = new Driver(world, device, pad);
        world.Start(GameScenes.Consent);
        world.Run(0.1);

        Assert.Equal("PrivacyPolicy", Focus(world));
        go.Down();
        Assert.Equal("No", Focus(world));
        go.Right();
        Assert.Equal("Yes", Focus(world));
        go.Accept();
        // Waits for the focus as well as the scene, because Back is of use only once the skip
        // button can take it.
        RunUntil(world, () => world.Scene == GameScenes.Story && Focus(world) == "skip", 20, "the story");
        go.Back();
        world.RunUntil(GameScenes.MainMenu, 5);
        world.Run(0.2);

        Assert.Equal(nameof(Ironshift.Game.Menus.MainMenu.PlayButton), Focus(world));
        go.Down();
        Assert.Equal(nameof(Ironshift.Game.Menus.MainMenu.ShowNextPanel), Focus(world));
        go.Down();
        Assert.Equal(SettingsPanel.OpenButton, Focus(world));
        go.Accept();
        Assert.True(world.Shown(SettingsPanel.DialogName));
        Assert.Equal("MasterVolume", Focus(world));
        // On a volume option Left changes the value instead of moving the focus; one step is
        // expected to leave 0.9.
        go.Left();
        Assert.Equal(0.9f, PlayerSettings.Of(world.Engine).Current.MasterVolume, 3);
        go.Back();
        Assert.False(world.Shown(SettingsPanel.DialogName));
        Assert.Equal(SettingsPanel.OpenButton, Focus(world));
        // Two moves retrace the way down, from the settings button through ShowNextPanel to
        // PlayButton.
        go.Up();
        go.Up();
        go.Accept();
        RunUntil(world, () => world.Scene == GameScenes.LevelSelection && Focus(world) == "Level1", 10, "the level selection");
        go.Accept();
        world.RunUntil(GameScenes.GamePlay, 10);

        // Level 0: its clips skip at once; its story types, then its OK starts the level.
        RunUntil(world, () => Focus(world) == "skip", 5, "the clips' skip button");
        go.Back();
        // The long limit leaves time for the story text to type itself out before its button takes
        // the focus.
        RunUntil(world, () => Focus(world) == "DisableInitialStory", 60, "the story's OK button");
        go.Accept();
        Assert.True(world.Shown("PlayerControls"));
        // With no button focused, the device's controls go to play rather than to a menu.
        Assert.Null(Focus(world));
        Assert.Equal(1f, world.Engine.Time.timeScale);

        // Esc pauses; on the pad it is Start, as East changes form in play. The pause's advertisement closes with Esc or East.
        go.Pause();
        Assert.True(world.Shown("PauseDialouge"));
        CloseAdIfShown(world, go);
        Assert.Equal("Resume", Focus(world));
        go.Back();
        Assert.False(world.Shown("PauseDialouge"));
        go.Pause();
        CloseAdIfShown(world, go);
        // Three moves down lead from Resume to Menu, so adding or removing a pause button between
        // them changes this count.
        go.Down();
        go.Down();
        go.Down();
        Assert.Equal("Menu", Focus(world));
        go.Accept();
        world.RunUntil(GameScenes.MainMenu, 10);
        // The device used last must still be the one that drove the route; a stray pointer or key
        // event would change it.
        Assert.Equal(pad ? InputDevice.Gamepad : InputDevice.Keyboard, FocusNavigator.Of(world.Engine)!.LastDevice);
    }
}

/*
 * Drives the settings screen as a player would and checks that a change reaches the display, the
 * audio, the UI and the settings file. Menu tests run in a FlowWorld whose PlayerSettings are
 * installed on a temp file before the main menu starts, then tap controls by name. Level tests use
 * an engine built by Level, with a silent audio output and a headless display that the test can
 * inspect or take focus from. Effects that depend on frames are read only after the world or
 * engine has been stepped.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Game.Settings;
using Ironshift.Game.Tests.Menus;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Services;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironshift-screen-").FullName;

    private string FilePath => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Install comes before Start so that the menu is built with settings already bound to this
    /// test's file.
    /// </summary>
    private FlowWorld MainMenuWithSettingsFile()
    {
        var world = new FlowWorld();
        PlayerSettings.Install(world.Engine, FilePath);
        world.Start(GameScenes.MainMenu);
        return world;
    }

    /// <summary>
    /// Each row holds an option's button name, a reader for its setting, and the value expected
    /// after a single tap from the defaults. Changing a default or the order of an option's choices
    /// therefore changes the expected value here: the frame cap steps from 60 to 120, for example.
    /// </summary>
    public static TheoryData<string, Func<GameSettings, object>, object> Options => new()
    {
        { SettingsScreen.WindowModeOption, s => s.WindowMode, WindowMode.Borderless },
        { SettingsScreen.ResolutionOption, s => s.Size, new DisplaySize(1280, 800) },
        { SettingsScreen.VSyncOption, s => s.VSync, false },
        { SettingsScreen.FrameCapOption, s => s.FrameCap, 120 },
        { SettingsScreen.UiScaleOption, s => s.UiScale, 1.1f },
        { SettingsScreen.CameraShakeOption, s => s.CameraShake, false },
        { SettingsScreen.TouchControlsOption, s => s.TouchControls, TouchControlsMode.Show },
        { SettingsScreen.PauseOnFocusLossOption, s => s.PauseOnFocusLoss, false },
        { SettingsScreen.MuteOnFocusLossOption, s => s.MuteOnFocusLoss, false },
    };

    [Fact]
    public void SettingsScreen_EveryButtonItShows_CallsSomething()
    {
        var world = MainMenuWithSettingsFile();
        world.Tap(SettingsPanel.OpenButton);
        var shown = new List<string>();
        world.UI.GetVisibleButtons(shown);
        // A known option must be in the list, otherwise an empty screen would pass the loop below
        // without checking anything.
        Assert.Contains(SettingsScreen.FrameCapOption, shown);
        foreach (string name in shown)
        {
            var button = world.UI.FindPressable(name)!.GetComponent<Button>();
            // Names come from what can be pressed, and a pressable object need not carry a Button
            // component. Those without one have no click events to count.
            if (button is null)
            {
                continue;
            }
            int calls = button.onClick.BindingCount + button.onPress.BindingCount + button.onRelease.BindingCount;
            Assert.True(calls > 0, $"the settings screen shows '{name}', which calls nothing");
        }
    }

    /// <summary>
    /// One tap is followed through four places: the live settings, the label on the button, the
    /// file, and a second engine that reads that file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Options))]
    public void MainMenu_TappingAnOption_StepsItSavesItAndANewRunReadsIt(string option, Func<GameSettings, object> read, object expected)
    {
        var world = MainMenuWithSettingsFile();
        world.Tap(SettingsPanel.OpenButton);
        Assert.True(world.Shown(SettingsPanel.DialogName));
        world.Tap(option);

        var settings = PlayerSettings.Of(world.Engine);
        Assert.Equal(expected, read(settings.Current));
        var text = world.Engine.ActiveScene.Find(option)!.GetComponentInChildren<Text>()!;
        // The label is compared with ValueText for the new settings, so a button that keeps
        // showing the old value fails.
        Assert.Equal(SettingsScreen.ValueText(option, settings.Current), text.text);
        Assert.Equal(expected, read(SettingsFile.Load(FilePath, new Log())));

        // A second world on the same path plays the part of the next run: it shares nothing with
        // the first but the file.
        var next = new FlowWorld();
        Assert.Equal(expected, read(PlayerSettings.Install(next.Engine, FilePath).Current));
        world.Tap(SettingsPanel.CloseButton);
        Assert.False(world.Shown(SettingsPanel.DialogName));
    }

    [Fact]
    public void MainMenu_OptionsReachTheWindowTheUiAndTheCamera()
    {
        var world = MainMenuWithSettingsFile();
        var display = (HeadlessDisplay)world.Engine.Services.Display;
        world.Tap(SettingsPanel.OpenButton);
        world.Tap(SettingsScreen.WindowModeOption);
        world.Tap(SettingsScreen.WindowModeOption);
        world.Tap(SettingsScreen.FrameCapOption);
        world.Tap(SettingsScreen.VSyncOption);
        // Two taps take the mode from Windowed through Borderless to Fullscreen, one takes the cap
        // from 60 to 120 and one turns VSync off. The size was not touched and stays at 1280x720.
        Assert.Equal(new DisplayRequest(WindowMode.Fullscreen, new DisplaySize(1280, 720), false, 120), display.Current);
        world.Tap(SettingsScreen.UiScaleOption);
        Assert.Equal(1.1f, UISystem.UiScaleOf(world.Engine));
        // The menu lays out on a smaller canvas at the larger scale: the home screen's buttons stay on it.
        Assert.True(world.Pressable("CloseSettings"));

        world.Tap(SettingsScreen.CameraShakeOption);
        // The timer starts negative so that any shake that got through would show: with the option
        // off, ShakeCamera has to leave it below zero.
        var shake = world.Engine.ActiveScene.CreateObject("Cam").AddComponent<ShakeObject>(s => s.shakeTimer = -1f);
        shake.ShakeCamera(2f, 0.5f);
        Assert.True(shake.shakeTimer < 0f);
    }

    [Fact]
    public void Sliders_AreHeardAtOnce_AndArrowKeysStepThem()
    {
        var world = MainMenuWithSettingsFile();
        var output = (SilentAudioOutput)AudioSystem.Of(world.Engine).Output;
        world.Tap(SettingsPanel.OpenButton);
        float before = output.VolumeOf(MenuContent.MenuMusic);
        Assert.True(before > 0f);

        // A tap lands in the middle of the slider.
        world.Tap("MusicVolume");
        Assert.Equal(0.5f, PlayerSettings.Of(world.Engine).Current.MusicVolume, 3);
        world.Run(0.05);
        // Dividing by 0.8, the music volume in force before the tap, leaves the track's own level,
        // and multiplying by 0.5 gives the level expected now. A changed default music volume must
        // be changed here too.
        Assert.Equal(before / 0.8f * 0.5f, output.VolumeOf(MenuContent.MenuMusic), 3);

        world.Tap("MasterVolume");
        Assert.Equal(0.5f, output.MasterVolume, 3);
        IFocusAdjustable master = world.Engine.ActiveScene.Find("MasterVolume")!.GetComponent<Slider>()!;
        // Each Adjust(-1) takes off a tenth, so 0.5 goes to 0.4 and then 0.3. Output, label and
        // file must all follow.
        master.Adjust(-1);
        master.Adjust(-1);
        Assert.Equal(0.3f, output.MasterVolume, 3);
        Assert.Equal("30%", world.Engine.ActiveScene.Find("MasterVolumeValue")!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(0.3f, SettingsFile.Load(FilePath, new Log()).MasterVolume, 3);
    }

    [Fact]
    public void CommandLineOverrides_HoldForTheRunButAreNotSaved()
    {
        var world = new FlowWorld();
        // The last argument lays the overrides over what was loaded. They show in Current, but the
        // file must keep the player's own values.
        var settings = PlayerSettings.Install(world.Engine, FilePath, s => s with { Width = 1024, Height = 768, FrameCap = 0 });
        Assert.Equal((1024, 768, 0), (settings.Current.Width, settings.Current.Height, settings.Current.FrameCap));
        settings.Change(s => s with { EffectsVolume = 0.25f });
        var saved = SettingsFile.Load(FilePath, new Log());
        // Changing the effects volume writes the file while the overrides are active. It must hold
        // 1280x720 and a cap of 60, not 1024x768 and 0, along with the new 0.25.
        Assert.Equal((1280, 720, 60, 0.25f), (saved.Width, saved.Height, saved.FrameCap, saved.EffectsVolume));
        Assert.Equal(1024, settings.Current.Width);
    }

    [Fact]
    public void F11AndAltEnter_ToggleFullScreen_AndAWindowLargerThanTheMonitorIsClamped()
    {
        var world = MainMenuWithSettingsFile();
        var display = (HeadlessDisplay)world.Engine.Services.Display;
        var input = InputSystem.Of(world.Engine);
        // Keys are held over a run and then released, so the next shortcut arrives as a new press.
        // Alt goes down before Enter so that Enter is seen with Alt held.
        input.PressKey(Key.F11);
        world.Run(0.05);
        input.ReleaseKey(Key.F11);
        world.Run(0.05);
        Assert.Equal(WindowMode.Borderless, display.Current.Mode);

        input.PressKey(Key.LeftAlt);
        input.PressKey(Key.Enter);
        world.Run(0.05);
        input.ReleaseKey(Key.Enter);
        input.ReleaseKey(Key.LeftAlt);
        world.Run(0.05);
        Assert.Equal(WindowMode.Windowed, display.Current.Mode);
        Assert.Equal(WindowMode.Windowed, SettingsFile.Load(FilePath, new Log()).WindowMode);

        PlayerSettings.Of(world.Engine).Change(s => s with { Width = 4000, Height = 3000 });
        // The display is compared with its own monitor size, so the test holds whatever size the
        // headless monitor reports.
        Assert.Equal(display.MonitorSize, display.Current.Size);
    }

    /// <summary>
    /// Builds a running level without the menu. The level number goes into the store, and audio and
    /// display are put in place, before the scene loads, so the level starts with them. The fixed
    /// seed keeps random choices the same between runs, and one second is stepped before the caller
    /// looks at anything.
    /// </summary>
    private static (Engine engine, SilentAudioOutput audio, HeadlessDisplay display) Level(int level)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, level);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        var audio = new SilentAudioOutput();
        engine.AddGlobalSystem(new AudioSystem(audio));
        var display = new HeadlessDisplay();
        engine.Services.Display = display;
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(1f);
        return (engine, audio, display);
    }

    [Fact]
    public void FocusLoss_PausesAndMutesTheLevel_AndComingBackUnmutesOnly()
    {
        var (engine, audio, display) = Level(1);
        display.Focused = false;
        engine.StepFrames(2);
        Assert.True(engine.ActiveScene.Find("PauseDialouge")!.ActiveInHierarchy);
        Assert.Equal(0f, engine.Time.timeScale);
        Assert.Equal(0f, audio.MasterVolume);

        display.Focused = true;
        engine.StepFrames(2);
        // Sound returns with focus, but the pause dialog stays open until the player closes it.
        Assert.Equal(1f, audio.MasterVolume);
        Assert.True(engine.ActiveScene.Find("PauseDialouge")!.ActiveInHierarchy);
    }

    [Fact]
    public void FocusLoss_WithBothOptionsOff_LeavesTheLevelRunning()
    {
        var (engine, audio, display) = Level(1);
        // Both options go off before focus is lost, so dialog, time scale and volume must all keep
        // their running values.
        PlayerSettings.Of(engine).Change(s => s with { PauseOnFocusLoss = false, MuteOnFocusLoss = false });
        display.Focused = false;
        engine.StepFrames(2);
        Assert.False(engine.ActiveScene.Find("PauseDialouge")!.ActiveInHierarchy);
        Assert.Equal(1f, engine.Time.timeScale);
        Assert.Equal(1f, audio.MasterVolume);
    }

    [Fact]
    public void TouchControls_AutoHideOnAKeyAndShowOnAClick_ShowAndHideHold()
    {
        var (engine, _, _) = Level(1);
        var device = new DeviceState();
        InputSystem.Of(engine).Device = device;
        var group = engine.ActiveScene.Find("PlayerControls")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);
        // Under the default mode a key press hides the controls by taking the group's alpha from 1
        // to 0.
        device.SetKey(Key.W, true);
        engine.StepFrames(2);
        device.SetKey(Key.W, false);
        engine.StepFrames(1);
        Assert.Equal(0f, group.alpha);
        // The hidden fire button still takes the click that brings the controls back.
        device.MousePosition = new System.Numerics.Vector2(1165f, 605f);
        device.SetMouseButton(MouseButton.Left, true);
        engine.StepFrames(1);
        device.SetMouseButton(MouseButton.Left, false);
        engine.StepFrames(1);
        Assert.Equal(1f, group.alpha);

        PlayerSettings.Of(engine).Change(s => s with { TouchControls = TouchControlsMode.Hide });
        engine.StepFrames(1);
        Assert.Equal(0f, group.alpha);
        PlayerSettings.Of(engine).Change(s => s with { TouchControls = TouchControlsMode.Show });
        // The same key that hid the controls earlier must now leave them visible, because Show
        // overrides the automatic choice.
        device.SetKey(Key.W, true);
        engine.StepFrames(2);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void PausePanel_OpensSettingsOverIt_AndBackReturnsToIt()
    {
        var (engine, _, _) = Level(1);
        var ui = UISystem.Of(engine.ActiveScene);
        Assert.True(ui.Tap("Pause"));
        engine.StepFrames(1);
        Assert.True(ui.Tap(SettingsPanel.OpenButton));
        engine.StepFrames(1);
        Assert.True(engine.ActiveScene.Find(SettingsPanel.DialogName)!.ActiveInHierarchy);
        // The level is paused here, so this also shows that options respond while the time scale
        // is 0.
        Assert.True(ui.Tap(SettingsScreen.FrameCapOption));
        Assert.Equal(120, PlayerSettings.Of(engine).Current.FrameCap);
        Assert.True(ui.Tap(SettingsPanel.CloseButton));
        engine.StepFrames(1);
        Assert.False(engine.ActiveScene.Find(SettingsPanel.DialogName)!.ActiveInHierarchy);
        Assert.True(engine.ActiveScene.Find("PauseDialouge")!.ActiveInHierarchy);
        // Closing the settings must uncover the pause dialog without resuming the level.
        Assert.Equal(0f, engine.Time.timeScale);
    }
}

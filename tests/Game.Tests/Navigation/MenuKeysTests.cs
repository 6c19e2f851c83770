/*
 * Drives the menus with simulated keys and clicks and checks the focus, the visible panels and the
 * settings that result. The tests share a pattern: start a scene in _world, let it run briefly so
 * the focus settles, send input through _device, then assert. xUnit makes a new instance for each
 * test, so the world and the device are never carried over. The last test takes another path and
 * runs the whole program headless from a script, reading its JSON reports.
 */
using System.Numerics;
using System.Text.Json;
using Ironshift.App;
using Ironshift.Game.Scenes;
using Ironshift.Game.Settings;
using Ironshift.Game.Tests.App;
using Ironshift.Game.Tests.Menus;
using Ironshift.Platform.Input;
using Ironshift.Platform.Services;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Navigation;

/// <summary>Keys on the menus' own screens and dialogs: what Esc closes, what it never does, Tab, the options' arrows.</summary>
public class MenuKeysTests
{
    private readonly FlowWorld _world = new();
    private readonly DeviceState _device = new();

    /// <summary>
    /// Replaces the engine's input device before any scene starts, so that what the tests set on
    /// _device is what the menus read.
    /// </summary>
    public MenuKeysTests() => InputSystem.Of(_world.Engine).Device = _device;

    private string? Focus => FocusNavigator.Of(_world.Engine)?.Focused?.Name;

    /// <summary>
    /// Held keys are set first but no frame runs in between, so modifier and key go down together.
    /// Clear then releases them all, and the second run lets the menus see the release. Because
    /// this method hides the enum's name in expressions, callers write Platform.Input.Key.
    /// </summary>
    private void Key(Key key, params Key[] held)
    {
        foreach (var h in held)
        {
            _device.SetKey(h, true);
        }
        _device.SetKey(key, true);
        _world.Run(0.07);
        _device.Clear();
        _world.Run(0.07);
    }

    private FlowWorld MainMenu()
    {
        _world.Start(GameScenes.MainMenu);
        _world.Run(0.1);
        return _world;
    }

    [Fact]
    public void Escape_OnTheHomeScreen_NeverQuits_AndClosesEachDialog()
    {
        MainMenu();
        Key(Platform.Input.Key.Escape);
        Assert.False(_world.Engine.Services.QuitRequested);
        Assert.True(_world.Shown("HomeScreen"));

        foreach (var (opener, dialog) in new[] { ("Reset", "ResetDialog"), (MainMenuScene.QuitButton, MainMenuScene.QuitDialogName), (SettingsPanel.OpenButton, SettingsPanel.DialogName) })
        {
            // The focus is set directly so that the test does not depend on where the opener
            // stands in the focus order; Focus returning true shows the button could take it.
            Assert.True(FocusNavigator.Of(_world.Engine)!.Focus(_world.Engine.ActiveScene.Find(opener)!));
            Key(Platform.Input.Key.Enter);
            Assert.True(_world.Shown(dialog), dialog);
            // The safe answer has the focus: Enter on it keeps everything.
            Assert.Equal(dialog == SettingsPanel.DialogName ? "MasterVolume" : "No", Focus);
            Key(Platform.Input.Key.Escape);
            Assert.False(_world.Shown(dialog), dialog);
            // Closing a dialog must give the focus back to its opener, or a keyboard player would
            // lose their place.
            Assert.Equal(opener, Focus);
        }
        // Checked again after the loop, since Esc was also pressed inside the quit dialog.
        Assert.False(_world.Engine.Services.QuitRequested);
    }

    [Fact]
    public void Escape_LeavesHowToPlay_AndTheLevelSelection()
    {
        MainMenu();
        FocusNavigator.Of(_world.Engine)!.Focus(_world.Engine.ActiveScene.Find("ShowNextPanel")!);
        Key(Platform.Input.Key.Space);
        // The how-to-play screen does not open at once, so the test lets 7.5 s pass before looking
        // for it.
        _world.Run(7.5);
        Assert.True(_world.Shown("HowToPlayScreen"));
        Assert.Equal("PlayButton", Focus);
        Key(Platform.Input.Key.Escape);
        Assert.True(_world.Shown("HomeScreen"));
        Assert.False(_world.Shown("HowToPlayScreen"));

        _world.Start(GameScenes.LevelSelection);
        _world.Run(0.1);
        Key(Platform.Input.Key.Escape);
        _world.RunUntil(GameScenes.MainMenu, 5);
    }

    [Fact]
    public void Tab_WalksEveryButtonAndWraps_ShiftTabWalksBack()
    {
        MainMenu();
        var seen = new List<string?>();
        // Nine rounds cover the eight buttons and the wrap to the first. The focus is noted before
        // each Tab, so after the loop it stands one past the last name noted, on ShowNextPanel.
        for (int i = 0; i < 9; i++)
        {
            seen.Add(Focus);
            Key(Platform.Input.Key.Tab);
        }
        Assert.Equal(["PlayButton", "ShowNextPanel", "Settings", "MoreGamesButton", "RateUsButton", "RemoveAdsButton", "Reset", "Quit", "PlayButton"], seen);
        // The first step back goes from ShowNextPanel to PlayButton, the second wraps from there
        // to Quit.
        Key(Platform.Input.Key.Tab, Platform.Input.Key.LeftShift);
        Assert.Equal("PlayButton", Focus);
        Key(Platform.Input.Key.Tab, Platform.Input.Key.LeftShift);
        Assert.Equal("Quit", Focus);
    }

    [Fact]
    public void Settings_ArrowsStepTheFocusedOption_AndAltEnterDoesNotPress()
    {
        MainMenu();
        var settings = PlayerSettings.Of(_world.Engine);
        FocusNavigator.Of(_world.Engine)!.Focus(_world.Engine.ActiveScene.Find(SettingsPanel.OpenButton)!);
        Key(Platform.Input.Key.Enter);
        // The dialog opens with MasterVolume focused, and three moves down reach the window mode.
        for (int i = 0; i < 3; i++)
        {
            Key(Platform.Input.Key.Down);
        }
        Assert.Equal(SettingsScreen.WindowModeOption, Focus);
        Key(Platform.Input.Key.Right);
        Assert.Equal(WindowMode.Borderless, settings.Current.WindowMode);
        // Two steps left from Borderless arrive at Fullscreen, the state the Alt+Enter check needs
        // to start from.
        Key(Platform.Input.Key.Left);
        Key(Platform.Input.Key.Left);
        Assert.Equal(WindowMode.Fullscreen, settings.Current.WindowMode);
        // Alt+Enter is the full-screen switch, not a press of the focused option.
        Key(Platform.Input.Key.Enter, Platform.Input.Key.LeftAlt);
        Assert.Equal(WindowMode.Windowed, settings.Current.WindowMode);
        // Enter alone does press the option and steps it to Borderless, which shows that the focus
        // was still on it after Alt+Enter.
        Key(Platform.Input.Key.Enter);
        Assert.Equal(WindowMode.Borderless, settings.Current.WindowMode);
    }

    [Fact]
    public void Story_AClickAnywhereSkips_ButAClickOnNothingElseDoesNothingWithoutASkip()
    {
        _world.Start(GameScenes.Story);
        _world.Run(0.5);
        // The click has no button as its aim: in the story a press of the mouse is enough to skip
        // to the main menu.
        _device.MousePosition = new Vector2(640f, 300f);
        _device.SetMouseButton(MouseButton.Left, true);
        _world.Run(0.07);
        _device.Clear();
        _world.RunUntil(GameScenes.MainMenu, 3);
        // The home screen has no skip: a click on its backdrop presses nothing.
        _world.Run(0.2);
        _device.MousePosition = new Vector2(200f, 300f);
        _device.SetMouseButton(MouseButton.Left, true);
        _world.Run(0.07);
        _device.Clear();
        _world.Run(0.5);
        Assert.Equal(GameScenes.MainMenu, _world.Scene);
        Assert.True(_world.Shown("HomeScreen"));
        // Proves that the click was received and simply pressed nothing, rather than never
        // arriving.
        Assert.Equal(InputDevice.Pointer, FocusNavigator.Of(_world.Engine)!.LastDevice);
    }

    [Fact]
    public void Script_KeyLines_ReachTheFocus_AndTheReportNamesIt()
    {
        var dir = CommandLineTests.TempDir();
        var script = Path.Combine(dir, "keys.txt");
        // Each line starts with its time in seconds. Two Downs lead from PlayButton through
        // ShowNextPanel to Settings, which the first report names; Enter then opens the dialog
        // before the second. The run lasts 1.2 s so that the report at 1.1 s still falls inside
        // it.
        File.WriteAllText(script, "0.3 key Down\n0.5 key Down\n0.7 report\n0.8 key Enter\n1.1 report\n");
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["--headless", "--scene", "MainMenu", "--data-dir", dir, "--script", script, "--seconds", "1.2", "--report", "-"], stdout, new StringWriter()));
        // Each line of standard output is a JSON document of its own, so the text is split before
        // parsing.
        var reports = stdout.ToString().Trim().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("Settings", reports[0].GetProperty("focus").GetString());
        Assert.Equal("MasterVolume", reports[1].GetProperty("focus").GetString());
        Assert.Contains(reports[1].GetProperty("panels").EnumerateArray(), p => p.GetString() == SettingsPanel.DialogName);
    }
}

/*
 * Rebinds controls through the controls screen and follows each change to the binding table, the
 * settings file and a running level. The first test works from the main menu by keys, saves to a
 * file in a temporary directory and loads that file into a second world. The second calls
 * ControlsScreen.Bind directly to check which bindings are accepted and what else they alter. The
 * third opens the same screen over a paused level, in an engine it sets up itself. Choose and Key
 * are the steps of the first test; Tap and Press play that part in the third.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Game.Settings;
using Ironshift.Game.Tests.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Settings;

/// <summary>The controls screen played by keys alone, from the main menu's home screen to a level.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own directory, so settings saved by one test cannot reach
    /// another; Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironshift-controls-").FullName;

    private string FilePath => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private FlowWorld MainMenu()
    {
        var world = new FlowWorld();
        // Installed before the scene starts, so that the menu reads and writes its settings at
        // FilePath.
        PlayerSettings.Install(world.Engine, FilePath);
        world.Start(GameScenes.MainMenu);
        return world;
    }

    private static void Key(FlowWorld world, Key key)
    {
        var input = InputSystem.Of(world.Engine);
        // One frame with the key down and one with it up, so two calls in a row for the same key
        // count as two presses.
        input.PressKey(key);
        world.Engine.Step(FlowWorld.Dt);
        input.ReleaseKey(key);
        world.Engine.Step(FlowWorld.Dt);
    }

    /// <summary>Tabs to <paramref name="name"/> and presses Enter on it.</summary>
    private static void Choose(FlowWorld world, string name)
    {
        var nav = FocusNavigator.Of(world.Engine)!;
        // The limit of 80 Tabs stops the loop when the name can't be reached, and the assert after
        // it then reports where the focus ended. Nothing is pressed unless the focus is on the
        // wanted button.
        for (int i = 0; i < 80 && nav.Focused?.Name != name; i++)
        {
            Key(world, Platform.Input.Key.Tab);
        }
        Assert.Equal(name, nav.Focused?.Name);
        Key(world, Platform.Input.Key.Enter);
    }

    /// <summary>
    /// Takes the first Text below the named object, which for a binding cell is the name of its key
    /// or pad button.
    /// </summary>
    private static string Cell(FlowWorld world, string name) => world.Engine.ActiveScene.Find(name)!.GetComponentInChildren<Text>()!.text;

    private static string Notice(FlowWorld world) => Cell(world, ControlsPanel.NoticeName);

    [Fact]
    public void Rebinding_ByKeysAlone_IsSavedRefusesAClashAndFiresInALevel()
    {
        var world = MainMenu();
        Choose(world, SettingsPanel.OpenButton);
        Choose(world, ControlsPanel.OpenButton);
        Assert.True(world.Shown(ControlsPanel.DialogName));
        Assert.Equal("Space", Cell(world, "FireKey"));

        // Enter on a cell starts the wait for a new key; the next key pressed is taken as the
        // binding and is not treated as a menu move.
        Choose(world, "FireKey");
        Assert.True(world.Shown(ControlsPanel.WaitingName));
        Key(world, Platform.Input.Key.J);
        Assert.False(world.Shown(ControlsPanel.WaitingName));
        Assert.Equal("J", Cell(world, "FireKey"));
        var table = InputSystem.Of(world.Engine).Bindings;
        Assert.Equal([Platform.Input.Key.J], table.Find("Fire")!.Keys);
        // The croc's bullets keep to Fire's keys.
        Assert.Equal([Platform.Input.Key.J], table.Find(ControlsScreen.FireFollower)!.Keys);

        // F fires missiles: refused, and the notice says which row has it.
        Choose(world, "FireKey");
        Key(world, Platform.Input.Key.F);
        Assert.Contains("Missile", Notice(world), StringComparison.Ordinal);
        // The table is fetched again from the input system so that the check is on the bindings in
        // force after the refusal.
        Assert.Equal([Platform.Input.Key.J], InputSystem.Of(world.Engine).Bindings.Find("Fire")!.Keys);

        // Esc while waiting cancels the wait only; the screen stays.
        Choose(world, "FireKey");
        Key(world, Platform.Input.Key.Escape);
        Assert.False(world.Shown(ControlsPanel.WaitingName));
        Assert.True(world.Shown(ControlsPanel.DialogName));
        Assert.Equal("J", Cell(world, "FireKey"));

        // A pad button: the pad's Back (unbound) for Pause; North is the beast's.
        Choose(world, "PausePad");
        // A device is installed only now, because a pad button can't be sent through the key calls
        // used so far.
        InputSystem.Of(world.Engine).Device = new DeviceState();
        var pad = (DeviceState)InputSystem.Of(world.Engine).Device!;
        // North already belongs to the beast form, so it is refused for Pause: the notice names
        // the row that holds it and the cell keeps Start.
        pad.SetGamepadButton(GamepadButton.North, true);
        world.Run(0.1);
        pad.SetGamepadButton(GamepadButton.North, false);
        world.Run(0.1);
        Assert.Contains("Beast form", Notice(world), StringComparison.Ordinal);
        Assert.Equal("Start", Cell(world, "PausePad"));

        // Esc leaves the controls for the settings screen.
        Key(world, Platform.Input.Key.Escape);
        Assert.False(world.Shown(ControlsPanel.DialogName));
        Assert.True(world.Shown(SettingsPanel.DialogName));

        // The file holds the table's text; a new run reads it and J fires in a level, Space no more.
        var saved = SettingsFile.Load(FilePath, new Log());
        // The space at the end of the expected text makes J a whole entry, so a longer key name
        // starting with J would not match.
        Assert.Contains("Fire button key:J ", saved.Bindings, StringComparison.Ordinal);
        // A separate engine with its own store shares nothing with the first world except the
        // file, so J can only have come from there.
        var next = new FlowWorld();
        next.Store.SetInt(ProgressKeys.CurrentLevel, 1);
        PlayerSettings.Install(next.Engine, FilePath);
        next.Engine.LoadSceneNow(GameScenes.GamePlay);
        next.Run(1);
        var input = InputSystem.Of(next.Engine);
        input.PressKey(Platform.Input.Key.Space);
        next.Engine.Step(FlowWorld.Dt);
        Assert.False(input.GetButton("Fire"));
        // Space is released and a frame passes before J goes down, so the Fire seen next is J's
        // alone.
        input.ReleaseKey(Platform.Input.Key.Space);
        next.Engine.Step(FlowWorld.Dt);
        input.PressKey(Platform.Input.Key.J);
        next.Engine.Step(FlowWorld.Dt);
        Assert.True(input.GetButton("Fire"));
        Assert.True(input.GetButton(ControlsScreen.FireFollower));

        // Defaults puts Space back, in force and in the file.
        Choose(world, ControlsPanel.OpenButton);
        Choose(world, ControlsPanel.DefaultsButton);
        Assert.Equal("Space", Cell(world, "FireKey"));
        Assert.Equal([Platform.Input.Key.Space], InputSystem.Of(world.Engine).Bindings.Find("Fire")!.Keys);
        // The default table is kept as no text at all, so null in the file means that the defaults
        // apply.
        Assert.Null(SettingsFile.Load(FilePath, new Log()).Bindings);
    }

    [Fact]
    public void PadButtons_AreBound_AndTheRobotFollowsTheForms()
    {
        var world = MainMenu();
        world.Tap(SettingsPanel.OpenButton);
        world.Tap(ControlsPanel.OpenButton);
        var screen = world.Engine.ActiveScene.Find(ControlsPanel.DialogName)!.GetComponent<ControlsScreen>()!;
        var row = Array.Find(ControlsScreen.Rows, r => r.Name == "ToBeast")!;
        // Bind takes a key or a pad button with null for the other, and returns whether the
        // binding was accepted.
        Assert.True(screen.Bind(row, null, GamepadButton.Back));
        var table = InputSystem.Of(world.Engine).Bindings;
        Assert.Equal([GamepadButton.Back], table.Find("ToBeast")!.GamepadButtons);
        // Changing ToBeast also changes ToRobot, which takes the form's new button and keeps its
        // own East after it.
        Assert.Equal([GamepadButton.Back, GamepadButton.East], table.Find("ToRobot")!.GamepadButtons);
        // Moving left keeps the arrow as its second key.
        Assert.True(screen.Bind(Array.Find(ControlsScreen.Rows, r => r.Name == "Left")!, Platform.Input.Key.J, null));
        Assert.Equal([Platform.Input.Key.J, Platform.Input.Key.Left], InputSystem.Of(world.Engine).Bindings.Find("Horizontal")!.NegativeKeys);
        // The left arrow is still the second key for moving left, so the opposite direction may
        // not take it.
        Assert.False(screen.Bind(Array.Find(ControlsScreen.Rows, r => r.Name == "Right")!, Platform.Input.Key.Left, null));

        var shown = new List<string>();
        world.UI.GetVisibleButtons(shown);
        Assert.Contains("FireKey", shown);
        // Goes through the buttons now visible and requires a handler on click or on press for
        // each Button, so that a new row left unwired fails by name. Pressable objects without a
        // Button are passed over.
        foreach (string name in shown)
        {
            if (world.UI.FindPressable(name)!.GetComponent<Button>() is { } button)
            {
                Assert.True(button.onClick.BindingCount + button.onPress.BindingCount > 0, $"the controls screen shows '{name}', which calls nothing");
            }
        }
    }

    [Fact]
    public void OverThePausePanel_EscWhileWaitingCancelsOnly_AndBackReturnsToSettings()
    {
        var store = new Platform.Storage.MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        // Gives the level an audio system whose output is silent, so the test needs no sound
        // device.
        engine.AddGlobalSystem(new Platform.Audio.AudioSystem(new Platform.Audio.SilentAudioOutput()));
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(1f);
        var ui = UISystem.Of(engine.ActiveScene);
        bool Shown(string name) => engine.ActiveScene.Find(name) is { ActiveInHierarchy: true };
        void Tap(string name)
        {
            Assert.True(ui.Tap(name), name);
            // The frame after the tap lets the screen react before the next assert or tap.
            engine.StepFrames(1);
        }
        void Press(Key key)
        {
            InputSystem.Of(engine).PressKey(key);
            engine.StepFrames(1);
            InputSystem.Of(engine).ReleaseKey(key);
            engine.StepFrames(1);
        }

        Tap("Pause");
        Tap(SettingsPanel.OpenButton);
        Tap(ControlsPanel.OpenButton);
        // The controls screen takes the place of the settings dialog instead of lying over it,
        // which is why leaving it must show the dialog again.
        Assert.False(Shown(SettingsPanel.DialogName));
        Tap("KickKey");
        Assert.True(Shown(ControlsPanel.WaitingName));
        // The first Esc only ends the wait; the second, below, leaves the controls. The level must
        // stay paused in between, with its time scale at 0.
        Press(Platform.Input.Key.Escape);
        Assert.False(Shown(ControlsPanel.WaitingName));
        Assert.True(Shown(ControlsPanel.DialogName));
        Assert.True(Shown("PauseDialouge"));
        Assert.Equal(0f, engine.Time.timeScale);
        Press(Platform.Input.Key.Escape);
        Assert.False(Shown(ControlsPanel.DialogName));
        Assert.True(Shown(SettingsPanel.DialogName));
    }
}

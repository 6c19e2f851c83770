/*
 * Checks the control names shown to the player, first as plain lookups in a binding table and then
 * on a live HUD button. The lookups go through ControlNames with the default table from
 * GameControls. The HUD test loads a level, uses one device after another and changes the stored
 * bindings, reading the fire button's PromptGlyph after each change.
 */
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Game.Settings;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Storage;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Navigation;

/// <summary>The HUD's buttons name their keys and pad buttons, follow the device used last and the player's own table.</summary>
public class PromptTests
{
    /// <summary>
    /// The pointer has no names of its own and gets the keyboard's, as ToBeast shows with "1". A
    /// button without a bound control gives null, not an empty text.
    /// </summary>
    [Theory]
    [InlineData("Fire", InputDevice.Keyboard, "Space")]
    [InlineData("Fire", InputDevice.Gamepad, "A")]
    [InlineData("Stomp", InputDevice.Gamepad, "LT")]
    [InlineData("Pause", InputDevice.Gamepad, "Start")]
    [InlineData("Resume", InputDevice.Keyboard, "Esc")]
    [InlineData("ToBeast", InputDevice.Pointer, "1")]
    [InlineData("FireMissile", InputDevice.Gamepad, "X")]
    [InlineData("LeftPunch", InputDevice.Keyboard, null)]
    public void PromptFor_TheDefaultTable_NamesTheBoundControl(string button, InputDevice device, string? expected) =>
        Assert.Equal(expected, ControlNames.PromptFor(GameControls.CreateDefault(), button, device));

    [Fact]
    public void Movement_AndDescribe_ReadTheTable()
    {
        var table = GameControls.CreateDefault();
        Assert.Equal("WASD, the arrows or the left stick", ControlNames.Movement(table));
        Assert.Equal("Space or pad A/RT", ControlNames.Describe(table, "Fire"));
        // The tutorial captions are built from the table too, so a change of wording in Describe
        // reaches them.
        Assert.Contains("Space or pad A/RT", GamePlayScene.TutorialCaptions(table)[1], StringComparison.Ordinal);
    }

    [Fact]
    public void HudGlyphs_FollowTheLastDevice_AndARebinding()
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, 1);
        var engine = new Engine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        var device = new DeviceState { IsGamepadAvailable = true };
        InputSystem.Of(engine).Device = device;
        engine.LoadSceneNow(GameScenes.GamePlay);
        engine.StepSeconds(0.5f);
        // The robot's fire button: the car's, of the same name, is hidden with its canvas.
        var fire = engine.ActiveScene.AllObjects.Single(o => o.Name == "Fire" && o.ActiveInHierarchy).GetComponent<PromptGlyph>()!;
        Assert.Equal("Space", fire.Shown);
        Assert.Equal("Space", fire.label!.text);

        // A pad button that does nothing in play: the form buttons would hide the robot's controls.
        device.SetGamepadButton(GamepadButton.Back, true);
        // Two frames with the button down and two after its release give the input system and the
        // glyph time to take up the change of device.
        engine.StepFrames(2);
        device.Clear();
        engine.StepFrames(2);
        Assert.Equal("A", fire.Shown);

        var table = GameControls.CreateDefault();
        table.SetButton("Fire", [Key.K], [GamepadButton.RightShoulder], uiButtons: ["Fire"]);
        // The table is stored as text in the settings, and the running HUD must pick it up without
        // a reload.
        PlayerSettings.Of(engine).Change(s => s with { Bindings = table.ToText() });
        // The pad was used last, so K is pressed to bring the keyboard back; otherwise the glyph
        // would go on naming a pad button.
        device.SetKey(Key.K, true);
        engine.StepFrames(2);
        device.Clear();
        engine.StepFrames(2);
        Assert.Equal("K", fire.Shown);
        Assert.True(fire.badge!.ActiveSelf);
    }
}

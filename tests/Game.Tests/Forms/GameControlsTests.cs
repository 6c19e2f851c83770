/*
 * Checks the default controls table that GameControls.CreateDefault builds, with a fresh table in
 * each test so that an edit in one cannot reach another. The first tests look up single pairs in
 * the table's key, pad button and axis lists. The later ones change a row through Find and Set,
 * send the table through ToText and Parse, and load it from a path that does not exist.
 */
using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The game's default controls table: what each key, pad button and trigger presses.</summary>
public class GameControlsTests
{
    /// <summary>
    /// FireMissile has two keys, and Escape serves both Pause and Resume, so neither direction of
    /// the lookup is one to one.
    /// </summary>
    [Theory]
    [InlineData("Fire", Key.Space)]
    [InlineData("FireMissile", Key.F)]
    [InlineData("FireMissile", Key.E)]
    [InlineData("Pause", Key.Escape)]
    [InlineData("Resume", Key.Escape)]
    [InlineData("ToBeast", Key.D1)]
    [InlineData("ToCar", Key.D2)]
    [InlineData("ToRobot", Key.D3)]
    [InlineData("Whack", Key.Z)]
    [InlineData("Kick", Key.X)]
    [InlineData("Stomp", Key.C)]
    [InlineData("Crouching", Key.V)]
    public void Default_KeysPressNamedUiButtons(string uiButton, Key key)
    {
        var bindings = GameControls.CreateDefault();
        Assert.Contains((uiButton, key), bindings.UiButtonKeys);
        // The reverse lookup must agree with the pair list: for Escape it has to hold both Pause
        // and Resume.
        Assert.Contains(uiButton, bindings.UiButtonsPressedBy(key));
    }

    [Theory]
    [InlineData("Fire", GamepadButton.South)]
    [InlineData("FireMissile", GamepadButton.West)]
    [InlineData("Pause", GamepadButton.Start)]
    [InlineData("ToBeast", GamepadButton.North)]
    [InlineData("ToCar", GamepadButton.East)]
    [InlineData("Whack", GamepadButton.LeftShoulder)]
    [InlineData("Kick", GamepadButton.RightShoulder)]
    public void Default_PadButtonsPressNamedUiButtons(string uiButton, GamepadButton button) =>
        Assert.Contains((uiButton, button), GameControls.CreateDefault().UiButtonGamepadButtons);

    [Fact]
    public void Default_TriggersPressFireAndStomp()
    {
        var axes = GameControls.CreateDefault().UiButtonGamepadAxes;
        Assert.Contains(("Fire", GamepadAxis.RightTrigger), axes);
        Assert.Contains(("Stomp", GamepadAxis.LeftTrigger), axes);
    }

    [Fact]
    public void Find_ReturnsTheRow_AndSetReplacesIt()
    {
        var bindings = GameControls.CreateDefault();
        var fire = bindings.Find("Fire")!;
        Assert.Equal(InputActionKind.Button, fire.Kind);
        // Names are matched by exact case.
        Assert.Null(bindings.Find("fire"));
        int version = bindings.Version;

        // The copy keeps its name, so Set replaces the Fire row; the new key list takes the place
        // of Space and is not added to it.
        bindings.Set(fire with { Keys = [Key.LeftCtrl] });

        Assert.Equal([Key.LeftCtrl], bindings.Find("Fire")!.Keys);
        Assert.Contains(("Fire", Key.LeftCtrl), bindings.UiButtonKeys);
        Assert.DoesNotContain(("Fire", Key.Space), bindings.UiButtonKeys);
        Assert.True(bindings.Version > version);
    }

    [Fact]
    public void Text_RoundTrips()
    {
        var original = GameControls.CreateDefault();
        var copy = InputBindings.Parse(original.ToText());
        // Equal counts come first, so the loop cannot run past the copy and extra rows are caught.
        Assert.Equal(original.Actions.Count, copy.Actions.Count);
        for (int i = 0; i < original.Actions.Count; i++)
        {
            var a = original.Actions[i];
            var b = copy.Actions[i];
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Kind, b.Kind);
            Assert.Equal(a.Keys, b.Keys);
            Assert.Equal(a.NegativeKeys, b.NegativeKeys);
            Assert.Equal(a.GamepadButtons, b.GamepadButtons);
            Assert.Equal(a.NegativeGamepadButtons, b.NegativeGamepadButtons);
            Assert.Equal(a.GamepadAxes, b.GamepadAxes);
            Assert.Equal(a.UiButtons, b.UiButtons);
        }
    }

    [Fact]
    public void LoadFile_Missing_GivesDefaultsAndALogLine()
    {
        var log = new Log();
        // The fresh GUID keeps the path from matching an existing file, so the table has to come
        // from the factory passed in.
        var bindings = InputBindings.LoadFile(Path.Combine(Path.GetTempPath(), $"no-such-bindings-{Guid.NewGuid():N}.txt"), GameControls.CreateDefault, log);
        Assert.NotNull(bindings.Find("Horizontal"));
        Assert.Single(log.Lines);
    }
}

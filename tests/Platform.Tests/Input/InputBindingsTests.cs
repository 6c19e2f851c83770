using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

public class InputBindingsTests
{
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
        var bindings = InputBindings.CreateDefault();
        Assert.Contains((uiButton, key), bindings.UiButtonKeys);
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
        Assert.Contains((uiButton, button), InputBindings.CreateDefault().UiButtonGamepadButtons);

    [Fact]
    public void Default_TriggersPressFireAndStomp()
    {
        var axes = InputBindings.CreateDefault().UiButtonGamepadAxes;
        Assert.Contains(("Fire", GamepadAxis.RightTrigger), axes);
        Assert.Contains(("Stomp", GamepadAxis.LeftTrigger), axes);
    }

    [Fact]
    public void Find_ReturnsTheRow_AndSetReplacesIt()
    {
        var bindings = InputBindings.CreateDefault();
        var fire = bindings.Find("Fire")!;
        Assert.Equal(InputActionKind.Button, fire.Kind);
        Assert.Null(bindings.Find("fire"));
        int version = bindings.Version;

        bindings.Set(fire with { Keys = [Key.LeftCtrl] });

        Assert.Equal([Key.LeftCtrl], bindings.Find("Fire")!.Keys);
        Assert.Contains(("Fire", Key.LeftCtrl), bindings.UiButtonKeys);
        Assert.DoesNotContain(("Fire", Key.Space), bindings.UiButtonKeys);
        Assert.True(bindings.Version > version);
    }

    [Fact]
    public void Text_RoundTrips()
    {
        var original = InputBindings.CreateDefault();
        var copy = InputBindings.Parse(original.ToText());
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
    public void Parse_BadLinesAndSources_AreSkippedWithALogLine()
    {
        var log = new Log();
        var bindings = InputBindings.Parse("""
            # a player's file
            Fire button key:Spaec key:space pad:South ui:Fire
            Jump button -key:J key:1 key:77
            Steer axis -key:q key:e axis:LeftX axis:Sideways
            nonsense
            Pause button key:Escape   # trailing comment
            """, log);

        Assert.Equal(["Fire", "Jump", "Steer", "Pause"], bindings.Actions.Select(a => a.Name));
        Assert.Equal([Key.Space], bindings.Find("Fire")!.Keys);
        Assert.Equal([Key.D1], bindings.Find("Jump")!.Keys);
        Assert.Equal([Key.Q], bindings.Find("Steer")!.NegativeKeys);
        Assert.Equal([GamepadAxis.LeftX], bindings.Find("Steer")!.GamepadAxes);
        Assert.Equal(5, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Text.Contains("line 2", StringComparison.Ordinal) && l.Text.Contains("key:Spaec", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("line 5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Escape", true)]
    [InlineData("f5", true)]
    [InlineData("5", true)]
    [InlineData("55", false)]
    [InlineData("Count", false)]
    [InlineData("A,B", false)]
    public void TryParseKey_TakesNamesAndSingleDigits(string text, bool ok) =>
        Assert.Equal(ok, InputBindings.TryParseKey(text, out _));

    [Fact]
    public void LoadFile_Missing_GivesDefaultsAndALogLine()
    {
        var log = new Log();
        var bindings = InputBindings.LoadFile(Path.Combine(Path.GetTempPath(), $"no-such-bindings-{Guid.NewGuid():N}.txt"), log);
        Assert.NotNull(bindings.Find("Horizontal"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Set_RejectsRowsThatCannotWork()
    {
        var bindings = new InputBindings();
        Assert.Throws<ArgumentException>(() => bindings.SetButton("Two words"));
        Assert.Throws<ArgumentException>(() => bindings.Set(new InputAction("Fire", InputActionKind.Button) { NegativeKeys = [Key.A] }));
        Assert.Throws<ArgumentException>(() => bindings.SetButton("Fire", [Key.Count]));
    }
}

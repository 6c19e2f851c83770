/*
 * Checks how the bindings table treats bad input from text and from code. Text is forgiving: Parse
 * drops a source or line it cannot use, logs it and keeps the rest of the row. Rows set from code
 * are strict and throw ArgumentException. TryParseKey is checked apart, name by name.
 */
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.Tests.Input;

public class InputBindingsTests
{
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
        // Five drops, one log line each: key:Spaec, -key:J on a button, key:77, axis:Sideways and
        // the line nonsense.
        Assert.Equal(5, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Text.Contains("line 2", StringComparison.Ordinal) && l.Text.Contains("key:Spaec", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("line 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain enum parsing would also take numbers such as 55 and lists such as A,B, so those rows
    /// must fail. Count is a member of Key but not a key that can be bound.
    /// </summary>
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
    public void Set_RejectsRowsThatCannotWork()
    {
        var bindings = new InputBindings();
        Assert.Throws<ArgumentException>(() => bindings.SetButton("Two words"));
        Assert.Throws<ArgumentException>(() => bindings.Set(new InputAction("Fire", InputActionKind.Button) { NegativeKeys = [Key.A] }));
        Assert.Throws<ArgumentException>(() => bindings.SetButton("Fire", [Key.Count]));
    }
}

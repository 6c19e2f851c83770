namespace Ironshift.Platform.Input;

/// <summary>Whether an action reads as a held button or as a value from -1 to 1.</summary>
public enum InputActionKind
{
    /// <summary>Held, pressed this frame, released this frame.</summary>
    Button,

    /// <summary>A value from -1 to 1: its keys and pad buttons push +1, its negative ones -1, its pad axes their value.</summary>
    Axis,
}

/// <summary>
/// One row of the bindings table: what devices drive the named action, and which named UI buttons its keys and pad
/// buttons press. Plain data: change a binding by replacing the row (<c>bindings.Set(action with { Keys = [Key.Q] })</c>).
/// </summary>
/// <param name="Name">The action's name, as game code reads it (<c>GetButton("Fire")</c>, <c>GetAxis("Horizontal")</c>).</param>
/// <param name="Kind">Button or axis.</param>
public sealed record InputAction(string Name, InputActionKind Kind)
{
    /// <summary>Keys that press the button, or push the axis towards +1.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    /// <summary>Keys that push the axis towards -1 (axes only).</summary>
    public IReadOnlyList<Key> NegativeKeys { get; init; } = [];

    /// <summary>Pad buttons that press the button, or push the axis towards +1.</summary>
    public IReadOnlyList<GamepadButton> GamepadButtons { get; init; } = [];

    /// <summary>Pad buttons that push the axis towards -1 (axes only).</summary>
    public IReadOnlyList<GamepadButton> NegativeGamepadButtons { get; init; } = [];

    /// <summary>Pad axes that feed the axis with their value after the dead zone, or hold the button while pulled past half way.</summary>
    public IReadOnlyList<GamepadAxis> GamepadAxes { get; init; } = [];

    /// <summary>Named UI buttons that this action's keys and pad buttons press ("Fire", "Pause").</summary>
    public IReadOnlyList<string> UiButtons { get; init; } = [];
}

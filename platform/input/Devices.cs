namespace Ironshift.Platform.Input;

/// <summary>
/// Keyboard keys the game can bind. Values are dense from 0 so input state can live in arrays indexed by key;
/// <see cref="Count"/> is not a key. Names are what binding files and scripts write ("Space", "W", "D1", "F5").
/// </summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Left, Right, Up, Down,
    Space, Escape, Enter, Tab, Backspace,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The number of keys; not a key.</summary>
    Count,
}

/// <summary>Mouse buttons; <see cref="Count"/> is not a button.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
    /// <summary>The number of mouse buttons; not a button.</summary>
    Count,
}

/// <summary>
/// Gamepad buttons by position, so one binding fits every pad: South is A on an Xbox pad (cross on a PlayStation pad),
/// East is B, West is X, North is Y. <see cref="Count"/> is not a button.
/// </summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    /// <summary>The number of gamepad buttons; not a button.</summary>
    Count,
}

/// <summary>
/// Gamepad axes. Sticks read -1..1 with right and up positive (a backend whose pad reports down as positive flips Y);
/// triggers read 0 (released) to 1 (fully pulled). <see cref="Count"/> is not an axis.
/// </summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
    LeftTrigger, RightTrigger,
    /// <summary>The number of gamepad axes; not an axis.</summary>
    Count,
}

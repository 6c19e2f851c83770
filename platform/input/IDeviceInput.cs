using System.Numerics;

namespace Ironshift.Platform.Input;

/// <summary>One finger on a touch screen: a stable id while it stays down, and its position in window pixels (y down).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Raw device state that a backend (the desktop window, a test, a script player) hands to the input layer.
/// <see cref="InputSystem"/> reads it once per frame, first in the frame's input phase (<see cref="Core.InputStage.ReadDevice"/>),
/// so every member must answer for the current moment without blocking; none is called from another thread.
/// Members must not throw: a device that is gone reads as released, centred and empty.
/// </summary>
public interface IDeviceInput
{
    /// <summary>True while <paramref name="key"/> is held down.</summary>
    bool IsKeyDown(Key key);

    /// <summary>True while the mouse button is held down.</summary>
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The mouse position in window pixels, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>How many fingers touch the screen now.</summary>
    int TouchCount { get; }

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    TouchPoint GetTouch(int index);

    /// <summary>True when a gamepad is connected (the first one; the game is single-player).</summary>
    bool IsGamepadAvailable { get; }

    /// <summary>True while the gamepad button is held.</summary>
    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>The raw axis value, before any dead zone: sticks -1..1 with up and right positive, triggers 0..1.</summary>
    float GetGamepadAxis(GamepadAxis axis);
}

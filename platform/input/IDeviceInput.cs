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
    /// <summary>
    /// Called by the input layer once a frame, just before it reads the members below. A press that went down and up
    /// again since the last read (a tap shorter than a frame) must still read as held for this one read, so that no
    /// tap is lost: a device that can see such presses gathers them here. The next read reports them let go.
    /// </summary>
    void BeginRead() { }

    /// <summary>True while <paramref name="key"/> is held down, or at the first read after a tap (see <see cref="BeginRead"/>).</summary>
    bool IsKeyDown(Key key);

    /// <summary>True while the mouse button is held down, or at the first read after a click shorter than a frame.</summary>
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

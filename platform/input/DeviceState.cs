using System.Numerics;

namespace Ironshift.Platform.Input;

/// <summary>
/// A device whose state is set by hand: the headless runner, scripts and tests press keys and move sticks on it,
/// and a backend may fill one from its own polling. Set on the game thread, read by <see cref="InputSystem"/>
/// at the start of the next frame.
/// </summary>
public sealed class DeviceState : IDeviceInput
{
    /// <summary>More fingers than any phone or touch screen reports at once.</summary>
    public const int MaxTouches = 10;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private int _touchCount;

    public Vector2 MousePosition { get; set; }

    public int TouchCount => _touchCount;

    /// <summary>Whether a pad is connected; <see cref="SetGamepadButton"/> and <see cref="SetGamepadAxis"/> connect one.</summary>
    public bool IsGamepadAvailable { get; set; }

    public bool IsKeyDown(Key key) => (uint)key < (uint)Key.Count && _keys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < (uint)MouseButton.Count && _mouse[(int)button];

    public TouchPoint GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");
        }
        return _touches[index];
    }

    public bool IsGamepadButtonDown(GamepadButton button) =>
        IsGamepadAvailable && (uint)button < (uint)GamepadButton.Count && _padButtons[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) =>
        IsGamepadAvailable && (uint)axis < (uint)GamepadAxis.Count ? _padAxes[(int)axis] : 0f;

    public void SetKey(Key key, bool down) => _keys[CheckKey(key)] = down;

    public void SetMouseButton(MouseButton button, bool down)
    {
        if ((uint)button >= (uint)MouseButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a mouse button");
        }
        _mouse[(int)button] = down;
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button >= (uint)GamepadButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
        }
        IsGamepadAvailable = true;
        _padButtons[(int)button] = down;
    }

    /// <summary>Sets a raw axis value; sticks are clamped to -1..1 and triggers to 0..1.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)GamepadAxis.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");
        }
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "an axis value must be finite");
        }
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        IsGamepadAvailable = true;
        _padAxes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    /// <summary>Puts a finger down, or moves it when its id is already down. Fingers past <see cref="MaxTouches"/> are ignored.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id == id)
            {
                _touches[i] = new TouchPoint(id, position);
                return;
            }
        }
        if (_touchCount < MaxTouches)
        {
            _touches[_touchCount++] = new TouchPoint(id, position);
        }
    }

    /// <summary>Lifts the finger with <paramref name="id"/>; an unknown id does nothing.</summary>
    public void RemoveTouch(int id)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id == id)
            {
                _touches[i] = _touches[--_touchCount];
                return;
            }
        }
    }

    /// <summary>Releases everything: keys, buttons, sticks and fingers (the window lost focus).</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_padButtons);
        Array.Clear(_padAxes);
        _touchCount = 0;
    }

    private static int CheckKey(Key key) =>
        (uint)key < (uint)Key.Count ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
}

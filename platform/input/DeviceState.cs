using System.Numerics;

namespace Ironshift.Platform.Input;

/// <summary>
/// A device whose state is set by hand: the headless runner, scripts and tests press keys and move sticks on it,
/// and a backend may fill one from its own polling. Set on the game thread, read by <see cref="InputSystem"/>
/// at the start of the next frame. Like a real keyboard's event queue it keeps taps: a key, button or finger that went
/// down and up again between two reads reads as held (or touching) at the next read, and let go at the one after.
/// </summary>
public sealed class DeviceState : IDeviceInput
{
    /// <summary>More fingers than any phone or touch screen reports at once.</summary>
    public const int MaxTouches = 10;

    // Bits of the key and button arrays: held now, went down since the last read, and a tap kept for this read.
    private const byte HeldBit = 1;
    private const byte PressedBit = 2;
    private const byte TapBit = 4;

    private readonly byte[] _keys = new byte[(int)Key.Count];
    private readonly byte[] _mouse = new byte[(int)MouseButton.Count];
    private readonly byte[] _padButtons = new byte[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    // Per finger: went down since the last read, lifted before it was read once, and read once since that lift.
    private readonly byte[] _touchFlags = new byte[MaxTouches];
    private int _touchCount;

    private const byte TouchNewBit = 1;
    private const byte TouchLiftedBit = 2;
    private const byte TouchShownBit = 4;

    public Vector2 MousePosition { get; set; }

    public int TouchCount => _touchCount;

    /// <summary>Whether a pad is connected; <see cref="SetGamepadButton"/> and <see cref="SetGamepadAxis"/> connect one.</summary>
    public bool IsGamepadAvailable { get; set; }

    public bool IsKeyDown(Key key) => (uint)key < (uint)Key.Count && Down(_keys[(int)key]);

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < (uint)MouseButton.Count && Down(_mouse[(int)button]);

    /// <summary>Keeps the taps made since the last read for this read, and drops the fingers lifted before it.</summary>
    public void BeginRead()
    {
        LatchTaps(_keys);
        LatchTaps(_mouse);
        LatchTaps(_padButtons);
        for (int i = _touchCount - 1; i >= 0; i--)
        {
            if ((_touchFlags[i] & TouchShownBit) != 0)
            {
                RemoveAt(i);
            }
        }
        for (int i = 0; i < _touchCount; i++)
        {
            // A finger lifted before any read touches for this one read, and is gone at the next.
            _touchFlags[i] = (_touchFlags[i] & TouchLiftedBit) != 0 ? TouchShownBit : (byte)0;
        }
    }

    public TouchPoint GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");
        }
        return _touches[index];
    }

    public bool IsGamepadButtonDown(GamepadButton button) =>
        IsGamepadAvailable && (uint)button < (uint)GamepadButton.Count && Down(_padButtons[(int)button]);

    public float GetGamepadAxis(GamepadAxis axis) =>
        IsGamepadAvailable && (uint)axis < (uint)GamepadAxis.Count ? _padAxes[(int)axis] : 0f;

    public void SetKey(Key key, bool down) => Set(ref _keys[CheckKey(key)], down);

    public void SetMouseButton(MouseButton button, bool down)
    {
        if ((uint)button >= (uint)MouseButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a mouse button");
        }
        Set(ref _mouse[(int)button], down);
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button >= (uint)GamepadButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
        }
        IsGamepadAvailable = true;
        Set(ref _padButtons[(int)button], down);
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
                _touchFlags[i] &= unchecked((byte)~(TouchLiftedBit | TouchShownBit));
                return;
            }
        }
        if (_touchCount < MaxTouches)
        {
            _touchFlags[_touchCount] = TouchNewBit;
            _touches[_touchCount++] = new TouchPoint(id, position);
        }
    }

    /// <summary>Lifts the finger with <paramref name="id"/>; an unknown id does nothing.</summary>
    public void RemoveTouch(int id)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Id != id)
            {
                continue;
            }
            if ((_touchFlags[i] & TouchNewBit) != 0)
            {
                // Not read yet: it still touches at the next read, so a quick tap lands.
                _touchFlags[i] |= TouchLiftedBit;
            }
            else
            {
                RemoveAt(i);
            }
            return;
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

    private static bool Down(byte state) => (state & (HeldBit | TapBit)) != 0;

    private static void Set(ref byte state, bool down) =>
        state = down ? (byte)(state | HeldBit | PressedBit) : (byte)(state & ~HeldBit);

    private static void LatchTaps(byte[] states)
    {
        for (int i = 0; i < states.Length; i++)
        {
            byte s = states[i];
            states[i] = (byte)((s & HeldBit) | ((s & PressedBit) != 0 ? TapBit : 0));
        }
    }

    private void RemoveAt(int i)
    {
        _touchCount--;
        _touches[i] = _touches[_touchCount];
        _touchFlags[i] = _touchFlags[_touchCount];
    }

    private static int CheckKey(Key key) =>
        (uint)key < (uint)Key.Count ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
}

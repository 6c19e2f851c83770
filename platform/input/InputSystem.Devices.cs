using System.Numerics;

namespace Ironshift.Platform.Input;

public sealed partial class InputSystem
{
    private readonly Edge[] _keys = new Edge[(int)Key.Count];
    private readonly Edge[] _padButtons = new Edge[(int)GamepadButton.Count];
    private readonly Edge[] _mouse = new Edge[(int)MouseButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly byte[] _virtualKeys = new byte[(int)Key.Count];
    private readonly TouchPoint[] _touches = new TouchPoint[DeviceState.MaxTouches];
    private int _touchCount;

    // Bits of _virtualKeys: held by a virtual source, and pressed since the last input phase (a tap).
    private const byte VirtualHeldBit = 1;
    private const byte VirtualTapBit = 2;

    /// <summary>True while <paramref name="key"/> is held on the device or by <see cref="PressKey"/>.</summary>
    public bool GetKey(Key key) => _keys[KeyIndex(key)].Held;

    /// <summary>True only in the frame in which <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _keys[KeyIndex(key)].Down;

    /// <summary>True only in the frame in which <paramref name="key"/> was let go.</summary>
    public bool GetKeyUp(Key key) => _keys[KeyIndex(key)].Up;

    /// <summary>Holds a key down as if typed (scripts, tests); it shows from the next input phase, and a press and release
    /// before it still reads as one frame held.</summary>
    public void PressKey(Key key) => _virtualKeys[KeyIndex(key)] = VirtualHeldBit | VirtualTapBit;

    /// <summary>Lets a key held by <see cref="PressKey"/> go.</summary>
    public void ReleaseKey(Key key) => _virtualKeys[KeyIndex(key)] &= unchecked((byte)~VirtualHeldBit);

    public bool GetGamepadButton(GamepadButton button) => _padButtons[PadIndex(button)].Held;
    public bool GetGamepadButtonDown(GamepadButton button) => _padButtons[PadIndex(button)].Down;
    public bool GetGamepadButtonUp(GamepadButton button) => _padButtons[PadIndex(button)].Up;

    /// <summary>A pad axis this frame after the dead zone: sticks -1..1 (up and right positive), triggers 0..1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        if ((uint)axis >= (uint)GamepadAxis.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");
        }
        return _padAxes[(int)axis];
    }

    public bool GetMouseButton(MouseButton button) => _mouse[MouseIndex(button)].Held;
    public bool GetMouseButtonDown(MouseButton button) => _mouse[MouseIndex(button)].Down;
    public bool GetMouseButtonUp(MouseButton button) => _mouse[MouseIndex(button)].Up;

    /// <summary>The mouse position this frame, in window pixels (y down).</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Fingers on the screen this frame.</summary>
    public int touchCount => _touchCount;

    /// <summary>Finger <paramref name="index"/> of this frame (0 to <see cref="touchCount"/> - 1).</summary>
    public TouchPoint GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");

    private void SampleDevice()
    {
        var d = Device;
        d?.BeginRead();
        for (int i = 0; i < _keys.Length; i++)
        {
            byte v = _virtualKeys[i];
            _keys[i].Set(v != 0 || (d is not null && d.IsKeyDown((Key)i)));
            _virtualKeys[i] = (byte)(v & VirtualHeldBit);
        }
        bool pad = d is not null && d.IsGamepadAvailable;
        for (int i = 0; i < _padButtons.Length; i++)
        {
            _padButtons[i].Set(pad && d!.IsGamepadButtonDown((GamepadButton)i));
        }
        for (int i = 0; i < _mouse.Length; i++)
        {
            _mouse[i].Set(d is not null && d.IsMouseButtonDown((MouseButton)i));
        }
        if (pad)
        {
            ReadStick(d!, GamepadAxis.LeftX, GamepadAxis.LeftY);
            ReadStick(d!, GamepadAxis.RightX, GamepadAxis.RightY);
            _padAxes[(int)GamepadAxis.LeftTrigger] = Trigger(d!.GetGamepadAxis(GamepadAxis.LeftTrigger));
            _padAxes[(int)GamepadAxis.RightTrigger] = Trigger(d.GetGamepadAxis(GamepadAxis.RightTrigger));
        }
        else
        {
            Array.Clear(_padAxes);
        }
        if (d is null)
        {
            _touchCount = 0;
            return;
        }
        mousePosition = d.MousePosition;
        _touchCount = Math.Min(Math.Max(d.TouchCount, 0), _touches.Length);
        for (int i = 0; i < _touchCount; i++)
        {
            _touches[i] = d.GetTouch(i);
        }
    }

    // A radial dead zone: a stick pushed diagonally reads the same length as one pushed straight, and the travel
    // past the dead zone is rescaled so the value still reaches 1.
    private void ReadStick(IDeviceInput d, GamepadAxis xAxis, GamepadAxis yAxis)
    {
        var v = new Vector2(Finite(d.GetGamepadAxis(xAxis)), Finite(d.GetGamepadAxis(yAxis)));
        float len = v.Length();
        if (len <= _deadZone)
        {
            v = Vector2.Zero;
        }
        else
        {
            float scaled = MathF.Min((len - _deadZone) / (1f - _deadZone), 1f);
            v *= scaled / len;
        }
        _padAxes[(int)xAxis] = Math.Clamp(v.X, -1f, 1f);
        _padAxes[(int)yAxis] = Math.Clamp(v.Y, -1f, 1f);
    }

    private static float Trigger(float raw)
    {
        raw = Math.Clamp(Finite(raw), 0f, 1f);
        return raw <= TriggerDeadZone ? 0f : (raw - TriggerDeadZone) / (1f - TriggerDeadZone);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static int KeyIndex(Key key) =>
        (uint)key < (uint)Key.Count ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");

    private static int PadIndex(GamepadButton b) =>
        (uint)b < (uint)GamepadButton.Count ? (int)b : throw new ArgumentOutOfRangeException(nameof(b), b, "not a gamepad button");

    private static int MouseIndex(MouseButton b) =>
        (uint)b < (uint)MouseButton.Count ? (int)b : throw new ArgumentOutOfRangeException(nameof(b), b, "not a mouse button");

    private struct Edge
    {
        public bool Held;
        public bool Down;
        public bool Up;

        public void Set(bool now)
        {
            Down = now && !Held;
            Up = !now && Held;
            Held = now;
        }
    }
}

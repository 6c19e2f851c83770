using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Raylib_cs;
using GamepadAxis = Ironshift.Platform.Input.GamepadAxis;
using GamepadButton = Ironshift.Platform.Input.GamepadButton;
using MouseButton = Ironshift.Platform.Input.MouseButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Ironshift.Desktop;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the input layer's device, read from raylib at the moment
/// the input layer asks (the start of each frame; raylib gathered the events at the end of the last one). The UI
/// hears the mouse only through the input layer (its bridge routes the left button as pointer 0), never from here.
/// While the window does not have focus every key and button reads as released. On the desktop the mouse is the
/// only pointer: raylib reports a pressed mouse as a touch too, and counting it twice would press buttons twice.
/// </summary>
public sealed class DesktopInput : IDeviceInput
{
    private const int Pad = 0;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private Engine? _engine;

    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylibKey = BuildReverseMap();

    // Keys that went down during raylib's last poll: a key typed and let go within one frame is gone from
    // IsKeyDown by the time we read it, but raylib keeps every press in its queue until the next poll.
    private readonly bool[] _typed = new bool[(int)Key.Count];

    // Mouse buttons pressed since the last read, from the click latch (raylib's own state loses a click shorter than a frame).
    private readonly bool[] _clicked = new bool[(int)MouseButton.Count];

    public void BeginRead()
    {
        Array.Clear(_typed);
        _clicked[(int)MouseButton.Left] = MouseClickLatch.TakePress((int)RlMouse.Left);
        _clicked[(int)MouseButton.Right] = MouseClickLatch.TakePress((int)RlMouse.Right);
        _clicked[(int)MouseButton.Middle] = MouseClickLatch.TakePress((int)RlMouse.Middle);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeysByRaylibKey.TryGetValue(k, out var key))
            {
                _typed[(int)key] = true;
            }
        }
    }

    public bool IsKeyDown(Key key) =>
        (uint)key < (uint)KeyMap.Length && Focused && (_typed[(int)key] || Raylib.IsKeyDown(KeyMap[(int)key]));

    public bool IsMouseButtonDown(MouseButton button) => Focused && ((uint)button < (uint)MouseButton.Count && _clicked[(int)button] || button switch
    {
        MouseButton.Left => (bool)Raylib.IsMouseButtonDown(RlMouse.Left),
        MouseButton.Right => (bool)Raylib.IsMouseButtonDown(RlMouse.Right),
        MouseButton.Middle => (bool)Raylib.IsMouseButtonDown(RlMouse.Middle),
        _ => false,
    });

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public int TouchCount => 0;

    public TouchPoint GetTouch(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "the desktop reports no touches; the mouse is the pointer");

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(Pad);

    public bool IsGamepadButtonDown(GamepadButton button)
    {
        if (!Focused || !Raylib.IsGamepadAvailable(Pad))
        {
            return false;
        }
        var mapped = ToRaylib(button);
        return mapped != RlButton.Unknown && Raylib.IsGamepadButtonDown(Pad, mapped);
    }

    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (!Focused || !Raylib.IsGamepadAvailable(Pad))
        {
            return 0f;
        }
        float v = axis switch
        {
            GamepadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftX),
            // raylib reports down as positive; the input layer wants up positive.
            GamepadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftY),
            GamepadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightX),
            GamepadAxis.RightY => -Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightY),
            // Triggers rest at -1 and read 1 fully pulled.
            GamepadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f,
            GamepadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f,
            _ => 0f,
        };
        return float.IsFinite(v) ? Math.Clamp(v, axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f, 1f) : 0f;
    }

    /// <summary>
    /// The raylib button a named pad button reads, by position as raylib's mapping database lays every pad out: South is
    /// the lower face button (A, cross), the shoulders are raylib's "trigger 1", View and Start the middle buttons.
    /// </summary>
    internal static RlButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.South => RlButton.RightFaceDown,
        GamepadButton.East => RlButton.RightFaceRight,
        GamepadButton.West => RlButton.RightFaceLeft,
        GamepadButton.North => RlButton.RightFaceUp,
        GamepadButton.LeftShoulder => RlButton.LeftTrigger1,
        GamepadButton.RightShoulder => RlButton.RightTrigger1,
        GamepadButton.Back => RlButton.MiddleLeft,
        GamepadButton.Start => RlButton.MiddleRight,
        GamepadButton.LeftStick => RlButton.LeftThumb,
        GamepadButton.RightStick => RlButton.RightThumb,
        GamepadButton.DPadUp => RlButton.LeftFaceUp,
        GamepadButton.DPadDown => RlButton.LeftFaceDown,
        GamepadButton.DPadLeft => RlButton.LeftFaceLeft,
        GamepadButton.DPadRight => RlButton.LeftFaceRight,
        _ => RlButton.Unknown,
    };

    private static bool Focused => Raylib.IsWindowFocused();

    /// <summary>Becomes the engine's input device.</summary>
    internal void Attach(Engine engine)
    {
        if (_engine == engine)
        {
            return;
        }
        Detach();
        _engine = engine;
        InputSystem.Of(engine).Device = this;
        if (!MouseClickLatch.Active && MouseClickLatch.Install() is { } why)
        {
            engine.Log.Info($"quick mouse clicks are read from raylib's state alone ({why}): a click shorter than a frame may be missed");
        }
    }

    internal void Detach()
    {
        if (_engine is null)
        {
            return;
        }
        var input = _engine.GetGlobalSystem<InputSystem>();
        if (input is not null && input.Device == this)
        {
            input.Device = null;
        }
        _engine = null;
    }

    private static Dictionary<KeyboardKey, Key> BuildReverseMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            map[KeyMap[i]] = (Key)i;
        }
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftCtrl] = KeyboardKey.LeftControl;
        map[(int)Key.RightCtrl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}

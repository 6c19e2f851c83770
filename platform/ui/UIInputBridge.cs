using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>
/// Feeds the device state that the input layer read this frame into the active scene's UI: the left mouse button
/// as pointer <see cref="MousePointerId"/>, each finger as pointer <see cref="TouchPointerBase"/> + its id, and the
/// keys, pad buttons and pad triggers that the input layer's <see cref="InputBindings"/> table ties to UI buttons
/// ("Space" presses "Fire", "Escape" presses "Pause" or "Resume", whichever is on top). Lives across scenes; made by
/// the first <see cref="UISystem.Of"/>. This is the only road from a device to the UI: backends fill the input layer's
/// device and never call the UI's pointer methods themselves, or one press would arrive twice.
/// </summary>
/// <remarks>
/// Runs in the frame's input phase at <see cref="InputStage.RouteUI"/>: after <see cref="InputSystem"/> has read the
/// device, before it works out the named axes and buttons (so the on-screen stick counts this frame). Controls are named as
/// the input layer names them: keys by their <see cref="Key"/> name, pad buttons as "Pad" + <see cref="GamepadButton"/>
/// name, pad axes as "Pad" + <see cref="GamepadAxis"/> name (held past <see cref="InputSystem.ButtonAxisThreshold"/>).
/// </remarks>
public sealed class UIInputBridge : ISceneSystem
{
    public const int MousePointerId = 0;
    public const int TouchPointerBase = 1;

    private static readonly string[] KeyNames = Names<Key>("");
    private static readonly string[] PadButtonNames = Names<GamepadButton>("Pad");
    private static readonly string[] PadAxisNames = Names<GamepadAxis>("Pad");

    private readonly Engine _engine;
    private readonly List<UIKeyBinding> _pairs = [];
    private readonly bool[] _padAxisHeld = new bool[(int)GamepadAxis.Count];
    private readonly TouchPoint[] _lastTouches = new TouchPoint[DeviceState.MaxTouches];
    private int _lastTouchCount;
    private UISystem? _ui;
    private InputBindings? _table;
    private int _tableVersion = -1;
    private bool _mouseHeld;
    private Vector2 _lastMouse;

    private UIInputBridge(Engine engine)
    {
        _engine = engine;
        engine.AddInputStep(InputStage.RouteUI, RouteInput);
    }

    /// <summary>The engine's bridge, made and added to the frame's input phase the first time.</summary>
    public static UIInputBridge Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<UIInputBridge>() ?? engine.AddGlobalSystem(new UIInputBridge(engine));
    }

    /// <summary>The control name the bridge uses for a key, as <see cref="UISystem.BindKey"/> takes it.</summary>
    public static string ControlName(Key key) => (uint)key < (uint)Key.Count ? KeyNames[(int)key] : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");

    public static string ControlName(GamepadButton button) =>
        (uint)button < (uint)GamepadButton.Count ? PadButtonNames[(int)button] : throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");

    public static string ControlName(GamepadAxis axis) =>
        (uint)axis < (uint)GamepadAxis.Count ? PadAxisNames[(int)axis] : throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");

    private void RouteInput()
    {
        var input = _engine.GetGlobalSystem<InputSystem>();
        if (input is null)
        {
            return;
        }
        var ui = _engine.ActiveScene.GetSystem<UISystem>();
        if (ui != _ui)
        {
            // A new scene's UI knows none of the old pointers: fingers already down stay unheard until they lift.
            _ui = ui;
            _tableVersion = -1;
        }
        if (ui is not null && (!ReferenceEquals(_table, input.Bindings) || _tableVersion != input.Bindings.Version))
        {
            SyncBindings(ui, input.Bindings);
        }
        // The focus takes its keys first: what it presses, the keys below find already held and leave alone.
        FocusNavigator.Attach(_engine).Route(input, ui);
        RouteKeys(input, ui);
        RouteMouse(input, ui);
        RouteTouches(input, ui);
    }

    private void SyncBindings(UISystem ui, InputBindings table)
    {
        _table = table;
        _tableVersion = table.Version;
        _pairs.Clear();
        foreach (var (name, key) in table.UiButtonKeys)
        {
            _pairs.Add(new UIKeyBinding(ControlName(key), name));
        }
        foreach (var (name, button) in table.UiButtonGamepadButtons)
        {
            _pairs.Add(new UIKeyBinding(ControlName(button), name));
        }
        foreach (var (name, axis) in table.UiButtonGamepadAxes)
        {
            _pairs.Add(new UIKeyBinding(ControlName(axis), name));
        }
        ui.SetDeviceBindings(_pairs);
    }

    private void RouteKeys(InputSystem input, UISystem? ui)
    {
        for (int i = 0; i < (int)Key.Count && ui is not null; i++)
        {
            var key = (Key)i;
            if (input.GetKeyDown(key))
            {
                ui.KeyDown(KeyNames[i]);
            }
            else if (input.GetKeyUp(key))
            {
                ui.KeyUp(KeyNames[i]);
            }
        }
        for (int i = 0; i < (int)GamepadButton.Count && ui is not null; i++)
        {
            var button = (GamepadButton)i;
            if (input.GetGamepadButtonDown(button))
            {
                ui.KeyDown(PadButtonNames[i]);
            }
            else if (input.GetGamepadButtonUp(button))
            {
                ui.KeyUp(PadButtonNames[i]);
            }
        }
        for (int i = 0; i < (int)GamepadAxis.Count; i++)
        {
            bool held = input.GetGamepadAxis((GamepadAxis)i) > InputSystem.ButtonAxisThreshold;
            if (held == _padAxisHeld[i])
            {
                continue;
            }
            _padAxisHeld[i] = held;
            if (held)
            {
                ui?.KeyDown(PadAxisNames[i]);
            }
            else
            {
                ui?.KeyUp(PadAxisNames[i]);
            }
        }
    }

    private void RouteMouse(InputSystem input, UISystem? ui)
    {
        var pos = input.mousePosition;
        bool held = input.GetMouseButton(MouseButton.Left);
        if (held && !_mouseHeld)
        {
            ui?.PointerDown(MousePointerId, pos);
        }
        else if (held && pos != _lastMouse)
        {
            ui?.PointerDrag(MousePointerId, pos);
        }
        else if (!held && _mouseHeld)
        {
            ui?.PointerUp(MousePointerId, pos);
        }
        _mouseHeld = held;
        _lastMouse = pos;
    }

    private void RouteTouches(InputSystem input, UISystem? ui)
    {
        int count = input.touchCount;
        for (int i = 0; i < _lastTouchCount; i++)
        {
            var last = _lastTouches[i];
            if (!Contains(input, count, last.Id) && Valid(last.Id))
            {
                ui?.PointerUp(TouchPointerBase + last.Id, last.Position);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            if (!Valid(touch.Id))
            {
                continue;
            }
            int at = IndexOfLast(touch.Id);
            if (at < 0)
            {
                ui?.PointerDown(TouchPointerBase + touch.Id, touch.Position);
            }
            else if (_lastTouches[at].Position != touch.Position)
            {
                ui?.PointerDrag(TouchPointerBase + touch.Id, touch.Position);
            }
        }
        _lastTouchCount = Math.Min(count, _lastTouches.Length);
        for (int i = 0; i < _lastTouchCount; i++)
        {
            _lastTouches[i] = input.GetTouch(i);
        }
    }

    private static bool Valid(int touchId) => touchId >= 0 && touchId < int.MaxValue - TouchPointerBase;

    private static bool Contains(InputSystem input, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (input.GetTouch(i).Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private int IndexOfLast(int id)
    {
        for (int i = 0; i < _lastTouchCount; i++)
        {
            if (_lastTouches[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private static string[] Names<T>(string prefix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var names = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            names[i] = prefix + values[i];
        }
        return names;
    }
}

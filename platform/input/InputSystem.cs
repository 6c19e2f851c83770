using System.Numerics;
using Ironshift.Platform.Core;

namespace Ironshift.Platform.Input;

/// <summary>
/// The virtual input layer: named axes and buttons that game code reads in one place, fed by the device
/// (<see cref="IDeviceInput"/>, through <see cref="Bindings"/>) and by virtual sources (on-screen controls, scripts,
/// tests) through <see cref="SetAxis"/>, <see cref="PressButton"/> and <see cref="ReleaseButton"/>.
/// It lives across scenes. The device is read once per frame, first in the frame's input phase (<see cref="InputStage"/>),
/// and the named axes and buttons are worked out last in it; their edges hold for exactly that frame. The table starts
/// empty: the game installs its own controls. Single-threaded: call on the game thread only.
/// </summary>
public sealed partial class InputSystem : ISceneSystem
{
    /// <summary>Stick deflection below this reads as centred; above it the rest of the travel is rescaled to 0..1.</summary>
    public const float DefaultGamepadDeadZone = 0.2f;

    /// <summary>Triggers rest a little open on many pads.</summary>
    public const float TriggerDeadZone = 0.05f;

    /// <summary>A pad axis bound to a button holds it while pulled past this.</summary>
    public const float ButtonAxisThreshold = 0.5f;

    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly List<AxisState> _axisList = [];
    private readonly List<ButtonState> _buttonList = [];
    private InputBindings _bindings;
    private InputBindings? _boundTable;
    private int _bindingsVersion = -1;
    private float _deadZone = DefaultGamepadDeadZone;

    /// <summary>
    /// Makes an input system for <paramref name="engine"/> and adds its two stages to the frame's input phase. Register it with
    /// <see cref="Engine.AddGlobalSystem"/> (or use <see cref="Of"/>, which does both) before the first scene is built.
    /// </summary>
    public InputSystem(Engine engine, IDeviceInput? device = null, InputBindings? bindings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Device = device;
        _bindings = bindings ?? new InputBindings();
        engine.AddInputStep(InputStage.ReadDevice, ReadDevice);
        engine.AddInputStep(InputStage.UpdateActions, UpdateActions);
    }

    /// <summary>The engine's input system; one with no device and an empty bindings table is added when there is none.</summary>
    public static InputSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<InputSystem>() ?? engine.AddGlobalSystem(new InputSystem(engine));
    }

    public Engine Engine { get; }

    /// <summary>Where raw device state comes from; null reads as no device (headless runs feed only virtual sources).</summary>
    public IDeviceInput? Device { get; set; }

    /// <summary>The bindings table; edits to it and a new table both take effect at the next frame's input phase.</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set => _bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The stick dead zone, 0 to 0.9.</summary>
    public float gamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = value is >= 0f and <= 0.9f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the dead zone must be 0 to 0.9");
    }

    /// <summary>The frame whose input phase last ran.</summary>
    public long Frame { get; private set; }

    // ---- Named axes and buttons --------------------------------------------------------------

    /// <summary>The axis value from -1 to 1: the strongest of its keys, pad and virtual source (the virtual one on a tie).
    /// Unknown names read 0.</summary>
    public float GetAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_axes.TryGetValue(name, out var a))
        {
            return 0f;
        }
        // On a tie the virtual source wins: a script or an on-screen control pushing as hard means it.
        float v = MathF.Abs(a.Virtual) >= MathF.Abs(a.Device) ? a.Virtual : a.Device;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>True while the button is held by a bound device control or a virtual source. Unknown names read false.</summary>
    public bool GetButton(string name) => Button(name) is { Held: true };

    /// <summary>True only in the frame in which the button went down.</summary>
    public bool GetButtonDown(string name) => Button(name) is { Down: true };

    /// <summary>True only in the frame in which the button was let go.</summary>
    public bool GetButtonUp(string name) => Button(name) is { Up: true };

    /// <summary>
    /// Sets the virtual source of axis <paramref name="name"/> (an on-screen stick, a script); it holds until set again.
    /// Values are clamped to -1..1 and read at once by <see cref="GetAxis"/>.
    /// </summary>
    public void SetAxis(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"axis '{name}' needs a finite value");
        }
        AxisOf(name).Virtual = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// Holds the virtual source of button <paramref name="name"/> down. The press shows from the next input phase
    /// (this frame's, when called before it); a press and release between two input phases still reads as held for
    /// one frame, so a tap is never lost.
    /// </summary>
    public void PressButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var b = ButtonOf(name);
        b.VirtualHeld = true;
        b.VirtualTapped = true;
    }

    /// <summary>Lets the virtual source of button <paramref name="name"/> go; the release shows from the next input phase.</summary>
    public void ReleaseButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_buttons.TryGetValue(name, out var b))
        {
            b.VirtualHeld = false;
        }
    }

    /// <summary>Lets every virtual button, key and axis go (a scene switch, a lost window focus).</summary>
    public void ReleaseAllVirtual()
    {
        foreach (var a in _axisList)
        {
            a.Virtual = 0f;
        }
        foreach (var b in _buttonList)
        {
            b.VirtualHeld = false;
        }
        Array.Clear(_virtualKeys);
    }

    // ---- The input phase ---------------------------------------------------------------------

    /// <summary>
    /// The first stage of the frame's input phase (<see cref="InputStage.ReadDevice"/>): reads the device once and works
    /// out this frame's key, pad and mouse edges, which the UI routing after it reads.
    /// </summary>
    private void ReadDevice()
    {
        Frame = Engine.Time.frameCount;
        SampleDevice();
    }

    /// <summary>
    /// The last stage of the input phase (<see cref="InputStage.UpdateActions"/>): the named axes and buttons from the
    /// bindings table and the virtual sources, after the UI routing has had its say (the on-screen stick sets its axes there).
    /// </summary>
    private void UpdateActions()
    {
        if (_bindingsVersion != _bindings.Version || !ReferenceEquals(_boundTable, _bindings))
        {
            RebindStates();
        }
        foreach (var a in _axisList)
        {
            a.Device = a.Binding is null ? 0f : EvaluateAxis(a.Binding);
        }
        foreach (var b in _buttonList)
        {
            bool held = b.VirtualHeld || b.VirtualTapped || (b.Binding is not null && EvaluateButton(b.Binding));
            b.Down = held && !b.Held;
            b.Up = !held && b.Held;
            b.Held = held;
            b.VirtualTapped = false;
        }
    }

    private void RebindStates()
    {
        foreach (var a in _axisList)
        {
            a.Binding = null;
        }
        foreach (var b in _buttonList)
        {
            b.Binding = null;
        }
        foreach (var action in _bindings.Actions)
        {
            if (action.Kind == InputActionKind.Axis)
            {
                AxisOf(action.Name).Binding = action;
            }
            else
            {
                ButtonOf(action.Name).Binding = action;
            }
        }
        _boundTable = _bindings;
        _bindingsVersion = _bindings.Version;
    }

    private float EvaluateAxis(InputAction action)
    {
        float keyboard = 0f;
        if (AnyKey(action.Keys)) keyboard += 1f;
        if (AnyKey(action.NegativeKeys)) keyboard -= 1f;
        float pad = 0f;
        if (AnyPadButton(action.GamepadButtons)) pad += 1f;
        if (AnyPadButton(action.NegativeGamepadButtons)) pad -= 1f;
        float best = MathF.Abs(pad) > MathF.Abs(keyboard) ? pad : keyboard;
        var axes = action.GamepadAxes;
        for (int i = 0; i < axes.Count; i++)
        {
            float v = _padAxes[(int)axes[i]];
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return best;
    }

    private bool EvaluateButton(InputAction action)
    {
        if (AnyKey(action.Keys) || AnyPadButton(action.GamepadButtons))
        {
            return true;
        }
        var axes = action.GamepadAxes;
        for (int i = 0; i < axes.Count; i++)
        {
            if (_padAxes[(int)axes[i]] > ButtonAxisThreshold)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyKey(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (_keys[(int)keys[i]].Held)
            {
                return true;
            }
        }
        return false;
    }

    private bool AnyPadButton(IReadOnlyList<GamepadButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (_padButtons[(int)buttons[i]].Held)
            {
                return true;
            }
        }
        return false;
    }

    private ButtonState? Button(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return _buttons.TryGetValue(name, out var b) ? b : null;
    }

    private AxisState AxisOf(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new AxisState();
            _axes.Add(name, a);
            _axisList.Add(a);
        }
        return a;
    }

    private ButtonState ButtonOf(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons.Add(name, b);
            _buttonList.Add(b);
        }
        return b;
    }

    private sealed class AxisState
    {
        public InputAction? Binding;
        public float Device;
        public float Virtual;
    }

    private sealed class ButtonState
    {
        public InputAction? Binding;
        public bool VirtualHeld;
        public bool VirtualTapped;
        public bool Held;
        public bool Down;
        public bool Up;
    }
}

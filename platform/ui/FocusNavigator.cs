using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;

namespace Ironshift.Platform.UI;

/// <summary>The kind of device the player used last: what the on-screen prompts name and whether the focus ring shows.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Works every menu, panel and dialog without a pointer. One widget has the focus: the arrow keys, Tab (Shift+Tab
/// back), the pad's d-pad and left stick move it to the nearest pressable widget that way; Enter, Space and the pad's
/// South button press it; left and right step a focused slider or option (<see cref="IFocusAdjustable"/>); Esc and
/// the pad's East button press the topmost button marked <see cref="FocusRoles.Back"/>. While a cut-scene's Skip or OK
/// (<see cref="FocusRoles.Skip"/>) shows, Esc, Space, Enter, the pad's South and East buttons and a click anywhere press it.
/// Only widgets a pointer could reach take the focus, so a dialog keeps it inside. Lives across scenes.
/// </summary>
/// <remarks>
/// Runs in the UI's input stage just before the bound keys are routed (<see cref="UIInputBridge"/>), and presses as
/// the key itself: the bridge then sees the key already holding a press and does not also press a bound button, and
/// the key's release clicks. A key the navigator does not take (Esc in play, where nothing is marked as back) goes on
/// to the bound buttons as before. Keys repeat after <see cref="RepeatDelay"/> while held.
/// </remarks>
public sealed class FocusNavigator : ISceneSystem
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    // The source name of a click that skips: no key has this name.
    private const string ClickSkipSource = "\0click-skip";

    private static readonly string EnterName = UIInputBridge.ControlName(Key.Enter);
    private static readonly string SpaceName = UIInputBridge.ControlName(Key.Space);
    private static readonly string EscapeName = UIInputBridge.ControlName(Key.Escape);
    private static readonly string SouthName = UIInputBridge.ControlName(GamepadButton.South);
    private static readonly string EastName = UIInputBridge.ControlName(GamepadButton.East);

    private readonly Engine _engine;
    private readonly List<UISystem.FocusStop> _stops = [];
    private readonly List<GameObject> _history = [];
    private Vector2 _heldDirection;
    private double _nextRepeat;
    private UISystem? _ui;
    private bool _chosenByDefault;

    private FocusNavigator(Engine engine) => _engine = engine;

    /// <summary>The engine's navigator, made the first time.</summary>
    public static FocusNavigator Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetGlobalSystem<FocusNavigator>() ?? engine.AddGlobalSystem(new FocusNavigator(engine));
    }

    /// <summary>The engine's navigator, or null before any UI was made.</summary>
    public static FocusNavigator? Of(Engine engine) => engine?.GetGlobalSystem<FocusNavigator>();

    /// <summary>The widget with the focus in the active scene, or null when nothing there can take it.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The device used last; the pointer until a key or pad button is pressed.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True while the focus ring should be drawn: something has the focus and the player is not using a pointer.</summary>
    public bool ShowsRing => Focused is not null && LastDevice != InputDevice.Pointer;

    /// <summary>The focused widget's rectangle in screen pixels as of the UI's last layout.</summary>
    public bool TryGetFocusRect(out Rect rect)
    {
        rect = Rect.Empty;
        return Focused is { IsAlive: true } f && _ui is not null && _ui.TryGetScreenRect(f, out rect);
    }

    /// <summary>Moves the focus to <paramref name="target"/> when it can take it now (tests, a screen that opens on one widget).</summary>
    public bool Focus(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_ui is null || StopIndex(target) < 0)
        {
            return false;
        }
        SetFocus(target);
        return true;
    }

    /// <summary>The bridge calls it once a frame, before it routes keys to bound buttons.</summary>
    internal void Route(InputSystem input, UISystem? ui)
    {
        TrackDevice(input);
        if (ui != _ui)
        {
            _ui = ui;
            _history.Clear();
            Focused = null;
        }
        _stops.Clear();
        if (ui is null)
        {
            Focused = null;
            return;
        }
        ui.LayOut();
        ui.CollectFocusStops(_stops);
        if (RouteSkip(input, ui))
        {
            return;
        }
        KeepFocusValid();
        if (Focused is null)
        {
            return;
        }
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if ((input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            string source = input.GetKeyDown(Key.Enter) ? EnterName : input.GetKeyDown(Key.Space) ? SpaceName : SouthName;
            if (Focused.GetComponent<Button>() is not null && !ui.IsHeldBy(source))
            {
                ui.PressAs(Focused, source);
            }
        }
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            string source = input.GetKeyDown(Key.Escape) ? EscapeName : EastName;
            var back = Topmost(FocusRoles.Back);
            if (back is not null && !ui.IsHeldBy(source))
            {
                ui.PressAs(back, source);
            }
        }
        RouteMoves(input);
    }

    /// <summary>A shown Skip or OK takes Esc, Space, Enter, South and a click that lands on nothing pressable.</summary>
    private bool RouteSkip(InputSystem input, UISystem ui)
    {
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            ui.KeyUp(ClickSkipSource);
        }
        var skip = Topmost(FocusRoles.Skip);
        if (skip is null)
        {
            return false;
        }
        string? source = input.GetKeyDown(Key.Escape) ? EscapeName
            : input.GetKeyDown(Key.Space) ? SpaceName
            : input.GetKeyDown(Key.Enter) ? EnterName
            : input.GetGamepadButtonDown(GamepadButton.South) ? SouthName
            : input.GetGamepadButtonDown(GamepadButton.East) ? EastName
            : input.GetMouseButtonDown(MouseButton.Left) && !ui.IsPressableAt(input.mousePosition) ? ClickSkipSource
            : null;
        if (source is not null && !ui.IsHeldBy(source))
        {
            ui.PressAs(skip, source);
        }
        // The skip is what the keys are for now; the focus still rests on it, so the ring shows where they go.
        SetFocus(skip);
        return true;
    }

    private void RouteMoves(InputSystem input)
    {
        var direction = Vector2.Zero;
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp) || input.GetGamepadAxis(GamepadAxis.LeftY) > StickThreshold)
        {
            direction = -Vector2.UnitY;
        }
        else if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown) || input.GetGamepadAxis(GamepadAxis.LeftY) < -StickThreshold)
        {
            direction = Vector2.UnitY;
        }
        else if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft) || input.GetGamepadAxis(GamepadAxis.LeftX) < -StickThreshold)
        {
            direction = -Vector2.UnitX;
        }
        else if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight) || input.GetGamepadAxis(GamepadAxis.LeftX) > StickThreshold)
        {
            direction = Vector2.UnitX;
        }
        double now = _engine.Time.unscaledTime;
        bool step = false;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _nextRepeat = now + RepeatDelay;
            step = direction != Vector2.Zero;
        }
        else if (direction != Vector2.Zero && now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatInterval;
            step = true;
        }
        if (step)
        {
            if (direction.Y == 0f && Focused?.GetComponent<IFocusAdjustable>() is { } adjustable)
            {
                adjustable.Adjust(direction.X > 0f ? 1 : -1);
            }
            else
            {
                MoveFocus(direction);
            }
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int at = StopIndex(Focused);
            int n = _stops.Count;
            SetFocus(_stops[((at + (back ? -1 : 1)) % n + n) % n].Target);
        }
    }

    /// <summary>To the nearest widget that lies that way; one far off to the side counts as further than one straight ahead.</summary>
    private void MoveFocus(Vector2 direction)
    {
        int at = StopIndex(Focused);
        if (at < 0)
        {
            return;
        }
        var from = _stops[at].Centre;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var stop in _stops)
        {
            var d = stop.Centre - from;
            float along = Vector2.Dot(d, direction);
            if (stop.Target == Focused || along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = stop.Target;
            }
        }
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>
    /// A focus that can no longer be reached (its dialog closed, a dialog covered it) goes back to the last focused widget
    /// that can, so closing a dialog returns to the button that opened it; failing that to the default of the topmost screen.
    /// </summary>
    /// <summary>Where <paramref name="target"/> stands among this frame's stops, or -1; a loop, as it runs every frame
    /// and a predicate capturing the target would be a new delegate each time.</summary>
    private int StopIndex(GameObject? target)
    {
        for (int i = 0; i < _stops.Count; i++)
        {
            if (_stops[i].Target == target)
            {
                return i;
            }
        }
        return -1;
    }

    private void KeepFocusValid()
    {
        if (Focused is not null && StopIndex(Focused) >= 0)
        {
            if (_chosenByDefault && DefaultStop() is { } better && better != Focused)
            {
                // The screen's own default became pressable after its first frame (a level button freed at start).
                Focused = better;
            }
            return;
        }
        if (Focused is not null)
        {
            // Covered, perhaps only for a while (a dialog opened over it): it is where the focus goes back to.
            Remember(Focused);
        }
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var earlier = _history[i];
            if (StopIndex(earlier) >= 0)
            {
                _history.RemoveRange(i, _history.Count - i);
                Focused = earlier;
                _chosenByDefault = false;
                return;
            }
        }
        Focused = DefaultStop();
        _chosenByDefault = true;
    }

    private GameObject? DefaultStop()
    {
        if (_stops.Count == 0)
        {
            return null;
        }
        // Plain loops: this runs every frame a screen's default holds the focus, and must allocate nothing.
        int top = int.MinValue;
        foreach (var s in _stops)
        {
            top = Math.Max(top, s.CanvasIndex);
        }
        GameObject? first = null;
        foreach (var s in _stops)
        {
            if (s.CanvasIndex != top)
            {
                continue;
            }
            if ((s.Roles & FocusRoles.Default) != 0)
            {
                return s.Target;
            }
            first ??= s.Target;
        }
        return first;
    }

    private GameObject? Topmost(FocusRoles role)
    {
        for (int i = _stops.Count - 1; i >= 0; i--)
        {
            if ((_stops[i].Roles & role) != 0)
            {
                return _stops[i].Target;
            }
        }
        return null;
    }

    private void SetFocus(GameObject target)
    {
        if (Focused == target)
        {
            return;
        }
        if (Focused is not null)
        {
            Remember(Focused);
        }
        Focused = target;
        _chosenByDefault = false;
    }

    private void Remember(GameObject target)
    {
        _history.Remove(target);
        _history.Add(target);
        if (_history.Count > 16)
        {
            _history.RemoveAt(0);
        }
    }

    private void TrackDevice(InputSystem input)
    {
        if (input.GetMouseButtonDown(MouseButton.Left) || input.touchCount > 0)
        {
            LastDevice = InputDevice.Pointer;
            return;
        }
        for (int i = 0; i < (int)GamepadButton.Count; i++)
        {
            if (input.GetGamepadButtonDown((GamepadButton)i))
            {
                LastDevice = InputDevice.Gamepad;
                return;
            }
        }
        if (MathF.Abs(input.GetGamepadAxis(GamepadAxis.LeftX)) > StickThreshold || MathF.Abs(input.GetGamepadAxis(GamepadAxis.LeftY)) > StickThreshold
            || input.GetGamepadAxis(GamepadAxis.RightTrigger) > StickThreshold || input.GetGamepadAxis(GamepadAxis.LeftTrigger) > StickThreshold)
        {
            LastDevice = InputDevice.Gamepad;
            return;
        }
        for (int i = 0; i < (int)Key.Count; i++)
        {
            if (input.GetKeyDown((Key)i))
            {
                LastDevice = InputDevice.Keyboard;
                return;
            }
        }
    }
}

namespace Ironshift.Platform.Input;

/// <summary>
/// The one table of what presses what: named actions with their keys, pad buttons and pad axes, and the named UI
/// buttons that those keys press. A player may change it (<see cref="Set"/>, or a text file read by <see cref="Parse"/>);
/// <see cref="InputSystem"/> picks changes up at the next frame. Edited and read on the game thread.
/// </summary>
public sealed partial class InputBindings
{
    private readonly List<InputAction> _actions = [];
    private (string uiButtonName, Key key)[]? _uiKeys;
    private (string uiButtonName, GamepadButton button)[]? _uiPadButtons;
    private (string uiButtonName, GamepadAxis axis)[]? _uiPadAxes;

    /// <summary>Bumped by every change, so readers that cache the table know to read it again.</summary>
    public int Version { get; private set; }

    /// <summary>The actions in the order they were added.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>The action named <paramref name="name"/> (names are case-sensitive), or null.</summary>
    public InputAction? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        return i < 0 ? null : _actions[i];
    }

    /// <summary>Adds <paramref name="action"/>, or replaces the action of the same name in its place.</summary>
    public void Set(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Validate(action);
        int i = IndexOf(action.Name);
        if (i < 0)
        {
            _actions.Add(action);
        }
        else
        {
            _actions[i] = action;
        }
        Changed();
    }

    /// <summary>Removes the action named <paramref name="name"/>; false when there is none.</summary>
    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            return false;
        }
        _actions.RemoveAt(i);
        Changed();
        return true;
    }

    /// <summary>Adds or replaces a button action.</summary>
    public InputAction SetButton(string name, IReadOnlyList<Key>? keys = null, IReadOnlyList<GamepadButton>? gamepadButtons = null,
        IReadOnlyList<GamepadAxis>? gamepadAxes = null, IReadOnlyList<string>? uiButtons = null)
    {
        var action = new InputAction(name, InputActionKind.Button)
        {
            Keys = keys ?? [],
            GamepadButtons = gamepadButtons ?? [],
            GamepadAxes = gamepadAxes ?? [],
            UiButtons = uiButtons ?? [],
        };
        Set(action);
        return action;
    }

    /// <summary>Adds or replaces an axis action: <paramref name="negativeKeys"/> push -1, <paramref name="positiveKeys"/> +1.</summary>
    public InputAction SetAxis(string name, IReadOnlyList<Key>? negativeKeys = null, IReadOnlyList<Key>? positiveKeys = null,
        IReadOnlyList<GamepadAxis>? gamepadAxes = null, IReadOnlyList<GamepadButton>? negativeButtons = null,
        IReadOnlyList<GamepadButton>? positiveButtons = null)
    {
        var action = new InputAction(name, InputActionKind.Axis)
        {
            NegativeKeys = negativeKeys ?? [],
            Keys = positiveKeys ?? [],
            GamepadAxes = gamepadAxes ?? [],
            NegativeGamepadButtons = negativeButtons ?? [],
            GamepadButtons = positiveButtons ?? [],
        };
        Set(action);
        return action;
    }

    /// <summary>Every (UI button, key) pair: the UI presses the named button while the key is held ("Space fires", "Esc pauses").</summary>
    public IReadOnlyList<(string uiButtonName, Key key)> UiButtonKeys =>
        _uiKeys ??= [.. _actions.SelectMany(a => a.UiButtons.SelectMany(ui => a.Keys.Select(k => (ui, k))))];

    /// <summary>Every (UI button, pad button) pair, the pad's equivalent of <see cref="UiButtonKeys"/>.</summary>
    public IReadOnlyList<(string uiButtonName, GamepadButton button)> UiButtonGamepadButtons =>
        _uiPadButtons ??= [.. _actions.SelectMany(a => a.UiButtons.SelectMany(ui => a.GamepadButtons.Select(b => (ui, b))))];

    /// <summary>Every (UI button, pad axis) pair: a trigger pulled past half way presses the named button.</summary>
    public IReadOnlyList<(string uiButtonName, GamepadAxis axis)> UiButtonGamepadAxes =>
        _uiPadAxes ??= [.. _actions.Where(a => a.Kind == InputActionKind.Button)
            .SelectMany(a => a.UiButtons.SelectMany(ui => a.GamepadAxes.Select(x => (ui, x))))];

    /// <summary>The named UI buttons that <paramref name="key"/> presses, in table order.</summary>
    public IEnumerable<string> UiButtonsPressedBy(Key key)
    {
        foreach (var (ui, k) in UiButtonKeys)
        {
            if (k == key)
            {
                yield return ui;
            }
        }
    }

    /// <summary>The named UI buttons that <paramref name="button"/> presses, in table order.</summary>
    public IEnumerable<string> UiButtonsPressedBy(GamepadButton button)
    {
        foreach (var (ui, b) in UiButtonGamepadButtons)
        {
            if (b == button)
            {
                yield return ui;
            }
        }
    }

    private int IndexOf(string name) => _actions.FindIndex(a => string.Equals(a.Name, name, StringComparison.Ordinal));

    private void Changed()
    {
        Version++;
        _uiKeys = null;
        _uiPadButtons = null;
        _uiPadAxes = null;
    }

    private static void Validate(InputAction action)
    {
        if (string.IsNullOrWhiteSpace(action.Name) || action.Name.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"an action needs a name without spaces, not '{action.Name}'", nameof(action));
        }
        ArgumentNullException.ThrowIfNull(action.Keys, nameof(action));
        ArgumentNullException.ThrowIfNull(action.NegativeKeys, nameof(action));
        ArgumentNullException.ThrowIfNull(action.GamepadButtons, nameof(action));
        ArgumentNullException.ThrowIfNull(action.NegativeGamepadButtons, nameof(action));
        ArgumentNullException.ThrowIfNull(action.GamepadAxes, nameof(action));
        ArgumentNullException.ThrowIfNull(action.UiButtons, nameof(action));
        if (action.Keys.Concat(action.NegativeKeys).Any(k => (uint)k >= (uint)Key.Count)
            || action.GamepadButtons.Concat(action.NegativeGamepadButtons).Any(b => (uint)b >= (uint)GamepadButton.Count)
            || action.GamepadAxes.Any(x => (uint)x >= (uint)GamepadAxis.Count))
        {
            throw new ArgumentException($"action '{action.Name}' names a key, pad button or pad axis that does not exist", nameof(action));
        }
        if (action.Kind == InputActionKind.Button && (action.NegativeKeys.Count > 0 || action.NegativeGamepadButtons.Count > 0))
        {
            throw new ArgumentException($"button '{action.Name}' cannot have negative keys or pad buttons", nameof(action));
        }
        if (action.UiButtons.Any(string.IsNullOrWhiteSpace))
        {
            throw new ArgumentException($"action '{action.Name}' names an empty UI button", nameof(action));
        }
    }
}

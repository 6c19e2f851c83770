using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Player;

/// <summary>
/// What the screen calls the keys and pad buttons: the prompts on the HUD's buttons, the tutorial's captions and
/// "How to play" read the bindings table through here, so they name what the player's own table binds. Pad buttons
/// have the names printed on the common pads (A, B, X, Y, LB, RT).
/// </summary>
public static class ControlNames
{
    /// <summary>A key's short name ("Space", "Esc", "1", "F").</summary>
    public static string Of(Key key) => KeyNames.GetOrAdd(key, static k => NameOf(k));

    // Each name is made once: a prompt that shows again (a form's controls at every switch) reuses it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Key, string> KeyNames = new();

    private static string NameOf(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftCtrl or Key.RightCtrl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Backspace => "Bksp",
        _ => key.ToString(),
    };

    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "View",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    public static string Of(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftX or GamepadAxis.LeftY => "left stick",
        GamepadAxis.RightX or GamepadAxis.RightY => "right stick",
        _ => axis.ToString(),
    };

    /// <summary>
    /// The control that presses the UI button <paramref name="uiButton"/> on <paramref name="device"/> (the keyboard's for
    /// a pointer), or null when none is bound: the first key, or the first pad button, else the first pad axis.
    /// </summary>
    public static string? PromptFor(InputBindings bindings, string uiButton, InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        // By index: the table is read through its interface, whose enumerator would be a new object at each prompt.
        var actions = bindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (!action.UiButtons.Contains(uiButton))
            {
                continue;
            }
            if (device == InputDevice.Gamepad)
            {
                if (action.GamepadButtons.Count > 0)
                {
                    return Of(action.GamepadButtons[0]);
                }
                if (action.GamepadAxes.Count > 0)
                {
                    return Of(action.GamepadAxes[0]);
                }
            }
            else if (action.Keys.Count > 0)
            {
                return Of(action.Keys[0]);
            }
        }
        return null;
    }

    /// <summary>Every key and pad control of action <paramref name="action"/>, as "Space or pad A or RT"; "" when unbound.</summary>
    public static string Describe(InputBindings bindings, string action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var a = bindings.Find(action);
        if (a is null)
        {
            return "";
        }
        var keys = a.NegativeKeys.Concat(a.Keys).Select(Of).Distinct().ToList();
        var pad = a.NegativeGamepadButtons.Concat(a.GamepadButtons).Select(Of)
            .Concat(a.GamepadAxes.Select(Of)).Distinct().ToList();
        var parts = new List<string>();
        if (keys.Count > 0)
        {
            parts.Add(string.Join("/", keys));
        }
        if (pad.Count > 0)
        {
            parts.Add("pad " + string.Join("/", pad));
        }
        return string.Join(" or ", parts);
    }

    /// <summary>The movement keys in one word where they are letters ("WASD"), and the stick: "WASD, the arrows or the left stick".</summary>
    public static string Movement(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var v = bindings.Find("Vertical");
        var h = bindings.Find("Horizontal");
        if (v is null || h is null)
        {
            return "the left stick";
        }
        var sets = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var four = new[] { v.Keys, h.NegativeKeys, v.NegativeKeys, h.Keys };
            if (four.All(k => k.Count > i))
            {
                var names = four.Select(k => Of(k[i])).ToList();
                sets.Add(names.All(n => n.Length == 1) ? string.Concat(names) : i == 1 && names.SequenceEqual(["Up", "Left", "Down", "Right"]) ? "the arrows" : string.Join("/", names));
            }
        }
        sets.Add("the left stick");
        return sets.Count == 1 ? sets[0] : string.Join(", ", sets.Take(sets.Count - 1)) + " or " + sets[^1];
    }
}

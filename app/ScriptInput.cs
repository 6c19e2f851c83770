using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>How script verbs reach the UI and the input layer.</summary>
internal static class ScriptInput
{
    /// <summary>Runs one input verb (tap, press, release, axis, key, focus) with its arguments; false when it found
    /// nothing to act on.</summary>
    public static bool Run(Engine engine, string verb, IReadOnlyList<string> args) => verb switch
    {
        "tap" or "press" or "release" => Ui(engine, verb, args[0]),
        "axis" => Axis(engine, args[0], float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)),
        "key" => Key(engine, args[0]),
        "focus" => Focus(engine, args[0] == "lost"),
        _ => false,
    };

    /// <summary>
    /// The window loses its focus (<paramref name="lost"/>) or gets it back. Losing it lets go every held key, button
    /// and pointer, as a real window's keys go up when another window takes the keyboard; the game sees the display
    /// unfocused (and pauses, if the settings say so). Only a headless display can be told; false in a window.
    /// </summary>
    public static bool Focus(Engine engine, bool lost)
    {
        if (engine.Services.Display is not Platform.Services.HeadlessDisplay display)
        {
            return false;
        }
        display.Focused = !lost;
        if (lost)
        {
            InputSystem.Of(engine).ReleaseAllVirtual();
            engine.ActiveScene.GetSystem<UISystem>()?.ReleaseAllPointers();
        }
        return true;
    }
    /// <summary>Taps, presses or releases the topmost active UI object of that name; false when there is none.</summary>
    public static bool Ui(Engine engine, string verb, string name)
    {
        var ui = engine.ActiveScene.GetSystem<UISystem>();
        if (ui is null)
        {
            return false;
        }
        return verb switch
        {
            "tap" => ui.Tap(name),
            "press" => ui.Press(name),
            "release" => ui.Release(name),
            _ => false,
        };
    }

    /// <summary>Holds a virtual axis at <paramref name="value"/> until a later line changes it.</summary>
    public static bool Axis(Engine engine, string name, float value)
    {
        InputSystem.Of(engine).SetAxis(name, value);
        return true;
    }

    /// <summary>Presses a key for one frame, as a quick tap on the keyboard would; false for an unknown key name.</summary>
    public static bool Key(Engine engine, string key)
    {
        if (!InputBindings.TryParseKey(key, out var parsed))
        {
            return false;
        }
        var input = InputSystem.Of(engine);
        input.PressKey(parsed);
        input.ReleaseKey(parsed);
        return true;
    }
}

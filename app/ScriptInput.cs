using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.UI;

namespace Ironshift.App;

/// <summary>How script verbs reach the UI and the input layer.</summary>
internal static class ScriptInput
{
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
    public static void Axis(Engine engine, string name, float value) => InputSystem.Of(engine).SetAxis(name, value);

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

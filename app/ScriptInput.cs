using Ironshift.Platform.Core;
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

    public static void Axis(Engine engine, string name, float value)
    {
        _ = engine; _ = name; _ = value;
    }

    public static bool Key(Engine engine, string key)
    {
        _ = engine; _ = key;
        return false;
    }
}

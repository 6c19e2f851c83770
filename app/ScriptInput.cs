using Ironshift.Platform.Core;

namespace Ironshift.App;

/// <summary>How script verbs reach the UI and the input layer.</summary>
internal static class ScriptInput
{
    public static bool Ui(Engine engine, string verb, string name)
    {
        _ = engine; _ = verb; _ = name;
        return false;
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

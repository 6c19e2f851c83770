using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The game's build list: every scene the game can load, by name and index. The order is the order the
/// player meets them; scenes loaded by index depend on it, so add new scenes where the flow puts them.
/// </summary>
public static class GameScenes
{
    public const string Placeholder = "Placeholder";

    /// <summary>Adds every scene of the game to <paramref name="engine"/>'s build list.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.AddScene(Placeholder, PlaceholderScene.Build);
    }

    /// <summary>The scene a plain start opens.</summary>
    public static string FirstScene(Engine engine) => engine.BuildList[0].Name;
}

using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The game's build list: every scene the game can load, by name and index. The order is the order the
/// player meets them; scenes loaded by index depend on it, so add new scenes where the flow puts them.
/// </summary>
public static class GameScenes
{
    public const string Placeholder = "Placeholder";

    /// <summary>The level scene: the city, the player's forms, the enemies and the in-level UI.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>The main menu, which the in-level menu button returns to.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>The level selection, which the main menu's Play button opens.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>Adds every scene of the game to <paramref name="engine"/>'s build list.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.AddScene(Placeholder, PlaceholderScene.Build);
        engine.AddScene(GamePlay, GamePlayScene.Build);
    }

    /// <summary>The scene a plain start opens.</summary>
    public static string FirstScene(Engine engine) => engine.BuildList[0].Name;
}

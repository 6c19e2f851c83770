namespace Ironshift.Game;

/// <summary>
/// The names of the game's scenes, as the build list registers them and the menus, the level and the command
/// line load them. A leaf with no dependency of its own, so the level and the menus can name where they go next
/// without seeing the scene builders; <c>Scenes.GameScenes</c> builds the list from these names.
/// </summary>
public static class SceneNames
{
    /// <summary>The first scene of a run: the consent dialog and the ad manager's object.</summary>
    public const string Consent = "Consent";

    public const string Splash = "Splash";
    public const string Loading = "Loading";
    public const string Story = "Story";

    /// <summary>The main menu, which the in-level menu button returns to.</summary>
    public const string MainMenu = "MainMenu";

    /// <summary>The level selection, which the main menu's Play button opens.</summary>
    public const string LevelSelection = "LevelSelection";

    /// <summary>The level scene: the city, the player's forms, the enemies and the in-level UI.</summary>
    public const string GamePlay = "GamePlay";

    public const string LevelIntro = "LevelIntro";
    public const string Placeholder = "Placeholder";
}

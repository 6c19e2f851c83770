using Ironshift.Game.Player;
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

    /// <summary>The first scene of a run: the consent dialog and the ad manager's object.</summary>
    public const string Consent = ConsentScene.Name;

    public const string Splash = SplashScene.Name;
    public const string Loading = LoadingScene.Name;
    public const string Story = StoryScene.Name;
    public const string LevelIntro = LevelIntroScene.Name;

    /// <summary>Adds every scene of the game to <paramref name="engine"/>'s build list, and gives its input layer the
    /// game's controls.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameControls.Install(engine);
        // Consent, splash and loading hand over by index, and the story's skip loads the main menu at index 4.
        engine.AddScene(Consent, ConsentScene.Build);
        engine.AddScene(Splash, SplashScene.Build);
        engine.AddScene(Loading, LoadingScene.Build);
        engine.AddScene(Story, StoryScene.Build);
        engine.AddScene(MainMenu, MainMenuScene.Build);
        engine.AddScene(LevelSelection, LevelSelectionScene.Build);
        // A run started straight in a level (--level, --scene GamePlay) still gets the ad manager the in-level UI asks.
        engine.AddSteppedScene(GamePlay, GamePlaySteps);
        engine.AddScene(LevelIntro, LevelIntroScene.Build);
        engine.AddScene(Placeholder, PlaceholderScene.Build);
    }

    private static IEnumerable<float> GamePlaySteps(Scene scene)
    {
        foreach (float done in GamePlayScene.BuildSteps(scene))
        {
            yield return done;
        }
        AdManagerObject.AddIfMissing(scene);
    }

    /// <summary>The build index of <paramref name="name"/> in <paramref name="engine"/>'s list; scene builders use it
    /// for the scenes they hand over to by index, so a scene missing from the list fails its build by name.</summary>
    public static int IndexOf(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var entry in engine.BuildList)
        {
            if (entry.Name == name)
            {
                return entry.BuildIndex;
            }
        }
        throw new InvalidOperationException($"scene '{name}' is not in the build list");
    }

    /// <summary>The scene a plain start opens.</summary>
    public static string FirstScene(Engine engine) => engine.BuildList[0].Name;
}

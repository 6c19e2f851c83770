using Ironshift.Game.Player;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The game's build list: every scene the game can load, by name and index. The order is the order the
/// player meets them; scenes loaded by index depend on it, so add new scenes where the flow puts them.
/// </summary>
public static class GameScenes
{
    // The names live in the game's leaf SceneNames, where the level and the menus reach them; these repeat them
    // for the code that registers and starts scenes.
    public const string Consent = SceneNames.Consent;
    public const string Splash = SceneNames.Splash;
    public const string Loading = SceneNames.Loading;
    public const string Story = SceneNames.Story;
    public const string MainMenu = SceneNames.MainMenu;
    public const string LevelSelection = SceneNames.LevelSelection;
    public const string GamePlay = SceneNames.GamePlay;
    public const string LevelIntro = SceneNames.LevelIntro;
    public const string Placeholder = SceneNames.Placeholder;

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

using Ironshift.Platform.Core;

namespace Ironshift.Game.Menus;

/// <summary>What the story's stage components share.</summary>
public static class StoryStages
{
    /// <summary>The scene every stage's skip button loads at once: the main menu's build index.</summary>
    public const int SkipSceneIndex = 4;

    /// <summary>Leaves the story for the main menu, whatever stage is showing.</summary>
    internal static void Skip(Engine engine) => engine.LoadScene(SkipSceneIndex);
}

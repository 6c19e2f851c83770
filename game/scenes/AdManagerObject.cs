using Ironshift.Game.Ads;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The ad manager's object. The first scene of a run holds it and it survives every load from then on, so the menus
/// and the game-play scene find it. A scene that can also open a run (a start with --scene) adds one only when none
/// is coming along from the scene before: two managers that meet remove each other.
/// </summary>
public static class AdManagerObject
{
    public const string ObjectName = "ADManager";

    /// <summary>Adds the ad manager to <paramref name="scene"/> unless one survives from the running scene. Build time.</summary>
    public static void AddIfMissing(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ComesAlong(scene.Engine))
        {
            return;
        }
        scene.CreateObject(ObjectName).AddComponent<ADManager>();
    }

    private static bool ComesAlong(Engine engine)
    {
        foreach (var go in engine.ActiveScene.AllObjects)
        {
            if (go.IsAlive && !go.IsRemovalPending && go.SurvivesSceneLoad && go.GetComponent<ADManager>() is { IsAlive: true })
            {
                return true;
            }
        }
        return false;
    }
}

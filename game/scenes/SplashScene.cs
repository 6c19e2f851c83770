/*
 * Builds a scene that needs no input: a lit ground with a turning robot, two lines of text on a
 * canvas, and a StartNextScene component that holds the index of the loading scene and the seconds
 * to wait. Build only sets these up; the components do the rest once the scene runs.
 */
using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>The splash: the game's title over the robot on a turntable at dusk; it hands over to the loading screen by itself.</summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    /// <summary>Seconds the title shows.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>
    /// Used for both the fog and the camera's backdrop, so the far ground fades into the same
    /// colour as the sky.
    /// </summary>
    private static readonly Color Sky = Color.FromHex(0x2A2F45);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        var light = RenderSettings.Of(scene);
        light.FogColor = Sky;
        light.AmbientColor = new Color(0.35f, 0.36f, 0.5f);

        MenuBackdrop.Camera(scene, "Main Camera", null, new Vector3(0f, 3.2f, -7.5f), new Vector3(0f, 2.4f, 0f), Sky, 50f);
        Models.Ground(scene, null, 80f, Palette.ConcreteDark);
        var robot = Models.Robot(scene, null);
        robot.AddComponent<Drift>(d => d.spin = 25f);

        var canvas = MenuUi.Canvas(scene, "SplashCanvas");
        MenuUi.TextBox(scene, "Title", canvas.Transform, MenuUi.TopCentre, new Vector2(0f, 60f), new Vector2(900f, 120f), "IRONSHIFT", 96, colour: Palette.UiAccent);
        MenuUi.TextBox(scene, "Tagline", canvas.Transform, MenuUi.TopCentre, new Vector2(0f, 175f), new Vector2(900f, 50f), "Robot. Beast. Car. One city to save.", 30);

        scene.CreateObject("SceneFlow").AddComponent<StartNextScene>(s =>
        {
            // The component takes a build index, so it is looked up by scene name here and follows
            // a reordered build list.
            s.mNextScene = GameScenes.IndexOf(scene.Engine, LoadingScene.Name);
            s.mPlaySceneInSeconds = ShowSeconds;
        });
    }
}

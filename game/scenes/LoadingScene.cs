using System.Numerics;
using Ironshift.Game.Content;
using Ironshift.Game.Menus;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>The loading screen between the splash and the story: a picture of the city, a bar and its percentage.</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AdManagerObject.AddIfMissing(scene);
        MenuUi.BackdropCamera(scene, Color.Black);
        var canvas = MenuUi.Canvas(scene, "LoadingCanvas");
        AddLoadingPanel(scene, canvas.Transform, "LoadingPanel", GameScenes.IndexOf(scene.Engine, StoryScene.Name), MenuContent.LoadingPictures[1]);
    }

    /// <summary>A full-screen panel with a picture, "Loading", a bar and a percentage, whose <see cref="Loading"/> loads
    /// the scene at <paramref name="sceneIndex"/>. The story ends in one of these too.</summary>
    internal static GameObject AddLoadingPanel(Scene scene, Transform parent, string name, int sceneIndex, Sprite picture)
    {
        var panel = MenuUi.Stretched(scene, name, parent, Color.White, picture, panel: true);
        panel.GetComponent<Image>()!.preserveAspect = false;
        MenuUi.Stretched(scene, "Shade", panel.Transform, new Color(0f, 0f, 0f, 0.45f));
        MenuUi.TextBox(scene, "LoadingText", panel.Transform, MenuUi.BottomCentre, new Vector2(0f, -150f), new Vector2(600f, 60f), "Loading", 40);

        var bar = MenuUi.Box(scene, "LoadingBar", panel.Transform, MenuUi.BottomCentre, new Vector2(0f, -90f), new Vector2(720f, 34f), Palette.UiBarBack, MenuContent.BarBackground);
        var fill = MenuUi.Stretched(scene, "Fill", bar.Transform, Palette.UiExperience, MenuContent.BarFill);
        var slider = bar.AddComponent<Slider>(s => s.fillRect = fill.GetComponent<RectTransform>());
        var percent = MenuUi.TextBox(scene, "Percentage", panel.Transform, MenuUi.BottomCentre, new Vector2(0f, -40f), new Vector2(300f, 44f), "0%", 30);

        panel.AddComponent<Loading>(l =>
        {
            l.slider = slider;
            l.percentageText = percent;
            l.SceneIndex = sceneIndex;
        });
        return panel;
    }
}

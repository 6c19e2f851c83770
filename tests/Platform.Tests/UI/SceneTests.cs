/*
 * Checks which canvases a scene's UI system draws and lets be touched, and which arguments it
 * refuses. The scene-change test builds its own engine, with BuildMenu filling each scene, and
 * follows one canvas from the menu into the next scene. The other tests start from a UIRig with a
 * 1280 by 720 screen.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class SceneTests
{
    private static void BuildMenu(Scene s, string buttonName)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = s.CreateObject(buttonName, canvas.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        go.AddComponent<Image>();
        go.AddComponent<Button>();
    }

    [Fact]
    public void UISystem_SceneLoad_KeepsScreenSizeAndFindsTheNewCanvasAndSurvivors()
    {
        var engine = new Engine();
        engine.AddScene("MainMenu", s => BuildMenu(s, "PlayButton"));
        engine.AddScene("LevelSelection", s => BuildMenu(s, "BackToMenu"));
        var menu = engine.LoadSceneNow("MainMenu");
        UISystem.Of(menu).SetScreenSize(1920, 1080);
        // A fader canvas that lives across scenes, drawn above everything.
        var fader = menu.CreateObject("Fader");
        fader.AddComponent<Canvas>().sortOrder = 100;
        var curtain = menu.CreateObject("Curtain", fader.Transform);
        curtain.AddComponent<RectTransform>().Stretch();
        // The curtain stretches over its canvas and sorts above the menu, so it gives up raycasts
        // to leave BackToMenu tappable underneath.
        curtain.AddComponent<Image>().raycastTarget = false;
        engine.DontDestroyOnLoad(fader);

        engine.LoadScene("LevelSelection");
        // LoadScene returns no scene here, so a frame is stepped before ActiveScene is read.
        engine.Step(1f / 60f);
        var ui = UISystem.Of(engine.ActiveScene);

        Assert.Equal(new Vector2(1920, 1080), ui.ScreenSize);
        Assert.Null(ui.FindPressable("PlayButton"));
        Assert.True(ui.Tap("BackToMenu"));
        // The list runs from back to front: the surviving canvas has sortOrder 100, so its curtain
        // comes last.
        Assert.Equal(["BackToMenu", "Curtain"], ui.BuildDrawList().Select(d => d.Graphic.gameObject.Name));
    }

    [Fact]
    public void Canvas_DisabledOrHidden_NeitherDrawsNorTakesTouches()
    {
        var rig = new UIRig();
        rig.Button("Pause", new Vector2(640, 360)).AddClickCall(rig.Receiver, "Pause");

        rig.Canvas.enabled = false;
        rig.Tap(0, new Vector2(640, 360));
        Assert.Empty(rig.UI.BuildDrawList());
        rig.Canvas.enabled = true;
        rig.Canvas.gameObject.SetActive(false);
        Assert.False(rig.UI.Tap("Pause"));
        rig.Canvas.gameObject.SetActive(true);
        rig.Tap(0, new Vector2(640, 360));

        // A single entry settles all the attempts: the tap on the disabled canvas must add
        // nothing, and the final one exactly one call.
        Assert.Equal(["Pause"], rig.Receiver.Calls);
    }

    [Fact]
    public void UISystem_BadScreenSize_IsRefused()
    {
        var rig = new UIRig();

        Assert.Throws<ArgumentOutOfRangeException>(() => rig.UI.SetScreenSize(0, 720));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.UI.PointerDown(-1, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Canvas.referenceResolution = new Vector2(0, 720));
    }
}

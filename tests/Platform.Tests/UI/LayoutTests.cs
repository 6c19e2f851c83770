/*
 * Pins down the geometry of the UI: how a Canvas scales to the window, how a RectTransform places
 * its rectangle from anchors, pivot, offset and scale, and in which order graphics are drawn.
 * Canvas coordinates start at the top-left with y growing downwards, and CanvasToScreen multiplies
 * them by ScaleFactor. The tests read results straight after changing a transform, without
 * stepping a frame, so layout must be up to date whenever it is read.
 */
using System.Numerics;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Allowed error for results that went through float scaling; rectangles made of whole numbers
    /// are compared exactly.
    /// </summary>
    private const float Eps = 0.01f;

    /// <summary>
    /// The scale is the geometric mean of the width and height ratios to 1280x720. For 1024x768
    /// these are 0.8 and 1.0667, so the scale is about 0.9238 and the canvas 1024 / 0.9238 = 1108.5
    /// wide. For 2560x1080 they are 2 and 1.5, giving about 1.732.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280f, 720f)]
    [InlineData(1920, 1080, 1280f, 720f)]
    [InlineData(1024, 768, 1108.51f, 831.38f)] // 4:3: the scale blends both ratios, so the canvas grows taller
    [InlineData(2560, 1080, 1478.01f, 623.54f)] // ultra-wide
    public void Canvas_Size_FollowsWindowAspect(int width, int height, float canvasW, float canvasH)
    {
        var rig = new UIRig(width, height);

        Assert.Equal(canvasW, rig.Canvas.Size.X, 1f);
        Assert.Equal(canvasH, rig.Canvas.Size.Y, 1f);
        // The whole window is always covered: canvas size times scale is the screen.
        Assert.Equal(width, rig.Canvas.Size.X * rig.Canvas.ScaleFactor, 0.01f);
        Assert.Equal(height, rig.Canvas.Size.Y * rig.Canvas.ScaleFactor, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void RectTransform_Anchors_KeepWidgetsOnTheirEdges(int width, int height)
    {
        var rig = new UIRig(width, height);
        // A pause button 20 units in from the top-right corner, a fire button 30 in from the bottom-right,
        // a centred dialog and a full-screen panel.
        var pause = rig.Widget("Pause", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(80, 80));
        var fire = rig.Widget("Fire", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(150, 150));
        var dialog = rig.Widget("Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var panel = rig.Scene.CreateObject("Panel", rig.Canvas.transform);
        panel.AddComponent<RectTransform>().Stretch();
        // Offsets and sizes are in canvas units, so each expected pixel value is multiplied by
        // this. At 1024x768 the 20-unit margin is about 18.5 pixels and the 80-unit button about
        // 73.9.
        float s = rig.Canvas.ScaleFactor;

        var pauseScreen = rig.Canvas.CanvasToScreen(pause.GetComponent<RectTransform>()!.Rect);
        // The right edge, not the centre, lies 20 units in, which means the widget's pivot is on
        // the same corner as its anchor.
        Assert.Equal(width - 20 * s, pauseScreen.xMax, Eps);
        Assert.Equal(20 * s, pauseScreen.yMin, Eps);
        Assert.Equal(80 * s, pauseScreen.Width, Eps);

        var fireScreen = rig.Canvas.CanvasToScreen(fire.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(width - 30 * s, fireScreen.xMax, Eps);
        Assert.Equal(height - 30 * s, fireScreen.yMax, Eps);

        var dialogScreen = rig.Canvas.CanvasToScreen(dialog.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(width / 2f, dialogScreen.Center.X, Eps);
        Assert.Equal(height / 2f, dialogScreen.Center.Y, Eps);

        var panelScreen = rig.Canvas.CanvasToScreen(panel.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(0f, panelScreen.X, Eps);
        Assert.Equal(0f, panelScreen.Y, Eps);
        Assert.Equal(width, panelScreen.Width, Eps);
        Assert.Equal(height, panelScreen.Height, Eps);
    }

    [Fact]
    public void RectTransform_Rect_StretchesWithParentAndScalesAboutPivot()
    {
        var rig = new UIRig();
        // A 400x200 bar at the top-left; a child stretched inside it with a 10-unit inset.
        var bar = rig.Widget("Bar", Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        var fill = rig.Scene.CreateObject("Fill", bar.Transform);
        fill.AddComponent<RectTransform>().Stretch(10);
        Assert.Equal(new Rect(110, 60, 380, 180), fill.GetComponent<RectTransform>()!.Rect);

        // Scaling the bar by half about its centre pulls the child in with it.
        var rt = bar.GetComponent<RectTransform>()!;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // With the pivot moved to the centre, the offset must move by half the size, 100 + 200 and
        // 50 + 100, to keep the bar where it was.
        rt.anchoredPosition = new Vector2(300, 150);
        bar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(200, 100, 200, 100), rt.Rect);
        // The inset is scaled too: 10 units become 5, so the child starts at 205,105 and measures
        // 190x90.
        Assert.Equal(new Rect(205, 105, 190, 90), fill.GetComponent<RectTransform>()!.Rect);
        // Position is the pivot point, which scaling about the pivot leaves in place.
        Assert.Equal(new Vector2(300, 150), rt.Position);
    }

    [Fact]
    public void RectTransform_AnchoredPosition_MovesAScrollerPanelByItsX()
    {
        var rig = new UIRig();
        var panel = rig.Widget("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000, 200), image: false);
        var buttons = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            buttons[i] = rig.Widget($"Level{i + 1}", new Vector2(0.5f, 0.5f), new Vector2(i * 250.7f, 0), new Vector2(200, 200), panel.Transform)
                .GetComponent<RectTransform>()!;
        }
        var rt = panel.GetComponent<RectTransform>()!;

        // Only X changes; the panel's centre goes from 640 to 140, and the third button, 501.4 to
        // its right, ends at 641.4 with its own offset untouched.
        rt.anchoredPosition = new Vector2(-500, rt.anchoredPosition.Y);

        // Each button's canvas position follows the panel, so distances to a centre marker can be measured.
        Assert.Equal(640f - 500f + 2 * 250.7f, buttons[2].Position.X, Eps);
        Assert.Equal(360f, buttons[2].Position.Y, Eps);
    }

    [Fact]
    public void DrawList_Order_IsCanvasSortOrderThenHierarchy()
    {
        var rig = new UIRig();
        var back = rig.Widget("Back", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        rig.Widget("BackChild", Vector2.Zero, Vector2.Zero, new Vector2(50, 50), back.Transform);
        rig.Widget("Front", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        // Created before Under but sorted above it, so creation order alone would give the wrong
        // list.
        var overlay = rig.Scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().sortOrder = 10;
        rig.Widget("OverlayImage", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), overlay.Transform);
        var under = rig.Scene.CreateObject("Under");
        under.AddComponent<Canvas>().sortOrder = -1;
        rig.Widget("UnderImage", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), under.Transform);
        var hidden = rig.Widget("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        // Inactive objects get no entry in the draw list.
        hidden.SetActive(false);
        var textOnly = rig.Widget("Label", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), image: false);
        textOnly.AddComponent<Text>().text = "hi";

        var names = rig.UI.BuildDrawList().Select(d => d.Graphic.gameObject.Name).ToArray();

        // Within one canvas a parent comes before its children, and siblings follow in the order
        // they were added. Label is listed although it has only a Text.
        Assert.Equal(["UnderImage", "Back", "BackChild", "Front", "Label", "OverlayImage"], names);
    }
}

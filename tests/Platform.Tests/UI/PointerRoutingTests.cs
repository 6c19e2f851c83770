/*
 * Checks which widget a pointer reaches and how long it keeps it. PointerDown picks the topmost
 * touchable graphic under the point and hands the press to that object or to a parent able to take
 * it; later drags and the release go to the same target wherever the finger moves. There are two
 * exceptions: a target whose image is switched off loses the pointer, and a scroll area takes a
 * swipe over from a button inside it. A false result from the pointer methods means that the UI
 * did not take the touch and the game may use it.
 */
using System.Numerics;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Canvas units; a widget anchored at 0.5,0.5 with no offset is centred here, so the tests can
    /// aim at it without further sums.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData(true, 0)]  // a touchable panel over the button takes the touch
    [InlineData(false, 1)] // a decorative image over it lets the touch through
    public void Pointer_OverlappingImage_BlocksOnlyWhenTouchable(bool raycastTarget, int clicks)
    {
        var rig = new UIRig();
        rig.Button("Fire", Centre).AddClickCall(rig.Receiver, "Clicked");
        // Added after the button and therefore drawn over it, covering the touched point in both
        // cases.
        var overlay = rig.Widget("PauseDialouge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        overlay.GetComponent<Image>()!.raycastTarget = raycastTarget;

        rig.Tap(0, Centre);

        Assert.Equal(clicks, rig.Receiver.Calls.Count(c => c == "Clicked"));
    }

    [Fact]
    public void Pointer_ImageSwitchedOff_NeitherDrawsNorTakesTouches()
    {
        var rig = new UIRig();
        var stick = rig.Widget("Joystick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var log = stick.AddComponent<PointerLog>();
        var image = stick.GetComponent<Image>()!;

        image.enabled = false;
        // The return value tells whether the UI took the touch; with the image off there is
        // nothing here to hit.
        bool taken = rig.UI.PointerDown(0, rig.Screen(Centre));

        Assert.False(taken);
        Assert.Empty(log.Events);
        Assert.DoesNotContain(rig.UI.BuildDrawList(), d => d.Graphic == image);

        image.enabled = true;
        // Uses pointer 1 because pointer 0 was never lifted.
        Assert.True(rig.UI.PointerDown(1, rig.Screen(Centre)));
        Assert.Equal(["down1"], log.Events);
    }

    [Fact]
    public void Pointer_ChildLabel_PassesTheTouchToItsButton()
    {
        var rig = new UIRig();
        var button = rig.Button("PlayButton", Centre).AddClickCall(rig.Receiver, "Clicked");
        // A label and an icon that are touch targets themselves: the press still belongs to the button above them.
        var icon = rig.Widget("Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), button.transform);
        icon.AddComponent<Text>().raycastTarget = true;

        rig.Tap(0, Centre);

        Assert.Equal(["Clicked"], rig.Receiver.Calls);
    }

    [Fact]
    public void Pointer_SeveralAtOnce_EachKeepsItsOwnTarget()
    {
        var rig = new UIRig();
        var stick = rig.Widget("Joystick", new Vector2(0, 1), new Vector2(50, -50), new Vector2(300, 300));
        var log = stick.AddComponent<PointerLog>();
        rig.Button("Fire", new Vector2(1100, 600)).AddHoldCall(rig.Receiver, "FireBullet");
        var stickAt = new Vector2(200, 520);

        rig.UI.PointerDown(0, rig.Screen(stickAt));
        rig.UI.PointerDown(1, rig.Screen(new Vector2(1100, 600)));
        // The stick's finger wanders far outside its rectangle, over the fire button even: it stays with the stick.
        rig.UI.PointerDrag(0, rig.Screen(new Vector2(1100, 610)));
        // Fire is let go while the stick's finger is also over it; that finger belongs to the
        // stick and must not keep the hold going.
        rig.UI.PointerUp(1, rig.Screen(new Vector2(1100, 600)));
        rig.UI.PointerDrag(0, rig.Screen(new Vector2(260, 500)));
        rig.UI.PointerUp(0, rig.Screen(new Vector2(260, 500)));

        Assert.Equal(["down0", "drag0", "drag0", "up0"], log.Events);
        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
        // The last position is expected in canvas units and outside y 520 where the press began,
        // so it comes from the final events.
        Assert.Equal(new Vector2(260, 500), log.Last);
    }

    [Fact]
    public void Pointer_JoystickImageSwitchedOffMidDrag_LetsThePointerGo()
    {
        var rig = new UIRig();
        var stick = rig.Widget("Joystick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var log = stick.AddComponent<PointerLog>();

        rig.UI.PointerDown(0, rig.Screen(Centre));
        stick.GetComponent<Image>()!.enabled = false;
        rig.UI.PointerDrag(0, rig.Screen(Centre + new Vector2(40, 0)));
        // A second move checks that the pointer is not given back to the stick and that "up0" is
        // not sent twice.
        rig.UI.PointerDrag(0, rig.Screen(Centre + new Vector2(80, 0)));

        Assert.Equal(["down0", "up0"], log.Events);
        Assert.False(rig.UI.IsPointerOverUI(0));
    }

    [Fact]
    public void Pointer_OutsideEveryWidget_IsLeftToTheGame()
    {
        var rig = new UIRig();
        rig.Button("Fire", new Vector2(1100, 600));

        Assert.False(rig.UI.PointerDown(0, rig.Screen(new Vector2(300, 300))));
        Assert.False(rig.UI.IsPointerOverUI(0));
        // The release is refused as well, so the game sees the whole touch from start to end.
        Assert.False(rig.UI.PointerUp(0, rig.Screen(new Vector2(300, 300))));
    }

    [Fact]
    public void Pointer_AtAnotherWindowSize_HitsTheSameWidget()
    {
        var rig = new UIRig(1024, 768);
        // Bottom-right fire button: at 4:3 it sits at the window's corner, not at 1280x720 coordinates.
        var fire = rig.Widget("Fire", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(150, 150)).AddComponent<Button>();
        fire.AddClickCall(rig.Receiver, "Clicked");

        // With a scale of about 0.924 the button covers roughly 28 to 166 pixels in from the right
        // and bottom edges, so 60 in hits it. Unscaled, it would start at x 1100, beyond this
        // window.
        rig.UI.PointerDown(0, new Vector2(1024 - 60, 768 - 60));
        rig.UI.PointerUp(0, new Vector2(1024 - 60, 768 - 60));

        Assert.Equal(["Clicked"], rig.Receiver.Calls);
    }

    [Fact]
    public void Pointer_MaskedContent_OutsideTheViewport_TakesNoTouch()
    {
        var rig = new UIRig();
        var viewport = rig.Widget("Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        viewport.AddComponent<RectMask>();
        // Otherwise the viewport's own image could take touches and hide whether the mask works.
        viewport.GetComponent<Image>()!.raycastTarget = false;
        // Level2 is laid out to the right of the viewport, scrolled out of view.
        rig.Button("Level2", new Vector2(500, 100), viewport.Transform).AddClickCall(rig.Receiver, "Clicked");

        // The viewport's top-left corner plus the button's offset gives 940,360, which is 100
        // units past the viewport's right edge at 840.
        rig.Tap(0, new Vector2(640 - 200 + 500, 360 - 100 + 100));

        Assert.Empty(rig.Receiver.Calls);
        // A masked graphic stays in the draw list and is marked as clipped.
        Assert.True(rig.UI.BuildDrawList().Single(d => d.Graphic.gameObject.Name == "Level2").IsClipped);
    }

    [Fact]
    public void Pointer_SwipeAcrossButtonInScrollArea_ScrollsInsteadOfClicking()
    {
        var rig = new UIRig();
        var area = rig.Widget("Scroller", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        // Twice as wide as the scroller, it has 500 units to spare on either side, so a move of
        // 130 stays within its edges.
        var content = rig.Widget("Content", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000, 300), area.Transform, image: false);
        var scroll = area.AddComponent<ScrollRect>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.onBeginDrag.AddCall(rig.Receiver, "Pause");
        scroll.onEndDrag.AddCall(rig.Receiver, "Resume");
        var level = rig.Widget("Level1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), content.Transform).AddComponent<Button>();
        level.AddClickCall(rig.Receiver, "SelectLevel", 1);

        rig.UI.PointerDown(0, rig.Screen(Centre));
        // The button gets the press first, as a finger that has not moved could still become a
        // click.
        Assert.True(level.IsPressed);
        rig.UI.PointerDrag(0, rig.Screen(Centre + new Vector2(-30, 0)));
        rig.UI.PointerDrag(0, rig.Screen(Centre + new Vector2(-130, 0)));
        rig.UI.PointerUp(0, rig.Screen(Centre + new Vector2(-130, 0)));

        Assert.False(level.IsPressed);
        // One begin and one end of the drag, and no "SelectLevel(1)": the swipe has cancelled the
        // click.
        Assert.Equal(["Pause", "Resume"], rig.Receiver.Calls);
        // The content moves by the full distance from the press, -130, so the first 30 units are
        // not lost.
        Assert.Equal(-130f, content.GetComponent<RectTransform>()!.anchoredPosition.X, 0.01f);
    }
}

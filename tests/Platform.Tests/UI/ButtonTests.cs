/*
 * Checks how a Button turns presses into calls on a receiver, and how it looks meanwhile. The
 * tests build a UIRig, bind operations by name with AddHoldCall or AddClickCall, drive pointers by
 * hand or tap by name, then compare the receiver's Calls list, which keeps the calls in order as
 * text such as "FireBullet(True)". A hold binding reports both ends of a press and a click binding
 * only a completed one, so several cases check that an interrupted press ends its hold without a
 * click.
 */
using System.Numerics;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The middle of the 1280x720 canvas, in canvas units; rig.Screen converts it to the window
    /// position that the pointer methods take.
    /// </summary>
    private static readonly Vector2 At = new(640, 360);

    [Fact]
    public void Button_HoldBinding_PassesTrueOnPressAndFalseOnRelease()
    {
        var rig = new UIRig();
        rig.Button("Fire", At).AddHoldCall(rig.Receiver, "FireBullet");

        rig.UI.PointerDown(0, rig.Screen(At));
        // Checked before the release, so a button that reported both ends only on letting go would
        // fail here.
        Assert.Equal(["FireBullet(True)"], rig.Receiver.Calls);
        rig.UI.PointerUp(0, rig.Screen(At));

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
    }

    [Fact]
    public void Button_PressSlidOffAndReleasedElsewhere_ReleasesWithoutClick()
    {
        var rig = new UIRig();
        var fire = rig.Button("Fire", At).AddHoldCall(rig.Receiver, "FireBullet").AddClickCall(rig.Receiver, "Clicked");

        rig.UI.PointerDown(0, rig.Screen(At));
        rig.UI.PointerDrag(0, rig.Screen(new Vector2(100, 100)));
        rig.UI.PointerUp(0, rig.Screen(new Vector2(100, 100)));

        // "Clicked" is missing on purpose: sliding off cancels the click, but the hold must still
        // end or the receiver would go on firing.
        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void Button_NotInteractable_IgnoresPressesLooksDisabledAndStillBlocks()
    {
        var rig = new UIRig();
        // Sits at the same point below the disabled button, so a "Pause" call would show that the
        // tap fell through.
        rig.Button("Under", At).AddClickCall(rig.Receiver, "Pause");
        var power = rig.Button("Whack", At).AddHoldCall(rig.Receiver, "FireBullet").AddClickCall(rig.Receiver, "Clicked");
        power.interactable = false;

        rig.Tap(0, At);

        Assert.Empty(rig.Receiver.Calls);
        Assert.Equal(power.disabledColor, power.GetComponent<Image>()!.Tint);
        Assert.False(rig.UI.Tap("Whack"));

        power.interactable = true;
        // The tint comes back as soon as the property is set, with no frame stepped in between.
        Assert.Equal(Color.White, power.GetComponent<Image>()!.Tint);
        rig.Tap(0, At);
        Assert.Equal(["FireBullet(True)", "FireBullet(False)", "Clicked"], rig.Receiver.Calls);
    }

    [Fact]
    public void Button_ImageAddedAfterADisabledButton_LooksDisabled()
    {
        var rig = new UIRig();
        var go = rig.Widget("Level5", Vector2.Zero, Vector2.Zero, new Vector2(100, 100), image: false);
        var button = go.AddComponent<Button>();
        button.interactable = false;

        // The button was disabled while there was no image to tint, so the disabled colour has to
        // reach an image that arrives later.
        var image = go.AddComponent<Image>();

        Assert.Equal(button.disabledColor, image.Tint);
    }

    [Fact]
    public void Button_MadeNotInteractableWhileHeld_StillReleasesButDoesNotClick()
    {
        var rig = new UIRig();
        var stomp = rig.Button("Stomp", At).AddHoldCall(rig.Receiver, "FireBullet").AddClickCall(rig.Receiver, "Clicked");

        rig.UI.PointerDown(0, rig.Screen(At));
        // Disabling in mid-press drops the click but not the release, since FireBullet(True) has
        // already gone out and needs its False.
        stomp.interactable = false;
        rig.UI.PointerUp(0, rig.Screen(At));

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
    }

    [Fact]
    public void Button_HiddenWhileHeld_ReleasesAtOnce()
    {
        var rig = new UIRig();
        var fire = rig.Button("Fire", At).AddHoldCall(rig.Receiver, "FireBullet").AddClickCall(rig.Receiver, "Clicked");

        rig.UI.PointerDown(0, rig.Screen(At));
        fire.gameObject.SetActive(false);
        // No PointerUp has been sent yet: hiding the button is enough to end the hold.
        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);

        // The finger's later let-go belongs to the old press and changes nothing, even after the button is back.
        fire.gameObject.SetActive(true);
        rig.UI.PointerUp(0, rig.Screen(At));
        Assert.Equal(2, rig.Receiver.Calls.Count);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void Button_HeldByTwoPointers_FiresOncePerHold()
    {
        var rig = new UIRig();
        rig.Button("Fire", At).AddHoldCall(rig.Receiver, "FireBullet");

        rig.UI.PointerDown(0, rig.Screen(At));
        // The second finger lands 20 units to the right, still on the button, and must not start a
        // second hold.
        rig.UI.PointerDown(1, rig.Screen(At + new Vector2(20, 0)));
        rig.UI.PointerUp(0, rig.Screen(At));
        // Pointer 0 is up but pointer 1 still holds, so False waits for the last finger.
        Assert.Equal(["FireBullet(True)"], rig.Receiver.Calls);
        rig.UI.PointerUp(1, rig.Screen(At));

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
    }

    [Theory]
    [InlineData("ToCar", "Transformation", 2, "Transformation(2)")]
    [InlineData("Level12", "SelectLevel", 12, "SelectLevel(12)")]
    public void Button_NamedClickWithArgument_ReachesTheOperation(string button, string operation, int argument, string expected)
    {
        var rig = new UIRig();
        rig.Button(button, At).AddClickCall(rig.Receiver, operation, argument);

        Assert.True(rig.UI.Tap(button));

        Assert.Equal([expected], rig.Receiver.Calls);
    }

    [Fact]
    [ExpectErrorLine("listener failed: InvalidOperationException: boom")]
    public void Button_UnknownOperation_IsLoggedAndOtherBindingsStillRun()
    {
        var rig = new UIRig();
        // The failing binding and the throwing listener each come before a working one, so a
        // failure that stopped the rest would lose "Pause" or leave listened at 0.
        var button = rig.Button("Pause", At).AddClickCall(rig.Receiver, "NoSuchThing").AddClickCall(rig.Receiver, "Pause");
        int listened = 0;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => listened++);

        rig.Tap(0, At);

        Assert.Equal(["Pause"], rig.Receiver.Calls);
        Assert.Equal(1, listened);
        Assert.True(rig.Engine.Log.Contains("no operation 'NoSuchThing'"));
        Assert.True(rig.Engine.Log.Contains("boom"));
    }

    [Fact]
    public void Button_Pressed_IsTintedUntilReleased()
    {
        var rig = new UIRig();
        var button = rig.Button("Kick", At);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 0, 0);

        rig.UI.PointerDown(0, rig.Screen(At));
        var pressed = rig.UI.BuildDrawList().Single(d => d.Graphic == image).Color;
        rig.UI.PointerUp(0, rig.Screen(At));

        // The drawn colour is the image's own colour times the tint: red 1 becomes pressedColor.R,
        // while green and blue stay 0.
        Assert.Equal(new Color(button.pressedColor.R, 0, 0, 1), pressed);
        Assert.Equal(new Color(1, 0, 0), rig.UI.BuildDrawList().Single(d => d.Graphic == image).Color);
    }
}

/*
 * Covers driving the UI without a pointer position: Tap, Press and Release take an object's name,
 * and KeyDown and KeyUp go through names bound with BindKey. The boolean results tell whether
 * something was found to act on, so a false result with no receiver call is the expected answer
 * for a hidden, locked or unknown target. Key presses go straight to the UI here, with no input
 * layer in between.
 */
using System.Numerics;
using Ironshift.Platform.UI;

namespace Ironshift.Platform.Tests.UI;

public class NamedPressTests
{
    [Fact]
    public void Tap_TwoObjectsOfOneName_ActsOnTheTopmost()
    {
        var rig = new UIRig();
        var overlay = rig.Scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().sortOrder = 5;
        // Made first but on the higher canvas, so it is drawn last.
        rig.Button("Yes", new Vector2(300, 300), overlay.Transform).AddClickCall(rig.Receiver, "Resume");
        rig.Button("Yes", new Vector2(300, 300)).AddClickCall(rig.Receiver, "Pause");

        Assert.True(rig.UI.Tap("Yes"));

        Assert.Equal(["Resume"], rig.Receiver.Calls);
    }

    [Fact]
    public void Tap_InactiveOrUntouchable_FindsNothing()
    {
        var rig = new UIRig();
        var hidden = rig.Button("Restart", new Vector2(300, 300)).AddClickCall(rig.Receiver, "Clicked");
        hidden.gameObject.SetActive(false);
        var locked = rig.Button("Kick", new Vector2(600, 300)).AddClickCall(rig.Receiver, "Clicked");
        // The button stays active and interactable, but with no touch target a finger could not
        // reach it, and neither may its name.
        locked.GetComponent<Image>()!.raycastTarget = false;

        var bar = rig.Widget("HealthSlider", Vector2.Zero, Vector2.Zero, new Vector2(300, 20)).AddComponent<Slider>();

        // A slider is not interactable when first added, so it is refused until the property is
        // set just below.
        Assert.False(rig.UI.Tap("HealthSlider"));
        bar.interactable = true;
        Assert.True(rig.UI.Tap("HealthSlider"));
        Assert.False(rig.UI.Tap("Restart"));
        Assert.False(rig.UI.Tap("Kick"));
        Assert.False(rig.UI.Tap("Nobody"));
        Assert.Empty(rig.Receiver.Calls);
    }

    [Fact]
    public void PressAndRelease_ByName_HoldAcrossFrames()
    {
        var rig = new UIRig();
        rig.Button("FireMissile", new Vector2(900, 500)).AddHoldCall(rig.Receiver, "FireBullet");

        Assert.True(rig.UI.Press("FireMissile"));
        // Stepping frames neither ends a hold started by name nor repeats its call; it lasts until
        // Release.
        rig.Engine.StepFrames(3);
        Assert.Equal(["FireBullet(True)"], rig.Receiver.Calls);
        Assert.True(rig.UI.Release("FireMissile"));

        Assert.Equal(["FireBullet(True)", "FireBullet(False)"], rig.Receiver.Calls);
        // The hold is already over, so a second Release finds nothing to let go.
        Assert.False(rig.UI.Release("FireMissile"));
    }

    [Fact]
    public void Key_BoundToAButton_PressesOnDownAndReleasesOnUp()
    {
        var rig = new UIRig();
        rig.Button("Fire", new Vector2(1100, 600)).AddHoldCall(rig.Receiver, "FireBullet").AddClickCall(rig.Receiver, "Clicked");
        rig.UI.BindKey("Space", "Fire");

        Assert.True(rig.UI.KeyDown("Space"));
        // Must leave Calls at a single True, or a held key would fire again with each repeat.
        rig.UI.KeyDown("Space"); // key repeat while held
        Assert.Equal(["FireBullet(True)"], rig.Receiver.Calls);
        rig.UI.KeyUp("Space");

        Assert.Equal(["FireBullet(True)", "FireBullet(False)", "Clicked"], rig.Receiver.Calls);
        // No name is bound to this key, so the press is reported as not handled.
        Assert.False(rig.UI.KeyDown("Enter"));
    }

    [Fact]
    public void Key_BoundToSeveralNames_PressesTheFirstPressable()
    {
        var rig = new UIRig();
        rig.Button("Pause", new Vector2(1200, 60)).AddClickCall(rig.Receiver, "Pause");
        var dialog = rig.Widget("PauseDialouge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        rig.Button("Resume", new Vector2(300, 200), dialog.Transform).AddClickCall(rig.Receiver, "Resume");
        dialog.SetActive(false);
        // Bound ahead of Pause, but its dialog is inactive at first, so the first Escape skips it
        // and falls to Pause.
        rig.UI.BindKey("Escape", "Resume");
        rig.UI.BindKey("Escape", "Pause");

        rig.UI.KeyDown("Escape");
        rig.UI.KeyUp("Escape");
        // Changed between a key's release and its next press, so each press picks its target from
        // what is visible at that moment.
        dialog.SetActive(true);
        rig.UI.KeyDown("Escape");
        rig.UI.KeyUp("Escape");

        Assert.Equal(["Pause", "Resume"], rig.Receiver.Calls);
    }

    [Fact]
    public void Report_ListsVisiblePanelsAndPressableButtons()
    {
        var rig = new UIRig();
        rig.Button("Pause", new Vector2(1200, 60));
        var win = rig.Widget("WinDialouge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        rig.Button("NextLevel", new Vector2(300, 300), win.Transform);
        // Visible but not interactable, so it must be missing from the button list.
        rig.Button("Menu", new Vector2(100, 300), win.Transform).interactable = false;
        var lose = rig.Widget("LoseDialouge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        // It would cover NextLevel if it were active; switched off, it neither appears as a panel
        // nor hides a button.
        lose.SetActive(false);
        // Marked as a panel but with no image of its own, so it hides no button from the list.
        var loading = rig.Widget("LoadingDailog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400), win.Transform, image: false);
        loading.AddComponent<Panel>();

        var panels = new List<string>();
        var buttons = new List<string>();
        rig.UI.GetVisiblePanels(panels);
        rig.UI.GetVisibleButtons(buttons);

        Assert.Equal(["WinDialouge", "LoadingDailog"], panels);
        Assert.Equal(["Pause", "NextLevel"], buttons);
    }
}

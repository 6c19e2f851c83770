using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;
using static Ironshift.Game.Tests.Forms.MeleeWorld;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The 3.5-second lock a move puts on the power buttons and the transformation controls.</summary>
public class MeleeLockTests
{
    private const float JustBefore = 3.45f;

    // A pattern has a letter for each control of LockOrder (beast, whack, stomp, crouch, kick, car):
    // L the pressed button (red, out of touch, not pressable), T the beast control (out of touch, not pressable, tint
    // kept), D disabled (not pressable, still touchable, tint kept), U untouched.
    [Theory]
    [InlineData(nameof(PlayerShootingControls.KickAnim), 1, 1, "TDDDLD")]
    [InlineData(nameof(PlayerShootingControls.KickAnim), 0, 0, "TUDULD")]
    [InlineData(nameof(PlayerShootingControls.StompAnim), 1, 1, "TDLDDD")]
    [InlineData(nameof(PlayerShootingControls.StompAnim), 0, 0, "TULUDD")]
    [InlineData(nameof(PlayerShootingControls.WhackAnim), 1, 1, "TLDDDD")]
    [InlineData(nameof(PlayerShootingControls.WhackAnim), 0, 0, "TLDUDD")]
    [InlineData(nameof(PlayerShootingControls.Crouching), 1, 1, "TDDLDD")]
    [InlineData(nameof(PlayerShootingControls.Crouching), 0, 0, "TUDLDD")]
    public void Move_LocksTheControlsForThreeAndAHalfSeconds(string start, int unlockAnim0, int unlockAnim1, string pattern)
    {
        var w = new MeleeWorld(unlockAnim0, unlockAnim1);

        w.Call(start);
        w.Step(JustBefore);
        for (int i = 0; i < LockOrder.Length; i++)
        {
            AssertLocked(w, LockOrder[i], pattern[i]);
        }
        w.Step(0.1f);
        for (int i = 0; i < LockOrder.Length; i++)
        {
            AssertFreed(w, LockOrder[i], pattern[i]);
        }
    }

    [Theory]
    [InlineData("kick")]
    [InlineData("Kick ")]
    [InlineData("Punch")]
    public void Lock_OfAnImageWithAnotherName_ChangesNothing(string name)
    {
        var w = new MeleeWorld();
        w.Images["Kick"].gameObject.Name = name;

        w.Call(nameof(PlayerShootingControls.KickAnim));
        w.Step(1f);
        Assert.All(LockOrder, c => AssertLocked(w, c, 'U'));
        w.Step(3f);
        Assert.All(LockOrder, c => AssertFreed(w, c, 'U'));
    }

    // The key is read again when the lock ends: a whack button out of use at the press is freed once its notice
    // has been given meanwhile, and left alone otherwise.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void LockEnd_ReadsTheInUseKeyAgain(int keyAtTheEnd, bool freed)
    {
        var w = new MeleeWorld(unlockAnim0: 0);
        var whack = w.ButtonOf("Whack");
        whack.interactable = false;

        w.Call(nameof(PlayerShootingControls.KickAnim));
        w.Step(1f);
        w.Engine.Store.SetInt(ProgressKeys.UnlockAnim(PlayerShootingControls.WhackPower), keyAtTheEnd);
        w.Step(2.6f);

        Assert.Equal(freed, whack.interactable);
    }

    [Fact]
    public void OverlappingLocks_EachFreesWhatItLocked_OnItsOwnTime()
    {
        var w = new MeleeWorld();

        w.Call(nameof(PlayerShootingControls.KickAnim));
        w.Step(1f);
        w.Call(nameof(PlayerShootingControls.WhackAnim));
        w.Step(2.55f);
        // The kick's end frees everything it locked, the whack's button as a disabled one; its own red lock stays.
        Assert.True(w.Images["ToBeast"].raycastTarget);
        Assert.True(w.ButtonOf("Kick").interactable);
        Assert.Equal(Color.Red, w.Images["Whack"].color);
        Assert.False(w.Images["Whack"].raycastTarget);
        w.Step(1f);
        AssertFreed(w, "Whack", 'L');
    }

    [Fact]
    public void Lock_AndTheKick_StandStillWhileTheGameIsPaused()
    {
        var w = new MeleeWorld();
        w.Call(nameof(PlayerShootingControls.KickAnim));
        w.Call(nameof(PlayerShootingControls.KickCollider));
        w.Call(nameof(PlayerShootingControls.KickEffect));

        w.Engine.Time.timeScale = 0f;
        w.Step(10f);
        AssertLocked(w, "Kick", 'L');
        AssertLocked(w, "ToBeast", 'T');
        Assert.True(w.KickCollider.ActiveSelf);

        w.Engine.Time.timeScale = 1f;
        w.Step(1.15f);
        Assert.False(w.KickCollider.ActiveSelf);
        AssertLocked(w, "Kick", 'L');
        w.Step(2.4f);
        AssertFreed(w, "Kick", 'L');
        AssertFreed(w, "ToBeast", 'T');
    }

    [Fact]
    public void Lock_StopsWithTheRobot_LeavingTheControlsLocked()
    {
        var w = new MeleeWorld();
        w.Call(nameof(PlayerShootingControls.StompAnim));
        w.Step(1f);

        w.Robot.SetActive(false);
        w.Step(5f);
        w.Robot.SetActive(true);
        w.Step(1f);

        AssertLocked(w, "ToBeast", 'T');
        AssertLocked(w, "Kick", 'D');
        Assert.Equal(Color.Red, w.Images["Stomp"].color);
    }

    private static void AssertLocked(MeleeWorld w, string control, char expected)
    {
        var image = w.Images[control];
        bool pressable = w.ButtonOf(control).interactable;
        switch (expected)
        {
            case 'L':
                // The stomp's and the crouch's cooldown may have freed the button; the lock keeps it out of touch.
                Assert.False(image.raycastTarget, control);
                Assert.Equal(Color.Red, image.color);
                break;
            case 'T':
                Assert.False(image.raycastTarget, control);
                Assert.False(pressable, control);
                Assert.Equal(Marker, image.color);
                break;
            case 'D':
                Assert.True(image.raycastTarget, control);
                Assert.False(pressable, control);
                Assert.Equal(Marker, image.color);
                break;
            default:
                AssertUntouched(image, pressable, control);
                break;
        }
    }

    private static void AssertFreed(MeleeWorld w, string control, char locked)
    {
        var image = w.Images[control];
        bool pressable = w.ButtonOf(control).interactable;
        if (locked == 'U')
        {
            AssertUntouched(image, pressable, control);
            return;
        }
        Assert.True(image.raycastTarget, control);
        Assert.True(pressable, control);
        // Only the pressed button and the beast control are painted white again.
        Assert.Equal(locked is 'L' or 'T' ? Color.White : Marker, image.color);
    }

    private static void AssertUntouched(Platform.UI.Image image, bool pressable, string control)
    {
        Assert.True(image.raycastTarget, control);
        Assert.True(pressable, control);
        Assert.Equal(Marker, image.color);
    }
}

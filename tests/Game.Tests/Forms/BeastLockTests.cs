using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Tests.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;
using static Ironshift.Game.Tests.Forms.BeastWorld;

namespace Ironshift.Game.Tests.Forms;

public class BeastLockTests
{
    // What a lock leaves on a button: R red and locked, D dull (locked, tint kept), U untouched.
    [Theory]
    [InlineData(0, 1, "RDD")]
    [InlineData(0, 0, "UDD")]
    [InlineData(1, 1, "DRD")]
    [InlineData(1, 0, "URD")]
    [InlineData(2, 1, "DDR")]
    [InlineData(2, 0, "UDR")]
    [InlineData(3, 1, "UUU")]
    [InlineData(-1, 1, "UUU")]
    public void LockControls_LocksForThreeSeconds_ThePressedOneRed(int num, int unlockAnim3, string expected)
    {
        var w = new BeastWorld(unlockAnim3: unlockAnim3);
        w.Step(0.5f);
        w.Tiger.LockControls(num);
        w.Step(2.95f);
        for (int i = 0; i < 3; i++)
        {
            var b = w.Buttons[i];
            switch (expected[i])
            {
                case 'R':
                    Assert.False(b.interactable);
                    Assert.Equal(Color.Red, ImageOf(b).color);
                    break;
                case 'D':
                    Assert.False(b.interactable);
                    Assert.Equal(Marker, ImageOf(b).color);
                    break;
                default:
                    Assert.True(b.interactable);
                    Assert.Equal(Marker, ImageOf(b).color);
                    break;
            }
        }
        w.Step(0.1f);
        for (int i = 0; i < 3; i++)
        {
            var b = w.Buttons[i];
            Assert.True(b.interactable);
            // Freed buttons go back to white only where the lock turned them red.
            Assert.Equal(expected[i] == 'R' ? Color.White : Marker, ImageOf(b).color);
        }
    }

    [Fact]
    public void OverlappingLocks_EachFreeTheirOwnButtonsOnTheirOwnTime()
    {
        var w = new BeastWorld(unlockAnim3: 1);
        w.Step(0.5f);
        w.Tiger.LockControls(TigerController.RightButton);
        w.Step(1.5f);
        w.Tiger.LockControls(TigerController.JumpButton);
        w.Step(1.55f);
        // The first lock's wait frees all three, though the second still has 1.5 seconds to go; its red stays.
        Assert.All(w.Buttons, b => Assert.True(b.interactable));
        Assert.Equal(Color.White, ImageOf(w.Buttons[1]).color);
        Assert.Equal(Color.Red, ImageOf(w.Buttons[2]).color);
        w.Step(1.5f);
        Assert.Equal(Color.White, ImageOf(w.Buttons[2]).color);
    }

    // Put away for a while mid-lock (a transformation to the robot and back): the buttons come back free once
    // the lock's own three seconds are over, whether that was while the beast was away or after its return.
    [Theory]
    [InlineData(1.0f, 0.5f, 1.55f)]
    [InlineData(1.0f, 4.0f, 0.05f)]
    public void Lock_PutAwayMidWait_StillEndsOnItsOwnTime(float before, float away, float untilFree)
    {
        var w = new BeastWorld(unlockAnim3: 1);
        w.Step(0.5f);
        w.Tiger.LockControls(TigerController.RightButton);
        w.Step(before);
        w.Beast.SetActive(false);
        w.Step(away);
        w.Beast.SetActive(true);
        if (untilFree > 0.1f)
        {
            w.Step(untilFree - 0.1f);
            Assert.False(w.Buttons[1].interactable);
            Assert.Equal(Color.Red, ImageOf(w.Buttons[1]).color);
            w.Step(0.1f);
        }
        else
        {
            w.Step(untilFree);
        }
        Assert.All(w.Buttons, b => Assert.True(b.interactable));
        Assert.Equal(Color.White, ImageOf(w.Buttons[1]).color);
    }

    [Fact]
    public void Lock_StandsStillWhileTheGameIsPaused()
    {
        var w = new BeastWorld();
        w.Step(0.5f);
        w.Tiger.LockControls(TigerController.RightButton);
        w.Engine.Time.timeScale = 0f;
        w.Step(5f);
        Assert.False(w.Buttons[1].interactable);
        w.Engine.Time.timeScale = 1f;
        w.Step(3.05f);
        Assert.True(w.Buttons[1].interactable);
    }

    [Fact]
    public void UnlockGate_KeepsTheLeftPunchShut_UntilItsPowerIsInUse()
    {
        var w = new BeastWorld();
        var gate = w.Buttons[0].gameObject.AddComponent<UnlockGate>(g =>
        {
            g.button = w.Buttons[0];
            g.key = ProgressKeys.UnlockAnim(TigerController.LeftPunchPower);
        });
        w.Step(1f);
        Assert.False(w.Buttons[0].interactable);
        w.Store.SetInt(ProgressKeys.UnlockAnim(TigerController.LeftPunchPower), 1);
        w.Frames(1);
        Assert.True(w.Buttons[0].interactable);
        Assert.False(gate.enabled);
        // Once open, the button belongs to the lock: the gate does not fight it.
        w.Tiger.LockControls(TigerController.LeftButton);
        w.Frames(5);
        Assert.False(w.Buttons[0].interactable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Attacks_HurtWhatTheZoneMeets_ThroughTheHitRules(bool lunge)
    {
        EnemyFireGroundedRobot? target = null;
        // A punch reaches a robot shooter at the jaws; a lunge reaches one 30 units ahead.
        float ahead = lunge ? 30f : 3f;
        var w = new BeastWorld(build: s => target = CombatWorld.RobotShooter(s, new Vector3(0, 0, ahead)));
        w.Step(0.5f);
        float health = target!.enemyHealth;
        if (lunge)
        {
            w.Tiger.AttackForward();
        }
        else
        {
            w.Tiger.RightPunch();
            w.Tiger.RightPaw();
        }
        w.Step(1f);
        Assert.Equal(health - ZoneDamage, target.enemyHealth);
    }
}

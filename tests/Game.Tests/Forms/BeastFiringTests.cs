/*
 * Works the tiger's three fire controls in a BeastWorld and checks when shots and flashes appear.
 * Ready lets the world run for half a second, then a test presses or releases controls, steps time
 * on, and reads the world's record through Made, Count, TimesOf and Alive. Shots come in pairs,
 * one from each muzzle, so the counts grow by two for each round of a loop. The later tests check
 * how firing sits beside the button lock, what deactivation stops, and what happens with too few
 * muzzles.
 */
using Ironshift.Game.Player;
using static Ironshift.Game.Tests.Forms.BeastWorld;

namespace Ironshift.Game.Tests.Forms;

public class BeastFiringTests
{
    /// <summary>A frame's slack on the times a loop fires at.</summary>
    private const double Slack = 1.5 * Dt;

    /// <summary>
    /// The clock has already run for half a second when this returns, so shot times have to be
    /// taken relative to w.Now and not to zero.
    /// </summary>
    private static BeastWorld Ready()
    {
        var w = new BeastWorld();
        w.Step(0.5f);
        return w;
    }

    /// <summary>
    /// Expects the times in the order of making, so that entries 2i and 2i + 1 form a pair. With no
    /// expected times it checks that nothing was made.
    /// </summary>
    private static void AssertPairsAt(double[] times, params double[] expected)
    {
        Assert.Equal(expected.Length * 2, times.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // One copy at each muzzle, in the same frame.
            Assert.Equal(times[2 * i], times[2 * i + 1]);
            Assert.InRange(times[2 * i], expected[i] - Slack, expected[i] + Slack);
        }
    }

    [Theory]
    [InlineData(nameof(TigerController.FireBullet), Bullet, new[] { 0, 0.3, 0.6, 0.9 })]
    [InlineData(nameof(TigerController.FireBullet1), Bullet1, new[] { 0, 0.3, 0.6, 0.9 })]
    // A missile pair at once, then the secondary bullets take over from half a second on.
    [InlineData(nameof(TigerController.FireMissile), Bullet1, new[] { 0.5, 0.8 })]
    public void Hold_ForOneSecond_FiresItsLoopAtOnceAndThenOnTime(string control, string shot, double[] pairsAt)
    {
        var w = Ready();
        double t0 = w.Now;
        w.Tiger.SendCall(control, true);
        // A loop that starts at 0 must fire inside the press itself, before any frame has run.
        if (pairsAt[0] == 0)
        {
            Assert.Equal(2, w.Count(shot));
        }
        w.Step(1f);
        // One second stops short of the next round, due at 1.2 s for the bullets and at 1.1 s for
        // those that follow the missiles.
        AssertPairsAt(w.TimesOf(shot, t0), pairsAt);

        bool missiles = control == nameof(TigerController.FireMissile);
        AssertPairsAt(w.TimesOf(MissileShot, t0), missiles ? [0] : []);
        // Only the main bullets flash, and each flash is gone a second after it was made.
        bool flashes = control == nameof(TigerController.FireBullet);
        AssertPairsAt(w.TimesOf(Flash, t0), flashes ? pairsAt : []);
        w.Step(0.05f);
        // At 1.05 s the pair of flashes from 0 s has gone, and the pairs from 0.3, 0.6 and 0.9 s
        // are left, which makes 6.
        Assert.Equal(flashes ? 6 : 0, w.Alive(Flash));

        w.Tiger.SendCall(control, false);
        int made = w.Made.Count;
        w.Step(1f);
        Assert.Equal(made, w.Made.Count);
        // The last flashes, made at 0.9 s, ran out at 1.9 s, and the clock now stands at 2.05 s.
        Assert.Equal(0, w.Alive(Flash));
    }

    [Theory]
    [InlineData(nameof(TigerController.FireBullet))]
    [InlineData(nameof(TigerController.FireBullet1))]
    [InlineData(nameof(TigerController.FireMissile))]
    public void Release_OfAnyControl_StopsEveryLoopAtOnce(string released)
    {
        var w = Ready();
        w.Tiger.FireMissile(true);
        w.Tiger.FireBullet(true);
        w.Tiger.FireBullet1(true);
        w.Step(0.7f);
        Assert.Equal(3, w.Tiger.FiringLoops);
        // Letting go of one control ends the loops of all three, whichever was pressed last.
        w.Tiger.SendCall(released, false);
        Assert.Equal(0, w.Tiger.FiringLoops);
        int made = w.Made.Count;
        w.Step(1f);
        Assert.Equal(made, w.Made.Count);
    }

    [Fact]
    public void PressAgain_WhileALoopRuns_AddsASecondLoop_UntilTheNextRelease()
    {
        var w = Ready();
        w.Tiger.FireBullet(true);
        w.Step(0.1f);
        w.Tiger.FireBullet(true);
        // Each press fires its own pair at once. The loops then run 0.1 s apart and fire again at
        // 0.3 and 0.4 s, which brings the count to 8.
        Assert.Equal(4, w.Count(Bullet));
        w.Step(0.3f);
        Assert.Equal(8, w.Count(Bullet));
        w.Tiger.FireBullet(false);
        w.Step(1f);
        Assert.Equal(8, w.Count(Bullet));
    }

    [Fact]
    public void Release_WithinTheLock_DoesNotCancelTheButtonsComingBack()
    {
        var w = Ready();
        w.Tiger.LockControls(TigerController.RightButton);
        w.Tiger.FireBullet(true);
        w.Step(1f);
        w.Tiger.FireBullet(false);
        Assert.False(w.Buttons[1].interactable);
        // The lock began a second before the release, so this passes its three seconds by 0.1 s.
        w.Step(2.1f);
        Assert.True(w.Buttons[1].interactable);
        Assert.True(w.Buttons[2].interactable);
    }

    [Fact]
    public void Deactivation_StopsTheLoopsAndAPendingLock_LeavingTheButtonsAsTheyWere()
    {
        var w = Ready();
        w.Tiger.LockControls(TigerController.JumpButton);
        w.Tiger.FireMissile(true);
        w.Beast.SetActive(false);
        int made = w.Made.Count;
        // Four seconds outlast the three of the lock, so the button would be free by now if the
        // wait still ran while the beast is inactive.
        w.Step(4f);
        Assert.Equal(made, w.Made.Count);
        Assert.False(w.Buttons[2].interactable);
        Assert.Equal(Ironshift.Platform.Core.Color.Red, ImageOf(w.Buttons[2]).color);

        // Back in play, a release finds nothing stale to stop and a new press fires at once.
        w.Beast.SetActive(true);
        w.Tiger.FireBullet(false);
        Assert.Equal(0, w.Tiger.FiringLoops);
        w.Tiger.FireBullet(true);
        // The press makes four objects: two bullets and their two flashes.
        Assert.Equal(made + 4, w.Made.Count);
    }

    [Fact]
    public void Firing_WithOneMuzzle_LogsOnceAndFiresNothing()
    {
        var w = Ready();
        w.Tiger.bullets_spawnPoints = [w.Tiger.bullets_spawnPoints[0]];
        w.Tiger.FireBullet(true);
        w.Step(1f);
        Assert.Empty(w.Made);
        // The loop would have come round several times in this second, so a single line shows that
        // the failed press did not keep trying.
        Assert.Single(w.Engine.Log.Lines, l => l.Text.Contains("needs two muzzles", StringComparison.Ordinal));
    }
}

/*
 * Covers the croc's weapons and movement on the small CrocWorld: held fire buttons, the shells,
 * walking, and the sweep, flame and charge abilities. Timed effects are checked by stepping to
 * just before and just after the moment they should change. Fire and movement go in through the
 * input system, while the abilities are called straight on the controls. Ready gives each test a
 * fresh world whose clock has already run for a second, so times are measured from the action and
 * not from zero.
 */
using Ironshift.Game.Player;
using static Ironshift.Game.Tests.Forms.CrocWorld;

namespace Ironshift.Game.Tests.Forms;

public class CrocTests
{
    private static CrocWorld Ready()
    {
        // The gates compare with the game clock, which must first be past a rate for the first volley to go at once.
        var w = new CrocWorld();
        w.Step(1f);
        return w;
    }

    /// <summary>
    /// For bullets the rate is 0.2 s: a volley at t stores t + 0.2, and the next needs the clock
    /// past that by another 0.2, so it comes just after t + 0.4.
    /// </summary>
    [Theory]
    // The stored time is the firing time plus the rate, so volleys come just over twice the rate apart.
    [InlineData(CrocShootingControls.FireBulletsButton, Bullet, Flash, 0.1f, 0.4)]
    [InlineData(CrocShootingControls.FireMissileButton, MissileShot, Launch, 0.25f, 1.0)]
    public void Hold_FiresAtOnce_ThenJustAfterTwiceTheRate(string button, string shot, string flash, float shakePower, double gap)
    {
        var w = Ready();
        // The press is seen in the next frame, so that frame's time is taken as the start.
        double t0 = w.Now + Dt;
        w.Input.PressButton(button);
        w.Frames(1);
        Assert.Equal(shakePower, w.Shake.shakeAmount);
        Assert.Equal(CrocShootingControls.ShakeDuration, w.Shake.shakeTimer, 0.02f);
        // Two and a half gaps leave room for volleys at 0, 1 and 2 gaps but not for a fourth; with
        // two muzzles that makes six copies.
        w.Step((float)(2.5 * gap));
        w.Input.ReleaseButton(button);

        foreach (string name in new[] { shot, flash })
        {
            var times = w.TimesOf(name, t0);
            Assert.Equal(6, times.Length);
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(times[2 * k], times[2 * k + 1]);
                // Later volleys may be up to one and a half frames late. With a gap of 0.4 s, 24
                // frames only reach the limit, so the volley comes on frame 25, at about 0.417 s.
                Assert.InRange(times[2 * k], k * gap - 1e-6, k * gap + (k == 0 ? 1e-6 : 1.5 * Dt));
                if (k > 0)
                {
                    Assert.True(times[2 * k] > k * gap, $"volley {k} came at {times[2 * k]}, not after {k * gap}");
                }
            }
        }
        // Flashes last a second; the shots are the projectiles' own to end.
        w.Step(1.1f);
        Assert.Equal(0, w.Alive(flash));
        Assert.Equal(6, w.Alive(shot));
    }

    [Fact]
    public void Shells_ShowWhileTheBulletButtonIsHeld_AndHideOnRelease()
    {
        var w = Ready();
        w.Input.PressButton(CrocShootingControls.FireBulletsButton);
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            Assert.All(w.Shells, s => Assert.True(s.ActiveSelf));
        }
        w.Input.ReleaseButton(CrocShootingControls.FireBulletsButton);
        w.Frames(1);
        Assert.All(w.Shells, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void Walk_AtSpeedTimesTheStick_TurningThirtyDegreesASecond()
    {
        var w = Ready();
        w.Input.SetAxis(CrocShootingControls.VerticalAxis, 0.5f);
        w.Step(1f);
        // Half a stick covers 50 units in the second, and the animator's walk value shows the same
        // 50.
        Assert.Equal(50f, w.Croc.Transform.Position.Z, 1f);
        Assert.Equal(50f, w.Anim.GetFloat(CrocShootingControls.WalkParameter), 0.01f);
        w.Input.SetAxis(CrocShootingControls.VerticalAxis, 0f);
        w.Input.SetAxis(CrocShootingControls.HorizontalAxis, 1f);
        w.Step(1f);
        Assert.Equal(30f, w.Croc.Transform.EulerAngles.Y, 0.5f);
        // Gravity keeps it on the ground.
        Assert.Equal(0f, w.Croc.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Sweep_CoolsTheButtonDownForTenSeconds_WithItsCopyDoingDamageForFour()
    {
        var w = Ready();
        w.Controls.Sweep();
        Assert.True(w.Controls.sweeptimer);
        Assert.False(w.SweepButton.interactable);
        Assert.True(w.Overlay.gameObject.ActiveSelf);
        Assert.True(w.Anim.GetBool(CrocShootingControls.SweepTrigger));
        var copy = w.Scene.Find(SweepCopy)!;
        Assert.Equal(w.Croc.Transform.Position, copy.Transform.Position);

        w.Step(3.9f);
        Assert.True(copy.IsAlive);
        // The overlay fills by a tenth each second, so 3.9 s gives 0.39.
        Assert.Equal(0.39f, w.Overlay.fillAmount, 0.01f);
        w.Step(0.2f);
        Assert.False(copy.IsAlive);

        // The steps add up to 9.9 s, with the button still locked; the next one passes ten seconds
        // and opens it.
        w.Step(5.8f);
        Assert.False(w.SweepButton.interactable);
        w.Step(0.2f);
        Assert.False(w.Controls.sweeptimer);
        Assert.True(w.SweepButton.interactable);
        Assert.False(w.Overlay.gameObject.ActiveSelf);
        Assert.Equal(0f, w.Overlay.fillAmount);
    }

    [Fact]
    public void Sweep_CalledDuringItsCooldown_SpawnsAnotherCopy_AndKeepsTheFill()
    {
        var w = Ready();
        w.Controls.Sweep();
        w.Step(5f);
        float fill = w.Overlay.fillAmount;
        w.Controls.Sweep();
        Assert.Equal(fill, w.Overlay.fillAmount);
        Assert.Equal(2, w.TimesOf(SweepCopy, 0).Length);
        // The cooldown ends when the overlay fills, ten seconds after the first sweep.
        w.Step(5.2f);
        Assert.True(w.SweepButton.interactable);
    }

    [Fact]
    public void Sweep_StandsStillWhileTheGameIsPaused()
    {
        var w = Ready();
        w.Controls.Sweep();
        w.Step(1f);
        float fill = w.Overlay.fillAmount;
        // With the time scale at zero, twenty seconds of stepping, twice the cooldown, must leave
        // the fill unmoved.
        w.Engine.Time.timeScale = 0f;
        w.Step(20f);
        Assert.Equal(fill, w.Overlay.fillAmount);
        Assert.False(w.SweepButton.interactable);
    }

    [Fact]
    public void Flame_BurnsFromOneAndAHalfSecondsForOneAndAQuarter()
    {
        var w = Ready();
        w.Controls.Flame();
        Assert.True(w.Anim.GetBool(CrocShootingControls.FlameTrigger));
        w.Step(1.45f);
        Assert.False(w.FlameEffect.ActiveSelf);
        w.Step(0.1f);
        Assert.True(w.FlameEffect.ActiveSelf);
        // The total is now 2.7 s, just short of the flame's end at 1.5 + 1.25 = 2.75 s.
        w.Step(1.15f);
        Assert.True(w.FlameEffect.ActiveSelf);
        w.Step(0.1f);
        Assert.False(w.FlameEffect.ActiveSelf);
    }

    [Fact]
    public void Flame_IsCutShortByASweepsEndOfEffects()
    {
        var w = Ready();
        w.Controls.Flame();
        w.Step(1.6f);
        Assert.True(w.FlameEffect.ActiveSelf);
        w.Controls.Sweep();
        // The flame is 2.55 s old here. The sweep clears it at 2.6 s, and the next check at 2.65 s
        // still comes before its own end at 2.75 s.
        w.Step(0.95f);
        Assert.True(w.FlameEffect.ActiveSelf);
        // One second after the sweep, well before the flame's own 1.25 seconds are up.
        w.Step(0.1f);
        Assert.False(w.FlameEffect.ActiveSelf);
    }

    [Fact]
    public void Charge_RunsBodilessUntilTheEffectEnds()
    {
        var w = Ready();
        w.Controls.Charge();
        Assert.False(w.Body.enabled);
        Assert.True(w.Anim.GetBool(CrocShootingControls.ChargeTrigger));
        w.Step(0.5f);
        Assert.False(w.Body.enabled);
        Assert.False(w.ChargeEffect.ActiveSelf);
        // No clip raises this event in the test world, so the test calls it itself; the effect
        // then lasts between 1.2 and 1.3 s, and the body comes back when it ends.
        w.Controls.ChargeDamage();
        Assert.True(w.ChargeEffect.ActiveSelf);
        w.Step(1.2f);
        Assert.True(w.ChargeEffect.ActiveSelf);
        w.Step(0.1f);
        Assert.False(w.ChargeEffect.ActiveSelf);
        Assert.True(w.Body.enabled);
    }
}

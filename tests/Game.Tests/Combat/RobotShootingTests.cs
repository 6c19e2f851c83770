/*
 * Exercises the robot's PlayerShootingControls and its AutoFire trigger on a rig built from plain
 * parts. Make creates a robot at the origin with two muzzles, two power buttons and an audio
 * source, connects them to the controls, and hands everything back in a Rig. Tests then call the
 * controls directly or set their stomp and crouch flags, step the world, and count the named
 * objects in the scene. Bullets, flashes and wrecks are bare named objects, so nothing but the
 * code under test moves or removes them.
 */
using System.Numerics;
using Ironshift.Game.Player;
using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Combat;

/// <summary>The robot's guns, cooldown fills, foot steps and wreck, and the hold-to-fire trigger.</summary>
public sealed class RobotShootingTests
{
    /// <summary>
    /// Offsets within the robot. As the robot stands unrotated at the origin, they are also the
    /// world positions expected of bullets and flashes.
    /// </summary>
    private static readonly Vector3 LeftMuzzle = new(-0.8f, 1.7f, 1.2f);
    private static readonly Vector3 RightMuzzle = new(0.8f, 1.7f, 1.2f);

    private sealed class Rig
    {
        public CombatWorld World = null!;
        public PlayerShootingControls Controls = null!;
        public AutoFire Trigger = null!;
        public Button Stomp = null!, Crouch = null!;
        public Image StompOverlay = null!, CrouchOverlay = null!;
        /// <summary>
        /// Two separate clips, so that the audio output's play counts can tell one foot from the
        /// other.
        /// </summary>
        public AudioClip Right = AudioClip.Silence("StepR", 0.1f), Left = AudioClip.Silence("StepL", 0.1f);

        public int Count(string name) => World.Scene.AllObjects.Count(o => o.IsAlive && o.Name == name);

        /// <summary>
        /// Keeps the scene's own order, and the muzzle assertions compare in that order: left
        /// first, then right.
        /// </summary>
        public List<Vector3> Where(string name) => [.. World.Scene.AllObjects.Where(o => o.IsAlive && o.Name == name).Select(o => o.Transform.Position)];
    }

    private static Rig Make(float health = CombatWorld.BigHealth)
    {
        // The rig has to exist before the world, because the setup callback fills it in while the
        // world is being built.
        var rig = new Rig();
        rig.World = new CombatWorld((w, s) =>
        {
            var robot = s.CreateObject("Robot");
            var left = s.CreateObject("MuzzleL", robot.Transform);
            left.Transform.LocalPosition = LeftMuzzle;
            var right = s.CreateObject("MuzzleR", robot.Transform);
            right.Transform.LocalPosition = RightMuzzle;
            var audio = robot.AddComponent<AudioSource>(a => a.playOnAwake = false);
            (rig.Stomp, rig.StompOverlay) = PowerButton(s, "Stomp");
            (rig.Crouch, rig.CrouchOverlay) = PowerButton(s, "Crouching");
            rig.Controls = robot.AddComponent<PlayerShootingControls>(p =>
            {
                p.deadPlayer = Named("Wreck");
                p.player_Bullet = Named("Bullet");
                p.bulletEffect = Named("Flash");
                // The order sets which shot comes first, and the tests expect the left one.
                p.bullets_spawnPoints = [left.Transform, right.Transform];
                p.myAudio = audio;
                // The right foot's clip comes first: RightFoot plays entry 0 and LeftFoot entry 1.
                p.footAudio = [rig.Right, rig.Left];
                p.stompButton = rig.Stomp.gameObject;
                p.crouchButton = rig.Crouch.gameObject;
            });
            rig.Trigger = robot.AddComponent<AutoFire>(a => a.controls = rig.Controls);
        }, ground: false, playerHealth: health);
        return rig;
    }

    /// <summary>
    /// The object carries no components, so a bullet made from it stays at its muzzle and lives on,
    /// which keeps counts and positions exact.
    /// </summary>
    private static Template Named(string name) => new(name, s => s.CreateObject(name));

    /// <summary>A power button with its new-power marker (child 0) and its cooldown overlay (child 1).</summary>
    private static (Button, Image) PowerButton(Scene s, string name)
    {
        var go = s.CreateObject(name);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        // The marker must be created before the overlay, since the children are told apart by
        // index.
        s.CreateObject("NewPowerMarker", go.Transform);
        var overlay = s.CreateObject("Cooldown", go.Transform).AddComponent<Image>(i => { i.fillMethod = FillMethod.Radial360; i.fillAmount = 0f; });
        // The overlay starts hidden and empty, as it is between cooldowns.
        overlay.gameObject.SetActive(false);
        return (button, overlay);
    }

    /// <summary>What a special move does when it begins its cooldown.</summary>
    private static void BeginCooldown(Button button, Image overlay)
    {
        // This sets only the look of the button. The fill runs once the test also raises the
        // matching flag, stomp or crouch, on the controls.
        button.interactable = false;
        overlay.gameObject.SetActive(true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FireBullet_FiresTwoBulletsAndTwoFlashes_OneAtEachMuzzle_WhateverItIsPassed(bool val)
    {
        var rig = Make();

        rig.Controls.FireBullet(val);

        Assert.Equal([LeftMuzzle, RightMuzzle], rig.Where("Bullet"));
        Assert.Equal([LeftMuzzle, RightMuzzle], rig.Where("Flash"));
        // Just over a second is enough for the flashes to go, while the bullets stay.
        rig.World.Step(1.05f);
        Assert.Equal(0, rig.Count("Flash"));
        Assert.Equal(2, rig.Count("Bullet"));
    }

    [Fact]
    public void FireBullet_TwiceInOneFrame_FiresTwoVolleys()
    {
        var rig = Make();

        rig.Controls.FireBullet(true);
        rig.Controls.FireBullet(true);

        // FireBullet keeps no pace of its own, so two calls give two full volleys. The pacing lies
        // in AutoFire.
        Assert.Equal(4, rig.Count("Bullet"));
        Assert.Equal(4, rig.Count("Flash"));
    }

    [Fact]
    public void FireBullet_WithOneMuzzle_FiresNothing_AndSaysSoOnce()
    {
        var rig = Make();
        rig.Controls.bullets_spawnPoints = [rig.Controls.bullets_spawnPoints[0]];

        rig.Controls.FireBullet(true);
        rig.Controls.FireBullet(true);

        Assert.Equal(0, rig.Count("Bullet"));
        // Two calls but a single log line: the complaint is not repeated with every shot.
        Assert.Single(rig.World.Engine.Log.Lines, l => l.Text.Contains("needs two muzzles", StringComparison.Ordinal));
    }

    [Fact]
    public void CooldownFill_FreesItsButtonOnTheFrameItReadsOne_AndEmptiesTheOverlay()
    {
        var rig = Make();
        BeginCooldown(rig.Stomp, rig.StompOverlay);
        rig.Controls.stomp = true;

        int frames = 0;
        float last = 0f;
        // The fill is read before each frame, so after the loop last holds the value from just
        // before the frame that freed the button. The cap of 200 stops a fill that never
        // completes.
        while (rig.Controls.stomp && frames < 200)
        {
            last = rig.StompOverlay.fillAmount;
            rig.World.Frames(1);
            frames++;
        }

        // Half a fill per second of game time: two seconds at 60 frames a second.
        Assert.InRange(frames, 119, 121);
        // No frame was left showing a full overlay with the button still locked.
        Assert.True(last < 1f);
        Assert.True(rig.Stomp.interactable);
        Assert.False(rig.StompOverlay.gameObject.ActiveSelf);
        Assert.Equal(0f, rig.StompOverlay.fillAmount);
        Assert.False(rig.Crouch.interactable && rig.Controls.crouch);
    }

    [Fact]
    public void CooldownFill_OfAButtonWithoutAnOverlay_DoesNothing_AndBreaksNothing()
    {
        var rig = Make();
        var bare = rig.World.Scene.CreateObject("Bare");
        // The button has no children, so there is no overlay to fill.
        bare.AddComponent<Button>();
        rig.Controls.stompButton = bare;
        rig.Controls.stomp = true;

        // Longer than the two seconds a full fill takes, so a cooldown that could run would be
        // over by now.
        rig.World.Step(3f);

        // The flag stays up, because only a completed fill clears it.
        Assert.True(rig.Controls.stomp);
        Assert.DoesNotContain(rig.World.Engine.Log.Lines, l => l.Level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void CooldownFill_StandsStillWhilePaused_AndGoesOnAfter()
    {
        var rig = Make();
        rig.World.Engine.Time.timeScale = 0f;
        BeginCooldown(rig.Crouch, rig.CrouchOverlay);
        rig.Controls.crouch = true;

        // Five seconds would fill the overlay twice over if the fill ignored the time scale.
        rig.World.Step(5f);
        Assert.Equal(0f, rig.CrouchOverlay.fillAmount);
        Assert.True(rig.Controls.crouch);
        Assert.False(rig.Crouch.interactable);

        rig.World.Engine.Time.timeScale = 1f;
        rig.World.Step(1f);
        // One second of running time at half a fill per second gives 0.5; the paused seconds added
        // nothing.
        Assert.Equal(0.5f, rig.CrouchOverlay.fillAmount, 2);
        // Brings the running time to 2.05 s, just past the two seconds needed.
        rig.World.Step(1.05f);
        Assert.False(rig.Controls.crouch);
        Assert.True(rig.Crouch.interactable);
    }

    [Fact]
    public void BothCooldowns_FillTogether_EachOnItsOwnButton()
    {
        var rig = Make();
        BeginCooldown(rig.Stomp, rig.StompOverlay);
        rig.Controls.stomp = true;
        rig.World.Step(1f);
        BeginCooldown(rig.Crouch, rig.CrouchOverlay);
        rig.Controls.crouch = true;

        // The stomp has now filled for 2.05 s and is done. The crouch began a second later and
        // stands at about 0.525, which matches 0.5 at one decimal.
        rig.World.Step(1.05f);
        Assert.True(rig.Stomp.interactable);
        Assert.False(rig.Crouch.interactable);
        Assert.Equal(0.5f, rig.CrouchOverlay.fillAmount, 1);

        rig.World.Step(1f);
        Assert.True(rig.Crouch.interactable);
    }

    /// <summary>
    /// The cases sit on either side of the limit: exactly 0 and anything below it wreck the robot,
    /// while 0.001 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    [InlineData(-30f, true)]
    public void Wreck_IsPlacedOnce_WhenTheHealthIsAtOrBelowZero(float health, bool wrecked)
    {
        var rig = Make();
        rig.World.Gm.playerHealth = health;

        rig.World.Step(0.5f);
        if (wrecked)
        {
            // Health that stays at or below 0 places no second wreck.
            rig.World.Gm.playerHealth -= 10f;
            rig.World.Step(0.5f);
        }

        Assert.Equal(wrecked ? 1 : 0, rig.Count("Wreck"));
        // Placing the wreck also switches the robot itself off.
        Assert.Equal(!wrecked, rig.Controls.gameObject.ActiveSelf);
    }

    [Fact]
    public void FootSteps_PlayEachFootsClip_AndAreSilencedWhileMuted()
    {
        var rig = Make();
        // The silent output counts how often each clip was played, so steps can be checked without
        // sound.
        var output = (SilentAudioOutput)AudioSystem.Of(rig.World.Engine).Output;

        rig.Controls.RightFoot();
        rig.Controls.LeftFoot();
        rig.Controls.RightFoot();
        Assert.Equal(2, output.PlayCount(rig.Right));
        Assert.Equal(1, output.PlayCount(rig.Left));

        rig.Controls.MuteAudio();
        Assert.True(rig.Controls.myAudio!.mute);
        rig.Controls.UnMute();
        Assert.False(rig.Controls.myAudio.mute);
    }

    [Fact]
    public void HeldFireButton_FiresAtOnce_ThenEveryInterval_UntilReleased()
    {
        var rig = Make();

        rig.Trigger.Hold(true);
        // Counted before any step, so the first volley comes from Hold itself and not from a later
        // update.
        Assert.Equal(2, rig.Count("Bullet"));
        // Held for one second: a volley at once and one every 0.18 s after it.
        rig.World.Step(1f);
        // With the interval of 0.18, 1 / 0.18 is 5.55 and is cut to 5. Add the volley fired at
        // once and there are 6, so 12 bullets.
        Assert.Equal(2 * (1 + (int)(1f / AutoFire.DefaultInterval)), rig.Count("Bullet"));

        rig.Trigger.Hold(false);
        int held = rig.Count("Bullet");
        rig.World.Step(1f);
        Assert.Equal(held, rig.Count("Bullet"));
    }

    [Fact]
    public void HeldFireButton_FiresNothingWhilePaused()
    {
        var rig = Make();
        rig.Trigger.Hold(true);
        rig.World.Engine.Time.timeScale = 0f;

        rig.World.Step(1f);

        // These two are the volley fired by Hold before the pause; the paused second adds none.
        Assert.Equal(2, rig.Count("Bullet"));
    }
}

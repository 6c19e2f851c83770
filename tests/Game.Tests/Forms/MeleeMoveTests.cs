/*
 * Drives the robot's moves in a small MeleeWorld by calling the start methods and clip events by
 * name, then stepping the clock. Most tests send the clip events by hand, which fixes the moment
 * each timer starts; those built with clips: true let the animator play the real clips. A duration
 * is checked by sampling just before and just after its end, so the steps in a test add up and
 * their order matters. Some ends count from the move's start and others from a later event.
 */
using System.Numerics;
using Ironshift.Game.Player;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Forms;

/// <summary>The robot's four moves from their start to their end: the attack layer, the foot steps, the effects, the
/// zones, the sounds and the stomp's and crouch's own cooldowns.</summary>
public class MeleeMoveTests
{
    /// <summary>
    /// The layer's weight is 1 while a move holds it and 0 once the move lets go.
    /// </summary>
    private const int AttackLayer = 1;

    [Theory]
    [InlineData(nameof(PlayerShootingControls.StompAnim), "Stomp")]
    [InlineData(nameof(PlayerShootingControls.KickAnim), "Hurricane")]
    [InlineData(nameof(PlayerShootingControls.WhackAnim), "Whack")]
    [InlineData(nameof(PlayerShootingControls.Crouching), "Crouching")]
    public void Move_PlaysItsClipOnTheAttackLayer_WithTheFootStepsMuted(string start, string state)
    {
        // The robot's own controller: the trigger each start sets must be one it knows.
        var w = new MeleeWorld(clips: true);

        w.Call(start);
        // Gives the animator time to enter the new state before its name is read.
        w.Step(0.2f);

        Assert.Equal(1f, w.Animator.GetLayerWeight(AttackLayer));
        Assert.Equal(state, w.Animator.GetCurrentStateName(AttackLayer));
        Assert.True(w.Controls.myAudio!.mute);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Text.Contains("has no operation", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(PlayerShootingControls.StompAnim))]
    [InlineData(nameof(PlayerShootingControls.Crouching))]
    public void StompAndCrouch_UnmuteFourSecondsAfterTheStart(string start)
    {
        var w = new MeleeWorld();
        w.Call(start);
        // Samples at 3.95 and 4.05 seconds, on either side of the four-second unmute.
        w.Step(3.95f);
        Assert.True(w.Controls.myAudio!.mute);
        w.Step(0.1f);
        Assert.False(w.Controls.myAudio.mute);
    }

    [Fact]
    public void Stomp_HoldsTheLayerUntilOneSecondAfterItsHit()
    {
        var w = new MeleeWorld();
        w.Call(nameof(PlayerShootingControls.StompAnim));
        w.Step(0.6f);
        w.Call("StompDamage");
        // The hit comes at 0.6 seconds, so the layer should drop at 1.6; the samples fall at 1.55
        // and 1.65. Counted from the start, a one-second hold would already have ended at the
        // first sample.
        w.Step(0.95f);
        Assert.Equal(1f, w.Animator.GetLayerWeight(AttackLayer));
        w.Step(0.1f);
        Assert.Equal(0f, w.Animator.GetLayerWeight(AttackLayer));
    }

    [Fact]
    public void Crouch_HoldsTheLayerForFourSecondsFromItsStart()
    {
        var w = new MeleeWorld();
        w.Call(nameof(PlayerShootingControls.Crouching));
        w.Step(0.6f);
        w.Call(nameof(PlayerShootingControls.CrouchingEffect));
        // The hit at 0.6 seconds must not move the end: the samples fall at 3.95 and 4.05 from the
        // start. A release one second after the hit, as the stomp has, would fail the first check.
        w.Step(3.35f);
        Assert.Equal(1f, w.Animator.GetLayerWeight(AttackLayer));
        w.Step(0.1f);
        Assert.Equal(0f, w.Animator.GetLayerWeight(AttackLayer));
    }

    [Fact]
    public void Kick_EffectsFromTheStart_ZoneFromItsEvent_AllOff1Point1SecondsAfterTheEffectEvent()
    {
        var w = new MeleeWorld();

        w.Call(nameof(PlayerShootingControls.KickAnim));
        // The effects show at once, before a clip event arrives, while the zone that goes with
        // them waits for its own event.
        Assert.True(w.KickEffect.ActiveSelf);
        Assert.True(w.KickEffect2.ActiveSelf);
        Assert.False(w.KickCollider.ActiveSelf);
        w.Step(0.2f);
        w.Call(nameof(PlayerShootingControls.KickCollider));
        Assert.True(w.KickCollider.ActiveSelf);
        w.Step(0.1f);
        w.Call(nameof(PlayerShootingControls.KickEffect));
        // The effect event comes at 0.3 seconds, so all ends at 1.4, between the samples at 1.35
        // and 1.45. Counting from the zone's event at 0.2 would end it at 1.3 and fail here.
        w.Step(1.05f);
        Assert.True(w.KickEffect.ActiveSelf && w.KickEffect2.ActiveSelf && w.KickCollider.ActiveSelf);
        Assert.True(w.Controls.myAudio!.mute);
        Assert.Equal(1f, w.Animator.GetLayerWeight(AttackLayer));

        w.Step(0.1f);
        Assert.False(w.KickEffect.ActiveSelf || w.KickEffect2.ActiveSelf || w.KickCollider.ActiveSelf);
        Assert.False(w.Controls.myAudio.mute);
        Assert.Equal(0f, w.Animator.GetLayerWeight(AttackLayer));
        // Exactly one line shows that the end ran once, although the start and two events led up
        // to it.
        Assert.Single(w.Engine.Log.Lines, l => l.Text == "Stop Kick");
    }

    [Fact]
    public void Whack_EffectAndZoneFromItsEvent_For1Point75Seconds()
    {
        var w = new MeleeWorld();

        w.Call(nameof(PlayerShootingControls.WhackAnim));
        w.Step(0.5f);
        // Unlike the kick, the whack shows nothing at its start, even half a second in.
        Assert.False(w.WhackEffect.ActiveSelf || w.WhackCollider.ActiveSelf);
        w.Call(nameof(PlayerShootingControls.WhackEffect));
        Assert.True(w.WhackEffect.ActiveSelf && w.WhackCollider.ActiveSelf);
        // The event comes at 0.5 seconds and the end is due at 2.25; the samples fall at 2.2 and
        // 2.3.
        w.Step(1.7f);
        Assert.True(w.WhackEffect.ActiveSelf && w.WhackCollider.ActiveSelf);
        Assert.True(w.Controls.myAudio!.mute);

        w.Step(0.1f);
        Assert.False(w.WhackEffect.ActiveSelf || w.WhackCollider.ActiveSelf);
        Assert.False(w.Controls.myAudio.mute);
        Assert.Equal(0f, w.Animator.GetLayerWeight(AttackLayer));
    }

    // (event, effect name, its height: null = the robot's height plus 0.2, its euler x, seconds it is kept)
    [Theory]
    [InlineData("StompDamage", "StompRing", null, 90f, 1.5f)]
    [InlineData(nameof(PlayerShootingControls.CrouchingEffect), "CrouchBurst", 1.7f, 0f, 2f)]
    public void AreaHit_PlacesItsEffectOverTheGroundMarker_ForItsTime(string hit, string effect, float? height, float turn, float kept)
    {
        var w = new MeleeWorld();
        var marker = w.MarkerWorld;
        // The marker must stand apart from the robot in X, or an effect placed over the robot
        // itself would pass as well.
        Assert.NotEqual(MeleeWorld.RobotAt.X, marker.X);

        w.Call(hit);

        var copy = Assert.Single(w.Alive(effect));
        // The stomp's ring follows the robot's height, while the crouch's burst sits at a fixed
        // 1.7; both take X and Z from the marker.
        var expected = new Vector3(marker.X, height ?? MeleeWorld.RobotAt.Y + 0.2f, marker.Z);
        Assert.True(Vector3.Distance(expected, copy.Transform.Position) < 1e-4f, $"{effect} at {copy.Transform.Position}, not {expected}");
        // A quaternion and its negative are the same turn, so a dot product near 1 or near -1
        // counts as a match.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(turn, 0f, 0f), copy.Transform.Rotation) is > 0.9999f or < -0.9999f);
        // For the stomp the samples fall at 1.45 and 1.55 seconds, for the crouch at 1.95 and
        // 2.05.
        w.Step(kept - 0.05f);
        Assert.Single(w.Alive(effect));
        w.Step(0.1f);
        Assert.Empty(w.Alive(effect));
    }

    [Fact]
    public void Stomp_ShakesTheMainCamera_TheCrouchDoesNot()
    {
        var w = new MeleeWorld();

        // The crouch goes first, while the shake is still at zero; after the stomp its amount
        // would no longer show what the crouch did.
        w.Call(nameof(PlayerShootingControls.CrouchingEffect));
        Assert.Equal(0f, w.Shake.shakeAmount);
        w.Call("StompDamage");

        Assert.Equal(2f, w.Shake.shakeAmount);
        // No time has been stepped since the hit, so the timer still holds its full length.
        Assert.Equal(0.5f, w.Shake.shakeTimer);
    }

    [Fact]
    public void Sounds_TheStompsFromItsClipEvent_TheCrouchsWithItsHit()
    {
        var w = new MeleeWorld();

        w.Call("StompDamage");
        // The hit alone is silent for the stomp; its sound waits for the separate audio event.
        Assert.Equal(0, w.Audio.PlayCount(w.StompClip));
        w.Call(nameof(PlayerShootingControls.PlayNewStompAudio));
        w.Call(nameof(PlayerShootingControls.CrouchingEffect));

        Assert.Equal(1, w.Audio.PlayCount(w.StompClip));
        Assert.Equal(1, w.Audio.PlayCount(w.CrouchClip));
    }

    [Theory]
    [InlineData(nameof(PlayerShootingControls.StompAnim), "Stomp")]
    [InlineData(nameof(PlayerShootingControls.Crouching), "Crouching")]
    public void StompAndCrouch_CoolTheirOwnButtonForTwoSeconds(string start, string button)
    {
        var w = new MeleeWorld();

        w.Call(start);
        Assert.True(w.OverlayOf(button).gameObject.ActiveSelf);
        Assert.False(w.ButtonOf(button).interactable);
        w.Step(1.95f);
        Assert.False(w.ButtonOf(button).interactable);
        // At 1.95 of 2 seconds the cooldown is 97.5% through, so the overlay is nearly full; it
        // drops back to 0 when the cooldown ends.
        Assert.InRange(w.OverlayOf(button).fillAmount, 0.95f, 1f);
        w.Step(0.1f);

        // Cooled, but still out of touch until the move's lock ends.
        Assert.True(w.ButtonOf(button).interactable);
        Assert.False(w.OverlayOf(button).gameObject.ActiveSelf);
        Assert.Equal(0f, w.OverlayOf(button).fillAmount);
        // At 2.05 seconds the 3.5-second lock still runs, so an interactable button alone does not
        // mean it can be pressed.
        Assert.False(w.Images[button].raycastTarget);
    }

    [Fact]
    public void RealClips_CallEachMovesEvents_SoTheStompLandsAndTheKickEnds()
    {
        var w = new MeleeWorld(clips: true);

        // Only the starts are called here; the hit, the sound and the kick's zone must come from
        // events in the clips.
        w.Call(nameof(PlayerShootingControls.StompAnim));
        w.Step(1f);
        // One second in, the ring is still within the 1.5 seconds it is kept.
        Assert.Single(w.Alive("StompRing"));
        Assert.Equal(1, w.Audio.PlayCount(w.StompClip));

        // Brings the total to four seconds, past the stomp's lock, before the kick begins.
        w.Step(3f);
        w.Call(nameof(PlayerShootingControls.KickAnim));
        w.Step(0.5f);
        Assert.True(w.KickCollider.ActiveSelf);
        w.Step(1.5f);
        Assert.False(w.KickCollider.ActiveSelf);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "Stop Kick");
    }
}

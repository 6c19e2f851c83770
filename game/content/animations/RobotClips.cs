/*
 * Builds the mech skeleton's clips in two ways. Idle, the gaits and the death pass the Mech
 * proportions and a few numbers to BipedClips, while the stomp, the player's moves, the shot and
 * the knock-down are keyed here joint by joint. Those go through ClipKit: Poses writes Euler
 * degrees and Moves writes positions, both at times in seconds, on joints named by BipedPaths.
 * Events are added to the same clip in seconds, so retiming a pose means checking the events that
 * go with it. The stomp, whack and crouch begin and end with their keyed joints at rest.
 */
using System.Numerics;
using Ironshift.Platform.Animation;
using static Ironshift.Game.Content.BipedPaths;
using static Ironshift.Game.Content.ClipKit;

namespace Ironshift.Game.Content;

/// <summary>
/// The mech clips shared by the player's robot and the robot shooter (one skeleton), and the player robot's
/// four moves with the events the moves' code waits for.
/// </summary>
internal static class RobotClips
{
    private static readonly BipedProportions P = BipedProportions.Mech;
    /// <summary>
    /// Position keys hold whole positions, not offsets, so the hips keys below are written as this
    /// value plus or minus a shift; a bare offset would drop the hips to the skeleton's base.
    /// </summary>
    private static readonly Vector3 HipsRest = new(0, BipedProportions.Mech.HipHeight, 0);

    public const float IdleLength = 4f;

    /// <summary>
    /// The variant goes into the clip's name as well as to BipedClips, so 2 gives "MechIdle2"; its
    /// range is not checked here.
    /// </summary>
    public static AnimationClip Idle(int variant) => BipedClips.Idle($"MechIdle{variant}", P, IdleLength, variant);

    /// <summary>The heavy walk; its feet call "RightFoot" and "LeftFoot" when <paramref name="footEvents"/>.</summary>
    public static AnimationClip Walk(bool footEvents) =>
        BipedClips.Gait(footEvents ? "RobotWalk" : "MechWalk", P, 1.2f, new Gait(24f, 38f, 7f, Twist: 6f, Sway: 3f), footEvents);

    /// <summary>
    /// The flag picks the name as well as the foot events, so the two versions stay distinct:
    /// "RobotRun" has them and "MechRun" does not.
    /// </summary>
    public static AnimationClip Run(bool footEvents) =>
        BipedClips.Gait(footEvents ? "RobotRun" : "MechRun", P, 0.8f, new Gait(36f, 70f, 10f, Lean: 10f, Twist: 8f, Sway: 2f), footEvents);

    /// <summary>
    /// Told apart from the walk by sign: the first Gait value is -18 where the walk has 24, and
    /// Lean is -3 where the run has 10.
    /// </summary>
    public static AnimationClip WalkBack(bool footEvents) =>
        BipedClips.Gait(footEvents ? "RobotWalkBack" : "MechWalkBack", P, 1.3f, new Gait(-18f, 30f, 5f, Lean: -3f, Twist: 4f, Sway: 3f), footEvents);

    public static AnimationClip Death() => BipedClips.Death("MechDeath", P, 2f, forwards: false);

    /// <summary>The stomp: the right leg rises, the robot slams it down (the hit lands then) and recovers.</summary>
    public static AnimationClip Stomp(bool events)
    {
        const float L = 1.6f;
        var c = new AnimationClip(events ? "RobotStomp" : "MechStomp", L);
        // The tracks and events share these two times, so the joints reach the raised and slammed
        // poses together. Keys run in time order, so slam has to stay between up and the literal
        // 0.9 used below.
        float up = 0.45f;
        float slam = 0.62f;
        c.Moves(Hips, (0f, HipsRest), (up, HipsRest + new Vector3(0, 0.12f, -0.05f)), (slam, HipsRest - new Vector3(0, 0.3f, 0)), (0.9f, HipsRest - new Vector3(0, 0.25f, 0)), (L, HipsRest));
        // Signs used throughout: positive X bends the torso forward, negative X swings an arm or
        // thigh forward and up, and positive X folds a knee.
        c.Poses(Torso, (0f, Vector3.Zero), (up, X(-12f)), (slam, X(24f)), (0.9f, X(20f)), (L, Vector3.Zero));
        c.Poses(Neck, (0f, Vector3.Zero), (up, X(10f)), (slam, X(-14f)), (L, Vector3.Zero));
        c.Poses(LegR, (0f, Vector3.Zero), (up, X(-75f)), (slam, X(-20f)), (0.9f, X(-25f)), (L, Vector3.Zero));
        c.Poses(KneeR, (0f, Vector3.Zero), (up, X(95f)), (slam, X(25f)), (0.9f, X(35f)), (L, Vector3.Zero));
        c.Poses(LegL, (0f, Vector3.Zero), (up, X(6f)), (slam, X(-30f)), (0.9f, X(-28f)), (L, Vector3.Zero));
        c.Poses(KneeL, (0f, Vector3.Zero), (up, X(12f)), (slam, X(60f)), (0.9f, X(55f)), (L, Vector3.Zero));
        // With no key at 0.9, the arms start back to rest right after the slam, while the hips,
        // torso and legs stay low until 0.9.
        c.Poses(ShoulderL, (0f, Vector3.Zero), (up, new Vector3(-30f, 0, -55f)), (slam, new Vector3(10f, 0, -35f)), (L, Vector3.Zero));
        c.Poses(ShoulderR, (0f, Vector3.Zero), (up, new Vector3(-30f, 0, 55f)), (slam, new Vector3(10f, 0, 35f)), (L, Vector3.Zero));
        if (events)
        {
            // The sound starts at 0.58 s, 0.04 s ahead of the damage at 0.62 s. "MechStomp" gets
            // neither event.
            c.AddEvent(slam - 0.04f, AnimationNames.PlayNewStompAudio);
            c.AddEvent(slam, AnimationNames.StompDamage);
        }
        return c;
    }

    /// <summary>The kick ("Hurricane"): a full spinning kick with the right leg out; the zone switches on as it starts.</summary>
    public static AnimationClip Hurricane()
    {
        const float L = 1.4f;
        var c = new AnimationClip("RobotHurricane", L);
        // A wind-up to -20 degrees, then a turn through 180 to 360. As 360 faces the same way as
        // 0, the robot ends facing where it began with no turn back, and the last 0.4 s only holds
        // it there.
        c.Poses(Rig, (0f, Vector3.Zero), (0.25f, new Vector3(0, -20f, 0)), (0.6f, new Vector3(0, 180f, 0)), (1.0f, new Vector3(0, 360f, 0)), (L, new Vector3(0, 360f, 0)));
        c.Moves(Hips, (0f, HipsRest), (0.25f, HipsRest - new Vector3(0, 0.15f, 0)), (0.5f, HipsRest + new Vector3(0, 0.1f, 0)), (1.0f, HipsRest), (L, HipsRest));
        // The leg is out from 0.45 to 1.0 s, sagging from 80 to 75 degrees, and comes down only
        // once the turn is complete.
        c.Poses(LegR, (0f, Vector3.Zero), (0.25f, X(10f)), (0.45f, new Vector3(-20f, 0, 80f)), (1.0f, new Vector3(-15f, 0, 75f)), (1.2f, Vector3.Zero), (L, Vector3.Zero));
        c.Poses(KneeR, (0f, Vector3.Zero), (0.25f, X(40f)), (0.45f, X(8f)), (1.0f, X(10f)), (1.2f, X(30f)), (L, Vector3.Zero));
        c.Poses(LegL, (0f, Vector3.Zero), (0.25f, X(-15f)), (0.45f, new Vector3(0, 0, -8f)), (1.2f, Vector3.Zero), (L, Vector3.Zero));
        c.Poses(Torso, (0f, Vector3.Zero), (0.25f, new Vector3(10f, 25f, 0)), (0.45f, new Vector3(0, 0, -25f)), (1.0f, new Vector3(0, 0, -20f)), (L, Vector3.Zero));
        c.Poses(ShoulderL, (0f, Vector3.Zero), (0.45f, new Vector3(-10f, 0, -80f)), (1.0f, new Vector3(-10f, 0, -75f)), (L, Vector3.Zero));
        c.Poses(ShoulderR, (0f, Vector3.Zero), (0.45f, new Vector3(-10f, 0, 60f)), (1.0f, new Vector3(-10f, 0, 55f)), (L, Vector3.Zero));
        // Comes just before the wind-up ends at 0.25 s, so ahead of the leg being fully out at
        // 0.45 s.
        c.AddEvent(0.22f, AnimationNames.KickCollider);
        c.AddEvent(0.3f, AnimationNames.KickEffect);
        return c;
    }

    /// <summary>The whack: both fists raised overhead, then smashed down in front (the effect and zone come on at the smash).</summary>
    public static AnimationClip Whack()
    {
        const float L = 1.2f;
        var c = new AnimationClip("RobotWhack", L);
        // The arms fall from -165 to -40 degrees between these times, 125 degrees in 0.16 s;
        // widening the gap softens the blow.
        float raise = 0.42f;
        float smash = 0.58f;
        c.Moves(Hips, (0f, HipsRest), (raise, HipsRest + new Vector3(0, 0.08f, 0)), (smash, HipsRest - new Vector3(0, 0.28f, 0)), (0.85f, HipsRest - new Vector3(0, 0.25f, 0)), (L, HipsRest));
        c.Poses(Torso, (0f, Vector3.Zero), (raise, X(-18f)), (smash, X(38f)), (0.85f, X(34f)), (L, Vector3.Zero));
        c.Poses(ShoulderL, (0f, Vector3.Zero), (raise, new Vector3(-165f, 0, 15f)), (smash, new Vector3(-40f, 0, 12f)), (0.85f, new Vector3(-35f, 0, 10f)), (L, Vector3.Zero));
        c.Poses(ShoulderR, (0f, Vector3.Zero), (raise, new Vector3(-165f, 0, -15f)), (smash, new Vector3(-40f, 0, -12f)), (0.85f, new Vector3(-35f, 0, -10f)), (L, Vector3.Zero));
        c.Poses(ElbowL, (0f, Vector3.Zero), (raise, X(40f)), (smash, X(10f)), (L, Vector3.Zero));
        c.Poses(ElbowR, (0f, Vector3.Zero), (raise, X(40f)), (smash, X(10f)), (L, Vector3.Zero));
        // The legs have no key at raise, so they brace all the way from rest to the smash: at 0.42
        // s the left thigh is already near -25 of its -35 degrees.
        c.Poses(LegL, (0f, Vector3.Zero), (smash, X(-35f)), (0.85f, X(-32f)), (L, Vector3.Zero));
        c.Poses(LegR, (0f, Vector3.Zero), (smash, X(15f)), (0.85f, X(14f)), (L, Vector3.Zero));
        c.Poses(KneeL, (0f, Vector3.Zero), (smash, X(55f)), (0.85f, X(50f)), (L, Vector3.Zero));
        c.Poses(KneeR, (0f, Vector3.Zero), (smash, X(30f)), (0.85f, X(28f)), (L, Vector3.Zero));
        c.AddEvent(smash, AnimationNames.WhackEffect);
        return c;
    }

    /// <summary>The crouch: a deep crouch gathering power, then a burst upwards with arms flung out (the area hit).</summary>
    public static AnimationClip Crouching()
    {
        const float L = 1.5f;
        var c = new AnimationClip("RobotCrouching", L);
        float low = 0.5f;
        float burst = 0.64f;
        // The hips sink 0.62 and shift back 0.1, then rise 0.67 in 0.14 s to just above rest. The
        // thighs and knees fold at the same low time, which keeps the legs under the lowered body.
        c.Moves(Hips, (0f, HipsRest), (low, HipsRest - new Vector3(0, 0.62f, 0.1f)), (burst, HipsRest + new Vector3(0, 0.05f, 0)), (0.95f, HipsRest), (L, HipsRest));
        c.Poses(Torso, (0f, Vector3.Zero), (low, X(38f)), (burst, X(-14f)), (1.0f, X(-8f)), (L, Vector3.Zero));
        c.Poses(Neck, (0f, Vector3.Zero), (low, X(-20f)), (burst, X(-10f)), (L, Vector3.Zero));
        c.Poses(LegL, (0f, Vector3.Zero), (low, new Vector3(-75f, 0, -10f)), (burst, new Vector3(0, 0, -12f)), (1.0f, new Vector3(0, 0, -10f)), (L, Vector3.Zero));
        c.Poses(LegR, (0f, Vector3.Zero), (low, new Vector3(-75f, 0, 10f)), (burst, new Vector3(0, 0, 12f)), (1.0f, new Vector3(0, 0, 10f)), (L, Vector3.Zero));
        c.Poses(KneeL, (0f, Vector3.Zero), (low, X(120f)), (burst, X(5f)), (L, Vector3.Zero));
        c.Poses(KneeR, (0f, Vector3.Zero), (low, X(120f)), (burst, X(5f)), (L, Vector3.Zero));
        // Left and right use opposite Y and Z signs to mirror each other; change both arms
        // together.
        c.Poses(ShoulderL, (0f, Vector3.Zero), (low, new Vector3(-30f, 40f, 20f)), (burst, new Vector3(-20f, 0, -100f)), (1.0f, new Vector3(-15f, 0, -90f)), (L, Vector3.Zero));
        c.Poses(ShoulderR, (0f, Vector3.Zero), (low, new Vector3(-30f, -40f, -20f)), (burst, new Vector3(-20f, 0, 100f)), (1.0f, new Vector3(-15f, 0, 90f)), (L, Vector3.Zero));
        c.AddEvent(burst, AnimationNames.CrouchingEffect);
        return c;
    }

    /// <summary>The robot shooter's shot: a recoil of the cannon arm; the shot leaves at the start of each loop.</summary>
    public static AnimationClip Shoot()
    {
        const float L = 0.6f;
        var c = new AnimationClip("ShooterShoot", L, loop: true);
        // The first and last keys match, here and in the other tracks, so the loop wraps without a
        // jump. The kick peaks at 0.06 s, has settled by 0.3 s and then waits out the cycle.
        c.Poses(ShoulderR, (0f, X(-4f)), (0.06f, X(-16f)), (0.3f, X(-4f)), (L, X(-4f)));
        c.Poses(ElbowR, (0f, Vector3.Zero), (0.06f, X(-10f)), (0.3f, Vector3.Zero), (L, Vector3.Zero));
        c.Poses(ShoulderL, (0f, new Vector3(-6f, 0, -6f)), (L, new Vector3(-6f, 0, -6f)));
        c.Poses(Torso, (0f, new Vector3(0, -12f, 0)), (0.06f, new Vector3(-4f, -14f, 0)), (0.3f, new Vector3(0, -12f, 0)), (L, new Vector3(0, -12f, 0)));
        // Two equal keys hold a joint still: the legs and hips keep a braced stance while the arm
        // recoils.
        c.Poses(LegL, (0f, X(-12f)), (L, X(-12f)));
        c.Poses(LegR, (0f, X(10f)), (L, X(10f)));
        c.Poses(KneeL, (0f, X(14f)), (L, X(14f)));
        c.Poses(KneeR, (0f, X(6f)), (L, X(6f)));
        c.Moves(Hips, (0f, HipsRest - new Vector3(0, 0.05f, 0)), (L, HipsRest - new Vector3(0, 0.05f, 0)));
        // Fires once per loop, so one shot each 0.6 s at normal speed, just before the recoil
        // peaks.
        c.AddEvent(0.02f, AnimationNames.EnemyShoot);
        return c;
    }

    /// <summary>The robot shooter electrocuted: it jerks, then is thrown on its back (the knock-down happens early on).</summary>
    public static AnimationClip KnockedDown()
    {
        const float L = 1.8f;
        var c = new AnimationClip("ShooterKnockedDown", L);
        // The tilt flips sign at 0.1, 0.2 and 0.3 s to make the jerks; the fall itself is in the
        // Rig tracks below.
        c.Poses(Torso, (0f, Vector3.Zero), (0.1f, new Vector3(-10f, 6f, 8f)), (0.2f, new Vector3(6f, -6f, -8f)), (0.3f, new Vector3(-12f, 4f, 6f)), (0.5f, X(-20f)), (L, X(-10f)));
        c.Poses(Neck, (0f, Vector3.Zero), (0.1f, new Vector3(-20f, 15f, 0)), (0.2f, new Vector3(10f, -15f, 0)), (0.5f, X(-25f)), (L, new Vector3(-5f, 30f, 0)));
        c.Poses(ShoulderL, (0f, Vector3.Zero), (0.15f, new Vector3(-40f, 0, -50f)), (0.3f, new Vector3(-20f, 0, -30f)), (L, new Vector3(-60f, 0, -70f)));
        c.Poses(ShoulderR, (0f, Vector3.Zero), (0.15f, new Vector3(-30f, 0, 45f)), (0.3f, new Vector3(-25f, 0, 35f)), (L, new Vector3(-70f, 0, 75f)));
        c.Poses(Rig, (0f, Vector3.Zero), (0.35f, X(-5f)), (1.1f, X(-84f)), (L, X(-82f)));
        // The Rig rests at zero, so these are plain offsets. It rises 0.45 as the body tips to -84
        // degrees, since the body would otherwise lie lower; the last keys settle it slightly and
        // leave it down.
        c.Moves(Rig, (0f, Vector3.Zero), (0.35f, Vector3.Zero), (1.1f, new Vector3(0, 0.45f, 0)), (L, new Vector3(0, 0.42f, 0)));
        c.Poses(LegL, (0f, Vector3.Zero), (1.1f, X(-30f)), (L, X(-25f)));
        c.Poses(KneeL, (0f, Vector3.Zero), (1.1f, X(40f)), (L, X(35f)));
        // Fires at the last jerk, just before the Rig starts its main fall at 0.35 s.
        c.AddEvent(0.3f, AnimationNames.DisableThings);
        return c;
    }
}

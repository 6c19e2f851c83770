/*
 * Builds four animator controllers in code, each on the first read of its property, and hands the
 * same instance to every later reader. A builder declares the parameters under the names the
 * behaviours define, adds its states with clips from the shape helpers lower down or keyed in
 * place, then joins the states by transitions. Control runs both ways: behaviours set bools,
 * floats and triggers to pick a state, while clips answer through an event that calls the robot's
 * shot and a curve that writes the gunner's walking speed. The helpers take lengths, angles and
 * depths, so one shape serves several actors.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Platform.Animation;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The animation controllers of the enemies and the civilians, built once and shared by every copy: key-framed
/// swings of the biped skeleton's joints, with the clip events and curves the behaviours listen to (the robot
/// shooter's shot, the gunner's walking speed).
/// </summary>
internal static class ActorClips
{
    /// <summary>Idle animations of the robot shooter, blended by its float "Idle".</summary>
    public const int RobotIdleCount = 3;

    /// <summary>Length of one shooting cycle of the robot shooter at speed 1; the shot leaves at <see cref="ShotAt"/>.</summary>
    public const float ShootCycle = 0.9f;
    /// <summary>
    /// Also the key time at which the recoil starts, so event and kick move together. The kick
    /// peaks 0.08 s later, at 0.38 s, so this must stay below ShootCycle - 0.08 to keep the arm's
    /// keys in time order.
    /// </summary>
    public const float ShotAt = 0.3f;

    /// <summary>How fast the ground gunner creeps while its shooting pose plays.</summary>
    public const float GunnerCreepSpeed = 0.8f;

    /// <summary>
    /// Lazy runs the builder once, even if several threads ask together. A builder that throws has
    /// its exception kept and thrown again on every later read, so a mistake in one controller does
    /// not go away on retry.
    /// </summary>
    private static readonly Lazy<AnimatorController> Robot = new(BuildRobotShooter);
    private static readonly Lazy<AnimatorController> Gunner = new(BuildGunner);
    private static readonly Lazy<AnimatorController> Zombie = new(BuildZombie);
    private static readonly Lazy<AnimatorController> Civilian = new(BuildCivilian);

    /// <summary>
    /// Readers share one object: a state or transition added through these properties would change
    /// every actor that uses the controller.
    /// </summary>
    public static AnimatorController RobotShooter => Robot.Value;
    public static AnimatorController GroundGunner => Gunner.Value;
    public static AnimatorController ZombieController => Zombie.Value;
    public static AnimatorController CivilianController => Civilian.Value;

    /// <summary>
    /// Idle and Walk are blend trees steered by floats; Shoot and Dead are single clips.
    /// StartWalkBool moves between the first two, ShootBool overrides both.
    /// </summary>
    private static AnimatorController BuildRobotShooter()
    {
        var c = new AnimatorController("RobotShooter")
            .AddFloat(EnemyRobotMover.IdleFloat)
            .AddBool(EnemyRobotShooter.StartWalkBool)
            .AddBool(EnemyRobotShooter.ShootBool)
            .AddBool(EnemyRobotShooter.ElectricutedBool)
            .AddBool(EnemyRobotShooter.StompBool)
            .AddFloat(EnemyRobotShooter.MoveFloat)
            .AddTrigger(EnemyFireGroundedRobot.DeadTrigger);
        var layer = c.AddLayer("Base");
        // The thresholds 0, 1 and 2 are the whole numbers below RobotIdleCount: a value of 1 plays
        // the look-around alone, 1.5 mixes it evenly with the flex. Adding an idle means adding a
        // threshold here and raising that count.
        layer.AddBlendTree("Idle", EnemyRobotMover.IdleFloat, (0f, Breathe("RobotIdleBreathe", 2f)), (1f, LookAround("RobotIdleLook", 3f)), (2f, Flex("RobotIdleFlex", 2.4f)));
        // From 0 to 1 the gait goes from a 1.1 s walk to a 0.6 s run. The arms swing by a share of
        // the legs: 24 * 0.3 = 7.2 degrees walking, 40 * 0.6 = 24 degrees running.
        layer.AddBlendTree("Walk", EnemyRobotShooter.MoveFloat, (0f, Stride("RobotWalk", 1.1f, 24f, 0.3f)), (1f, Stride("RobotRun", 0.6f, 40f, 0.6f)));
        // The right arm has equal keys at 0 and ShotAt, which hold it still until the shot;
        // without the second it would drift upward from the start of the cycle. It then kicks from
        // -8 to -20 degrees and eases back by the end. The event calls EnemyShoot by name once per
        // loop, so at speed 1 a robot held in this state fires every 0.9 s.
        var shoot = new AnimationClip("RobotShoot", ShootCycle, loop: true)
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, new Vector3(-8f, 0, 0)), (ShotAt, new Vector3(-8f, 0, 0)), (ShotAt + 0.08f, new Vector3(-20f, 0, 0)), (ShootCycle, new Vector3(-8f, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, new Vector3(-8f, 0, 0)), (ShootCycle, new Vector3(-8f, 0, 0)))
            .AddEulerTrack(BipedPaths.Torso, (0f, new Vector3(0, 8f, 0)), (ShootCycle, new Vector3(0, 8f, 0)))
            .AddEvent(ShotAt, nameof(EnemyRobotShooter.EnemyShoot));
        layer.AddState("Shoot", shoot);
        // Plays once, without looping: the rig is 0.66 down after 0.72 s and 1.1 down at 1.2 s,
        // tipped 80 degrees forward.
        layer.AddState("Dead", Collapse("RobotDead", 1.2f, 1.1f));
        layer.AddTransition("Idle", "Walk").WhenBool(EnemyRobotShooter.StartWalkBool, true).WithDuration(0.2f);
        layer.AddTransition("Walk", "Idle").WhenBool(EnemyRobotShooter.StartWalkBool, false).WithDuration(0.2f);
        layer.AddTransition("Idle", "Shoot").WhenBool(EnemyRobotShooter.ShootBool, true).WithDuration(0.15f);
        layer.AddTransition("Walk", "Shoot").WhenBool(EnemyRobotShooter.ShootBool, true).WithDuration(0.15f);
        // The two exits from Shoot test StartWalkBool for opposite values, so just one of them
        // fits when ShootBool drops, and a robot that is to walk goes there without passing
        // through Idle.
        layer.AddTransition("Shoot", "Walk").WhenBool(EnemyRobotShooter.ShootBool, false).WhenBool(EnemyRobotShooter.StartWalkBool, true).WithDuration(0.15f);
        layer.AddTransition("Shoot", "Idle").WhenBool(EnemyRobotShooter.ShootBool, false).WhenBool(EnemyRobotShooter.StartWalkBool, false).WithDuration(0.2f);
        // No transition leads out of Dead, so the bools set afterwards cannot bring the robot back
        // to its feet.
        layer.AddAnyStateTransition("Dead").WhenTrigger(EnemyFireGroundedRobot.DeadTrigger).WithDuration(0.1f);
        return c;
    }

    /// <summary>
    /// Each clip here carries a curve for WalkSpeedFloat, so the state being played decides the
    /// speed: 0 in Idle, Aim and Dead, GunnerCreepSpeed in Advance. A new state needs the curve
    /// too, to say how fast the gunner moves in it.
    /// </summary>
    private static AnimatorController BuildGunner()
    {
        var c = new AnimatorController("GroundGunner")
            .AddBool(EnemyFireGrounded.FireBool)
            .AddBool(EnemyFireGrounded.ShootBool)
            .AddFloat(EnemyFireGrounded.WalkSpeedFloat)
            .AddTrigger(EnemyFireGrounded.DeadTrigger);
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip("GunnerIdle", 2f, loop: true)
            .AddEulerTrack("Turret", (0f, Vector3.Zero), (1f, new Vector3(0, 4f, 0)), (2f, Vector3.Zero))
            .AddParameterCurve(EnemyFireGrounded.WalkSpeedFloat, (0f, 0f), (2f, 0f));
        // Aiming: the guns recoil in turn; advancing: the same, creeping forward on the tracks.
        var aim = Recoil("GunnerAim", 0f);
        // Differs from Aim only in the speed it writes, so the recoil looks the same when the
        // gunner starts or stops creeping.
        var advance = Recoil("GunnerAdvance", GunnerCreepSpeed);
        // The turret slumps and twists once, while the zero curve keeps the wreck from creeping
        // on.
        var dead = new AnimationClip("GunnerDead", 0.8f)
            .AddEulerTrack("Turret", (0f, Vector3.Zero), (0.8f, new Vector3(25f, 30f, 10f)))
            .AddParameterCurve(EnemyFireGrounded.WalkSpeedFloat, (0f, 0f), (0.8f, 0f));
        layer.AddState("Idle", idle);
        layer.AddState("Aim", aim);
        layer.AddState("Advance", advance);
        layer.AddState("Dead", dead);
        layer.AddTransition("Idle", "Aim").WhenBool(EnemyFireGrounded.FireBool, true).WithDuration(0.2f);
        layer.AddTransition("Aim", "Idle").WhenBool(EnemyFireGrounded.FireBool, false).WithDuration(0.3f);
        layer.AddTransition("Aim", "Advance").WhenBool(EnemyFireGrounded.ShootBool, true).WithDuration(0.2f);
        layer.AddTransition("Idle", "Advance").WhenBool(EnemyFireGrounded.ShootBool, true).WithDuration(0.2f);
        // If both bools drop together, both exits from Advance fit. Either way the gunner ends in
        // Idle, because Aim also leaves on FireBool false.
        layer.AddTransition("Advance", "Aim").WhenBool(EnemyFireGrounded.ShootBool, false).WithDuration(0.2f);
        layer.AddTransition("Advance", "Idle").WhenBool(EnemyFireGrounded.FireBool, false).WithDuration(0.3f);
        layer.AddAnyStateTransition("Dead").WhenTrigger(EnemyFireGrounded.DeadTrigger).WithDuration(0.1f);
        return c;
    }

    /// <summary>
    /// Each gun slides back 0.15 along Z, from 0.2 to 0.05, in 0.08 s and returns more slowly. The
    /// left starts at 0 and the right at 0.25 s, half a cycle later. The creep value is the same at
    /// both ends of the curve, which makes the speed constant.
    /// </summary>
    private static AnimationClip Recoil(string name, float creep)
    {
        // The inner keys at 0.08, 0.25 and 0.33 s are fixed numbers and do not scale with this; a
        // new length needs them moved as well to keep the guns alternating evenly.
        const float Length = 0.5f;
        return new AnimationClip(name, Length, loop: true)
            .AddPositionTrack("Turret/GunL", (0f, new Vector3(-0.8f, 0.35f, 0.2f)), (0.08f, new Vector3(-0.8f, 0.35f, 0.05f)), (0.25f, new Vector3(-0.8f, 0.35f, 0.2f)), (Length, new Vector3(-0.8f, 0.35f, 0.2f)))
            .AddPositionTrack("Turret/GunR", (0f, new Vector3(0.8f, 0.35f, 0.2f)), (0.25f, new Vector3(0.8f, 0.35f, 0.2f)), (0.33f, new Vector3(0.8f, 0.35f, 0.05f)), (Length, new Vector3(0.8f, 0.35f, 0.2f)))
            .AddParameterCurve(EnemyFireGrounded.WalkSpeedFloat, (0f, creep), (Length, creep));
    }

    private static AnimatorController BuildZombie()
    {
        var c = new AnimatorController("Zombie")
            .AddBool(ZombieAI.WalkBool)
            .AddTrigger(ZombieAI.AttackTrigger)
            .AddTrigger(ZombieAI.HitTrigger)
            .AddTrigger(ZombieAI.DeathTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", Sway("ZombieIdle", 2.4f));
        layer.AddState("Walk", Shamble("ZombieWalk", 1.3f));
        // The right arm rises to -150 degrees by 0.35 s and slams down to -20 by 0.55 s, with the
        // torso lunging deepest between the two. Torso keys are offsets from ZombieHunch, so the
        // blow starts and ends in the hunch of the other clips.
        var attack = new AnimationClip("ZombieAttack", 0.9f)
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, new Vector3(-40f, 0, 0)), (0.35f, new Vector3(-150f, 0, 0)), (0.55f, new Vector3(-20f, 0, 0)), (0.9f, new Vector3(-60f, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, new Vector3(-60f, 0, 0)), (0.9f, new Vector3(-60f, 0, 0)))
            .AddEulerTrack(BipedPaths.Torso, (0f, new Vector3(Models.ZombieHunch, 0, 0)), (0.45f, new Vector3(Models.ZombieHunch + 15f, -10f, 0)), (0.9f, new Vector3(Models.ZombieHunch, 0, 0)));
        layer.AddState("Attack", attack);
        // The torso jerks back 20 degrees in 0.12 s and takes the remaining 0.28 s to sink into
        // the hunch again.
        var hit = new AnimationClip("ZombieHit", 0.4f)
            .AddEulerTrack(BipedPaths.Torso, (0f, new Vector3(Models.ZombieHunch, 0, 0)), (0.12f, new Vector3(Models.ZombieHunch - 20f, 0, 0)), (0.4f, new Vector3(Models.ZombieHunch, 0, 0)));
        layer.AddState("Hit", hit);
        layer.AddState("Death", Collapse("ZombieDeath", 1.4f, 0.9f));
        layer.AddTransition("Idle", "Walk").WhenBool(ZombieAI.WalkBool, true).WithDuration(0.2f);
        layer.AddTransition("Walk", "Idle").WhenBool(ZombieAI.WalkBool, false).WithDuration(0.3f);
        // Attack and Hit have no bool to end them: exit time 1 lets the clip play through, then
        // returns to Idle. A zombie whose WalkBool is still true goes on from there to Walk.
        layer.AddTransition("Attack", "Idle").WithExitTime(1f).WithDuration(0.15f);
        layer.AddTransition("Hit", "Idle").WithExitTime(1f).WithDuration(0.1f);
        // Attack and Hit start only from Idle or Walk, so neither cuts the other short; Death can
        // interrupt both.
        layer.AddTransition("Idle", "Attack").WhenTrigger(ZombieAI.AttackTrigger).WithDuration(0.1f);
        layer.AddTransition("Walk", "Attack").WhenTrigger(ZombieAI.AttackTrigger).WithDuration(0.1f);
        layer.AddTransition("Idle", "Hit").WhenTrigger(ZombieAI.HitTrigger).WithDuration(0.05f);
        layer.AddTransition("Walk", "Hit").WhenTrigger(ZombieAI.HitTrigger).WithDuration(0.05f);
        layer.AddAnyStateTransition("Death").WhenTrigger(ZombieAI.DeathTrigger).WithDuration(0.1f);
        return c;
    }

    /// <summary>
    /// There is no idle state: until it dies a civilian is striding, at a walk or a run.
    /// </summary>
    private static AnimatorController BuildCivilian()
    {
        var c = new AnimatorController("Civilian")
            .AddBool(CiviliansAI.RunBool)
            .AddTrigger(CiviliansAI.DeadTrigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Walk", Stride("CivilianWalk", 1.0f, 22f, 0.25f));
        layer.AddState("Run", Stride("CivilianRun", 0.55f, 42f, 0.7f));
        layer.AddState("Dead", Collapse("CivilianDead", 1.0f, 0.6f));
        layer.AddTransition("Walk", "Run").WhenBool(CiviliansAI.RunBool, true).WithDuration(0.15f);
        // Calming down blends over 0.3 s, twice as long as breaking into a run.
        layer.AddTransition("Run", "Walk").WhenBool(CiviliansAI.RunBool, false).WithDuration(0.3f);
        layer.AddAnyStateTransition("Dead").WhenTrigger(CiviliansAI.DeadTrigger).WithDuration(0.1f);
        return c;
    }

    // ---- Clip shapes shared by the bipeds ------------------------------------------------------

    /// <summary>A walk or run: legs swing by <paramref name="swing"/> degrees, knees bend behind, arms counter-swing
    /// by <paramref name="armShare"/> of the legs.</summary>
    private static AnimationClip Stride(string name, float length, float swing, float armShare)
    {
        // Half and quarter cycle. The legs reach their extremes at 0 and h and pass each other at
        // q and h + q, where the rig is lifted by 0.05, so the body bobs twice per cycle.
        float h = length / 2f;
        float q = length / 4f;
        float arm = swing * armShare;
        // Every track ends on the value it began with, or the loop would jump. Left and right run
        // half a cycle apart: in the 1.1 s robot walk the left knee bends most at 0.275 s and the
        // right at 0.825 s, both to 24 * 1.4 = 33.6 degrees. Each shoulder has the opposite sign
        // to the leg on its side.
        return new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.LegL, (0f, new Vector3(-swing, 0, 0)), (h, new Vector3(swing, 0, 0)), (length, new Vector3(-swing, 0, 0)))
            .AddEulerTrack(BipedPaths.LegR, (0f, new Vector3(swing, 0, 0)), (h, new Vector3(-swing, 0, 0)), (length, new Vector3(swing, 0, 0)))
            .AddEulerTrack(BipedPaths.KneeL, (0f, new Vector3(10f, 0, 0)), (q, new Vector3(swing * 1.4f, 0, 0)), (h, new Vector3(5f, 0, 0)), (length, new Vector3(10f, 0, 0)))
            .AddEulerTrack(BipedPaths.KneeR, (0f, new Vector3(5f, 0, 0)), (h, new Vector3(10f, 0, 0)), (h + q, new Vector3(swing * 1.4f, 0, 0)), (length, new Vector3(5f, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, new Vector3(arm, 0, 0)), (h, new Vector3(-arm, 0, 0)), (length, new Vector3(arm, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, new Vector3(-arm, 0, 0)), (h, new Vector3(arm, 0, 0)), (length, new Vector3(-arm, 0, 0)))
            .AddPositionTrack(BipedPaths.Rig, (0f, Vector3.Zero), (q, new Vector3(0, 0.05f, 0)), (h, Vector3.Zero), (h + q, new Vector3(0, 0.05f, 0)), (length, Vector3.Zero));
    }

    /// <summary>A zombie's shamble: a dragging, uneven stride with the arms held out in front.</summary>
    private static AnimationClip Shamble(string name, float length)
    {
        // The limp comes from unequal legs: the left sweeps 32 degrees, from -18 to 14, the right
        // only 24, from 14 to -10. The torso rolls 6 degrees to either side in the same rhythm.
        float h = length / 2f;
        return new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.LegL, (0f, new Vector3(-18f, 0, 0)), (h, new Vector3(14f, 0, 0)), (length, new Vector3(-18f, 0, 0)))
            .AddEulerTrack(BipedPaths.LegR, (0f, new Vector3(14f, 0, 0)), (h, new Vector3(-10f, 0, 0)), (length, new Vector3(14f, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, new Vector3(-70f, 0, 0)), (h, new Vector3(-80f, 0, 0)), (length, new Vector3(-70f, 0, 0)))
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, new Vector3(-80f, 0, 0)), (h, new Vector3(-70f, 0, 0)), (length, new Vector3(-80f, 0, 0)))
            .AddEulerTrack(BipedPaths.Torso, (0f, new Vector3(Models.ZombieHunch, 0, -6f)), (h, new Vector3(Models.ZombieHunch, 0, 6f)), (length, new Vector3(Models.ZombieHunch, 0, -6f)));
    }

    /// <summary>
    /// The neck rolls against the torso, 8 degrees one way while the torso leans 5 the other, so
    /// the head lolls instead of following the body.
    /// </summary>
    private static AnimationClip Sway(string name, float length) =>
        new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.Torso, (0f, new Vector3(Models.ZombieHunch, 0, -5f)), (length / 2f, new Vector3(Models.ZombieHunch + 4f, 0, 5f)), (length, new Vector3(Models.ZombieHunch, 0, -5f)))
            .AddEulerTrack(BipedPaths.Neck, (0f, new Vector3(0, -15f, 8f)), (length / 2f, new Vector3(0, 15f, -8f)), (length, new Vector3(0, -15f, 8f)));

    /// <summary>
    /// The arms take mirrored Z angles, so both move apart or together as the torso tilts 3 degrees
    /// and back.
    /// </summary>
    private static AnimationClip Breathe(string name, float length) =>
        new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.Torso, (0f, Vector3.Zero), (length / 2f, new Vector3(-3f, 0, 0)), (length, Vector3.Zero))
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, Vector3.Zero), (length / 2f, new Vector3(0, 0, -4f)), (length, Vector3.Zero))
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, Vector3.Zero), (length / 2f, new Vector3(0, 0, 4f)), (length, Vector3.Zero));

    /// <summary>
    /// The extremes lie at one and three quarters of the length: in the 3 s clip the head is turned
    /// fully one way at 0.75 s and the other at 2.25 s. The torso follows with 10 degrees to the
    /// neck's 35.
    /// </summary>
    private static AnimationClip LookAround(string name, float length) =>
        new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.Neck, (0f, Vector3.Zero), (length / 4f, new Vector3(0, -35f, 0)), (length * 3f / 4f, new Vector3(0, 35f, 0)), (length, Vector3.Zero))
            .AddEulerTrack(BipedPaths.Torso, (0f, Vector3.Zero), (length / 4f, new Vector3(0, -10f, 0)), (length * 3f / 4f, new Vector3(0, 10f, 0)), (length, Vector3.Zero));

    /// <summary>
    /// Both arms lift 50 degrees with mirrored Z angles, peaking at half the length, 1.2 s in the
    /// 2.4 s clip, and return to zero for the loop.
    /// </summary>
    private static AnimationClip Flex(string name, float length) =>
        new AnimationClip(name, length, loop: true)
            .AddEulerTrack(BipedPaths.ShoulderL, (0f, Vector3.Zero), (length / 2f, new Vector3(-50f, 0, -20f)), (length, Vector3.Zero))
            .AddEulerTrack(BipedPaths.ShoulderR, (0f, Vector3.Zero), (length / 2f, new Vector3(-50f, 0, 20f)), (length, Vector3.Zero))
            .AddEulerTrack(BipedPaths.Torso, (0f, Vector3.Zero), (length / 2f, new Vector3(6f, 0, 0)), (length, Vector3.Zero));

    /// <summary>A fall forward onto the knees and face: the rig sinks by <paramref name="drop"/> and tips over.</summary>
    private static AnimationClip Collapse(string name, float length, float drop) =>
        new AnimationClip(name, length)
            .AddPositionTrack(BipedPaths.Rig, (0f, Vector3.Zero), (length * 0.6f, new Vector3(0, -drop * 0.6f, 0.2f)), (length, new Vector3(0, -drop, 0.5f)))
            .AddEulerTrack(BipedPaths.Rig, (0f, Vector3.Zero), (length * 0.5f, new Vector3(20f, 0, 0)), (length, new Vector3(80f, 0, 0)))
            .AddEulerTrack(BipedPaths.KneeL, (0f, Vector3.Zero), (length * 0.5f, new Vector3(90f, 0, 0)), (length, new Vector3(60f, 0, 0)))
            .AddEulerTrack(BipedPaths.KneeR, (0f, Vector3.Zero), (length * 0.5f, new Vector3(90f, 0, 0)), (length, new Vector3(60f, 0, 0)));
}

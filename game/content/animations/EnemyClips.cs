using System.Numerics;
using Ironshift.Platform.Animation;
using static Ironshift.Game.Content.BipedPaths;
using static Ironshift.Game.Content.ClipKit;

namespace Ironshift.Game.Content;

/// <summary>Clips of the ground gunner, the tank, the zombie and the civilians.</summary>
internal static class EnemyClips
{
    /// <summary>Units per second the gunner creeps forward while it aims; it stands still to shoot.</summary>
    public const float GunnerAdvanceSpeed = 0.5f;

    private static readonly Vector3 TurretRest = new(0, 1.3f, 0);
    private static readonly Vector3 GunLRest = new(-0.8f, 0.35f, 0.2f);
    private static readonly Vector3 GunRRest = new(0.8f, 0.35f, 0.2f);

    /// <summary>Keys the turret and guns at rest, so that leaving the firing recoil puts every part back.</summary>
    private static void GunnerRest(AnimationClip c, bool turretPosition)
    {
        if (turretPosition)
        {
            c.Moves("Turret", (0f, TurretRest), (c.Length, TurretRest));
        }
        c.Moves("Turret/GunL", (0f, GunLRest), (c.Length, GunLRest));
        c.Moves("Turret/GunR", (0f, GunRRest), (c.Length, GunRRest));
    }

    /// <summary>The gunner scanning: the turret sweeps side to side.</summary>
    public static AnimationClip GunnerIdle()
    {
        var c = new AnimationClip("GunnerIdle", 4f, loop: true);
        c.Euler("Turret", u => new Vector3(-3f, 25f * Sin(u), 0));
        c.Euler("Turret/GunL", u => X(-4f * Sin(u * 2f)));
        c.Euler("Turret/GunR", u => X(-4f * Sin(u * 2f)));
        GunnerRest(c, turretPosition: true);
        c.AddParameterCurve(AnimationNames.WalkSpeed, (0f, 0f), (4f, 0f));
        return c;
    }

    /// <summary>The gunner on target: turret square, guns level, creeping forward.</summary>
    public static AnimationClip GunnerAim()
    {
        var c = new AnimationClip("GunnerAim", 1f, loop: true);
        c.Euler("Turret", u => new Vector3(1f * Sin(u), 0, 0.5f * Sin(u)));
        c.Euler("Turret/GunL", _ => Vector3.Zero, 1);
        c.Euler("Turret/GunR", _ => Vector3.Zero, 1);
        c.Position("Turret", u => TurretRest + new Vector3(0, 0.02f * Sin(u), 0));
        GunnerRest(c, turretPosition: false);
        c.AddParameterCurve(AnimationNames.WalkSpeed, (0f, GunnerAdvanceSpeed), (1f, GunnerAdvanceSpeed));
        return c;
    }

    /// <summary>The gunner firing: the guns kick back in turn.</summary>
    public static AnimationClip GunnerShoot()
    {
        var c = new AnimationClip("GunnerShoot", 0.3f, loop: true);
        var l = GunLRest;
        var r = GunRRest;
        var kick = new Vector3(0, 0, -0.22f);
        c.Moves("Turret/GunL", (0f, l + kick), (0.08f, l), (0.3f, l + kick));
        c.Moves("Turret/GunR", (0f, r), (0.15f, r + kick), (0.23f, r), (0.3f, r));
        c.Poses("Turret", (0f, X(-1f)), (0.15f, X(-2f)), (0.3f, X(-1f)));
        c.Moves("Turret", (0f, TurretRest), (0.3f, TurretRest));
        c.AddParameterCurve(AnimationNames.WalkSpeed, (0f, 0f), (0.3f, 0f));
        return c;
    }

    /// <summary>The gunner destroyed: the turret slumps forward and sags.</summary>
    public static AnimationClip GunnerDead()
    {
        var c = new AnimationClip("GunnerDead", 1.2f);
        c.Poses("Turret", (0f, Vector3.Zero), (0.5f, new Vector3(30f, 10f, 12f)), (1.2f, new Vector3(28f, 10f, 15f)));
        c.Moves("Turret", (0f, TurretRest), (0.5f, TurretRest - new Vector3(0, 0.35f, 0)), (1.2f, TurretRest - new Vector3(0, 0.35f, 0)));
        c.Poses("Turret/GunL", (0f, Vector3.Zero), (0.6f, X(35f)), (1.2f, X(35f)));
        c.Poses("Turret/GunR", (0f, Vector3.Zero), (0.6f, X(25f)), (1.2f, X(25f)));
        c.AddParameterCurve(AnimationNames.WalkSpeed, (0f, 0f), (1.2f, 0f));
        return c;
    }

    /// <summary>The tank idling: the engine's rumble and the antenna's whip.</summary>
    public static AnimationClip TankIdle()
    {
        var c = new AnimationClip("TankIdle", 2f, loop: true);
        c.Position("Hull", u => new Vector3(0, 0.012f * Sin(u * 10f), 0), 40);
        c.Euler("Turret/Antenna", u => new Vector3(5f * Sin(u), 0, 7f * Sin(u, 0.2f)));
        return c;
    }

    // Zombies lean forward at rest; every zombie clip keeps that lean.
    private const float Hunch = Models.ZombieHunch;
    private static readonly BipedProportions Ghoul = BipedProportions.Ghoul;

    public static AnimationClip ZombieIdle() =>
        BipedClips.Idle("ZombieIdle", Ghoul, 3.2f, 2, restLean: Hunch, armPitch: -25f, elbow: -20f);

    public static AnimationClip ZombieWalk() =>
        BipedClips.Gait("ZombieWalk", Ghoul, 1.6f, new Gait(18f, 30f, 8f, ArmPitch: -78f, Elbow: -10f, Twist: 8f, Sway: 9f), restLean: Hunch);

    /// <summary>The claw: the right arm rises and rakes down across the front.</summary>
    public static AnimationClip ZombieAttack()
    {
        const float L = 1.0f;
        var c = new AnimationClip("ZombieAttack", L);
        c.Poses(ShoulderR, (0f, X(-78f)), (0.3f, new Vector3(-160f, 0, 10f)), (0.5f, new Vector3(-20f, -30f, -10f)), (L, X(-78f)));
        c.Poses(ElbowR, (0f, X(-10f)), (0.3f, X(-40f)), (0.5f, X(-5f)), (L, X(-10f)));
        c.Poses(ShoulderL, (0f, X(-78f)), (0.3f, X(-60f)), (L, X(-78f)));
        c.Poses(Torso, (0f, X(Hunch)), (0.3f, new Vector3(Hunch - 12f, 20f, 0)), (0.5f, new Vector3(Hunch + 18f, -25f, 0)), (L, X(Hunch)));
        c.Poses(Neck, (0f, Vector3.Zero), (0.3f, X(-15f)), (0.5f, X(10f)), (L, Vector3.Zero));
        return c;
    }

    public static AnimationClip ZombieHit() => BipedClips.Flinch("ZombieHit", 0.45f, Hunch);

    public static AnimationClip ZombieDeath() => BipedClips.Death("ZombieDeath", Ghoul, 1.5f, forwards: true, restLean: Hunch);

    private static readonly BipedProportions Human = BipedProportions.Human;

    public static AnimationClip CivilianWalk() =>
        BipedClips.Gait("CivilianWalk", Human, 1.1f, new Gait(24f, 38f, 24f, Elbow: -15f, Twist: 5f));

    public static AnimationClip CivilianRun() =>
        BipedClips.Gait("CivilianRun", Human, 0.66f, new Gait(40f, 85f, 45f, Elbow: -75f, Lean: 12f, Twist: 10f));

    public static AnimationClip CivilianDeath() => BipedClips.Death("CivilianDeath", Human, 1.2f, forwards: false);
}

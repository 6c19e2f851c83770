/*
 * Follows the robot shooter from patrol through noticing, aiming, chasing and shooting to being
 * knocked down, then checks the pool that reuses spent shots. Robot spawns the shooter and runs
 * one frame, so that its start-up is done before a test touches it. From there a test either steps
 * time and lets the shooter decide, or sets isTarget and playerTarget by hand and calls one
 * method. A player placed 150 or so away keeps the shooter from noticing anything on its own.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Actors;

public class RobotShooterTests
{
    private static (GameObject robot, EnemyRobotShooter shooter, Animator animator) Robot(ActorWorld w, Vector3 at)
    {
        var robot = w.Spawn(EnemyBuilders.RobotShooter(w.Tuning), at);
        w.Frames(1);
        return (robot, robot.GetComponent<EnemyRobotShooter>()!, robot.GetComponent<Animator>()!);
    }

    [Fact]
    public void Start_TakesTheSpawnPointsAsPatrolPoints_AndHeadsForPointZero()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-150, 0, -150) });
        var (robot, shooter, animator) = Robot(w, new Vector3(0, 0, -60));
        Assert.Equal(w.Setup.SpawnPoints, shooter.wayPoint.wP.Length);
        Assert.Equal(w.SpawnPoint(0), shooter.wayPoint.wP[0].Position);

        // The first patrol step falls within this time, and the way point, walk flag and speed are
        // set by it.
        w.Step(1.05f);

        Assert.Equal(0, shooter.CurrentWayPoint);
        Assert.True(animator.GetBool(EnemyRobotShooter.StartWalkBool));
        Assert.Equal(EnemyRobotShooter.PatrolSpeed, shooter.agent!.speed);
        // Compared on X and Z with some slack, so height or a small shift of the destination does
        // not matter.
        Assert.Equal(w.SpawnPoint(0).X, shooter.agent.destination.X, 0.6f);
        Assert.Equal(w.SpawnPoint(0).Z, shooter.agent.destination.Z, 0.6f);
        w.Step(3f);
        Assert.True(Vector3.Distance(robot.Transform.Position, new Vector3(0, 0, -60)) > 5f);
    }

    [Fact]
    public void Patrol_WithinThirtyOfThePoint_DrawsAnotherAtTheFirstStep()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(-150, 0, -150) });
        // Starting 5 from point zero is well inside the arrival distance of thirty, so the first
        // patrol step already has to choose a different point.
        var (_, shooter, _) = Robot(w, w.SpawnPoint(0) + new Vector3(5, 0, 0));
        w.Step(1.05f);
        Assert.NotEqual(0, shooter.CurrentWayPoint);
    }

    [Fact]
    public void Patrol_WithASinglePoint_KeepsItInsteadOfDrawingForEver()
    {
        // With one way point there is no other to draw, so a search for a different index could
        // not end. That the step below returns at all is part of the check.
        var w = new ActorWorld(new ActorSetupData { SpawnPoints = 1, PlayerAt = new Vector3(-150, 0, -150) });
        var (_, shooter, _) = Robot(w, w.SpawnPoint(0) + new Vector3(3, 0, 0));
        w.Step(5f);
        Assert.Equal(0, shooter.CurrentWayPoint);
        Assert.Equal(w.SpawnPoint(0).X, shooter.agent!.destination.X, 1f);
    }

    [Fact]
    public void Notice_PlayerEnteringTheSightSphere_AimsAtChildFourAndPutsTheSphereOut()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (robot, shooter, _) = Robot(w, new Vector3(0, 0, 0));
        w.Frames(5);
        Assert.False(shooter.isTarget);

        // Puts the player 3 inside the sight radius; the frames that follow let physics report the
        // entry.
        w.Robot.Transform.Position = new Vector3(0, 0, -(w.Tuning.ShooterSight - 3f));
        w.Frames(3);

        Assert.True(shooter.isTarget);
        Assert.True(shooter.isWalker);
        Assert.Same(w.Robot.Transform.GetChild(EnemyRobotShooter.WalkerAimChild), shooter.playerTarget);
        // Once disabled, the sphere can report no further entries.
        Assert.False(robot.GetComponent<SphereCollider>()!.enabled);
    }

    /// <summary>
    /// The child to aim at depends on the form: the first child of the car, but the fifth of Grolt.
    /// </summary>
    [Theory]
    [InlineData("PlayerCar", 0)]
    [InlineData("Grolt", 4)]
    public void AimPoint_FollowsTheActiveForm_OnTheNextFrame(string form, int child)
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (_, shooter, _) = Robot(w, Vector3.Zero);
        shooter.isTarget = true;
        // The aim starts on the robot, so the test passes only if the shooter moves it to the new
        // form.
        shooter.playerTarget = w.Robot.Transform.GetChild(4);
        var target = form == "PlayerCar" ? w.Car : w.Gm.crocPlayer!;
        w.Gm.activePlayer = target;
        w.Frames(1);
        Assert.Same(target.Transform.GetChild(child), shooter.playerTarget);
    }

    [Fact]
    public void AimPoint_FormWithAnotherName_LeavesTheAimWhereItWas()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (_, shooter, _) = Robot(w, Vector3.Zero);
        var before = w.Robot.Transform.GetChild(4);
        shooter.playerTarget = before;
        // This object has no children, so there would be nothing to aim at if the unknown name
        // were not passed over.
        w.Gm.activePlayer = w.Scene.CreateObject("Stranger");
        w.Frames(1);
        Assert.Same(before, shooter.playerTarget);
    }

    /// <summary>
    /// The two rows lie on either side of thirty: 60 walks with the agent running, 12 shoots with
    /// the agent stopped.
    /// </summary>
    [Theory]
    [InlineData(60f, true, false, 1f)]    // chase: run at the target
    [InlineData(12f, false, true, 0f)]    // fight: stand and shoot
    public void Attack_ChasesFromAfar_StandsAndShootsWithinThirty(float distance, bool walking, bool shooting, float move)
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -distance) });
        var (_, shooter, animator) = Robot(w, Vector3.Zero);
        shooter.isTarget = true;
        // Targets the form's own transform, not a raised child, so the distance stays close to the
        // row's number.
        shooter.playerTarget = w.Robot.Transform;

        // With isTarget set, the patrol method leads into the attack instead of choosing a way
        // point.
        shooter.WalkingWayPoints();
        w.Frames(1);

        Assert.Equal(walking, animator.GetBool(EnemyRobotShooter.StartWalkBool));
        Assert.Equal(shooting, animator.GetBool(EnemyRobotShooter.ShootBool));
        Assert.Equal(move, animator.GetFloat(EnemyRobotShooter.MoveFloat));
        Assert.Equal(!walking, shooter.agent!.isStopped);
        if (walking)
        {
            Assert.Equal(EnemyRobotShooter.ChaseSpeed, shooter.agent.speed);
        }
    }

    [Fact]
    public void Attack_AtExactlyThirty_OnlyClearsStomp()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (robot, shooter, animator) = Robot(w, Vector3.Zero);
        var aim = w.Scene.CreateObject("Aim");
        // Measured from where the robot really stands, so a small shift at spawn cannot move the
        // distance off 30.
        aim.Transform.Position = robot.Transform.Position + new Vector3(0, 0, 30f);
        shooter.isTarget = true;
        shooter.playerTarget = aim.Transform;
        // Both flags are raised first. Stomp falling while the walk flag survives shows that
        // neither the chase nor the fight branch ran, since a fight would clear walking and a
        // chase would leave shooting off but start from farther away.
        animator.SetBool(EnemyRobotShooter.StompBool, true);
        animator.SetBool(EnemyRobotShooter.StartWalkBool, true);

        shooter.AttackPlayer();

        Assert.False(animator.GetBool(EnemyRobotShooter.StompBool));
        Assert.True(animator.GetBool(EnemyRobotShooter.StartWalkBool));
        Assert.False(animator.GetBool(EnemyRobotShooter.ShootBool));
    }

    [Fact]
    public void Attack_DuringGameOver_NeverLeavesShootOn()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -10) });
        var (_, shooter, animator) = Robot(w, Vector3.Zero);
        shooter.isTarget = true;
        shooter.playerTarget = w.Robot.Transform;
        // Ten is well within shooting distance, so only the game-over flag can keep the shoot flag
        // down.
        w.Gm.gameOver = true;
        shooter.AttackPlayer();
        Assert.False(animator.GetBool(EnemyRobotShooter.ShootBool));
    }

    [Fact]
    public void Fight_TheShootingClipFires_AndTheShotsStrikeThePlayer()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, 15) });
        var (_, shooter, _) = Robot(w, Vector3.Zero);
        shooter.isTarget = true;
        shooter.playerTarget = w.Robot.Transform.GetChild(4);

        // The test never calls EnemyShoot itself; the shots have to come from the playing clip, at
        // least three in three seconds.
        w.Step(3f);

        Assert.True(ShotPool.Of(w.Scene).FiredOf(shooter.bulletParticle!) >= 3);
        Assert.True(w.Gm.playerHealth < 100f, "the shots struck the player");
    }

    [Fact]
    public void EnemyShoot_WithAnAimPoint_SendsTheShotAtIt()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(6, 0, 18) });
        var (_, shooter, _) = Robot(w, Vector3.Zero);
        shooter.playerTarget = w.Robot.Transform.GetChild(4);
        shooter.EnemyShoot();
        var bullet = w.Named("EnemyBullet").Single();
        var velocity = bullet.GetComponent<Rigidbody>()!.velocity;
        // Taken from the bullet's own position, since the muzzle is offset from the robot's
        // centre.
        var toAim = Vector3.Normalize(shooter.playerTarget.Position - bullet.Transform.Position);
        Assert.Equal(shooter.bulletSpeed, velocity.Length(), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), toAim) > 0.999f);
    }

    [Fact]
    public void EnemyShoot_CopiesTheBulletAtTheMuzzle_WithItsSpeed()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (_, shooter, _) = Robot(w, Vector3.Zero);
        // No aim point has been set, so the shot leaves along the muzzle's forward. No step
        // follows, so position and velocity can be compared exactly, before any movement.
        shooter.EnemyShoot();
        var bullet = w.Named("EnemyBullet").Single();
        Assert.Equal(shooter.bulletSpawnPoint!.Position, bullet.Transform.Position);
        Assert.Equal(shooter.bulletSpawnPoint.Forward * shooter.bulletSpeed, bullet.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void Chase_RunsTowardsAFarTarget()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -120) });
        var (robot, shooter, _) = Robot(w, Vector3.Zero);
        shooter.isTarget = true;
        shooter.playerTarget = w.Robot.Transform;
        w.Step(5f);
        // The target lies on -Z, so a position below -25 after five seconds shows real progress
        // towards it.
        Assert.True(robot.Transform.Position.Z < -25f, $"the robot stands at {robot.Transform.Position}");
    }

    [Fact]
    public void KnockDown_AfterNoticing_CostsFiveHundredAndStopsTheAgent()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var (robot, shooter, _) = Robot(w, Vector3.Zero);
        // Needed because an unaware shooter ignores the knock-down.
        shooter.isTarget = true;
        var health = robot.GetComponent<EnemyFireGroundedRobot>()!;
        float before = health.enemyHealth;
        shooter.DisableThings();
        // The agent goes off and the body stops being kinematic, which leaves the movement to
        // physics.
        Assert.False(shooter.agent!.enabled);
        Assert.False(shooter.rgb!.isKinematic);
        Assert.Equal(before - EnemyRobotShooter.KnockDownDamage, health.enemyHealth);
    }
}

/// <summary>
/// Checks when the pool reuses a shot and when it makes a new copy. The template is a bare object
/// with no behaviour, so a shot stays in flight until the test itself switches it off or destroys
/// it.
/// </summary>
public class ShotPoolTests
{
    [Fact]
    public void Fire_BringsBackASpentShot_AndCopiesAnewWhileAllFly()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var template = new Template("Shot", s => s.CreateObject("Shot"));
        var pool = ShotPool.Of(w.Scene);

        var first = pool.Fire(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var second = pool.Fire(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        // Being inactive is what marks a shot as spent and ready for reuse.
        first.SetActive(false);
        var again = pool.Fire(template, new Vector3(4, 5, 6), MathUtil.FromEuler(0, 90, 0));

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        // Copies and firings are counted apart: two objects served three shots.
        Assert.Equal(2, pool.CopiesOf(template));
        Assert.Equal(3, pool.FiredOf(template));
    }

    [Fact]
    public void Fire_ForgetsRemovedCopies()
    {
        var w = new ActorWorld(new ActorSetupData { PlayerAt = new Vector3(0, 0, -150) });
        var template = new Template("Shot", s => s.CreateObject("Shot"));
        var pool = ShotPool.Of(w.Scene);
        var first = pool.Fire(template, Vector3.Zero, Quaternion.Identity);
        w.Engine.Destroy(first);
        // The frame lets the removal take effect before the pool is asked again.
        w.Frames(1);
        var next = pool.Fire(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        // The removed copy is dropped from the count, which would otherwise be 2.
        Assert.Equal(1, pool.CopiesOf(template));
    }
}

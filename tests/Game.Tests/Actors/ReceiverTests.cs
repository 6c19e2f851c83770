/*
 * Applies damage to robot shooters, gunners, tanks and zombies by calling ReduceEnemyHealth
 * directly instead of firing shots, then compares health, points, the live count and the objects
 * left behind. A robot shooter must have isTarget set first, because it ignores hits until then.
 * Counts are read after the frames that follow a spawn, since an appearing enemy can itself change
 * them. Receiver gives three enemy kinds one common shape, and Touch hands a collider to a
 * component's trigger handler without moving anything.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Actors;

/// <summary>The receiving side of the hit rules: health, the death that runs once, the points and the live count.</summary>
public class ReceiverTests
{
    private static readonly Vector3 Far = new(150, 0, 150);

    [Theory]
    [InlineData(10f)]
    [InlineData(500f)]
    [InlineData(1000f)]
    public void RobotShooter_IgnoresEveryHit_BeforeItNoticedAnything(float damage)
    {
        var w = new ActorWorld();
        var robot = w.Spawn(EnemyBuilders.RobotShooter(w.Tuning), Far);
        w.Frames(2);
        var health = robot.GetComponent<EnemyFireGroundedRobot>()!;
        float before = health.enemyHealth;

        health.ReduceEnemyHealth(damage);
        // The knock-down normally costs health too, so it has to be ignored along with the plain
        // hit while isTarget is false.
        robot.GetComponent<EnemyRobotShooter>()!.DisableThings();
        w.Frames(2);

        Assert.Equal(before, health.enemyHealth);
        Assert.True(robot.IsAlive);
        Assert.Equal(0, w.Ui.currentPoints);
    }

    [Fact]
    public void RobotShooter_OneThousandHitDestroysIt_OnceItNoticedThePlayer()
    {
        var w = new ActorWorld();
        var robot = w.Spawn(EnemyBuilders.RobotShooter(w.Tuning), Far, spawnIndex: 4);
        w.Frames(2);
        int count = w.Gm.num;
        // Stands in for noticing the player; without it the hit below would change nothing.
        robot.GetComponent<EnemyRobotShooter>()!.isTarget = true;

        robot.GetComponent<EnemyFireGroundedRobot>()!.ReduceEnemyHealth(1000f);
        w.Frames(1);

        Assert.False(robot.IsAlive);
        Assert.Equal(w.Tuning.ShooterPoints, w.Ui.currentPoints);
        Assert.Equal(count - 1, w.Gm.num);
        Assert.Single(w.Named("RobotShooterWreck"));
    }

    [Fact]
    public void RobotShooter_SeveralHitsInTheFrameOfDeath_EachBlastButReportOnceAndCountOnce()
    {
        var w = new ActorWorld();
        var robot = w.Spawn(EnemyBuilders.RobotShooter(w.Tuning), Far);
        w.Frames(2);
        int count = w.Gm.num;
        robot.GetComponent<EnemyRobotShooter>()!.isTarget = true;
        var health = robot.GetComponent<EnemyFireGroundedRobot>()!;

        // No step separates the three hits, so they share a frame. The first brings health to 0
        // and the next two to -60: three blasts, but one award, one report and one drop in the
        // live count.
        health.ReduceEnemyHealth(health.enemyHealth);
        health.ReduceEnemyHealth(30f);
        health.ReduceEnemyHealth(30f);

        Assert.Equal(-60f, health.enemyHealth);
        Assert.Equal(3, w.Named("Explosion").Count);
        Assert.Equal(w.Tuning.ShooterPoints, w.Ui.currentPoints);
        Assert.Equal(count - 1, w.Gm.num);
        Assert.Equal(1, w.Ui.count);
    }

    public static TheoryData<string> Kinds => ["GroundGunner", "Tank", "Zombie"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Enemy_DeathRunsOnce_WhileLaterHitsStillSubtract(string kind)
    {
        var w = new ActorWorld(new ActorSetupData { Level = 6 });
        // Looked up by name in the level 6 roster, so a kind missing from that level fails here.
        var template = EnemyRoster.ForLevel(6).First(t => t!.Name == kind)!;
        var enemy = w.Spawn(template, Far, spawnIndex: 3);
        w.Frames(2);
        int count = w.Gm.num;
        var (hit, health, points) = Receiver(enemy);

        // Reads the current health and removes exactly that much, leaving 0; the two hits of 25
        // then give -50.
        hit(health());
        hit(25f);
        hit(25f);
        w.Frames(1);

        Assert.Equal(-50f, health());
        Assert.Null(enemy.GetComponent<Platform.Packages.Minimap.MinimapItem>());
        Assert.Equal(points, w.Ui.currentPoints);
        Assert.Equal(1, w.Ui.count);
        // Only the robot shooter and the tank keep the live count; the tank joined it when it appeared.
        Assert.Equal(kind == "Tank" ? count - 1 : count, w.Gm.num);
    }

    [Fact]
    public void Enemy_DeathReport_AsksForAReplacementAtItsOwnSpawnPointSevenSecondsLater()
    {
        var w = new ActorWorld(new ActorSetupData { WaveSize = 2 });
        // Long enough for the whole wave of two to appear.
        w.Step(3.2f);
        var wave = w.Scene.AllObjects.Where(o => o.IsAlive && o.GetComponent<SpawnLocation>() is not null).ToList();
        Assert.Equal(2, wave.Count);
        var victim = wave.First(o => o.Name == "RobotShooter");
        // Saved before the kill, to be compared with the replacement's index.
        int point = victim.GetComponent<SpawnLocation>()!.GetIndex();
        victim.GetComponent<EnemyRobotShooter>()!.isTarget = true;
        victim.GetComponent<EnemyFireGroundedRobot>()!.ReduceEnemyHealth(5000f);

        // At 6.9 s only the other member of the wave is alive; at 7.1 s the replacement has joined
        // it.
        w.Step(6.9f);
        Assert.Single(Copies(w));
        w.Step(0.2f);
        // Leaving out both original members isolates the newcomer, whichever of them was the
        // victim.
        var replacement = Copies(w).Single(o => o != wave[0] && o != wave[1]);
        Assert.Equal(point, replacement.GetComponent<SpawnLocation>()!.GetIndex());
        Assert.Equal(w.SpawnPoint(point).X, replacement.Transform.Position.X, 0.5f);
    }

    /// <summary>
    /// Both ends of the band belong to it: 1 and 5000 react, while 0.5 and 5000.5 do not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]   // left between 0 and 1: nothing at all
    [InlineData(1f, true)]
    [InlineData(5000f, true)]
    [InlineData(5000.5f, false)] // above the reaction band
    public void Zombie_HitReaction_OnlyWithinTheBand(float left, bool reacts)
    {
        var w = new ActorWorld();
        var zombie = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Far);
        w.Frames(2);
        var ai = zombie.GetComponent<ZombieAI>()!;
        // Set 10 above the wanted remainder, so the hit of 10 leaves exactly that: 10.5 becomes
        // 0.5.
        ai.enemyHealth = left + 10f;

        ai.ReduceEnemyHealth(10f);
        w.Frames(1);

        Assert.Equal(reacts ? 1 : 0, w.Named("ZombieBlood").Count);
        Assert.False(ai.dead);
        // Even at 0.5 the zombie is neither dead nor worth points, so death needs health to fall
        // further.
        Assert.Equal(0, w.Ui.currentPoints);
    }

    [Fact]
    public void Zombie_Death_RemovesItThreeSecondsLater_AndIsNotCounted()
    {
        var w = new ActorWorld();
        var zombie = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Far);
        w.Frames(2);
        int count = w.Gm.num;
        zombie.GetComponent<ZombieAI>()!.ReduceEnemyHealth(10_000f);
        w.Step(2.9f);
        Assert.True(zombie.IsAlive);
        // Brings the total to 3.1 s, just past the removal.
        w.Step(0.2f);
        Assert.False(zombie.IsAlive);
        Assert.Equal(count, w.Gm.num);
    }

    [Fact]
    public void ZombieClaw_AsksTheMostRecentlyStartedZombie()
    {
        var w = new ActorWorld();
        var first = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Far);
        // Stepping between the spawns fixes the order in which the zombies start, which decides
        // the one the claws ask.
        w.Frames(1);
        var second = w.Spawn(EnemyBuilders.Zombie(w.Tuning), Far + new Vector3(10, 0, 0));
        w.Frames(1);
        var firstClaw = first.GetComponentInChildren<ZombieCombat>()!;
        var player = w.Robot.GetComponent<Platform.Physics.Collider>()!;

        Touch(firstClaw, player);
        float afterFirst = w.Gm.playerHealth;
        // Kills the second zombie only. The first is still alive, yet its claw no longer hurts:
        // the first touch cost the player firstClaw.damage and the next costs nothing.
        second.GetComponent<ZombieAI>()!.ReduceEnemyHealth(10_000f);
        Touch(firstClaw, player);

        Assert.Equal(100f - firstClaw.damage, afterFirst);
        Assert.Equal(afterFirst, w.Gm.playerHealth);
    }

    [Fact]
    public void Tank_DeathLeavesAWreckAndABlast()
    {
        var w = new ActorWorld(new ActorSetupData { Level = 6 });
        var tank = w.Spawn(EnemyBuilders.Tank(new EnemyTuning(6)), Far);
        w.Frames(2);
        tank.GetComponent<EnemyTank>()!.ReduceEnemyHealth(10_000f);
        w.Frames(1);
        Assert.False(tank.IsAlive);
        Assert.Single(w.Named("TankWreck"));
        // A single lethal hit gives a single blast.
        Assert.Single(w.Named("Explosion"));
    }

    /// <summary>
    /// Only living objects that carry a SpawnLocation count, so enemies already removed drop out.
    /// </summary>
    private static List<GameObject> Copies(ActorWorld w) =>
        w.Scene.AllObjects.Where(o => o.IsAlive && o.GetComponent<SpawnLocation>() is not null).ToList();

    /// <summary>
    /// Health is returned as a function so that a test sees its value after each hit, while the
    /// points are read once. The components are tried in turn and the zombie is the fallback, so an
    /// enemy with none of the three fails on first use.
    /// </summary>
    private static (Action<float> hit, Func<float> health, int points) Receiver(GameObject enemy)
    {
        if (enemy.GetComponent<EnemyFireGrounded>() is { } g)
        {
            return (g.ReduceEnemyHealth, () => g.enemyHealth, g.destroyPoints);
        }
        if (enemy.GetComponent<EnemyTank>() is { } t)
        {
            return (t.ReduceEnemyHealth, () => t.tankHealth, t.destroyPoints);
        }
        var z = enemy.GetComponent<ZombieAI>()!;
        return (z.ReduceEnemyHealth, () => z.enemyHealth, z.destroyPoints);
    }

    /// <summary>Delivers a trigger entry as physics would.</summary>
    internal static void Touch(Component receiver, Platform.Physics.Collider other) =>
        typeof(Component).GetMethod("CallTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(receiver, [other]);
}

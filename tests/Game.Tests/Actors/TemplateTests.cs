/*
 * Spawns enemy templates into an ActorWorld and checks the tags, receivers and colliders found on
 * the live objects, along with the roster and tuning values behind them. The roster and tuning
 * tests read plain values and need no world. The others build their own world, spawn one enemy at
 * (100, 0, 100) and inspect its components, so moving a receiver to another object or changing a
 * tag in a builder shows up here.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Level;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Actors;

/// <summary>The templates carry what the hitters look for: the tags, the receivers where a hit finds them, and the
/// spawn point memory of every copy.</summary>
public class TemplateTests
{
    [Theory]
    [InlineData(0, new[] { "RobotShooter", "Zombie" })]
    [InlineData(2, new[] { "RobotShooter", "Zombie", "GroundGunner" })]
    [InlineData(5, new[] { "RobotShooter", "Zombie", "GroundGunner", "Tank" })]
    [InlineData(19, new[] { "RobotShooter", "Zombie", "GroundGunner", "Tank", "RobotShooter" })]
    public void Roster_AddsKindsWithTheLevel_WithinTheSpawnerCap(int level, string[] kinds)
    {
        var roster = EnemyRoster.ForLevel(level);
        // The comparison covers order and repeats: level 19 expects RobotShooter first and again
        // in fifth place.
        Assert.Equal(kinds, roster.Select(t => t!.Name));
        Assert.True(roster.Length <= GamePlayScene.AlwaysActiveEnemies);
    }

    [Fact]
    public void Tuning_EveryKindIsTougherAtTheLastLevel()
    {
        var first = new EnemyTuning(0);
        var last = new EnemyTuning(EnemyTuning.LastLevel);
        // Only the two ends of the level range are compared. Fire rates must fall while the other
        // values rise, so a smaller fire rate counts as tougher.
        Assert.True(last.ShooterHealth > first.ShooterHealth && last.ShooterSight > first.ShooterSight && last.ShooterTempo > first.ShooterTempo);
        Assert.True(last.TankHealth > first.TankHealth && last.TankFireRate < first.TankFireRate);
        Assert.True(last.GunnerHealth > first.GunnerHealth && last.GunnerFireRate < first.GunnerFireRate);
        Assert.True(last.ZombieHealth > first.ZombieHealth && last.ClawDamage > first.ClawDamage);
    }

    [Fact]
    public void RobotShooter_MainObjectIsEnemy_ChildCollidersAreRobotEnemy_ReachingTheHealth()
    {
        var w = new ActorWorld();
        var robot = w.Spawn(EnemyBuilders.RobotShooter(w.Tuning), new Vector3(100, 0, 100));
        Assert.Equal("Enemy", robot.Tag);
        Assert.NotNull(robot.GetComponent<EnemyFireGroundedRobot>());
        Assert.NotNull(robot.GetComponent<SpawnLocation>());
        Assert.True(robot.GetComponent<SphereCollider>()!.IsTrigger);
        var hitboxes = robot.GetComponentsInChildren<BoxCollider>().Where(b => b.tag == "RobotEnemy").ToList();
        Assert.Equal(2, hitboxes.Count);
        // A hit lands on a child box while the receiver sits on the root, so the upward search
        // from each box must end at that same instance.
        Assert.All(hitboxes, b => Assert.Same(robot.GetComponent<EnemyFireGroundedRobot>(), b.gameObject.GetComponentInParent<EnemyFireGroundedRobot>()));
        // The muzzle sits clear of the robot's own colliders, so its bullets do not hide in the robot that fires them.
        var muzzle = robot.GetComponent<EnemyRobotShooter>()!.bulletSpawnPoint!.Position;
        w.Frames(1);
        Assert.All(hitboxes, b => Assert.False(Inside(b.bounds, muzzle)));
    }

    [Theory]
    [InlineData("Zombie", "Enemy")]
    [InlineData("GroundGunner", "Enemy")]
    [InlineData("Tank", "EnemyTank")]
    public void Enemy_ReceiverSitsOnTheTaggedObjectThatOwnsItsSolidCollider(string kind, string tag)
    {
        // Level 6 is past level 5, where the roster already holds all four kinds. First throws if
        // the kind is missing.
        var w = new ActorWorld(new ActorSetupData { Level = 6 });
        var enemy = w.Spawn(EnemyRoster.ForLevel(6).First(t => t!.Name == kind)!, new Vector3(100, 0, 100));
        Assert.Equal(tag, enemy.Tag);
        Assert.NotNull(enemy.GetComponent<SpawnLocation>());
        Assert.Contains(enemy.Components, c => c is Collider { IsTrigger: false, enabled: true });
        Assert.True(enemy.GetComponent<ZombieAI>() is not null || enemy.GetComponent<EnemyFireGrounded>() is not null || enemy.GetComponent<EnemyTank>() is not null);
        if (kind == "Tank")
        {
            Assert.False(enemy.GetComponent<Rigidbody>()!.isKinematic);
        }
    }

    /// <summary>
    /// Faces count as inside, so a muzzle exactly on a hitbox face fails the test too.
    /// </summary>
    private static bool Inside((Vector3 Min, Vector3 Max) box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y && p.Z >= box.Min.Z && p.Z <= box.Max.Z;
}

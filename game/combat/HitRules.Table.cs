using Ironshift.Game.Actors;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Combat;

/// <summary>The rows of every hitter's list, in the order each list tries them.</summary>
public static partial class HitRules
{
    // Columns: what the row matches (a tag or an object's name), whom it hurts (a receiver on the hit object itself,
    // the first up its parents, or the player), by how much, and how hard it shoves the hit object's body.

    private static readonly HitList BulletContactRows = First(
        Tag(HitTags.Enemy, Self<EnemyFireGroundedRobot>),
        Tag(HitTags.RobotEnemy, Parent<EnemyFireGroundedRobot>),
        Tag(HitTags.TrafficCar, Self<CarDamageNew>),
        Tag(HitTags.EnemyTank, Self<EnemyTank>, push: TankPush),
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.Player, ThePlayer, HitAmount.PlayerDamage));

    private static readonly HitList BulletParticleRows = First(
        Tag(HitTags.Enemy, Self<ZombieAI>),
        Tag(HitTags.TrafficCar, Self<CarDamage>),
        Tag(HitTags.EnemyTank, Self<EnemyTank>));

    /// <summary>The rows both missile lists start with: one missile is enough for a robot shooter.</summary>
    private static readonly HitRow[] MissileFirstRows =
    [
        Tag(HitTags.Enemy, Self<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.RobotEnemy, Parent<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.Car, Self<CarDamage>),
    ];

    private static readonly HitList MissileContactRows = First(
    [
        .. MissileFirstRows,
        Tag(HitTags.EnemyTank, Self<EnemyTank>, push: TankPush),
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.Player, ThePlayer, HitAmount.PlayerDamage),
    ]);

    private static readonly HitList MissileTriggerRows = First(
    [
        .. MissileFirstRows,
        Tag(HitTags.EnemyTank, Self<EnemyTank>),
    ]);

    private static readonly HitList ZoneTriggerRows = Every(
        Tag(HitTags.Enemy, Self<EnemyFireGroundedRobot>) with { Latch = HitLatch.Sets },
        Tag(HitTags.RobotEnemy, Parent<EnemyFireGroundedRobot>) with { Latch = HitLatch.Waits },
        Tag(HitTags.TrafficCar, Self<CarDamageNew>),
        Name(HitTags.PlayerSensor, Parent<CarDamageNew>),
        Tag(HitTags.EnemyTank, Self<EnemyTank>),
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.Box, null, push: BoxPush));

    private static readonly HitList ZoneContactRows = Every(
        Tag(HitTags.TrafficCar, Self<CarDamageNew>) with { Note = "TT" },
        Name(HitTags.PlayerSensor, Parent<CarDamageNew>) with { Note = "TT1" },
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.EnemyTank, Self<EnemyTank>));

    private static readonly HitList StompRows = First(
        Tag(HitTags.Enemy, Self<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.RobotEnemy, Parent<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.TrafficCar, Self<CarDamageNew>, HitAmount.Heavy),
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.EnemyTank, Self<EnemyTank>, HitAmount.Heavy));

    private static readonly HitList CrouchRows = First(
        Tag(HitTags.Enemy, Self<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.RobotEnemy, Parent<EnemyFireGroundedRobot>, HitAmount.Heavy),
        Tag(HitTags.TrafficCar, Self<CarDamageNew>, HitAmount.Heavy),
        Tag(HitTags.EnemyTank, Self<EnemyTank>, HitAmount.Heavy, push: TankPush));

    private static readonly HitList HazardContactRows = First(
        Tag(HitTags.Enemy, Self<EnemyFireGrounded>, HitAmount.Hazard),
        Tag(HitTags.Car, Self<CarDamage>, HitAmount.Hazard),
        Tag(HitTags.EnemyTank, Self<EnemyTank>, HitAmount.Hazard),
        Tag(HitTags.Civilian, Self<CiviliansAI>),
        Tag(HitTags.Player, ThePlayer, HitAmount.HazardToPlayer));

    private static readonly HitList HazardTriggerRows = First(
        Tag(HitTags.Foot, ThePlayer, HitAmount.HazardToPlayer));

    private static readonly HitList EnemyBulletRows = First(
        Tag(HitTags.Player, ThePlayer, HitAmount.EnemyBullet),
        Tag(HitTags.Head, ThePlayer, HitAmount.EnemyBullet));

    private static readonly HitList EnemyRocketRows = First(
        Tag(HitTags.Player, ThePlayer, HitAmount.PlayerDamage));

    private static HitList First(params HitRow[] rows) => new(FirstMatch: true, rows);

    private static HitList Every(params HitRow[] rows) => new(FirstMatch: false, rows);

    private static HitRow Tag(string tag, Func<GameObject, IHitReceiver?>? receiver, HitAmount amount = HitAmount.Damage, float push = 0f) =>
        new(HitMatch.Tag, tag, receiver, amount, push);

    private static HitRow Name(string name, Func<GameObject, IHitReceiver?> receiver, HitAmount amount = HitAmount.Damage) =>
        new(HitMatch.Name, name, receiver, amount, 0f);

    private static IHitReceiver? Self<T>(GameObject hit) where T : class, IHitReceiver => hit.GetComponent<T>();

    private static IHitReceiver? Parent<T>(GameObject hit) where T : class, IHitReceiver => hit.GetComponentInParent<T>();

    /// <summary>Every player form's colliders lead to one health, kept by the level controller.</summary>
    private static IHitReceiver? ThePlayer(GameObject hit) => PlayerHealth.Instance;

    /// <summary>The level's player health as a receiver, so player rows read like every other row.</summary>
    private sealed class PlayerHealth : IHitReceiver
    {
        public static readonly PlayerHealth Instance = new();

        public void ReduceEnemyHealth(float damage) => HurtPlayer(damage);
    }

    private enum HitMatch { Tag, Name }

    /// <summary>How much a row takes off: the hitter's own amount, its amount for the player, or a fixed one.</summary>
    private enum HitAmount { Damage, PlayerDamage, Heavy, Hazard, HazardToPlayer, EnemyBullet }

    /// <summary>A melee zone's latch: rows that wait run only while it is clear; a row that sets it also closes it.</summary>
    private enum HitLatch { None, Waits, Sets }

    private sealed record HitList(bool FirstMatch, HitRow[] Rows);

    private sealed record HitRow(HitMatch Match, string Key, Func<GameObject, IHitReceiver?>? Receiver, HitAmount Amount, float Push)
    {
        public HitLatch Latch { get; init; }

        /// <summary>A line written to the hitter's log when the row matches, before it hurts.</summary>
        public string? Note { get; init; }
    }
}

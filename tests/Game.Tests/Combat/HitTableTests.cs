/*
 * Checks HitRules by calling its methods directly on receivers built by CombatWorld, so no
 * collision has to be staged. Cases crosses each receiver with each hitter and takes the expected
 * loss from the Expected table. For each pair, Make builds the receiver together with a function
 * that reads its state, Hit applies the rule, and the test compares the reading before and after.
 * The remaining tests cover what a single loss figure cannot show: the push on a tank, tests
 * skipped after a tank is found, log order and a civilian's lasting health.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Combat;

/// <summary>
/// Each value stands for one HitRules call made in Hit. A new value needs its own case there, or it
/// falls to the default and acts as an enemy rocket.
/// </summary>
public enum Hitter
{
    BulletContact,
    BulletParticle,
    MissileContact,
    MissileTrigger,
    ZoneTrigger,
    ZoneContact,
    Stomp,
    Crouch,
    HazardContact,
    HazardTrigger,
    EnemyBullet,
    EnemyRocket,
}

/// <summary>
/// Each value needs a row in Expected, or Cases throws on the missing key, and a case in Make, or
/// it is built as a loose box.
/// </summary>
public enum Receiver
{
    RobotShooter,
    RobotHitbox,
    Zombie,
    Turret,
    Tank,
    TrafficCar,
    TrafficCarOlderDamage,
    Car,
    PlayerSensor,
    Civilian,
    Player,
    Head,
    Foot,
    Box,
}

/// <summary>
/// The whole table of who hurts whom: every hitter's list tried on every kind of receiver, each case checking the
/// health the receiver lost (for a civilian: whether it fled; for a prop: whether it was shoved).
/// </summary>
public sealed class HitTableTests
{
    private const float BulletDamage = 10f;
    /// <summary>
    /// Differs from BulletDamage so that the Player row shows which of the two amounts passed to
    /// PlayerBulletContact was used.
    /// </summary>
    private const float BulletEnemyDamage = 0.5f;
    private const float MissileDamage = 10f;
    private const float ZoneDamage = 25f;
    private const float RocketDamage = 10f;
    /// <summary>
    /// Set by the rules, not passed in by Hit. Where a missile row expects Heavy, the missile's own
    /// damage plays no part.
    /// </summary>
    private const float Heavy = HitRules.HeavyDamage;

    /// <summary>What each receiver loses to each hitter; a hitter not listed does nothing to it.</summary>
    private static readonly Dictionary<Receiver, Dictionary<Hitter, float>> Expected = new()
    {
        [Receiver.RobotShooter] = RobotShooterRow(),
        [Receiver.RobotHitbox] = RobotShooterRow(),
        [Receiver.Zombie] = new() { [Hitter.BulletParticle] = BulletDamage },
        [Receiver.Turret] = new() { [Hitter.HazardContact] = HitRules.HazardDamage },
        [Receiver.Tank] = new()
        {
            [Hitter.BulletContact] = BulletDamage, [Hitter.BulletParticle] = BulletDamage,
            [Hitter.MissileContact] = MissileDamage, [Hitter.MissileTrigger] = MissileDamage,
            [Hitter.ZoneTrigger] = ZoneDamage, [Hitter.ZoneContact] = ZoneDamage,
            [Hitter.Stomp] = Heavy, [Hitter.Crouch] = Heavy, [Hitter.HazardContact] = HitRules.HazardDamage,
        },
        [Receiver.TrafficCar] = new()
        {
            [Hitter.BulletContact] = BulletDamage, [Hitter.ZoneTrigger] = ZoneDamage, [Hitter.ZoneContact] = ZoneDamage,
            [Hitter.Stomp] = Heavy, [Hitter.Crouch] = Heavy,
        },
        [Receiver.TrafficCarOlderDamage] = new() { [Hitter.BulletParticle] = BulletDamage },
        [Receiver.Car] = new()
        {
            [Hitter.MissileContact] = MissileDamage, [Hitter.MissileTrigger] = MissileDamage, [Hitter.HazardContact] = HitRules.HazardDamage,
        },
        [Receiver.PlayerSensor] = new() { [Hitter.ZoneTrigger] = ZoneDamage, [Hitter.ZoneContact] = ZoneDamage },
        [Receiver.Civilian] = new()
        {
            [Hitter.BulletContact] = 1, [Hitter.MissileContact] = 1, [Hitter.ZoneTrigger] = 1, [Hitter.ZoneContact] = 1,
            [Hitter.Stomp] = 1, [Hitter.HazardContact] = 1,
        },
        [Receiver.Player] = new()
        {
            [Hitter.BulletContact] = BulletEnemyDamage, [Hitter.MissileContact] = MissileDamage,
            [Hitter.HazardContact] = HitRules.HazardPlayerDamage, [Hitter.EnemyBullet] = HitRules.EnemyBulletDamage,
            [Hitter.EnemyRocket] = RocketDamage,
        },
        [Receiver.Head] = new() { [Hitter.EnemyBullet] = HitRules.EnemyBulletDamage },
        [Receiver.Foot] = new() { [Hitter.HazardTrigger] = HitRules.HazardPlayerDamage },
        [Receiver.Box] = new() { [Hitter.ZoneTrigger] = 1 },
    };

    /// <summary>
    /// Used for both the robot's body and its child hitbox, because a hit on the child is taken
    /// from the robot's health and must cost the same. Zone contact is left out, so it is expected
    /// to do nothing even though the zone trigger hurts.
    /// </summary>
    private static Dictionary<Hitter, float> RobotShooterRow() => new()
    {
        [Hitter.BulletContact] = BulletDamage, [Hitter.MissileContact] = Heavy, [Hitter.MissileTrigger] = Heavy,
        [Hitter.ZoneTrigger] = ZoneDamage, [Hitter.Stomp] = Heavy, [Hitter.Crouch] = Heavy,
    };

    public static TheoryData<Receiver, Hitter, float> Cases()
    {
        var data = new TheoryData<Receiver, Hitter, float>();
        foreach (var receiver in Enum.GetValues<Receiver>())
        {
            foreach (var hitter in Enum.GetValues<Hitter>())
            {
                // A pair missing from the table becomes an expected loss of 0, so harmless pairs
                // are tested as well. With 14 receivers and 12 hitters this makes 168 cases; the
                // zombie, with one entry, gives 11 that expect nothing.
                data.Add(receiver, hitter, Expected[receiver].GetValueOrDefault(hitter));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hitter_HurtsReceiver_ByTheTable(Receiver receiver, Hitter hitter, float expected)
    {
        // Placeholders only: the scene callback replaces both while the world is being built,
        // before either is used.
        Func<float> measure = () => 0f;
        GameObject target = null!;
        var world = new CombatWorld((w, s) => (target, measure) = Make(s, receiver));
        float before = measure();

        Hit(hitter, target, world.Engine.Log);
        world.Frames(1);

        // Loss is the earlier reading minus the later one, to three decimals. A bullet contact on
        // the player takes 5000 to 4999.5, which gives 0.5.
        Assert.Equal(expected, before - measure(), 3);
    }

    [Fact]
    public void Civilian_NeverLosesHealth_WhateverHitsIt()
    {
        CiviliansAI civilian = null!;
        var world = new CombatWorld((w, s) => civilian = CombatWorld.Civilian(s));
        // The same civilian takes all the hitters in turn with no frames between them, so the
        // effects can add up.
        foreach (var hitter in Enum.GetValues<Hitter>())
        {
            Hit(hitter, civilian.gameObject, world.Engine.Log);
        }
        // Time is run on afterwards so that a delayed loss of health would show too.
        world.Step(7f);

        Assert.Equal(100f, civilian.Health);
        Assert.True(civilian.IsAlive);
    }

    [Theory]
    [InlineData(Hitter.BulletContact)]
    [InlineData(Hitter.MissileContact)]
    [InlineData(Hitter.Crouch)]
    public void TankPush_IsAnImpulseOf15AlongTheHittersForward(Hitter hitter)
    {
        EnemyTank tank = null!;
        var world = new CombatWorld((w, s) => tank = CombatWorld.Tank(s));
        var body = tank.GetComponent<Rigidbody>()!;

        // Hit uses +Z as the hitter's forward, so the push must appear in Z and leave X at zero.
        // No frame is stepped, so the velocity has to change within the call itself. With a push
        // of 15 and the tank's mass of 12, that is 1.25.
        Hit(hitter, tank.gameObject, world.Engine.Log);

        // Velocity changes by the impulse over the mass.
        Assert.Equal(HitRules.TankPush / body.mass, body.velocity.Z, 3);
        Assert.Equal(0f, body.velocity.X, 3);
    }

    [Fact]
    public void ZoneTrigger_OnTank_SkipsTheCivilianAndPropTests()
    {
        // An object tagged "EnemyTank" that also carries a civilian's component and a body: only the tank is hurt.
        EnemyTank tank = null!;
        CiviliansAI civilian = null!;
        var world = new CombatWorld((w, s) =>
        {
            tank = CombatWorld.Tank(s);
            civilian = tank.gameObject.AddComponent<CiviliansAI>();
        });

        HitRules.ZoneTrigger(tank.gameObject, Vector3.UnitZ, ZoneDamage, latchClear: true);

        Assert.Equal(CombatWorld.BigHealth - ZoneDamage, tank.tankHealth);
        // No pending call of any name means the civilian part never began to flee, and the zero
        // velocity below means the body was not shoved like a prop.
        Assert.False(civilian.IsInvoking());
        Assert.Equal(Vector3.Zero, tank.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void ZoneContact_LogsTTAndTT1_BeforeTheCarHits()
    {
        CarDamageNew car = null!;
        var world = new CombatWorld((w, s) => car = CombatWorld.TrafficCar(s, health: CombatWorld.BigHealth));

        HitRules.ZoneContact(car.gameObject, ZoneDamage, world.Engine.Log);
        // The sensor is a child of the car, and a hit on it comes off the same health: 5000 less
        // two hits of 25 leaves 4950.
        HitRules.ZoneContact(car.transform.Find(HitTags.PlayerSensor)!.GameObject, ZoneDamage, world.Engine.Log);

        // Other log lines are dropped by the prefix. The comparison then fixes the texts, their
        // order and their number, so a repeated line fails.
        var lines = world.Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("TT", StringComparison.Ordinal)).ToList();
        Assert.Equal(["TT", "TT1"], lines);
        Assert.Equal(CombatWorld.BigHealth - 2 * ZoneDamage, car.health);
    }

    /// <summary>Makes the receiver and says how to read what it lost.</summary>
    private static (GameObject target, Func<float> measure) Make(Scene s, Receiver receiver)
    {
        // The returned function reads the live component each time it is called, so the same one
        // serves before and after the hit. It must return a value that falls when the receiver is
        // affected, because the test subtracts the second reading from the first.
        switch (receiver)
        {
            case Receiver.RobotShooter:
            {
                var r = CombatWorld.RobotShooter(s);
                return (r.gameObject, () => r.enemyHealth);
            }
            case Receiver.RobotHitbox:
            {
                var r = CombatWorld.RobotShooter(s);
                return (CombatWorld.RobotHitbox(s, r), () => r.enemyHealth);
            }
            case Receiver.Zombie:
            {
                var z = CombatWorld.Zombie(s);
                return (z.gameObject, () => z.enemyHealth);
            }
            case Receiver.Turret:
            {
                var t = CombatWorld.Turret(s);
                return (t.gameObject, () => t.enemyHealth);
            }
            case Receiver.Tank:
            {
                var t = CombatWorld.Tank(s);
                return (t.gameObject, () => t.tankHealth);
            }
            case Receiver.TrafficCar:
            {
                var c = CombatWorld.TrafficCar(s, health: CombatWorld.BigHealth);
                return (c.gameObject, () => c.health);
            }
            case Receiver.TrafficCarOlderDamage:
            {
                var c = CombatWorld.TrafficCar(s, health: CombatWorld.BigHealth, olderDamageToo: true);
                // This car carries both damage components, and only the older one is read, so the
                // row says nothing about what the newer one loses.
                var older = c.GetComponent<CarDamage>()!;
                return (c.gameObject, () => older.health);
            }
            case Receiver.Car:
            {
                var c = CombatWorld.Car(s, health: CombatWorld.BigHealth);
                return (c.gameObject, () => c.health);
            }
            case Receiver.PlayerSensor:
            {
                var c = CombatWorld.TrafficCar(s, health: CombatWorld.BigHealth);
                return (c.transform.Find(HitTags.PlayerSensor)!.GameObject, () => c.health);
            }
            case Receiver.Civilian:
            {
                var c = CombatWorld.Civilian(s);
                // Fleeing shows as the pending end of the run; a civilian never loses health.
                return (c.gameObject, () => c.IsInvoking("EndRun") ? -1f : 0f);
            }
            case Receiver.Player:
                return (CombatWorld.PlayerPart(s, HitTags.Player), PlayerHealth);
            case Receiver.Head:
                return (CombatWorld.PlayerPart(s, HitTags.Head), PlayerHealth);
            case Receiver.Foot:
                return (CombatWorld.PlayerPart(s, HitTags.Foot), PlayerHealth);
            default:
            {
                // Speed is negated so that a shove reads as a loss: going from 0 to speed 1 gives
                // 0 - (-1) = 1. The box has no gravity, so falling cannot add to it.
                var b = CombatWorld.Box(s);
                return (b.gameObject, () => -b.velocity.Length());
            }
        }
    }

    /// <summary>
    /// Body, head and foot hold no health of their own; hits on them are read from the level
    /// controller's single player health.
    /// </summary>
    private static float PlayerHealth() => Ironshift.Game.Level.GameManager.instance!.playerHealth;

    private static void Hit(Hitter hitter, GameObject target, Log log)
    {
        // A fixed direction lets the push test know which axis to check. The table only needs the
        // size of the effect.
        var forward = Vector3.UnitZ;
        switch (hitter)
        {
            case Hitter.BulletContact: HitRules.PlayerBulletContact(target, forward, BulletDamage, BulletEnemyDamage); break;
            case Hitter.BulletParticle: HitRules.PlayerBulletParticle(target, BulletDamage); break;
            case Hitter.MissileContact: HitRules.MissileContact(target, forward, MissileDamage); break;
            case Hitter.MissileTrigger: HitRules.MissileTrigger(target, MissileDamage); break;
            case Hitter.ZoneTrigger: HitRules.ZoneTrigger(target, forward, ZoneDamage, latchClear: true); break;
            case Hitter.ZoneContact: HitRules.ZoneContact(target, ZoneDamage, log); break;
            case Hitter.Stomp: HitRules.Stomp(target); break;
            case Hitter.Crouch: HitRules.Crouch(target, forward); break;
            case Hitter.HazardContact: HitRules.HazardContact(target); break;
            case Hitter.HazardTrigger: HitRules.HazardTrigger(target); break;
            case Hitter.EnemyBullet: HitRules.EnemyBullet(target); break;
            default: HitRules.EnemyRocket(target, RocketDamage); break;
        }
    }
}

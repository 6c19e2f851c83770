/*
 * Checks two sources of contact damage, the CombatDamage zone and the Destroy hazard, by moving
 * bodies until the physics reports a touch. Kinematic bodies are set in place by position, while
 * the ram and the drum are thrown by velocity. In either case no damage happens until the world is
 * stepped. Because damage is dealt as a contact begins, a body must be taken out of reach, and the
 * world stepped, before it can hurt the same target again.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Combat;

/// <summary>The melee zone's one-second latch and the contact hazard, driven through real physics events.</summary>
public sealed class ZoneAndHazardTests
{
    private const float ZoneDamage = 10f;
    /// <summary>
    /// A parking place far behind the targets, which stand at x = -20 and x = 20.
    /// </summary>
    private static readonly Vector3 Away = new(0, 1, -40);

    private static CombatDamage Zone(Scene s, bool trigger = true)
    {
        var go = s.CreateObject("Fist");
        go.Transform.Position = Away;
        go.AddComponent<SphereCollider>(c => { c.radius = 0.8f; c.IsTrigger = trigger; });
        // Kinematic and without gravity, so the zone stays exactly where a test puts it.
        go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        return go.AddComponent<CombatDamage>(d => d.damage = ZoneDamage);
    }

    /// <summary>Puts the zone somewhere and lets one physics step see it there.</summary>
    private static void MoveZone(CombatWorld world, CombatDamage zone, Vector3 at)
    {
        // Setting the position raises no hit by itself; the frames after it let the physics find
        // the new overlap.
        zone.transform.Position = at;
        world.Frames(2);
    }

    [Fact]
    public void Zone_AfterAnEnemyHit_IgnoresEnemiesForASecond_ButStillHurtsCars()
    {
        CombatDamage zone = null!;
        EnemyFireGroundedRobot first = null!, second = null!;
        CarDamageNew car = null!;
        var world = new CombatWorld((w, s) =>
        {
            zone = Zone(s);
            first = CombatWorld.RobotShooter(s, new Vector3(-20, 0, 0));
            second = CombatWorld.RobotShooter(s, new Vector3(20, 0, 0));
            // The car stands right behind the second robot, so the zone reaches both at once.
            car = CombatWorld.TrafficCar(s, new Vector3(20, 0, 1.4f), health: CombatWorld.BigHealth);
        }, ground: false);
        world.Step(0.1f);

        MoveZone(world, zone, new Vector3(-20, 1, 0));
        Assert.Equal(CombatWorld.BigHealth - ZoneDamage, first.enemyHealth);
        Assert.True(zone.IsLatched);

        // At z = 0.7 with a radius of 0.8 the zone covers z = -0.1 to 1.5, taking in the origins
        // of both the robot at 0 and the car at 1.4. The latch from the first robot's hit is still
        // set, so only the car is hurt.
        MoveZone(world, zone, new Vector3(20, 1, 0.7f));
        Assert.Equal(CombatWorld.BigHealth, second.enemyHealth);
        Assert.Equal(CombatWorld.BigHealth - ZoneDamage, car.health);

        // A second later the latch is clear: the next entry hurts the robot again.
        MoveZone(world, zone, Away);
        world.Step(CombatDamage.HitLatchTime);
        Assert.False(zone.IsLatched);
        // The zone now comes in from the robot's other side and reaches only to z = 0.5, away from
        // the car's origin.
        MoveZone(world, zone, new Vector3(20, 1, -0.3f));
        // Exactly one hit in all, so the entry made under the latch was dropped and not dealt
        // late.
        Assert.Equal(CombatWorld.BigHealth - ZoneDamage, second.enemyHealth);
    }

    [Fact]
    public void SolidZone_RammingATrafficCar_WritesTTAndHurtsIt()
    {
        CarDamageNew car = null!;
        Rigidbody ram = null!;
        var world = new CombatWorld((w, s) =>
        {
            var go = s.CreateObject("Ram");
            go.Transform.Position = new Vector3(0, 1, -6);
            go.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 1, 1));
            // This zone is a solid, moving body and not a trigger, so its hit comes from a
            // collision.
            ram = go.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 50f; });
            go.AddComponent<CombatDamage>(d => d.damage = ZoneDamage);
            car = CombatWorld.TrafficCar(s, health: CombatWorld.BigHealth);
        }, ground: false);

        ram.velocity = new Vector3(0, 0, 12);
        // At 12 units a second from z = -6, one second is ample to reach the car.
        world.Step(1f);

        Assert.True(world.Engine.Log.Contains("TT"));
        // A single hit's worth, however long the two bodies stay pressed together.
        Assert.Equal(CombatWorld.BigHealth - ZoneDamage, car.health);
    }

    [Fact]
    public void Hazard_HurtsATurretBy100OnEveryNewContact_AndIsNeverUsedUp()
    {
        EnemyFireGrounded turret = null!;
        Rigidbody drum = null!;
        var world = new CombatWorld((w, s) =>
        {
            turret = CombatWorld.Turret(s, new Vector3(0, 1, 0));
            var go = s.CreateObject("Drum");
            go.Transform.Position = new Vector3(0, 1, -20);
            go.AddComponent<SphereCollider>(c => c.radius = 0.4f);
            drum = go.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 0.1f; });
            go.AddComponent<Destroy>();
        }, ground: false);

        // Two throws, with the drum taken away in between, make two separate contacts.
        for (int throwNumber = 0; throwNumber < 2; throwNumber++)
        {
            drum.transform.Position = new Vector3(0, 1, -6);
            drum.velocity = new Vector3(0, 0, 15);
            // At 15 units a second, 0.4 s covers the 6 units to the turret's centre, so the drum
            // touches it within this step.
            world.Step(0.4f);
            // Caught before it can bounce back in.
            drum.velocity = Vector3.Zero;
            drum.transform.Position = new Vector3(0, 1, -20);
            // Lets the physics see the two apart, so that the next throw is a new contact.
            world.Frames(2);
        }

        Assert.Equal(CombatWorld.BigHealth - 2 * HitRules.HazardDamage, turret.enemyHealth);
        // The drum outlives both hits.
        Assert.True(drum.gameObject.IsAlive);
    }

    [Fact]
    public void Hazard_Trigger_HurtsOnlyThePlayersFoot_By120()
    {
        Rigidbody foot = null!, body = null!;
        var world = new CombatWorld((w, s) =>
        {
            var hazard = s.CreateObject("LiveWire");
            hazard.Transform.Position = new Vector3(0, 0.5f, 0);
            // The box spans x = -2 to 2, so the foot at x = -1 and the body at x = 1 both end up
            // inside it.
            hazard.AddComponent<BoxCollider>(b => { b.size = new Vector3(4, 1, 1); b.IsTrigger = true; });
            hazard.AddComponent<Destroy>();
            foot = Walker(s, HitTags.Foot, new Vector3(-1, 0.5f, -5));
            body = Walker(s, HitTags.Player, new Vector3(1, 0.5f, -5));
        }, ground: false);

        foot.transform.Position = new Vector3(-1, 0.5f, 0);
        body.transform.Position = new Vector3(1, 0.5f, 0);
        world.Frames(3);

        // Both entered, but the player lost the hazard's damage only once: the part tagged as the
        // body cost nothing.
        Assert.Equal(CombatWorld.BigHealth - HitRules.HazardPlayerDamage, world.Gm.playerHealth);
    }

    private static Rigidbody Walker(Scene s, string tag, Vector3 at)
    {
        // The tag doubles as the object's name. It alone sets the foot apart from the body, as the
        // two are otherwise built alike.
        var go = CombatWorld.Tagged(s, tag, tag, at);
        go.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        return go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
    }
}

/*
 * Puts a tank and a ground gunner through level 6 fights and checks what they fire, how they turn,
 * when they hold back and how the gunner dies. Each test builds a world with the player at a
 * chosen spot, spawns one enemy at the origin and advances the world by frames or seconds. It then
 * finds shots by object name, asks the shot pool for its count or reads component state. Nothing
 * fires until the world is stepped, so flags and overrides are set before the first step.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;

namespace Ironshift.Game.Tests.Actors;

public class GunnerAndTankTests
{
    private const int Level = 6;

    /// <summary>
    /// The enemies here all spawn at the origin, so this position is also the offset and distance
    /// from enemy to player: 20 or 30 is in range, 300 or 500 is out.
    /// </summary>
    private static ActorWorld World(Vector3 player) => new(new ActorSetupData { Level = Level, PlayerAt = player });

    [Fact]
    public void Tank_FiresAtOnceInRange_ThenEveryFireRate_NeverTwiceAFrame()
    {
        var w = World(new Vector3(30, 0, 0));
        var tuning = new EnemyTuning(Level);
        var tank = w.Spawn(EnemyBuilders.Tank(tuning), Vector3.Zero);
        w.Frames(2);
        Assert.Single(w.Named("EnemyRocket"));

        var rockets = new Sightings();
        // Both calls share one Sightings, so the count accumulates. The rocket already in flight
        // makes 1 up to 0.1 s before the next shot is due; the following 0.2 s crosses that moment
        // and brings it to 2.
        Assert.Equal(1, w.Watch("EnemyRocket", tuning.TankFireRate - 0.1f, rockets));
        Assert.Equal(2, w.Watch("EnemyRocket", 0.2f, rockets));
        Assert.True(tank.GetComponent<EnemyTank>()!.IsInRange);
    }

    [Fact]
    public void Tank_TurnsToFaceThePlayer_AndHoldsFireOutOfRange()
    {
        var w = World(new Vector3(500, 0, 0));
        var tank = w.Spawn(EnemyBuilders.Tank(new EnemyTuning(Level)), Vector3.Zero);
        w.Frames(3);
        Assert.Empty(w.Named("EnemyRocket"));
        var f = tank.Transform.Forward;
        // An unturned enemy faces +Z and the player stands on +X, so this needs a quarter turn.
        // Unlike the gunner, the tank turns even when its target is out of range.
        Assert.True(f.X > 0.99f, $"the tank faces {f}");
    }

    [Fact]
    public void Tank_PausesWhileThePlayerFormIsSwitchedOff()
    {
        var w = World(new Vector3(30, 0, 0));
        w.Robot.SetActive(false);
        w.Spawn(EnemyBuilders.Tank(new EnemyTuning(Level)), Vector3.Zero);
        // At distance 30 an active player draws a rocket within two frames, so three silent
        // seconds can only come from the form being switched off.
        w.Step(3f);
        Assert.Empty(w.Named("EnemyRocket"));
    }

    [Fact]
    public void Gunner_FacesThePlayerUpright_AndFiresOneBulletPerMuzzle()
    {
        var w = World(new Vector3(20, 0, 5));
        var tuning = new EnemyTuning(Level);
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(tuning), Vector3.Zero);
        w.Frames(2);

        var bullets = w.Named("GunnerBullet");
        Assert.Equal(Models.GroundGunnerMuzzlePaths.Length, bullets.Count);
        // The pool counts by bullet template, which must agree with the objects found by name.
        Assert.Equal(bullets.Count, ShotPool.Of(w.Scene).FiredOf(gunner.GetComponent<EnemyFireGrounded>()!.bullet!));
        var e = gunner.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 0.01f);
        Assert.Equal(0f, e.Z, 0.01f);
        var toPlayer = Vector3.Normalize(new Vector3(20, 0, 5));
        // A dot product above 0.999 allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(gunner.Transform.Forward, toPlayer) > 0.999f);
        // Each bullet is aimed at the player's aim point (child 4) when it leaves.
        var aim = w.Robot.Transform.GetChild(4).Position;
        foreach (var b in bullets)
        {
            // The direction is taken from each bullet's own position because the muzzles sit
            // apart; one shared direction would not fit them all.
            Assert.True(Vector3.Dot(b.Transform.Forward, Vector3.Normalize(aim - b.Transform.Position)) > 0.99f);
        }
    }

    [Fact]
    public void Gunner_NextVolley_FollowsOneFireRateLater()
    {
        var w = World(new Vector3(20, 0, 0));
        var tuning = new EnemyTuning(Level);
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(tuning), Vector3.Zero);
        var turret = gunner.GetComponent<EnemyFireGrounded>()!;
        // Set before the first step, so the timing does not depend on the level's tuning. At 0.95
        // s only the opening volley is out; at 1.10 s the second has followed.
        turret.fireRate = 1f;
        int volley = Models.GroundGunnerMuzzlePaths.Length;
        var pool = ShotPool.Of(w.Scene);
        w.Step(0.95f);
        Assert.Equal(volley, pool.FiredOf(turret.bullet!));
        w.Step(0.15f);
        Assert.Equal(2 * volley, pool.FiredOf(turret.bullet!));
        Assert.True(w.Gm.playerHealth < 100f, "the volleys struck the player");
    }

    /// <summary>
    /// The rows show that either flag alone leaves the gunner firing and only the pair silences it.
    /// Both are set before the spawn, so the opening volley already meets them.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Gunner_HoldsFire_OnlyWhenGameOverMeetsATransformation(bool gameOver, bool transforming, bool fires)
    {
        var w = World(new Vector3(20, 0, 0));
        w.Gm.gameOver = gameOver;
        w.Gm.isTransforming = transforming;
        w.Spawn(EnemyBuilders.GroundGunner(new EnemyTuning(Level)), Vector3.Zero);
        w.Frames(2);
        Assert.Equal(fires, w.Named("GunnerBullet").Count > 0);
    }

    [Fact]
    public void Gunner_OutOfRange_NeitherTurnsNorFires_AndDropsFire()
    {
        var w = World(new Vector3(300, 0, 0));
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(new EnemyTuning(Level)), Vector3.Zero);
        w.Frames(3);
        Assert.Empty(w.Named("GunnerBullet"));
        Assert.False(gunner.GetComponent<Animator>()!.GetBool(EnemyFireGrounded.FireBool));
        // Still facing +Z with the player on +X proves that no turn took place.
        Assert.True(gunner.Transform.Forward.Z > 0.99f);
    }

    [Fact]
    public void Gunner_Death_BreaksItApart_AndRemovesItTwoSecondsLater()
    {
        var w = World(new Vector3(300, 0, 0));
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(new EnemyTuning(Level)), Vector3.Zero);
        w.Frames(2);
        var turret = gunner.GetComponent<EnemyFireGrounded>()!;
        var turretPiece = gunner.Transform.Find("Turret")!;
        // Read while the gunner is whole, this marks where the turret would be had it stayed in
        // place.
        float height = turretPiece.Position.Y;

        // The first hit takes health to exactly zero and the second lands on a dead gunner; the
        // points below still equal one award.
        turret.ReduceEnemyHealth(turret.enemyHealth);
        turret.ReduceEnemyHealth(100f);
        w.Step(1.5f);

        Assert.True(gunner.Transform.GetChild(0).GameObject.ActiveSelf, "the sparks are lit");
        Assert.False(turretPiece.GameObject.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic);
        Assert.True(turretPiece.GameObject.GetComponent<Platform.Physics.BoxCollider>()!.enabled);
        Assert.True(Vector3.Distance(turretPiece.Position, gunner.Transform.Position + new Vector3(0, height, 0)) > 0.5f, "the turret flies off");
        Assert.Equal(turret.destroyPoints, w.Ui.currentPoints);
        // The total is now 2.1 s, just past the removal. The checks above ran at 1.5 s, while the
        // pieces still existed.
        w.Step(0.6f);
        Assert.False(gunner.IsAlive);
    }

    [Fact]
    public void Drum_KickedIntoTheGunner_BurstsAndBreaksItsArmour()
    {
        var w = World(new Vector3(300, 0, 0));
        var tuning = new EnemyTuning(Level);
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(tuning), Vector3.Zero);
        w.Frames(2);
        var drum = w.Named("FuelDrum")[0];
        // The drum has no parent, so it can be pushed without moving the gunner.
        Assert.Null(drum.Transform.Parent);
        Assert.False(drum.GetComponent<HazardDrum>()!.IsArmed);

        // The robot's kick: a melee zone swept into the drum, facing the gunner, pushes it as a prop tagged "Box".
        var zone = w.Scene.CreateObject("KickZone");
        zone.Transform.Position = drum.Transform.Position + new Vector3(0, 0.5f, 0);
        // Both points are raised by the same 0.5, so the lift adds no tilt to the direction of the
        // push.
        zone.Transform.LookAt(gunner.Transform.Position + new Vector3(0, 0.5f, 0));
        zone.AddComponent<Platform.Physics.Rigidbody>(r => r.isKinematic = true);
        zone.AddComponent<Platform.Physics.SphereCollider>(c => { c.radius = 0.6f; c.IsTrigger = true; });
        zone.AddComponent<Game.Combat.CombatDamage>();
        w.Step(1.5f);

        Assert.False(drum.IsAlive);
        // The burst costs the gunner exactly 100, and the drum is gone by then.
        Assert.Equal(tuning.GunnerHealth - 100f, gunner.GetComponent<EnemyFireGrounded>()!.enemyHealth);
    }

    [Theory]
    [InlineData(0.1f)]   // a nudge
    [InlineData(1f)]     // a shove as hard as a kick, but not the player's: traffic, an enemy
    public void Drum_PushedByAnythingButThePlayer_StaysInert(float impulse)
    {
        var w = World(new Vector3(300, 0, 0));
        var tuning = new EnemyTuning(Level);
        var gunner = w.Spawn(EnemyBuilders.GroundGunner(tuning), Vector3.Zero);
        w.Frames(2);
        var drum = w.Named("FuelDrum")[0];
        // Aims at a point 1.2 above the gunner's base, so the push sends the drum towards the
        // body.
        var toGunner = Vector3.Normalize(gunner.Transform.Position + new Vector3(0, 1.2f, 0) - drum.Transform.Position);
        drum.GetComponent<Platform.Physics.Rigidbody>()!.AddForce(toGunner * impulse, Platform.Physics.ForceMode.Impulse);
        w.Step(1.5f);
        Assert.False(drum.GetComponent<HazardDrum>()!.IsArmed);
        // Full health is the contrast to the kick, which costs 100: the force alone does not arm
        // the drum.
        Assert.Equal(tuning.GunnerHealth, gunner.GetComponent<EnemyFireGrounded>()!.enemyHealth);
    }
}

/*
 * Fires single projectiles along +Z in a small simulated world and checks what each one hurts and
 * when it ends. A test builds a CombatWorld, whose setup callback places the targets down the line
 * of fire, launches a template through Fire, and then advances the world by seconds or by frames
 * before it reads health and liveness. Nothing moves between those advances, so a value read
 * straight after Fire is the shot's starting state. Targets begin at CombatWorld.BigHealth, and
 * damage is asserted as the exact amount missing from it. The player's bullet comes from
 * ProjectileTemplates, while rockets, enemy shots and a few bare variants are assembled here from
 * components.
 */
using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Tests.Combat;

/// <summary>The projectiles in flight: the player's bullets (body and spark) and missiles, and the enemies' shots.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// The muzzle sits 1.5 above the origin, so a target at x = 0 with a positive z stands straight
    /// ahead of it.
    /// </summary>
    private static readonly Vector3 Muzzle = new(0, 1.5f, 0);

    /// <summary>
    /// Leaving out the position fires from Muzzle. The identity rotation matters: shots fly along
    /// +Z, and the targets are laid out for that.
    /// </summary>
    private static GameObject Fire(CombatWorld world, Template template, Vector3? from = null) =>
        world.Engine.Instantiate(template, from ?? Muzzle, Quaternion.Identity);

    /// <summary>
    /// Counts by exact name and only what is still alive, so an object that has ended does not
    /// count even if the scene still lists it.
    /// </summary>
    private static int Alive(CombatWorld world, string name) => world.Scene.AllObjects.Count(o => o.IsAlive && o.Name == name);

    [Fact]
    public void RobotBullet_HurtsRobotShooterOnce_AndEnds()
    {
        // The setup callback assigns this while the world is being built, so the null lasts only
        // until the constructor returns.
        EnemyFireGroundedRobot robot = null!;
        var world = new CombatWorld((w, s) => robot = CombatWorld.RobotShooter(s, new Vector3(0, 0, 20)));

        var bullet = Fire(world, ProjectileTemplates.RobotBullet());
        world.Step(0.5f);

        // One helping of damage, although the bullet carries both a body and a spark that can
        // strike. The tank test below expects two from the same template.
        Assert.Equal(CombatWorld.BigHealth - ProjectileTemplates.RobotBulletDamage, robot.enemyHealth);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void RobotBullet_HurtsZombie_OnlyThroughItsSpark()
    {
        ZombieAI zombie = null!;
        var world = new CombatWorld((w, s) => zombie = CombatWorld.Zombie(s, new Vector3(0, 0, 20)));

        var bullet = Fire(world, ProjectileTemplates.RobotBullet());
        // The spark is the bullet's last child. It is fetched before the world steps, while the
        // bullet is still whole, so that its own end can be checked afterwards.
        var spark = bullet.Transform.GetChild(bullet.Transform.ChildCount - 1).GameObject;
        world.Step(0.5f);

        // The spark's particle struck first and ended the spark; the body then touched the zombie and did nothing.
        Assert.Equal(CombatWorld.BigHealth - ProjectileTemplates.RobotBulletDamage, zombie.enemyHealth);
        Assert.False(spark.IsAlive);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void RobotBullet_HurtsTank_ByBothItsBodyAndItsSpark_AndShovesIt()
    {
        EnemyTank tank = null!;
        var world = new CombatWorld((w, s) => tank = CombatWorld.Tank(s, new Vector3(0, 0, 20)), ground: false);

        Fire(world, ProjectileTemplates.RobotBullet());
        world.Step(0.3f);

        Assert.Equal(CombatWorld.BigHealth - 2 * ProjectileTemplates.RobotBulletDamage, tank.tankHealth);
        // The bullet flies along +Z, so a positive Z velocity on the tank shows that the hit
        // pushed it as well as hurting it.
        Assert.True(tank.GetComponent<Rigidbody>()!.velocity.Z > 0.5f);
    }

    [Fact]
    public void RobotBullet_FiredAgainFromThePool_HurtsByBodyAndSparkAsAFreshOne()
    {
        EnemyTank tank = null!;
        var world = new CombatWorld((w, s) => tank = CombatWorld.Tank(s, new Vector3(0, 0, 20)), ground: false);
        var template = ProjectileTemplates.RobotBullet();

        var first = Fire(world, template);
        // The first bullet has to end before the second is fired, as only an ended copy can be
        // handed out again.
        world.Step(1.2f);
        Assert.False(first.IsAlive);
        // The first bullet has already hurt the tank, so the second is measured from here and not
        // from BigHealth.
        float before = tank.tankHealth;
        // The first hit shoved the tank. Stopping it and putting it back gives the second shot the
        // same target at the same distance as the first.
        tank.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        tank.transform.Position = new Vector3(0, 0, 20);

        var again = Fire(world, template);
        // Proves that the pool returned the very same object; with a fresh copy the rest of the
        // test would say nothing about reuse.
        Assert.Same(first, again);
        // Read before any step, while the spark should stand at its starting offset ahead of the
        // body. A reused copy that kept the spark's place from its last flight would fail here.
        Assert.Equal(ProjectileTemplates.BulletRadius + 0.2f, again.Transform.GetChild(again.Transform.ChildCount - 1).LocalPosition.Z, 0.001f);
        world.Step(0.3f);
        Assert.Equal(before - 2 * ProjectileTemplates.RobotBulletDamage, tank.tankHealth);
    }

    [Fact]
    public void FastBullet_StopsAtAThinWall_AndSparesWhatIsBehind()
    {
        ZombieAI zombie = null!;
        EnemyFireGroundedRobot robot = null!;
        var world = new CombatWorld((w, s) =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 2, 10);
            // The wall is 0.2 thick around z = 10, so it fills z = 9.9 to 10.1. The zombie and the
            // robot stand behind it, 0.8 to either side of the line of fire.
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(6, 4, 0.2f));
            zombie = CombatWorld.Zombie(s, new Vector3(0.8f, 0, 16));
            robot = CombatWorld.RobotShooter(s, new Vector3(-0.8f, 0, 18));
        });

        var bullet = Fire(world, ProjectileTemplates.RobotBullet());
        float farthest = 0f;
        // The position is sampled before each frame and the loop stops once the bullet has ended,
        // so the last sample is where it stood before its final frame. Thirty frames cap the wait
        // if it never ends.
        for (int i = 0; i < 30 && bullet.IsAlive; i++)
        {
            farthest = MathF.Max(farthest, bullet.Transform.Position.Z);
            world.Frames(1);
        }

        Assert.False(bullet.IsAlive);
        // The limit is the back face of the wall, 10 + 0.2 / 2. A bullet that skipped over the
        // wall between two frames would be sampled beyond it.
        Assert.True(farthest < 10.1f, $"the bullet got through the wall to z = {farthest}");
        Assert.Equal(CombatWorld.BigHealth, zombie.enemyHealth);
        Assert.Equal(CombatWorld.BigHealth, robot.enemyHealth);
    }

    [Fact]
    public void Bullet_FiredAfterAMissileFromTheSameGun_OvertakesIt_AndNeitherEnds()
    {
        var world = new CombatWorld(ground: false);
        var missile = Fire(world, ProjectileTemplates.Missile());
        // One frame's head start puts the missile ahead of the bullet on the same line, so the
        // bullet has to pass through it.
        world.Frames(1);
        var bullet = Fire(world, ProjectileTemplates.RobotBullet());

        world.Frames(10);

        Assert.True(missile.IsAlive);
        Assert.True(bullet.IsAlive);
        // The bullet started behind, so being ahead now means that it went past. With both still
        // alive, that meeting ended neither.
        Assert.True(bullet.Transform.Position.Z > missile.Transform.Position.Z);
    }

    [Fact]
    public void Bullet_WithLifetimeZero_EndsWithItsFirstFrame()
    {
        var world = new CombatWorld(ground: false);
        var template = new Template("Shot", s =>
        {
            var go = s.CreateObject("Shot");
            go.AddComponent<SphereCollider>(c => c.radius = 0.1f);
            go.AddComponent<Rigidbody>(r => r.useGravity = false);
            // No lifetime is given to the mover, which leaves it at the zero this test is about.
            // The world is empty, so there is nothing to hit that could end the shot instead.
            go.AddComponent<PlayerBulletMover>();
            return go;
        });

        var shot = Fire(world, template);
        world.Frames(1);

        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void Bullet_LaunchSpeed_IsItsImpulseOverItsMass()
    {
        var world = new CombatWorld(ground: false);
        var bullet = Fire(world, ProjectileTemplates.RobotBullet());
        // The launch has to go through the physics before the body's velocity can be read.
        world.Frames(2);

        // The last argument is a number of decimal places, so the speed has to match to one
        // decimal.
        Assert.Equal(ProjectileTemplates.BulletSpeed, bullet.GetComponent<Rigidbody>()!.velocity.Z, 1);
    }

    [Fact]
    public void PlayerBullet_ThatTouchesThePlayer_CostsItsEnemyDamage()
    {
        var world = new CombatWorld((w, s) => CombatWorld.PlayerPart(s, HitTags.Player, new Vector3(0, 0, 8)), ground: false);

        Fire(world, ProjectileTemplates.RobotBullet());
        world.Step(0.3f);

        // What the player loses is the mover's enemy damage and not RobotBulletDamage, which the
        // same bullet costs a robot.
        Assert.Equal(CombatWorld.BigHealth - PlayerBulletMover.DefaultEnemyDamage, world.Gm.playerHealth);
    }

    [Fact]
    public void Missile_EndsInADetectionVolume_GivingTheRobotShooter1000_AndLeavesItsImpactForASecond()
    {
        EnemyFireGroundedRobot robot = null!;
        var world = new CombatWorld((w, s) =>
        {
            robot = CombatWorld.RobotShooter(s, new Vector3(0, 0, 30));
            // The volume is a trigger of radius 10 around the robot's origin at z = 30. The
            // missile flies 1.5 above that origin, so it meets the edge near z = 20.1, which is 30
            // - √(100 - 2.25).
            robot.gameObject.AddComponent<SphereCollider>(c => { c.radius = 10f; c.IsTrigger = true; });
        }, ground: false);

        var missile = Fire(world, ProjectileTemplates.Missile());
        int frames = 0;
        // Stepping one frame at a time stops the loop right when the missile ends, so the impact
        // is still fresh for the count below. At most 120 frames are run.
        while (missile.IsAlive && frames++ < 120)
        {
            world.Frames(1);
        }

        Assert.Equal(CombatWorld.BigHealth - HitRules.HeavyDamage, robot.enemyHealth);
        // It ended at the volume's edge, well short of the robot's body.
        Assert.Equal(1, Alive(world, "Impact"));
        world.Step(MissileMover.EffectLifetime + 0.05f);
        Assert.Equal(0, Alive(world, "Impact"));
    }

    [Fact]
    public void Missile_WithoutAnEffect_EndsSilentlyAtAWall()
    {
        var world = new CombatWorld((w, s) =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 2, 10);
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(6, 4, 0.5f));
        }, ground: false);
        var template = new Template("Missile", s =>
        {
            var go = s.CreateObject("Missile");
            go.AddComponent<SphereCollider>(c => c.radius = 0.15f);
            go.AddComponent<Rigidbody>(r => r.useGravity = false);
            // The lifetime of 5 seconds far outlasts the half second stepped below, so only the
            // wall can end this missile. No effect is set on it.
            go.AddComponent<MissileMover>(m => m.Lifetime = 5);
            return go;
        });
        // Taken once the wall is in place but before the missile exists. Equal counts at the end
        // mean that neither the missile nor an effect was left behind.
        int before = world.Scene.AllObjects.Count;

        var missile = Fire(world, template);
        world.Step(0.5f);

        Assert.False(missile.IsAlive);
        Assert.Equal(before, world.Scene.AllObjects.Count(o => o.IsAlive));
    }

    [Fact]
    public void EnemyRocket_AtAWall_ExplodesThereAndHurtsNobody_AtThePlayer_HurtsByItsDamage()
    {
        var world = new CombatWorld((w, s) =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 2, 10);
            // The wall spans x = -2 to 2. The player stands at x = 10, so the scene has two
            // separate lanes, one for each half of the test.
            wall.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 4, 0.5f));
            CombatWorld.PlayerPart(s, HitTags.Player, new Vector3(10, 0, 10));
        }, ground: false);
        var rocket = Rocket();

        Fire(world, rocket);
        world.Step(0.4f);
        Assert.Equal(CombatWorld.BigHealth, world.Gm.playerHealth);
        Assert.Equal(1, Alive(world, "Boom"));

        // Same template, other lane: fired from x = 10, this rocket passes well clear of the wall
        // and reaches the player.
        Fire(world, rocket, new Vector3(10, 1.5f, 0));
        world.Step(0.4f);
        Assert.Equal(CombatWorld.BigHealth - EnemyMissileMover.DefaultDamage, world.Gm.playerHealth);
    }

    private static Template Rocket()
    {
        // The explosion is a bare named object, which is all that Alive needs to count it.
        var boom = new Template("Boom", s => s.CreateObject("Boom"));
        return new Template("Rocket", s =>
        {
            var go = s.CreateObject("Rocket");
            go.AddComponent<SphereCollider>(c => c.radius = 0.15f);
            go.AddComponent<Rigidbody>(r => r.useGravity = false);
            go.AddComponent<EnemyMissileMover>(m => { m.Lifetime = 5; m.collisionEffect = boom; });
            return go;
        });
    }

    /// <summary>An enemy bullet kind: a trigger sphere flying at 30 units a second.</summary>
    private static Template EnemyShot(bool selfRemoving) => new("EnemyShot", s =>
    {
        var go = s.CreateObject("EnemyShot");
        go.AddComponent<SphereCollider>(c => { c.radius = 0.2f; c.IsTrigger = true; });
        // The velocity is part of the template, so the shot is already moving when it is placed.
        go.AddComponent<Rigidbody>(r => { r.useGravity = false; r.velocity = new Vector3(0, 0, 30); });
        // The two kinds differ in this one component. After a hit DestroyParticle removes the
        // object, while EnemyBullet leaves it alive but inactive.
        if (selfRemoving)
        {
            go.AddComponent<DestroyParticle>();
        }
        else
        {
            go.AddComponent<EnemyBullet>();
        }
        return go;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnemyBullet_GoesOutAtAnyTriggerVolume_WithoutHurting(bool selfRemoving)
    {
        var world = new CombatWorld((w, s) =>
        {
            // The volume is centred on the line of fire at z = 6, with the player behind it at z =
            // 12.
            var volume = CombatWorld.Tagged(s, "Waypoint", "waypoint", new Vector3(0, 1.5f, 6));
            volume.AddComponent<SphereCollider>(c => { c.radius = 1f; c.IsTrigger = true; });
            CombatWorld.PlayerPart(s, HitTags.Player, new Vector3(0, 0, 12));
        }, ground: false);

        var shot = Fire(world, EnemyShot(selfRemoving));
        // At 30 units a second, 0.6 s would carry the shot 18 units, well past the player. Full
        // health therefore shows that the volume stopped it.
        world.Step(0.6f);

        Assert.Equal(CombatWorld.BigHealth, world.Gm.playerHealth);
        // The plain bullet is hidden, the self-removing one removed.
        Assert.Equal(selfRemoving, !shot.IsAlive);
        // For the plain bullet, which the line above found alive, this demands that it is
        // inactive.
        Assert.True(!shot.IsAlive || !shot.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, "Player")]
    [InlineData(false, "head")]
    [InlineData(true, "Player")]
    [InlineData(true, "head")]
    public void EnemyBullet_HurtsThePlayersBodyOrHead_ByOne(bool selfRemoving, string tag)
    {
        var world = new CombatWorld((w, s) => CombatWorld.PlayerPart(s, tag, new Vector3(0, 0, 6)), ground: false);

        Fire(world, EnemyShot(selfRemoving));
        world.Step(0.5f);

        // The cost is the same 1 for body and head and for both kinds of shot.
        Assert.Equal(CombatWorld.BigHealth - 1f, world.Gm.playerHealth);
    }

    [Fact]
    public void DestroyParticle_ThatMeetsNothing_IsRemovedAfterItsTime()
    {
        var world = new CombatWorld(ground: false);
        var shot = Fire(world, EnemyShot(selfRemoving: true));

        // The two readings bracket the removal: 0.1 s before its time the shot must still be
        // there, and 0.1 s after it must be gone.
        world.Step(DestroyParticle.DefaultTime - 0.1f);
        Assert.True(shot.IsAlive);
        world.Step(0.2f);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void DestroyBlastEnemies_RemovesItsEffectAfterOneAndAHalfSeconds()
    {
        var world = new CombatWorld(ground: false);
        var blast = world.Engine.Instantiate(new Template("Blast", s =>
        {
            var go = s.CreateObject("Blast");
            go.AddComponent<DestroyBlastEnemies>();
            return go;
        }));

        // Bracketed in the same way, 0.1 s to either side of the lifetime.
        world.Step(DestroyBlastEnemies.Lifetime - 0.1f);
        Assert.True(blast.IsAlive);
        world.Step(0.2f);
        Assert.False(blast.IsAlive);
    }
}

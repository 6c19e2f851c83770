using System.Numerics;
using Ironshift.Game.Combat;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The player's shots and what they leave: the forms' bullets and missiles, the muzzle and launch flashes, and the
/// wrecks of the robot and of traffic cars. (The enemies' bullets, rockets and blasts are in <see cref="EnemyShots"/>.)
/// Shots, impacts and flashes are reusable templates: a gun fires many a second, so each removed copy is kept and handed
/// out again as new (see <see cref="TemplatePool"/>) instead of a fresh tree being built.
/// </summary>
/// <remarks>
/// A player bullet is two hitters in one: its body flies at <see cref="BulletSpeed"/> and hurts what it touches by the
/// contact rules (robot shooters, traffic cars, tanks, passers-by), while a spark it throws ahead at
/// <see cref="SparkSpeed"/> hurts by the particle rules (zombies, tanks). The spark is faster, so it strikes first and
/// the body still arrives: every enemy kind a bullet can hurt is hurt by the same shot.
/// </remarks>
public static class ProjectileTemplates
{
    /// <summary>Launch impulse and mass of the player's bullets: together a speed of 160 units a second.</summary>
    public const float BulletImpulse = PlayerBulletMover.DefaultSpeed;
    public const float BulletMass = 0.5f;
    public const float BulletSpeed = BulletImpulse / BulletMass;
    public const int BulletLifetime = 1;
    public const float BulletRadius = 0.15f;

    /// <summary>Speed of the spark a bullet throws ahead, and how long it flies.</summary>
    public const float SparkSpeed = 240f;
    public const float SparkLifetime = 0.6f;

    /// <summary>Where the spark leaves the bullet: just ahead of its body, so it never starts inside it.</summary>
    private const float SparkOffset = BulletRadius + 0.2f;

    /// <summary>The layer of the player's shots. Shots pass through each other (a bullet fired after a missile from the
    /// same gun overtakes it), and sparks strike nothing on it: the bullet body that threw a spark overtakes it within
    /// the spark's first frame, and must not end its own shot.</summary>
    public const int PlayerShotLayer = 10;

    public const float RobotBulletDamage = 10f;
    public const float BeastBulletDamage = 6f;

    public const float MissileImpulse = MissileMover.DefaultSpeed;
    public const float MissileMass = 1.25f;
    public const int MissileLifetime = 4;
    public const float MissileDamage = 40f;

    /// <summary>Copies made ready at a template's first use (see <see cref="Template.Reserve"/>): about as many as the
    /// forms' guns keep in the air at once, so firing builds none.</summary>
    public const int BulletsReserved = 16;
    public const int MissilesReserved = 4;
    public const int FlashesReserved = 4;

    /// <summary>The robot's bullet.</summary>
    public static Template RobotBullet() => Bullet("PlayerBullet", Models.PlayerBullet, RobotBulletDamage);

    /// <summary>The beast's and the car's lighter secondary bullet.</summary>
    public static Template SmallBullet() => Bullet("PlayerBulletSmall", Models.PlayerBulletSmall, BeastBulletDamage);

    /// <summary>A bullet: a body that flies straight, and a spark child that throws one hitting particle ahead.</summary>
    public static Template Bullet(string name, Func<Scene, Transform?, GameObject> model, float damage)
    {
        ArgumentNullException.ThrowIfNull(model);
        return new Template(name, scene =>
        {
            var bullet = model(scene, null);
            OnShotLayer(bullet);
            bullet.AddComponent<SphereCollider>(c => c.radius = BulletRadius);
            bullet.AddComponent<Rigidbody>(r =>
            {
                r.mass = BulletMass;
                r.useGravity = false;
                r.collisionDetectionMode = CollisionDetectionMode.Automatic;
            });
            bullet.AddComponent<PlayerBulletMover>(m =>
            {
                m.Lifetime = BulletLifetime;
                m.Speed = BulletImpulse;
                m.damage = damage;
            });
            bullet.AddComponent<ClearOfShooter>();
            var spark = scene.CreateObject("HitSpark", bullet.Transform);
            spark.Transform.LocalPosition = new Vector3(0, 0, SparkOffset);
            spark.AddComponent<ParticleHitEmitter>(p =>
            {
                p.burstCount = 1;
                p.maxParticles = 1;
                p.spreadAngle = 0.5f;
                p.speed = SparkSpeed;
                p.lifetime = SparkLifetime;
                p.collidesWith = Physics.AllLayers & ~Physics.LayerMask(PlayerShotLayer);
            });
            // No body of its own: the spark is not launched, it only reports what its particle strikes.
            spark.AddComponent<PlayerBulletMover>(m =>
            {
                m.Lifetime = BulletLifetime;
                m.damage = damage;
            });
            return bullet;
        }) { Reusable = true, Reserve = BulletsReserved };
    }

    /// <summary>The missile the beast and the car fire: a solid body that bursts on its first contact or trigger.</summary>
    public static Template Missile()
    {
        var impact = new Template("MissileImpact", scene => Effects.Explosion(scene, null, 0.5f)) { Reusable = true, Reserve = MissilesReserved };
        return new Template("Missile", scene =>
        {
            var missile = Models.Missile(scene);
            OnShotLayer(missile);
            missile.AddComponent<CapsuleCollider>(c => { c.radius = 0.12f; c.height = 1.1f; c.direction = 2; });
            missile.AddComponent<Rigidbody>(r =>
            {
                r.mass = MissileMass;
                r.useGravity = false;
                r.collisionDetectionMode = CollisionDetectionMode.Continuous;
            });
            missile.AddComponent<MissileMover>(m =>
            {
                m.Lifetime = MissileLifetime;
                m.Speed = MissileImpulse;
                m.damage = MissileDamage;
                m.collisionEffect = impact;
            });
            missile.AddComponent<ClearOfShooter>();
            return missile;
        }) { Reusable = true, Reserve = MissilesReserved };
    }

    /// <summary>Puts a shot on <see cref="PlayerShotLayer"/>, which the scene's first shot makes pass through its own.</summary>
    private static void OnShotLayer(GameObject shot)
    {
        shot.Layer = PlayerShotLayer;
        var world = PhysicsWorld.Of(shot.Scene);
        if (world.GetLayerCollision(PlayerShotLayer, PlayerShotLayer))
        {
            world.SetLayerCollision(PlayerShotLayer, PlayerShotLayer, false);
        }
    }

    /// <summary>The flash at a gun's tip for one volley.</summary>
    public static Template MuzzleFlash() => new("MuzzleFlash", scene => Effects.MuzzleFlash(scene)) { Reusable = true, Reserve = FlashesReserved };

    /// <summary>The robot's wreck, left where it fell.</summary>
    public static Template RobotWreck() => new("RobotWreck", scene => Models.RobotWreck(scene));

    /// <summary>A traffic car's burnt shell: solid, so the traffic drives round it, and left where the car died for the
    /// rest of the level (a score of them costs the frame next to nothing: still boxes sleep and the meshes are shared).
    /// Reusable so that the cars can have their shells made while the level is built (see <see cref="CarDamageNew"/>).</summary>
    public static Template TrafficCarWreck(int variant) => new("TrafficCarWreck", scene =>
    {
        var wreck = Models.TrafficCarWreck(scene, null, variant);
        wreck.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.9f, 1.3f, 4.4f); b.center = new Vector3(0, 0.65f, 0); });
        return wreck;
    }) { Reusable = true };
}

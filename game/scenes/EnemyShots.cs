using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>The shots the enemies fire and what they leave behind: bullets, rockets, blasts, blood and wrecks.
/// Rockets, blasts and blood are reusable templates: fired or spilt many times a fight, each removed copy is kept and
/// handed out again as new (see <see cref="TemplatePool"/>); the bullets come back through the shooters' <see cref="ShotPool"/>.</summary>
internal static class EnemyShots
{
    /// <summary>Seconds a robot shooter's bullet flies before it goes out of play.</summary>
    public const float BulletFlight = 2.5f;

    /// <summary>Seconds a ground gunner's bullet lives.</summary>
    public const float GunnerBulletLife = 3f;

    /// <summary>Seconds a wreck lies in the street.</summary>
    public const float WreckTime = 20f;

    /// <summary>The rocket's launch impulse and its mass: together its speed.</summary>
    public const float RocketImpulse = 80f;
    public const float RocketMass = 2f;
    public const int RocketLifetime = 5;

    /// <summary>Copies of each shot and effect made ready at its first use (see <see cref="Template.Reserve"/>): about
    /// as many as a full wave has in the air at once, so a fight builds none.</summary>
    public const int BulletsReserved = 16;
    public const int RocketsReserved = 4;
    public const int EffectsReserved = 4;
    public const int BlastsReserved = 4;

    /// <summary>Wrecks of one kind lying in the street at once in a busy fight: each lies <see cref="WreckTime"/> seconds,
    /// and a wave's robots can fall faster than one in seven seconds.</summary>
    public const int WrecksReserved = 5;

    /// <summary>The robot shooter's bullet: a trigger that the shooter launches; it hides on the first trigger it
    /// touches or when its flight is over.</summary>
    public static Template ShooterBullet() => new("EnemyBullet", scene =>
    {
        var shot = Models.EnemyBullet(scene);
        Flying(shot, 0.22f);
        shot.AddComponent<ShotLifetime>(l => l.lifetime = BulletFlight);
        CombatParts.EnemyBullet(shot);
        return shot;
    }) { Reserve = BulletsReserved };

    /// <summary>The ground gunner's bullet: placed at a muzzle, it flies on by itself, and hides like the robot
    /// shooter's so the gunner's pool can fire it again.</summary>
    public static Template GunnerBullet(float speed) => new("GunnerBullet", scene =>
    {
        var shot = Models.EnemyBullet(scene);
        shot.Name = "GunnerBullet";
        Flying(shot, 0.22f);
        shot.AddComponent<ShotMover>(m => m.speed = speed);
        shot.AddComponent<ShotLifetime>(l => l.lifetime = GunnerBulletLife);
        CombatParts.EnemyBullet(shot);
        return shot;
    }) { Reserve = BulletsReserved };

    /// <summary>The tank's rocket: a solid body launched by one impulse, bursting on the first thing it hits.</summary>
    public static Template Rocket(float damage)
    {
        var impact = Blast(0.4f);
        return new Template("EnemyRocket", scene =>
        {
            var rocket = Models.Missile(scene, null, enemy: true);
            rocket.Layer = ActorSetup.EnemyShotLayer;
            rocket.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = RocketMass; r.collisionDetectionMode = CollisionDetectionMode.Continuous; });
            rocket.AddComponent<CapsuleCollider>(c => { c.radius = 0.12f; c.height = 1.1f; c.direction = 2; });
            CombatParts.EnemyRocket(rocket, RocketLifetime, RocketImpulse, damage, impact);
            return rocket;
        }) { Reusable = true, Reserve = RocketsReserved };
    }

    private static void Flying(GameObject shot, float radius)
    {
        shot.Layer = ActorSetup.EnemyShotLayer;
        shot.AddComponent<Rigidbody>(r => { r.useGravity = false; r.mass = 0.05f; r.collisionDetectionMode = CollisionDetectionMode.Continuous; });
        shot.AddComponent<SphereCollider>(c => { c.radius = radius; c.IsTrigger = true; });
    }

    /// <summary>An explosion of <paramref name="size"/> that removes itself when it has played.</summary>
    public static Template Blast(float size) => new(size < 0.7f ? "Impact" : "Blast", scene => Effects.Explosion(scene, null, size))
    {
        Reusable = true,
        Reserve = size < 0.7f ? EffectsReserved : BlastsReserved,
    };

    public static Template Blood() => new("ZombieBlood", scene => Effects.Blood(scene, null, zombie: true)) { Reusable = true, Reserve = EffectsReserved };

    /// <summary>A wreck that lies for a while and is cleared away.</summary>
    public static Template Wreck(string name, Func<Scene, Transform?, GameObject> model) => new(name, scene =>
    {
        var wreck = model(scene, null);
        wreck.AddComponent<TimedRemoval>(t => t.lifetime = WreckTime);
        return wreck;
    }) { Reusable = true, Reserve = WrecksReserved };
}

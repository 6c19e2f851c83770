using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Content;
using Ironshift.Game.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Navigation;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The enemy templates: each kind's model with its tag, colliders, body, navigation agent, animation controller,
/// behaviour and floating health bar, wired as the hit rules expect, and the <see cref="SpawnLocation"/> that every
/// copy carries. Split by kind; the shots and effects the kinds fire and leave are in <see cref="EnemyShots"/>.
/// </summary>
internal static partial class EnemyBuilders
{
    public const string EnemyTag = "Enemy";
    public const string RobotEnemyTag = "RobotEnemy";
    public const string TankTag = "EnemyTank";

    /// <summary>Idle animations the robot shooter's controller blends between by its float "Idle".</summary>
    public const int RobotShooterIdles = 3;

    /// <summary>The robot shooter: main object "Enemy" with its detection sphere, body colliders "RobotEnemy".</summary>
    public static Template RobotShooter(EnemyTuning tuning)
    {
        var bullet = EnemyShots.ShooterBullet();
        var blast = EnemyShots.Blast(1.3f);
        var wreck = EnemyShots.Wreck("RobotShooterWreck", Models.RobotShooterWreck);
        return new Template("RobotShooter", scene =>
        {
            var robot = Models.RobotShooter(scene);
            robot.Tag = EnemyTag;
            // The root holds only the sight sphere among the colliders; its layer sees nothing but the player.
            robot.Layer = ActorSetup.EnemySightLayer;
            var body = robot.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.mass = 200f; r.freezeRotation = true; });
            robot.AddComponent<SphereCollider>(c => { c.radius = tuning.ShooterSight; c.center = new Vector3(0, 1.6f, 0); c.IsTrigger = true; });
            // The body and the legs are separate children so the shots of the player strike the robot, not its sight.
            Hitbox(scene, robot.Transform, "BodyHitbox", RobotEnemyTag, new Vector3(0, 2.25f, 0), new Vector3(1.5f, 1.6f, 0.9f));
            Hitbox(scene, robot.Transform, "LegHitbox", RobotEnemyTag, new Vector3(0, 0.75f, 0), new Vector3(1.0f, 1.5f, 0.7f));
            var agent = robot.AddComponent<NavMeshAgent>(a =>
            {
                a.speed = EnemyRobotShooter.PatrolSpeed;
                a.acceleration = EnemyRobotShooter.Acceleration;
                a.angularSpeed = 360f;
                a.radius = 0.9f;
                a.stoppingDistance = 1f;
            });
            var animator = robot.AddComponent<Animator>(a => { a.controller = Animations.RobotShooter; a.speed = tuning.ShooterTempo; });
            var (canvas, slider) = HealthBar(scene, robot.Transform.GetChild(1), tuning.ShooterHealth, 1.8f);
            var mover = robot.AddComponent<EnemyRobotMover>(m => { m.animator = animator; m.maxIdleAnim = RobotShooterIdles; });
            var shooter = robot.AddComponent<EnemyRobotShooter>(s =>
            {
                s.rgb = body;
                s.bulletParticle = bullet;
                s.bulletSpawnPoint = robot.Transform.Find(Models.RobotShooterMuzzlePath);
                s.bulletSpeed = tuning.ShooterBulletSpeed;
                s.isWalker = true;
                s.agent = agent;
                s.eRM = mover;
            });
            shooter.eFG = robot.AddComponent<EnemyFireGroundedRobot>(h =>
            {
                h.destroyedEnemy = wreck;
                h.enemyHealth = tuning.ShooterHealth;
                h.mainCanvas = canvas;
                h.healthSlider = slider;
                h.blast = blast;
                h.destroyPoints = tuning.ShooterPoints;
                h.eRS = shooter;
            });
            MapIcon(robot, "RobotShooter");
            robot.AddComponent<SpawnLocation>();
            return robot;
        }) { Reusable = true, ReuseOldestFirst = true };
    }

    /// <summary>The zombie: main object "Enemy" with a solid body the player bumps into, and a claw trigger.</summary>
    public static Template Zombie(EnemyTuning tuning)
    {
        var blood = EnemyShots.Blood();
        return new Template("Zombie", scene =>
        {
            var zombie = Models.Zombie(scene, null, tuning.Level);
            zombie.Tag = EnemyTag;
            // A dynamic body, so touching the player (a kinematic controller) raises the contact the zombie attacks on.
            zombie.AddComponent<Rigidbody>(r => { r.useGravity = false; r.freezeRotation = true; r.mass = 70f; r.drag = 8f; });
            zombie.AddComponent<CapsuleCollider>(c => { c.radius = 0.45f; c.height = 1.9f; c.center = new Vector3(0, 0.98f, 0); });
            zombie.AddComponent<NavMeshAgent>(a =>
            {
                a.speed = tuning.ZombieSpeed;
                a.acceleration = 6f;
                a.angularSpeed = 240f;
                a.radius = 0.5f;
                a.stoppingDistance = 0.6f;
            });
            zombie.AddComponent<Animator>(a => a.controller = Animations.Zombie);
            var claw = zombie.Transform.Find(Models.ZombieClawPath)!.GameObject;
            claw.AddComponent<SphereCollider>(c => { c.radius = 0.35f; c.IsTrigger = true; });
            claw.AddComponent<ZombieCombat>(z => z.damage = tuning.ClawDamage);
            zombie.AddComponent<ZombieAI>(z =>
            {
                z.bloodeffect = blood;
                z.enemyHealth = tuning.ZombieHealth;
                z.maxRange = tuning.ZombieRange;
                z.continousAttack = tuning.Level >= 12;
                z.destroyPoints = tuning.ZombiePoints;
            });
            MapIcon(zombie, "Zombie");
            zombie.AddComponent<SpawnLocation>();
            return zombie;
        }) { Reusable = true, ReuseOldestFirst = true };
    }

    /// <summary>The enemy's red dot on the minimap, removed at its death.</summary>
    private static void MapIcon(GameObject enemy, string kind) =>
        enemy.AddComponent<MinimapItem>(m => { m.kind = kind; m.color = Palette.FireRed; });

    private static void Hitbox(Scene scene, Transform parent, string name, string tag, Vector3 centre, Vector3 size)
    {
        var box = scene.CreateObject(name, parent);
        box.Tag = tag;
        box.AddComponent<BoxCollider>(b => { b.size = size; b.center = centre; });
    }

    /// <summary>A floating health bar above an enemy: a dark back and a red fill that the <see cref="EnemyHealthBar"/>
    /// shrinks by the slider's value. Returns the bar's object (its "canvas") and its slider.</summary>
    public static (GameObject canvas, Slider slider) HealthBar(Scene scene, Transform anchor, float health, float width)
    {
        var canvas = scene.CreateObject("HealthCanvas", anchor);
        var slider = canvas.AddComponent<Slider>(s => { s.minValue = 0f; s.maxValue = health; s.value = health; });
        ModelKit.Part(scene, "Back", canvas.Transform, Platform.Rendering.Primitives.Cube, Materials.Unlit(Palette.UiBarBack),
            Vector3.Zero, new Vector3(width + 0.1f, 0.22f, 0.02f), default, castShadows: false);
        var fill = ModelKit.Part(scene, "Fill", canvas.Transform, Platform.Rendering.Primitives.Cube, Materials.Unlit(Palette.FireRed),
            new Vector3(0, 0, 0.02f), new Vector3(width, 0.14f, 0.02f), default, castShadows: false);
        canvas.AddComponent<EnemyHealthBar>(b => { b.slider = slider; b.fill = fill.Transform; b.width = width; });
        return (canvas, slider);
    }
}

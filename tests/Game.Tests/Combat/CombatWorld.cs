using System.Numerics;
using Ironshift.Game.Actors;
using Ironshift.Game.Combat;
using Ironshift.Game.Level;
using Ironshift.Platform.Core;
using Ironshift.Platform.Physics;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Combat;

/// <summary>
/// A scene with the level and UI controllers (no level in play, so nothing spawns or counts down), an optional
/// ground, and makers for every kind of receiver the hit rules know, on a manual 60 Hz clock. Receivers get a large
/// health so one hit never ends them unless a test says otherwise.
/// </summary>
public sealed class CombatWorld
{
    public const float Dt = 1f / 60f;
    public const float BigHealth = 5000f;

    /// <summary>A level number outside the twenty: the controllers start but no level does.</summary>
    private const int NoLevel = 99;

    public CombatWorld(Action<CombatWorld, Scene>? build = null, bool ground = true, float playerHealth = BigHealth)
    {
        var store = new MemoryStore();
        store.SetInt(ProgressKeys.CurrentLevel, NoLevel);
        Engine = new Engine(new EngineOptions { Store = store, Seed = 5 });
        Engine.CreateScene("Combat", s =>
        {
            Scene = s;
            if (ground)
            {
                var g = s.CreateObject("Ground");
                g.AddComponent<BoxCollider>(b => { b.size = new Vector3(200, 1, 200); b.center = new Vector3(0, -0.5f, 0); });
            }
            s.CreateObject("GameManager").AddComponent<GameManager>(g => g.playerHealth = playerHealth);
            s.CreateObject("UI").AddComponent<UIManager>();
            build?.Invoke(this, s);
        });
        // One frame runs every start.
        Frames(1);
    }

    public Engine Engine { get; }
    public Scene Scene { get; private set; } = null!;
    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no level controller");
    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("no UI controller");
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public void Frames(int n) => Engine.StepFrames(n, Dt);

    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    public static GameObject Tagged(Scene s, string name, string tag, Vector3 at = default)
    {
        var go = s.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        return go;
    }

    /// <summary>A robot shooter's health on an "Enemy" object with a box body (it has noticed the player already).</summary>
    public static EnemyFireGroundedRobot RobotShooter(Scene s, Vector3 at = default, float health = BigHealth)
    {
        var go = Tagged(s, "RobotShooter", HitTags.Enemy, at);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.5f, 3f, 1f); b.center = new Vector3(0, 1.5f, 0); });
        return go.AddComponent<EnemyFireGroundedRobot>(r => { r.enemyHealth = health; r.destroyPoints = 20; });
    }

    /// <summary>A child hitbox tagged "RobotEnemy" under a robot shooter.</summary>
    public static GameObject RobotHitbox(Scene s, EnemyFireGroundedRobot robot)
    {
        var box = s.CreateObject("BodyHitbox", robot.transform);
        box.Tag = HitTags.RobotEnemy;
        return box;
    }

    public static ZombieAI Zombie(Scene s, Vector3 at = default, float health = BigHealth)
    {
        var go = Tagged(s, "Zombie", HitTags.Enemy, at);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.45f; c.height = 1.9f; c.center = new Vector3(0, 0.95f, 0); });
        return go.AddComponent<ZombieAI>(z => { z.enemyHealth = health; z.destroyPoints = 15; });
    }

    public static EnemyFireGrounded Turret(Scene s, Vector3 at = default, float health = BigHealth)
    {
        var go = Tagged(s, "GroundGunner", HitTags.Enemy, at);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 2, 2));
        return go.AddComponent<EnemyFireGrounded>(t => { t.enemyHealth = health; t.destroyPoints = 30; });
    }

    public static EnemyTank Tank(Scene s, Vector3 at = default, float health = BigHealth)
    {
        var go = Tagged(s, "Tank", HitTags.EnemyTank, at);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(3, 2, 5); b.center = new Vector3(0, 1, 0); });
        go.AddComponent<Rigidbody>(r => { r.mass = 12f; r.useGravity = false; r.freezeRotation = true; });
        return go.AddComponent<EnemyTank>(t => { t.tankHealth = health; t.destroyPoints = 40; });
    }

    /// <summary>A traffic car: "TrafficCar" with its body, a "Player Sensor" child and <see cref="CarDamageNew"/>.</summary>
    public static CarDamageNew TrafficCar(Scene s, Vector3 at = default, float health = CarDamageNew.StartHealth, bool olderDamageToo = false)
    {
        var go = Tagged(s, "TrafficCar", HitTags.TrafficCar, at);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4.4f); b.center = new Vector3(0, 0.9f, 0); });
        var body = go.AddComponent<Rigidbody>(r => { r.mass = 900f; r.useGravity = false; r.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation; });
        s.CreateObject(HitTags.PlayerSensor, go.Transform).Transform.LocalPosition = new Vector3(0, 0.8f, 2.7f);
        if (olderDamageToo)
        {
            go.AddComponent<CarDamage>(d => d.health = health);
        }
        return go.AddComponent<CarDamageNew>(d => { d.rgb = body; d.health = health; d.destroyPoints = 10; });
    }

    /// <summary>A car with the older damage, tagged "Car".</summary>
    public static CarDamage Car(Scene s, Vector3 at = default, float health = CarDamage.StartHealth)
    {
        var go = Tagged(s, "ParkedCar", HitTags.Car, at);
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1.8f, 1.2f, 4.4f); b.center = new Vector3(0, 0.9f, 0); });
        go.AddComponent<Rigidbody>(r => { r.mass = 900f; r.useGravity = false; r.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation; });
        return go.AddComponent<CarDamage>(d => { d.health = health; d.destroyPoints = 10; });
    }

    public static CiviliansAI Civilian(Scene s, Vector3 at = default)
    {
        var go = Tagged(s, "Civilian", HitTags.Civilian, at);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0); });
        return go.AddComponent<CiviliansAI>();
    }

    /// <summary>A player collider: the robot's body ("Player"), its head ("head") or its foot ("foot").</summary>
    public static GameObject PlayerPart(Scene s, string tag, Vector3 at = default)
    {
        var go = Tagged(s, "Robot", tag, at);
        go.AddComponent<CapsuleCollider>(c => { c.radius = 0.8f; c.height = 3.1f; c.center = new Vector3(0, 1.55f, 0); });
        return go;
    }

    /// <summary>A loose prop tagged "Box".</summary>
    public static Rigidbody Box(Scene s, Vector3 at = default)
    {
        var go = Tagged(s, "Crate", HitTags.Box, at);
        go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        return go.AddComponent<Rigidbody>(r => { r.mass = 1f; r.useGravity = false; });
    }
}
